/*
 * Describes the contents of the detailed result as one table, so that what belongs to a content is
 * changed in its row alone. Of finds a row by position, the content's numeric value less one:
 * value 3 reads row 2. The rows must therefore keep the order of the enum, and a content added
 * past endurance2 needs the range in Of widened too. The partners of the paired pages point at
 * each other, while the summary has none. The table holds no test itself; each fill reads the
 * entry from the page it is given.
 */
using static Kolvika.PageProChart;
using Tab = Kolvika.ProChartHeader.Header;

namespace Kolvika;

/// <summary>The nine contents of the detailed result, which the page and its view builder both read.</summary>
public static class ProChartContents
{
    /// <summary>By <see cref="PageProChart.Content"/>, from the summary to the second page of endurance.</summary>
    public static readonly IReadOnlyList<ProChartContent> all =
    [
        new(Content.summary, Tab.summary, "ContentSummary", "proChartSummary", Content.none, p => p.contentSummary,
            p =>
            {
                // Read when the row is filled, not when the table is built, so the static table
                // serves whichever entry the page then shows.
                var r = p.HistoryResult.Slots();
                p.contentSummary.Show(r.pankerPersen_15s, r.tiankerPersen_15s, r.jankerPersen_15s, r.hankerPersen_15s);
                // Show above sets the numbers, bars and ring; this call chooses between bars and
                // work curve and writes the plain words, which stay empty without a language.
                p.contentSummary.ShowReading(p.HistoryResult, p.HistoryData, TextManager.instance?.language);
            }),
        new(Content.speed1, Tab.panker, "ContentSpeed1", "proChartPanker1", Content.speed2, p => p.contentSpeed1,
            p => { var r = p.HistoryResult.Slots(); p.contentSpeed1.Show(r.totalTrue, r.testTime, p.HistoryData); }),
        new(Content.speed2, Tab.panker, "ContentSpeed2", "proChartPanker2", Content.speed1, p => p.contentSpeed2,
            p => { var r = p.HistoryResult.Slots(); p.contentSpeed2.Show(r.panker_1m, r.pankerPersen_15s); }),
        new(Content.accuracy1, Tab.tianker, "ContentAccuracy1", "proChartTianker1", Content.accuracy2, p => p.contentAccuracy1,
            p => { var r = p.HistoryResult.Slots(); p.contentAccuracy1.Show(r.totalFalse, p.HistoryData, r.testTime); }),
        new(Content.accuracy2, Tab.tianker, "ContentAccuracy2", "proChartTianker2", Content.accuracy1, p => p.contentAccuracy2,
            p => { var r = p.HistoryResult.Slots(); p.contentAccuracy2.Show(r.totalFalse, r.tiankerPersen_15s, r.timeId); }),
        new(Content.constancy1, Tab.janker, "ContentConstancy1", "proChartJanker1", Content.constancy2, p => p.contentConstancy1,
            p => { var r = p.HistoryResult.Slots(); p.contentConstancy1.Show(r.jankerMax_15s, r.jankerMin_15s); }),
        new(Content.constancy2, Tab.janker, "ContentConstancy2", "proChartJanker2", Content.constancy1, p => p.contentConstancy2,
            p => { var r = p.HistoryResult.Slots(); p.contentConstancy2.Show(r.janker_15s, r.jankerPersen_15s); }),
        new(Content.endurance1, Tab.hanker, "ContentEndurance1", "proChartHanker1", Content.endurance2, p => p.contentEndurance1,
            p => { var r = p.HistoryResult.Slots(); p.contentEndurance1.Show(p.HistoryData, r.hankerFirst, r.hankerLast, r.hanker_15s, r.testTime); }),
        new(Content.endurance2, Tab.hanker, "ContentEndurance2", "proChartHanker2", Content.endurance1, p => p.contentEndurance2,
            p => { var r = p.HistoryResult.Slots(); p.contentEndurance2.Show(r.hanker_15s, r.hankerPersen_15s, ProChartText.Slices(p.HistoryData, 15f, true).Count > 1); }),
    ];

    /// <summary>The row of a content; null for <see cref="PageProChart.Content.none"/> or any other value.</summary>
    public static ProChartContent? Of(Content xContent) =>
        xContent >= Content.summary && xContent <= Content.endurance2 ? all[(int)xContent - 1] : null;
}
