using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Kolvika;

/// <summary>
/// Reads a player record from an MS-NRBF stream with a reader of our own: streaming, bounded by the
/// bytes that remain, and never creating a type named by the stream. Malformed input gives a clear error.
/// </summary>
public static class SaveFileReader
{
    /// <summary>Reads one stream from the current position up to and including its end record.</summary>
    public static SaveFileReadResult Read(Stream xStream)
    {
        ArgumentNullException.ThrowIfNull(xStream);
        try
        {
            if (!xStream.CanSeek)
            {
                // The bounds checks need the length; a pipe is copied first.
                var copy = new MemoryStream();
                xStream.CopyTo(copy);
                copy.Position = 0;
                xStream = copy;
            }
            var reader = new NrbfGraphReader(xStream);
            var record = reader.Read();
            return SaveFileReadResult.Success(record, reader.mends, reader.lostData, reader.testsStored);
        }
        catch (SaveFileFormatException e)
        {
            return SaveFileReadResult.Failure(e.Message);
        }
        catch (IOException e)
        {
            return SaveFileReadResult.Failure("the file could not be read: " + e.Message);
        }
        catch (OutOfMemoryException)
        {
            // The allowance keeps well-formed and crafted files far from this; a machine short of memory is not.
            return SaveFileReadResult.Failure("there is not enough memory to read the file");
        }
    }

    /// <summary>Reads a record from bytes.</summary>
    public static SaveFileReadResult Read(byte[] xBytes) => Read(new MemoryStream(xBytes, writable: false));

    /// <summary>
    /// Reads the save file at a path, sharing it for reading only. Only a regular file is read: a pipe
    /// or a device in its place is refused without waiting for it, and a folder is not a save file.
    /// </summary>
    public static SaveFileReadResult ReadFile(string xPath)
    {
        if (Directory.Exists(xPath)) return SaveFileReadResult.Failure("it is a folder, not a file");
        try
        {
            using var stream = OpenRegularFile(xPath);
            if (stream == null) return SaveFileReadResult.Failure("it is not a regular file (a pipe, a socket or a device)");
            return Read(stream);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return SaveFileReadResult.Failure("the file could not be opened: " + e.Message);
        }
    }

    /// <summary>Opens a file for reading; null when it is not a regular file.</summary>
    static FileStream? OpenRegularFile(string xPath)
    {
        // O_NONBLOCK | O_CLOEXEC of each system.
        int flags = OperatingSystem.IsLinux() ? 0x800 | 0x80000 : OperatingSystem.IsMacOS() ? 0x4 | 0x1000000 : OperatingSystem.IsFreeBSD() ? 0x4 | 0x100000 : 0;
        if (flags == 0)
            return new FileStream(xPath, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16, FileOptions.SequentialScan);
        // Opening a pipe for reading waits for a writer, forever if none comes: open without waiting,
        // then let the stream say what it is.
        int fd = Open(xPath, flags);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            throw errno switch
            {
                2 => new FileNotFoundException("the file does not exist"),
                13 => new UnauthorizedAccessException("permission denied"),
                6 => new IOException("it is not a regular file (a pipe, a socket or a device)"),
                _ => new IOException($"error {errno}"),
            };
        }
        var stream = new FileStream(new SafeFileHandle(fd, ownsHandle: true), FileAccess.Read, 1 << 16);
        if (stream.CanSeek) return stream;
        stream.Dispose();
        return null;
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string xPath, int xFlags);
}
