namespace Kolvika.Engine;

/// <summary>What the user did since the previous frame, in the order it happened.</summary>
public sealed class Input
{
    readonly List<KeyPress> keys = new();
    readonly List<PointerEvent> pointer = new();
    readonly List<KeyPress> pendingKeys = new();
    readonly List<PointerEvent> pendingPointer = new();

    /// <summary>Keys that went down this frame, in order; a key pressed twice appears twice.</summary>
    public IReadOnlyList<KeyPress> KeysDown => keys;
    public IReadOnlyList<PointerEvent> PointerEvents => pointer;

    public bool GetKeyDown(Key key)
    {
        foreach (var k in keys) if (k.Key == key) return true;
        return false;
    }

    /// <summary>Queues a key for the next frame (hosts call this).</summary>
    public void QueueKey(KeyPress key) => pendingKeys.Add(key);
    public void QueuePointer(PointerEvent e) => pendingPointer.Add(e);

    /// <summary>Whether input is queued for the next frame.</summary>
    public bool HasPending => pendingKeys.Count > 0 || pendingPointer.Count > 0;

    internal void BeginFrame()
    {
        keys.Clear(); keys.AddRange(pendingKeys); pendingKeys.Clear();
        pointer.Clear(); pointer.AddRange(pendingPointer); pendingPointer.Clear();
    }
}
