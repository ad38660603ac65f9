using System.Runtime.CompilerServices;

namespace Kolvika.Desktop.Tests;

/// <summary>A test that opens a real window; skipped, with the reason shown, where there is no display.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public const string NoDisplay = "no display: set DISPLAY or run under xvfb-run";
    public const string NoXdotool = "xdotool is not installed";

    readonly string testName;

    public WindowFactAttribute([CallerMemberName] string testName = "") { this.testName = testName; }

    /// <summary>The test types through the X server with xdotool.</summary>
    public bool NeedsXdotool { get; set; }

    public override string Skip
    {
        get
        {
            if (OperatingSystem.IsLinux() &&
                string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
                string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
                return NoDisplay;
            if (NeedsXdotool && !OnPath("xdotool")) return NoXdotool;
            return base.Skip;
        }
        set => base.Skip = value;
    }

    // The console logger shows a skip's reason only when verbose; the name carries it always.
    public override string DisplayName
    {
        get => Skip is { } reason ? $"{testName} (skipped: {reason})" : base.DisplayName;
        set => base.DisplayName = value;
    }

    static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Any(dir => dir.Length > 0 && File.Exists(Path.Combine(dir, program)));
}
