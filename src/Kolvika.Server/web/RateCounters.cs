using System.Globalization;

namespace Kolvika.Server;

/// <summary>One request charged to a bucket's fixed window: its count so far in that window, and when the window ends.</summary>
public readonly record struct RateCharge(string Bucket, long WindowStart, long Used, TimeSpan Wait)
{
    public bool Within(int xLimit) => Used <= xLimit;
}

/// <summary>
/// Fixed-window counters, one per bucket ("address 10.0.0.1", "account 12"): each charge adds one in one
/// atomic step and answers the new count, so a limit holds however many requests arrive at once. On
/// PostgreSQL they live in the database and every server process on it shares them; SQLite has one process,
/// and keeps them in memory.
/// </summary>
public abstract class RateCounters
{
    public abstract Task<RateCharge> TakeAsync(string xBucket, TimeSpan xWindow, CancellationToken xCancel);

    /// <summary>Takes back a charge, in the window it was made in (a right password is no failure).</summary>
    public abstract Task GiveBackAsync(RateCharge xCharge, CancellationToken xCancel);

    public static RateCounters For(Database xDatabase, TimeProvider xClock) =>
        xDatabase.Dialect.IsSqlite ? new InMemory(xClock) : new InDatabase(xDatabase);

    sealed class InMemory(TimeProvider xClock) : RateCounters
    {
        readonly Dictionary<string, (long start, long end, long used)> counts = new(StringComparer.Ordinal);
        long takes;

        public override Task<RateCharge> TakeAsync(string xBucket, TimeSpan xWindow, CancellationToken xCancel)
        {
            long now = xClock.GetUtcNow().ToUnixTimeMilliseconds();
            long window = (long)xWindow.TotalMilliseconds;
            lock (counts)
            {
                // Ended windows go now and then, so that the buckets of addresses long gone do not pile up.
                if (++takes % 4096 == 0)
                    foreach (var ended in counts.Where(c => c.Value.end <= now).Select(c => c.Key).ToList()) counts.Remove(ended);
                var count = counts.TryGetValue(xBucket, out var found) && found.start <= now && now < found.end ? found : (start: now, end: now + window, used: 0L);
                count.used++;
                counts[xBucket] = count;
                return Task.FromResult(new RateCharge(xBucket, count.start, count.used, TimeSpan.FromMilliseconds(count.end - now)));
            }
        }

        public override Task GiveBackAsync(RateCharge xCharge, CancellationToken xCancel)
        {
            lock (counts)
            {
                if (counts.TryGetValue(xCharge.Bucket, out var count) && count.start == xCharge.WindowStart && count.used > 0)
                    counts[xCharge.Bucket] = (count.start, count.end, count.used - 1);
            }
            return Task.CompletedTask;
        }
    }

    sealed class InDatabase(Database xDatabase) : RateCounters
    {
        long takes;

        public override async Task<RateCharge> TakeAsync(string xBucket, TimeSpan xWindow, CancellationToken xCancel)
        {
            if (Interlocked.Increment(ref takes) % 1024 == 0) await PruneAsync(xCancel);
            return await xDatabase.ReadAsync(async c =>
            {
                await using var command = Database.Command(c, null, TakeSql("VALUES (@bucket, {0}, 1)"),
                    ("@bucket", xBucket), ("@window", (long)xWindow.TotalMilliseconds));
                await using var reader = await command.ExecuteReaderAsync(xCancel);
                await reader.ReadAsync(xCancel);
                return Read(xBucket, reader, 0);
            }, xCancel);
        }

        public override Task GiveBackAsync(RateCharge xCharge, CancellationToken xCancel) =>
            xDatabase.ReadAsync(c => Database.ExecuteAsync(c, null,
                "UPDATE rate_counts SET used = used - 1 WHERE bucket = @bucket AND window_start = @start AND used > 0", xCancel,
                ("@bucket", xCharge.Bucket), ("@start", xCharge.WindowStart)), xCancel);

        // Windows are an hour at most: what ended two hours ago counts for nothing.
        Task PruneAsync(CancellationToken xCancel) =>
            xDatabase.ReadAsync(c => Database.ExecuteAsync(c, null,
                $"DELETE FROM rate_counts WHERE window_start < {DatabaseNow} - 7200000", xCancel), xCancel);
    }

    /// <summary>The database's own clock in Unix milliseconds: the processes' clocks may differ, its does not.</summary>
    const string DatabaseNow = "(EXTRACT(EPOCH FROM clock_timestamp()) * 1000)::bigint";

    /// <summary>
    /// The one PostgreSQL statement that charges a bucket, with the rows to insert given by xRows ({0} stands
    /// for the database's time now; @window is the window's length in milliseconds). A window starts at a
    /// bucket's first charge and lasts its length; a charge after it (or before it, when the clock went
    /// back) starts the next. Answers used, window_start and the milliseconds left in the window.
    /// </summary>
    public static string TakeSql(string xRows) =>
        "INSERT INTO rate_counts AS r (bucket, window_start, used) " +
        string.Format(CultureInfo.InvariantCulture, xRows, DatabaseNow) + " " +
        "ON CONFLICT (bucket) DO UPDATE SET " +
        "used = CASE WHEN r.window_start <= excluded.window_start AND excluded.window_start < r.window_start + @window THEN r.used + 1 ELSE 1 END, " +
        "window_start = CASE WHEN r.window_start <= excluded.window_start AND excluded.window_start < r.window_start + @window THEN r.window_start ELSE excluded.window_start END " +
        $"RETURNING r.used, r.window_start, r.window_start + @window - {DatabaseNow} AS left_ms";

    public static RateCharge Read(string xBucket, System.Data.Common.DbDataReader xReader, int xFirst) =>
        new(xBucket, xReader.GetInt64(xFirst + 1), xReader.GetInt64(xFirst), TimeSpan.FromMilliseconds(Math.Max(0, xReader.GetInt64(xFirst + 2))));
}
