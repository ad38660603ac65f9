namespace Kolvika.Server;

/// <summary>
/// The saved games handled at once over all players, and each account's one upload on its way. A slot is
/// taken only once a copy has arrived whole, so a slow client holds none; the slots bound the memory and
/// the database work of large records.
/// </summary>
public abstract class SaveSlots
{
    /// <summary>A slot, held until disposed; null when too many wait for one already.</summary>
    public abstract Task<IAsyncDisposable?> TakeAsync(CancellationToken xCancel);

    /// <summary>The account's upload, held until disposed; null while it has another on its way.</summary>
    public abstract Task<IAsyncDisposable?> StartUploadAsync(long xAccountId, CancellationToken xCancel);

    /// <summary>Something held, given back once however often it is disposed.</summary>
    protected sealed class Held(Func<ValueTask> xGiveBack) : IAsyncDisposable
    {
        int given;

        public ValueTask DisposeAsync() => Interlocked.Exchange(ref given, 1) == 0 ? xGiveBack() : ValueTask.CompletedTask;
    }
}
