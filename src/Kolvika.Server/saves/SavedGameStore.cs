using System.Data.Common;
using static Kolvika.Server.Database;

namespace Kolvika.Server;

/// <summary>
/// One saved game per player and name. Each write makes the next version; a write based on an older
/// version than the stored one is a conflict, resolved without losing a test of either side.
/// </summary>
public sealed class SavedGameStore(Database xDatabase, TimeProvider xClock)
{
    const int Attempts = 8;

    public sealed record Info(string Name, long Version, string Description, long PlayedTimeMs, long Size, long UpdatedAt);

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

    public Task<(Info info, byte[] data)?> DataAsync(long xAccountId, string xName, CancellationToken xCancel) =>
        xDatabase.ReadAsync(async c =>
        {
            await using var command = Command(c, null, $"SELECT {InfoColumns}, data FROM saved_games WHERE account_id = @account AND name = @name",
                ("@account", xAccountId), ("@name", xName));
            await using var reader = await command.ExecuteReaderAsync(xCancel);
            if (!await reader.ReadAsync(xCancel)) return ((Info, byte[])?)null;
            return (ReadInfo(reader), (byte[])reader.GetValue(6));
        }, xCancel);

    /// <summary>
    /// Stores a valid record sent as based on <paramref name="xBaseVersion"/> (0: none yet). Null when other
    /// writes kept coming in between.
    /// </summary>
    public async Task<(Info info, Resolution resolution)?> WriteAsync(long xAccountId, string xName, long xBaseVersion, string xDescription,
        byte[] xData, PlayerData xRecord, long xMaxBytes, CancellationToken xCancel)
    {
        long played = RecordMerge.PlayedTimeMs(xRecord);
        for (int attempt = 0; attempt < Attempts; attempt++)
        {
            var stored = await DataAsync(xAccountId, xName, xCancel);
            if (stored == null)
            {
                // Nothing stored (or it went away): whatever the client based this on, nothing can be lost.
                if (await InsertAsync(xAccountId, xName, xDescription, played, xData, xCancel) is { } created)
                    return (created, Resolution.Written);
                continue;
            }
            var (info, data) = stored.Value;
            var storedRecord = SaveFileReader.Read(data).Record;
            // A write based on an older version than the stored one is a conflict: the longer played time
            // wins (the upload on a tie). Either way the result keeps every test of both sides, since the
            // program only ever adds tests and a test missing from an upload was never meant to go.
            bool uploadWins = storedRecord == null || info.Version == xBaseVersion || played >= info.PlayedTimeMs;
            var (merged, added) = storedRecord == null ? (xRecord, 0)
                : uploadWins ? RecordMerge.Merge(xRecord, storedRecord) : RecordMerge.Merge(storedRecord, xRecord);
            if (added == 0 && !uploadWins) return (info, Resolution.Kept);
            var (bytes, description, resolution) = added == 0
                ? (xData, xDescription, Resolution.Written)
                : (SaveFileWriter.ToBytes(merged), uploadWins ? xDescription : info.Description, Resolution.Merged);
            // Each merge adds both sides' tests; held to the upload limit, a saved game cannot grow without end.
            if (bytes.Length > xMaxBytes) return (info, Resolution.TooLarge);
            if (await ReplaceAsync(xAccountId, xName, info.Version, description, RecordMerge.PlayedTimeMs(merged), bytes, xCancel) is { } result)
                return (result, resolution);
        }
        return null;
    }

    Task<Info?> InsertAsync(long xAccountId, string xName, string xDescription, long xPlayed, byte[] xData, CancellationToken xCancel) =>
        xDatabase.WriteAsync(async (c, t) =>
        {
            long now = Now();
            int added = await ExecuteAsync(c, t,
                "INSERT INTO saved_games (account_id, name, version, description, played_time_ms, size, data, updated_at) " +
                "VALUES (@account, @name, 1, @description, @played, @size, @data, @now) ON CONFLICT (account_id, name) DO NOTHING", xCancel,
                ("@account", xAccountId), ("@name", xName), ("@description", xDescription), ("@played", xPlayed),
                ("@size", (long)xData.Length), ("@data", xData), ("@now", now));
            return added == 1 ? new Info(xName, 1, xDescription, xPlayed, xData.Length, now) : null;
        }, xCancel);

    // Replaces the version that was read, and only that one: a write in between makes this attempt start again.
    Task<Info?> ReplaceAsync(long xAccountId, string xName, long xSeenVersion, string xDescription, long xPlayed, byte[] xData, CancellationToken xCancel) =>
        xDatabase.WriteAsync(async (c, t) =>
        {
            long now = Now();
            int changed = await ExecuteAsync(c, t,
                "UPDATE saved_games SET version = version + 1, description = @description, played_time_ms = @played, size = @size, " +
                "data = @data, updated_at = @now WHERE account_id = @account AND name = @name AND version = @seen", xCancel,
                ("@account", xAccountId), ("@name", xName), ("@description", xDescription), ("@played", xPlayed),
                ("@size", (long)xData.Length), ("@data", xData), ("@now", now), ("@seen", xSeenVersion));
            return changed == 1 ? new Info(xName, xSeenVersion + 1, xDescription, xPlayed, xData.Length, now) : null;
        }, xCancel);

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
}
