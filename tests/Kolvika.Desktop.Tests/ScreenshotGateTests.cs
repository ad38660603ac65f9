/*
 * Checks when a screenshot gate opens: on the fifth quiet frame in a row, counted afresh after an
 * animating one, or once the elapsed time reaches the time-out.
 */
namespace Kolvika.Desktop.Tests;

public sealed class ScreenshotGateTests
{
    [Theory]
    [InlineData(new[] { false, false, false, false, false }, 4)]
    [InlineData(new[] { true, true, true, false, false, false, false, false }, 7)]
    [InlineData(new[] { false, false, false, true, false, false, false, false, false }, 8)]
    public void WaitsForAFewQuietFrames(bool[] animating, int readyAt)
    {
        var gate = new ScreenshotGate();
        for (int i = 0; i < animating.Length; i++)
            Assert.Equal(i == readyAt, gate.Ready(animating[i], elapsedSeconds: 0.1 * i));
    }

    [Fact]
    public void GivesUpWaitingAfterTheTimeOut()
    {
        var gate = new ScreenshotGate();
        Assert.False(gate.Ready(true, 1));
        // Still animating, so only the elapsed time can open it.
        Assert.True(gate.Ready(true, ScreenshotGate.TimeoutSeconds));
    }
}
