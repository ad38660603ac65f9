namespace Kolvika.Server;

/// <summary>
/// A shared test's figures as the program sends them and the server keeps them, checked: what the card's
/// image was drawn from and what its page tells in words.
/// </summary>
public sealed record CardFacts
{
    /// <summary>The card's language: "id" or "en".</summary>
    public string? Language { get; init; }
    /// <summary>"pauli" or "kraepelin".</summary>
    public string? Type { get; init; }
    /// <summary>"column", "sheet", or none where the test has no mode to tell.</summary>
    public string? Mode { get; init; }
    /// <summary>When the test was taken, on the player's own clock: "yyyy-MM-ddTHH:mm".</summary>
    public string? TakenAt { get; init; }
    /// <summary>Speed, accuracy, constancy and endurance as percentiles, 0 to 100 to one decimal, as the result page shows them.</summary>
    public double[]? Percentiles { get; init; }
    public int Correct { get; init; }
    public int Wrong { get; init; }
    /// <summary>The length of one bar of the chart, in seconds.</summary>
    public int SliceSeconds { get; init; }
    public CardBar[]? Bars { get; init; }
    /// <summary>A sheet test's work curve, answers per column (Kraepelin) or between two lines (Pauli), which its card shows in place of the bars.</summary>
    public int[]? Curve { get; init; }
    /// <summary>The board of the test, filled by the server from the submission.</summary>
    public string? Board { get; init; }
}

public sealed record CardBar(int Correct, int Wrong);
