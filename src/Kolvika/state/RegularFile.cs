using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Kolvika;

/// <summary>
/// Opens the files of the data folder without ever waiting on something that is not a regular file:
/// a pipe put in place of one would otherwise stop the program in the open call, forever.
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
        if (stream.CanSeek) return stream;
        stream.Dispose();
        return null;
    }

    /// <summary>All bytes of a small file; null when there is none or it is not a regular file.</summary>
    public static byte[]? ReadAllBytes(string xPath)
    {
        if (!File.Exists(xPath)) return null;
        using var stream = OpenRead(xPath);
        if (stream == null) return null;
        var buffer = new MemoryStream();
        stream.CopyTo(buffer);
        return buffer.ToArray();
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

    /// <summary>
    /// Writes a small file whole or not at all: into a new temporary file beside it, then renamed over
    /// it. A file only its user may read is made so from its creation. Failures are thrown as
    /// IOException or UnauthorizedAccessException, with no temporary file left behind.
    /// </summary>
    public static void Replace(string xPath, Action<Stream> xWrite, bool xUserOnly = false)
    {
        string temporary = xPath + ".tmp";
        try
        {
            // A mode is given only to a file this call creates: a leftover would keep its own.
            File.Delete(temporary);
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
            if (xUserOnly && !OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var stream = new FileStream(temporary, options))
                xWrite(stream);
            File.Move(temporary, xPath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temporary); }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
            throw;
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

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string xPath, int xFlags);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    static extern int FSync(int xFd);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    static extern int Close(int xFd);
}
