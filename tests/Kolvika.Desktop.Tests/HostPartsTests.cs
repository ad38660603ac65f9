/*
 * Checks the desktop host's small helpers by calling them directly, with no window: line breaking,
 * the data folder, web links, the beep and shake, and the screenshot gate. Text width and
 * environment lookups are passed in as functions, so those results depend on neither fonts nor the
 * machine's variables.
 */
namespace Kolvika.Desktop.Tests;

public sealed class TextLayoutTests
{
    // Every character is 10 units wide.
    static float Measure(string s) => s.Length * 10f;

    /// <summary>
    /// With wrapping on, a line may be exactly as wide as the limit: "kl xy" is 5 characters, 50
    /// units. "the quick" takes 90 of 100 and "brown" would not fit, so the space between them is
    /// dropped. A word too long for a line is cut into full pieces, and its rest shares a line with
    /// the next word. With wrapping off, the width is ignored.
    /// </summary>
    [Theory]
    [InlineData("one\ntwo", false, 10f, new[] { "one", "two" })]
    [InlineData("the quick brown fox", true, 100f, new[] { "the quick", "brown fox" })]
    [InlineData("the quick brown fox", false, 100f, new[] { "the quick brown fox" })]
    [InlineData("a\n\nb", true, 100f, new[] { "a", "", "b" })]
    [InlineData("abcdefghijkl xy", true, 50f, new[] { "abcde", "fghij", "kl xy" })]
    public void LinesBreakAtNewlinesAndWrapAtTheWidth(string text, bool wrap, float width, string[] expected)
    {
        Assert.Equal(expected, TextLayout.Lines(text, wrap, width, Measure));
    }
}

public sealed class DataFolderTests
{
    /// <summary>
    /// A relative XDG_DATA_HOME is passed over for the home folder's .local/share, and off Linux
    /// the variable is not used at all. A given option is used without the Kolvika subfolder and
    /// loses its trailing slash.
    /// </summary>
    [Theory]
    [InlineData(null, true, "/x/data", "/x/data/Kolvika")]
    [InlineData(null, true, null, "/home/u/.local/share/Kolvika")]
    [InlineData(null, true, "relative/path", "/home/u/.local/share/Kolvika")]
    [InlineData(null, false, "/x/data", "/appdata/local/Kolvika")]
    [InlineData("/tmp/mine/", true, "/x/data", "/tmp/mine")]
    public void TheOptionWinsElseThePlatformsPlace(string? option, bool linux, string? xdg, string expected)
    {
        string path = DataFolder.Resolve(option, linux, name => name == "XDG_DATA_HOME" ? xdg : null, "/home/u", "/appdata/local");
        Assert.Equal(expected, path);
    }

    [Fact]
    public void RelativeOptionIsTakenFromTheCurrentFolder()
    {
        Assert.Equal(Path.Combine(Environment.CurrentDirectory, "d"), DataFolder.Resolve("d", true, _ => null, "/h", "/a"));
    }

    [Fact]
    public void AnUnusableFolderIsOneLineNotACrash()
    {
        // A regular file stands where the parent folder should be, so creating "sub" fails
        // whatever rights the user running the test has.
        string file = Path.GetTempFileName();
        try
        {
            Assert.False(DesktopServices.TryCreateDataFolder(Path.Combine(file, "sub"), out var error));
            Assert.StartsWith("kolvika: cannot use the data folder", error, StringComparison.Ordinal);
            Assert.DoesNotContain('\n', error!);
        }
        finally
        {
            File.Delete(file);
        }
    }
}

public sealed class UrlOpenerTests
{
    /// <summary>
    /// Accepted links come back in normal form: outer spaces trimmed, inner ones escaped, and a
    /// slash added after a bare host. On Unix .NET parses /usr/bin/xterm as an absolute file
    /// address, so being absolute is not enough; the scheme must be http or https.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/a?b=c", "https://example.org/a?b=c")]
    [InlineData("http://example.org", "http://example.org/")]
    [InlineData(" https://example.org/x y", "https://example.org/x%20y")]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("ftp://example.org", null)]
    [InlineData("/usr/bin/xterm", null)]
    [InlineData("example.org", null)]
    [InlineData("--help", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void OnlyAbsoluteWebLinksAreAccepted(string? url, string? accepted)
    {
        Assert.Equal(accepted, UrlOpener.Accept(url));
    }

    [Fact]
    public void ARefusedLinkStartsNothing()
    {
        Assert.False(UrlOpener.Open("file:///etc/passwd"));
    }

    [Fact]
    public void TheLinkIsOneArgumentOfTheOpener()
    {
        // A shell would split this link at the semicolon and the ampersand, so it must arrive
        // whole as the last argument of a program that is not a shell.
        var (program, arguments) = UrlOpener.Command("https://example.org/a;b&c");
        Assert.DoesNotContain("sh", program.Split('/')[^1], StringComparison.Ordinal);
        Assert.Equal("https://example.org/a;b&c", arguments[^1]);
    }
}

public sealed class BeepAndShakeTests
{
    [Fact]
    public void BeepIsAPlayableWave()
    {
        var wav = Beep.Wav(440f, 0.1f);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(wav, 8, 4));
        // The header takes 44 bytes and each frame is one 16-bit sample, hence two bytes per
        // frame. The size field at offset 4 leaves out the first 8 bytes of the file.
        int frames = (int)(Beep.SampleRate * 0.1f);
        Assert.Equal(44 + 2 * frames, wav.Length);
        Assert.Equal(wav.Length - 8, BitConverter.ToInt32(wav, 4));
        var samples = Enumerable.Range(0, frames).Select(i => BitConverter.ToInt16(wav, 44 + 2 * i)).ToArray();
        // The wave starts and ends near zero, which avoids an audible click, yet swings beyond
        // 10000 both ways in between.
        Assert.InRange(samples[0], -200, 200);
        Assert.InRange(samples[^1], -200, 200);
        Assert.True(samples.Max() > 10000 && samples.Min() < -10000);
    }

    [Fact]
    public void ShakeMovesSidewaysBrieflyThenRests()
    {
        var during = Enumerable.Range(0, 30).Select(i => Shake.Offset(i * 0.01)).ToArray();
        Assert.Contains(during, x => x > 2f);
        Assert.Contains(during, x => x < -2f);
        Assert.All(during, x => Assert.InRange(x, -8f, 8f));
        // The offset is zero from the exact end of the shake, and also for infinite or negative
        // times.
        Assert.Equal(0f, Shake.Offset(Shake.Duration));
        Assert.Equal(0f, Shake.Offset(double.PositiveInfinity));
        Assert.Equal(0f, Shake.Offset(-1));
    }
}

public sealed class ScreenshotGateTests
{
    /// <summary>
    /// The gate opens on the fifth quiet frame in a row, and an animating frame restarts the count.
    /// In the last row three quiet frames are lost to the animation at index 3, so frames 4 to 8
    /// are the five that count.
    /// </summary>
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
        // The limit is inclusive, and it opens the gate even though the scene is still animating.
        Assert.True(gate.Ready(true, ScreenshotGate.TimeoutSeconds));
    }
}
