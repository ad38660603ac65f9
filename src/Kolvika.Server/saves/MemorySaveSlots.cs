/*
 * Limits saves within this process through a queueing limiter shared by all accounts and a set of
 * account ids that refuses at once; disposing the returned handle reopens either.
 */
using System.Collections.Concurrent;
using System.Threading.RateLimiting;

namespace Kolvika.Server;

/// <summary>The save slots of a server that is alone on its database (SQLite): kept in memory.</summary>
public sealed class MemorySaveSlots(ServerOptions xOptions) : SaveSlots, IDisposable
{
    /// <summary>
    /// With 4 permits, 4 callers hold slots, 64 wait, and the next gets a failed lease without
    /// waiting.
    /// </summary>
    readonly ConcurrencyLimiter slots = new(new ConcurrencyLimiterOptions
    {
        PermitLimit = xOptions.ConcurrentSaves,
        QueueLimit = 64,
        QueueProcessingOrder = QueueProcessingOrder.OldestFirst,
    });
    readonly ConcurrentDictionary<long, byte> uploading = new();

    public override async Task<IAsyncDisposable?> TakeAsync(CancellationToken xCancel)
    {
        var lease = await slots.AcquireAsync(1, xCancel);
        if (lease.IsAcquired)
            return new Held(() =>
            {
                lease.Dispose();
                return ValueTask.CompletedTask;
            });
        lease.Dispose();
        return null;
    }

    public override Task<IAsyncDisposable?> StartUploadAsync(long xAccountId, CancellationToken xCancel) =>
        Task.FromResult<IAsyncDisposable?>(uploading.TryAdd(xAccountId, 0)
            ? new Held(() =>
            {
                // Held runs this only once, so a repeated dispose cannot remove the entry of the
                // account's next upload.
                uploading.TryRemove(xAccountId, out _);
                return ValueTask.CompletedTask;
            })
            : null);

    public void Dispose() => slots.Dispose();
}
