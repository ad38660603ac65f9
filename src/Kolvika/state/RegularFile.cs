using System.Globalization;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Kolvika;

/// <summary>
/// Opens the files of the data folder without ever waiting on something that is not a regular file:
/// a pipe put in place of one would otherwise stop the program in the open call, forever. Replaces
/// them whole, the one way every file of the program is written over.
/// </summary>
public static class RegularFile
{
    // O_CLOEXEC and O_NONBLOCK of each system (O_RDONLY is 0 on all); zero where libc's open is not called.
    static readonly (int CloseOnExec, int NonBlocking) openFlags =
        OperatingSystem.IsLinux() ? (0x80000, 0x800)
        : OperatingSystem.IsMacOS() ? (0x1000000, 0x4)
        : OperatingSystem.IsFreeBSD() ? (0x100000, 0x4)
        : (0, 0);

    /// <summary>Opens a file for reading; null when it is not a regular file.</summary>
    public static FileStream? OpenRead(string xPath)
    {
        if (openFlags.CloseOnExec == 0)
            return new FileStream(xPath, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16, FileOptions.SequentialScan);
        // Opening a pipe for reading waits for a writer, forever if none comes: open without waiting,
        // then let the stream say what it is.
        int fd = Open(xPath, openFlags.NonBlocking | openFlags.CloseOnExec);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            throw errno switch
            {
                2 => new FileNotFoundException("the file does not exist"),
                13 => new UnauthorizedAccessException("permission denied"),
                6 => new IOException("it is not a regular file (a pipe, a socket or a device)"),
                // The system's own words (a link to itself, a file in the place of a folder, ...).
                _ => new IOException(Marshal.GetPInvokeErrorMessage(errno)),
            };
        }
        var stream = new FileStream(new SafeFileHandle(fd, ownsHandle: true), FileAccess.Read, 1 << 16);
        if (stream.CanSeek && IsRegular(stream.SafeFileHandle)) return stream;
        stream.Dispose();
        return null;
    }

    /// <summary>The most bytes a small file of the data folder may hold; a larger one is not read.</summary>
    public const int smallFileLimit = 256 * 1024;

    /// <summary>
    /// All bytes of a small file; null when there is none, it is not a regular file or it holds more
    /// than the limit. It is read no further than the limit: a device or a file that never ends
    /// cannot hold the program.
    /// </summary>
    public static byte[]? ReadAllBytes(string xPath, int xLimit = smallFileLimit)
    {
        if (!File.Exists(xPath)) return null;
        using var stream = OpenRead(xPath);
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
    public static FileStream? OpenAppend(string xPath)
    {
        if (File.Exists(xPath))
        {
            try
            {
                using var probe = OpenRead(xPath);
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
    public static void Replace(string xPath, Action<Stream> xWrite, bool xUserOnly = false)
    {
        string target = LinkedFile(xPath);
        // A name of its own, so that no other writer can remove or overwrite it half-way.
        string temporary = target + "." + Environment.ProcessId.ToString(CultureInfo.InvariantCulture)
            + "-" + Guid.NewGuid().ToString("N")[..12] + tempSuffix;
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None, BufferSize = 1 << 16 };
            if (xUserOnly && !OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var stream = new FileStream(temporary, options))
            {
                xWrite(stream);
                if (!xUserOnly) KeepPermissions(target, stream);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, target, overwrite: true);
            if (Path.GetDirectoryName(Path.GetFullPath(target)) is { Length: > 0 } folder) SyncFolder(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            try { File.Delete(temporary); }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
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
    static string LinkedFile(string xPath)
    {
        try
        {
            if (File.ResolveLinkTarget(xPath, returnFinalTarget: true)?.FullName is not { } target) return xPath;
            if (Directory.Exists(target)) return xPath;
            if (!File.Exists(target)) return target;
            using var probe = OpenRead(target);
            return probe != null ? target : xPath;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A loop of links: writing there fails, and the failure is reported as for any other.
            return xPath;
        }
    }

    /// <summary>
    /// Makes a rename in the folder last through a power cut: the renamed file was flushed, but the
    /// folder's entry for it is only on the disk once the folder itself is. Best effort: a system
    /// that cannot do it keeps what it has.
    /// </summary>
    public static void SyncFolder(string xFolder)
    {
        if (openFlags.CloseOnExec == 0) return;
        int fd = Open(xFolder, openFlags.CloseOnExec);
        if (fd < 0) return;
        FSync(fd);
        Close(fd);
    }

    /// <summary>
    /// Whether an open file is a regular one. A device such as /dev/zero opens and seeks like a file,
    /// so only the file's type tells. Asked where the system has statx (Linux); elsewhere the size
    /// limit of the readers keeps such a file harmless.
    /// </summary>
    static bool IsRegular(SafeFileHandle xHandle)
    {
        if (!OperatingSystem.IsLinux()) return true;
        const int emptyPath = 0x1000, typeOnly = 0x1, modeOffset = 28;
        var buffer = new byte[256];
        try
        {
            if (StatX((int)xHandle.DangerousGetHandle(), "", emptyPath, typeOnly, buffer) != 0) return true;
        }
        catch (EntryPointNotFoundException)
        {
            return true;
        }
        if ((BitConverter.ToUInt32(buffer, 0) & typeOnly) == 0) return true;
        return (BitConverter.ToUInt16(buffer, modeOffset) & 0xF000) == 0x8000;
    }

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    static extern int StatX(int xFolderFd, [MarshalAs(UnmanagedType.LPUTF8Str)] string xPath, int xFlags, uint xMask, [Out] byte[] xBuffer);

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string xPath, int xFlags);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    static extern int FSync(int xFd);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    static extern int Close(int xFd);
}
