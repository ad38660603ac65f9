namespace Kolvika;

/// <summary>
/// A read of the save file started ahead of its use, on another thread, while the window opens.
/// It is taken only while the file is still the one that was read (same length, same time of its
/// last write); otherwise the file is read again where it is used.
/// </summary>
public sealed class SaveFilePreload
{
    readonly string path;
    readonly Task<(SaveFileReadResult? Read, (long, DateTime)? Stamp)> reading;

    SaveFilePreload(string xPath)
    {
        path = xPath;
        reading = Task.Run(() => ReadWithStamp(xPath));
    }

    /// <summary>Starts reading the save file at the path; null when there is no regular file there to read.</summary>
    public static SaveFilePreload? Start(string xPath) => File.Exists(xPath) ? new SaveFilePreload(xPath) : null;

    /// <summary>Waits for the read; its result when it was of this path and the file has not changed since, else null.</summary>
    public SaveFileReadResult? Take(string xPath)
    {
        var (read, stamp) = reading.GetAwaiter().GetResult();
        if (read == null || stamp == null || Path.GetFullPath(xPath) != Path.GetFullPath(path)) return null;
        return Stamp(xPath) == stamp ? read : null;
    }

    static (SaveFileReadResult?, (long, DateTime)?) ReadWithStamp(string xPath)
    {
        try
        {
            using var stream = RegularFile.OpenRead(xPath);
            if (stream == null) return (null, null);
            // The stamp of the very file read, before reading it: a change while it is read shows later.
            var stamp = (stream.Length, File.GetLastWriteTimeUtc(stream.SafeFileHandle));
            return (SaveFileReader.ReadOpened(stream), stamp);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, null);
        }
    }

    static (long, DateTime)? Stamp(string xPath)
    {
        try
        {
            using var stream = RegularFile.OpenRead(xPath);
            return stream == null ? null : (stream.Length, File.GetLastWriteTimeUtc(stream.SafeFileHandle));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
