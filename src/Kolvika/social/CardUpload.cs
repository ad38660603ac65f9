namespace Kolvika;

/// <summary>
/// One test's figures as the games server draws its shared card from them: plain values, no words, so the
/// server writes them in the card's language itself and checks them against the test it was sent.
/// </summary>
public sealed record CardUpload
{
    /// <summary>"id" or "en": the record's language.</summary>
    public required string Language { get; init; }
    /// <summary>"pauli" or "kraepelin".</summary>
    public required string Type { get; init; }
    /// <summary>"sheet" where the test was taken on the sheet; null otherwise.</summary>
    public string? Mode { get; init; }
    /// <summary>The test's local date and time, "yyyy-MM-ddTHH:mm".</summary>
    public required string TakenAt { get; init; }
    /// <summary>Speed, accuracy, constancy and endurance, as the result page shows them.</summary>
    public required double[] Percentiles { get; init; }
    public required int Correct { get; init; }
    public required int Wrong { get; init; }
    public required int SliceSeconds { get; init; }
    public required IReadOnlyList<CardUploadBar> Bars { get; init; }
    /// <summary>A sheet test's answers per column or segment, which its card shows; null for a column test.</summary>
    public IReadOnlyList<int>? Curve { get; init; }
}

public sealed record CardUploadBar(int Correct, int Wrong);

/// <summary>A card the games server keeps: its id (for deleting it) and its public page.</summary>
public sealed record SharedCard(string Id, string Url);
