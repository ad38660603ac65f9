/*
 * Checks the result widgets by building them straight into a scene, feeding them numbers and
 * reading back positions, sizes, colours and texts. Each test gets a widget from a
 * ProChartWidgetView factory, fills it with Set or GenerateChart, and only then asserts, since the
 * fields it reads are the outcome of that call. The trend line is made from an existing bar chart,
 * so the chart has to be built first. The scene and its temporary directory belong to one test
 * instance and are removed in Dispose.
 */
using System.Globalization;
using System.Numerics;
using Kolvika.Engine;

namespace Kolvika.Tests.Result;

/// <summary>The detailed result page's widgets, built as the page builds them, in a bare scene.</summary>
public sealed class ProChartWidgetTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("kolvika-widgets-").FullName;
    readonly Scene scene;

    public ProChartWidgetTests() => scene = new Scene(new HeadlessServices(dir));

    public void Dispose()
    {
        // An IOException, such as from a file still held open, leaves the directory behind instead
        // of failing a test that has already passed.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    static void InCulture(string xName, Action xBody)
    {
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(xName);
        // The finally block puts the old culture back even when an assertion in the body throws,
        // so later code on this thread does not inherit it.
        try { xBody(); }
        finally { CultureInfo.CurrentCulture = before; }
    }

    // ---- norm bar ----

    [Theory]
    [InlineData(55.3f, 110.6f, "55.3")]
    [InlineData(10f, 10f, "10")]
    [InlineData(5f, 10f, "5")]
    [InlineData(40f, 80f, "40")]
    [InlineData(90f, 180f, "90")]
    [InlineData(95f, 190f, "95")]
    [InlineData(99f, 190f, "99")]
    [InlineData(55.25f, 110.5f, "55.2")]
    [InlineData(55.75f, 111.5f, "55.8")]
    public void The_percentile_bar_places_its_pin_by_the_bands_and_writes_the_value_with_a_blank_before_the_sign(float xScore, float xDistance, string xLabel)
    {
        var range = ProChartWidgetView.Range(scene.Root, "Range", Vector2.Zero, false);
        // Both cultures write decimal commas, so a label formatted with the current culture would
        // read 55,3 instead of 55.3.
        foreach (var culture in new[] { "id-ID", "de-DE" })
            InCulture(culture, () => range.Set(xScore, 90, 70, 40, 10, true));

        Assert.Equal(200f, range.proChartRangeX);
        // The pin's X counts from the middle of the 200 unit bar, so adding 100 gives the distance
        // from its left end. A score of 55.3 lands at 200 * 0.553 = 110.6. Near the ends the pin
        // keeps 10 units clear: 5 and 10 both give 10, and 99 gives 190 instead of 198.
        Assert.Equal(xDistance, range.imgBar.X + 100f, 3);
        // Halves round to the even digit: 55.25 becomes 55.2, while 55.75 becomes 55.8.
        Assert.Equal(xLabel, range.txValue.Text);
        // Each image fills from the start up to the upper limit of its band, not just its own
        // stretch: the low band ends at 40, hence 0.4. Rounding to five digits removes float noise
        // before the exact comparison.
        Assert.Equal(new[] { 1f, 0.9f, 0.7f, 0.4f, 0.1f },
            new[] { range.imgVeryHigh, range.imgHigh, range.imgMedium, range.imgLow, range.imgVeryLow }.Select(i => MathF.Round(i.FillAmount, 5)));
        // The widths of the three inner bands, from the top down: 90 - 70, 70 - 40 and 40 - 10.
        Assert.Equal((20f, 30f, 30f), (range.range1, range.range2, range.range3));
        Assert.Equal(new[] { "10", "40", "70", "90" }, new[] { range.txLow, range.txMedium, range.txHigh, range.txVeryHigh }.Select(l => l.Text));
    }

    [Fact]
    public void A_score_that_is_not_a_number_sits_at_the_top_end_and_reads_as_a_plain_number()
    {
        var range = ProChartWidgetView.Range(scene.Root, "Range", Vector2.Zero, false);
        range.Set(float.NaN, 90, 70, 40, 10, true);
        // Every comparison with NaN is false, so no threshold test can place such a score; it has
        // to end at the upper stop of 190.
        Assert.Equal(190f, range.imgBar.X + 100f, 3);
        Assert.Equal("0", range.txValue.Text);
    }

    [Fact]
    public void A_points_bar_has_no_percent_sign_and_rounds_its_thresholds_to_one_decimal()
    {
        var range = ProChartWidgetView.Range(scene.Root, "Range", Vector2.Zero, false);
        InCulture("de-DE", () => range.Set(47.5f, ProChartSpeed2.veryHigh, ProChartSpeed2.high, ProChartSpeed2.medium, ProChartSpeed2.low, false));
        Assert.Equal("47.5", range.txValue.Text);
        Assert.Equal(new[] { "32.5", "43.9", "53.4", "64.2" }, new[] { range.txLow, range.txMedium, range.txHigh, range.txVeryHigh }.Select(l => l.Text));
        // Inside the medium band, which spans the fill fractions of low and medium.
        float d = range.imgBar.X + 100f;
        // The low image's fill ends where the medium band begins, and the medium image's fill
        // where it ends. The score 47.5 lies between the thresholds 43.9 and 53.4, so the pin must
        // land between those two fills.
        Assert.InRange(d, 200f * range.imgLow.FillAmount, 200f * range.imgMedium.FillAmount);
    }

    [Fact]
    public void The_ramp_runs_from_poor_to_excellent_and_turns_round_where_a_smaller_score_is_better()
    {
        var larger = ProChartWidgetView.Range(scene.Root, "Larger", Vector2.Zero, false);
        var smaller = ProChartWidgetView.Range(scene.Root, "Smaller", Vector2.Zero, true);
        var ramp = ProChartWidgetView.bandColors;
        Assert.Equal((ramp[0], ramp[4]), (larger.imgVeryLow.Color, larger.imgVeryHigh.Color));
        // The last argument of Range reverses only the colours here: the lowest band takes the
        // ramp's last colour and the highest its first.
        Assert.Equal((ramp[4], ramp[0]), (smaller.imgVeryLow.Color, smaller.imgVeryHigh.Color));
    }

    // ---- bar chart ----

    static int[] Heights(ProChartBarChart xChart) => xChart.resultBarList.Select(b => (int)MathF.Round(b.rtTotal.Size.Y * 100)).ToArray();

    /// <summary>
    /// Expected heights are in hundredths of a unit: with a largest value of 12 and a height of 35,
    /// the value 5 gives 35 * 5 / 12 = 14.58, so 1458. When all values are zero there is nothing to
    /// scale by, and each bar is 5 units high. The content width is the number of bars times the
    /// pitch plus 40, as in 3 * 25 + 40 = 115.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 3, 6 }, 15f, 35f, new[] { 0, 1750, 3500 }, new[] { 0f, 25f, 50f }, 115f)]
    [InlineData(new[] { 0, 0, 0, 0 }, 15f, 35f, new[] { 500, 500, 500, 500 }, new[] { 0f, 25f, 50f, 75f }, 140f)]
    [InlineData(new[] { 12, 5 }, 25f, 35f, new[] { 3500, 1458 }, new[] { 0f, 35f }, 110f)]
    public void Bars_are_scaled_to_the_largest_value_and_stand_bar_width_plus_ten_apart(int[] xValues, float xWidth, float xHeight, int[] xHundredths, float[] xX, float xContentWidth)
    {
        var chart = ProChartWidgetView.BarChart(scene.Root, "Chart", Vector2.Zero, new Vector2(400, 150), UiKit.blue);
        var legend = xValues.Select((_, k) => ProChartText.GetTime(60f, k + 1, true)).ToList();
        InCulture("id-ID", () => chart.GenerateChart(xValues.ToList(), legend, xWidth, xHeight));

        Assert.Equal(xHundredths, Heights(chart));
        Assert.Equal(xX, chart.resultBarList.Select(b => b.rtTotal.X));
        Assert.All(chart.resultBarList, b => Assert.Equal(xWidth, b.rtTotal.Size.X));
        Assert.Equal(xValues.Select(v => v.ToString(CultureInfo.InvariantCulture)), chart.resultBarList.Select(b => b.txTotal.Text));
        Assert.Equal(legend, chart.resultBarList.Select(b => b.time.Text));
        Assert.Equal(xContentWidth, chart.ChartWidth);
        Assert.Equal(xValues.Max(), chart.maxData);
        // The enlarged chart scrolls over its drawn width.
        Assert.Equal(xContentWidth * ProChartWidgetView.chartScale, chart.scrollChart.Content.Size.X);
    }

    [Fact]
    public void A_later_build_reuses_the_bars_by_position_hides_the_surplus_and_starts_at_the_left()
    {
        var chart = ProChartWidgetView.BarChart(scene.Root, "Chart", Vector2.Zero, new Vector2(400, 150), UiKit.blue);
        List<string> Legend(int n) => Enumerable.Range(1, n).Select(k => ProChartText.GetTime(15f, k, true)).ToList();

        chart.GenerateChart(Enumerable.Range(1, 8).ToList(), Legend(8), 15, 60);
        var first = chart.resultBarList.ToArray();
        chart.scrollChart.NormalizedPosition = new Vector2(1, 1);
        // Proves that the chart really was scrolled; without this, the later check for a zero
        // offset could pass with no reset at all.
        Assert.NotEqual(0f, chart.scrollChart.Content.X);

        chart.GenerateChart(new List<int> { 4, 2 }, Legend(2), 15, 60);
        // Surplus bars stay in the container and are only switched off, so the child count remains
        // 8 while tableIndex drops to the 2 in use.
        Assert.Equal(8, chart.resultBarContainer.Children.Count);
        Assert.Equal(8, chart.containerChildCount);
        Assert.Equal(2, chart.tableIndex);
        Assert.Equal(2, chart.resultBarContainer.Children.Count(n => n.ActiveSelf));
        Assert.Equal(0f, chart.scrollChart.Content.X);

        chart.GenerateChart(new List<int> { 1, 2, 3, 4, 5 }, Legend(5), 15, 60);
        Assert.Equal(8, chart.resultBarContainer.Children.Count);
        Assert.Equal(5, chart.resultBarContainer.Children.Count(n => n.ActiveSelf));
        // Growing from two bars to five must bring back the bars of the first build, in their old
        // order, rather than make new ones.
        Assert.Equal(first.Take(5), chart.resultBarList);
        Assert.Equal(new[] { 1200, 2400, 3600, 4800, 6000 }, Heights(chart));
        Assert.Equal(new[] { "00:15", "00:30", "00:45", "01:00", "01:15" }, chart.resultBarList.Select(b => b.time.Text));
    }

    // ---- trend line ----

    [Fact]
    public void The_trend_line_runs_over_the_bars_and_never_through_a_value_on_top_of_one()
    {
        var chart = ProChartWidgetView.BarChart(scene.Root, "Chart", Vector2.Zero, new Vector2(400, 200), UiKit.blue, xLineLayer: true);
        var line = ProChartWidgetView.HankerLine(chart);
        chart.GenerateChart(new List<int> { 5, 4, 4, 3 }, new List<string> { "a", "b", "c", "d" }, 15, 60);
        // The position in this list stands for the drawing order: a later node is drawn over an
        // earlier one.
        var drawn = scene.Root.Descendants().ToList();
        int lineAt = drawn.IndexOf(line.hankerChart);
        Assert.All(chart.resultBarList, bar =>
        {
            // The line is drawn over every bar.
            Assert.True(drawn.IndexOf(bar.rtTotal) < lineAt, $"the bar of {bar.txTotal.Text} covers the line");
            // Something opaque in the card's colour is drawn after the line and before the digits, under all of them.
            var text = bar.txTotal.Node.WorldBounds;
            // Searches only the nodes between the line and the digits: with the line at 10 and the
            // digits at 14, it looks at 11, 12 and 13. A patch must reach 10 units to either side
            // of the text's middle and cover its height to within 1 unit.
            var patch = drawn.Skip(lineAt + 1).Take(drawn.IndexOf(bar.txTotal.Node) - lineAt - 1)
                .FirstOrDefault(n => n.GetComponent<Image>() is { } i && i.Color == UiKit.card
                    && n.WorldBounds.X <= text.X + text.Width / 2 - 10 && n.WorldBounds.XMax >= text.X + text.Width / 2 + 10
                    && n.WorldBounds.Y <= text.Y + 1 && n.WorldBounds.YMax >= text.YMax - 1);
            Assert.True(patch != null, $"the value {bar.txTotal.Text} lies open to the line");
        });
    }

    [Theory]
    [InlineData(8.5f, 7f, -0.286f)]
    [InlineData(6f, 6.8f, 0.153f)]
    [InlineData(7f, 7f, 0f)]
    public void The_trend_line_tilts_by_the_arctangent_of_the_fall_over_its_width(float xA, float xB, float xDegrees)
    {
        var chart = ProChartWidgetView.BarChart(scene.Root, "Chart", Vector2.Zero, new Vector2(400, 200), UiKit.blue, xLineLayer: true);
        var line = ProChartWidgetView.HankerLine(chart);
        // The tilt depends on the width, so it is fixed at 300 before Set. A fall from 8.5 to 7
        // gives atan(1.5 / 300) = 0.005 radians, or 0.286 degrees.
        line.chartWidth.Size = new Vector2(300, line.chartWidth.Size.Y);
        line.Set(xA, xB);
        // The angle in degrees has the opposite sign to radian: a fall gives a negative angle and
        // a rise a positive one.
        Assert.Equal(xDegrees, line.angel, 3);
        Assert.Equal(line.angel, line.hankerChart.Rotation);
        Assert.Equal(MathF.Atan((xA - xB) / 300f), line.radian);
    }
}
