/*
 * Lays out the nodes of a work curve once and hands them to a WorkCurve, whose Show later fills in
 * texts and heights. The box is measured down from its top left corner, hence the negative
 * heights, while the lines and points are measured up from the plot's lower left corner. Segments
 * and points are not built here: two templates are left with the curve, and Show calls them when
 * it needs more.
 */
using System.Numerics;
using Kolvika.Engine;

namespace Kolvika;

/// <summary>Builds a work curve in a box: its title, the plot with its value axis and column numbers, the trend's key and the pairs left.</summary>
public static class WorkCurveView
{
    static readonly Vector2 topLeft = new(0, 1);
    static readonly Vector2 centre = new(0.5f, 0.5f);
    static readonly Sprite dot = new("curvePoint", SpriteShape.Circle, 8, 8);
    static readonly Sprite keyBar = new("curveKey", SpriteShape.RoundedRectangle, 18, 4, 2);

    public static WorkCurve Build(Node xParent, string xName, Vector2 xPosition, Vector2 xSize)
    {
        var box = UiKit.Rect(xParent, xName, topLeft, xPosition, xSize);
        var curve = box.AddComponent(new WorkCurve());
        const float axis = 36f;
        curve.title = UiKit.Text(box, "CurveTitle", "", 14, topLeft, Vector2.Zero, new Vector2(xSize.X - 110, 20), UiKit.text, xBold: true, xAlign: TextAlign.Left);
        // The key: the curve's colour is the speed's, its fitted line the endurance's.
        UiKit.Icon(box, "TrendKey", keyBar, UiKit.endurance, new Vector2(1, 1), new Vector2(-78, -8), new Vector2(18, 4));
        curve.trendWord = UiKit.Text(box, "TrendWord", "", 13, new Vector2(1, 1), new Vector2(0, 0), new Vector2(70, 20), UiKit.textSecondary, xAlign: TextAlign.Left);

        // Takes off 84 for the words around the plot, so the box must be taller than that. A box
        // 200 high leaves a plot of 116, from -28 down to -144; the pairs left then start at -166,
        // and their 34 end at -200, the foot of the box.
        float plotHeight = xSize.Y - 20 - 28 - 36;
        var plot = UiKit.Rect(box, "Plot", topLeft, new Vector2(axis, -28), new Vector2(xSize.X - axis - 8, plotHeight));
        plot.Pivot = topLeft;
        var frame = UiKit.Rect(plot, "Base", Vector2.Zero, Vector2.Zero, new Vector2(plot.Size.X, 1), Vector2.Zero);
        frame.AddComponent(new Image { Color = UiKit.grey });
        var middle = UiKit.Rect(plot, "Middle", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(plot.Size.X, 1), new Vector2(0, 0.5f));
        middle.AddComponent(new Image { Color = UiKit.background });
        var ceiling = UiKit.Rect(plot, "Top", topLeft, Vector2.Zero, new Vector2(plot.Size.X, 1), topLeft);
        ceiling.AddComponent(new Image { Color = UiKit.background });
        // What draws on the plot is measured from its lower left corner.
        var inner = UiKit.Rect(plot, "Lines", Vector2.Zero, Vector2.Zero, plot.Size, Vector2.Zero);
        // Show scales its columns and heights by this node's size, so it has to match the plot's.
        curve.plot = inner;

        Label AxisLabel(string xLabelName, float xY, string xText)
        {
            var label = UiKit.Text(box, xLabelName, xText, 12, topLeft, new Vector2(0, xY), new Vector2(axis - 6, 16), UiKit.textSecondary, xAlign: TextAlign.Right);
            // Pivoted at half its height, a label has its middle on the line whose value it names.
            label.Node.Pivot = new Vector2(0, 0.5f);
            return label;
        }
        curve.axisTop = AxisLabel("AxisTop", -28, "");
        curve.axisMiddle = AxisLabel("AxisMiddle", -28 - plotHeight / 2, "");
        // Its text never changes, so the curve keeps no field for it, but it still belongs in
        // labels to be hidden and shown with the rest.
        var zero = AxisLabel("AxisZero", -28 - plotHeight, "0");
        // The 20 taken off is half the label's width, which centres the number under the plot's
        // left edge; the last column's is centred under the right edge in the same way.
        curve.firstColumn = UiKit.Text(box, "FirstColumn", "", 12, topLeft, new Vector2(axis - 20, -32 - plotHeight), new Vector2(40, 16), UiKit.textSecondary);
        curve.lastColumn = UiKit.Text(box, "LastColumn", "", 12, topLeft, new Vector2(xSize.X - 8 - 20, -32 - plotHeight), new Vector2(40, 16), UiKit.textSecondary);
        curve.leftText = UiKit.Text(box, "LeftText", "", 12, topLeft, new Vector2(0, -50 - plotHeight), new Vector2(xSize.X, 34), UiKit.textSecondary, xAlign: TextAlign.Left, xWrap: true);
        curve.leftText.VerticalAlign = 1f;
        // Its words come with the curve: until a sheet test is shown, none stands empty on the page.
        curve.labels = [curve.title, curve.trendWord, curve.axisTop, curve.axisMiddle, zero, curve.firstColumn, curve.lastColumn, curve.leftText];
        foreach (var label in curve.labels) label.Node.SetActive(false);

        curve.trend = Bar(inner, "Trend", UiKit.endurance, 2);
        // The count is read at each call, before Show adds the new bar, so the names run from
        // Segment0 upwards.
        curve.segmentTemplate = p => Bar(p, "Segment" + curve.segments.Count, UiKit.speed, 3);
        curve.pointTemplate = p =>
        {
            // The centre pivot puts the middle of the point, not its corner, on the position Show
            // gives it.
            var n = UiKit.Rect(p, "Point" + curve.points.Count, Vector2.Zero, Vector2.Zero, new Vector2(8, 8), centre);
            n.AddComponent(new Image { Sprite = dot, Color = UiKit.speed });
            return n;
        };
        return curve;
    }

    static Node Bar(Node xPlot, string xName, Color xColor, float xThickness)
    {
        // Starts with no length, since WorkCurve.Join sets it and keeps only the thickness. Join
        // also places and turns the bar about its pivot, which must stay at the left end, or the
        // pieces would not meet.
        var bar = UiKit.Rect(xPlot, xName, Vector2.Zero, Vector2.Zero, new Vector2(0, xThickness), new Vector2(0, 0.5f));
        bar.AddComponent(new Image { Color = xColor });
        return bar;
    }
}
