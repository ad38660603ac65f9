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
}
