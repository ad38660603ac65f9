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
    /// Reads the save file at a path, opened by the given routine (which returns null for what is not a
    /// regular file). A folder is not a save file.
    /// </summary>
    public static SaveFileReadResult ReadFile(string xPath, Func<string, FileStream?> xOpenRegular)
    {
        ArgumentNullException.ThrowIfNull(xOpenRegular);
        if (Directory.Exists(xPath)) return SaveFileReadResult.Failure("it is a folder, not a file");
        try
        {
            using var stream = xOpenRegular(xPath);
            if (stream == null) return SaveFileReadResult.Failure("it is not a regular file (a pipe, a socket or a device)");
            return ReadOpened(stream);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return SaveFileReadResult.Failure("the file could not be opened: " + e.Message);
        }
    }

    /// <summary>Reads a save file opened for reading.</summary>
    public static SaveFileReadResult ReadOpened(FileStream xStream)
    {
        bool held = HoldCollections(xStream.Length);
        try
        {
            return Read(xStream);
        }
        finally
        {
            if (held) ReleaseCollections();
        }
    }

    // Files below this build too few objects for collections to matter.
    const long holdFrom = 4 << 20;
    // The most the collector may be held off for: room for what a valid record of this size builds.
    const long holdAtMost = 1L << 30;

    /// <summary>
    /// A large record builds millions of small objects that all live on: collections during the read
    /// would find them all alive and copy them from generation to generation, which costs several times
    /// the read itself. Holds collections off for about what the record builds; a read that builds more
    /// simply ends the hold with a collection.
    /// </summary>
    static bool HoldCollections(long xFileBytes)
    {
        if (xFileBytes < holdFrom) return false;
        try
        {
            return GC.TryStartNoGCRegion(Math.Min(2 * xFileBytes + (1 << 20), holdAtMost));
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or InvalidOperationException)
        {
            // More than this runtime can hold off for, or another read holds collections off already.
            return false;
        }
    }

    static void ReleaseCollections()
    {
        try
        {
            if (System.Runtime.GCSettings.LatencyMode == System.Runtime.GCLatencyMode.NoGCRegion) GC.EndNoGCRegion();
        }
        catch (InvalidOperationException)
        {
            // The read built more than the hold allowed for, and a collection ended it.
        }
    }
}
