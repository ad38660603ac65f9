using Kolvika.Engine;

namespace Kolvika;

/// <summary>
/// Writes a score card or a report into the user's own folder (pictures or documents, the data folder
/// where the system names none) under a new name: an existing file is never replaced.
/// </summary>
public static class SharedFiles
{
    /// <summary>The folder a card goes to.</summary>
    public static string PicturesFolder(IPlatformServices xServices) => Usable(xServices.PicturesPath) ?? xServices.DataPath;

    /// <summary>The folder a report goes to.</summary>
    public static string DocumentsFolder(IPlatformServices xServices) => Usable(xServices.DocumentsPath) ?? xServices.DataPath;

    static string? Usable(string? xPath) => string.IsNullOrWhiteSpace(xPath) || !Path.IsPathFullyQualified(xPath) ? null : xPath;

    /// <summary>
    /// Writes the bytes as "{xStem}.{xExtension}" in the folder, or "{xStem}-2" and so on where that name
    /// is taken; returns the full path, or null when the file could not be written (nothing half-written is left).
    /// The stem is made by the program from digits and words of its own, never from what a user typed.
    /// </summary>
    public static string? Save(string xFolder, string xStem, string xExtension, byte[] xBytes)
    {
        string stem = Safe(xStem);
        try
        {
            Directory.CreateDirectory(xFolder);
            for (int n = 1; n < 1000; n++)
            {
                string path = Path.Combine(xFolder, (n == 1 ? stem : stem + "-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture)) + "." + xExtension);
                FileStream stream;
                try { stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None); }
                catch (IOException) when (File.Exists(path) || Directory.Exists(path)) { continue; }
                try
                {
                    using (stream) stream.Write(xBytes);
                    return path;
                }
                catch (IOException)
                {
                    // A full disk: the file is not whole, so it goes.
                    TryDelete(path);
                    return null;
                }
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>Letters, digits and dashes only: a name that cannot leave its folder or trouble a file system.</summary>
    public static string Safe(string xStem)
    {
        var chars = xStem.Select(c => char.IsAsciiLetterOrDigit(c) || c == '-' ? c : '-').ToArray();
        string safe = new string(chars).Trim('-');
        return safe.Length == 0 ? "kolvika" : safe;
    }

    static void TryDelete(string xPath)
    {
        try { File.Delete(xPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
