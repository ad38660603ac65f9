namespace Kolvika.Engine;

/// <summary>What the app needs from the machine; the desktop and the tests each implement it.</summary>
public interface IPlatformServices
{
    /// <summary>The app's persistent, writable data folder, without a trailing separator.</summary>
    string DataPath { get; }
    /// <summary>Opens a link; returns false when it was refused or could not be opened.</summary>
    bool OpenUrl(string url);
    void Quit();
    /// <summary>A short vibration; the desktop shakes the page instead.</summary>
    void Vibrate();
    void PlaySound(string soundName);
    /// <summary>A uniform random integer from minInclusive up to, not including, maxExclusive.</summary>
    int RandomRange(int minInclusive, int maxExclusive);
    DateTime LocalNow { get; }
    DateTime UtcNow { get; }
    /// <summary>Puts text on the system clipboard; false when there is no clipboard to put it on.</summary>
    bool SetClipboardText(string text);
    /// <summary>The full name the computer keeps for the signed-in account, or "" where it keeps none.</summary>
    string AccountFullName { get; }
    /// <summary>The name of the signed-in account, the one the computer's own games are kept under.</summary>
    string UserName { get; }
    /// <summary>A new random id.</summary>
    Guid NewId();
    /// <summary>The file calls that need the operating system itself.</summary>
    ISystemFiles Files { get; }
    /// <summary>The user's own pictures folder as the system names it; null where it names none.</summary>
    string? PicturesPath => null;
    /// <summary>The user's own documents folder as the system names it; null where it names none.</summary>
    string? DocumentsPath => null;
    /// <summary>Shows a folder in the system's file manager; false when it could not be opened.</summary>
    bool OpenFolder(string path) => false;

    /// <summary>
    /// Runs work off the main thread where the platform has threads for it; by default at once, on the
    /// caller's thread. The work must not touch the scene.
    /// </summary>
    Task<T> InBackground<T>(Func<T> work) => RunInline(work);

    /// <summary>The computer's own random ids, for what runs without platform services (a client built on its own).</summary>
    static Guid RandomId() => Guid.NewGuid();

    /// <summary>Runs work at once, on the caller's thread, as a finished task.</summary>
    static Task<T> RunInline<T>(Func<T> work)
    {
        try
        {
            return Task.FromResult(work());
        }
        catch (Exception e)
        {
            return Task.FromException<T>(e);
        }
    }
}
