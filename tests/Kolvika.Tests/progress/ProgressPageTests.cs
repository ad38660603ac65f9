using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Kolvika.Engine;
using Kolvika.Tests.TestRun;

namespace Kolvika.Tests.Progress;

public sealed class ProgressPageTests
{
    static readonly CultureInfo inv = CultureInfo.InvariantCulture;

    /// <summary>Stores a test as if it ended at a local time, then gives it chosen percentiles (speed, accuracy, constancy, endurance).</summary>
    static int StoreAt(AppHarness xApp, string xLocal, int xType, int xTime, int xCorrect, params float[] xPercentiles)
    {
        xApp.services.UtcNow = DateTime.ParseExact(xLocal, GameControl.dateFormat, inv) - xApp.services.LocalOffset;
        int index = StoredTests.Store(xApp, SliceAnswers.AtTimes(Enumerable.Range(1, xCorrect).Select(t => t * 0.5f).ToArray()), xType, xTime);
        var result = xApp.Gc.HistoryResult[index];
        for (int s = 0; s < 4; s++) result.resultFloat[ProgressFigures.percentileSlots[s]] = xPercentiles[s];
        return index;
    }

    /// <summary>
    /// Seven tests over two weeks: both types, three lengths, one unreadable time text, two tests on one
    /// day, and a gap of days that breaks the streak. Today is the 22nd.
    /// </summary>
    static void StoreFixture(AppHarness xApp)
    {
        StoreAt(xApp, "12/10/2026 9:00", 0, 0, 30, 40, 50, 60, 70);
        StoreAt(xApp, "12/12/2026 8:00", 1, 3, 50, 55, 45, 35, 25);
        int unreadable = StoreAt(xApp, "12/13/2026 9:00", 0, 0, 34, 62, 58, 66, 71);
        xApp.Gc.HistoryTime[unreadable] = "13/45/2026 9:00";
        StoreAt(xApp, "12/20/2026 10:00", 0, 2, 20, 70, 80, 90, 99);
        StoreAt(xApp, "12/21/2026 9:00", 0, 0, 28, 45.5f, 60, 72.5f, 81);
        StoreAt(xApp, "12/21/2026 18:30", 1, 0, 33, 80, 90, 99, 99);
        StoreAt(xApp, "12/22/2026 7:15", 0, 0, 34, 50, 52, 54, 56);
        xApp.services.UtcNow = new DateTime(2026, 12, 22, 5, 0, 0, DateTimeKind.Utc);
    }

    static void OpenHistory(AppHarness xApp)
    {
        xApp.host.ClickOrFail("PageHome/BtHistory");
        xApp.Settle();
        Assert.Equal(PageManager.Page.history, xApp.Pm.nowPage);
    }

    static PageProgress OpenProgress(AppHarness xApp)
    {
        xApp.host.ClickOrFail("PageHistory/BtProgress");
        xApp.Settle();
        Assert.Equal(PageManager.Page.progress, xApp.Pm.nowPage);
        return xApp.Pm.pageProgress;
    }

    static string[] Scores(AppHarness xApp, string xValue) =>
        new[] { "Panker", "Tianker", "Janker", "Hanker" }.Select(s => xApp.host.Label($"PageProgress/Score{s}/{xValue}")).ToArray();

    static int Active(Image[] xPool) => xPool.Count(i => i.Node.ActiveSelf);

    [Theory]
    // type clicks, time clicks, culture; tests, practice time, best and latest speed, best and latest accuracy, the line instead of the chart
    [InlineData(0, 0, "id-ID", "7", "22 min 30 s", "80", "50", "90", "52", null)]
    [InlineData(1, 0, "de-DE", "5", "9 min", "70", "50", "80", "52", null)]
    [InlineData(1, 1, "de-DE", "4", "4 min", "62", "50", "60", "52", null)]
    [InlineData(2, 4, "id-ID", "1", "12 min 30 s", "55", "55", "45", "45", "One test so far: the chart appears from the second test.")]
    [InlineData(2, 6, "en-US", "0", "0 min", "-", "-", "-", "-", "No test yet for this choice. Take a test and your progress appears here.")]
    public void The_cards_follow_the_history_filters_and_the_bests_cover_every_length_and_type(int xTypeClicks, int xTimeClicks, string xCulture,
        string xTests, string xTime, string xSpeedBest, string xSpeedLatest, string xAccuracyBest, string xAccuracyLatest, string? xLine)
    {
        using var app = new AppHarness();
        StoredTests.English(app);
        StoreFixture(app);
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(xCulture);
        try
        {
            OpenHistory(app);
            for (int i = 0; i < xTypeClicks; i++) app.host.ClickOrFail("PageHistory/BtAllType");
            for (int i = 0; i < xTimeClicks; i++) app.host.ClickOrFail("PageHistory/BtAllTime");
            var page = OpenProgress(app);

            Assert.Equal(app.Pm.pageHistory.txAllType.Text, page.txAllType.Text);
            Assert.Equal(app.Pm.pageHistory.txAllTime.Text, page.txAllTime.Text);
            Assert.Equal((xTests, xTime), (app.host.Label("PageProgress/ValueTests"), app.host.Label("PageProgress/ValuePracticeTime")));
            // The 20th, 21st (twice) and 22nd; the 12th lies beyond the gap. Every test counts, whatever the filter.
            Assert.Equal("3", app.host.Label("PageProgress/ValueStreak"));
            Assert.Equal((xSpeedBest, xSpeedLatest), (Scores(app, "Best")[0], Scores(app, "Latest")[0]));
            Assert.Equal((xAccuracyBest, xAccuracyLatest), (Scores(app, "Best")[1], Scores(app, "Latest")[1]));
            Assert.All(Scores(app, "Change"), t => Assert.Equal("not enough tests yet", t));
            Assert.All(page.changeArrows, a => Assert.False(a.Node.ActiveSelf));
            Assert.Equal(xLine == null, page.chartArea.ActiveSelf);
            Assert.Equal(xLine != null, page.txEmpty.Node.ActiveInHierarchy);
            if (xLine != null) Assert.Equal(xLine, page.txEmpty.Text);

            // Personal bests, whatever the filter: the first test to reach the most correct answers holds one.
            var cells = new List<string>();
            for (int t = 0; t < 2; t++)
                for (int m = 0; m < 6; m++)
                    cells.Add(page.txBestCount[t, m].Text + "|" + page.txBestDate[t, m].Text + "|" + page.btBests[t, m].Interactable);
            Assert.Equal(new[]
            {
                "34|date unknown|True", "-||False", "20|20 Dec 2026|True", "-||False", "-||False", "-||False",
                "33|21 Dec 2026|True", "-||False", "-||False", "50|12 Dec 2026|True", "-||False", "-||False",
            }, cells);
        }
        finally { CultureInfo.CurrentCulture = before; }
    }

    [Fact]
    public void The_unreadable_test_keeps_its_place_in_time_order_and_the_readout_says_so()
    {
        using var app = new AppHarness();
        StoredTests.English(app);
        StoreFixture(app);
        OpenHistory(app);
        var page = OpenProgress(app);

        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5, 6 }, page.figures!.points.Select(p => p.historyIndex));
        page.chart.Select(2);
        Assert.Equal("date unknown  ·  Pauli - 1 minute", page.chart.readoutDate.Text);
        page.chart.Select(5);
        Assert.Equal("21 Dec 2026 18:30  ·  Kraepelin - 1 minute", page.chart.readoutDate.Text);
        // The dates under the axis, every second point back from the newest, each day once; the unreadable test has none.
        var dates = page.chart.dateLabels.Where(l => l.Node.ActiveSelf).Select(l => l.Text);
        Assert.Equal(new[] { "10 Dec", "", "21 Dec", "22 Dec" }, dates);
    }

    [Fact]
    public void A_test_stamped_in_2099_stays_where_it_was_taken_and_the_new_tests_after_it_are_the_latest()
    {
        using var app = new AppHarness();
        StoredTests.English(app);
        // Five tests in December, one taken while the clock stood in 2099, then the clock set right and five more.
        for (int i = 0; i < 5; i++) StoreAt(app, $"12/0{1 + i}/2026 9:00", 0, 0, 30, 50, 50, 50, 50);
        StoreAt(app, "01/01/2099 9:00", 0, 0, 30, 90, 90, 90, 90);
        for (int i = 0; i < 4; i++) StoreAt(app, $"12/{10 + i}/2026 9:00", 0, 0, 30, 60, 60, 60, 60);
        StoreAt(app, "12/20/2026 9:00", 0, 0, 30, 20, 60, 40, 70);
        OpenHistory(app);
        var page = OpenProgress(app);

        Assert.Equal(Enumerable.Range(0, 11), page.figures!.points.Select(p => p.historyIndex));
        Assert.Equal(new[] { "20", "60", "40", "70" }, Scores(app, "Latest"));
        // The last five (60, 60, 60, 60, then the newest) against the five before (50 four times, 90).
        Assert.Equal(new[] { "-6", "+2", "-2", "+4" }, Scores(app, "Change"));
        Assert.Equal(10, page.chart.selected);
        Assert.Equal("20 Dec 2026 09:00  ·  Pauli - 1 minute", page.chart.readoutDate.Text);

        // Dates from 2026 to 2099 under one chart: each carries its year.
        var dates = page.chart.dateLabels.Where(l => l.Node.ActiveSelf && l.Text != "").Select(l => l.Text).ToList();
        Assert.True(dates.Count >= 3, string.Join("|", dates));
        Assert.All(dates, d => Assert.Matches(@"^\d{1,2} [A-Z][a-z]{2} (2026|2099)$", d));
        Assert.Equal("20 Dec 2026", dates[^1]);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(12)]
    public void The_five_test_average_starts_at_the_fifth_test_and_the_change_needs_ten(int xTests)
    {
        using var app = new AppHarness();
        StoredTests.English(app);
        // Speed climbs by 5 a test; endurance falls by 2; accuracy and constancy stay.
        for (int i = 0; i < xTests; i++)
            StoreAt(app, new DateTime(2026, 12, 1, 9, 0, 0).AddDays(i).ToString(GameControl.dateFormat, inv), 0, 0, 30, 10 + 5 * i, 60, 60, 90 - 2 * i);
        OpenHistory(app);
        var page = OpenProgress(app);
        var chart = page.chart;

        Assert.Equal(xTests >= 2, page.chartArea.ActiveSelf);
        int averages = Math.Max(0, xTests - 5);
        int raw = xTests >= 2 ? xTests : 0;
        // One score at a time, each chosen in its segment: a dot per test, the average as a line.
        for (int s = 3; s >= 0; s--)
        {
            if (xTests >= 2) app.host.ClickOrFail("PageProgress/BtScore" + new[] { "Panker", "Tianker", "Janker", "Hanker" }[s]);
            else chart.ChooseScore(s);
            Assert.Equal(s, chart.score);
            Assert.Equal(averages, Active(chart.averageSegments));
            Assert.Equal(raw, Active(chart.dots));
            Assert.All(chart.dots, d => Assert.Equal((chart.scoreColors[s].R, chart.scoreColors[s].G, chart.scoreColors[s].B), (d.Color.R, d.Color.G, d.Color.B)));
            Assert.All(chart.btScores, b => Assert.Equal(b == chart.btScores[s], b.Node.Find("Check")!.ActiveSelf));
        }
        var speed = page.figures!.averages[0];
        Assert.All(speed.Take(Math.Min(4, xTests)), a => Assert.True(float.IsNaN(a)));
        if (xTests >= 5) Assert.Equal(20f, speed[4]);
        if (xTests == 12) Assert.Equal(55f, speed[11]);

        // The newest test is selected: its values and its average.
        if (xTests >= 1) Assert.Equal((10 + 5 * (xTests - 1)).ToString(inv), chart.readoutValues[0].Text);
        Assert.Equal(xTests switch { 5 => "avg 20", 12 => "avg 55", _ => "" }, xTests >= 1 ? chart.readoutAverage.Text : "");
        // The other segments show their own values; the average follows the score chosen.
        if (xTests >= 1) Assert.Equal((90 - 2 * (xTests - 1)).ToString(inv), chart.readoutValues[3].Text);
        chart.ChooseScore(3);
        Assert.Equal(xTests switch { 5 => "avg 86", 12 => "avg 72", _ => "" }, xTests >= 1 ? chart.readoutAverage.Text : "");

        var change = Scores(app, "Change");
        if (xTests == 12)
        {
            // Last five 55 against the five before 30; endurance 70 - 80; the others stay.
            Assert.Equal(new[] { "+25", "0", "0", "-10" }, change);
            Assert.Equal(new[] { 0f, 0f, 0f, 180f }, page.changeArrows.Select(a => a.Node.Rotation));
            Assert.Equal(new[] { UiKit.icTriangle, UiKit.icFlat, UiKit.icFlat, UiKit.icTriangle }, page.changeArrows.Select(a => a.Sprite));
        }
        else Assert.All(change, t => Assert.Equal("not enough tests yet", t));
    }

    /// <summary>Appends tests straight to the record, without saving each one; as many as a keen user collects.</summary>
    static void AddMany(AppHarness xApp, int xCount)
    {
        var gc = xApp.Gc;
        var start = new DateTime(2024, 1, 1, 8, 0, 0);
        for (int i = 0; i < xCount; i++)
        {
            var result = new GameResult();
            result.resultInt[3] = 0;
            result.resultInt[4] = i % 2;
            result.resultInt[5] = GameControl.currentAnalyticsVersion;
            result.resultInt[6] = 30 + i % 17;
            result.resultFloat[3] = 60f;
            for (int s = 0; s < 4; s++) result.resultFloat[ProgressFigures.percentileSlots[s]] = 10 + (i * (s + 3) + s * 11) % 90;
            gc.HistoryData.Add(SliceAnswers.AtTimes(1));
            gc.HistoryTime.Add(start.AddHours(i * 13).ToString(GameControl.dateFormat, inv));
            gc.HistoryResult.Add(result);
        }
    }

    [Fact]
    public void A_thousand_tests_thin_the_points_never_the_averages_and_only_the_visible_stretch_has_nodes()
    {
        using var app = new AppHarness();
        StoredTests.English(app);
        AddMany(app, 1000);
        OpenHistory(app);
        var page = OpenProgress(app);
        var chart = page.chart;

        Assert.Equal(("1000", "16 h 40 min"), (app.host.Label("PageProgress/ValueTests"), app.host.Label("PageProgress/ValuePracticeTime")));
        // Scrolled to the newest test, which is selected.
        Assert.Equal(chart.MaxScroll, chart.scrollX);
        Assert.True(chart.MaxScroll > 0);
        Assert.Equal(999, chart.selected);

        void AssertPoolsMatchTheView()
        {
            int first = chart.shownFirst, last = chart.shownLast;
            Assert.True(chart.PointX(first) <= chart.scrollX + ProgressChart.pad && chart.PointX(last) >= chart.scrollX + chart.viewport.Size.X - ProgressChart.pad);
            // Every visible pair of tests has its average segment; at the narrowest pitch every test keeps its dot.
            Assert.Equal(last - Math.Max(first, 4), Active(chart.averageSegments) - (first >= 5 ? 1 : 0));
            Assert.InRange(Active(chart.dots), last - first, last - first + 2);
            Assert.True(Active(chart.averageSegments) < ProgressChart.pool);
            Assert.True(Active(chart.dots) <= ProgressChart.pool);
        }
        AssertPoolsMatchTheView();

        // Dragging sideways moves along the tests; the pools follow.
        var centre = chart.viewport.WorldCenter;
        app.host.Drag("PageProgress/Chart", new Vector2(300, 0));
        Assert.InRange(chart.scrollX, chart.MaxScroll - 300.5f, chart.MaxScroll - 250f);
        AssertPoolsMatchTheView();
        chart.ScrollTo(0);
        Assert.Equal(0, chart.shownFirst);
        AssertPoolsMatchTheView();

        // Hovering shows the values of the test under the pointer.
        var bounds = chart.viewport.WorldBounds;
        app.host.Scene.Input.QueuePointer(new PointerEvent(PointerKind.Move, new Vector2(bounds.X + ProgressChart.pad + 3 * chart.pitch, centre.Y)));
        app.host.Frame();
        Assert.Equal(3, chart.selected);
        Assert.Equal(page.figures!.points[3].percentiles[1].ToString(inv), chart.readoutValues[1].Text);
        Assert.Equal("2 Jan 2024 23:00  ·  Kraepelin - 1 minute", chart.readoutDate.Text);
    }

    [Fact]
    public void The_chart_takes_the_focus_and_the_arrow_keys_walk_along_the_tests()
    {
        using var app = new AppHarness();
        StoredTests.English(app);
        AddMany(app, 120);
        OpenHistory(app);
        var page = OpenProgress(app);
        var chart = page.chart;

        for (int i = 0; i < 10 && app.host.Scene.FocusedButton != chart.button; i++) app.host.Press(Key.Tab);
        Assert.Same(chart.button, app.host.Scene.FocusedButton);
        float pageAt = page.scrollPage.NormalizedPosition.Y;
        app.host.Press(Key.Right);
        Assert.Equal((119, pageAt), (chart.selected, page.scrollPage.NormalizedPosition.Y));
        for (int i = 0; i < 70; i++) app.host.Press(Key.Left);
        Assert.Equal(49, chart.selected);
        // The selected test stays in view, and the page around the chart stays put.
        Assert.InRange(chart.PointX(49), chart.scrollX, chart.scrollX + chart.viewport.Size.X);
        Assert.Equal(pageAt, page.scrollPage.NormalizedPosition.Y);
        Assert.Same(chart.button, app.host.Scene.FocusedButton);
        Assert.Equal(page.figures!.points[49].percentiles[0].ToString(inv), chart.readoutValues[0].Text);

        // The score choice comes just before the chart: Enter on a segment draws its score, the test stays selected.
        app.host.PressShift(Key.Tab);
        Assert.Same(chart.btScores[3], app.host.Scene.FocusedButton);
        app.host.Press(Key.Enter);
        Assert.Equal((3, 49), (chart.score, chart.selected));
        Assert.Equal(ScoreMath.Round(page.figures.averages[3][49]).ToString(inv), chart.readoutAverage.Text.Split(' ')[^1]);
        app.host.Press(Key.Tab);
        Assert.Same(chart.button, app.host.Scene.FocusedButton);
    }

    [Fact]
    public void The_filters_stay_as_the_user_leaves_them_on_either_page()
    {
        using var app = new AppHarness();
        StoredTests.English(app);
        StoreFixture(app);
        OpenHistory(app);
        app.host.ClickOrFail("PageHistory/BtAllType");
        app.host.ClickOrFail("PageHistory/BtAllTime");
        var page = OpenProgress(app);
        Assert.Equal(("Pauli", "1 minute", "4"), (page.txAllType.Text, page.txAllTime.Text, app.host.Label("PageProgress/ValueTests")));

        // Changed here, the choice goes back to the history with the user.
        app.host.ClickOrFail("PageProgress/BtAllType");
        Assert.Equal(("Kraepelin", "1"), (page.txAllType.Text, app.host.Label("PageProgress/ValueTests")));
        app.host.Press(Key.Escape);
        app.Settle();
        var history = app.Pm.pageHistory;
        Assert.Equal(PageManager.Page.history, app.Pm.nowPage);
        Assert.Equal(("Kraepelin", "1 minute", 1), (history.txAllType.Text, history.txAllTime.Text, history.tableIndex));
        Assert.Equal(5, history.historyRows[0].historyIndex);

        OpenProgress(app);
        Assert.Equal(("Kraepelin", "1 minute"), (page.txAllType.Text, page.txAllTime.Text));
        Assert.Contains(app.analytics.Named("screen_visit"), e => (string)e["screen_name"] == "progress" && (string)e["from_screen"] == "history");
    }

    [Fact]
    public void A_best_opens_its_result_page_and_back_leads_to_the_progress_page_then_the_history()
    {
        using var app = new AppHarness();
        StoredTests.English(app);
        StoreFixture(app);
        OpenHistory(app);
        var page = OpenProgress(app);
        app.host.Wheel("PageProgress/ScrollPage", -100);
        float scrolled = page.scrollPage.NormalizedPosition.Y;

        // Kraepelin 12.5 minutes: the test stored second.
        app.host.ClickOrFail("PageProgress/BtBest13");
        app.Settle();
        Assert.Equal((PageManager.Page.chartHistory, 1), (app.Pm.nowPage, app.Pm.pageStandardChart.historyDataIndex));

        // Through the detailed result and back, then back again: the progress page as it was left.
        app.Pm.pageStandardChart.BtProChartAction();
        app.Settle();
        Assert.Equal(PageManager.Page.proChartHistory, app.Pm.nowPage);
        app.host.Press(Key.Escape);
        app.Settle();
        Assert.Equal((PageManager.Page.chartHistory, 1), (app.Pm.nowPage, app.Pm.pageStandardChart.historyDataIndex));
        app.host.Press(Key.Escape);
        app.Settle();
        Assert.Equal(PageManager.Page.progress, app.Pm.nowPage);
        Assert.Equal(scrolled, page.scrollPage.NormalizedPosition.Y);

        // Back to the history; a row's result page goes back there again.
        app.host.Press(Key.Escape);
        app.Settle();
        Assert.Equal(PageManager.Page.history, app.Pm.nowPage);
        app.host.ClickOrFail("PageHistory/HistoryRow0/BtDetail");
        app.Settle();
        Assert.Equal(PageManager.Page.chartHistory, app.Pm.nowPage);
        app.host.Press(Key.Escape);
        app.Settle();
        Assert.Equal(PageManager.Page.history, app.Pm.nowPage);
    }

    [Fact]
    public void After_three_typed_tests_the_page_has_three_points_and_its_cards_agree_with_the_export()
    {
        using var run = new TestRunHarness();
        StoredTests.English(run.app);
        run.OpenTestPage();
        for (int test = 0; test < 3; test++)
        {
            run.StartRun();
            int frames = 0, answers = 0;
            while (!run.Game.isGameOver)
            {
                if (frames++ % (8 + test * 3) != 0) { run.Host.Step(); continue; }
                // Every seventh answer wrong, and quicker in each test.
                int digit = answers++ % 7 == 6 ? (run.Expected() + 1) % 10 : run.Expected();
                run.Host.Press(TestRunHarness.DigitKey(digit));
            }
            run.Host.RunSeconds(1.5);
            run.app.Settle();
            Assert.Equal(PageManager.Page.chartEnd, run.Pm.nowPage);
            // The result page's default button starts the same test again.
            if (test < 2) { run.Host.Press(Key.Enter); run.app.Settle(); }
        }
        run.Pm.FadeToBlack(PageManager.Page.history, true);
        run.app.Settle();
        var page = OpenProgress(run.app);

        Assert.Equal(3, Active(page.chart.dots));
        Assert.Equal(0, Active(page.chart.averageSegments));

        var output = new StringWriter();
        Assert.Equal(0, RecordExport.Run(run.app.dataDir, "json", output, new StringWriter()));
        var tests = JsonDocument.Parse(output.ToString()).RootElement.EnumerateArray().ToList();
        Assert.Equal(tests.Count.ToString(inv), run.Host.Label("PageProgress/ValueTests"));
        Assert.Equal(PageProgress.Duration(run.app.Tm.language!, tests.Sum(t => t.GetProperty("testTime").GetDouble())), run.Host.Label("PageProgress/ValuePracticeTime"));
        Assert.Equal("3 min", run.Host.Label("PageProgress/ValuePracticeTime"));
        var columns = new[] { "pankerPersen_15s", "tiankerPersen_15s", "jankerPersen_15s", "hankerPersen_15s" };
        Assert.Equal(columns.Select(c => tests.Max(t => t.GetProperty(c).GetSingle()).ToString(inv)), Scores(run.app, "Best"));
        Assert.Equal(columns.Select(c => tests[^1].GetProperty(c).GetSingle().ToString(inv)), Scores(run.app, "Latest"));
        Assert.Equal(tests.Max(t => t.GetProperty("totalTrue").GetInt32()).ToString(inv), page.txBestCount[0, 0].Text);
        Assert.Equal("1", run.Host.Label("PageProgress/ValueStreak"));
    }

    [Fact]
    public void Damaged_values_read_as_missing_on_the_history_and_progress_pages_never_as_NaN()
    {
        using var app = new AppHarness();
        StoredTests.English(app);
        // Seven tests, two of them with scores that are not numbers, one without answers.
        for (int k = 0; k < 7; k++)
        {
            int index = StoreAt(app, $"12/{10 + k}/2026 9:00", 0, 0, 20 + k, 40 + k, 50, 60, 70);
            var r = app.Gc.HistoryResult[index];
            if (k is 3 or 6) for (int i = 0; i < r.resultFloat.Length; i++) r.resultFloat[i] = i % 2 == 0 ? float.NaN : float.PositiveInfinity;
        }
        StoredTests.InCommaCulture(() =>
        {
            OpenHistory(app);
            var history = Labels(app, "PageHistory");
            OpenProgress(app);
            // Walk the chart's focus over every point, so that each one's readout is written once.
            for (int i = 0; i < 10 && app.host.Scene.FocusedButton?.Node.Name != "Chart"; i++) app.host.Press(Key.Tab);
            var readouts = new List<string>();
            for (int i = 0; i < 8; i++) { app.host.Press(Key.Left); readouts.AddRange(Labels(app, "PageProgress/ChartCard")); }
            var texts = history.Concat(Labels(app, "PageProgress")).Concat(readouts).ToList();
            Assert.All(texts, t => Assert.False(t.Contains("NaN") || t.Contains("Infinity") || t.Contains('∞'), t));
        });
        // The damaged latest test has no values; the best ones come from the readable tests.
        Assert.Equal(new[] { "45", "50", "60", "70" }, Scores(app, "Best"));
        Assert.Equal(new[] { "-", "-", "-", "-" }, Scores(app, "Latest"));
        Assert.Equal("7", app.host.Label("PageProgress/CardTests/ValueTests"));
    }

    static IEnumerable<string> Labels(AppHarness xApp, string xPath) =>
        xApp.host.Find(xPath).GetComponentsInChildren<Label>().Where(l => l.Node.ActiveInHierarchy).Select(l => l.Node.Path + " = " + l.Text);
}

