using System.Globalization;
using System.Numerics;
using Kolvika.Engine;

namespace Kolvika;

/// <summary>
/// The work curve of a sheet test: the height reached in each column (or the answers between two
/// lines) as a line in the speed colour, with its fitted line in the endurance colour.
/// </summary>
public sealed class WorkCurve : Behaviour
{
    // Placed by the view builder.
    public Node plot = null!;
    public Node trend = null!;
    public Label title = null!;
    public Label axisTop = null!;
    public Label axisMiddle = null!;
    public Label firstColumn = null!;
    public Label lastColumn = null!;
    public Label leftText = null!;
    public Label trendWord = null!;
    /// <summary>Every word of the curve, shown with it.</summary>
    public Label[] labels = [];
    /// <summary>Adds one more piece of the line (or one more point) to the plot.</summary>
    public Func<Node, Node> segmentTemplate = null!;
    public Func<Node, Node> pointTemplate = null!;
    public readonly List<Node> segments = new();
    public readonly List<Node> points = new();

    /// <summary>Points are drawn while they stand apart; a long curve is the line alone.</summary>
    public const int pointsUpTo = 60;

    static readonly CultureInfo inv = CultureInfo.InvariantCulture;

    public void Show(IReadOnlyList<int> xHeights, IReadOnlyList<int> xLeft, bool xSegments, GameLanguage? xLanguage)
    {
        int n = xHeights.Count;
        foreach (var label in labels) label.Node.SetActive(true);
        title.Text = xLanguage == null ? "" : xSegments ? xLanguage.chartCurveSegments : xLanguage.chartCurveColumns;
        trendWord.Text = xLanguage?.chartCurveTrend ?? "";
        int top = SheetCurve.AxisTop(xHeights);
        axisTop.Text = top.ToString(inv);
        axisMiddle.Text = (top / 2).ToString(inv);
        firstColumn.Text = n == 0 ? "" : "1";
        lastColumn.Text = n <= 1 ? "" : n.ToString(inv);
        leftText.Text = xLanguage == null || xLeft.Count == 0 ? "" : string.Format(inv, xLanguage.chartCurveLeft, LeftList(xLeft));

        float w = plot.Size.X, h = plot.Size.Y;
        Vector2 At(int xColumn, float xHeight) =>
            new(n <= 1 ? w / 2 : xColumn * w / (n - 1), h * xHeight / top);

        while (segments.Count < n - 1) segments.Add(segmentTemplate(plot));
        for (int k = 0; k < segments.Count; k++)
        {
            bool used = k < n - 1;
            segments[k].SetActive(used);
            if (used) Join(segments[k], At(k, xHeights[k]), At(k + 1, xHeights[k + 1]));
        }
        int shownPoints = n <= pointsUpTo ? n : 0;
        while (points.Count < shownPoints) points.Add(pointTemplate(plot));
        for (int k = 0; k < points.Count; k++)
        {
            bool used = k < shownPoints;
            points[k].SetActive(used);
            if (used) points[k].AnchoredPosition = At(k, xHeights[k]);
        }

        var (first, last) = SheetCurve.Trend(xHeights);
        trend.SetActive(n > 0);
        if (n > 0)
        {
            // A lone column has a level line across the whole plot.
            var from = n == 1 ? new Vector2(0, h * first / top) : At(0, first);
            var to = n == 1 ? new Vector2(w, h * last / top) : At(n - 1, last);
            Join(trend, from, to);
        }
    }

    /// <summary>Stretches a thin bar, pivoted at its left end, from one point to another.</summary>
    static void Join(Node xBar, Vector2 xFrom, Vector2 xTo)
    {
        var d = xTo - xFrom;
        xBar.AnchoredPosition = xFrom;
        xBar.Size = new Vector2(d.Length(), xBar.Size.Y);
        xBar.Rotation = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
    }

    /// <summary>The pairs left at the signals, as many as two lines hold.</summary>
    static string LeftList(IReadOnlyList<int> xLeft)
    {
        const int shown = 20;
        var text = string.Join(" ", xLeft.Take(shown).Select(v => v.ToString(inv)));
        return xLeft.Count > shown ? text + " …" : text;
    }
}
