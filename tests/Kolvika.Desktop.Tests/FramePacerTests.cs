namespace Kolvika.Desktop.Tests;

/// <summary>The window's frame decisions, without a window: when a frame runs, whether it is drawn, how long the window sleeps.</summary>
public sealed class FramePacerTests
{
    const double Frame = FramePacer.FrameInterval;
    const double Inf = double.PositiveInfinity;
    const ulong Picture = 7;

    /// <summary>A pacer that drew <see cref="Picture"/> at 1.0 and ran the same frame at 1.1 undrawn: without a shake it sleeps until 1.35.</summary>
    static FramePacer Settled(float xShake = 0)
    {
        var pacer = new FramePacer();
        Assert.True(pacer.FrameDue(1.0, false, false, false));
        pacer.StartFrame(1.0);
        Assert.True(pacer.Draws(new FrameFacts(Picture, xShake, false, false)));
        pacer.Plan(1.0, Inf, Inf);
        Assert.True(pacer.FrameDue(1.1, false, false, false));
        pacer.StartFrame(1.1);
        Assert.False(pacer.Draws(new FrameFacts(Picture, xShake, false, false)));
        pacer.Plan(1.1, Inf, Inf);
        return pacer;
    }

    [Theory]
    // Nothing: it sleeps the longest sleep, and the frame runs when that ends, not before.
    [InlineData("nothing", 1.2, false, 1.35)]
    [InlineData("nothing", 1.35, true, 1.35)]
    // A key: half a frame after the last frame.
    [InlineData("key", 1.101, false, 1.1 + Frame / 2)]
    [InlineData("key", 1.1 + Frame / 2, true, 1.1 + Frame / 2)]
    // A wheel or a drag: a whole frame after the last.
    [InlineData("pointer", 1.101, false, 1.1 + Frame)]
    [InlineData("pointer", 1.1 + Frame / 2, false, 1.1 + Frame)]
    [InlineData("pointer", 1.1 + Frame, true, 1.1 + Frame)]
    // A resized or uncovered window: at once.
    [InlineData("damage", 1.101, true, 1.101)]
    public void When_the_next_frame_runs(string xEvent, double xNow, bool xRuns, double xDue)
    {
        var pacer = Settled();
        Assert.Equal(1.35, pacer.Due, 9);
        bool runs = pacer.FrameDue(xNow, xEvent is "key" or "pointer", xEvent == "key", xEvent == "damage");
        Assert.Equal((xRuns, Math.Round(xDue, 9)), (runs, Math.Round(pacer.Due, 9)));
    }

    [Theory]
    // The same picture: not drawn; the window sleeps until the scene's work, a flash's end, or at most a quarter second.
    [InlineData(Picture, 0f, false, false, Inf, Inf, false, 0.25)]
    [InlineData(Picture, 0f, false, false, 0.1, Inf, false, 0.1)]
    [InlineData(Picture, 0f, false, false, 5.0, Inf, false, 0.25)]
    [InlineData(Picture, 0f, false, false, Inf, 0.05, false, 0.05)]
    [InlineData(Picture, 0f, false, false, 0.2, 0.05, false, 0.05)]
    // Work already due: a frame later, never a busy loop.
    [InlineData(Picture, 0f, false, false, 0.0, Inf, false, Frame)]
    [InlineData(Picture, 0f, false, false, -1.0, Inf, false, Frame)]
    [InlineData(Picture, 0f, false, false, Inf, -0.5, false, Frame)]
    // A new picture, a new shake, a flash that ended, a screenshot: drawn, and looked at again a frame later.
    [InlineData(8ul, 0f, false, false, Inf, Inf, true, Frame)]
    [InlineData(Picture, 2f, false, false, Inf, Inf, true, Frame)]
    [InlineData(Picture, 0f, true, false, Inf, Inf, true, Frame)]
    [InlineData(Picture, 0f, false, true, Inf, Inf, true, Frame)]
    [InlineData(Picture, 0f, false, true, 0.1, Inf, true, Frame)]
    // Drawn, with work due sooner than a frame.
    [InlineData(8ul, 0f, false, false, 0.005, Inf, true, 0.005)]
    public void Whether_a_frame_is_drawn_and_how_long_the_window_sleeps(
        ulong xPicture, float xShake, bool xFlashEnded, bool xEveryFrame, double xUntilDue, double xFlashLeft, bool xDrawn, double xSleep)
    {
        var pacer = Settled();
        Assert.True(pacer.FrameDue(2.0, false, false, false));
        Assert.Equal(2.0 - 1.1, pacer.StartFrame(2.0), 9);
        bool drawn = pacer.Draws(new FrameFacts(xPicture, xShake, xFlashEnded, xEveryFrame));
        pacer.Plan(2.0, xUntilDue, xFlashLeft);
        Assert.Equal((xDrawn, Math.Round(xSleep, 9)), (drawn, Math.Round(pacer.Due - 2.0, 9)));
    }

    [Fact]
    public void The_first_frame_runs_at_once_and_is_drawn_and_damage_draws_the_same_picture_once_more()
    {
        var pacer = new FramePacer();
        Assert.True(pacer.FrameDue(0.5, false, false, false));
        Assert.Equal(0.5, pacer.StartFrame(0.5), 9);
        Assert.True(pacer.Draws(new FrameFacts(Picture, 0, false, false)));
        pacer.Plan(0.5, Inf, Inf);
        Assert.Equal(0.5 + Frame, pacer.Due, 9);

        // The window is uncovered between frames: the next frame runs at once and draws the same picture.
        Assert.True(pacer.FrameDue(0.51, false, false, true));
        pacer.StartFrame(0.51);
        Assert.True(pacer.Draws(new FrameFacts(Picture, 0, false, false)));
        pacer.Plan(0.51, Inf, Inf);
        // Once: the frame after is still, and the window sleeps.
        Assert.False(pacer.FrameDue(0.515, false, false, false));
        Assert.True(pacer.FrameDue(0.51 + Frame, false, false, false));
        pacer.StartFrame(0.51 + Frame);
        Assert.False(pacer.Draws(new FrameFacts(Picture, 0, false, false)));
        pacer.Plan(0.51 + Frame, Inf, Inf);
        Assert.Equal(0.51 + Frame + FramePacer.LongestSleep, pacer.Due, 9);
    }

    [Fact]
    public void A_picture_that_keeps_shaking_is_looked_at_every_frame_and_drawn_when_the_shake_moves()
    {
        var pacer = Settled(xShake: 2);
        Assert.Equal(1.1 + Frame, pacer.Due, 9);
        Assert.True(pacer.FrameDue(1.1 + Frame, false, false, false));
        pacer.StartFrame(1.1 + Frame);
        Assert.False(pacer.Draws(new FrameFacts(Picture, 2, false, false)));
        pacer.Plan(1.1 + Frame, Inf, Inf);
        Assert.Equal(1.1 + 2 * Frame, pacer.Due, 9);
        // It ends: the still picture is drawn once more.
        Assert.True(pacer.FrameDue(1.1 + 2 * Frame, false, false, false));
        pacer.StartFrame(1.1 + 2 * Frame);
        Assert.True(pacer.Draws(new FrameFacts(Picture, 0, false, false)));
    }
}
