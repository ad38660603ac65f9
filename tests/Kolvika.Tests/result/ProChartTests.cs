using System.Numerics;
using Kolvika.Engine;

namespace Kolvika.Tests.Result;

public sealed class ProChartTests
{
    static PageProChart Page(AppHarness xApp) => xApp.Pm.pageProChart;

    static readonly string[] tabs = { "TabSummary", "TabPanker", "TabTianker", "TabJanker", "TabHanker" };

    /// <summary>Opens the result page on an entry, then the detailed result through its button.</summary>
    static void OpenDetail(AppHarness xApp, int xIndex, PageManager.Page xResultPage = PageManager.Page.chartHistory)
    {
        StoredTests.Open(xApp, xResultPage, xIndex);
        xApp.host.ClickOrFail("PageStandardChart/BtProChart");
        xApp.Settle();
        Assert.True(xApp.host.IsActive("PageProChart"));
    }

    /// <summary>Visits every tab and every second page with the pointer, as a user would.</summary>
    static void VisitAll(AppHarness xApp)
    {
        foreach (var (tab, content) in new[] { ("TabPanker", "ContentSpeed1"), ("TabTianker", "ContentAccuracy1"), ("TabJanker", "ContentConstancy1"), ("TabHanker", "ContentEndurance1") })
        {
            xApp.host.ClickOrFail("PageProChart/" + tab);
            xApp.host.ClickOrFail("PageProChart/" + content + "/BtNext");
            xApp.host.ClickOrFail("PageProChart/" + content.Replace('1', '2') + "/BtBack");
        }
        xApp.host.ClickOrFail("PageProChart/TabSummary");
    }

    static string[] ActiveContents(AppHarness xApp) =>
        xApp.host.Find("PageProChart").Children.Where(n => n.Name.StartsWith("Content", StringComparison.Ordinal) && n.ActiveSelf).Select(n => n.Name).ToArray();

    /// <summary>Every text the page's contents show, with where it sits.</summary>
    static IEnumerable<(string path, string text)> Texts(AppHarness xApp) =>
        xApp.host.Find("PageProChart").GetComponentsInChildren<Label>().Where(l => l.Node.ActiveSelf).Select(l => (l.Node.Path, l.Text));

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
        int second = StoredTests.Store(app, SliceAnswers.FromSlices(new[] { 14, 12, 9, 6, 3 }, new[] { 0, 2, 2, 3, 1 }));
        var page = Page(app);

        StoredTests.InCommaCulture(() =>
        {
            OpenDetail(app, first);
            Assert.Equal(new[] { "ContentSummary" }, ActiveContents(app));
            Assert.Equal(PageProChart.Content.summary, page.nowContent);
            Assert.Equal("12/22/2026 9:00 | Pauli | 1 minute", page.textTestInfo.Text);
            VisitAll(app);
        });
        Assert.Equal("29.6%|69.3%|99%|58.1%|64%|40|40|40|2 + 0|69.3 %|11 - 9|2|9.7 - 10.3|- 0.6|58.1 %", Values(app));
        Assert.True(new[] { page.contentSummaryLoad, page.contentSpeed1Load, page.contentSpeed2Load, page.contentAccuracy1Load, page.contentAccuracy2Load,
            page.contentConstancy1Load, page.contentConstancy2Load, page.contentEndurance1Load, page.contentEndurance2Load }.All(b => b));

        // A revisited content shows what it was filled with: its chart keeps its scroll place.
        app.host.ClickOrFail("PageProChart/TabHanker");
        var scroll = page.contentEndurance1.barChart.scrollChart;
        var bars = page.contentEndurance1.barChart.resultBarList;
        page.contentEndurance1.barChart.scrollChart.Content.Size = new Vector2(2000, scroll.Content.Size.Y);
        app.host.Wheel("PageProChart/ContentEndurance1/BarChart", -2);
        float place = scroll.Content.X;
        Assert.True(place < 0);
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
        app.Pm.FadeToBlack(PageManager.Page.history, false);
        app.Settle();
        OpenDetail(app, second);
        Assert.Equal(new[] { "ContentSummary" }, ActiveContents(app));
        Assert.False(page.contentEndurance1Load);
        VisitAll(app);
        var r = app.Gc.HistoryResult[second];
        Assert.Equal(r.resultFloat[9] + "%", page.contentSummary.speedValue.Text);
        Assert.Equal(("44", "44"), (page.contentSpeed1.txRightAnswer.Text, page.contentSpeed1.txScore.Text));
        Assert.Equal("8 + 0", page.contentAccuracy1.txWrongQuestion.Text);
        Assert.Equal(("14 - 3", "11"), (page.contentConstancy1.txFormulaQuestion.Text, page.contentConstancy1.txFormulaAnswer.Text));
        Assert.Equal(r.resultFloat[14] + " - " + r.resultFloat[15], page.contentEndurance1.txFormulaQuestion.Text);
        Assert.NotEqual("kept", page.contentEndurance1.txFormulaAnswer.Text);
        Assert.Equal(0f, scroll.Content.X);
        Assert.Equal(5, page.contentEndurance1.barChart.resultBarList.Length);
    }
}
