/*
 * Checks that the history list picks up scores which the result page recomputes for an entry
 * stored with an older analytics version. Each test stores entries, overwrites the version and the
 * speed score in the record, and opens the history, which lists the stale score. It then reaches
 * the result page by a different route and returns with Escape. The HistoryRow taken before
 * leaving is read again afterwards, so the text has to change in that same row object.
 */
using Kolvika.Engine;

namespace Kolvika.Tests.History;

public sealed class HistoryRefreshTests
{
    [Fact]
    public void Back_from_a_recomputed_entry_its_row_shows_the_new_scores_in_the_same_place_and_filter()
    {
        using var app = new AppHarness();
        for (int i = 0; i < 8; i++)
        {
            // The stored slices score a speed of 29,6. The record is then changed directly, so
            // 12,3 can only come from the stale value and 29,6 only from a recomputation.
            int index = StoredTests.Store(app, SliceAnswers.FromSlices(new[] { 10, 11, 9, 10 }, new[] { 1, 0, 1, 0 }));
            // Scored by an older version: the result page recomputes it when shown.
            app.Gc.HistoryResult[index].resultInt[5] = 7;
            app.Gc.HistoryResult[index].resultFloat[9] = 12.3f;
        }
        app.host.ClickOrFail("PageHome/BtHistory");
        app.Settle();
        app.host.ClickOrFail("PageHistory/BtAllType");
        var page = app.Pm.pageHistory;
        string filter = page.txAllType.Text;
        app.host.Wheel("PageHistory/ScrollTable", -3);
        float scrolled = page.tableContent.Y;
        // Eight entries make 805 units against a view of 636, so at most 169 can be scrolled. More
        // than 100 puts the first row out of sight, and a list reset to the top on return would be
        // noticed.
        Assert.True(scrolled > 100f);

        // The first row wholly in view.
        int order = (int)MathF.Ceiling((scrolled - 5f) / 100f);
        var row = page.historyRows.Single(r => r.rectTransform.ActiveSelf && r.rectTransform.Y == -100f * order - 5f);
        int shown = row.historyIndex;
        // The list shows the stored score as it is and recomputes nothing on opening. The comma
        // belongs to the language the harness starts with; tests that call StoredTests.English
        // expect a dot.
        Assert.Equal("12,3", row.panker.Text);
        app.host.ClickOrFail(row.Node.Find("BtDetail")!.Path);
        app.Settle();
        Assert.Equal(PageManager.Page.chartHistory, app.Pm.nowPage);
        Assert.Equal("29,6", app.host.Label("PageStandardChart/resultSpeed"));

        app.host.Press(Key.Escape);
        app.Settle();
        Assert.Equal(PageManager.Page.history, app.Pm.nowPage);
        Assert.Equal(scrolled, page.tableContent.Y);
        Assert.Equal(filter, page.txAllType.Text);
        Assert.Equal("29,6", row.panker.Text);
        Assert.Equal(shown, row.historyIndex);
        // The listing data must change along with the label, or the row and its source would
        // disagree.
        Assert.Equal("29,6", page.historyRowData[order].panker);
        // The others were not shown, so they keep what they listed.
        Assert.All(page.historyRows.Where(r => r.rectTransform.ActiveSelf && r != row), r => Assert.Equal("12,3", r.panker.Text));
    }

    /// <summary>
    /// Here the way back has two steps, from the detailed result to the result page and then to the
    /// history, so the refresh must survive a page in between.
    /// </summary>
    [Fact]
    public void Back_through_the_detailed_result_the_row_shows_the_new_scores_too()
    {
        using var app = new AppHarness();
        int index = StoredTests.Store(app, SliceAnswers.FromSlices(new[] { 10, 11, 9, 10 }, new[] { 1, 0, 1, 0 }));
        app.Gc.HistoryResult[index].resultInt[5] = 7;
        app.Gc.HistoryResult[index].resultFloat[9] = 12.3f;
        app.host.ClickOrFail("PageHome/BtHistory");
        app.Settle();
        var row = app.Pm.pageHistory.historyRows[0];
        Assert.Equal("12,3", row.panker.Text);
        app.host.ClickOrFail(row.Node.Find("BtDetail")!.Path);
        app.Settle();
        app.host.ClickOrFail("PageStandardChart/BtProChart");
        app.Settle();
        Assert.Equal(PageManager.Page.proChartHistory, app.Pm.nowPage);
        // The first Escape leads only to the result page. Each one needs its own Settle, so that
        // the second reaches the page that has just been opened.
        app.host.Press(Key.Escape);
        app.Settle();
        app.host.Press(Key.Escape);
        app.Settle();
        Assert.Equal(PageManager.Page.history, app.Pm.nowPage);
        Assert.Equal("29,6", row.panker.Text);
    }

    [Fact]
    public void Back_from_a_best_opened_on_the_progress_page_the_row_shows_the_new_scores()
    {
        using var app = new AppHarness();
        int index = StoredTests.Store(app, SliceAnswers.FromSlices(new[] { 10, 11, 9, 10 }, new[] { 1, 0, 1, 0 }));
        app.Gc.HistoryResult[index].resultInt[5] = 7;
        app.Gc.HistoryResult[index].resultFloat[9] = 12.3f;
        app.host.ClickOrFail("PageHome/BtHistory");
        app.Settle();
        var row = app.Pm.pageHistory.historyRows[0];
        app.host.ClickOrFail("PageHistory/BtProgress");
        app.Settle();
        // The button name ends in the type and the length id, here 0 and 0. The single stored test
        // has both and therefore holds that best.
        app.host.ClickOrFail("PageProgress/BtBest00");
        app.Settle();
        Assert.Equal("29,6", app.host.Label("PageStandardChart/resultSpeed"));
        app.host.Press(Key.Escape);
        app.Settle();
        Assert.Equal(PageManager.Page.progress, app.Pm.nowPage);
        // The history is reached through the progress page, not straight from the result page, and
        // the row must still show the recomputed score.
        app.host.Press(Key.Escape);
        app.Settle();
        Assert.Equal(PageManager.Page.history, app.Pm.nowPage);
        Assert.Equal("29,6", row.panker.Text);
    }
}
