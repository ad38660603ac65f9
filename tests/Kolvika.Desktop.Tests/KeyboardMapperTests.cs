using Kolvika.Engine;
using Raylib_cs;

namespace Kolvika.Desktop.Tests;

public sealed class KeyboardMapperTests
{
    const int LeftShift = (int)KeyboardKey.LeftShift;

    public static TheoryData<int[], string, bool, KeyPress[]> Frames => new()
    {
        // A top-row digit arrives in both queues: one press.
        { new[] { (int)KeyboardKey.Seven }, "7", false, new[] { new KeyPress(Key.D7) } },
        // Two presses of the same digit within one frame: two presses.
        { new[] { (int)KeyboardKey.Five, (int)KeyboardKey.Five }, "55", false, new[] { new KeyPress(Key.D5), new KeyPress(Key.D5) } },
        // Keypad digits, with and without Num Lock (no character then).
        { new[] { (int)KeyboardKey.Kp3 }, "3", false, new[] { new KeyPress(Key.Keypad3) } },
        { new[] { (int)KeyboardKey.Kp3 }, "", false, new[] { new KeyPress(Key.Keypad3) } },
        // A layout that types digits with Shift (AZERTY): the key is still the digit key, once.
        { new[] { LeftShift, (int)KeyboardKey.One }, "1", true, new[] { new KeyPress(Key.D1) } },
        { new[] { (int)KeyboardKey.One }, "&", false, new[] { new KeyPress(Key.D1) } },
        // A layout whose digit sits on another top-row key: the character says which digit.
        { new[] { (int)KeyboardKey.Seven }, "1", true, new[] { new KeyPress(Key.D1) } },
        // A held key repeats characters but no key goes down: no press, even beside a real press.
        { Array.Empty<int>(), "555", false, Array.Empty<KeyPress>() },
        { new[] { (int)KeyboardKey.Seven }, "57", false, new[] { new KeyPress(Key.D7) } },
        // Mixed order is kept; Shift marks Tab only; letters and unknown keys are dropped.
        { new[] { (int)KeyboardKey.Two, (int)KeyboardKey.Kp2, (int)KeyboardKey.A }, "22a", false, new[] { new KeyPress(Key.D2), new KeyPress(Key.Keypad2) } },
        { new[] { LeftShift, (int)KeyboardKey.Tab, (int)KeyboardKey.Enter }, "", true, new[] { new KeyPress(Key.Tab, Shift: true), new KeyPress(Key.Enter) } },
        { new[] { (int)KeyboardKey.Escape, (int)KeyboardKey.Space, (int)KeyboardKey.KpEnter, (int)KeyboardKey.Backspace }, " ", false,
            new[] { new KeyPress(Key.Escape), new KeyPress(Key.Space), new KeyPress(Key.KeypadEnter), new KeyPress(Key.Backspace) } },
        { new[] { (int)KeyboardKey.Left, (int)KeyboardKey.Right, (int)KeyboardKey.Up, (int)KeyboardKey.Down }, "", false,
            new[] { new KeyPress(Key.Left), new KeyPress(Key.Right), new KeyPress(Key.Up), new KeyPress(Key.Down) } },
        // The keys that scroll lists.
        { new[] { (int)KeyboardKey.PageUp, (int)KeyboardKey.PageDown, (int)KeyboardKey.Home, (int)KeyboardKey.End }, "", false,
            new[] { new KeyPress(Key.PageUp), new KeyPress(Key.PageDown), new KeyPress(Key.Home), new KeyPress(Key.End) } },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void EachPhysicalPressCountsOnce(int[] keyQueue, string chars, bool shift, KeyPress[] expected)
    {
        var charQueue = chars.Select(c => (int)c).ToArray();
        Assert.Equal(expected, KeyboardMapper.Map(keyQueue, charQueue, shift));
    }

    [Fact]
    public void EachKeyKeepsTheShiftHeldAsItWentDown()
    {
        // Shift+Tab, let go, then Tab, all before one read: Shift is up by then, yet the first Tab was shifted.
        var keys = new[] { new KeyDown(LeftShift, false), new KeyDown((int)KeyboardKey.Tab, true), new KeyDown((int)KeyboardKey.Tab, false), new KeyDown((int)KeyboardKey.Seven, true) };
        Assert.Equal(new[] { new KeyPress(Key.Tab, Shift: true), new KeyPress(Key.Tab), new KeyPress(Key.D7) },
            KeyboardMapper.Map(keys, new[] { (int)'7' }));
    }

    [Fact]
    public void EveryDigitKeyMapsToItsDigit()
    {
        for (int d = 0; d <= 9; d++)
        {
            Assert.Equal(d, new KeyPress(KeyboardMapper.FromRaylib((int)KeyboardKey.Zero + d)).Digit);
            Assert.Equal(Key.Keypad0 + d, KeyboardMapper.FromRaylib((int)KeyboardKey.Kp0 + d));
        }
    }
}
