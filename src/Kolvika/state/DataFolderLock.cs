using System.Text.RegularExpressions;

namespace Kolvika;

/// <summary>
/// One running program per data folder, the way desktop programs guard a profile: an exclusive lock
/// on a file in the folder, held for the whole run and released by the system however the run ends.
/// The export only reads and takes no lock.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string lockFileName = "kolvika.lock";

    readonly FileStream? stream;

    DataFolderLock(FileStream? xStream) => stream = xStream;

    /// <summary>Whether another running program holds the folder; such a start must touch nothing in it.</summary>
    public bool Busy { get; private init; }

    /// <summary>
    /// Takes the folder's lock. A folder the program cannot write to is not locked: nothing can be
    /// written there by anyone, and the run goes on to tell the user that saving fails. A start that
    /// holds the lock removes the temporary files of saves a killed run left behind.
    /// </summary>
    public static DataFolderLock Acquire(string xFolder)
    {
        string path = Path.Combine(xFolder, lockFileName);
        FileStream? stream = null;
        try
        {
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (IsSharingViolation(e))
        {
            return new DataFolderLock(null) { Busy = true };
        }
        catch (Exception e) when (e is UnauthorizedAccessException or IOException)
        {
            // A lock file left in a folder made read-only since still takes a lock for reading.
            try { stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None); }
            catch (IOException again) when (IsSharingViolation(again)) { return new DataFolderLock(null) { Busy = true }; }
            catch (Exception again) when (again is UnauthorizedAccessException or IOException) { }
        }
        var held = new DataFolderLock(stream);
        if (stream != null) RemoveLeftTemporaryFiles(xFolder);
        return held;
    }

    // The system's answer when another open file holds the lock: a sharing violation on Windows,
    // EWOULDBLOCK from the lock call elsewhere (11 on Linux, 35 on macOS and BSD).
    static bool IsSharingViolation(IOException xError) =>
        OperatingSystem.IsWindows() ? (xError.HResult & 0xFFFF) == 32
        : xError.HResult == (OperatingSystem.IsLinux() ? 11 : 35);

    // The files of the folder that are replaced whole, each through a temporary file beside it.
    static readonly string[] replacedFiles = [GameControl.saveFileName, GamesServerSettings.fileName, DesktopSocialClient.FileName];

    static void RemoveLeftTemporaryFiles(string xFolder)
    {
        try
        {
            foreach (string replaced in replacedFiles)
                foreach (string file in Directory.EnumerateFiles(xFolder, replaced + "*" + RegularFile.tempSuffix))
                {
                    try { File.Delete(file); }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
                }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        RemoveLeftTemporaryFilesBesideLinkedFile(Path.Combine(xFolder, GameControl.saveFileName));
    }

    // A save file that is a link is saved beside the file it points to, in a folder that other files
    // share: only names of exactly the saves' shape are removed there.
    static void RemoveLeftTemporaryFilesBesideLinkedFile(string xSaveFile)
    {
        try
        {
            if (File.ResolveLinkTarget(xSaveFile, returnFinalTarget: true) is not { } target) return;
            string? folder = Path.GetDirectoryName(target.FullName);
            if (folder == null) return;
            var shape = new Regex("^" + Regex.Escape(target.Name) + @"\.[0-9]+-[0-9a-f]{12}" + Regex.Escape(GameControl.tempSuffix) + "$", RegexOptions.CultureInvariant);
            foreach (string file in Directory.EnumerateFiles(folder, target.Name + ".*" + GameControl.tempSuffix))
            {
                if (!shape.IsMatch(Path.GetFileName(file))) continue;
                try { File.Delete(file); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    public void Dispose() => stream?.Dispose();
}
