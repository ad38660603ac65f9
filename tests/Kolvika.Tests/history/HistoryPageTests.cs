/*
 * Drives the history page through the test harness and checks what a user would see in its
 * scrolling table. Tests are stored first, then OpenFromHome opens the page, and the assertions
 * read the page's fields after clicks, wheel turns, drags and key presses. The table has a fixed
 * pool of row objects that are moved and refilled as the content scrolls, so a row is identified
 * by its Y position or historyIndex, not by its place in the pool. VisibleOrders works out from
 * the scroll offset which entries should be on screen, and AssertVisibleRowsFilled compares the
 * pooled rows with them.
 */
using System.Numerics;
using Kolvika.Engine;

namespace Kolvika.Tests.History;

public sealed class HistoryPageTests
{
    static PageHistory Page(AppHarness xApp) => xApp.Pm.pageHistory;

    /// <summary>The history page opened from home, as the user does: both filters reset.</summary>
    static PageHistory OpenFromHome(AppHarness xApp)
    {
        // The history button sits on the home page, so any other page is left first. Settle has to
        // run before the click, otherwise the button would be looked for while the page change is
        // still under way.
        if (xApp.Pm.nowPage != PageManager.Page.home)
        {
            xApp.Pm.FadeToBlack(PageManager.Page.home);
            xApp.Settle();
        }
        xApp.host.ClickOrFail("PageHome/BtHistory");
        xApp.Settle();
        Assert.Equal(PageManager.Page.history, xApp.Pm.nowPage);
        return Page(xApp);
    }

    /// <summary>
    /// Pooled rows with no entry to show are inactive but stay in the array, so they are filtered
    /// out before counting. The result keeps pool order.
    /// </summary>
    static HistoryRow[] ActiveRows(PageHistory xPage) => xPage.historyRows.Where(r => r.rectTransform.ActiveSelf).ToArray();

    /// <summary>The listing positions of the rows that can be seen through the table's viewport.</summary>
    static int[] VisibleOrders(PageHistory xPage)
    {
        // The content moves up by this much as the table scrolls down.
        float offset = xPage.tableContent.Y;
        var visible = new List<int>();
        for (int order = 0; order < xPage.tableIndex; order++)
        {
            // Row k spans 100k + 5 to 100k + 97 from the top of the content. At offset 350 with a
            // 636-unit view, row 3 (ends at 397) is the first visible and row 9 (starts at 905)
            // the last, since row 10 starts at 1005, past 986. A row that only touches an edge
            // does not count.
            float rowTop = 100f * order + 5f, rowBottom = rowTop + 92f;
            if (rowBottom > offset && rowTop < offset + xPage.VisibleHeight) visible.Add(order);
        }
        return visible.ToArray();
    }

    /// <summary>
    /// Checks each visible listing position against the row data behind it. With an empty list
    /// there is nothing to visit and the check passes.
    /// </summary>
    static void AssertVisibleRowsFilled(PageHistory xPage)
    {
        foreach (int order in VisibleOrders(xPage))
        {
            // Single fails both when no active row sits at this position (a gap) and when two do
            // (a pooled row left behind). Exact float equality works because the positions are
            // whole numbers.
            var row = Assert.Single(ActiveRows(xPage), r => r.rectTransform.Y == -100f * order - 5f);
            Assert.Equal(xPage.historyRowData[order].historyIndex, row.historyIndex);
            Assert.Equal(xPage.historyRowData[order].time, row.time.Text);
        }
    }

    static void StoreMany(AppHarness xApp, int xCount)
    {
        for (int i = 0; i < xCount; i++)
        {
            // Type and length both derive from i, so even entries get type 0 with lengths 0, 2 and
            // 4, and odd entries type 1 with lengths 1, 3 and 5. The clock moves a minute after
            // each store, which gives neighbouring rows different time texts.
            StoredTests.Store(xApp, SliceAnswers.AtTimes(1 + i % 7), xType: i % 2, xTime: i % 6);
            xApp.services.UtcNow += TimeSpan.FromMinutes(1);
        }
    }

    /// <summary>
    /// The three sizes cover an empty list, one that fits in the view without scrolling, and one
    /// far longer than the pool.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(300)]
    public void The_pool_of_twenty_rows_shows_the_newest_first_and_follows_the_wheel_and_drag_to_the_bottom_and_back(int xCount)
    {
        using var app = new AppHarness();
        StoreMany(app, xCount);
        var page = OpenFromHome(app);

        Assert.Equal(xCount, page.tableIndex);
        // Each entry takes 100 units and 5 more are added once, so 300 entries give 30005 and an
        // empty list still measures 5.
        Assert.Equal(100f * xCount + 5f, page.tableContent.Size.Y);
        // The list runs to the bottom margin: 636 units, 7 rows in view, 3 more than 355 units held.
        Assert.Equal(636f, page.VisibleHeight);
        Assert.Equal(23, page.historyRows.Length);
        var active = ActiveRows(page);
        Assert.Equal(Math.Min(xCount, 23), active.Length);
        // Storage runs oldest to newest and the listing is reversed: with 300 entries, the row at
        // position 0 holds index 299.
        Assert.Equal(Enumerable.Range(0, active.Length).Select(k => xCount - 1 - k), active.Select(r => r.historyIndex));
        Assert.Equal(Enumerable.Range(0, active.Length).Select(k => -100f * k - 5f), active.Select(r => r.rectTransform.Y));
        AssertVisibleRowsFilled(page);

        // To the bottom with the wheel: the pool starts 8 rows above the top of the view.
        app.host.Wheel("PageHistory/ScrollTable", -10000);
        // Six entries need 605 units and fit into 636, so the position stays at 1, the top. From
        // seven (705 units) the list can scroll, and the oversized wheel turn must stop at exactly
        // 0.
        Assert.Equal(xCount > 6 ? 0f : 1f, page.scrollTable.NormalizedPosition.Y);
        if (xCount == 300)
        {
            // The bottom offset is 30005 - 636 = 29369, and floor((29369 - 100) / 100) - 7 = 285
            // is the entry the pool starts on. Only 300 - 285 = 15 entries are left from there, so
            // the other 8 pooled rows must be inactive.
            Assert.Equal(285, page.lastIndex);
            Assert.Equal(15, ActiveRows(page).Length);
            Assert.Equal(new[] { 293, 294, 295, 296, 297, 298, 299 }, VisibleOrders(page));
        }
        AssertVisibleRowsFilled(page);

        // Back up by dragging, a little at a time, as a hand would.
        for (int i = 0; i < 30 && page.scrollTable.NormalizedPosition.Y < 1f; i++)
        {
            // A negative Y drags the list back towards its start. The loop ends as soon as the top
            // is reached, and its limit of 30 keeps a list that no longer moves from hanging the
            // test.
            app.host.Drag("PageHistory/ScrollTable", new Vector2(0, -1000));
            AssertVisibleRowsFilled(page);
        }
        Assert.Equal(1f, page.scrollTable.NormalizedPosition.Y);
        Assert.Equal(0, page.lastIndex);
        AssertVisibleRowsFilled(page);
    }

    /// <summary>
    /// With the content moved up by the same amount, the taller list starts its pool on the row the
    /// 355-unit table started it on, and every row either list shows is filled, the taller one's
    /// beginning with the shorter one's.
    /// </summary>
    [Theory]
    [InlineData(40)]
    [InlineData(300)]
    public void The_taller_list_fills_the_rows_the_355_unit_list_filled_and_the_ones_below_them(int xCount)
    {
        using var app = new AppHarness();
        StoreMany(app, xCount);
        var page = OpenFromHome(app);
        float height = page.tableContent.Size.Y;
        // The offsets fall on and just beside row boundaries (99, 100), within the first rows
        // where the pool start is held at 0, at a fraction, and at the very bottom.
        foreach (float offset in new[] { 0f, 40f, 99f, 100f, 350f, 805f, 1234.5f, 2000f, 3000f, height - 636f })
        {
            if (offset > height - 636f) continue;
            // NormalizedPosition.Y runs from 1 at the top to 0 at the bottom, so the offset is
            // divided by the scrollable range and subtracted from 1. With 40 entries the range is
            // 4005 - 636 = 3369, and offset 350 becomes about 0.896.
            page.scrollTable.NormalizedPosition = new Vector2(0, 1f - offset / (height - 636f));
            Assert.Equal(offset, page.tableContent.Y, 0.01f);

            // Offset 2000 gives 19 - 7 = 12, while offset 350 gives 2 - 7 = -5, which is raised to
            // 0 because the pool cannot start before the first entry.
            int first355 = Math.Max(0, (int)MathF.Floor(((offset - 100f) / 100f)) - 7);
            Assert.Equal(first355, page.lastIndex);
            int[] shown355 = Enumerable.Range(0, xCount).Where(k => 100f * k + 97f > offset && 100f * k + 5f < offset + 355f).ToArray();
            int[] shown = VisibleOrders(page);
            Assert.Equal(shown355, shown.Take(shown355.Length));
            // The view usually cuts across seven rows. An eighth appears when slivers show at both
            // ends, as at offset 95, where rows 0 to 7 are all partly visible.
            Assert.InRange(shown.Length, 7, 8);
            AssertVisibleRowsFilled(page);
        }
    }

    [Fact]
    public void A_row_shows_type_length_date_counts_and_percentiles_whatever_the_culture()
    {
        using var app = new AppHarness();
        StoredTests.English(app);
        // Speed 29.6, accuracy 69.3, constancy 99, endurance 58.1.
        StoredTests.Store(app, SliceAnswers.FromSlices(new[] { 10, 11, 9, 10 }, new[] { 1, 0, 1, 0 }));
        app.services.UtcNow += TimeSpan.FromMinutes(75);
        StoredTests.Store(app, StoredTests.Spread(750, 2), xType: 1, xTime: 3);

        PageHistory page = null!;
        // Only opening the page runs under the comma culture, because that is when the row texts
        // are written. The dots expected below show that the decimal sign does not come from the
        // current culture.
        StoredTests.InCommaCulture(() => page = OpenFromHome(app));

        Assert.Equal(("All Type", "All Time"), (page.txAllType.Text, page.txAllTime.Text));
        var newest = page.historyRows[0];
        Assert.Equal(("Kraepelin - 12.5 minutes", "22 Dec 2026 10:15", 1), (newest.header.Text, newest.time.Text, newest.historyIndex));
        var row = page.historyRows[1];
        Assert.Equal(("Pauli - 1 minute", "22 Dec 2026 09:00"), (row.header.Text, row.time.Text));
        // The counts are the sums of the slices stored above: 10 + 11 + 9 + 10 = 40 correct and 1
        // + 0 + 1 + 0 = 2 wrong.
        Assert.Equal(new[] { "40", "2", "29.6", "69.3", "99", "58.1" },
            new[] { row.totalTrue, row.totalFalse, row.panker, row.tianker, row.janker, row.hanker }.Select(l => l.Text));
        Assert.Equal(new[] { "Detail", "Correct", "Wrong", "Speed", "Accuracy", "Constancy", "Endurance" },
            new[] { row.txDetail, row.txTrue, row.txFalse, row.txPanker, row.txTianker, row.txJanker, row.txHanker }.Select(l => l.Text));
    }

    [Fact]
    public void The_filter_buttons_rebuild_the_list_and_cycle_back_to_all()
    {
        using var app = new AppHarness();
        StoredTests.English(app);
        // Pauli 1 min, Kraepelin 1 min, Pauli 5 min, Kraepelin 60 min, Pauli 60 min.
        foreach (var (type, time) in new[] { (0, 0), (1, 0), (0, 2), (1, 5), (0, 5) })
            StoredTests.Store(app, SliceAnswers.AtTimes(2), type, time);
        var page = OpenFromHome(app);

        var types = new List<(string, int)>();
        for (int i = 0; i < 3; i++)
        {
            app.host.ClickOrFail("PageHistory/BtAllType");
            types.Add((page.txAllType.Text, page.tableIndex));
        }
        // The list is rebuilt within the click itself, so the count can be read without Settle.
        // Three clicks pass both types and return to all, with 3 + 2 = 5 entries.
        Assert.Equal(new[] { ("Pauli", 3), ("Kraepelin", 2), ("All Type", 5) }, types);

        var times = new List<(string, int)>();
        for (int i = 0; i < 7; i++)
        {
            app.host.ClickOrFail("PageHistory/BtAllTime");
            times.Add((page.txAllTime.Text, page.tableIndex));
        }
        Assert.Equal(new[] { ("1 minute", 2), ("2 minutes", 0), ("5 minutes", 1), ("12.5 minutes", 0), ("22.5 minutes", 0), ("60 minutes", 2), ("All Time", 5) }, times);

        // Both together, newest first; then a combination that matches nothing.
        app.host.ClickOrFail("PageHistory/BtAllType"); // Pauli
        for (int i = 0; i < 6; i++) app.host.ClickOrFail("PageHistory/BtAllTime"); // 60 minutes
        // Entry 3 is also 60 minutes long but of the other type, so both filters must apply for
        // index 4 to stand alone.
        Assert.Equal(new[] { 4 }, ActiveRows(page).Select(r => r.historyIndex));
        app.host.ClickOrFail("PageHistory/BtAllTime"); // all lengths
        Assert.Equal(new[] { 4, 2, 0 }, ActiveRows(page).Select(r => r.historyIndex));
        app.host.ClickOrFail("PageHistory/BtAllTime"); // 1 minute
        app.host.ClickOrFail("PageHistory/BtAllTime"); // 2 minutes: none
        Assert.Equal(0, page.tableIndex);
        Assert.Equal(5f, page.tableContent.Size.Y);
        Assert.Empty(ActiveRows(page));
    }

    [Fact]
    public void A_row_opens_its_test_without_the_start_button_and_back_returns_to_the_same_filter_and_place()
    {
        using var app = new AppHarness();
        StoredTests.English(app);
        StoreMany(app, 40);
        var page = OpenFromHome(app);
        app.host.ClickOrFail("PageHistory/BtAllType"); // Pauli: the even indexes
        Assert.Equal(20, page.tableIndex);
        app.host.Drag("PageHistory/ScrollTable", new Vector2(0, 640));
        var position = page.scrollTable.NormalizedPosition;
        // The place must lie strictly between the ends, or a page that merely jumped to the top or
        // bottom on return would pass the comparison below.
        Assert.InRange(position.Y, 0.01f, 0.99f);

        // The first row in full view, clicked where the user sees it.
        int order = VisibleOrders(page).First(o => 100f * o + 5f >= page.tableContent.Y);
        var row = Assert.Single(ActiveRows(page), r => r.rectTransform.Y == -100f * order - 5f);
        int index = row.historyIndex;
        Assert.Equal(page.historyRowData[order].historyIndex, index);
        // The click goes through the node name of the row found by position, because after
        // scrolling a pooled row's name need not match its place in the listing.
        app.host.ClickOrFail("PageHistory/" + row.Node.Name + "/BtDetail");
        app.Settle();

        Assert.Equal(PageManager.Page.chartHistory, app.Pm.nowPage);
        Assert.Equal(index, app.Pm.pageStandardChart.historyDataIndex);
        Assert.False(app.host.IsActive("PageStandardChart/BtStart"));

        app.host.Press(Key.Escape);
        app.Settle();
        Assert.Equal(PageManager.Page.history, app.Pm.nowPage);
        Assert.Equal(("Pauli", 20), (page.txAllType.Text, page.tableIndex));
        // Twenty Pauli entries remain, so the place is compared under the same filter and content
        // height. Exact equality means that returning must not shift the list at all.
        Assert.Equal(position, page.scrollTable.NormalizedPosition);
        Assert.Equal(index, row.historyIndex);
        AssertVisibleRowsFilled(page);

        // From home the filters start again at all.
        app.host.ClickOrFail("PageHistory/BtBack");
        app.Settle();
        Assert.Equal(PageManager.Page.home, app.Pm.nowPage);
        OpenFromHome(app);
        Assert.Equal(("All Type", 40), (page.txAllType.Text, page.tableIndex));
        Assert.Equal(1f, page.scrollTable.NormalizedPosition.Y);
    }
}
