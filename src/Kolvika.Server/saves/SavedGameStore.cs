using System.Data;
using System.Data.Common;
using static Kolvika.Server.Database;

namespace Kolvika.Server;

/// <summary>
/// One saved game per player and name. Each write makes the next version; a write based on an older
/// version than the stored one is a conflict, resolved without losing a test of either side. The bytes
/// travel between a temporary file and the database a row at a time, and at most one whole record is
/// read into memory at once.
/// </summary>
public sealed class SavedGameStore(Database xDatabase, TimeProvider xClock)
{
    const int Attempts = 8;
    // The bytes of a copy are stored in rows of this size.
    const int ChunkBytes = 1 << 20;

    public sealed record Info(string Name, long Version, string Description, long PlayedTimeMs, long Size, long UpdatedAt);

    /// <summary>A copy that arrived and reads as a whole player record: its bytes, its played time and the keys of its tests.</summary>
    public sealed record Upload(FileStream Bytes, long PlayedTimeMs, RecordMerge.Test[] Tests);

    /// <summary>How a write ended: stored as sent, merged with the stored version, or the stored version kept (it already had everything).</summary>
    /// <remarks>TooLarge: the merge of both would pass the size limit, so nothing was stored.</remarks>
    public enum Resolution { Written, Merged, Kept, TooLarge }

    const string InfoColumns = "name, version, description, played_time_ms, size, updated_at";

    public Task<Info?> InfoAsync(long xAccountId, string xName, CancellationToken xCancel) =>
        xDatabase.ReadAsync(async c =>
        {
            await using var command = Command(c, null, $"SELECT {InfoColumns} FROM saved_games WHERE account_id = @account AND name = @name",
                ("@account", xAccountId), ("@name", xName));
            await using var reader = await command.ExecuteReaderAsync(xCancel);
            return await reader.ReadAsync(xCancel) ? ReadInfo(reader) : null;
        }, xCancel);

    /// <summary>How many saved games an account has.</summary>
    public Task<long> CountAsync(long xAccountId, CancellationToken xCancel) =>
        xDatabase.ReadAsync(async c => Convert.ToInt64(await ScalarAsync(c, null, "SELECT COUNT(*) FROM saved_games WHERE account_id = @account", xCancel,
            ("@account", xAccountId))), xCancel);

    /// <summary>
    /// Reads a copy that arrived with the program's own bounded reader: the server stores nothing it could
    /// not load itself. The record is not kept, only what a write needs of it.
    /// </summary>
    static (Upload? upload, string? error) Check(FileStream xBytes)
    {
        xBytes.Position = 0;
        var read = SaveFileReader.Read(xBytes);
        if (read.Record == null) return (null, "the data is not a player record: " + read.Error);
        if (read.LostData) return (null, "the data is a damaged player record: " + string.Join("; ", read.Mends));
        return (new Upload(xBytes, RecordMerge.PlayedTimeMs(read.Record), RecordMerge.Tests(read.Record)), null);
    }

    /// <summary>Copies the stored bytes to <paramref name="xTarget"/>, all of one version (one statement); null when there are none.</summary>
    public Task<Info?> CopyAsync(long xAccountId, string xName, Stream xTarget, CancellationToken xCancel) =>
        xDatabase.ReadAsync(async c =>
        {
            await using var command = Command(c, null,
                "SELECT s.name, s.version, s.description, s.played_time_ms, s.size, s.updated_at, c.data FROM saved_games s " +
                "JOIN saved_game_chunks c ON c.account_id = s.account_id AND c.name = s.name " +
                "WHERE s.account_id = @account AND s.name = @name ORDER BY c.seq",
                ("@account", xAccountId), ("@name", xName));
            await using var reader = await command.ExecuteReaderAsync(CommandBehavior.SequentialAccess, xCancel);
            Info? info = null;
            while (await reader.ReadAsync(xCancel))
            {
                info ??= ReadInfo(reader);
                await using var chunk = reader.GetStream(6);
                await chunk.CopyToAsync(xTarget, xCancel);
            }
            return info;
        }, xCancel);

    /// <summary>
    /// Stores a copy that arrived, sent as based on <paramref name="xBaseVersion"/> (0: none yet), once it reads
    /// as a whole player record; else the problem with it, and nothing is stored. Info null (and no problem)
    /// when other writes kept coming in between.
    /// </summary>
    public async Task<(Info? info, Resolution resolution, string? problem)> WriteAsync(long xAccountId, string xName, long xBaseVersion,
        string xDescription, FileStream xBytes, long xMaxBytes, CancellationToken xCancel)
    {
        var (upload, problem, written) = await WriteWhileReadingAsync(xAccountId, xName, xBaseVersion, xDescription, xBytes, xCancel);
        if (upload == null) return (null, default, problem);
        if (written != null) return (written, Resolution.Written, null);
        return await ResolveAsync(xAccountId, xName, xBaseVersion, xDescription, upload, xMaxBytes, xCancel) is var (info, resolution)
            ? (info, resolution, null) : (null, default, null);
    }

    /// <summary>
    /// The usual write, a copy that keeps every stored test: its bytes go to the database while the record is
    /// read, and the transaction commits once it reads whole and nothing stored is lost by it. Otherwise it
    /// rolls back, and the upload, read, goes on to be resolved.
    /// </summary>
    async Task<(Upload? upload, string? problem, Info? written)> WriteWhileReadingAsync(long xAccountId, string xName, long xBaseVersion,
        string xDescription, FileStream xBytes, CancellationToken xCancel)
    {
        var stored = await StoredAsync(xAccountId, xName, xCancel);
        // The chunks are read from the file by offset, beside the reader's own position in it.
        var handle = xBytes.SafeFileHandle;
        long length = xBytes.Length;
        var reading = Task.Run(() => Check(xBytes), xCancel);
        Upload? upload = null;
        string? problem = null;
        try
        {
            var written = await xDatabase.WriteAsync(async (c, t) =>
            {
                if (stored != null) await DeleteChunksAsync(c, t, xAccountId, xName, xCancel);
                await WriteChunksAsync(c, t, xAccountId, xName, handle, length, xCancel);
                (upload, problem) = await reading;
                if (upload == null) throw new RolledBack();
                Info? row = null;
                if (stored is not var (info, testBytes))
                    row = await InsertRowAsync(c, t, xAccountId, xName, xDescription, upload, xCancel);
                else if (testBytes != null && Plan(upload, info, RecordMerge.TestsOf(testBytes), xBaseVersion) is (true, _, { Count: 0 }))
                    row = await UpdateRowAsync(c, t, xAccountId, xName, info.Version, xDescription, upload.PlayedTimeMs, upload.Tests, length, xCancel);
                return row ?? throw new RolledBack();
            }, xCancel);
            return (upload, null, written);
        }
        catch (RolledBack)
        {
            return (upload, problem, null);
        }
        finally
        {
            // The file is the caller's to close, and not while it is still being read.
            await ((Task)reading).ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
        }
    }

    sealed class RolledBack() : Exception("the write was given up");

    /// <summary>
    /// A write based on an older version than the stored one is a conflict: the longer played time wins (the
    /// upload on a tie). Either way the result keeps every test of both sides, since the program only ever adds
    /// tests and a test missing from an upload was never meant to go. Gives the winner's tests and the tests
    /// the losing side has and the winner lacks, with their answers; none, and no merge is needed.
    /// </summary>
    static (bool uploadWins, RecordMerge.Test[] winner, Dictionary<UInt128, int> lacking) Plan(Upload xUpload, Info xStored,
        RecordMerge.Test[]? xStoredTests, long xBaseVersion)
    {
        bool uploadWins = xStoredTests == null || xStored.Version == xBaseVersion || xUpload.PlayedTimeMs >= xStored.PlayedTimeMs;
        var (winner, loser) = uploadWins ? (xUpload.Tests, xStoredTests ?? []) : (xStoredTests!, xUpload.Tests);
        var winnerKeys = winner.Select(t => t.Key).ToHashSet();
        var lacking = new Dictionary<UInt128, int>();
        foreach (var test in loser)
            if (!winnerKeys.Contains(test.Key)) lacking.TryAdd(test.Key, test.Answers);
        return (uploadWins, winner, lacking);
    }

    async Task<(Info info, Resolution resolution)?> ResolveAsync(long xAccountId, string xName, long xBaseVersion, string xDescription,
        Upload xUpload, long xMaxBytes, CancellationToken xCancel)
    {
        for (int attempt = 0; attempt < Attempts; attempt++)
        {
            if (await StoredAsync(xAccountId, xName, xCancel) is not var (info, testBytes))
            {
                // Nothing stored (or it went away): whatever the client based this on, nothing can be lost.
                if (await InsertAsync(xAccountId, xName, xDescription, xUpload, xCancel) is { } created)
                    return (created, Resolution.Written);
                continue;
            }
            // A copy stored by an older server has no tests beside it yet: they come from its bytes.
            var storedTests = testBytes != null ? RecordMerge.TestsOf(testBytes)
                : await ReadStoredAsync(xAccountId, xName, xCancel) is { } old ? RecordMerge.Tests(old) : null;
            var (uploadWins, winner, lacking) = Plan(xUpload, info, storedTests, xBaseVersion);
            if (lacking.Count == 0)
            {
                if (!uploadWins) return (info, Resolution.Kept);
                if (await ReplaceAsync(xAccountId, xName, info.Version, xDescription, xUpload.PlayedTimeMs, xUpload.Tests, xUpload.Bytes, xCancel) is { } written)
                    return (written, Resolution.Written);
                continue;
            }
            // Each merge adds both sides' tests; held to the upload limit, a saved game cannot grow without end.
            // Their answers alone may show the merge too large, before either record is read.
            if (RecordMerge.LeastBytes(winner.Sum(t => (long)t.Answers) + lacking.Values.Sum(a => (long)a)) > xMaxBytes)
                return (info, Resolution.TooLarge);
            await using var merged = SpoolFile.Create();
            var (again, mergedRecord) = await MergeAsync(xAccountId, xName, xUpload, uploadWins, lacking.Keys.ToHashSet(), merged, xMaxBytes, xCancel);
            if (again) continue;
            if (mergedRecord is not var (played, tests)) return (info, Resolution.TooLarge);
            if (await ReplaceAsync(xAccountId, xName, info.Version, uploadWins ? xDescription : info.Description, played, tests, merged, xCancel) is { } result)
                return (result, Resolution.Merged);
        }
        return null;
    }

    /// <summary>
    /// Writes the merge of the upload and the stored copy into <paramref name="xTarget"/>, stopping at the size
    /// limit. The losing side is read first and only the tests it adds are kept of it, then the winner: one
    /// whole record in memory at a time. Again when the stored copy went away meanwhile; null past the limit.
    /// </summary>
    async Task<(bool again, (long played, RecordMerge.Test[] tests)? merged)> MergeAsync(long xAccountId, string xName, Upload xUpload, bool xUploadWins,
        HashSet<UInt128> xLacking, FileStream xTarget, long xMaxBytes, CancellationToken xCancel)
    {
        var loser = xUploadWins ? await ReadStoredAsync(xAccountId, xName, xCancel) : ReadUpload(xUpload);
        if (loser == null) return (true, null);
        var part = RecordMerge.Only(loser, xLacking);
        loser = null;
        var winner = xUploadWins ? ReadUpload(xUpload) : await ReadStoredAsync(xAccountId, xName, xCancel);
        if (winner == null) return (true, null);
        var (merged, _) = RecordMerge.Merge(winner, part);
        try
        {
            SaveFileWriter.Write(new Capped(xTarget, xMaxBytes), merged);
        }
        catch (Capped.FullException)
        {
            return (false, null);
        }
        xTarget.Position = 0;
        return (false, (RecordMerge.PlayedTimeMs(merged), RecordMerge.Tests(merged)));
    }

    static PlayerData ReadUpload(Upload xUpload)
    {
        xUpload.Bytes.Position = 0;
        return SaveFileReader.Read(xUpload.Bytes).Record ?? throw new InvalidDataException("a checked upload no longer reads");
    }

    async Task<PlayerData?> ReadStoredAsync(long xAccountId, string xName, CancellationToken xCancel)
    {
        await using var spool = SpoolFile.Create();
        if (await CopyAsync(xAccountId, xName, spool, xCancel) == null) return null;
        spool.Position = 0;
        return SaveFileReader.Read(spool).Record;
    }

    Task<(Info info, byte[]? tests)?> StoredAsync(long xAccountId, string xName, CancellationToken xCancel) =>
        xDatabase.ReadAsync(async c =>
        {
            await using var command = Command(c, null, $"SELECT {InfoColumns}, test_keys FROM saved_games WHERE account_id = @account AND name = @name",
                ("@account", xAccountId), ("@name", xName));
            await using var reader = await command.ExecuteReaderAsync(xCancel);
            if (!await reader.ReadAsync(xCancel)) return ((Info, byte[]?)?)null;
            return (ReadInfo(reader), reader.IsDBNull(6) ? null : (byte[])reader.GetValue(6));
        }, xCancel);

    Task<Info?> InsertAsync(long xAccountId, string xName, string xDescription, Upload xUpload, CancellationToken xCancel) =>
        xDatabase.WriteAsync(async (c, t) =>
        {
            var row = await InsertRowAsync(c, t, xAccountId, xName, xDescription, xUpload, xCancel);
            if (row != null) await WriteChunksAsync(c, t, xAccountId, xName, xUpload.Bytes.SafeFileHandle, xUpload.Bytes.Length, xCancel);
            return row;
        }, xCancel);

    // Replaces the version that was read, and only that one: a write in between makes this attempt start again.
    Task<Info?> ReplaceAsync(long xAccountId, string xName, long xSeenVersion, string xDescription, long xPlayed, RecordMerge.Test[] xTests, FileStream xData, CancellationToken xCancel) =>
        xDatabase.WriteAsync(async (c, t) =>
        {
            var row = await UpdateRowAsync(c, t, xAccountId, xName, xSeenVersion, xDescription, xPlayed, xTests, xData.Length, xCancel);
            if (row == null) return null;
            await DeleteChunksAsync(c, t, xAccountId, xName, xCancel);
            await WriteChunksAsync(c, t, xAccountId, xName, xData.SafeFileHandle, xData.Length, xCancel);
            return row;
        }, xCancel);

    async Task<Info?> InsertRowAsync(DbConnection xConnection, DbTransaction xTransaction, long xAccountId, string xName, string xDescription, Upload xUpload, CancellationToken xCancel)
    {
        long now = Now(), size = xUpload.Bytes.Length;
        int added = await ExecuteAsync(xConnection, xTransaction,
            "INSERT INTO saved_games (account_id, name, version, description, played_time_ms, size, test_keys, updated_at) " +
            "VALUES (@account, @name, 1, @description, @played, @size, @keys, @now) ON CONFLICT (account_id, name) DO NOTHING", xCancel,
            ("@account", xAccountId), ("@name", xName), ("@description", xDescription), ("@played", xUpload.PlayedTimeMs),
            ("@size", size), ("@keys", RecordMerge.TestBytes(xUpload.Tests)), ("@now", now));
        return added == 1 ? new Info(xName, 1, xDescription, xUpload.PlayedTimeMs, size, now) : null;
    }

    async Task<Info?> UpdateRowAsync(DbConnection xConnection, DbTransaction xTransaction, long xAccountId, string xName, long xSeenVersion, string xDescription,
        long xPlayed, RecordMerge.Test[] xTests, long xSize, CancellationToken xCancel)
    {
        long now = Now();
        int changed = await ExecuteAsync(xConnection, xTransaction,
            "UPDATE saved_games SET version = version + 1, description = @description, played_time_ms = @played, size = @size, " +
            "test_keys = @keys, updated_at = @now WHERE account_id = @account AND name = @name AND version = @seen", xCancel,
            ("@account", xAccountId), ("@name", xName), ("@description", xDescription), ("@played", xPlayed),
            ("@size", xSize), ("@keys", RecordMerge.TestBytes(xTests)), ("@now", now), ("@seen", xSeenVersion));
        return changed == 1 ? new Info(xName, xSeenVersion + 1, xDescription, xPlayed, xSize, now) : null;
    }

    static Task<int> DeleteChunksAsync(DbConnection xConnection, DbTransaction xTransaction, long xAccountId, string xName, CancellationToken xCancel) =>
        ExecuteAsync(xConnection, xTransaction, "DELETE FROM saved_game_chunks WHERE account_id = @account AND name = @name", xCancel,
            ("@account", xAccountId), ("@name", xName));

    static async Task WriteChunksAsync(DbConnection xConnection, DbTransaction xTransaction, long xAccountId, string xName,
        Microsoft.Win32.SafeHandles.SafeFileHandle xData, long xLength, CancellationToken xCancel)
    {
        var buffer = new byte[(int)Math.Min(ChunkBytes, Math.Max(1, xLength))];
        await using var command = Command(xConnection, xTransaction,
            "INSERT INTO saved_game_chunks (account_id, name, seq, data) VALUES (@account, @name, @seq, @data)",
            ("@account", xAccountId), ("@name", xName), ("@seq", 0), ("@data", buffer));
        var seq = command.Parameters["@seq"];
        var data = command.Parameters["@data"];
        for (int n = 0; (long)n * buffer.Length < xLength; n++)
        {
            long at = (long)n * buffer.Length;
            int read = 0;
            while (read < buffer.Length && at + read < xLength)
            {
                int got = await RandomAccess.ReadAsync(xData, buffer.AsMemory(read), at + read, xCancel);
                if (got == 0) throw new IOException("a saved game's temporary file ended early");
                read += got;
            }
            seq.Value = n;
            // Only the bytes read this time: the last row is shorter.
            data.Size = read;
            await command.ExecuteNonQueryAsync(xCancel);
        }
    }

    static Info ReadInfo(DbDataReader xReader) =>
        new(xReader.GetString(0), xReader.GetInt64(1), xReader.GetString(2), xReader.GetInt64(3), xReader.GetInt64(4), xReader.GetInt64(5));

    long Now() => xClock.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>What a saved game's name may be.</summary>
    public static bool IsName(string? xName)
    {
        if (xName is not { Length: > 0 and <= 64 }) return false;
        foreach (char c in xName)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.')) return false;
        return true;
    }

    /// <summary>Writes on to a stream until a limit, then throws: a merge past the limit is never written whole.</summary>
    sealed class Capped(Stream xInner, long xLimit) : Stream
    {
        long written;

        public sealed class FullException() : IOException("past the size limit");

        public override void Write(byte[] xBuffer, int xOffset, int xCount) => Write(xBuffer.AsSpan(xOffset, xCount));

        public override void Write(ReadOnlySpan<byte> xBuffer)
        {
            written += xBuffer.Length;
            if (written > xLimit) throw new FullException();
            xInner.Write(xBuffer);
        }

        public override void Flush() => xInner.Flush();
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => written;
        public override long Position { get => written; set => throw new NotSupportedException(); }
        public override int Read(byte[] xBuffer, int xOffset, int xCount) => throw new NotSupportedException();
        public override long Seek(long xOffset, SeekOrigin xOrigin) => throw new NotSupportedException();
        public override void SetLength(long xValue) => throw new NotSupportedException();
    }
}
