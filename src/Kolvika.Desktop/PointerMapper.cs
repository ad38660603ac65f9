using System.Numerics;
using Kolvika.Engine;

namespace Kolvika.Desktop;

/// <summary>One frame's mouse as read from the window, in window pixels.</summary>
public readonly record struct MouseSample(Vector2 Position, bool Pressed, bool Released, float Wheel);

/// <summary>Turns the mouse of one frame into engine pointer events in canvas units.</summary>
public static class PointerMapper
{
    public static List<PointerEvent> Map(Vector2? previousPosition, MouseSample now, Letterbox box)
    {
        var events = new List<PointerEvent>(2);
        var at = box.ToCanvas(now.Position);
        // The move comes first, so a press lands where the pointer is now.
        if (previousPosition is { } before && before != now.Position) events.Add(new PointerEvent(PointerKind.Move, at));
        if (now.Pressed) events.Add(new PointerEvent(PointerKind.Down, at));
        if (now.Released) events.Add(new PointerEvent(PointerKind.Up, at));
        if (now.Wheel != 0f) events.Add(new PointerEvent(PointerKind.Wheel, at, now.Wheel));
        return events;
    }
}
