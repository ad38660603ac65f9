/*
 * Checks how the 480 by 800 canvas, whose y runs upward, maps to a window whose y runs downward.
 * Layout.Fit gives the scale and offsets, and the renderer's matrix must agree with them, or
 * clicks would miss what is drawn. PointerMapper then uses the same letterbox to turn mouse
 * samples into pointer events in canvas units.
 */
using System.Numerics;
using Kolvika.Engine;

namespace Kolvika.Desktop.Tests;

public sealed class LetterboxTests
{
    /// <summary>
    /// The scale is the smaller of width/480 and height/800, and each offset is half of what is
    /// left over. For 240 by 800 that is 0.5, so the canvas is 400 pixels tall and 200 remain above
    /// and below.
    /// </summary>
    [Theory]
    [InlineData(480, 800, 1f, 0f, 0f)]
    [InlineData(960, 1600, 2f, 0f, 0f)]
    [InlineData(1280, 800, 1f, 400f, 0f)]
    [InlineData(480, 1000, 1f, 0f, 100f)]
    [InlineData(240, 800, 0.5f, 0f, 200f)]
    public void CanvasFitsTheWindowUniformly(float width, float height, float scale, float offsetX, float offsetY)
    {
        var box = Layout.Fit(width, height);
        Assert.Equal(new Letterbox(scale, offsetX, offsetY), box);
        // The canvas's corners land on the window: top-left (0, 800) and bottom-right (480, 0).
        Assert.Equal(new Vector2(offsetX, offsetY), box.ToScreen(new Vector2(0, 800)));
        Assert.Equal(new Vector2(width - offsetX, height - offsetY), box.ToScreen(new Vector2(480, 0)));
    }

    [Theory]
    [InlineData(480, 800)]
    [InlineData(1280, 800)]
    [InlineData(500, 1300)]
    public void RendererMatrixAgreesWithTheLetterbox(float width, float height)
    {
        var box = Layout.Fit(width, height);
        var m = Renderer.CanvasToScreen(box, shakeX: 0);
        foreach (var p in new[] { Vector2.Zero, new Vector2(480, 800), new Vector2(120, 650) })
        {
            var expected = box.ToScreen(p);
            var got = Vector2.Transform(p, m);
            Assert.True(Vector2.Distance(expected, got) < 1e-3f, $"{p}: {got} instead of {expected}");
            Assert.True(Vector2.Distance(p, box.ToCanvas(expected)) < 1e-3f);
        }
        // The shake is given in canvas units: 5 moves the picture 5 pixels at scale 1, but about
        // 5.2 in the 500 by 1300 window.
        Assert.Equal(Vector2.Transform(Vector2.Zero, m).X + 5 * box.Scale, Vector2.Transform(Vector2.Zero, Renderer.CanvasToScreen(box, 5)).X, 3);
    }

    [Fact]
    public void MouseBecomesCanvasPointerEvents()
    {
        var box = Layout.Fit(1280, 800); // canvas from x 400 to 880
        // Window x 640 less the offset 400 gives 240, and y 400 flips to 800 - 400 = 400. The Move
        // comes first, so the pointer is in place before the press and the wheel.
        var events = PointerMapper.Map(new Vector2(0, 0), new MouseSample(new Vector2(640, 400), Pressed: true, Released: false, Wheel: -1), box);
        Assert.Equal(new[]
        {
            new PointerEvent(PointerKind.Move, new Vector2(240, 400)),
            new PointerEvent(PointerKind.Down, new Vector2(240, 400)),
            new PointerEvent(PointerKind.Wheel, new Vector2(240, 400), -1),
        }, events);
        // The pointer has not moved since the previous position, so the release comes without a
        // Move.
        Assert.Equal(new[] { new PointerEvent(PointerKind.Up, new Vector2(0, 800)) },
            PointerMapper.Map(new Vector2(400, 0), new MouseSample(new Vector2(400, 0), false, true, 0), box));
        // With no previous position, no button change and no wheel, nothing is reported.
        Assert.Empty(PointerMapper.Map(null, new MouseSample(new Vector2(3, 4), false, false, 0), box));
    }

    [Fact]
    public void EveryButtonChangeOfOneReadLandsWhereItHappened()
    {
        // At this size one pixel is one canvas unit, so only y changes: window (100, 700) becomes
        // canvas (100, 100).
        var box = Layout.Fit(480, 800);
        // Pressed and released at (100, 700), then moved on before the read: a click there, then the move.
        var sample = new MouseSample(new Vector2(300, 100), new[] { new ButtonChange(new Vector2(100, 700), true), new ButtonChange(new Vector2(100, 700), false) }, 0);
        Assert.Equal(new[]
        {
            new PointerEvent(PointerKind.Move, new Vector2(100, 100)),
            new PointerEvent(PointerKind.Down, new Vector2(100, 100)),
            new PointerEvent(PointerKind.Up, new Vector2(100, 100)),
            new PointerEvent(PointerKind.Move, new Vector2(300, 700)),
        }, PointerMapper.Map(new Vector2(0, 0), sample, box));
        // Two clicks in one read stay two.
        var twice = new MouseSample(new Vector2(50, 50), new[] { true, false, true, false }.Select(d => new ButtonChange(new Vector2(50, 50), d)).ToArray(), 0);
        // The pointer stays at (50, 50) throughout, so no Move comes between the button events.
        Assert.Equal(new[] { PointerKind.Down, PointerKind.Up, PointerKind.Down, PointerKind.Up }, PointerMapper.Map(new Vector2(50, 50), twice, box).Select(e => e.Kind));
    }
}
