using System.Diagnostics;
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
                string exportFolder = DataFolder.ForThisMachine(options.DataDir);
                return RunExport(exportFolder, options.ExportFormat);
            default:
                return RunWindow(options, stderr);
        }
    }

    /// <summary>The informational version of this build.</summary>
    public static string Version =>
        typeof(DesktopProgram).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(DesktopProgram).Assembly.GetName().Version?.ToString()
        ?? "0";

    static int RunExport(string dataDir, string format)
    {
        // wired to RecordExport when the record lands
        Console.Error.WriteLine("kolvika: export is not available in this build");
        return 1;
    }

    static int RunWindow(CommandLineOptions options, TextWriter stderr)
    {
        string dataPath = DataFolder.ForThisMachine(options.DataDir);
        if (!DesktopServices.TryCreateDataFolder(dataPath, out var folderError))
        {
            stderr.WriteLine(folderError);
            return 1;
        }
        string? screenshotPath = options.ScreenshotPath == null ? null : Path.GetFullPath(options.ScreenshotPath);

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
        var watch = Stopwatch.StartNew();
        while (!window.CloseRequested)
        {
            window.ReadInput(scene);
            scene.Frame(DesktopWindow.FrameTime);
            bool capture = gate != null && gate.Ready(scene.IsAnimating, watch.Elapsed.TotalSeconds);
            var png = window.Draw(scene, services.ShakeOffset(), capture);
            if (capture) return SaveScreenshot(png, screenshotPath!, stderr);
            if (services.QuitRequested) break;
        }
        return 0;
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
