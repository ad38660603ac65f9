namespace Kolvika.Desktop;

/// <summary>Where the saved data lives: the option, else the platform's usual place.</summary>
public static class DataFolder
{
    /// <summary>The data folder's full path, without a trailing separator.</summary>
    public static string Resolve(string? option, bool isLinux, Func<string, string?> environment, string home, string localAppData)
    {
        string path;
        if (!string.IsNullOrWhiteSpace(option)) path = option;
        else if (isLinux)
        {
            // The base directory standard ignores a relative XDG_DATA_HOME.
            string? xdg = environment("XDG_DATA_HOME");
            string root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share");
            path = Path.Combine(root, "Kolvika");
        }
        else path = Path.Combine(localAppData, "Kolvika");
        return Path.TrimEndingDirectorySeparator(Path.GetFullPath(path));
    }

    /// <summary>The folder for this machine and process.</summary>
    public static string ForThisMachine(string? option) => Resolve(
        option,
        OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD(),
        Environment.GetEnvironmentVariable,
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
        Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData));
}
