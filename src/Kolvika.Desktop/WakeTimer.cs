using System.Diagnostics;

namespace Kolvika.Desktop;

/// <summary>
/// Ends the window's wait for events at a deadline: a background thread that calls the wake
/// action when the armed time comes. A wake that comes late to its wait only ends the next one early.
/// </summary>
internal sealed class WakeTimer : IDisposable
{
    readonly Action wake;
    readonly Stopwatch clock;
    readonly object gate = new();
    readonly Thread thread;
    double deadline = double.PositiveInfinity;
    bool stopped;

    public WakeTimer(Action wake, Stopwatch clock)
    {
        this.wake = wake;
        this.clock = clock;
        thread = new Thread(Run) { IsBackground = true, Name = "Kolvika wake timer" };
        thread.Start();
    }

    /// <summary>Wakes at <paramref name="at"/> seconds of the clock.</summary>
    public void Arm(double at)
    {
        lock (gate)
        {
            deadline = at;
            Monitor.PulseAll(gate);
        }
    }

    public void Disarm()
    {
        lock (gate) deadline = double.PositiveInfinity;
    }

    void Run()
    {
        lock (gate)
        {
            while (!stopped)
            {
                double left = deadline - clock.Elapsed.TotalSeconds;
                if (left > 0)
                {
                    Monitor.Wait(gate, double.IsPositiveInfinity(left) ? Timeout.Infinite : Math.Max(1, (int)Math.Ceiling(left * 1000)));
                    continue;
                }
                deadline = double.PositiveInfinity;
                wake();
            }
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            stopped = true;
            Monitor.PulseAll(gate);
        }
        thread.Join();
    }
}
