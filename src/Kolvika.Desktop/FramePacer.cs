namespace Kolvika.Desktop;

/// <summary>What the frame that has just run shows, for the pacer to judge whether to draw it.</summary>
/// <param name="Picture">The scene's picture fingerprint.</param>
/// <param name="Shake">The sideways shake of the picture, in canvas units.</param>
/// <param name="FlashEnded">A button's flash has ended since it was drawn.</param>
/// <param name="EveryFrame">Every frame is drawn (a screenshot waits for its frame).</param>
internal readonly record struct FrameFacts(ulong Picture, float Shake, bool FlashEnded, bool EveryFrame);

/// <summary>
/// The window's frame decisions, apart from the window: when the scene's next frame runs, and
/// whether the frame that ran is drawn. It draws only when the picture differs from the one on
/// screen, and otherwise lets the window sleep until input arrives or the scene has work due.
/// Times are the window clock's seconds.
/// </summary>
internal sealed class FramePacer
{
    /// <summary>The display's frame time: frames for running animations come this far apart.</summary>
    public const double FrameInterval = 1.0 / 60;
    /// <summary>
    /// A frame for a key comes at least this long after the last one: soon enough that the key shows
    /// within a frame time, yet fast typing cannot double the frame rate. Pointer input (a wheel, a
    /// drag) waits for the next frame at the display's rate.
    /// </summary>
    public const double KeyFrameSpacing = FrameInterval / 2;
    /// <summary>The longest sleep: below the clock's cap on one frame, so that sleeping never costs the scene time.</summary>
    public const double LongestSleep = 0.25;

    double lastFrame;
    ulong drawnPicture;
    float drawnShake;
    bool drawn;
    // The window's content may be lost (resized, uncovered, refocused): the next frame is drawn.
    bool damaged = true;
    FrameFacts lastFacts;
    bool lastDrawn;

    /// <summary>When the next frame runs: the window sleeps until then unless input wakes it.</summary>
    public double Due { get; private set; }

    /// <summary>
    /// After a poll of events: whether the scene's next frame runs now, given whether input arrived
    /// (and keys among it) and whether the window's content was damaged.
    /// </summary>
    public bool FrameDue(double xNow, bool xInput, bool xKeys, bool xDamaged)
    {
        damaged |= xDamaged;
        if (xInput) Due = Math.Min(Due, lastFrame + (xKeys ? KeyFrameSpacing : FrameInterval));
        if (damaged) Due = Math.Min(Due, xNow);
        return xNow >= Due;
    }

    /// <summary>A frame runs now: returns the seconds since the last one, the scene's step.</summary>
    public double StartFrame(double xNow)
    {
        double step = xNow - lastFrame;
        lastFrame = xNow;
        return step;
    }

    /// <summary>After the frame has run: whether to draw it. A frame drawn counts as on screen from here on.</summary>
    public bool Draws(in FrameFacts xFacts)
    {
        lastFacts = xFacts;
        lastDrawn = xFacts.EveryFrame || damaged || !drawn || xFacts.Picture != drawnPicture
            || xFacts.Shake != drawnShake || xFacts.FlashEnded;
        if (lastDrawn)
        {
            drawn = true;
            damaged = false;
            drawnPicture = xFacts.Picture;
            drawnShake = xFacts.Shake;
        }
        return lastDrawn;
    }

    /// <summary>
    /// After the frame (and its drawing, which learns when a button's flash ends): when the next
    /// frame is due, given the seconds until the scene's next work and until the flash ends
    /// (infinity for none).
    /// </summary>
    public void Plan(double xNow, double xSecondsUntilDue, double xFlashLeft)
    {
        // While the picture changes, something may be moving from frame to frame: look again a
        // frame later. Otherwise sleep until the scene's next work, the end of a button's flash, or
        // the longest sleep.
        double next = xSecondsUntilDue;
        if (lastDrawn || lastFacts.EveryFrame || lastFacts.Shake != 0) next = Math.Min(next, FrameInterval);
        next = Math.Min(next, xFlashLeft);
        Due = xNow + Math.Clamp(next, next <= 0 ? FrameInterval : 0, LongestSleep);
    }
}
