/*
 * Pins the arithmetic that places nodes on a 480 by 800 canvas, whose origin is the lower left
 * with y up, and the letterbox that maps this canvas to a screen. Expected numbers are worked out
 * by hand from anchor, pivot, position, size, scale and rotation.
 */
using System.Numerics;
using Kolvika.Engine;

namespace Kolvika.Tests.Engine;

public sealed class LayoutTests
{
    static Node Canvas() => new("Canvas") { Anchor = Vector2.Zero, Pivot = Vector2.Zero, Size = new Vector2(480, 800) };

    [Theory]
    // anchor, pivot, position, size -> lower-left corner on the canvas
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, 190f, 375f)]
    [InlineData(0f, 1f, 0f, 1f, 20f, -20f, 100f, 50f, 20f, 730f)]
    [InlineData(1f, 0f, 1f, 0f, -10f, 10f, 40f, 40f, 430f, 10f)]
    [InlineData(0.5f, 0.5f, 0f, 0f, -42.5f, 100f, 80f, 80f, 197.5f, 500f)]
    public void Anchor_pivot_and_position_place_the_rectangle(float ax, float ay, float px, float py, float x, float y, float w, float h, float left, float bottom)
    {
        var root = Canvas();
        var n = root.AddChild(new Node("n") { Anchor = new(ax, ay), Pivot = new(px, py), AnchoredPosition = new(x, y), Size = new(w, h) });
        // Left is anchor times parent width, plus position, minus pivot times own width: the first
        // row gives 0.5 * 480 + 0 - 0.5 * 100 = 190. The second row's bottom is 800 - 20 - 50 =
        // 730.
        var b = n.WorldBounds;
        Assert.Equal(left, b.X, 3);
        Assert.Equal(bottom, b.Y, 3);
        Assert.Equal(w, b.Width, 3);
        Assert.Equal(h, b.Height, 3);
    }

    [Fact]
    public void Rotation_is_counter_clockwise_about_the_pivot_and_scale_grows_from_it()
    {
        var root = Canvas();
        var n = root.AddChild(new Node("n") { Anchor = Vector2.Zero, Pivot = Vector2.Zero, AnchoredPosition = new(100, 100), Size = new(50, 10), Rotation = 90 });
        // The right end of the bar now points up.
        var tip = Vector2.Transform(new Vector2(50, 5), n.WorldMatrix);
        // Turned by 90 degrees, the local point (50, 5) becomes (-5, 50); the pivot at (100, 100)
        // moves it to (95, 150).
        Assert.Equal(95f, tip.X, 3);
        Assert.Equal(150f, tip.Y, 3);
        Assert.True(n.Contains(new Vector2(97, 140)));
        Assert.False(n.Contains(new Vector2(140, 103)));

        // Anchor and pivot are left at their default, the centre: 50 by 200 around (240, 400)
        // starts at (215, 300).
        var s = root.AddChild(new Node("s") { Size = new(100, 100), Scale = new(0.5f, 2f) });
        var b = s.WorldBounds;
        Assert.Equal(new RectF(215, 300, 50, 200), b);
    }

    [Fact]
    public void Children_follow_the_parents_transform()
    {
        var root = Canvas();
        var parent = root.AddChild(new Node("p") { Size = new(200, 200), Scale = new(2, 2) });
        var child = parent.AddChild(new Node("c") { Anchor = new(1, 1), Pivot = new(1, 1), Size = new(20, 20) });
        var b = child.WorldBounds;
        // The doubled parent spans 40 to 440 and 200 to 600; the child hangs in its upper right
        // corner at twice its size.
        Assert.Equal(new RectF(400, 560, 40, 40), b);
    }

    [Theory]
    [InlineData(480f, 800f, 1f, 0f, 0f)]
    [InlineData(960f, 1600f, 2f, 0f, 0f)]
    [InlineData(1280f, 800f, 1f, 400f, 0f)]
    [InlineData(480f, 1000f, 1f, 0f, 100f)]
    public void Letterbox_scales_uniformly_and_centres(float w, float h, float scale, float ox, float oy)
    {
        // The smaller of w / 480 and h / 800 is the scale, and the rest is halved: 1280 by 800
        // gives 1 and (1280 - 480) / 2 = 400.
        var box = Layout.Fit(w, h);
        Assert.Equal(scale, box.Scale, 4);
        Assert.Equal(ox, box.OffsetX, 3);
        Assert.Equal(oy, box.OffsetY, 3);
        // The canvas's top-left corner lands at the offset; y flips.
        Assert.Equal(new Vector2(ox, oy), box.ToScreen(new Vector2(0, 800)));
        var back = box.ToCanvas(box.ToScreen(new Vector2(123, 456)));
        Assert.Equal(123f, back.X, 3);
        Assert.Equal(456f, back.Y, 3);
    }
}
