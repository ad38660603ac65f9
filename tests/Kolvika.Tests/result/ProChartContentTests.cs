/*
 * Checks the figures on the app's detailed result page: label texts, bar heights, ring fills and
 * pin positions. A test takes one of two routes. It either calls Show on a content object with
 * chosen numbers, which isolates that content's arithmetic and formatting, or it stores a set of
 * answers, opens the page on that entry and reads what scoring and page made of it together. Each
 * test builds its own harness, set to English before anything is read. Some Show calls run under a
 * culture with a decimal comma, because the page must write a point whatever the machine's culture
 * is.
 */
using System.Globalization;
using Kolvika.Engine;

namespace Kolvika.Tests.Result;

/// <summary>The figures of the summary and the eight score pages, on the real page of the app.</summary>
public sealed class ProChartContentTests
{
    static PageProChart Page(AppHarness xApp) => xApp.Pm.pageProChart;

    /// <summary>
    /// The harness is handed over undisposed, so each caller takes it with using. English has to be
    /// set first, since expected texts such as "( wrong answer in 1 minute )" are English while the
    /// app starts in another language.
    /// </summary>
    static AppHarness English()
    {
        var app = new AppHarness();
        StoredTests.English(app);
        return app;
    }

    /// <summary>
    /// The finally block puts the old culture back even when the body throws, so a failing test
    /// can't leave a comma culture behind for whatever runs next on the thread.
    /// </summary>
    static void InCulture(string xName, Action xBody)
    {
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(xName);
        try { xBody(); }
        finally { CultureInfo.CurrentCulture = before; }
    }

    /// <summary>
    /// The average is a whole number with halves going to the even neighbour: 55.3 + 70 + 40.5 + 99
    /// = 264.8, a quarter of which is 66.2, shown as 66, while 62.5 gives 62 and 63.5 gives 64. The
    /// last two rows would tell this apart from rounding halves up, which would turn 62.5 into 63.
    /// </summary>
    [Theory]
    [InlineData(55.3f, 70f, 40.5f, 99f, "55.3|70|40.5|99", "66")]
    [InlineData(62.5f, 62.5f, 62.5f, 62.5f, "62.5|62.5|62.5|62.5", "62")]
    [InlineData(63.5f, 63.5f, 63.5f, 63.5f, "63.5|63.5|63.5|63.5", "64")]
    public void The_summary_shows_each_percentile_as_a_number_a_bar_and_a_share_of_the_ring(float xSpeed, float xAccuracy, float xConstancy, float xEndurance, string xLabels, string xAverage)
    {
        using var app = English();
        var s = Page(app).contentSummary;
        foreach (var culture in new[] { "id-ID", "de-DE" }) InCulture(culture, () => s.Show(xSpeed, xAccuracy, xConstancy, xEndurance));

        float total = xSpeed + xAccuracy + xConstancy + xEndurance;
        Assert.Equal(total, s.total);
        Assert.Equal(xLabels, string.Join("|", s.speedValue.Text, s.accuracyValue.Text, s.constancyValue.Text, s.enduranceValue.Text));
        Assert.Equal(new[] { xSpeed / 100f, xAccuracy / 100f, xConstancy / 100f, xEndurance / 100f },
            new[] { s.speedBarChart, s.accuracyBarChart, s.constancyBarChart, s.enduranceBarChart }.Select(i => i.FillAmount));
        // The four ring images lie over each other, so each fill is its own score plus those that
        // follow it, divided by the total. With four scores of 50 the fills are 1, 0.75, 0.5 and
        // 0.25, and a quarter of each layer stays uncovered.
        Assert.Equal(new[] { 1f, (xAccuracy + xConstancy + xEndurance) / total, (xConstancy + xEndurance) / total, xEndurance / total },
            new[] { s.speedDonutChart, s.accuracyDonutChart, s.constancyDonutChart, s.enduranceDonutChart }.Select(i => i.FillAmount));
        Assert.Equal(xAverage, s.averageValue.Text);
        // Fill direction and origin are shared, so each visible segment is one score's share.
        Assert.All(new[] { s.speedDonutChart, s.accuracyDonutChart, s.constancyDonutChart, s.enduranceDonutChart },
            i => Assert.Equal((FillMethod.Radial360, FillOrigin.Top, true), (i.FillMethod, i.FillOrigin, i.FillClockwise)));
    }

    [Fact]
    public void Four_equal_percentiles_make_four_quarters_and_an_empty_result_no_ring_at_all()
    {
        using var app = English();
        var s = Page(app).contentSummary;
        s.Show(50, 50, 50, 50);
        Assert.Equal(new[] { 1f, 0.75f, 0.5f, 0.25f }, new[] { s.speedDonutChart, s.accuracyDonutChart, s.constancyDonutChart, s.enduranceDonutChart }.Select(i => i.FillAmount));
        // NaN and infinity count as 0, which makes the total 0 as well. The shares must then come
        // out as 0 and not as 0 / 0, which would put NaN into the fill amounts.
        s.Show(float.NaN, 0, 0, float.PositiveInfinity);
        Assert.Equal(new[] { 0f, 0f, 0f, 0f }, new[] { s.speedDonutChart, s.accuracyDonutChart, s.constancyDonutChart, s.enduranceDonutChart }.Select(i => i.FillAmount));
        Assert.Equal("0|0|0", string.Join("|", s.speedValue.Text, s.enduranceValue.Text, s.averageValue.Text));
    }

    /// <summary>
    /// The score is answers per minute, rounded to one decimal: 750 seconds are 12.5 minutes and
    /// 300 / 12.5 = 24, and 500 / 22.5 = 22.22 reads 22.2. A test of zero seconds must read 0 and
    /// not the infinity that the division would give.
    /// </summary>
    [Theory]
    [InlineData(300, 750f, "300", "12.5", "24")]
    [InlineData(500, 1350f, "500", "22.5", "22.2")]
    [InlineData(40, 60f, "40", "1", "40")]
    [InlineData(40, 0f, "40", "0", "0")]
    public void The_first_speed_page_divides_the_correct_answers_by_the_minutes(int xTotalTrue, float xSeconds, string xRight, string xMinutes, string xScore)
    {
        using var app = English();
        var speed = Page(app).contentSpeed1;
        InCulture("de-DE", () => speed.Show(xTotalTrue, xSeconds, StoredTests.Spread(xSeconds, 60f)));
        Assert.Equal((xRight, xMinutes, xScore), (speed.txRightAnswer.Text, speed.txTime.Text, speed.txScore.Text));
    }

    [Fact]
    public void A_twelve_and_a_half_minute_test_with_answers_after_twelve_minutes_has_thirteen_one_minute_bars()
    {
        using var app = English();
        // One correct answer every 2.5 seconds makes 300 in 750 seconds: 24 in each of the twelve
        // full minutes and 12 in the last half minute. The wrong answer added at 749 seconds falls
        // in that half minute and must not raise its total of 12 correct ones.
        var answers = StoredTests.Spread(750f, 2.5f);
        answers.Add(new AnsweredQuestion(749f, false));
        int index = StoredTests.Store(app, answers, xTime: 3);
        StoredTests.Open(app, PageManager.Page.proChartHistory, index);
        var page = Page(app);
        page.ShowContentSpeed1();
        page.ShowContentAccuracy1();

        var speedBars = page.contentSpeed1.barChart.resultBarList;
        Assert.Equal(13, speedBars.Length);
        // The last minute ends with the test, at 12:30.
        Assert.Equal(Enumerable.Range(1, 12).Select(k => $"{k:00}:00").Append("12:30"), speedBars.Select(b => b.time.Text));
        Assert.Equal(Enumerable.Repeat("24", 12).Append("12"), speedBars.Select(b => b.txTotal.Text));
        Assert.Equal(("300", "12.5", "24"), (page.contentSpeed1.txRightAnswer.Text, page.contentSpeed1.txTime.Text, page.contentSpeed1.txScore.Text));
        // The wrong-answer chart: its one wrong answer in the last minute is the full height, the other minutes are empty.
        var wrongBars = page.contentAccuracy1.barChart.resultBarList;
        Assert.Equal(13, wrongBars.Length);
        Assert.Equal(35f, wrongBars[12].rtTotal.Size.Y);
        Assert.Equal("12:30", wrongBars[12].time.Text);
        Assert.All(wrongBars.Take(12), b => Assert.Equal(0f, b.rtTotal.Size.Y));
        Assert.StartsWith("Pauli - 12.5 minutes | ", page.textTestInfo.Text);
    }

    /// <summary>
    /// The time index picks both the norm row and the length named in the detail text. Index 9 lies
    /// past the 60-minute row at index 5 and still reads that row. Its 91 wrong answers exceed the
    /// norm's 60, yet the value label must show 91 uncut.
    /// </summary>
    [Theory]
    [InlineData(0, 3, "3 - 4", "( wrong answer in 1 minute )")]
    [InlineData(1, 0, "3 - 5", "( wrong answer in 2 minutes )")]
    [InlineData(2, 12, "3 - 8", "( wrong answer in 5 minutes )")]
    [InlineData(3, 14, "3 - 14", "( wrong answer in 12.5 minutes )")]
    [InlineData(4, 26, "4 - 26", "( wrong answer in 22.5 minutes )")]
    [InlineData(5, 60, "7 - 60", "( wrong answer in 60 minutes )")]
    [InlineData(9, 91, "7 - 60", "( wrong answer in 60 minutes )")]
    public void The_second_accuracy_page_reads_the_norm_row_of_the_test_length(int xTimeId, int xWrong, string xTarget, string xDetail)
    {
        using var app = English();
        var accuracy = Page(app).contentAccuracy2;
        accuracy.Show(xWrong, 50f, xTimeId);
        Assert.Equal((xTarget, xDetail), (accuracy.txScore.Text, accuracy.txScoreDetail.Text));
        var (high, medium, low) = ProChartAccuracy2.Norms(xTimeId);
        var bar = accuracy.tiankerScorePoin;
        // Norms returns its values as high, medium, low, but the bar takes them the other way
        // round: low goes to floatVeryHigh and high to floatMedium, with 0 as the lowest edge.
        // Swapping them would turn the scale over for a score where fewer wrong answers are
        // better.
        Assert.Equal(((float)low, (float)medium, (float)high, 0f), (bar.floatVeryHigh, bar.floatHight, bar.floatMedium, bar.floatLow));
        Assert.Equal(xWrong.ToString(CultureInfo.InvariantCulture), bar.txValue.Text);
    }

    [Fact]
    public void Three_wrong_answers_in_one_minute_sit_in_the_medium_band_and_a_perfect_test_at_the_left_end()
    {
        using var app = English();
        int three = StoredTests.Store(app, SliceAnswers.FromSlices(new[] { 10, 10, 10, 10 }, new[] { 1, 1, 1, 0 }));
        int perfect = StoredTests.Store(app, SliceAnswers.FromSlices(new[] { 10, 10, 10, 10 }, new[] { 0, 0, 0, 0 }));
        var page = Page(app);

        StoredTests.Open(app, PageManager.Page.proChartHistory, three);
        page.ShowContentAccuracy1();
        page.ShowContentAccuracy2();
        Assert.Equal(("3 + 0", "3"), (page.contentAccuracy1.txWrongQuestion.Text, page.contentAccuracy1.txWrongAnswer.Text));
        var bar = page.contentAccuracy2.tiankerScorePoin;
        // The pin's X counts from the middle of a bar 200 units long, so adding 100 gives its
        // distance from the left end. The fills of the band images are fractions of the same 200
        // units, which makes the two comparable.
        float d = bar.imgBar.X + 100f;
        Assert.InRange(d, 200f * bar.imgLow.FillAmount, 200f * bar.imgMedium.FillAmount);

        StoredTests.Open(app, PageManager.Page.proChartHistory, perfect);
        page.ShowContentAccuracy1();
        page.ShowContentAccuracy2();
        // With no wrong answer at all there is no highest count to scale by, and each bar gets a
        // fixed height of 5. This differs from an empty minute beside a filled one, which has
        // height 0.
        Assert.All(page.contentAccuracy1.barChart.resultBarList, b => Assert.Equal(5f, b.rtTotal.Size.Y));
        // Zero wrong answers put the pin 10 units in from the left end, not on the end itself.
        Assert.Equal(10f, page.contentAccuracy2.tiankerScorePoin.imgBar.X + 100f);
        Assert.Equal("99", page.contentAccuracy2.tiankerScorePercent.txValue.Text);
    }

    [Fact]
    public void The_first_constancy_page_shows_highest_minus_lowest_and_two_bars_named_max_and_min()
    {
        using var app = English();
        var constancy = Page(app).contentConstancy1;
        constancy.Show(12, 5);
        Assert.Equal(("12 - 5", "7"), (constancy.txFormulaQuestion.Text, constancy.txFormulaAnswer.Text));
        var bars = constancy.barChart.resultBarList;
        Assert.Equal(new[] { "Max", "Min" }, bars.Select(b => b.time.Text));
        // The larger value takes the full height of 35 and the smaller its proportion: 35 * 5 / 12
        // = 14.58.
        Assert.Equal(35f, bars[0].rtTotal.Size.Y);
        Assert.Equal(14.58f, bars[1].rtTotal.Size.Y, 2);
    }

    /// <summary>
    /// The question puts the last value before the first, and the answer writes the sign apart from
    /// the number. Zero takes the minus form "- 0", and so does NaN, whose two operands read 0.
    /// </summary>
    [Theory]
    [InlineData(8.5f, 7f, -1.5f, "7 - 8.5", "- 1.5", -1)]
    [InlineData(6f, 6.8f, 0.8f, "6.8 - 6", "+ 0.8", 1)]
    [InlineData(9f, 9f, 0f, "9 - 9", "- 0", 0)]
    [InlineData(float.NaN, float.NaN, float.NaN, "0 - 0", "- 0", 0)]
    public void The_first_endurance_page_writes_last_minus_first_and_the_signed_difference(float xFirst, float xLast, float xHanker, string xQuestion, string xAnswer, int xTilt)
    {
        using var app = English();
        var endurance = Page(app).contentEndurance1;
        // The bars come from the slices while the formula comes from the separate arguments, so
        // the same three bars serve all the cases. The tallest slice, 9, gets the full height of
        // 60 and the others 8/9 and 7/9 of it.
        InCulture("id-ID", () => endurance.Show(SliceAnswers.FromSlices(new[] { 9, 8, 7 }, new[] { 0 }), xFirst, xLast, xHanker, 60f));
        Assert.Equal((xQuestion, xAnswer), (endurance.txFormulaQuestion.Text, endurance.txFormulaAnswer.Text));
        Assert.Equal(new[] { "00:15", "00:30", "00:45" }, endurance.barChart.resultBarList.Select(b => b.time.Text));
        Assert.Equal(new[] { 60f, 60f * 8 / 9, 60f * 7 / 9 }, endurance.barChart.resultBarList.Select(b => b.rtTotal.Size.Y));
        // The line runs over the three bars, turning counter-clockwise when it rises and clockwise when it falls.
        Assert.Equal(3 * 25f - 10f, endurance.hankerLine.chartWidth.Size.X);
        Assert.Equal(xTilt, MathF.Sign(endurance.hankerLine.angel));
    }

    /// <summary>Which of the five bands, from the left, the pin of a norm bar stands in.</summary>
    static int Band(ProChartRange xRange)
    {
        // Turns the pin's centred X into a fraction from the left, 0 to 1, the same unit as the
        // fill amounts.
        float at = (xRange.imgBar.X + xRange.proChartRangeX / 2f) / xRange.proChartRangeX;
        var edges = new[] { xRange.imgVeryLow, xRange.imgLow, xRange.imgMedium, xRange.imgHigh }.Select(i => i.FillAmount);
        // Each fill reaches from the left end to its band's right edge, so the number of edges
        // passed is the band, 0 to 4. The small tolerance keeps a pin that stands on an edge in
        // the band to its left despite float rounding.
        return edges.Count(e => at > e + 1e-4f);
    }

    /// <summary>
    /// The rise is that of a least-squares line over the slices. For 10, 11, 9, 10 the slope is
    /// -0.2 per slice, and three steps give -0.6; for 5, 7, 9, 11 it is 2 per slice, giving 6. The
    /// two single-slice rows, 3 and 12, show that the count itself doesn't change the verdict.
    /// </summary>
    [Theory]
    // Correct answers per quarter minute; the band both bars show, and the rise written on the points bar.
    [InlineData(new[] { 3 }, 0, "-")]
    [InlineData(new[] { 12 }, 0, "-")]
    [InlineData(new[] { 10, 11, 9, 10 }, 2, "-0.6")]
    [InlineData(new[] { 5, 7, 9, 11 }, 4, "6")]
    [InlineData(new[] { 14, 11, 8, 5 }, 0, "-9")]
    public void The_second_endurance_page_gives_one_verdict_in_points_and_as_a_percentile(int[] xSlices, int xBand, string xPoints)
    {
        using var app = English();
        int index = StoredTests.Store(app, SliceAnswers.FromSlices(xSlices, Array.Empty<int>()));
        ProChartTests.OpenDetail(app, index);
        app.host.ClickOrFail("PageProChart/TabHanker");
        app.host.ClickOrFail("PageProChart/ContentEndurance1/BtNext");

        var endurance = Page(app).contentEndurance2;
        Assert.Equal((xBand, xBand), (Band(endurance.hankerScorePoin), Band(endurance.hankerScorePercent)));
        // One slice has no line and so no rise to write.
        Assert.Equal(xPoints, endurance.hankerScorePoin.txValue.Text);
    }

    [Fact]
    public void Every_second_page_places_the_score_in_points_and_as_a_percentile()
    {
        using var app = English();
        var page = Page(app);
        page.contentSpeed2.Show(47.5f, 52.3f);
        page.contentConstancy2.Show(7, 54.5f);
        page.contentEndurance2.Show(-0.6f, 58.1f, true);
        var points = new[] { page.contentSpeed2.pankerScorePoin, page.contentConstancy2.jankerScorePoin, page.contentEndurance2.hankerScorePoin };
        Assert.Equal(new[] { "47.5", "7", "-0.6" }, points.Select(r => r.txValue.Text));
        // The points bars have edges of their own for each score, whereas the three percentile
        // bars checked below share the edges 90, 70, 40 and 10.
        Assert.Equal(new[] { (64.176f, 32.464f), (13f, 4f), (2.03f, -3.438f) }, points.Select(r => (r.floatVeryHigh, r.floatLow)));
        var percents = new[] { page.contentSpeed2.pankerScorePercent, page.contentConstancy2.jankerScorePercent, page.contentEndurance2.hankerScorePercent };
        Assert.Equal(new[] { "52.3", "54.5", "58.1" }, percents.Select(r => r.txValue.Text));
        Assert.All(percents, r => Assert.Equal((90f, 70f, 40f, 10f), (r.floatVeryHigh, r.floatHight, r.floatMedium, r.floatLow)));
        // Every norm bar is 200 units long, so its fixed ends sit on its outer bands.
        Assert.All(page.Node.GetComponentsInChildren<ProChartRange>(), r => Assert.Equal(200f, r.rectProChartRange.Size.X));
    }
}
