using System.Runtime.CompilerServices;

namespace Kolvika.Desktop.Tests;

/// <summary>A test that opens a real window; skipped, with the reason shown, where there is no display.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public const string NoDisplay = "no display: set DISPLAY or run under xvfb-run";
    public const string NoXdotool = "xdotool is not installed";
    public const string NoMesa = "needs Mesa's OpenGL driver";

    readonly string testName;

    public WindowFactAttribute([CallerMemberName] string testName = "") { this.testName = testName; }

    /// <summary>The test types through the X server with xdotool.</summary>
    public bool NeedsXdotool { get; set; }

    /// <summary>The test fills and frees a small disk of its own.</summary>
    public bool NeedsSmallDisk { get; set; }

    /// <summary>The test asks Mesa's driver to offer less than it has.</summary>
    public bool NeedsMesa { get; set; }

    public override string Skip
    {
        get
        {
            if (OperatingSystem.IsLinux() &&
                string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
                string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
                return NoDisplay;
            if (NeedsXdotool && !OnPath("xdotool")) return NoXdotool;
            if (NeedsSmallDisk && Kolvika.Tests.SmallDisk.Unavailable is { } noDisk) return noDisk;
            if (NeedsMesa && !File.Exists("/usr/lib/x86_64-linux-gnu/libGLX_mesa.so.0") && !File.Exists("/usr/lib64/libGLX_mesa.so.0"))
                return NoMesa;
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
