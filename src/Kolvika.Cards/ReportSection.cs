namespace Kolvika.Cards;

/// <summary>A titled card of a report; its colour is a score's (0 to 3) or the page's blue (-1).</summary>
public sealed record ReportSection(string Title, int ColorIndex, IReadOnlyList<ReportBlock> Blocks);
