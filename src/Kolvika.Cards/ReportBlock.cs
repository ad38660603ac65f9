namespace Kolvika.Cards;

/// <summary>One piece of a report section, drawn in the order given; a block is never split over two pages.</summary>
public abstract record ReportBlock;

/// <summary>A paragraph, wrapped to the page; a heading is bold, a note secondary.</summary>
public sealed record ReportText(string Text, ReportTextStyle Style = ReportTextStyle.Body) : ReportBlock;

public enum ReportTextStyle { Body = 0, Heading = 1, Note = 2 }

/// <summary>Label and value pairs, two columns: the user's own computation or the test's facts.</summary>
public sealed record ReportFacts(IReadOnlyList<ReportFact> Facts) : ReportBlock;

public sealed record ReportFact(string Label, string Value);

/// <summary>The four percentiles with their classes, side by side.</summary>
public sealed record ReportScores(IReadOnlyList<CardScore> Scores) : ReportBlock;

/// <summary>
/// A norm bar: five bands from poor to excellent between four thresholds (lowest first), the user's pin
/// with its value above it; where smaller is better the bands run the other way.
/// </summary>
public sealed record ReportNormBar(string Caption, float Value, string ValueText, IReadOnlyList<float> Thresholds,
    IReadOnlyList<string> ThresholdTexts, bool SmallerIsBetter) : ReportBlock;

/// <summary>The result chart's bars, with a fitted line from its first to its last bar where one is given.</summary>
public sealed record ReportBars(string Caption, IReadOnlyList<ChartBar> Bars, float? LineFrom = null, float? LineTo = null) : ReportBlock;

/// <summary>Lines of values (0 to 100) over the tests taken, one per score in the score colours; NaN leaves a gap.</summary>
public sealed record ReportLines(string Caption, IReadOnlyList<ReportSeries> Series, string FirstLabel, string LastLabel) : ReportBlock;

public sealed record ReportSeries(string Name, int ColorIndex, IReadOnlyList<float> Values);

/// <summary>A table: a header row and rows of cells; the first column is the widest.</summary>
public sealed record ReportTable(IReadOnlyList<string> Header, IReadOnlyList<IReadOnlyList<string>> Rows) : ReportBlock;
