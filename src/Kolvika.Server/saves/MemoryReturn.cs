namespace Kolvika.Server;

/// <summary>
/// Gives the memory of large cloud copies back to the system once the last one in hand is done: the
/// collector would otherwise keep the heap it grew to, in case another comes.
/// </summary>
public static class MemoryReturn
{
    /// <summary>Copies from this size on are worth a collection of their own.</summary>
    public const long LargeBytes = 16L << 20;

    static int large;

    /// <summary>Marks a copy of this many bytes as in hand until the handle is disposed.</summary>
    public static Handle Hold(long xBytes)
    {
        if (xBytes < LargeBytes) return default;
        Interlocked.Increment(ref large);
        return new Handle(true);
    }

    public readonly struct Handle(bool xLarge) : IDisposable
    {
        public void Dispose()
        {
            // Off the request, which has its answer; the collection stops every thread for a moment either way.
            if (xLarge && Interlocked.Decrement(ref large) == 0)
                _ = Task.Run(() => GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true));
        }
    }
}
