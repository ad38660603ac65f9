namespace Kolvika;

/// <summary>The work curve's figures: its fitted straight line and a round top for its value axis. No engine.</summary>
public static class SheetCurve
{
    /// <summary>
    /// The least-squares line through (k, heights[k - 1]) for k = 1..n, read at the first and at the
    /// last column. A single column, or none, has a level line at its own height.
    /// </summary>
    public static (float first, float last) Trend(IReadOnlyList<int> xHeights)
    {
        int n = xHeights.Count;
        if (n == 0) return (0f, 0f);
        if (n == 1) return (xHeights[0], xHeights[0]);
        double sx = 0, sy = 0, sxx = 0, sxy = 0;
        for (int k = 1; k <= n; k++)
        {
            double y = xHeights[k - 1];
            sx += k;
            sy += y;
            sxx += (double)k * k;
            sxy += k * y;
        }
        double slope = (sxy * n - sy * sx) / (sxx * n - sx * sx);
        double intercept = sy / n - sx / n * slope;
        return ((float)(slope + intercept), (float)(slope * n + intercept));
    }

    /// <summary>The top of the value axis: the highest height rounded up to a round step (2, 4, 10, 20, 50 ...) that keeps its half whole; at least 2.</summary>
    public static int AxisTop(IReadOnlyList<int> xHeights)
    {
        int max = 0;
        foreach (int h in xHeights) max = Math.Max(max, h);
        foreach (int step in new[] { 2, 4, 10, 20, 50, 100, 200, 500, 1000 })
            if (max <= step * 5 || step == 1000) return Math.Max(2, (max + step - 1) / step * step);
        return max;
    }
}
