using Kolvika.Engine;
using Raylib_cs;

namespace Kolvika.Desktop;

/// <summary>A key that went down (a Raylib key code), and whether Shift was held as it did.</summary>
public readonly record struct KeyDown(int Code, bool Shift);

/// <summary>
/// Turns one frame's drained key queue and character queue into engine key presses.
/// The key queue says that a key went down (every press, repeats excluded); the character
/// queue only says which digit a top-row key typed, so a press that shows up in both
/// queues counts once, and a layout whose digits sit on other keys still types digits.
/// </summary>
public static class KeyboardMapper
{
    /// <summary>Keys whose Shift is the one held when the queues are read.</summary>
    public static List<KeyPress> Map(IReadOnlyList<int> keyQueue, IReadOnlyList<int> charQueue, bool shiftDown) =>
        Map(keyQueue.Select(code => new KeyDown(code, shiftDown)).ToList(), charQueue);

    /// <summary>Keys that each carry the Shift held as they went down, so that a Shift+Tab pressed and let go between two reads stays one.</summary>
    public static List<KeyPress> Map(IReadOnlyList<KeyDown> keyQueue, IReadOnlyList<int> charQueue)
    {
        var keys = new List<Key>(keyQueue.Count);
        var shifted = new List<bool>(keyQueue.Count);
        foreach (var down in keyQueue)
        {
            var key = FromRaylib(down.Code);
            if (key == Key.None) continue;
            keys.Add(key);
            shifted.Add(down.Shift);
        }

        // Pair each typed digit with the key press that typed it: first the keys of that same digit.
        var matched = new bool[keys.Count];
        var unpaired = new List<int>();
        foreach (int ch in charQueue)
        {
            if (ch < '0' || ch > '9') continue;
            int digit = ch - '0';
            int i = IndexOf(keys, matched, k => new KeyPress(k).Digit == digit);
            if (i >= 0) matched[i] = true;
            else unpaired.Add(digit);
        }
        // A digit left over came from a top-row key that carries another digit on this layout; with no
        // such key left it is a key repeat (no key went down), which is not a press.
        foreach (int digit in unpaired)
        {
            int i = IndexOf(keys, matched, k => k is >= Key.D0 and <= Key.D9);
            if (i < 0) break;
            keys[i] = Key.D0 + digit;
            matched[i] = true;
        }

        var presses = new List<KeyPress>(keys.Count);
        for (int i = 0; i < keys.Count; i++) presses.Add(new KeyPress(keys[i], keys[i] == Key.Tab && shifted[i]));
        return presses;
    }

    static int IndexOf(List<Key> keys, bool[] matched, Func<Key, bool> fits)
    {
        for (int i = 0; i < keys.Count; i++)
            if (!matched[i] && fits(keys[i])) return i;
        return -1;
    }

    /// <summary>The engine key of a Raylib key code; Key.None for keys the app does not use.</summary>
    public static Key FromRaylib(int code)
    {
        var k = (KeyboardKey)code;
        if (k >= KeyboardKey.Zero && k <= KeyboardKey.Nine) return Key.D0 + (k - KeyboardKey.Zero);
        if (k >= KeyboardKey.Kp0 && k <= KeyboardKey.Kp9) return Key.Keypad0 + (k - KeyboardKey.Kp0);
        return k switch
        {
            KeyboardKey.Escape => Key.Escape,
            KeyboardKey.Tab => Key.Tab,
            KeyboardKey.Enter => Key.Enter,
            KeyboardKey.KpEnter => Key.KeypadEnter,
            KeyboardKey.Space => Key.Space,
            KeyboardKey.Backspace => Key.Backspace,
            KeyboardKey.Left => Key.Left,
            KeyboardKey.Right => Key.Right,
            KeyboardKey.Up => Key.Up,
            KeyboardKey.Down => Key.Down,
            KeyboardKey.PageUp => Key.PageUp,
            KeyboardKey.PageDown => Key.PageDown,
            KeyboardKey.Home => Key.Home,
            KeyboardKey.End => Key.End,
            _ => Key.None,
        };
    }
}
