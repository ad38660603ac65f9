/*
 * Turns the figures computed by ProgressFigures into a ReportFigures of four sections, in the
 * order counts, scores, chart and personal bests. Build only words and arranges the values: each
 * number or date becomes text in the given language, and a missing one becomes a placeholder or a
 * short sentence. The same filters go to the calculation and into the subtitle, so the report
 * states what it covers.
 */
using Kolvika.Cards;

namespace Kolvika;

/// <summary>The progress page as a printable report: the counts, each score's best and latest, the chart, the personal bests.</summary>
public static class ProgressReport
{
    /// <param name="xType">The history's type filter, -1 for all.</param>
    /// <param name="xTime">The history's time filter, -1 for all.</param>
    public static ReportFigures Build(GameControl xGameControl, GameLanguage xLanguage, int xType, int xTime, DateTime xToday)
    {
        var l = xLanguage;
        var figures = ProgressFigures.Build(xGameControl, xType, xTime, xToday);
        // Any type other than -1 and 0 is worded as Kraepelin.
        string type = xType switch { -1 => l.historyTypeAll, 0 => l.historyPauli, _ => l.historyKraepelin };
        string time = xTime == -1 ? l.historyTimeAll : PageHistory.TimeText(l, xTime);
        // The order must match the score index used in best, latest, change and percentiles, since
        // the loops below pair them by position.
        string[] names = { l.chartPanker, l.chartTianker, l.chartJanker, l.chartHanker };

        var counts = new ReportSection(l.progressTitle, -1, new ReportBlock[]
        {
            new ReportFacts(new[]
            {
                new ReportFact(l.progressTests, TextFormat.Count(figures.Count)),
                new ReportFact(l.progressPracticeTime, PageProgress.Duration(l, figures.practiceSeconds)),
                new ReportFact(l.progressStreak, TextFormat.Count(figures.streakDays)),
            }),
        });

        var rows = new List<IReadOnlyList<string>>();
        for (int s = 0; s < ProgressFigures.scoreCount; s++)
        {
            // NaN marks a change that could not be computed, and is replaced by words before it
            // reaches the number formatting.
            string change = float.IsNaN(figures.change[s]) ? l.progressNotEnough : TextFormat.Signed(figures.change[s], l);
            rows.Add(new[] { names[s], PageProgress.ValueText(figures.best[s]), PageProgress.ValueText(figures.latest[s]), change });
        }
        var scores = new ReportSection(l.progressBest + " · " + l.progressLatest + " · " + l.progressChange, -1, new ReportBlock[]
        {
            new ReportTable(new[] { "", l.progressBest, l.progressLatest, l.progressChange }, rows),
            new ReportText(l.progressChangeNote, ReportTextStyle.Note),
        });

        var chartBlocks = new List<ReportBlock>();
        // A line needs two points; with none or one, a sentence takes the chart's place, which
        // also keeps the first and last point lookups below from running on an empty list.
        if (figures.Count >= 2)
        {
            var series = new List<ReportSeries>();
            // One series per score, holding that score's percentile from every point in the order
            // of the points.
            for (int s = 0; s < ProgressFigures.scoreCount; s++)
                series.Add(new ReportSeries(names[s], s, figures.points.Select(p => p.percentiles[s]).ToList()));
            chartBlocks.Add(new ReportLines("", series, DateOf(l, figures.points[0]), DateOf(l, figures.points[^1])));
        }
        else chartBlocks.Add(new ReportText(figures.Count == 0 ? l.progressNoTest : l.progressOneTest));
        var chart = new ReportSection(l.progressChartTitle, -1, chartBlocks);

        var bestFacts = new List<ReportFact>();
        // Two types by six lengths give twelve facts, Pauli's first. A pair without a best still
        // gets its line, with "-" as the value.
        for (int t = 0; t < 2; t++)
            for (int m = 0; m < 6; m++)
            {
                var best = figures.bests[t, m];
                string what = (t == 0 ? l.historyPauli : l.historyKraepelin) + " · " + PageHistory.TimeText(l, m);
                bestFacts.Add(new ReportFact(what, best == null ? "-" : TextFormat.Count(best.totalTrue) + " · " + DateOf(l, best)));
            }
        var bests = new ReportSection(l.progressBests, -1, new ReportBlock[] { new ReportFacts(bestFacts) });

        return new ReportFigures
        {
            Title = l.progressTitle,
            Subtitle = type + " · " + time + " · " + ProgressChart.DateWithYear(l, xToday),
            Sections = new[] { counts, scores, chart, bests },
            ProgramName = ProgramPage.Name,
            ProgramAddress = ProgramPage.Address,
            PracticeNote = l.cardPracticeNote,
            PageWord = l.reportPage,
            Language = l is LanBahasa ? "id" : "en",
        };
    }

    /// <summary>
    /// A point whose date is null gets the language's words for an unknown date, so the chart ends
    /// and the bests always have a text.
    /// </summary>
    static string DateOf(GameLanguage xLanguage, ProgressPoint xPoint) =>
        xPoint.date is { } d ? ProgressChart.DateWithYear(xLanguage, d) : xLanguage.progressDateUnknown;
}
