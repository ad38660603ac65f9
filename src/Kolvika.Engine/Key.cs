namespace Kolvika.Engine;

/// <summary>The keys the app listens to.</summary>
public enum Key
{
    None,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    Keypad0, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    Escape, Tab, Enter, KeypadEnter, Space, Backspace, Left, Right, Up, Down,
    PageUp, PageDown, Home, End,
}

/// <summary>One key that went down, with the state of Shift at that moment.</summary>
public readonly record struct KeyPress(Key Key, bool Shift = false)
{
    /// <summary>The digit 0..9 of a top-row or keypad digit key, else -1.</summary>
    public int Digit => Key switch
    {
        >= Key.D0 and <= Key.D9 => Key - Key.D0,
        >= Key.Keypad0 and <= Key.Keypad9 => Key - Key.Keypad0,
        _ => -1,
    };
}
