using System.Numerics;
using Kolvika.Engine;

namespace Kolvika;

/// <summary>Builds the detail charts' widgets: the norm bar with its pin, the scrolling bar chart and its bars, the trend line.</summary>
public static class ProChartWidgetView
{
    static readonly Vector2 topLeft = new(0, 1);
    static readonly Vector2 bottomLeft = Vector2.Zero;
    static readonly Vector2 centre = new(0.5f, 0.5f);

    /// <summary>The norm bar is drawn twice its size: its own units keep the 200-unit length the pin's fixed ends assume.</summary>
    public const float rangeScale = 2f;
    public const float rangeLength = 200f;
    /// <summary>Canvas height a norm bar takes, value bubble and thresholds included.</summary>
    public const float rangeHeight = 44f * rangeScale;

    /// <summary>The detail charts are drawn enlarged: their bars are 35 or 60 units at most.</summary>
    public const float chartScale = 2.5f;
    // The bars stand on this line of the chart's own units, above their slice labels.
    const float barBase = 9f;

    public static readonly Sprite bandSprite = new("rangeBand", SpriteShape.RoundedRectangle, 200, 12, 3);
    static readonly Sprite bubble = new("rangeBubble", SpriteShape.RoundedRectangle, 36, 12, 4);
    static readonly Sprite pinHead = new("rangePin", SpriteShape.Triangle, 7, 5);
    static readonly Sprite barSprite = new("proChartBar", SpriteShape.RoundedRectangle, 15, 35, 1.5f);

    /// <summary>The five-step ramp from poor to excellent, the same on every norm bar.</summary>
    public static readonly Color[] bandColors =
    {
        Color.FromHex("#E5484D"), Color.FromHex("#F2994A"), Color.FromHex("#F5CF5B"), Color.FromHex("#8CC96B"), Color.FromHex("#2E9E5B"),
    };

    /// <summary>
    /// A norm bar at a card's top-left offset. Where a smaller score is better the ramp runs the
    /// other way, so that its best band, at the left, still reads excellent.
    /// </summary>
    public static ProChartRange Range(Node xParent, string xName, Vector2 xPosition, bool xSmallerIsBetter)
    {
        var root = UiKit.Rect(xParent, xName, topLeft, xPosition, new Vector2(rangeLength, 44));
        root.Scale = new Vector2(rangeScale, rangeScale);
        var range = root.AddComponent(new ProChartRange());

        var bar = UiKit.Rect(root, "RectProChartRange", topLeft, new Vector2(0, -20), new Vector2(rangeLength, 12));
        range.rectProChartRange = bar;
        // Stacked from the back: each band shows where the next smaller one ends.
        string[] names = { "ImgVeryHigh", "ImgHigh", "ImgMedium", "ImgLow", "ImgVeryLow" };
        var images = new Image[5];
        for (int i = 0; i < 5; i++)
        {
            var band = UiKit.Fill(bar, names[i]);
            band.Anchor = band.Pivot = centre;
            var color = bandColors[xSmallerIsBetter ? i : 4 - i];
            images[i] = band.AddComponent(new Image { Sprite = bandSprite, Color = color, FillMethod = FillMethod.Horizontal, FillOrigin = FillOrigin.Left });
        }
        (range.imgVeryHigh, range.imgHigh, range.imgMedium, range.imgLow, range.imgVeryLow) = (images[0], images[1], images[2], images[3], images[4]);

        range.txLow = Threshold(bar, "TxLow");
        range.txMedium = Threshold(bar, "TxMedium");
        range.txHigh = Threshold(bar, "TxHigh");
        range.txVeryHigh = Threshold(bar, "TxVeryHigh");

        // The pin: a dark needle across the bar, a head above it and the value in a dark bubble on top.
        var pin = UiKit.Rect(bar, "ImgBar", centre, Vector2.Zero, new Vector2(1.6f, 17));
        pin.AddComponent(new Image { Color = UiKit.text });
        var head = UiKit.Rect(pin, "Head", centre, new Vector2(0, 10.5f), new Vector2(7, 5));
        head.Rotation = 180f;
        head.AddComponent(new Image { Sprite = pinHead, Color = UiKit.text });
        var box = UiKit.Rect(pin, "Bubble", centre, new Vector2(0, 19), new Vector2(36, 12));
        box.AddComponent(new Image { Sprite = bubble, Color = UiKit.text });
        range.txValue = UiKit.Text(box, "TxValue", "", 6.5f, centre, Vector2.Zero, new Vector2(36, 12), UiKit.textOnButton, xBold: true);
        range.imgBar = pin;
        return range;
    }

    static Label Threshold(Node xBar, string xName)
    {
        var label = UiKit.Text(xBar, xName, "", 6f, centre, new Vector2(0, -12), new Vector2(26, 8), UiKit.textSecondary);
        return label;
    }

    /// <summary>A scrolling bar chart at a card's top-left offset, <paramref name="xSize"/> canvas units on screen.</summary>
    public static ProChartBarChart BarChart(Node xParent, string xName, Vector2 xPosition, Vector2 xSize, Color xBarColor, bool xLineLayer = false)
    {
        var viewport = UiKit.Rect(xParent, xName, topLeft, xPosition, xSize);
        var baseline = UiKit.Rect(viewport, "Baseline", bottomLeft, new Vector2(0, barBase * chartScale), new Vector2(xSize.X, 1), new Vector2(0, 0.5f));
        baseline.AddComponent(new Image { Color = UiKit.grey });

        var scrolled = viewport.Add("ScrollContent");
        scrolled.Size = xSize;
        var scroll = viewport.AddComponent(new ScrollView(scrolled, horizontal: true, vertical: false) { WheelStep = 80f });
        var content = UiKit.Rect(scrolled, "ChartContent", topLeft, Vector2.Zero, xSize / chartScale);
        content.Scale = new Vector2(chartScale, chartScale);
        var container = UiKit.Rect(content, "ResultBarContainer", bottomLeft, new Vector2(8, barBase), new Vector2(0, 0));
        // A trend line goes on a layer over the bars, and the bars' values on one over the line.
        if (xLineLayer)
        {
            UiKit.Rect(content, "LineLayer", bottomLeft, new Vector2(8, barBase), new Vector2(0, 0));
            UiKit.Rect(content, "ValueLayer", bottomLeft, new Vector2(8, barBase), new Vector2(0, 0));
        }

        var chart = viewport.AddComponent(new ProChartBarChart
        {
            scrollChart = scroll,
            chartContent = content,
            resultBarContainer = container,
            resultBarTemplate = Bar,
            barColor = xBarColor,
        });
        return chart;
    }

    /// <summary>Adds one bar to a chart's container.</summary>
    public static ProChartBar Bar(Node xContainer)
    {
        int index = xContainer.Children.Count;
        var total = UiKit.Rect(xContainer, "Bar" + index, bottomLeft, Vector2.Zero, new Vector2(15, 0));
        var image = total.AddComponent(new Image { Sprite = barSprite });
        var bar = total.AddComponent(new ProChartBar { rtTotal = total, imgColor = image });
        // Over a trend line, the value stands on a layer of its own that follows the bar: the line
        // is drawn over the bars, and the card's colour behind the value lets it pass behind the
        // number instead of striking it through.
        var top = total;
        if (xContainer.Parent?.Find("ValueLayer") is { } values)
        {
            top = UiKit.Rect(values, "Value" + index, bottomLeft, Vector2.Zero, new Vector2(15, 0));
            bar.valueHolder = top;
        }
        var back = UiKit.Rect(top, "TxBack", new Vector2(0.5f, 1), new Vector2(0, 0.8f), new Vector2(15, 7), new Vector2(0.5f, 0));
        back.AddComponent(new Image { Color = UiKit.card });
        bar.txTotal = UiKit.Text(top, "TxTotal", "", 5.4f, new Vector2(0.5f, 1), new Vector2(0, 0.8f), new Vector2(26, 7), UiKit.text, xBold: true);
        bar.txTotal.Node.Pivot = new Vector2(0.5f, 0);
        bar.time = UiKit.Text(total, "Time", "", 5.2f, new Vector2(0.5f, 0), new Vector2(0, -1.2f), new Vector2(26, 7), UiKit.textSecondary);
        bar.time.Node.Pivot = new Vector2(0.5f, 1);
        bar.txTotal.ShrinkToFit = true;
        return bar;
    }

    /// <summary>
    /// The trend line across a chart's bars; it scrolls with them. It lies over the bars and under
    /// their values, so that it reads across the whole chart and never covers a number.
    /// </summary>
    public static ProChartHankerLine HankerLine(ProChartBarChart xChart)
    {
        var layer = xChart.chartContent.Find("LineLayer") ?? throw new InvalidOperationException("the chart was built without a line layer");
        var run = UiKit.Rect(layer, "ChartWidth", bottomLeft, Vector2.Zero, new Vector2(100, 2), new Vector2(0, 0.5f));
        var line = UiKit.Rect(run, "HankerChart", centre, Vector2.Zero, new Vector2(100, 1.2f));
        line.AddComponent(new Image { Color = UiKit.text });
        return run.AddComponent(new ProChartHankerLine { chartWidth = run, hankerChart = line });
    }
}
