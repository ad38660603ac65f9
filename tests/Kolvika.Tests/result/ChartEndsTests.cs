/*
 * Checks the geometry of the result chart at both ends of its scrolling area, and that the value
 * axis follows the switch between chart and table. Each test stores one evenly answered entry and
 * opens it from the history in its own harness. Positions are compared as world bounds, so an
 * element inside the scrolled content has to be measured after the scroll position it is checked
 * at.
 */
namespace Kolvika.Tests.Result;

/// <summary>The chart's two ends: the axis, the first and last bars and their labels, the grid.</summary>
public sealed class ChartEndsTests
{
    /// <summary>
    /// A bar covers 15 seconds, so there are four to the minute: 60 minutes make 3600 / 15 = 240.
    /// </summary>
    [Theory]
    [InlineData(1, 4)]
    [InlineData(5, 20)]
    [InlineData(60, 240)]
    public void The_visible_area_starts_right_of_the_axis_and_ends_with_the_last_label_inside(int xMinutesId, int xBars)
    {
        using var app = new AppHarness();
        // Turns minutes into the index used by the table below: 5 gives 2, hence 300 seconds. Any
        // value other than 1 or 5 falls to the hour, so a new case needs its own arm.
        int timeId = xMinutesId switch { 1 => 0, 5 => 2, _ => 5 };
        float length = new[] { 60f, 120f, 300f, 750f, 1350f, 3600f }[timeId];
        int index = StoredTests.Store(app, StoredTests.Spread(length, 5), xTime: timeId);
        StoredTests.Open(app, PageManager.Page.chartHistory, index);
        var page = app.Pm.pageStandardChart;
        var viewport = page.scrollChart.Node.WorldBounds;
        var axis = app.host.Find("PageStandardChart/Axis").WorldBounds;
        // The 0.01 leaves room for float rounding.
        Assert.True(axis.XMax <= viewport.X + 0.01f, "the axis ends where the scrolling area starts");

        var bars = page.resultBarList;
        Assert.Equal(xBars, bars.Length);
        // Measured before the scroll below, while the chart still stands at its left end.
        var firstLabel = bars[0].time.Node.WorldBounds;
        Assert.True(firstLabel.X >= viewport.X, "the first label is whole at the left end");

        // Scrolled to the right end: the last bar and its label inside, under the grid.
        page.scrollChart.NormalizedPosition = new System.Numerics.Vector2(1, 1);
        var last = bars[^1];
        var lastLabel = last.time.Node.WorldBounds;
        Assert.True(lastLabel.XMax <= viewport.XMax + 0.01f, $"last label ends at {lastLabel.XMax}, the view at {viewport.XMax}");
        Assert.True(lastLabel.X >= viewport.X);
        foreach (var rule in new[] { "Rule1", "Rule2", "Rule3", "Rule4", "Baseline" })
        {
            var r = app.host.Find("PageStandardChart/ScrollChart/" + rule).WorldBounds;
            // With the chart at its right end, a rule must reach from the view's left edge to the
            // last bar's right edge, or part of the visible area would lack its grid line.
            Assert.True(r.XMax >= last.rtTotal.WorldBounds.XMax && r.X <= viewport.X, rule + " spans the last bar");
        }
    }

    [Fact]
    public void The_value_axis_goes_with_the_chart_and_stays_off_the_table()
    {
        using var app = new AppHarness();
        int index = StoredTests.Store(app, StoredTests.Spread(60f, 2f));
        StoredTests.Open(app, PageManager.Page.chartHistory, index);
        string[] axis = { "lineX1", "lineX2", "lineX3", "lineX4" };
        Assert.All(axis, l => Assert.True(app.host.IsActive("PageStandardChart/Axis/" + l), l));
        // A one-minute table is four rows: an axis label left beneath them would stand in the open.
        app.host.ClickOrFail("PageStandardChart/BtType");
        Assert.True(app.host.IsActive("PageStandardChart/ScrollTable"));
        Assert.All(axis, l => Assert.False(app.host.IsActive("PageStandardChart/Axis/" + l), l));
        // The same button switches back, and the labels must return with the chart, not merely
        // vanish once.
        app.host.ClickOrFail("PageStandardChart/BtType");
        Assert.All(axis, l => Assert.True(app.host.IsActive("PageStandardChart/Axis/" + l), l));
    }
}
