namespace Kolvika.Engine;

/// <summary>What the user did since the previous frame, in the order it happened.</summary>
public sealed class Input
{
    readonly List<KeyPress> keys = new();
    readonly List<PointerEvent> pointer = new();
    readonly List<KeyPress> pendingKeys = new();
    readonly List<PointerEvent> pendingPointer = new();
    readonly System.Text.StringBuilder pendingText = new();

    /// <summary>Keys that went down this frame, in order; a key pressed twice appears twice.</summary>
    public IReadOnlyList<KeyPress> KeysDown => keys;
    public IReadOnlyList<PointerEvent> PointerEvents => pointer;

    /// <summary>The printable characters typed this frame, in order, for text fields.</summary>
    public string TypedText { get; private set; } = "";

    public bool GetKeyDown(Key key)
    {
        foreach (var k in keys) if (k.Key == key) return true;
        return false;
    }

    /// <summary>Queues a key for the next frame (hosts call this).</summary>
    public void QueueKey(KeyPress key) => pendingKeys.Add(key);
    public void QueuePointer(PointerEvent e) => pendingPointer.Add(e);

    /// <summary>Queues a typed character for the next frame; control characters are left to the keys.</summary>
    public void QueueText(int codePoint)
    {
        if (codePoint < 0x20 || codePoint == 0x7f || codePoint > 0x10ffff || (codePoint >= 0xd800 && codePoint <= 0xdfff)) return;
        pendingText.Append(char.ConvertFromUtf32(codePoint));
    }

    internal void BeginFrame()
    {
        keys.Clear(); keys.AddRange(pendingKeys); pendingKeys.Clear();
        pointer.Clear(); pointer.AddRange(pendingPointer); pendingPointer.Clear();
        TypedText = pendingText.ToString(); pendingText.Clear();
    }
}
