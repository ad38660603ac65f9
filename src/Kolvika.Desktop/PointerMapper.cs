using System.Numerics;
using Kolvika.Engine;

namespace Kolvika.Desktop;

/// <summary>A press (down) or release of the left button, where the pointer was at that moment, in window pixels.</summary>
public readonly record struct ButtonChange(Vector2 Position, bool Down);

/// <summary>
/// One wake-up's mouse as read from the window, in window pixels: where the pointer is now, and every
/// change of the left button since the last read, in order.
/// </summary>
public readonly record struct MouseSample(Vector2 Position, IReadOnlyList<ButtonChange> Buttons, float Wheel)
{
    /// <summary>A read with at most one press and one release, as seen by comparing the button's state between polls.</summary>
    public MouseSample(Vector2 Position, bool Pressed, bool Released, float Wheel)
        : this(Position, Changes(Position, Pressed, Released), Wheel) { }

    static ButtonChange[] Changes(Vector2 at, bool pressed, bool released) =>
        (pressed, released) switch
        {
            (true, true) => new[] { new ButtonChange(at, true), new ButtonChange(at, false) },
            (true, false) => new[] { new ButtonChange(at, true) },
            (false, true) => new[] { new ButtonChange(at, false) },
            _ => Array.Empty<ButtonChange>(),
        };
}

/// <summary>Turns the mouse of one wake-up into engine pointer events in canvas units.</summary>
public static class PointerMapper
{
    public static List<PointerEvent> Map(Vector2? previousPosition, MouseSample now, Letterbox box)
    {
        var events = new List<PointerEvent>(2 + now.Buttons.Count);
        var last = previousPosition;
        // Each change lands where the pointer was when it happened: a move there first, when it moved.
        foreach (var change in now.Buttons)
        {
            var at = box.ToCanvas(change.Position);
            if (last is { } before && before != change.Position) events.Add(new PointerEvent(PointerKind.Move, at));
            events.Add(new PointerEvent(change.Down ? PointerKind.Down : PointerKind.Up, at));
            last = change.Position;
        }
        var here = box.ToCanvas(now.Position);
        if (last is { } previous && previous != now.Position) events.Add(new PointerEvent(PointerKind.Move, here));
        if (now.Wheel != 0f) events.Add(new PointerEvent(PointerKind.Wheel, here, now.Wheel));
        return events;
    }
}
