/*
 * Drives the standard result page through the whole app: a test is stored in the history, the page
 * is opened on its index, and the visible labels, bars and rows are compared with values worked
 * out by hand. StoredTests does the storing and opening, while the helpers below read back only
 * what is active. Each test owns its AppHarness, so histories do not mix and the first stored
 * entry has index 0. Language and stored data have to be set before the page opens, and navigation
 * needs Settle before its outcome can be read. Clicks on the slice and type buttons are checked at
 * once.
 */
using Kolvika.Engine;

namespace Kolvika.Tests.Result;

public sealed class StandardChartTests
{
    static PageStandardChart Page(AppHarness xApp) => xApp.Pm.pageStandardChart;

    /// <summary>
    /// The container keeps bars that are no longer needed as inactive children, so counting its
    /// children would give too many; the filter leaves those on show, in container order.
    /// </summary>
    static BarChart[] ActiveBars(PageStandardChart xPage) =>
        xPage.resultBarContainer.Children.Where(n => n.ActiveSelf).Select(n => n.GetComponent<BarChart>()!).ToArray();

    static ResultRow[] ActiveRows(PageStandardChart xPage) =>
        xPage.resultRowContainer.Children.Where(n => n.ActiveSelf).Select(n => n.GetComponent<ResultRow>()!).ToArray();

    /// <summary>
    /// Writes each visible row as number, start-end, total=correct+wrong, joined by a bar. "1
    /// 00:00-00:14 6=5+1" is a first slice with five correct answers and one wrong.
    /// </summary>
    static string Rows(PageStandardChart xPage) =>
        string.Join("|", ActiveRows(xPage).Select(r => $"{r.txNo.Text} {r.txTimeStart.Text}-{r.txTimeEnd.Text} {r.txTotal.Text}={r.txTrue.Text}+{r.txFalse.Text}"));

    [Fact]
    public void A_finished_one_minute_test_shows_its_scores_totals_and_four_bars_whatever_the_culture()
    {
        using var app = new AppHarness();
        // The decimal sign follows the app's language, not the thread's culture: English gives
        // 29.6 even under a comma culture, while the default language gives 29,6. It has to be set
        // before the page writes its texts.
        StoredTests.English(app);
        // Correct 10, 11, 9, 10 and wrong 1, 0, 1, 0 per quarter minute: speed 29.6, accuracy 69.3, constancy 99, endurance 58.1.
        int index = StoredTests.Store(app, SliceAnswers.FromSlices(new[] { 10, 11, 9, 10 }, new[] { 1, 0, 1, 0 }));

        StoredTests.InCommaCulture(() => StoredTests.Open(app, PageManager.Page.chartEnd, index));

        var page = Page(app);
        Assert.True(app.host.IsActive("PageStandardChart"));
        Assert.Equal("Pauli - 1 minute | 22 Dec 2026 09:00", app.host.Label("PageStandardChart/HeaderResult"));
        Assert.Equal(("29.6", "Low"), (page.resultSpeed.Text, page.resultSpeedClass.Text));
        Assert.Equal(("69.3", "Medium"), (page.resultAccuracy.Text, page.resultAccuracyClass.Text));
        Assert.Equal(("99", "High"), (page.resultConsistency.Text, page.resultConsistencyClass.Text));
        Assert.Equal(("58.1", "Medium"), (page.resultEndurance.Text, page.resultEnduranceClass.Text));
        Assert.Equal(UiKit.classLow, page.resultSpeedChip.Color);
        Assert.Equal(UiKit.classMedium, page.resultAccuracyChip.Color);
        Assert.Equal(UiKit.classHigh, page.resultConsistencyChip.Color);
        Assert.Equal(("40", "2"), (page.resultTotalTrue.Text, page.resultTotalFalse.Text));
        Assert.Equal(("15 s", "Chart"), (page.txTime.Text, page.txType.Text));

        Assert.True(page.scrollChart.Node.ActiveSelf);
        Assert.False(page.scrollTable.Node.ActiveSelf);
        var bars = ActiveBars(page);
        // The page's own list must hold just the visible bars, in the same order as the container.
        Assert.Equal(page.resultBarList, bars);
        // A bar is labelled with the end of its slice, so the first of the 15 second slices reads
        // 00:15 and not 00:00.
        Assert.Equal(new[] { "00:15", "00:30", "00:45", "01:00" }, bars.Select(b => b.time.Text));
        Assert.Equal(new[] { "11", "11", "10", "10" }, bars.Select(b => b.txTotal.Text));
        Assert.Equal(new[] { "10", "11", "9", "10" }, bars.Select(b => b.txTrue.Text));
        Assert.Equal(new[] { "1", "0", "1", "0" }, bars.Select(b => b.txFalse.Text));
        Assert.Equal(new[] { 0f, 30f, 60f, 90f }, bars.Select(b => b.rtTotal.X));
        // The axis runs to 12 in steps of 3: the full 150 units stand for 12 answers.
        Assert.Equal(new[] { "12", "9", "6", "3" }, new[] { page.lineX4, page.lineX3, page.lineX2, page.lineX1 }.Select(l => l.Text));
        // Heights are measured against the top of the axis, not against the largest bar: 11
        // answers give 150 * 11 / 12 = 137.5 units, so even the tallest bar stays below the full
        // height.
        Assert.Equal(new[] { 150f * 11 / 12, 150f * 11 / 12, 150f * 10 / 12, 150f * 10 / 12 }, bars.Select(b => b.rtTotal.Size.Y));
        // The correct part uses the same scale as the whole bar: 9 of 12 gives 112.5 units, inside
        // a bar of 125.
        Assert.Equal(150f * 9 / 12, bars[2].rtTrue.Size.Y);
        // A count shows inside its part of the bar only where there is one to show.
        Assert.Equal(new[] { true, false, true, false }, bars.Select(b => b.txFalse.Node.ActiveSelf));
        Assert.All(bars, b => Assert.True(b.txTrue.Node.ActiveSelf));
        // The content is 45 units plus 30 for each bar: 45 + 30 * 4 = 165.
        Assert.Equal(165f, page.chartContent.Size.X);
        Assert.True(app.host.IsActive("PageStandardChart/BtStart"));
    }

    [Theory]
    [InlineData(7, true)]
    [InlineData(8, false)]
    public void An_entry_of_an_older_scoring_version_is_recomputed_when_shown_and_one_of_the_current_version_is_shown_as_stored(int xVersion, bool xRecomputed)
    {
        using var app = new AppHarness();
        int index = StoredTests.Store(app, SliceAnswers.FromSlices(new[] { 10, 11, 9, 10 }, new[] { 1, 0, 1, 0 }));
        var stored = app.Gc.HistoryResult[index];
        // Marks the stored record before the page sees it: slot 5 of the ints holds the scoring
        // version, and slot 9 of the floats the speed. These answers score 29.6, so a speed of
        // 12.3 can only come from the stored value.
        stored.resultInt[5] = xVersion;
        stored.resultFloat[9] = 12.3f;
        stored.resultBool[0] = true;
        // Writes the marked record to the file, so the last check can tell a file rewritten on
        // opening from one left alone.
        app.Gc.SaveData();

        StoredTests.Open(app, PageManager.Page.chartHistory, index);

        // Reads the entry from the history again after opening, which also holds if recomputing
        // puts a new record in its place.
        var shown = app.Gc.HistoryResult[index];
        Assert.Equal(xRecomputed ? "29,6" : "12,3", Page(app).resultSpeed.Text);
        Assert.Equal(xRecomputed ? 8 : xVersion, shown.resultInt[5]);
        // Recomputing also clears the first flag, which was set to true above; an entry of the
        // current version keeps it.
        Assert.Equal(!xRecomputed, shown.resultBool[0]);
        // The recomputed result is in the file too.
        var reread = SaveFileReader.ReadFile(app.SavePath).Record!;
        Assert.Equal(xRecomputed ? 29.6f : 12.3f, reread.historyResult[index].resultFloat[9]);
    }

    [Theory]
    // A silent stretch leaves no empty rows: each later answer opens just one slice.
    [InlineData(new[] { 10f, 50f }, "1 00:00-00:14 1=1+0|2 00:15-00:29 1=1+0")]
    // An answer exactly on a boundary stays in the earlier slice.
    [InlineData(new[] { 15f, 15.01f }, "1 00:00-00:14 1=1+0|2 00:15-00:29 1=1+0")]
    [InlineData(new[] { 1f, 40f, 41f }, "1 00:00-00:14 1=1+0|2 00:15-00:29 1=1+0|3 00:30-00:44 1=1+0")]
    // A first answer after the first slice leaves that slice empty.
    [InlineData(new[] { 20f }, "1 00:00-00:14 0=0+0|2 00:15-00:29 1=1+0")]
    public void The_table_lists_one_row_per_slice_by_the_answer_times(float[] xTimes, string xRows)
    {
        using var app = new AppHarness();
        // An answer later than the end of the current slice opens the next slice, and only that
        // one. For 1, 40 and 41 the first slice ends at 15, so 40 opens the second; that ends at
        // 30, so 41 opens the third. Rows therefore need not contain the real time of their
        // answers: 40 is listed under 00:15-00:29.
        int index = StoredTests.Store(app, SliceAnswers.AtTimes(xTimes));
        StoredTests.Open(app, PageManager.Page.chartHistory, index);

        app.host.ClickOrFail("PageStandardChart/BtType");

        var page = Page(app);
        // No language was set in this test, so the label is in the app's default language.
        Assert.Equal("Tabel", page.txType.Text);
        Assert.True(page.scrollTable.Node.ActiveSelf);
        Assert.False(page.scrollChart.Node.ActiveSelf);
        Assert.Equal(xRows, Rows(page));
        Assert.Equal(page.resultRowsList, ActiveRows(page));
        int slices = xRows.Split('|').Length;
        // The content height is 30 units plus 25 for each row, and the rows run downwards from 0
        // in steps of -25. A wrong height would cut off the last rows or leave empty space to
        // scroll into.
        Assert.Equal(30f + 25f * slices, page.tableContent.Size.Y);
        Assert.Equal(Enumerable.Range(0, slices).Select(k => -25f * k), ActiveRows(page).Select(r => r.rowRect.Y));
        // Row 1 has the even colour, then they alternate.
        Assert.Equal(Enumerable.Range(0, slices).Select(k => k % 2 == 0 ? AssetManager.instance!.rowEven : AssetManager.instance!.rowOdd),
            ActiveRows(page).Select(r => r.image.Color));
    }

    /// <summary>The count axis climbs in whole, round steps to the first one at or above the largest slice; the bars stand against its top.</summary>
    [Theory]
    [InlineData(1, "4|3|2|1")]
    [InlineData(3, "4|3|2|1")]
    [InlineData(4, "4|3|2|1")]
    [InlineData(5, "8|6|4|2")]
    [InlineData(13, "16|12|8|4")]
    [InlineData(21, "24|18|12|6")]
    [InlineData(32, "32|24|16|8")]
    [InlineData(33, "40|30|20|10")]
    [InlineData(54, "60|45|30|15")]
    [InlineData(99, "100|75|50|25")]
    [InlineData(140, "160|120|80|40")]
    public void The_count_axis_reads_whole_round_steps_up_to_the_largest_slice(int xMaximum, string xLabels)
    {
        using var app = new AppHarness();
        // The largest slice stands in the middle, so its bar is at index 1 below. The empty second
        // array means no wrong answers, so a slice's total equals its correct count.
        int index = StoredTests.Store(app, SliceAnswers.FromSlices(new[] { 1, xMaximum, 1 }, Array.Empty<int>()), xTime: 5);
        StoredTests.InCommaCulture(() => StoredTests.Open(app, PageManager.Page.chartHistory, index));

        var page = Page(app);
        // The four labels are multiples of one step, the smallest round one whose fourfold reaches
        // the maximum. For 13 a step of 3 ends at 12 and is too short, so 4 is taken and the axis
        // ends at 16. For 33 a step of 9 would reach 36 but is not round, so 10 is used.
        Assert.Equal(xLabels, string.Join("|", new[] { page.lineX4, page.lineX3, page.lineX2, page.lineX1 }.Select(l => l.Text)));
        int top = int.Parse(page.lineX4.Text, System.Globalization.CultureInfo.InvariantCulture);
        // For a maximum of 13 under a top of 16, the bar takes 13/16 of the full height. The
        // tolerance allows for float rounding.
        Assert.Equal(BarChart.maxHeight * xMaximum / top, page.resultBarList[1].rtTotal.Size.Y, 0.01f);
        // The tallest bar stands higher than half the chart once a slice holds more than two answers.
        Assert.True(2 * xMaximum > top || top == 4);
    }

    /// <summary>
    /// The step is at least a quarter of the maximum, rounded up to a round number: 1001 needs
    /// 250.25 and gets 300, and 3601 needs 900.25 and gets 1000. Zero still gives 1, which keeps
    /// the axis top above zero for the division that scales the bars. For int.MaxValue four steps
    /// make 2,400,000,000, more than an int can hold, so the result must not depend on that product
    /// in int arithmetic.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(8, 2)]
    [InlineData(41, 15)]
    [InlineData(161, 50)]
    [InlineData(185, 50)]
    [InlineData(1001, 300)]
    [InlineData(3601, 1000)]
    [InlineData(int.MaxValue, 600_000_000)]
    public void The_count_axis_step_of_long_tests_stays_round(int xMaximum, int xStep) =>
        Assert.Equal(xStep, PageStandardChart.AxisStep(xMaximum));

    [Fact]
    public void A_shorter_slice_list_hides_the_surplus_bars_and_rows_and_a_longer_one_shows_them_again_with_new_values()
    {
        using var app = new AppHarness();
        StoredTests.English(app);
        // Five minutes, one correct answer every 3 s and a wrong one in the first slice: 20 quarter-minute slices.
        var answers = StoredTests.Spread(300, 3);
        // Goes in at the front, because its time of 1 second comes before the others and slices
        // are opened in answer order. It raises the first slice from five answers to six.
        answers.Insert(0, new AnsweredQuestion(1, false));
        int index = StoredTests.Store(app, answers, xTime: 2);
        StoredTests.Open(app, PageManager.Page.chartHistory, index);
        var page = Page(app);
        Assert.Equal(20, ActiveBars(page).Length);
        var firstBar = page.resultBarList[0];

        var labels = new List<string>();
        var counts = new List<int>();
        for (int i = 0; i < 5; i++)
        {
            // The button steps through 15 s, 30 s, 1 m, 2 m and 3 m and then starts over, so the
            // fifth click is back at the slice length the page opened with.
            app.host.ClickOrFail("PageStandardChart/BtTime");
            labels.Add(page.txTime.Text);
            counts.Add(ActiveBars(page).Length);
            // Bars are kept, never destroyed.
            Assert.Equal(20, page.resultBarContainer.Children.Count);
        }
        Assert.Equal(new[] { "30 s", "1 m", "2 m", "3 m", "15 s" }, labels);
        // Slices that do not divide the test are rounded up: 300 seconds make 2.5 slices of two
        // minutes, so three bars are shown.
        Assert.Equal(new[] { 10, 5, 3, 2, 20 }, counts);
        // The bar at the first position has to be the same object after shrinking and growing, not
        // merely an equal one.
        Assert.Same(firstBar, page.resultBarList[0]);
        Assert.Equal("6", page.resultBarList[0].txTotal.Text);
        Assert.Equal("00:15", page.resultBarList[0].time.Text);
        Assert.Equal("05:00", page.resultBarList[19].time.Text);
        Assert.Equal(45f + 30f * 20, page.chartContent.Size.X);

        // The same for the table's rows.
        app.host.ClickOrFail("PageStandardChart/BtType");
        app.host.ClickOrFail("PageStandardChart/BtTime");
        app.host.ClickOrFail("PageStandardChart/BtTime");
        Assert.Equal("1 m", page.txTime.Text);
        Assert.Equal("1 00:00-00:59 21=20+1|2 01:00-01:59 20=20+0|3 02:00-02:59 20=20+0|4 03:00-03:59 20=20+0|5 04:00-04:59 20=20+0", Rows(page));
        // Three more clicks pass 2 m and 3 m and return to 15 s, which brings the hidden rows
        // back.
        for (int i = 0; i < 3; i++) app.host.ClickOrFail("PageStandardChart/BtTime");
        Assert.Equal(20, ActiveRows(page).Length);
        Assert.Equal(20, page.resultRowContainer.Children.Count);
        // The first row must show 6=5+1 again: a reused row that kept its one-minute text would
        // still read 21=20+1.
        Assert.StartsWith("1 00:00-00:14 6=5+1|2 00:15-00:29 5=5+0|", Rows(page));
    }

    [Fact]
    public void Opening_an_entry_again_shows_the_chart_with_quarter_minute_slices_at_its_left_and_top()
    {
        using var app = new AppHarness();
        StoredTests.English(app);
        // Length id 3 is the test of 750 seconds, which gives 50 quarter-minute slices and so a
        // chart wide enough to scroll.
        int index = StoredTests.Store(app, StoredTests.Spread(750, 2), xType: 1, xTime: 3);
        StoredTests.Open(app, PageManager.Page.chartHistory, index);
        var page = Page(app);
        Assert.Equal("Kraepelin - 12.5 minutes | 22 Dec 2026 09:00", page.headerResult.Text);

        // Scrolled far to the right, then the table of minutes scrolled down.
        app.host.Wheel("PageStandardChart/ScrollChart", -20);
        // Makes sure that the wheel has moved the chart; otherwise the check for a zero position
        // after reopening would prove nothing.
        Assert.True(page.scrollChart.NormalizedPosition.X > 0.5f);
        app.host.ClickOrFail("PageStandardChart/BtType");
        for (int i = 0; i < 2; i++) app.host.ClickOrFail("PageStandardChart/BtTime");
        // Thirteen one-minute rows; the last ends with the test, at 12:30.
        Assert.Equal(13, ActiveRows(page).Length);
        // The answer at 720 seconds lies on the boundary and belongs to the twelfth row, so the
        // last one holds those from 722 to 750, one every 2 seconds: 15 in all.
        Assert.EndsWith("|13 12:00-12:29 15=15+0", Rows(page));
        app.host.Wheel("PageStandardChart/ScrollTable", -10);
        // The vertical position is 1 at the top and falls towards 0 at the bottom, so a value
        // below 0.5 means more than halfway down.
        Assert.True(page.scrollTable.NormalizedPosition.Y < 0.5f);

        app.host.Press(Key.Escape);
        app.Settle();
        // Opens the same entry again on the page object used before, so slice length, view and
        // scroll positions would all survive if opening did not reset them.
        StoredTests.Open(app, PageManager.Page.chartHistory, index);

        Assert.Equal(("15 s", "Chart"), (page.txTime.Text, page.txType.Text));
        Assert.True(page.scrollChart.Node.ActiveSelf);
        Assert.False(page.scrollTable.Node.ActiveSelf);
        Assert.Equal(0f, page.scrollChart.NormalizedPosition.X);
        Assert.Equal(50, page.resultBarList.Length);

        // The table, when chosen, starts at its top again.
        app.host.ClickOrFail("PageStandardChart/BtType");
        Assert.Equal(1f, page.scrollTable.NormalizedPosition.Y);
    }

    [Theory]
    // Length id, clicks on the slice button; then the slices, the last bar's label and the last row's span.
    [InlineData(0, 0, 4, "01:00", "00:45-00:59")]
    [InlineData(0, 1, 2, "01:00", "00:30-00:59")]
    [InlineData(0, 2, 1, "01:00", "00:00-00:59")]
    [InlineData(0, 3, 1, "01:00", "00:00-00:59")]
    [InlineData(0, 4, 1, "01:00", "00:00-00:59")]
    [InlineData(3, 0, 50, "12:30", "12:15-12:29")]
    [InlineData(3, 1, 25, "12:30", "12:00-12:29")]
    [InlineData(3, 2, 13, "12:30", "12:00-12:29")]
    [InlineData(3, 3, 7, "12:30", "12:00-12:29")]
    [InlineData(3, 4, 5, "12:30", "12:00-12:29")]
    [InlineData(4, 0, 90, "22:30", "22:15-22:29")]
    [InlineData(4, 1, 45, "22:30", "22:00-22:29")]
    [InlineData(4, 2, 23, "22:30", "22:00-22:29")]
    [InlineData(4, 3, 12, "22:30", "22:00-22:29")]
    [InlineData(4, 4, 8, "22:30", "21:00-22:29")]
    public void The_last_slice_of_every_length_ends_where_the_test_ended(int xTimeId, int xClicks, int xSlices, string xLastBar, string xLastRow)
    {
        using var app = new AppHarness();
        // These lengths repeat the table in StoredTests, indexed by the same id. If the two
        // differ, the answers no longer run up to the end of the stored test.
        float length = new[] { 60f, 120f, 300f, 750f, 1350f, 3600f }[xTimeId];
        // Answers every 2 seconds reach into the last slice, so that slice exists; taking off half
        // a second keeps them all before the end of the test.
        int index = StoredTests.Store(app, StoredTests.Spread(length - 0.5f, 2), xTime: xTimeId);
        StoredTests.Open(app, PageManager.Page.chartHistory, index);
        var page = Page(app);
        for (int i = 0; i < xClicks; i++) app.host.ClickOrFail("PageStandardChart/BtTime");

        var bars = ActiveBars(page);
        Assert.Equal(xSlices, bars.Length);
        // The last slice is cut at the end of the test. With 1350 seconds in slices of 180 there
        // are eight, and the last would run to 24:00 but is labelled 22:30.
        Assert.Equal(xLastBar, bars[^1].time.Text);
        // The bars before it keep their whole slices.
        if (xSlices > 1) Assert.Equal(page.GetTime(new[] { 15f, 30f, 60f, 120f, 180f }[xClicks], xSlices - 1, true), bars[^2].time.Text);

        app.host.ClickOrFail("PageStandardChart/BtType");
        var rows = ActiveRows(page);
        Assert.Equal(xSlices, rows.Length);
        // A row's end is written one second before the boundary, so the row that goes with a bar
        // labelled 12:30 ends at 12:29.
        Assert.Equal(xLastRow, rows[^1].txTimeStart.Text + "-" + rows[^1].txTimeEnd.Text);
        Assert.Equal("00:00", rows[0].txTimeStart.Text);
    }

    /// <summary>
    /// The label is slice length times index, less one second when the end is not included: 15 * 2
    /// - 1 = 29 gives 00:29. Minutes are not carried into hours, so 180 * 20 = 3600 seconds reads
    /// 60:00.
    /// </summary>
    [Theory]
    [InlineData(15f, 1, true, "00:15")]
    [InlineData(15f, 0, true, "00:00")]
    [InlineData(15f, 1, false, "00:14")]
    [InlineData(15f, 2, false, "00:29")]
    [InlineData(60f, 13, true, "13:00")]
    [InlineData(180f, 19, true, "57:00")]
    [InlineData(180f, 20, false, "59:59")]
    [InlineData(180f, 20, true, "60:00")]
    public void Time_labels_read_minutes_and_seconds_with_two_digits(float xSliceLength, int xIndex, bool xInclude, string xLabel)
    {
        using var app = new AppHarness();
        StoredTests.InCommaCulture(() => Assert.Equal(xLabel, Page(app).GetTime(xSliceLength, xIndex, xInclude)));
    }

    [Theory]
    [InlineData(PageManager.Page.chartEnd, PageManager.Page.proChartEnd, true)]
    [InlineData(PageManager.Page.chartHistory, PageManager.Page.proChartHistory, false)]
    public void The_detail_button_opens_the_detailed_result_on_the_same_entry_and_its_back_returns_here(PageManager.Page xFrom, PageManager.Page xTo, bool xStartShown)
    {
        using var app = new AppHarness();
        // A first entry is stored only so that the one under test has index 1. An index lost on
        // the way and replaced by 0 would then be noticed.
        StoredTests.Store(app, SliceAnswers.AtTimes(3, 4));
        int index = StoredTests.Store(app, SliceAnswers.AtTimes(5, 6, 7));
        StoredTests.Open(app, xFrom, index);
        Assert.Equal(xStartShown, app.host.IsActive("PageStandardChart/BtStart"));

        app.host.ClickOrFail("PageStandardChart/BtProChart");
        app.Settle();
        Assert.Equal(xTo, app.Pm.nowPage);
        // The index has to travel with the page change, both on the way there and on the way back.
        Assert.Equal(index, app.Pm.pageProChart.historyDataIndex);

        app.host.Press(Key.Escape);
        app.Settle();
        Assert.Equal(xFrom, app.Pm.nowPage);
        Assert.Equal(index, Page(app).historyDataIndex);
        // The start button depends on which page the user came from, so it must be restored on
        // return: shown after a finished test, hidden in the history.
        Assert.Equal(xStartShown, app.host.IsActive("PageStandardChart/BtStart"));
    }

    [Theory]
    [InlineData(PageManager.Page.chartEnd, PageManager.Page.home)]
    [InlineData(PageManager.Page.chartHistory, PageManager.Page.history)]
    public void Back_leads_home_after_a_finished_test_and_to_the_list_from_the_history(PageManager.Page xFrom, PageManager.Page xTo)
    {
        using var app = new AppHarness();
        // No prompt is due: the invitation was shown before, and the test ties an earlier one.
        app.Gc.AskToLoginLoginGoogle = true;
        StoredTests.Store(app, SliceAnswers.AtTimes(3));
        int index = StoredTests.Store(app, SliceAnswers.AtTimes(3));
        StoredTests.Open(app, xFrom, index);
        app.host.ClickOrFail("PageStandardChart/BtBack");
        app.Settle();
        Assert.Equal(xTo, app.Pm.nowPage);
    }

    [Fact]
    public void Start_again_runs_a_new_test_after_a_finished_one_and_is_absent_from_the_history()
    {
        using var app = new AppHarness();
        int index = StoredTests.Store(app, SliceAnswers.AtTimes(3));
        StoredTests.Open(app, PageManager.Page.chartHistory, index);
        // Enter is the key for starting again. From the history it must do nothing, so the page is
        // expected to be unchanged even after Settle.
        app.host.Press(Key.Enter);
        app.Settle();
        Assert.Equal(PageManager.Page.chartHistory, app.Pm.nowPage);

        // The same entry is opened as a finished test this time, so only the page kind differs
        // between the two presses of Enter.
        StoredTests.Open(app, PageManager.Page.chartEnd, index);
        app.host.Press(Key.Enter);
        app.Settle();
        Assert.Equal(PageManager.Page.game, app.Pm.nowPage);
    }

    /// <summary>
    /// The history holds one entry, so 1 is the first index past its end. With int.MaxValue, a
    /// range check that adds one to the index would overflow and let it through.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(1)]
    [InlineData(int.MaxValue)]
    public void An_index_outside_the_history_shows_an_empty_page_that_still_goes_back(int xIndex)
    {
        using var app = new AppHarness();
        StoredTests.Store(app, SliceAnswers.AtTimes(3));
        StoredTests.Open(app, PageManager.Page.chartHistory, xIndex);

        var page = Page(app);
        Assert.True(app.host.IsActive("PageStandardChart"));
        Assert.Equal("", page.headerResult.Text);
        // The texts are empty here, whereas an existing entry without answers shows its totals as
        // 0.
        Assert.Equal("", page.resultSpeed.Text);
        Assert.Equal("", page.resultTotalTrue.Text);
        // The slice list is never empty: one slice without answers remains, so chart and table
        // still have an element to show.
        Assert.Equal(0f, Assert.Single(page.resultBarList).rtTotal.Size.Y);
        app.host.ClickOrFail("PageStandardChart/BtType");
        Assert.Equal("1 00:00-00:14 0=0+0", Rows(page));
        app.host.Press(Key.Escape);
        app.Settle();
        Assert.Equal(PageManager.Page.history, app.Pm.nowPage);
    }

    [Fact]
    public void An_entry_without_answers_shows_one_flat_bar()
    {
        using var app = new AppHarness();
        int index = StoredTests.Store(app, new List<AnsweredQuestion>());
        StoredTests.Open(app, PageManager.Page.chartHistory, index);

        var page = Page(app);
        var bar = Assert.Single(page.resultBarList);
        Assert.Equal(0f, bar.rtTotal.Size.Y);
        Assert.Equal(0f, bar.rtTrue.Size.Y);
        Assert.Equal(("0", "0"), (page.resultTotalTrue.Text, page.resultTotalFalse.Text));
        // With a largest slice of zero the step is still 1, so the axis ends at 4 and the flat bar
        // gets its height of 0 from 0 / 4, not from a division by zero.
        Assert.Equal(new[] { "4", "3", "2", "1" }, new[] { page.lineX4, page.lineX3, page.lineX2, page.lineX1 }.Select(l => l.Text));
    }
}
