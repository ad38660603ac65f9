using Kolvika.Engine;

namespace Kolvika;

/// <summary>The endurance trend line, tilted by the difference between its first and last value.</summary>
public sealed class ProChartHankerLine : Behaviour
{
    public Node chartWidth = null!;
    public Node hankerChart = null!;
    public float radian;
    public float angel;

    public void Set(float xHeightA, float xHeightB)
    {
        float w = chartWidth.Size.X;
        radian = MathF.Atan((xHeightA - xHeightB) / w);
        // A zero width or a missing value would leave the line at an undefined angle: keep it level.
        if (!float.IsFinite(radian)) radian = 0f;
        angel = radian * -57.295776f;
        hankerChart.Rotation = angel;
    }
}
