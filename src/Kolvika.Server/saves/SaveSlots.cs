using System.Threading.RateLimiting;

namespace Kolvika.Server;

/// <summary>
/// The saved games handled at once over all players, each of which may hold a large record in memory.
/// Taken inside the handler, after the per-account limit, so that an account's queued requests hold no slot.
/// </summary>
public sealed class SaveSlots(ServerOptions xOptions) : IDisposable
{
    readonly ConcurrencyLimiter slots = new(new ConcurrencyLimiterOptions
    {
        PermitLimit = xOptions.ConcurrentSaves,
        QueueLimit = 64,
        QueueProcessingOrder = QueueProcessingOrder.OldestFirst,
    });

    /// <summary>A slot, or a lease that is not acquired when too many wait already.</summary>
    public ValueTask<RateLimitLease> TakeAsync(CancellationToken xCancel) => slots.AcquireAsync(1, xCancel);

    public void Dispose() => slots.Dispose();
}
