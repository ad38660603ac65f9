namespace Kolvika.Cards;

/// <summary>
/// Everything a score card shows, already in the record's language: filled alike by the program and by
/// the games server, so that the drawing needs neither.
/// </summary>
public sealed record CardFigures
{
    /// <summary>The test's type ("Kraepelin").</summary>
    public required string TestType { get; init; }
    /// <summary>The test's length as words ("12.5 minutes").</summary>
    public required string Length { get; init; }
    /// <summary>The test's mode ("sheet"), or null where the test has none to tell.</summary>
    public string? Mode { get; init; }
    public required string DateText { get; init; }
    /// <summary>Speed, accuracy, constancy and endurance, in this order (their colours follow it).</summary>
    public required IReadOnlyList<CardScore> Scores { get; init; }
    public required int Correct { get; init; }
    public required int Wrong { get; init; }
    public required string CorrectText { get; init; }
    public required string WrongText { get; init; }
    /// <summary>The caption over the chart ("Answers per 15 seconds").</summary>
    public required string ChartTitle { get; init; }
    public required IReadOnlyList<ChartBar> Bars { get; init; }
    /// <summary>The name the user shares under; null or empty for none.</summary>
    public string? SharingName { get; init; }
    public required string ProgramName { get; init; }
    public required string ProgramAddress { get; init; }
    /// <summary>The line that these are practice figures and not a psychological assessment.</summary>
    public required string PracticeNote { get; init; }
}
