using System.Collections.Concurrent;

namespace Kolvika.Server;

/// <summary>One request charged to a bucket's fixed window: its count so far in that window, and when the window ends.</summary>
public readonly record struct RateCharge(string Bucket, long WindowStart, long Used, TimeSpan Wait)
{
    public bool Within(int xLimit) => Used <= xLimit;
}

/// <summary>
/// Fixed-window counters, one per bucket ("address 10.0.0.1", "account 12"): each charge adds to the
/// count in one atomic step and answers the new count, so a limit holds however many requests arrive at
/// once. On PostgreSQL they live in the database and every server process on it shares them; SQLite has
/// one process, and keeps them in memory.
/// </summary>
public abstract class RateCounters
{
    /// <summary>Charges one to the bucket, exactly: each call is counted where every process sees it.</summary>
    public abstract Task<RateCharge> TakeAsync(string xBucket, TimeSpan xWindow, CancellationToken xCancel);

    /// <summary>
    /// Charges one request to a per-minute budget of many requests. A process may take a few of the budget's
    /// requests from the shared count at once and hand them out itself: the budget is never passed, though a
    /// process may hold a few that go unused while another is told to wait.
    /// </summary>
    public abstract Task<RateCharge> TakeRequestAsync(string xBucket, int xLimit, CancellationToken xCancel);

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

        public override Task<RateCharge> TakeRequestAsync(string xBucket, int xLimit, CancellationToken xCancel) =>
            TakeAsync(xBucket, RequestLimits.Minute, xCancel);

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
        /// <summary>Requests of a budget this process took from the shared count and has not handed out yet.</summary>
        sealed class Reserve
        {
            public long WindowStart;
            public long EndsAt;
            public long Left;
            // One refill at a time: requests that find the reserve empty wait for it rather than each taking more.
            public Task<(RateCharge charge, long granted)>? Refill;
        }

        readonly ConcurrentDictionary<string, Reserve> reserves = new(StringComparer.Ordinal);
        long takes;

        public override Task<RateCharge> TakeAsync(string xBucket, TimeSpan xWindow, CancellationToken xCancel) =>
            ChargeAsync(xBucket, xWindow, 1, xCancel);

        public override async Task<RateCharge> TakeRequestAsync(string xBucket, int xLimit, CancellationToken xCancel)
        {
            // A sixty-fourth of the budget at a time, so that what a process holds unused is small beside it.
            int ahead = Math.Clamp(xLimit / 64, 1, 64);
            if (ahead == 1) return await ChargeAsync(xBucket, RequestLimits.Minute, 1, xCancel);
            var reserve = reserves.GetOrAdd(xBucket, _ => new Reserve());
            while (true)
            {
                Task<(RateCharge charge, long granted)> refill;
                TaskCompletionSource<(RateCharge charge, long granted)>? mine = null;
                lock (reserve)
                {
                    long now = Environment.TickCount64;
                    if (reserve.Left > 0 && now < reserve.EndsAt)
                    {
                        reserve.Left--;
                        return new RateCharge(xBucket, reserve.WindowStart, xLimit - reserve.Left, TimeSpan.FromMilliseconds(reserve.EndsAt - now));
                    }
                    if (reserve.Refill == null)
                    {
                        mine = new(TaskCreationOptions.RunContinuationsAsynchronously);
                        reserve.Refill = mine.Task;
                    }
                    refill = reserve.Refill;
                }
                if (mine != null) await RefillAsync(reserve, mine, xBucket, xLimit, ahead);
                var (charge, granted) = await refill.WaitAsync(xCancel);
                if (granted == 0) return charge;
            }
        }

        async Task RefillAsync(Reserve xReserve, TaskCompletionSource<(RateCharge charge, long granted)> xDone, string xBucket, int xLimit, int xAhead)
        {
            try
            {
                // Not the request's cancellation: others wait on this refill too.
                var charge = await ChargeAsync(xBucket, RequestLimits.Minute, xAhead, CancellationToken.None);
                long granted = Math.Clamp(xLimit - (charge.Used - xAhead), 0, xAhead);
                lock (xReserve)
                {
                    long now = Environment.TickCount64;
                    if (xReserve.WindowStart != charge.WindowStart || now >= xReserve.EndsAt) xReserve.Left = 0;
                    xReserve.WindowStart = charge.WindowStart;
                    xReserve.EndsAt = now + (long)charge.Wait.TotalMilliseconds;
                    xReserve.Left += granted;
                    xReserve.Refill = null;
                }
                xDone.SetResult((charge, granted));
            }
            catch (Exception e)
            {
                lock (xReserve) xReserve.Refill = null;
                xDone.SetException(e);
            }
        }

        async Task<RateCharge> ChargeAsync(string xBucket, TimeSpan xWindow, int xCount, CancellationToken xCancel)
        {
            if (Interlocked.Increment(ref takes) % 1024 == 0) await PruneAsync(xCancel);
            return await xDatabase.ReadAsync(async c =>
            {
                await using var command = Database.Command(c, null, TakeSql,
                    ("@bucket", xBucket), ("@window", (long)xWindow.TotalMilliseconds), ("@count", (long)xCount));
                await using var reader = await command.ExecuteReaderAsync(xCancel);
                await reader.ReadAsync(xCancel);
                return new RateCharge(xBucket, reader.GetInt64(1), reader.GetInt64(0), TimeSpan.FromMilliseconds(Math.Max(0, reader.GetInt64(2))));
            }, xCancel);
        }

        public override Task GiveBackAsync(RateCharge xCharge, CancellationToken xCancel) =>
            xDatabase.ReadAsync(c => Database.ExecuteAsync(c, null,
                "UPDATE rate_counts SET used = used - 1 WHERE bucket = @bucket AND window_start = @start AND used > 0", xCancel,
                ("@bucket", xCharge.Bucket), ("@start", xCharge.WindowStart)), xCancel);

        // Windows are an hour at most: what ended two hours ago counts for nothing.
        Task PruneAsync(CancellationToken xCancel)
        {
            long now = Environment.TickCount64;
            foreach (var (bucket, reserve) in reserves)
                if (reserve.EndsAt <= now) reserves.TryRemove(bucket, out _);
            return xDatabase.ReadAsync(c => Database.ExecuteAsync(c, null,
                $"DELETE FROM rate_counts WHERE window_start < {DatabaseNow} - 7200000", xCancel), xCancel);
        }
    }

    /// <summary>The database's own clock in Unix milliseconds: the processes' clocks may differ, its does not.</summary>
    const string DatabaseNow = "(EXTRACT(EPOCH FROM clock_timestamp()) * 1000)::bigint";

    /// <summary>
    /// The one PostgreSQL statement that adds @count to a bucket (@window is its window's length in
    /// milliseconds). A window starts at a bucket's first charge and lasts its length; a charge after it (or
    /// before it, when the clock went back) starts the next. Answers used, window_start and the milliseconds
    /// left in the window.
    /// </summary>
    const string TakeSql =
        $"INSERT INTO rate_counts AS r (bucket, window_start, used) VALUES (@bucket, {DatabaseNow}, @count) " +
        "ON CONFLICT (bucket) DO UPDATE SET " +
        "used = CASE WHEN r.window_start <= excluded.window_start AND excluded.window_start < r.window_start + @window THEN r.used + excluded.used ELSE excluded.used END, " +
        "window_start = CASE WHEN r.window_start <= excluded.window_start AND excluded.window_start < r.window_start + @window THEN r.window_start ELSE excluded.window_start END " +
        $"RETURNING r.used, r.window_start, r.window_start + @window - {DatabaseNow}";
}
