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
            using var stream = RegularFile.OpenRead(xPath);
            if (stream == null) return SaveFileReadResult.Failure("it is not a regular file (a pipe, a socket or a device)");
            return Read(stream);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return SaveFileReadResult.Failure("the file could not be opened: " + e.Message);
        }
    }
}
