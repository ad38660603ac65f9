/*
 * Turns one finished test into plain data for a printable report; nothing is drawn here. Build
 * reads the entry's language, scores and test time, then has one method per section put together
 * headings, texts, facts and charts, and wraps the list with title, subtitle and program details.
 * The share panel hands the result to the PDF drawing code. The four score sections share one
 * pattern: definition, computation, target, and then two norm bars made by Points and Percent. No
 * state is kept between calls, so everything comes from the entry and from fixed thresholds.
 */
using Kolvika.Cards;

namespace Kolvika;

/// <summary>
/// The detailed result page of one test as a printable report: the summary, then each score with its
/// definition, the user's computation, its chart and its two norm bars, in the words of the page.
/// </summary>
public static class DetailReport
{
    /// <summary>
    /// The marks of every percentile bar, lowest first. Unlike the points thresholds they are the
    /// same for all four scores, so a change here moves the bands in each score section.
    /// </summary>
    static readonly float[] percentNorms = { 10f, 40f, 70f, 90f };

    public static ReportFigures Build(ShareEntry xEntry)
    {
        var l = xEntry.language;
        var e = xEntry;
        var scores = e.Scores();
        // Dividing by 60 gives minutes, fractions kept: a testTime of 150 becomes 2.5.
        float testMinutes = e.Float(ResultSlots.At.testTime) / 60f;
        var sections = new List<ReportSection>
        {
            Summary(e, scores),
            Speed(e, l, testMinutes),
            Accuracy(e, l),
            Constancy(e, l),
            Endurance(e, l),
        };
        // ModeText may be null; its separator is added together with it, so the subtitle then has
        // three parts and no doubled dot.
        return new ReportFigures
        {
            Title = l.reportDetailTitle,
            Subtitle = e.TypeText + " · " + e.LengthText + (e.ModeText is { } mode ? " · " + mode : "") + " · " + e.DateText,
            Sections = sections,
            ProgramName = ProgramPage.Name,
            ProgramAddress = ProgramPage.Address,
            PracticeNote = l.cardPracticeNote,
            PageWord = l.reportPage,
            Language = e.Indonesian ? "id" : "en",
        };
    }

    /// <summary>
    /// The only section that passes -1 as its number, where the score sections pass 0 to 3, and the
    /// only one without norm bars.
    /// </summary>
    static ReportSection Summary(ShareEntry xEntry, IReadOnlyList<CardScore> xScores)
    {
        var l = xEntry.language;
        // May be null; the block for the curve is then left out of the section instead of showing
        // an empty chart.
        var curve = xEntry.WorkCurve();
        // The plain mean of the four percentiles, each weighing a quarter. Halves go to the even
        // neighbour: a sum of 210 gives 52.5 and so 52, a sum of 214 gives 53.5 and so 54.
        float average = MathF.Round((xEntry.Float(ResultSlots.At.pankerPersen_15s) + xEntry.Float(ResultSlots.At.tiankerPersen_15s) + xEntry.Float(ResultSlots.At.jankerPersen_15s) + xEntry.Float(ResultSlots.At.hankerPersen_15s)) * 0.25f, MidpointRounding.ToEven);
        // The 15 put into the chart's caption must match the slice length given to Bars, or the
        // caption would misstate what each bar counts.
        return new ReportSection(Words(l.proChartSummaryTitle), -1, new ReportBlock[]
        {
            new ReportScores(xScores),
            new ReportFacts(new[]
            {
                new ReportFact(Words(l.proChartSummaryAverage), TextFormat.Percentile(average)),
                new ReportFact(l.cardCorrect, ProChartText.Number(xEntry.Correct)),
                new ReportFact(l.cardWrong, ProChartText.Number(xEntry.Wrong)),
            }),
            new ReportBars(l.cardAnswersPer.Replace("{0}", "15", StringComparison.Ordinal), xEntry.Bars(15f)),
        }.Concat(curve is { } c ? new ReportBlock[] { new ReportBars(c.title, c.bars) } : []).ToList());
    }

    /// <summary>
    /// Correct answers per minute. The computation is worked out here from the count and the time,
    /// while the points bar shows the stored panker_1m.
    /// </summary>
    static ReportSection Speed(ShareEntry xEntry, GameLanguage l, float xTestMinutes)
    {
        // A test time of zero gives 0; dividing would give infinity or NaN and print it in the
        // report. Example: 150 correct in 2.5 minutes gives 60.
        float score = xTestMinutes > 0f ? ScoreMath.Round(xEntry.Correct / xTestMinutes) : 0f;
        var legend = l.proChartPanker1Legend.Split('\n');
        // A text with too few lines yields an empty label instead of an index error.
        string Legend(int i) => i < legend.Length ? legend[i] : "";
        // The wrong count is set to 0 so that this chart shows correct answers alone; Accuracy
        // does the reverse.
        var perMinute = xEntry.Bars(60f).Select(b => new ChartBar(b.Correct, 0, b.Label)).ToList();
        return new ReportSection(l.chartPanker, 0, new ReportBlock[]
        {
            new ReportText(Words(l.proChartPanker1Definition), ReportTextStyle.Heading),
            new ReportText(l.proChartPanker1DefContent),
            new ReportText(Words(l.proChartPanker1YourScore), ReportTextStyle.Heading),
            new ReportFacts(new[]
            {
                new ReportFact(Legend(1), ProChartText.Number(xEntry.Correct)),
                new ReportFact(Legend(2), ProChartText.Number(xTestMinutes)),
                new ReportFact(Legend(0), ProChartText.Number(xEntry.Correct) + " / " + ProChartText.Number(xTestMinutes) + " = " + ProChartText.Number(score)),
            }),
            new ReportBars(Words(l.proChartPanker1ChartTitle), perMinute),
            new ReportText(Words(l.proChartPanker2Target), ReportTextStyle.Heading),
            new ReportText(l.proChartPanker2TargetContent + " " + l.proChartPanker2TargetInfo),
            Points(l.proChartPanker2YourScore, l.proChartPanker2BiggerIsBetter, xEntry.Float(ResultSlots.At.panker_1m),
                ProChartSpeed2.low, ProChartSpeed2.medium, ProChartSpeed2.high, ProChartSpeed2.veryHigh, false),
            Percent(l.proChartPanker2YourPercent, xEntry.Float(ResultSlots.At.pankerPersen_15s)),
        });
    }

    static ReportSection Accuracy(ShareEntry xEntry, GameLanguage l)
    {
        // These limits depend on the test's length. Fewer errors are better, so high is the
        // smallest and low the largest, which is why Points gets them as 0, high, medium, low.
        var (high, medium, low) = ProChartAccuracy2.Norms(xEntry.TimeId);
        var perMinute = xEntry.Bars(60f).Select(b => new ChartBar(0, b.Wrong, b.Label)).ToList();
        string wrong = ProChartText.Number(xEntry.Wrong);
        // Ids 0 to 4 each have their own sentence and any other id gets the 60 one. The ids are
        // the same that choose the norms above, so a new length needs both places looked at.
        string info = xEntry.TimeId switch
        {
            0 => l.proChartTianker2TargetInfo1,
            1 => l.proChartTianker2TargetInfo2,
            2 => l.proChartTianker2TargetInfo5,
            3 => l.proChartTianker2TargetInfo125,
            4 => l.proChartTianker2TargetInfo225,
            _ => l.proChartTianker2TargetInfo60,
        };
        // The target range starts one above high and ends at medium: limits of 5 and 10 would read
        // "6 - 10".
        return new ReportSection(l.chartTianker, 1, new ReportBlock[]
        {
            new ReportText(Words(l.proChartTianker1Definition), ReportTextStyle.Heading),
            new ReportText(l.proChartTianker1DefContent),
            new ReportText(Words(l.proChartTianker1YourScore), ReportTextStyle.Heading),
            // No question is ever skipped, so the second term is always 0.
            new ReportFacts(new[] { new ReportFact(Words(l.proChartTianker1Formula), wrong + " + 0 = " + wrong) }),
            new ReportBars(Words(l.proChartTianker1ChartTitle), perMinute),
            new ReportText(Words(l.proChartTianker2Target), ReportTextStyle.Heading),
            new ReportText(l.proChartTianker2TargetContent + " "
                + string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} - {1}", high + 1, medium) + " " + info),
            Points(l.proChartTianker2YourScore, l.proChartTianker2SmallerIsBetter, xEntry.Wrong, 0f, high, medium, low, true),
            Percent(l.proChartTianker2YourPercent, xEntry.Float(ResultSlots.At.tiankerPersen_15s)),
        });
    }

    static ReportSection Constancy(ShareEntry xEntry, GameLanguage l)
    {
        // The extremes are only for the written-out sum, such as 14 - 9 = 5; the points bar takes
        // its value from janker_15s.
        int max = xEntry.Int(ResultSlots.At.jankerMax_15s), min = xEntry.Int(ResultSlots.At.jankerMin_15s);
        // Smaller is better here, so the thresholds run from very high to low to stay in ascending
        // order, opposite to Endurance.
        return new ReportSection(l.chartJanker, 2, new ReportBlock[]
        {
            new ReportText(Words(l.proChartJanker1Definition), ReportTextStyle.Heading),
            new ReportText(l.proChartJanker1DefContent),
            new ReportText(Words(l.proChartJanker1YourScore), ReportTextStyle.Heading),
            new ReportFacts(new[]
            {
                new ReportFact("Max", ProChartText.Number(max)),
                new ReportFact("Min", ProChartText.Number(min)),
                new ReportFact("Max - Min", ProChartText.Number(max) + " - " + ProChartText.Number(min) + " = " + ProChartText.Number(max - min)),
            }),
            new ReportText(Words(l.proChartJanker2Target), ReportTextStyle.Heading),
            new ReportText(l.proChartJanker2TargetContent + " " + l.proChartJanker2TargetInfo),
            Points(l.proChartJanker2YourScore, l.proChartJanker2SmallerIsBetter, xEntry.Int(ResultSlots.At.janker_15s),
                GameScore.jankerVeryHigh, GameScore.jankerHigh, GameScore.jankerMedium, GameScore.jankerLow, true),
            Percent(l.proChartJanker2YourPercent, xEntry.Float(ResultSlots.At.jankerPersen_15s)),
        });
    }

    static ReportSection Endurance(ShareEntry xEntry, GameLanguage l)
    {
        var bars = xEntry.Bars(15f).Select(b => new ChartBar(b.Correct, 0, b.Label)).ToList();
        // The two ends serve twice: as terms of the written difference and as the line drawn over
        // the bars.
        float first = xEntry.Float(ResultSlots.At.hankerFirst), last = xEntry.Float(ResultSlots.At.hankerLast), hanker = xEntry.Float(ResultSlots.At.hanker_15s);
        // A single slice has no fitted line: it is level through that slice.
        if (bars.Count == 1) first = last = bars[0].Correct;
        // The sign is written apart from the digits, so the number itself goes in without one;
        // otherwise a drop would show two minus signs.
        string answer = hanker > 0f ? "+ " + ProChartText.Number(hanker) : "- " + ProChartText.Number(MathF.Abs(hanker));
        // A slope needs at least two slices. Without them the points bar gets negative infinity,
        // which Points turns into a drawable position, and the text "-" in place of a number.
        bool hasLine = bars.Count > 1;
        return new ReportSection(l.chartHanker, 3, new ReportBlock[]
        {
            new ReportText(Words(l.proChartHanker1Definition), ReportTextStyle.Heading),
            new ReportText(l.proChartHanker1DefContent.Trim()),
            new ReportText(Words(l.proChartHanker1YourScore), ReportTextStyle.Heading),
            new ReportFacts(new[]
            {
                new ReportFact(Words(l.proChartHanker1Formula) + ": " + l.proChartHanker1FormulaDesc,
                    ProChartText.Number(last) + " - " + ProChartText.Number(first) + " = " + answer),
            }),
            new ReportBars(Words(l.proChartHanker1ChartTitle), bars, first, last),
            new ReportText(Words(l.proChartHanker2Target), ReportTextStyle.Heading),
            new ReportText(l.proChartHanker2TargetContent + " " + l.proChartHanker2TargetInfo),
            Points(l.proChartHanker2YourScore, l.proChartHanker2BiggerIsBetter, hasLine ? hanker : float.NegativeInfinity,
                GameScore.hankerLow, GameScore.hankerMedium, GameScore.hankerHigh, GameScore.hankerVeryHigh, false, hasLine ? null : "-"),
            Percent(l.proChartHanker2YourPercent, xEntry.Float(ResultSlots.At.hankerPersen_15s)),
        });
    }

    /// <summary>The points bar: four thresholds lowest first; where smaller is better the good bands sit at the left.</summary>
    static ReportNormBar Points(string xCaption, string xWhich, float xValue, float xT0, float xT1, float xT2, float xT3, bool xSmallerIsBetter,
        string? xValueText = null)
    {
        // Callers must pass these in ascending order, as nothing is sorted here, and the first one
        // also anchors a value that isn't finite.
        var thresholds = new[] { xT0, xT1, xT2, xT3 };
        // An infinite or NaN value is placed one below the first threshold, so with a first
        // threshold of 0 it sits at -1. A finite value keeps its exact position; only the printed
        // texts are rounded.
        return new ReportNormBar(Words(xCaption) + " " + xWhich, float.IsFinite(xValue) ? xValue : thresholds[0] - 1,
            xValueText ?? ProChartText.Number(ScoreMath.Round(xValue)), thresholds,
            thresholds.Select(t => ProChartText.Number(ScoreMath.Round(t))).ToArray(), xSmallerIsBetter);
    }

    /// <summary>
    /// A higher percentile is better for every score, even those whose points are better when
    /// smaller, hence the fixed false.
    /// </summary>
    static ReportNormBar Percent(string xCaption, float xPercent) =>
        new(Words(xCaption), xPercent, TextFormat.Percentile(xPercent), percentNorms,
            percentNorms.Select(t => ProChartText.Number(t)).ToArray(), false);

    /// <summary>A caption of the page without its trailing colon: the report sets its own punctuation.</summary>
    static string Words(string xCaption) => xCaption.Trim().TrimEnd(':').TrimEnd();
}
