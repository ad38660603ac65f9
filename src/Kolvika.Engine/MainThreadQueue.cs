namespace Kolvika.Engine;

/// <summary>
/// Work handed to the main thread from any thread: the scene runs it once per frame, in the
/// order it was queued, so a service's answer never arrives inside the call that asked for it.
/// </summary>
public sealed class MainThreadQueue
{
    readonly object gate = new();
    List<Action> pending = new();
    List<Action> running = new();

    /// <summary>Queues an action for the next drain; safe to call from any thread.</summary>
    public void Enqueue(Action xAction)
    {
        ArgumentNullException.ThrowIfNull(xAction);
        lock (gate) pending.Add(xAction);
    }

    /// <summary>How many actions wait for the next drain.</summary>
    public int Count
    {
        get { lock (gate) return pending.Count; }
    }

    /// <summary>Runs what was queued before this call; what those actions queue waits for the next drain.</summary>
    public int Drain()
    {
        lock (gate)
        {
            if (pending.Count == 0) return 0;
            (pending, running) = (running, pending);
        }
        int done = 0;
        try
        {
            for (; done < running.Count; done++) running[done]();
        }
        finally
        {
            // An action that threw loses nothing queued behind it: the rest run at the next drain.
            if (done < running.Count - 1)
            {
                lock (gate) pending.InsertRange(0, running.GetRange(done + 1, running.Count - done - 1));
            }
            running.Clear();
        }
        return done;
    }
}
