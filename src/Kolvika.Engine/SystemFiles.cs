using System.Globalization;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Kolvika.Engine;

/// <summary>
/// This computer's file calls: libc where the system has it (opening without waiting, the file's type,
/// flushing a folder), the file classes alone elsewhere.
/// </summary>
public sealed class SystemFiles : ISystemFiles
{
    /// <summary>The one instance; the platform services hand it out.</summary>
    public static readonly SystemFiles machine = new();

    SystemFiles() { }

    // O_CLOEXEC and O_NONBLOCK of each system (O_RDONLY is 0 on all); zero where libc's open is not called.
    static readonly (int CloseOnExec, int NonBlocking) openFlags =
        OperatingSystem.IsLinux() ? (0x80000, 0x800)
        : OperatingSystem.IsMacOS() ? (0x1000000, 0x4)
        : OperatingSystem.IsFreeBSD() ? (0x100000, 0x4)
        : (0, 0);

    public FileStream? OpenRegular(string path)
    {
        if (openFlags.CloseOnExec == 0)
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16, FileOptions.SequentialScan);
        // Opening a pipe for reading waits for a writer, forever if none comes: open without waiting,
        // then let the stream say what it is.
        int fd = Open(path, openFlags.NonBlocking | openFlags.CloseOnExec);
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

    /// <summary>
    /// The folder's entry for a renamed file is only on the disk once the folder itself is. A system
    /// that cannot do it keeps what it has.
    /// </summary>
    public void SyncFolder(string folder)
    {
        if (openFlags.CloseOnExec == 0) return;
        int fd = Open(folder, openFlags.CloseOnExec);
        if (fd < 0) return;
        FSync(fd);
        Close(fd);
    }

    /// <summary>This process's id and a random one, so that neither another process nor another writer here can take the name.</summary>
    public string UniqueTag() =>
        Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N")[..12];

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
