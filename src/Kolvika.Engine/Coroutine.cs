using System.Collections;

namespace Kolvika.Engine;

/// <summary>Yield this to wait a number of scaled seconds.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) { Seconds = seconds; }
    public float Seconds { get; }
}

/// <summary>Yield this to resume right after the next fixed step.</summary>
public sealed class WaitForFixedUpdate
{
    public static readonly WaitForFixedUpdate Instance = new();
}

/// <summary>A running iterator owned by a behaviour; yield null for the next frame.</summary>
public sealed class Coroutine
{
    readonly Stack<IEnumerator> stack = new();

    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        stack.Push(routine);
    }

    public Behaviour Owner { get; }
    public bool IsDone { get; private set; }
    internal WaitKind Waiting { get; private set; }
    internal double ResumeAt { get; private set; }
    internal long ResumeAfterFrame { get; private set; }

    internal enum WaitKind { Frame, Seconds, FixedStep }

    internal void Stop() => IsDone = true;

    /// <summary>Runs the routine up to its next yield.</summary>
    internal void Advance(Clock clock)
    {
        while (!IsDone)
        {
            var top = stack.Peek();
            if (!top.MoveNext())
            {
                stack.Pop();
                if (stack.Count == 0) { IsDone = true; return; }
                continue;
            }
            if (IsDone) return;
            switch (top.Current)
            {
                case WaitForSeconds w:
                    Waiting = WaitKind.Seconds;
                    ResumeAt = clock.TimeAsDouble + w.Seconds;
                    return;
                case WaitForFixedUpdate:
                    Waiting = WaitKind.FixedStep;
                    return;
                case IEnumerator nested:
                    stack.Push(nested);
                    continue;
                default:
                    Waiting = WaitKind.Frame;
                    ResumeAfterFrame = clock.FrameCount;
                    return;
            }
        }
    }
}
