using System.Globalization;
using System.Reflection;
using Kolvika.Engine;

namespace Kolvika.Desktop;

/// <summary>The program: reads the command line, then runs the window, the export, or prints help or the version.</summary>
public static class DesktopProgram
{
    public const string Title = "Kolvika";

    /// <summary>Runs with the given arguments and streams; returns the exit code.</summary>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.DefaultThreadCurrentUICulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;

        var parsed = CommandLine.Parse(args);
        if (parsed.Options == null)
        {
            stderr.WriteLine(parsed.Error);
            return 2;
        }
        var options = parsed.Options;
        switch (options.Mode)
        {
            case RunMode.Help:
                stdout.Write(CommandLine.Usage);
                return 0;
            case RunMode.Version:
                stdout.WriteLine("Kolvika " + Version);
                return 0;
            case RunMode.Export:
                if (!TryFullPath(() => DataFolder.ForThisMachine(options.DataDir), "data folder", options.DataDir, stderr, out var exportFolder)) return 1;
                return RecordExport.Run(exportFolder, options.ExportFormat, stdout, stderr);
            default:
                return RunWindow(options, stderr);
        }
    }

    /// <summary>The informational version of this build.</summary>
    public static string Version =>
        typeof(DesktopProgram).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(DesktopProgram).Assembly.GetName().Version?.ToString()
        ?? "0";

    static int RunWindow(CommandLineOptions options, TextWriter stderr)
    {
        if (!TryFullPath(() => DataFolder.ForThisMachine(options.DataDir), "data folder", options.DataDir, stderr, out var dataPath)) return 1;
        if (!DesktopServices.TryCreateDataFolder(dataPath, out var folderError))
        {
            stderr.WriteLine(folderError);
            return 1;
        }
        string? screenshotPath = null;
        if (options.ScreenshotPath is { } shot && !TryFullPath(() => Path.GetFullPath(shot), "screenshot", shot, stderr, out screenshotPath)) return 1;

        using var window = DesktopWindow.Open(Title, out var windowError);
        if (window == null)
        {
            stderr.WriteLine(windowError);
            return 1;
        }
        using var audio = DesktopAudio.Open();
        var services = new DesktopServices(dataPath, audio);
        var scene = new Scene(services);
        Kolvika.AppScene.Build(scene);

        var gate = screenshotPath == null ? null : new ScreenshotGate();
        var png = window.Run(scene, services.ShakeOffset, () => services.QuitRequested, gate, out bool captured);
        if (captured) return SaveScreenshot(png, screenshotPath!, stderr);
        if (screenshotPath != null)
        {
            stderr.WriteLine("kolvika: the window closed before the screenshot was taken");
            return 1;
        }
        return 0;
    }

    /// <summary>Resolves a path the user gave; a path the system cannot take is one line on stderr.</summary>
    static bool TryFullPath(Func<string> resolve, string what, string? given, TextWriter stderr, out string path)
    {
        try
        {
            path = resolve();
            return true;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException or System.Security.SecurityException)
        {
            stderr.WriteLine($"kolvika: cannot use the {what} '{given}': {DesktopServices.OneLine(e.Message)}");
            path = "";
            return false;
        }
    }

    static int SaveScreenshot(byte[]? png, string path, TextWriter stderr)
    {
        if (png == null)
        {
            stderr.WriteLine("kolvika: cannot capture the window for the screenshot");
            return 1;
        }
        try
        {
            File.WriteAllBytes(path, png);
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException)
        {
            stderr.WriteLine($"kolvika: cannot write the screenshot '{path}': {DesktopServices.OneLine(e.Message)}");
            return 1;
        }
    }
}
