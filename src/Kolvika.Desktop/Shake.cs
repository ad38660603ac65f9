namespace Kolvika.Desktop;

/// <summary>The short sideways shake of the page that stands in for vibration.</summary>
public static class Shake
{
    public const double Duration = 0.3;
    const float Amplitude = 6f;
    const float Frequency = 22f;

    /// <summary>Horizontal offset in canvas units, <paramref name="elapsed"/> seconds after the shake began.</summary>
    public static float Offset(double elapsed)
    {
        if (elapsed < 0 || elapsed >= Duration) return 0f;
        float t = (float)elapsed;
        return Amplitude * (1f - t / (float)Duration) * MathF.Sin(2f * MathF.PI * Frequency * t);
    }
}
