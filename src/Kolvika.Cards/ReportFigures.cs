namespace Kolvika.Cards;

/// <summary>A printable report (a test's detailed result, or the progress page), already in the record's language.</summary>
public sealed record ReportFigures
{
    public required string Title { get; init; }
    /// <summary>The line under the title: the test and its date, or the filters of the progress page.</summary>
    public required string Subtitle { get; init; }
    public required IReadOnlyList<ReportSection> Sections { get; init; }
    public required string ProgramName { get; init; }
    public required string ProgramAddress { get; init; }
    public required string PracticeNote { get; init; }
    /// <summary>The words before a page number in the footer ("Page").</summary>
    public required string PageWord { get; init; }
    /// <summary>The document's language tag ("id", "en") for its metadata.</summary>
    public string Language { get; init; } = "en";
}
