/*
 * Opens a real window, puts a link on the clipboard through DesktopServices and reads it back with
 * Raylib while that window is still open, so the text must survive the round trip unchanged.
 */
using Raylib_cs;

namespace Kolvika.Desktop.Tests;

/// <summary>The clipboard of the real window, read back through the window library.</summary>
public sealed class ClipboardWindowTests
{
    [WindowFact]
    public void TheDesktopServicesPutTextOnTheWindowsClipboard()
    {
        var services = new DesktopServices(Path.GetTempPath(), audio: null);
        var window = DesktopWindow.Open("Kolvika test", out var error);
        Assert.True(window != null, error);
        using (window)
        {
            const string link = "https://kolvika.app/?lang=id&from=share";
            Assert.True(services.SetClipboardText(link));
            Assert.Equal(link, Raylib.GetClipboardText_());
        }
    }
}
