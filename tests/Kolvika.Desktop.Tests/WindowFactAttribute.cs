using System.Runtime.CompilerServices;

namespace Kolvika.Desktop.Tests;

/// <summary>A test that opens a real window; skipped, with the reason shown, where there is no display.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public const string NoDisplay = "no display: set DISPLAY or run under xvfb-run";

    public WindowFactAttribute([CallerMemberName] string testName = "")
    {
        if (OperatingSystem.IsLinux() &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Skip = NoDisplay;
            // The console logger shows a skip's reason only when verbose; the name carries it always.
            DisplayName = $"{testName} (skipped: {NoDisplay})";
        }
    }
}
