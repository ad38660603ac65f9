/*
 * Turns a list of counts into a row of bars. GenerateChart finds the largest value, rewinds the
 * scroll view, shows one bar per value, and finally sizes the scrolled area. Bars left from an
 * earlier call are reused by position, so the order of the container's children is the order of
 * the slices.
 */
using System.Numerics;
using Kolvika.Engine;

namespace Kolvika;

/// <summary>A horizontally scrolling chart of single-colour bars, scaled to its largest value.</summary>
public sealed class ProChartBarChart : Behaviour
{
    public ScrollView scrollChart = null!;
    public Node chartContent = null!;
    public Node resultBarContainer = null!;
    /// <summary>Adds one more bar to the container it is given.</summary>
    public Func<Node, ProChartBar> resultBarTemplate = null!;
    public ProChartBar[] resultBarList = [];
    public Color barColor = UiKit.blue;
    public List<int> listData = new();
    public List<string> listLegend = new();
    /// <summary>
    /// Stays -1 for an empty list; ProChartEndurance1 reads it after GenerateChart to place its
    /// trend line.
    /// </summary>
    public int maxData;
    public int containerChildCount;
    public int tableIndex;
    public float barWidth;
    public float barHeight;

    public float ChartWidth => chartContent.Size.X;

    public void GenerateChart(List<int> xListData, List<string> xListLegend, float xBarWidth, float xBarHeight)
    {
        listData = xListData;
        listLegend = xListLegend;
        barWidth = xBarWidth;
        barHeight = xBarHeight;
        maxData = -1;
        foreach (int value in listData) maxData = Math.Max(maxData, value);

        scrollChart.NormalizedPosition = new Vector2(0, scrollChart.NormalizedPosition.Y);

        int count = listData.Count;
        resultBarList = new ProChartBar[count];
        var bars = resultBarContainer.Children;
        containerChildCount = bars.Count;
        tableIndex = 0;
        for (int k = 0; k < count; k++)
        {
            // Each existing child must carry a ProChartBar; the template is called only past the
            // old child count.
            var bar = k < containerChildCount ? bars[k].GetComponent<ProChartBar>()! : resultBarTemplate(resultBarContainer);
            bar.Node.SetActive(true);
            string legend = k < listLegend.Count ? listLegend[k] : "";
            bar.Show(k, maxData, listData[k], legend, barColor, barWidth, barHeight);
            resultBarList[k] = bar;
            tableIndex += 1;
        }
        // A shorter list hides the surplus bars and keeps them for a later, longer one.
        for (int k = count; k < containerChildCount; k++) bars[k].SetActive(false);

        // Four bars of width 15 give 25 * 4 + 40 = 140 units.
        chartContent.Size = new Vector2((barWidth + 10f) * count + 40f, chartContent.Size.Y);
        // The chart is drawn enlarged inside its scroll view; the scrolled area follows its drawn width.
        var scrolled = scrollChart.Content;
        if (scrolled != chartContent) scrolled.Size = new Vector2(chartContent.Size.X * chartContent.Scale.X, scrolled.Size.Y);
    }
}
