namespace Kolvika.Desktop;

/// <summary>
/// The user's pictures and documents folders: on Linux as ~/.config/user-dirs.dirs names them
/// (XDG_PICTURES_DIR, XDG_DOCUMENTS_DIR), elsewhere the system's own; null where none is named.
/// </summary>
public static class UserFolders
{
    public static string? Pictures() => Find("XDG_PICTURES_DIR", Environment.SpecialFolder.MyPictures);

    public static string? Documents() => Find("XDG_DOCUMENTS_DIR", Environment.SpecialFolder.MyDocuments);

    static string? Find(string xKey, Environment.SpecialFolder xSpecial)
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            string? config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
            if (string.IsNullOrEmpty(config) || !Path.IsPathFullyQualified(config)) config = Path.Combine(home, ".config");
            string file = Path.Combine(config, "user-dirs.dirs");
            string? text = null;
            try { if (File.Exists(file)) text = File.ReadAllText(file); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { text = null; }
            return text == null ? null : Parse(text, xKey, home);
        }
        string special = Environment.GetFolderPath(xSpecial);
        return string.IsNullOrEmpty(special) ? null : special;
    }

    /// <summary>
    /// The folder a user-dirs.dirs text names for a key ("$HOME/Pictures" or an absolute path, in double
    /// quotes); null where the key is missing, or names the home folder itself (the way to switch a folder off).
    /// </summary>
    public static string? Parse(string xText, string xKey, string xHome)
    {
        string? found = null;
        foreach (var raw in xText.Split('\n'))
        {
            string line = raw.Trim();
            if (line.StartsWith('#') || !line.StartsWith(xKey + "=", StringComparison.Ordinal)) continue;
            string value = line[(xKey.Length + 1)..].Trim();
            if (value.Length < 2 || value[0] != '"' || value[^1] != '"') continue;
            value = value[1..^1].Replace("\\\"", "\"", StringComparison.Ordinal);
            if (value.StartsWith("$HOME", StringComparison.Ordinal)) value = xHome + value[5..];
            if (!Path.IsPathFullyQualified(value)) continue;
            found = value;
        }
        if (found == null) return null;
        string trimmed = Path.TrimEndingDirectorySeparator(found);
        return trimmed == Path.TrimEndingDirectorySeparator(xHome) ? null : trimmed;
    }
}
