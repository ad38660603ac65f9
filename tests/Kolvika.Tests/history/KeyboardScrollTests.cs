/*
 * Works the history list and the result page with key presses, as someone without a pointer would.
 * Store fills the record, TabToTheFirstRow moves the focus past the header, and FocusedRow and
 * InView tell which entry has the focus and whether it can be seen. The focus rests on buttons
 * inside pooled rows, so the tests follow the historyIndex of the focused row, not the row object.
 * Home, End, the arrows and the page keys are checked through the scroll positions, where vertical
 * 1 is the top and horizontal 0 the left end.
 */
using Kolvika.Engine;

namespace Kolvika.Tests.History;

/// <summary>A keyboard-only user moving through the history and the result table.</summary>
public sealed class KeyboardScrollTests
{
    static void Store(AppHarness xApp, int xCount)
    {
        for (int i = 0; i < xCount; i++)
        {
            StoredTests.Store(xApp, SliceAnswers.AtTimes(1 + i % 5));
            xApp.services.UtcNow += TimeSpan.FromMinutes(1);
        }
    }

    /// <summary>
    /// Gives null when nothing has the focus or when the focused button is not a direct child of a
    /// row, as with the header's buttons. TabToTheFirstRow relies on that null to know it has to go
    /// on.
    /// </summary>
    static HistoryRow? FocusedRow(AppHarness xApp)
    {
        var focused = xApp.host.Scene.FocusedButton;
        return focused?.Node.Parent?.GetComponent<HistoryRow>();
    }

    /// <summary>
    /// Compares vertical bounds only, against the history page's table, with half a unit allowed
    /// for rounding. A row that is partly cut off does not count as in view.
    /// </summary>
    static bool InView(AppHarness xApp, Node xNode)
    {
        var view = xApp.Pm.pageHistory.scrollTable.Node.WorldBounds;
        var b = xNode.WorldBounds;
        return b.Y >= view.Y - 0.5f && b.YMax <= view.YMax + 0.5f;
    }

    /// <summary>Tabs over the header's buttons (back, progress, the filters) onto the first row.</summary>
    private static void TabToTheFirstRow(AppHarness xApp)
    {
        // The limit keeps the loop finite if the focus never enters the list. FocusedRow is then
        // still null, and the caller's next check fails.
        for (int i = 0; i < 6 && FocusedRow(xApp) == null; i++) xApp.host.Press(Key.Tab);
    }

    [Fact]
    public void End_then_tab_reaches_the_last_row_of_a_300_entry_history_and_enter_opens_it()
    {
        using var app = new AppHarness();
        Store(app, 300);
        // Home is left by keyboard too: Tab is pressed until the history button has the focus, ten
        // times at most, and the next assertion reports a miss.
        for (int i = 0; i < 10 && app.host.Scene.FocusedButton?.Node.Name != "BtHistory"; i++) app.host.Press(Key.Tab);
        Assert.Equal("BtHistory", app.host.Scene.FocusedButton!.Node.Name);
        app.host.Press(Key.Enter);
        app.Settle();
        Assert.Equal(PageManager.Page.history, app.Pm.nowPage);

        app.host.Press(Key.End);
        var page = app.Pm.pageHistory;
        Assert.Equal(0f, page.scrollTable.NormalizedPosition.Y);
        // Past the header's buttons, Tab enters the list at its first row in view, then goes down it.
        TabToTheFirstRow(app);
        var row = FocusedRow(app);
        Assert.NotNull(row);
        // Reaching the list by Tab after End must not focus a row far above the view; the newest
        // entries are nearly 300 rows away by now.
        Assert.True(InView(app, app.host.Scene.FocusedButton!.Node));
        while (FocusedRow(app)!.historyIndex != 0) app.host.Press(Key.Tab);
        Assert.True(InView(app, app.host.Scene.FocusedButton!.Node));

        app.host.Press(Key.Enter);
        app.Settle();
        Assert.Equal(PageManager.Page.chartHistory, app.Pm.nowPage);
        // Index 0 is the oldest entry and so the last row of the list, which is why the loop above
        // stops there.
        Assert.Equal(0, app.Pm.pageStandardChart.historyDataIndex);
    }

    [Fact]
    public void Tab_down_the_list_scrolls_each_row_into_view_and_the_arrows_and_page_keys_scroll()
    {
        using var app = new AppHarness();
        Store(app, 40);
        app.Pm.FadeToBlack(PageManager.Page.history, true);
        app.Settle();
        var page = app.Pm.pageHistory;

        // Past the header's buttons, then 25 rows one by one: each focused row is in view and is the next entry.
        TabToTheFirstRow(app);
        // Twenty-five rows are more than the pool's 23, so the walk goes on past the point where
        // row objects have to be reused.
        for (int order = 0; order < 25; order++)
        {
            if (order > 0) app.host.Press(Key.Tab);
            var row = FocusedRow(app)!;
            Assert.Equal(page.historyRowData[order].historyIndex, row.historyIndex);
            Assert.True(InView(app, app.host.Scene.FocusedButton!.Node), $"row {order} in view");
        }
        // Backwards too.
        for (int order = 23; order >= 10; order--)
        {
            // The walk down ended on position 24, so the first Shift+Tab must land on 23.
            app.host.PressShift(Key.Tab);
            Assert.Equal(page.historyRowData[order].historyIndex, FocusedRow(app)!.historyIndex);
            Assert.True(InView(app, app.host.Scene.FocusedButton!.Node));
        }

        app.host.Press(Key.Home);
        Assert.Equal(1f, page.scrollTable.NormalizedPosition.Y);
        // The focused row went out of view at the bottom: the focus moved to the last row in view.
        Assert.True(InView(app, app.host.Scene.FocusedButton!.Node));
        float top = page.tableContent.Y;
        app.host.Press(Key.Down);
        Assert.True(page.tableContent.Y > top);
        app.host.Press(Key.PageDown);
        float paged = page.tableContent.Y;
        // The starting offset was read before the Down key, so this distance includes that small
        // step as well as the page. A page may fall short of the full view height by up to one
        // wheel step.
        Assert.True(paged - top >= page.VisibleHeight - page.scrollTable.WheelStep);
        app.host.Press(Key.Up);
        Assert.True(page.tableContent.Y < paged);
        // Two pages up are more than the distance scrolled so far, so the list must stop at
        // exactly 1.
        app.host.Press(Key.PageUp, Key.PageUp);
        Assert.Equal(1f, page.scrollTable.NormalizedPosition.Y);
    }

    [Fact]
    public void The_keys_scroll_the_result_table_and_chart_from_end_to_end()
    {
        using var app = new AppHarness();
        int index = StoredTests.Store(app, StoredTests.Spread(750, 2), xTime: 3);
        StoredTests.Open(app, PageManager.Page.chartHistory, index);
        var page = app.Pm.pageStandardChart;

        app.host.Press(Key.End);
        // While the chart is shown, the keys move it sideways, so End leads to X = 1.
        Assert.Equal(1f, page.scrollChart.NormalizedPosition.X);
        app.host.Press(Key.Left);
        Assert.True(page.scrollChart.NormalizedPosition.X < 1f);
        app.host.Press(Key.Home);
        Assert.Equal(0f, page.scrollChart.NormalizedPosition.X);

        app.host.ClickOrFail("PageStandardChart/BtType");
        // After BtType the same keys drive the table instead, where End means Y = 0, the opposite
        // end value to the chart's.
        app.host.Press(Key.End);
        Assert.Equal(0f, page.scrollTable.NormalizedPosition.Y);
        // The last row is wholly in view.
        var last = page.resultRowsList[^1].Node.WorldBounds;
        Assert.True(last.Y >= page.scrollTable.Node.WorldBounds.Y - 0.5f);
        app.host.Press(Key.PageUp);
        Assert.True(page.scrollTable.NormalizedPosition.Y > 0f);
        app.host.Press(Key.Home);
        Assert.Equal(1f, page.scrollTable.NormalizedPosition.Y);
    }
}
