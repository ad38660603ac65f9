namespace Kolvika.Desktop;

/// <summary>
/// Decides when the first page has been fully shown: a few frames have run and then no
/// animator has played for a few frames in a row; after the time-out, the page as it is.
/// </summary>
public sealed class ScreenshotGate
{
    public const int MinFrames = 5;
    public const int QuietFrames = 5;
    public const double TimeoutSeconds = 10;

    int frames;
    int quiet;

    /// <summary>Counts a drawn frame; true when the picture should be taken in it.</summary>
    public bool Ready(bool isAnimating, double elapsedSeconds)
    {
        frames++;
        quiet = isAnimating ? 0 : quiet + 1;
        return (frames >= MinFrames && quiet >= QuietFrames) || elapsedSeconds >= TimeoutSeconds;
    }
}
