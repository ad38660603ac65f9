using System.Data.Common;
using System.Diagnostics;
using static Kolvika.Server.Database;

namespace Kolvika.Server;

/// <summary>
/// The save slots and uploads of servers that share one PostgreSQL database: leases in the database,
/// renewed while held and lapsing on their own when their server dies. Times are the database's, so
/// servers whose clocks differ agree.
/// </summary>
public sealed class DatabaseSaveSlots : SaveSlots, IAsyncDisposable
{
    static readonly TimeSpan Lapse = TimeSpan.FromSeconds(30);
    static readonly TimeSpan Renewal = TimeSpan.FromSeconds(10);
    // Past this a request for a slot gives up: the holders are stuck, or far too many are waiting.
    static readonly TimeSpan LongestWait = TimeSpan.FromSeconds(30);
    const long SlotLock = 74061502;

    readonly Database database;
    readonly int slotCount;
    readonly Guid holder = Guid.NewGuid();
    readonly Timer renewal;
    int held;

    public DatabaseSaveSlots(Database xDatabase, ServerOptions xOptions)
    {
        database = xDatabase;
        slotCount = xOptions.ConcurrentSaves;
        renewal = new Timer(_ => _ = RenewAsync(), null, Renewal, Renewal);
    }

    public override async Task<IAsyncDisposable?> TakeAsync(CancellationToken xCancel)
    {
        var id = Guid.NewGuid();
        long start = Stopwatch.GetTimestamp();
        var pause = TimeSpan.FromMilliseconds(10);
        while (true)
        {
            // One server at a time counts and takes, so the count holds however many ask at once.
            bool taken = await database.WriteAsync(async (c, t) =>
            {
                await ExecuteAsync(c, t, "SELECT pg_advisory_xact_lock(@lock)", xCancel, ("@lock", SlotLock));
                await ExecuteAsync(c, t, "DELETE FROM save_slot_leases WHERE expires_at < clock_timestamp()", xCancel);
                return await ExecuteAsync(c, t,
                    "INSERT INTO save_slot_leases (id, holder, expires_at) SELECT @id, @holder, clock_timestamp() + @lapse " +
                    "WHERE (SELECT COUNT(*) FROM save_slot_leases) < @slots", xCancel,
                    ("@id", id), ("@holder", holder), ("@lapse", Lapse), ("@slots", (long)slotCount)) == 1;
            }, xCancel);
            if (taken) return Hold("DELETE FROM save_slot_leases WHERE id = @id", ("@id", id));
            if (Stopwatch.GetElapsedTime(start) > LongestWait) return null;
            await Task.Delay(pause, xCancel);
            pause = TimeSpan.FromTicks(Math.Min(pause.Ticks * 2, TimeSpan.FromMilliseconds(250).Ticks));
        }
    }

    public override async Task<IAsyncDisposable?> StartUploadAsync(long xAccountId, CancellationToken xCancel)
    {
        var id = Guid.NewGuid();
        // Taken when free or lapsed, in one statement: of two servers asking at once, one gets it.
        int taken = await database.ReadAsync(c => ExecuteAsync(c, null,
            "INSERT INTO upload_leases (account_id, id, holder, expires_at) VALUES (@account, @id, @holder, clock_timestamp() + @lapse) " +
            "ON CONFLICT (account_id) DO UPDATE SET id = EXCLUDED.id, holder = EXCLUDED.holder, expires_at = EXCLUDED.expires_at " +
            "WHERE upload_leases.expires_at < clock_timestamp()", xCancel,
            ("@account", xAccountId), ("@id", id), ("@holder", holder), ("@lapse", Lapse)), xCancel);
        return taken == 1 ? Hold("DELETE FROM upload_leases WHERE account_id = @account AND id = @id", ("@account", xAccountId), ("@id", id)) : null;
    }

    IAsyncDisposable Hold(string xRelease, params (string, object?)[] xLease)
    {
        Interlocked.Increment(ref held);
        return new Held(async () =>
        {
            Interlocked.Decrement(ref held);
            try
            {
                await database.ReadAsync(c => ExecuteAsync(c, null, xRelease, CancellationToken.None, xLease), CancellationToken.None);
            }
            catch (Exception e) when (e is DbException or DatabaseOutOfReachException)
            {
                // The database is out of reach: the lease lapses by itself.
            }
        });
    }

    async Task RenewAsync()
    {
        if (Volatile.Read(ref held) == 0) return;
        try
        {
            await database.ReadAsync(async c =>
            {
                foreach (var table in new[] { "save_slot_leases", "upload_leases" })
                    await ExecuteAsync(c, null, $"UPDATE {table} SET expires_at = clock_timestamp() + @lapse WHERE holder = @holder", CancellationToken.None,
                        ("@lapse", Lapse), ("@holder", holder));
                return 0;
            }, CancellationToken.None);
        }
        catch (Exception e) when (e is DbException or DatabaseOutOfReachException or InvalidOperationException or TimeoutException)
        {
            // Tried again at the next renewal, well before a lease lapses.
        }
    }

    public async ValueTask DisposeAsync() => await renewal.DisposeAsync();
}
