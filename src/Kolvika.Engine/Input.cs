namespace Kolvika.Engine;

/// <summary>What the user did since the previous frame, in the order it happened.</summary>
public sealed class Input
{
    readonly List<KeyPress> keys = new();
    readonly List<PointerEvent> pointer = new();
    readonly List<KeyPress> pendingKeys = new();
    readonly List<PointerEvent> pendingPointer = new();
    readonly System.Text.StringBuilder text = new();
    readonly System.Text.StringBuilder pendingText = new();

    /// <summary>Keys that went down this frame, in order; a key pressed twice appears twice.</summary>
    public IReadOnlyList<KeyPress> KeysDown => keys;
    public IReadOnlyList<PointerEvent> PointerEvents => pointer;
    /// <summary>The characters typed this frame, in order (for text fields; keys still arrive as keys).</summary>
    public string TypedText { get; private set; } = "";

    public bool GetKeyDown(Key key)
    {
        foreach (var k in keys) if (k.Key == key) return true;
        return false;
    }

    /// <summary>Queues a key for the next frame (hosts call this).</summary>
    public void QueueKey(KeyPress key) => pendingKeys.Add(key);
    public void QueuePointer(PointerEvent e) => pendingPointer.Add(e);
    /// <summary>Queues a typed character, as a Unicode code point, for the next frame.</summary>
    public void QueueChar(int codePoint)
    {
        if (codePoint is < 0 or > 0x10FFFF || codePoint is >= 0xD800 and <= 0xDFFF) return;
        pendingText.Append(char.ConvertFromUtf32(codePoint));
    }

    /// <summary>Whether input is queued for the next frame.</summary>
    public bool HasPending => pendingKeys.Count > 0 || pendingPointer.Count > 0;

    internal void BeginFrame()
    {
        keys.Clear(); keys.AddRange(pendingKeys); pendingKeys.Clear();
        pointer.Clear(); pointer.AddRange(pendingPointer); pendingPointer.Clear();
        text.Clear(); text.Append(pendingText); pendingText.Clear();
        TypedText = text.Length == 0 ? "" : text.ToString();
    }
}
