using System.Globalization;
using System.Numerics;
using Kolvika.Engine;

namespace Kolvika;

/// <summary>One bar of a detail chart: a single colour, its value on top, its slice under it.</summary>
public sealed class ProChartBar : Behaviour
{
    /// <summary>Height of every bar when the chart's largest value is 0.</summary>
    public const float stubHeight = 5f;

    public Image imgColor = null!;
    public Node rtTotal = null!;
    public Label txTotal = null!;
    public Label time = null!;
    /// <summary>Where the value stands when it has a layer of its own over a trend line; it follows the bar.</summary>
    public Node? valueHolder;
    public float barWidth;
    public float barHeight;

    public void Show(int xorder, int xMaxValue, int xTotal, string xTime, Color xColor, float xBarWidth, float xBarHeight)
    {
        barWidth = xBarWidth;
        barHeight = xBarHeight;
        // All values zero: every bar is a stub instead of a division by zero.
        float height = xMaxValue != 0 ? xTotal * barHeight / xMaxValue : stubHeight;
        rtTotal.Size = new Vector2(barWidth, height);
        txTotal.Text = xTotal.ToString(CultureInfo.InvariantCulture);
        time.Text = xTime;
        rtTotal.X = (barWidth + 10f) * xorder;
        imgColor.Color = xColor;
        if (valueHolder != null)
        {
            valueHolder.Size = rtTotal.Size;
            valueHolder.X = rtTotal.X;
        }
    }

    // The value on its own layer comes and goes with its bar.
    protected override void OnEnable() => valueHolder?.SetActive(true);

    protected override void OnDisable() => valueHolder?.SetActive(false);
}
