namespace Kolvika;

/// <summary>The one-decimal rounding shared by the scores and the state holder.</summary>
internal static class ScoreMath
{
    /// <summary>Rounds to one decimal, an exact half to the even neighbour, all in single precision.</summary>
    internal static float Round(float xValue)
    {
        float t = xValue * 10f;
        if (t >= 0f && t - MathF.Floor(t) == 0.5f)
        {
            t = EvenNeighbour(MathF.Floor(t), MathF.Floor(t) + 1f);
        }
        else if (t < 0f && t - MathF.Ceiling(t) == -0.5f)
        {
            t = EvenNeighbour(MathF.Ceiling(t) - 1f, MathF.Ceiling(t));
        }
        else if (t >= 0f)
        {
            // The half is added in single precision before flooring, so just below a half can round up.
            float up = t + 0.5f;
            t = MathF.Floor(up);
        }
        else
        {
            float down = t - 0.5f;
            t = MathF.Ceiling(down);
        }
        // A small negative rounds to a negative zero, which would show as "-0".
        return t == 0f ? 0f : t / 10f;
    }

    private static float EvenNeighbour(float xLower, float xUpper) =>
        xLower % 2f == 0f ? xLower : xUpper;
}
