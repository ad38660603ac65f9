namespace Kolvika.Engine;

public enum SpriteShape
{
    Rectangle, RoundedRectangle, Circle, Check, Cross, Play, Pause, ArrowLeft, Triangle,
    // Icons.
    Clock, Podium, Gear, Bag, Share, Cloud,
    // The detailed result page: its rings and the icons of its five tabs.
    Ring, Grid4, Bolt, Target, LevelBars, TrendUp,
    // The progress page's button.
    LineChart,
}

/// <summary>
/// A named vector shape that the renderer draws; no image files are needed. For a ring the
/// corner radius is the width of its band.
/// </summary>
public sealed record Sprite(string Name, SpriteShape Shape, float Width, float Height, float CornerRadius = 0f)
{
    public System.Numerics.Vector2 NativeSize => new(Width, Height);
}
