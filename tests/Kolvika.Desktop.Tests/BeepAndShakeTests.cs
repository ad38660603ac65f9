/*
 * Checks the generated beep as raw WAV bytes and the shake as a pure function of elapsed seconds,
 * so neither test opens a window or plays a sound.
 */
namespace Kolvika.Desktop.Tests;

public sealed class BeepAndShakeTests
{
    [Fact]
    public void BeepIsAPlayableWave()
    {
        var wav = Beep.Wav(440f, 0.1f);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(wav, 8, 4));
        int frames = (int)(Beep.SampleRate * 0.1f);
        // A 44-byte header, then two bytes for each frame: one channel of 16-bit samples.
        Assert.Equal(44 + 2 * frames, wav.Length);
        Assert.Equal(wav.Length - 8, BitConverter.ToInt32(wav, 4));
        var samples = Enumerable.Range(0, frames).Select(i => BitConverter.ToInt16(wav, 44 + 2 * i)).ToArray();
        // Starting and ending near zero keeps the tone from clicking.
        Assert.InRange(samples[0], -200, 200);
        Assert.InRange(samples[^1], -200, 200);
        Assert.True(samples.Max() > 10000 && samples.Min() < -10000);
    }

    [Fact]
    public void ShakeMovesSidewaysBrieflyThenRests()
    {
        // Samples 0 to 0.29 s in 10 ms steps, enough to catch a swing to both sides.
        var during = Enumerable.Range(0, 30).Select(i => Shake.Offset(i * 0.01)).ToArray();
        Assert.Contains(during, x => x > 2f);
        Assert.Contains(during, x => x < -2f);
        Assert.All(during, x => Assert.InRange(x, -8f, 8f));
        Assert.Equal(0f, Shake.Offset(Shake.Duration));
        Assert.Equal(0f, Shake.Offset(double.PositiveInfinity));
        Assert.Equal(0f, Shake.Offset(-1));
    }
}
