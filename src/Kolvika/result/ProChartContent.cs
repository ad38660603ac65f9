namespace Kolvika;

/// <summary>
/// One content of the detailed result: its tab, its card's node and the prefix of its text keys, the
/// content its page button opens (a first page's next, a second page's back), its object on the page
/// and how it is filled from the entry.
/// </summary>
public sealed record ProChartContent(PageProChart.Content content, ProChartHeader.Header tab, string name, string keys,
    PageProChart.Content partner, Func<PageProChart, Kolvika.Engine.Behaviour> objectOf, Action<PageProChart> fill);
