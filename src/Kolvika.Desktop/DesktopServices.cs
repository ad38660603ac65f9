using System.Diagnostics;
using Kolvika.Engine;

namespace Kolvika.Desktop;

/// <summary>The machine's side of the platform services: the data folder, the browser, sound, the shake, time and chance, the account, and the file calls.</summary>
public sealed class DesktopServices : IPlatformServices
{
    readonly Random random = new();
    readonly Stopwatch watch = Stopwatch.StartNew();
    readonly DesktopAudio? audio;
    double shakeStartedAt = double.NegativeInfinity;

    public DesktopServices(string dataPath, DesktopAudio? audio)
    {
        DataPath = dataPath;
        this.audio = audio;
    }

    public string DataPath { get; }
    /// <summary>Set by <see cref="Quit"/>; the host closes the window at the end of the frame.</summary>
    public bool QuitRequested { get; private set; }
    public DateTime LocalNow => DateTime.Now;
    public DateTime UtcNow => DateTime.UtcNow;

    public bool OpenUrl(string url) => UrlOpener.Open(url);
    public string? PicturesPath => UserFolders.Pictures();
    public string? DocumentsPath => UserFolders.Documents();
    public bool OpenFolder(string path) => UrlOpener.OpenFolder(path);
    public void Quit() => QuitRequested = true;
    public void Vibrate() => shakeStartedAt = watch.Elapsed.TotalSeconds;
    public void PlaySound(string soundName) => audio?.Play(soundName);

    /// <summary>The window library's clipboard; there is none before the window has opened.</summary>
    public bool SetClipboardText(string text)
    {
        if (!Raylib_cs.Raylib.IsWindowReady()) return false;
        Raylib_cs.Raylib.SetClipboardText(text);
        return true;
    }

    public string AccountFullName => accountFullName ??= AccountName.FullName();

    public string UserName => Environment.UserName;
    public Guid NewId() => IPlatformServices.RandomId();
    public ISystemFiles Files => SystemFiles.machine;

    public Task<T> InBackground<T>(Func<T> work) => Task.Run(work);
    string? accountFullName;

    public int RandomRange(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : random.Next(minInclusive, maxExclusive);

    /// <summary>The page's sideways offset now, in canvas units.</summary>
    public float ShakeOffset() => Shake.Offset(watch.Elapsed.TotalSeconds - shakeStartedAt);

    /// <summary>Creates the data folder when missing; the message explains a failure in one line.</summary>
    public static bool TryCreateDataFolder(string path, out string? error) => TryCreateDataFolder(path, null, out error);

    /// <summary>Creates the data folder; the one line of refusal names it as the user gave it.</summary>
    public static bool TryCreateDataFolder(string path, string? given, out string? error)
    {
        error = null;
        // The system's words for a file in the way ("already exists", "could not find a part of the
        // path") send the user looking for the wrong thing.
        if (FileInTheWay(path) is { } file)
        {
            error = $"kolvika: cannot use the data folder {MessageText.Quote(given ?? path)}: {MessageText.Quote(file)} is a file, not a folder";
            return false;
        }
        try
        {
            Directory.CreateDirectory(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"kolvika: cannot use the data folder {MessageText.Quote(given ?? path)}: {MessageText.Scrub(e.Message, given ?? path)}";
            return false;
        }
    }

    /// <summary>The folder itself or the nearest folder above it when it is a file; null when none is.</summary>
    static string? FileInTheWay(string xPath)
    {
        for (string? at = xPath; !string.IsNullOrEmpty(at); at = Path.GetDirectoryName(at))
        {
            if (Directory.Exists(at)) return null;
            if (File.Exists(at)) return at;
        }
        return null;
    }

}
