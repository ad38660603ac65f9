namespace Kolvika.Engine;

/// <summary>The engine's clock: scaled time, unscaled time and the fixed step.</summary>
public sealed class Clock
{
    /// <summary>Seconds per fixed step: 50 steps per second.</summary>
    public const double FixedDeltaTime = 0.02;
    /// <summary>The longest scaled time one frame may advance, so a stalled frame cannot spiral.</summary>
    public const double MaxDeltaTime = 1.0 / 3.0;
    const double Epsilon = 1e-9;

    double frameTime;
    long fixedSteps;

    /// <summary>Scaled seconds since start; inside a fixed step, that step's time.</summary>
    public float Time => (float)TimeAsDouble;
    public double TimeAsDouble => InFixedStep ? FixedTime : frameTime;
    public double FixedTime => fixedSteps * FixedDeltaTime;
    public double UnscaledTime { get; private set; }
    public float DeltaTime { get; private set; }
    public float TimeScale { get; set; } = 1f;
    public bool InFixedStep { get; private set; }
    public long FrameCount { get; private set; }
    public long FixedStepCount => fixedSteps;

    /// <summary>Advances a frame by real seconds and returns how many fixed steps it owes.</summary>
    internal int BeginFrame(double realDelta)
    {
        if (realDelta < 0 || double.IsNaN(realDelta)) realDelta = 0;
        UnscaledTime += realDelta;
        double scaled = Math.Min(realDelta * Math.Max(0f, TimeScale), MaxDeltaTime);
        frameTime += scaled;
        DeltaTime = (float)scaled;
        FrameCount++;
        long owed = (long)Math.Floor((frameTime + Epsilon) / FixedDeltaTime) - fixedSteps;
        return (int)Math.Max(0, owed);
    }

    internal void EnterFixedStep() { fixedSteps++; InFixedStep = true; }
    internal void LeaveFixedStep() => InFixedStep = false;
}
