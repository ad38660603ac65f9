/*
 * Exercises the detailed result page as a user meets it: opened from a result page through its
 * button, walked through with pointer and keyboard, and left again. StoredTests puts finished
 * entries into the history, OpenDetail brings the page up on one of them, and VisitAll then clicks
 * through the contents so that each gets filled. The tests cover when contents are filled or kept,
 * where Back leads, the header's marking, focus and scrolling, damaged entries and the translated
 * labels. Page changes take time, so Settle has to run before the state after one is read.
 * OpenDetail and VisitAll rely on node names, which makes renaming a node a breaking change here.
 */
using System.Numerics;
using Kolvika.Engine;

namespace Kolvika.Tests.Result;

public sealed class ProChartTests
{
    static PageProChart Page(AppHarness xApp) => xApp.Pm.pageProChart;

    // The page writes numbers the same on every machine, so the expected texts must too.
    static string Invariant(float xValue) => xValue.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Opens the result page on an entry, then the detailed result through its button.</summary>
    internal static void OpenDetail(AppHarness xApp, int xIndex, PageManager.Page xResultPage = PageManager.Page.chartHistory)
    {
        // The detailed page takes its entry from the result page, so that page is opened first and
        // its button clicked. The check after Settle stops a test at once if the change didn't
        // happen, before later lookups fail less clearly.
        StoredTests.Open(xApp, xResultPage, xIndex);
        xApp.host.ClickOrFail("PageStandardChart/BtProChart");
        xApp.Settle();
        Assert.True(xApp.host.IsActive("PageProChart"));
    }

    /// <summary>Visits every tab and every second page with the pointer, as a user would.</summary>
    internal static void VisitAll(AppHarness xApp)
    {
        // Each first content leads to its second by BtNext, and the second's name differs only in
        // its digit: ContentSpeed1 becomes ContentSpeed2. BtBack returns to the first content, and
        // the walk ends on the summary, so that is the content left visible afterwards.
        foreach (var (tab, content) in new[] { ("TabPanker", "ContentSpeed1"), ("TabTianker", "ContentAccuracy1"), ("TabJanker", "ContentConstancy1"), ("TabHanker", "ContentEndurance1") })
        {
            xApp.host.ClickOrFail("PageProChart/" + tab);
            xApp.host.ClickOrFail("PageProChart/" + content + "/BtNext");
            xApp.host.ClickOrFail("PageProChart/" + content.Replace('1', '2') + "/BtBack");
        }
        xApp.host.ClickOrFail("PageProChart/TabSummary");
    }

    /// <summary>
    /// Looks at the page's direct children whose names start with "Content". Tests expect exactly
    /// one name back, which also shows that the content shown before was switched off.
    /// </summary>
    static string[] ActiveContents(AppHarness xApp) =>
        xApp.host.Find("PageProChart").Children.Where(n => n.Name.StartsWith("Content", StringComparison.Ordinal) && n.ActiveSelf).Select(n => n.Name).ToArray();

    /// <summary>
    /// Gathers fifteen texts from the nine contents into one line for a single comparison. The
    /// order here must match the expected string in the test, and the contents must have been
    /// visited first, because a content's texts are filled when it is shown.
    /// </summary>
    static string Values(AppHarness xApp)
    {
        var p = Page(xApp);
        var s = p.contentSummary;
        return string.Join("|", s.speedValue.Text, s.accuracyValue.Text, s.constancyValue.Text, s.enduranceValue.Text, s.averageValue.Text,
            p.contentSpeed1.txScore.Text, p.contentSpeed1.txRightAnswer.Text, p.contentSpeed2.pankerScorePoin.txValue.Text,
            p.contentAccuracy1.txWrongQuestion.Text, p.contentAccuracy2.tiankerScorePercent.txValue.Text,
            p.contentConstancy1.txFormulaQuestion.Text, p.contentConstancy2.jankerScorePoin.txValue.Text,
            p.contentEndurance1.txFormulaQuestion.Text, p.contentEndurance1.txFormulaAnswer.Text, p.contentEndurance2.hankerScorePercent.txValue.Text);
    }

    [Fact]
    public void Every_tab_and_page_shows_its_entry_a_revisit_is_not_refilled_and_another_entry_refills_everything()
    {
        using var app = new AppHarness();
        StoredTests.English(app);
        // Correct 10, 11, 9, 10 and wrong 1, 0, 1, 0 per quarter minute: speed 29.6, accuracy 69.3, constancy 99, endurance 58.1.
        int first = StoredTests.Store(app, SliceAnswers.FromSlices(new[] { 10, 11, 9, 10 }, new[] { 1, 0, 1, 0 }));
        // 44 correct and 8 wrong answers in five slices, chosen so that the texts and the number
        // of bars differ from the first entry and leftovers would show.
        int second = StoredTests.Store(app, SliceAnswers.FromSlices(new[] { 14, 12, 9, 6, 3 }, new[] { 0, 2, 2, 3, 1 }));
        var page = Page(app);

        StoredTests.InCommaCulture(() =>
        {
            OpenDetail(app, first);
            Assert.Equal(new[] { "ContentSummary" }, ActiveContents(app));
            Assert.Equal(PageProChart.Content.summary, page.nowContent);
            Assert.Equal("Pauli - 1 minute | 22 Dec 2026 09:00", page.textTestInfo.Text);
            VisitAll(app);
        });
        // Traced from the first entry: (29.6 + 69.3 + 99 + 58.1) / 4 = 64, 40 correct answers in
        // one minute score 40, and the best slice minus the worst is 11 - 9 = 2. The line through
        // the slices runs from 10.3 down to 9.7, a change of -0.6.
        Assert.Equal("29.6|69.3|99|58.1|64|40|40|40|2 + 0|69.3|11 - 9|2|9.7 - 10.3|- 0.6|58.1", Values(app));
        Assert.True(new[] { page.contentSummaryLoad, page.contentSpeed1Load, page.contentSpeed2Load, page.contentAccuracy1Load, page.contentAccuracy2Load,
            page.contentConstancy1Load, page.contentConstancy2Load, page.contentEndurance1Load, page.contentEndurance2Load }.All(b => b));

        // A revisited content shows what it was filled with: its chart keeps its scroll place.
        app.host.ClickOrFail("PageProChart/TabHanker");
        var scroll = page.contentEndurance1.barChart.scrollChart;
        var bars = page.contentEndurance1.barChart.resultBarList;
        // Four bars are too few to scroll, so the content is widened to 2000 by hand. The wheel
        // can then move it to a place that a refill would lose.
        page.contentEndurance1.barChart.scrollChart.Content.Size = new Vector2(2000, scroll.Content.Size.Y);
        app.host.Wheel("PageProChart/ContentEndurance1/BarChart", -2);
        float place = scroll.Content.X;
        Assert.True(place < 0);
        // A text the page would never write itself. If it survives leaving the tab and returning,
        // the content wasn't filled again; the unchanged bar array checked below shows the same
        // for the chart.
        page.contentEndurance1.txFormulaAnswer.Text = "kept";
        app.host.ClickOrFail("PageProChart/TabSummary");
        app.host.ClickOrFail("PageProChart/TabHanker");
        Assert.Equal(("kept", place), (page.contentEndurance1.txFormulaAnswer.Text, scroll.Content.X));
        Assert.Same(bars, page.contentEndurance1.barChart.resultBarList);

        // Escape returns to the same result page; another entry fills every content afresh.
        app.host.Press(Key.Escape);
        app.Settle();
        Assert.Equal(PageManager.Page.chartHistory, app.Pm.nowPage);
        Assert.Equal(first, app.Pm.pageStandardChart.historyDataIndex);
        // Leaves the result page for the history list, so that the second entry is opened by a
        // real page change and not on top of the first.
        app.Pm.FadeToBlack(PageManager.Page.history, false);
        app.Settle();
        OpenDetail(app, second);
        Assert.Equal(new[] { "ContentSummary" }, ActiveContents(app));
        // Opening an entry fills only the summary, and the flag left from the first entry must be
        // down again. If it stayed up, the endurance tab would go on showing the first entry's
        // figures.
        Assert.False(page.contentEndurance1Load);
        VisitAll(app);
        var r = app.Gc.HistoryResult[second];
        Assert.Equal(Invariant(r.resultFloat[9]), page.contentSummary.speedValue.Text);
        // The score equals the count because the stored test length is one minute, even though the
        // answers fill five quarter-minute slices. The length comes from the record and not from
        // the slices.
        Assert.Equal(("44", "44"), (page.contentSpeed1.txRightAnswer.Text, page.contentSpeed1.txScore.Text));
        Assert.Equal("8 + 0", page.contentAccuracy1.txWrongQuestion.Text);
        Assert.Equal(("14 - 3", "11"), (page.contentConstancy1.txFormulaQuestion.Text, page.contentConstancy1.txFormulaAnswer.Text));
        // Slot 14 holds the line's last value and slot 15 its first, matching the page's order of
        // last minus first.
        Assert.Equal(Invariant(r.resultFloat[14]) + " - " + Invariant(r.resultFloat[15]), page.contentEndurance1.txFormulaQuestion.Text);
        Assert.NotEqual("kept", page.contentEndurance1.txFormulaAnswer.Text);
        Assert.Equal(0f, scroll.Content.X);
        Assert.Equal(5, page.contentEndurance1.barChart.resultBarList.Length);
    }

    /// <summary>
    /// The detailed page has two variants, one for a test just finished and one for the history,
    /// and Back must return to the result page it came from. The start button belongs to the first
    /// case, so a wrong way back would show on it too.
    /// </summary>
    [Theory]
    [InlineData(PageManager.Page.chartEnd, PageManager.Page.proChartEnd, true)]
    [InlineData(PageManager.Page.chartHistory, PageManager.Page.proChartHistory, false)]
    public void Back_reopens_the_result_page_on_the_same_entry_with_its_start_button_as_before(PageManager.Page xResultPage, PageManager.Page xDetailPage, bool xStartShown)
    {
        using var app = new AppHarness();
        StoredTests.Store(app, StoredTests.Spread(60f, 2f));
        // The second entry is the one opened, so falling back to the first would be noticed: one
        // answer every 3 seconds makes 20 in a minute, where the first entry has 30.
        int index = StoredTests.Store(app, StoredTests.Spread(60f, 3f));
        OpenDetail(app, index, xResultPage);
        Assert.Equal(xDetailPage, app.Pm.nowPage);
        Assert.Equal(index, Page(app).historyDataIndex);

        app.host.ClickOrFail("PageProChart/BtBack");
        app.Settle();
        Assert.Equal(xResultPage, app.Pm.nowPage);
        Assert.Equal(index, app.Pm.pageStandardChart.historyDataIndex);
        Assert.Equal("20", app.Pm.pageStandardChart.resultTotalTrue.Text);
        Assert.Equal(xStartShown, app.host.IsActive("PageStandardChart/BtStart"));
    }

    /// <summary>
    /// Calls the action directly while the home page is showing. Back has no result page to return
    /// to there, so it must leave the current page as it is.
    /// </summary>
    [Fact]
    public void Back_on_any_other_page_does_nothing()
    {
        using var app = new AppHarness();
        Page(app).BtBackAction();
        app.Settle();
        Assert.Equal(PageManager.Page.home, app.Pm.nowPage);
    }

    [Fact]
    public void The_header_marks_one_tab_with_its_decoration_colour_and_scale()
    {
        using var app = new AppHarness();
        int index = StoredTests.Store(app, StoredTests.Spread(60f, 2f));
        OpenDetail(app, index);
        var header = Page(app).proChartHeader;
        // The decorations and the icons are listed in the same order, summary to endurance,
        // because Marked uses one index for both.
        var decorations = new[] { header.summaryContainerTab, header.pankerContainerTab, header.tiankerContainerTab, header.jankerContainerTab, header.hankerContainerTab };
        var icons = new[] { header.summaryIcon, header.pankerIcon, header.tiankerIcon, header.jankerIcon, header.hankerIcon };
        // Compares all five tabs at once, so it fails when the right tab isn't marked and also
        // when a former one keeps its decoration, colour or scale.
        void Marked(int xTab)
        {
            Assert.Equal(Enumerable.Range(0, 5).Select(i => i == xTab), decorations.Select(d => d.ActiveSelf));
            Assert.Equal(Enumerable.Range(0, 5).Select(i => i == xTab ? AssetManager.instance!.clActiveHeader : AssetManager.instance!.clInactiveHeader), icons.Select(i => i.Color));
            Assert.Equal(Enumerable.Range(0, 5).Select(i => i == xTab ? 1f : 0.8f), icons.Select(i => i.Node.Scale.X));
        }
        Assert.True(header.initial);
        Assert.Equal(ProChartHeader.Header.summary, header.nowHeader);
        Marked(0);

        app.host.ClickOrFail("PageProChart/TabJanker");
        Marked(3);
        // Going on to the second page changes the content but not the score, so the header must
        // stay on the same tab.
        app.host.ClickOrFail("PageProChart/ContentConstancy1/BtNext");
        Assert.Equal(PageProChart.Content.constancy2, Page(app).nowContent);
        Marked(3);
        // Pressing the active tab again changes nothing in the header; it shows the score's first page.
        app.host.ClickOrFail("PageProChart/TabJanker");
        Marked(3);
        Assert.Equal(new[] { "ContentConstancy1" }, ActiveContents(app));

        // With none, no decoration remains, so the header can also stand without a marked tab.
        header.SetProChartHeader(ProChartHeader.Header.none);
        Assert.All(decorations, d => Assert.False(d.ActiveSelf));
        Assert.Equal(ProChartHeader.Header.none, header.nowHeader);
    }

    [Fact]
    public void The_keyboard_reaches_every_tab_and_page_button()
    {
        using var app = new AppHarness();
        int index = StoredTests.Store(app, StoredTests.Spread(60f, 2f));
        OpenDetail(app, index);
        // Tab from the back button over the five tabs, then Enter on the endurance tab and on its next button.
        for (int i = 0; i < 6; i++) app.host.Press(Key.Tab);
        app.host.Press(Key.Enter);
        Assert.Equal(PageProChart.Content.endurance1, Page(app).nowContent);
        app.host.Press(Key.Tab);
        app.host.Press(Key.Enter);
        Assert.Equal(PageProChart.Content.endurance2, Page(app).nowContent);
    }

    /// <summary>
    /// The first Tab press lands on the back button and the second on the summary tab, so three
    /// presses reach the speed tab and six the endurance tab.
    /// </summary>
    [Theory]
    [InlineData(3, "ContentSpeed1", "ContentSpeed2")]
    [InlineData(6, "ContentEndurance1", "ContentEndurance2")]
    public void Enter_on_next_then_on_back_keeps_the_focus_on_the_card(int xTabs, string xFirst, string xSecond)
    {
        using var app = new AppHarness();
        int index = StoredTests.Store(app, StoredTests.Spread(60f, 2f));
        OpenDetail(app, index);
        for (int i = 0; i < xTabs; i++) app.host.Press(Key.Tab);
        app.host.Press(Key.Enter);
        // From the tab over the tabs after it to the card's next button.
        for (int i = xTabs; i <= 6; i++) app.host.Press(Key.Tab);
        // The loop above makes 7 - xTabs presses. From the speed tab these are four: over the
        // accuracy, constancy and endurance tabs and then onto the card's next button.
        Assert.Equal(app.host.Find($"PageProChart/{xFirst}/BtNext"), app.host.Scene.FocusedButton?.Node);
        app.host.Press(Key.Enter);
        // Pressing next hides the card that held the focused button, so the focus has to move to
        // the new card's back button. Otherwise the following Enter would have no visible button
        // to act on.
        Assert.Equal(app.host.Find($"PageProChart/{xSecond}/BtBack"), app.host.Scene.FocusedButton?.Node);
        app.host.Press(Key.Enter);
        Assert.True(app.host.IsActive($"PageProChart/{xFirst}"));
        Assert.Equal(app.host.Find($"PageProChart/{xFirst}/BtNext"), app.host.Scene.FocusedButton?.Node);
        // A tab chosen from the header keeps the focus in the header.
        app.host.PressShift(Key.Tab);
        app.host.Press(Key.Enter);
        Assert.Equal("TabHanker", app.host.Scene.FocusedButton?.Node.Name);
    }

    [Theory]
    [InlineData("TabPanker", "contentSpeed1")]
    [InlineData("TabTianker", "contentAccuracy1")]
    [InlineData("TabHanker", "contentEndurance1")]
    public void The_arrow_and_page_keys_scroll_a_long_chart_with_a_tab_focused(string xTab, string xContent)
    {
        using var app = new AppHarness();
        // An hour of answers gives far more bars than fit in view, so the chart has somewhere to
        // scroll.
        int index = StoredTests.Store(app, StoredTests.Spread(3600f, 1.5f), xTime: 5);
        OpenDetail(app, index);
        app.host.ClickOrFail("PageProChart/" + xTab);
        // The fields are looked up by name so that one body serves three content types. Both names
        // must stay those of public fields: a rename still compiles and only fails here at run
        // time.
        var content = typeof(PageProChart).GetField(xContent)!.GetValue(Page(app))!;
        var chart = ((ProChartBarChart)content.GetType().GetField("barChart")!.GetValue(content)!).scrollChart;
        for (int i = 0; i < 3; i++) app.host.Press(Key.Tab);
        app.host.Press(Key.End);
        // End goes to the right end at 1 and Home to the left end at 0. In between, Left must move
        // the chart visibly but by no more than half of its range, hence the bounds 0.5 and
        // 0.9999.
        Assert.Equal(1f, chart.NormalizedPosition.X, 0.01f);
        app.host.Press(Key.Left);
        Assert.InRange(chart.NormalizedPosition.X, 0.5f, 0.9999f);
        app.host.Press(Key.Home);
        Assert.Equal(0f, chart.NormalizedPosition.X, 0.01f);
    }

    /// <summary>
    /// Slot 3 of the integers holds the time index, and the header's length comes from it, not from
    /// the answers, which cover just one minute here. Index 7 lies past the last row and reads as
    /// 60 minutes.
    /// </summary>
    [Theory]
    [InlineData(4, "22.5 minutes")]
    [InlineData(7, "60 minutes")]
    public void The_test_line_gives_type_length_and_date_in_the_result_pages_order(int xTimeId, string xLength)
    {
        using var app = new AppHarness();
        StoredTests.English(app);
        int index = StoredTests.Store(app, StoredTests.Spread(60f, 2f), xType: 1);
        app.Gc.HistoryResult[index].resultInt[3] = xTimeId;
        StoredTests.Open(app, PageManager.Page.proChartHistory, index);
        Assert.Equal("Kraepelin - " + xLength + " | 22 Dec 2026 09:00", Page(app).textTestInfo.Text);
        StoredTests.Open(app, PageManager.Page.chartHistory, index);
        Assert.Equal(Page(app).textTestInfo.Text, app.Pm.pageStandardChart.headerResult.Text);
    }

    /// <summary>
    /// Each row holds a name, the answers to store and an optional action that damages the stored
    /// record afterwards. Damaging it after scoring lets values reach the page that scoring these
    /// answers wouldn't give. In the row with float.MaxValue each number is finite, but adding two
    /// of them already overflows to infinity, so checking the single values isn't enough to protect
    /// the sum and the average.
    /// </summary>
    public static TheoryData<string, List<AnsweredQuestion>, Action<GameResult>?> OddEntries => new()
    {
        { "one slice", SliceAnswers.AtTimes(2f, 4f, 9f), null },
        { "no answers", new List<AnsweredQuestion>(), null },
        { "values that are not numbers", StoredTests.Spread(60f, 2f), r => { for (int i = 0; i < r.resultFloat.Length; i++) r.resultFloat[i] = i % 2 == 0 ? float.NaN : float.PositiveInfinity; } },
        { "percentiles too large to add up", StoredTests.Spread(60f, 2f), r => { foreach (int i in new[] { 9, 10, 12, 13 }) r.resultFloat[i] = float.MaxValue; } },
        { "an older version without a length", StoredTests.Spread(60f, 2f), r => { r.resultInt[5] = 7; r.resultFloat[3] = 0f; } },
    };

    /// <summary>
    /// Opens the entry and fills all nine contents under a comma culture, then sweeps over texts
    /// and geometry in place of comparing exact figures. A new kind of bad record can therefore be
    /// covered by adding a row to OddEntries.
    /// </summary>
    [Theory]
    [MemberData(nameof(OddEntries))]
    public void Every_page_of_an_odd_entry_shows_plain_finite_numbers(string xCase, List<AnsweredQuestion> xAnswers, Action<GameResult>? xDamage)
    {
        using var app = new AppHarness();
        StoredTests.English(app);
        int index = StoredTests.Store(app, xAnswers);
        xDamage?.Invoke(app.Gc.HistoryResult[index]);
        StoredTests.InCommaCulture(() =>
        {
            OpenDetail(app, index);
            VisitAll(app);
        });

        var page = Page(app);
        var texts = new List<(string path, string text)>();
        foreach (var content in new Behaviour[] { page.contentSummary, page.contentSpeed1, page.contentSpeed2, page.contentAccuracy1, page.contentAccuracy2,
            page.contentConstancy1, page.contentConstancy2, page.contentEndurance1, page.contentEndurance2 })
        {
            // After VisitAll the summary alone is visible. The filter asks for a label's own flag
            // and not its parents', so the texts on the eight hidden contents are checked as well.
            texts.AddRange(content.Node.GetComponentsInChildren<Label>().Where(l => l.Node.ActiveSelf).Select(l => (l.Node.Path, l.Text)));
        }
        // The comma is among the accepted characters on purpose: "29,6" must count as numeric so
        // that the check below can reject its comma. A sentence contains letters, doesn't count as
        // numeric and may have commas.
        static bool Numeric(string x) => x.Any(char.IsDigit) && x.All(c => char.IsDigit(c) || " .,-+%:".Contains(c));
        Assert.All(texts, t => Assert.False(t.text.Length == 0 || t.text.Contains("NaN") || t.text.Contains("Infinity") || t.text.Contains('∞') || (Numeric(t.text) && t.text.Contains(',')),
            $"{xCase}: {t.path} reads \"{t.text}\""));
        // A bad number can spoil the drawing without appearing in a text, so fills, positions,
        // rotations and heights are checked too.
        Assert.All(page.Node.GetComponentsInChildren<Image>(), i => Assert.True(float.IsFinite(i.FillAmount)));
        Assert.All(page.Node.Descendants(), n => Assert.True(float.IsFinite(n.X) && float.IsFinite(n.Y) && float.IsFinite(n.Rotation) && float.IsFinite(n.Size.Y), n.Path));
        if (xCase == "one slice")
        {
            // A single slice is a level line through its count: no rise, the lowest endurance percentile.
            Assert.Equal(("3 - 3", "- 0"), (page.contentEndurance1.txFormulaQuestion.Text, page.contentEndurance1.txFormulaAnswer.Text));
            Assert.Equal(0f, page.contentEndurance1.hankerLine.angel);
            Assert.Equal("10", page.contentEndurance2.hankerScorePercent.txValue.Text);
        }
    }

    [Fact]
    public void A_single_slice_scored_with_a_line_that_is_not_a_number_reads_as_a_level_line_through_its_slice()
    {
        using var app = new AppHarness();
        StoredTests.English(app);
        // Seven answers within the first seven seconds fall into one quarter-minute slice with a
        // count of 7.
        int index = StoredTests.Store(app, SliceAnswers.AtTimes(1f, 2f, 3f, 4f, 5f, 6f, 7f));
        // A record scored before the single slice was mended keeps a line that is not a number.
        var r = app.Gc.HistoryResult[index];
        // Slots 14 and 15 are the ends of the line, which the page would otherwise print as they
        // are. With them unusable and one slice present, both ends must be taken from the slice
        // count, giving "7 - 7" and no tilt.
        foreach (int slot in new[] { 11, 14, 15 }) r.resultFloat[slot] = float.NaN;
        OpenDetail(app, index);
        app.host.ClickOrFail("PageProChart/TabHanker");

        var endurance = Page(app).contentEndurance1;
        Assert.Equal(("7 - 7", "- 0"), (endurance.txFormulaQuestion.Text, endurance.txFormulaAnswer.Text));
        Assert.Equal(0f, endurance.hankerLine.angel);
        // Level with the top of the one bar, as the line of the scoring here lies.
        Assert.Equal(endurance.barChart.resultBarList[0].rtTotal.Size.Y, endurance.hankerLine.chartWidth.Y);
    }

    /// <summary>
    /// The keys expected on the page, each once. Both sides are sorted before they are compared, so
    /// the order here is free, but a missing, extra or doubled key fails the test. A label added to
    /// the page needs its key here.
    /// </summary>
    static readonly string[] boundKeys =
    {
        "proChartTitle", "proChartSummaryTitle", "proChartSummaryTestResult", "proChartSummaryPanker", "proChartSummaryTianker",
        "proChartSummaryJanker", "proChartSummaryHanker", "proChartSummaryAverage", "proChartSummaryBarPanker", "proChartSummaryBarTianker",
        "proChartSummaryBarJanker", "proChartSummaryBarHanker", "proChartPanker1Title", "proChartPanker1Definition",
        "proChartPanker1DefContent", "proChartPanker1ChartTitle", "proChartPanker1YourScore", "proChartPanker1Legend",
        "proChartPanker1Page", "proChartPanker1Next", "proChartPanker2Title", "proChartPanker2Target", "proChartPanker2TargetContent",
        "proChartPanker2TargetInfo", "proChartPanker2YourScore", "proChartPanker2BiggerIsBetter", "proChartPanker2YourPercent",
        "proChartPanker2Page", "proChartPanker2Back", "proChartTianker1Title", "proChartTianker1Definition", "proChartTianker1DefContent",
        "proChartTianker1ChartTitle", "proChartTianker1YourScore", "proChartTianker1Formula", "proChartTianker1Page",
        "proChartTianker1Next", "proChartTianker2Title", "proChartTianker2Target", "proChartTianker2TargetContent",
        "proChartTianker2YourScore", "proChartTianker2SmallerIsBetter", "proChartTianker2YourPercent", "proChartTianker2Page",
        "proChartTianker2Back", "proChartJanker1Title", "proChartJanker1Definition", "proChartJanker1DefContent",
        "proChartJanker1ChartTitle", "proChartJanker1YourScore", "proChartJanker1Page", "proChartJanker1Next", "proChartJanker2Title",
        "proChartJanker2Target", "proChartJanker2TargetContent", "proChartJanker2TargetInfo", "proChartJanker2YourScore",
        "proChartJanker2SmallerIsBetter", "proChartJanker2YourPercent", "proChartJanker2Page", "proChartJanker2Back",
        "proChartHanker1Title", "proChartHanker1Definition", "proChartHanker1DefContent", "proChartHanker1ChartTitle",
        "proChartHanker1YourScore", "proChartHanker1Formula", "proChartHanker1FormulaDesc", "proChartHanker1Page", "proChartHanker1Next",
        "proChartHanker2Title", "proChartHanker2Target", "proChartHanker2TargetContent", "proChartHanker2TargetInfo",
        "proChartHanker2YourScore", "proChartHanker2BiggerIsBetter", "proChartHanker2YourPercent", "proChartHanker2Page",
        "proChartHanker2Back"
    };

    [Fact]
    public void The_page_binds_its_79_labels_to_the_keys_of_their_names_and_switches_them_with_the_language()
    {
        using var app = new AppHarness();
        // Bindings carry the full node path, which starts with "Pages/", while the host's lookups
        // start at the page's own name. Filtering by this prefix leaves out the labels of other
        // pages.
        var bound = app.Tm.Bindings.Where(b => b.label.Node.Path.StartsWith("Pages/PageProChart/", StringComparison.Ordinal)).ToArray();
        Assert.Equal(boundKeys.Order(StringComparer.Ordinal), bound.Select(b => b.key).Order(StringComparer.Ordinal));
        // A label's node must bear the same name as its key, since the host finds the label by
        // that name below.
        Assert.All(bound, b => Assert.Equal(b.key, b.label.Node.Name));
        // Read before English is chosen, so it shows the starting language. The same label must
        // change after the switch without the page being opened again.
        Assert.Equal("Berikut", app.host.Label("PageProChart/ContentSpeed1/proChartPanker1Next"));
        StoredTests.English(app);
        Assert.Equal("Next", app.host.Label("PageProChart/ContentSpeed1/proChartPanker1Next"));
        Assert.Equal("X (last) - X (first)", app.host.Label("PageProChart/proChartHanker1FormulaDesc"));
    }
}
