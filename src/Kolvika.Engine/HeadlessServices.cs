namespace Kolvika.Engine;

/// <summary>
/// Platform services for tests: a given folder, a manual wall clock, seeded random sources, a set user
/// name, and records of what was asked. The file calls are this computer's unless a test sets others.
/// </summary>
public sealed class HeadlessServices : IPlatformServices
{
    Random random;
    // Ids draw from a source of their own, so that asking for one does not move the digits of a test.
    readonly Random ids;

    public HeadlessServices(string dataPath, int seed = 1)
    {
        DataPath = dataPath.TrimEnd('/', '\\');
        random = new Random(seed);
        ids = new Random(seed);
    }

    public string UserName { get; set; } = "tester";

    /// <summary>Ids handed out before the seeded source is used.</summary>
    public Queue<Guid> ScriptedIds { get; } = new();

    public Guid NewId()
    {
        if (ScriptedIds.Count > 0) return ScriptedIds.Dequeue();
        Span<byte> bytes = stackalloc byte[16];
        lock (ids) ids.NextBytes(bytes);
        return new Guid(bytes);
    }

    public ISystemFiles Files { get; set; } = SystemFiles.machine;

    public string DataPath { get; }
    public List<string> OpenedUrls { get; } = new();
    public List<string> PlayedSounds { get; } = new();
    public int Vibrations { get; private set; }
    public int QuitRequests { get; private set; }
    /// <summary>Random integers handed out before the seeded source is used.</summary>
    public Queue<int> ScriptedRandom { get; } = new();

    public DateTime UtcNow { get; set; } = new(2026, 12, 22, 2, 0, 0, DateTimeKind.Utc);
    /// <summary>The local time zone's offset (Jakarta by default).</summary>
    public TimeSpan LocalOffset { get; set; } = TimeSpan.FromHours(7);
    public DateTime LocalNow => DateTime.SpecifyKind(UtcNow + LocalOffset, DateTimeKind.Local);

    public bool OpenUrl(string url) { OpenedUrls.Add(url); return true; }
    public void Quit() => QuitRequests++;
    public void Vibrate() => Vibrations++;
    public void PlaySound(string soundName) => PlayedSounds.Add(soundName);

    /// <summary>The text last put on the clipboard; null before any.</summary>
    public string? ClipboardText { get; set; }
    /// <summary>Whether the clipboard takes text; a test may take it away.</summary>
    public bool ClipboardAvailable { get; set; } = true;
    public bool SetClipboardText(string text)
    {
        if (!ClipboardAvailable) return false;
        ClipboardText = text;
        return true;
    }

    public string AccountFullName { get; set; } = "";

    public string? PicturesPath { get; set; }
    public string? DocumentsPath { get; set; }
    public List<string> OpenedFolders { get; } = new();
    public bool OpenFolder(string path) { OpenedFolders.Add(path); return true; }

    /// <summary>Whether background work runs on the thread pool, as on the desktop; by default it runs at once.</summary>
    public bool BackgroundThreads { get; set; }

    /// <summary>While reset, background work on the thread pool waits before it starts, so that a test can hold it in flight.</summary>
    public ManualResetEventSlim BackgroundGate { get; } = new(true);

    public Task<T> InBackground<T>(Func<T> work) => BackgroundThreads
        ? Task.Run(() =>
        {
            BackgroundGate.Wait();
            return work();
        })
        : IPlatformServices.RunInline(work);

    public int RandomRange(int minInclusive, int maxExclusive)
    {
        if (ScriptedRandom.Count > 0) return ScriptedRandom.Dequeue();
        return maxExclusive <= minInclusive ? minInclusive : random.Next(minInclusive, maxExclusive);
    }

    public void Reseed(int seed) => random = new Random(seed);
}
