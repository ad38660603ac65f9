using Kolvika.Engine;

namespace Kolvika;

/// <summary>Runs the services' answers on the main thread in the next frame, never inside the call that asked.</summary>
public sealed class CallbackQueue : Behaviour
{
    readonly List<(long frame, Action call)> pending = new();
    readonly List<Action> due = new();

    public void Post(Action xCall) => pending.Add((Scene?.Clock.FrameCount ?? 0, xCall));

    protected override void Update()
    {
        long now = Clock.FrameCount;
        due.Clear();
        for (int i = 0; i < pending.Count;)
        {
            if (pending[i].frame < now)
            {
                due.Add(pending[i].call);
                pending.RemoveAt(i);
            }
            else i++;
        }
        foreach (var call in due) call();
    }
}
