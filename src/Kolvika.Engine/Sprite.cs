namespace Kolvika.Engine;

public enum SpriteShape
{
    Rectangle, RoundedRectangle, Circle, Check, Cross, Play, Pause, ArrowLeft, Triangle,
    // Icons.
    Clock, Podium, Gear, Bag, Share, Cloud,
}

/// <summary>A named vector shape that the renderer draws; no image files are needed.</summary>
public sealed record Sprite(string Name, SpriteShape Shape, float Width, float Height, float CornerRadius = 0f)
{
    public System.Numerics.Vector2 NativeSize => new(Width, Height);
}
