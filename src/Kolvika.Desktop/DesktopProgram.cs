using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Runtime.InteropServices;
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
            case RunMode.Report:
                if (!TryFullPath(() => DataFolder.ForThisMachine(options.DataDir), "data folder", options.DataDir, stderr, out var reportFolder)) return 1;
                string? reportOut = null;
                if (options.ReportOut is { } named && !TryFullPath(() => Path.GetFullPath(named), "report", named, stderr, out reportOut)) return 1;
                return RecordReport.Run(reportFolder, options.ReportProgress ? null : options.ReportTest, reportOut,
                    UserFolders.Documents() ?? reportFolder, DateTime.Now, stdout, stderr);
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
        string? gamesDbPath = null;
        if (options.GamesDb is { } gamesDb && !TryFullPath(() => Path.GetFullPath(gamesDb), "games database", gamesDb, stderr, out gamesDbPath)) return 1;
        // Checked when the command line was read.
        var gamesServer = options.GamesServer is { } named && named != "none" ? Kolvika.GamesServerSettings.ParseServer(named, out _) : null;
        string? screenshotPath = null;
        if (options.ScreenshotPath is { } shot && !TryFullPath(() => Path.GetFullPath(shot), "screenshot", shot, stderr, out screenshotPath)) return 1;

        // Ctrl+C, a closed terminal or the end of the session closes the window as the user would,
        // so that a save that failed still gets its last try; a second such request ends at once.
        using var stop = new StopRequest();
        // A large record takes a while to read: begun now, it is read while the window opens. The
        // load still happens where it did, and takes this read only if the file did not change since.
        GameControl.preload = SaveFilePreload.Start(Path.Combine(dataPath, GameControl.saveFileName));
        using var window = DesktopWindow.Open(Title, out var windowError);
        if (window == null)
        {
            stderr.WriteLine(windowError);
            return 1;
        }
        // Only now is the folder about to be used: a start that cannot open its window leaves none behind.
        if (!DesktopServices.TryCreateDataFolder(dataPath, options.DataDir, out var folderError))
        {
            stderr.WriteLine(folderError);
            return 1;
        }
        using var folderLock = DataFolderLock.Acquire(dataPath);
        if (folderLock.Busy) return ShowFolderInUse(window, stop, dataPath, screenshotPath, stderr);
        if (options.GamesServer == "none") ForgetGamesServer(dataPath);

        using var audio = DesktopAudio.Open();
        var services = new DesktopServices(dataPath, audio);
        var scene = new Scene(services);
        Kolvika.AppScene.Build(scene, xGames: Kolvika.AppScene.DefaultGamesClient(scene, gamesDbPath, gamesServer));

        var gate = screenshotPath == null ? null : new ScreenshotGate();
        var png = window.Run(scene, services.ShakeOffset, () => services.QuitRequested || stop.Requested, gate, out bool captured);
        if (captured) return SaveScreenshot(png, screenshotPath!, stderr);
        // Closing the window is leaving too: a save that failed gets its last try. The window cannot
        // be kept open to ask, so a start from a terminal at least hears of it.
        if (GameControl.instance is { } gc && !gc.RetryFailedSave())
            stderr.WriteLine($"kolvika: the last results could not be saved; the data folder is {MessageText.Quote(gc.DataFolder)}");
        if (screenshotPath != null)
        {
            stderr.WriteLine("kolvika: the window closed before the screenshot was taken");
            return 1;
        }
        return 0;
    }

    /// <summary>The system's requests to end the program, caught so that the frame loop can end it.</summary>
    sealed class StopRequest : IDisposable
    {
        readonly List<PosixSignalRegistration> registrations = [];
        volatile bool requested;

        public StopRequest()
        {
            foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
            {
                try { registrations.Add(PosixSignalRegistration.Create(signal, Request)); }
                catch (Exception e) when (e is PlatformNotSupportedException or IOException) { }
            }
        }

        public bool Requested => requested;

        void Request(PosixSignalContext xContext)
        {
            xContext.Cancel = !requested;
            requested = true;
        }

        public void Dispose()
        {
            foreach (var registration in registrations) registration.Dispose();
        }
    }

    // Back to the games database on this computer: the server and its token are forgotten here.
    static void ForgetGamesServer(string dataPath)
    {
        var settings = Kolvika.GamesServerSettings.Load(dataPath);
        settings.server = null;
        settings.token = null;
        settings.Save(dataPath);
    }

    /// <summary>
    /// Another window runs on this data folder: say so in the stored language, on the screen and on
    /// standard error, and close. The folder is only read, for the language.
    /// </summary>
    static int ShowFolderInUse(DesktopWindow window, StopRequest stop, string dataPath, string? screenshotPath, TextWriter stderr)
    {
        var stored = SaveFileReader.ReadFile(Path.Combine(dataPath, GameControl.saveFileName)).Record;
        GameLanguage text = (stored?.optionInt[2] ?? 0) == 0 ? new LanBahasa() : new LanEnglish();
        stderr.WriteLine("kolvika: " + text.homeMessageFolderInUse);

        var services = new DesktopServices(dataPath, null);
        var scene = new Scene(services);
        var notice = FolderInUseNoticeView.Build(scene, text);
        var gate = screenshotPath == null ? null : new ScreenshotGate();
        var watch = Stopwatch.StartNew();
        var png = window.Run(scene, () => 0f, () => notice.closed || stop.Requested || watch.Elapsed.TotalSeconds >= FolderInUseSeconds, gate, out bool captured);
        if (captured) SaveScreenshot(png, screenshotPath!, stderr);
        return 1;
    }

    /// <summary>How long the notice of a folder in use stays up unless closed.</summary>
    const double FolderInUseSeconds = 8;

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
            stderr.WriteLine($"kolvika: cannot use the {what} {MessageText.Quote(given)}: {MessageText.Scrub(e.Message, given)}");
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
            stderr.WriteLine($"kolvika: cannot write the screenshot {MessageText.Quote(path)}: {MessageText.Scrub(e.Message, path)}");
            return 1;
        }
    }
}
