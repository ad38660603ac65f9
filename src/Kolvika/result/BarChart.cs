using System.Numerics;
using Kolvika.Engine;

namespace Kolvika;

/// <summary>One stacked bar of the result chart: the whole bar is the slice's answers, its lower part the correct ones.</summary>
public sealed class BarChart : Behaviour
{
    /// <summary>Height of a bar whose total equals the chart's maximum.</summary>
    public const float maxHeight = 150f;
    // A count is drawn inside its part only where the part is tall enough to hold it.
    const float minLabelHeight = 12f;

    public Node rtTotal = null!;
    public Label txTotal = null!;
    public Node rtTrue = null!;
    public Label txTrue = null!;
    public Label txFalse = null!;
    public Label time = null!;

    public void Show(int xorder, int xMaxValue, int xTotal, int xTrue, string xTime)
    {
        // An entry without answers has a maximum of 0: its one bar stays flat instead of dividing by zero.
        float heightTotal = xMaxValue > 0 ? maxHeight * xTotal / xMaxValue : 0f;
        float heightTrue = xMaxValue > 0 ? maxHeight * xTrue / xMaxValue : 0f;
        rtTotal.Size = new Vector2(rtTotal.Size.X, heightTotal);
        rtTrue.Size = new Vector2(rtTrue.Size.X, heightTrue);

        txTotal.Text = TextFormat.Count(xTotal);
        txTrue.Text = TextFormat.Count(xTrue);
        txFalse.Text = TextFormat.Count(xTotal - xTrue);
        time.Text = xTime;
        txTrue.Node.SetActive(heightTrue >= minLabelHeight);
        txFalse.Node.SetActive(xTotal > xTrue && heightTotal - heightTrue >= minLabelHeight);

        rtTotal.X = 30f * xorder;
    }
}
