/*
 * Shows a series of texts in the app's toast and compares its size with what the renderer measures
 * for the same label. The renderer's Measure is also handed to the scene, so that layout and
 * expectation rest on the same fonts. The toast is reused from text to text, so each round also
 * checks that it resizes from the one before.
 */
using Kolvika.Engine;

namespace Kolvika.Desktop.Tests;

/// <summary>The toast, measured with the window's own fonts, is as wide as its text and its padding, whatever the letters.</summary>
public sealed class ToastWidthTests
{
    [WindowFact]
    public void The_toast_is_as_wide_as_its_text_plus_padding_for_every_text()
    {
        string folder = Directory.CreateTempSubdirectory("kolvika-toast-").FullName;
        var window = DesktopWindow.Open("Kolvika test", out var error);
        Assert.True(window != null, error);
        var fonts = FontSet.Load(1f);
        try
        {
            var renderer = new Renderer(fonts);
            var host = new HeadlessHost(new HeadlessServices(folder));
            AppScene.Build(host.Scene);
            // Set before the first step, so that the scene is laid out with the real font widths.
            host.Scene.MeasureText = renderer.Measure;
            host.Step();
            var toast = GameControl.instance!.popupMessage!;
            var lan = TextManager.instance!.language!;
            // Same length, very different widths; a word; the longest messages, which wrap.
            string[] texts =
            [
                "iiiiiiiiiiiiiiiiiiiiiiii", "WWWWWWWWWWWWWWWWWWWWWWWW", "OK", lan.settingMessage, lan.gamesMessageSignedIn,
                lan.gamesMessageCloudUnreadable, new LanEnglish().gamesMessageCloudUnreadable, lan.homeMessageSaveFailed,
            ];
            // Filled in the order of the texts; the checks after the loop rely on positions 0, 1
            // and 2.
            var widths = new List<float>();
            foreach (var text in texts)
            {
                toast.Show(text);
                host.Step();
                var label = toast.message;
                float inner = PopupMessage.maxWidth - 2 * PopupMessage.padding;
                // Measured at the widest inner space a pill can offer, which decides where long
                // texts wrap.
                var needed = renderer.Measure(label, inner);
                float pill = toast.Node.Size.X;
                widths.Add(pill);
                // Rounded up before the padding is added, then held between the smallest and
                // largest width.
                float expected = Math.Clamp(MathF.Ceiling(needed.X) + 2 * PopupMessage.padding, PopupMessage.minWidth, PopupMessage.maxWidth);
                Assert.True(Math.Abs(pill - expected) < 1f, $"\"{text}\": a pill of {pill} for a text of {needed.X}");
                // Its label breaks the text where the measure did, and the pill holds every line.
                var drawn = renderer.Measure(label, label.Node.Size.X);
                // An equal height means no extra line break in the label's final width.
                Assert.Equal(needed.Y, drawn.Y);
                Assert.True(drawn.X <= label.Node.Size.X + 0.5f, $"\"{text}\": {drawn.X} in {label.Node.Size.X}");
                Assert.True(toast.Node.Size.Y >= drawn.Y + 8f, $"\"{text}\": {drawn.Y} high in a pill of {toast.Node.Size.Y}");
            }
            Assert.True(widths[1] > widths[0] + 100f, "wide letters make a wider pill than narrow ones");
            // The short "OK" must land on the lower limit.
            Assert.Equal(PopupMessage.minWidth, widths[2]);
        }
        finally
        {
            AppScene.ResetInstances();
            fonts.Dispose();
            window!.Dispose();
            // A folder that is still in use does not fail the test.
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
