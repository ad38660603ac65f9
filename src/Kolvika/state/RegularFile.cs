using Kolvika.Engine;

namespace Kolvika;

/// <summary>
/// Opens the files of the data folder without ever waiting on something that is not a regular file:
/// a pipe put in place of one would otherwise stop the program in the open call, forever. Replaces
/// them whole, the one way every file of the program is written over.
/// </summary>
public static class RegularFile
{
    /// <summary>Opens a file for reading with this computer's file calls; null when it is not a regular file.</summary>
    public static FileStream? OpenRead(string xPath) => OpenRead(xPath, SystemFiles.machine);

    /// <summary>Opens a file for reading; null when it is not a regular file.</summary>
    public static FileStream? OpenRead(string xPath, ISystemFiles xFiles) => xFiles.OpenRegular(xPath);

    /// <summary>The most bytes a small file of the data folder may hold; a larger one is not read.</summary>
    public const int smallFileLimit = 256 * 1024;

    /// <summary>
    /// All bytes of a small file; null when there is none, it is not a regular file or it holds more
    /// than the limit. It is read no further than the limit: a device or a file that never ends
    /// cannot hold the program.
    /// </summary>
    public static byte[]? ReadAllBytes(string xPath, int xLimit = smallFileLimit) => ReadAllBytes(xPath, SystemFiles.machine, xLimit);

    /// <summary>All bytes of a small file, as above, through the given file calls.</summary>
    public static byte[]? ReadAllBytes(string xPath, ISystemFiles xFiles, int xLimit = smallFileLimit)
    {
        if (!File.Exists(xPath)) return null;
        using var stream = OpenRead(xPath, xFiles);
        if (stream == null || stream.Length > xLimit) return null;
        var buffer = new byte[Math.Min(xLimit + 1L, Math.Max(stream.Length + 1, 4096))];
        int used = 0;
        while (true)
        {
            if (used == buffer.Length)
            {
                if (used > xLimit) return null;
                Array.Resize(ref buffer, (int)Math.Min(xLimit + 1L, 2L * buffer.Length));
            }
            int read = stream.Read(buffer, used, buffer.Length - used);
            if (read == 0) break;
            used += read;
            if (used > xLimit) return null;
        }
        return buffer[..used];
    }

    /// <summary>
    /// Opens a file to append to, creating it when missing; null when something that is not a regular
    /// file stands at the path (opening a pipe for writing waits for a reader).
    /// </summary>
    public static FileStream? OpenAppend(string xPath) => OpenAppend(xPath, SystemFiles.machine);

    /// <summary>Opens a file to append to, as above, through the given file calls.</summary>
    public static FileStream? OpenAppend(string xPath, ISystemFiles xFiles)
    {
        if (File.Exists(xPath))
        {
            try
            {
                using var probe = OpenRead(xPath, xFiles);
                if (probe == null) return null;
            }
            catch (UnauthorizedAccessException)
            {
                // A file we may only write to is still a file; the append below says whether it works.
            }
        }
        return new FileStream(xPath, FileMode.Append, FileAccess.Write, FileShare.Read);
    }

    /// <summary>The end of the name of every temporary file a replacement writes.</summary>
    public const string tempSuffix = ".tmp";

    /// <summary>
    /// Replaces a file whole or not at all, so that neither a failure nor a power cut can leave it
    /// half written: into a new temporary file beside it, flushed to the disk, renamed over it, and
    /// the folder flushed so the rename lasts. The new file keeps the old one's permissions, or is
    /// made readable by its user only from its creation. A file that is a link stays a link: the
    /// file it points to is replaced. Failures are thrown as IOException, UnauthorizedAccessException
    /// or NotSupportedException, with no temporary file left behind.
    /// </summary>
    public static void Replace(string xPath, Action<Stream> xWrite, bool xUserOnly = false) =>
        Replace(xPath, xWrite, SystemFiles.machine, xUserOnly);

    /// <summary>Replaces a file whole or not at all, as above, through the given file calls.</summary>
    public static void Replace(string xPath, Action<Stream> xWrite, ISystemFiles xFiles, bool xUserOnly = false)
    {
        string target = LinkedFile(xPath, xFiles);
        // A name of its own, so that no other writer can remove or overwrite it half-way.
        string temporary = target + "." + xFiles.UniqueTag() + tempSuffix;
        // Only a file this call made is removed on failure: a name taken already is another writer's.
        bool made = false;
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None, BufferSize = 1 << 16 };
            if (xUserOnly && !OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var stream = new FileStream(temporary, options))
            {
                made = true;
                xWrite(stream);
                if (!xUserOnly) KeepPermissions(target, stream);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, target, overwrite: true);
            if (Path.GetDirectoryName(Path.GetFullPath(target)) is { Length: > 0 } folder) xFiles.SyncFolder(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            if (made)
            {
                try { File.Delete(temporary); }
                catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
            }
            throw;
        }
    }

    // The new file takes the old one's place: it keeps the permissions the user gave the old one
    // (a file kept private stays private).
    static void KeepPermissions(string xOld, FileStream xNew)
    {
        if (OperatingSystem.IsWindows() || !File.Exists(xOld)) return;
        try
        {
            File.SetUnixFileMode(xNew.SafeFileHandle, File.GetUnixFileMode(xOld));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The content is worth more than its permissions: it is saved with the usual ones.
        }
    }

    /// <summary>
    /// The file a chain of links ends at; the path itself when it is no link, or when the link ends
    /// at something that is not a regular file (a device is never written to).
    /// </summary>
    static string LinkedFile(string xPath, ISystemFiles xFiles)
    {
        try
        {
            if (File.ResolveLinkTarget(xPath, returnFinalTarget: true)?.FullName is not { } target) return xPath;
            if (Directory.Exists(target)) return xPath;
            if (!File.Exists(target)) return target;
            using var probe = OpenRead(target, xFiles);
            return probe != null ? target : xPath;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A loop of links: writing there fails, and the failure is reported as for any other.
            return xPath;
        }
    }
}
