using System.IO.MemoryMappedFiles;

namespace Kolvika.Desktop;

/// <summary>
/// Counters a benchmark reads from outside while the window runs: frames drawn, keys and wheel
/// notches read. Kept only when KOLVIKA_FRAME_STATS names a file, as a memory-mapped one, so that
/// counting costs a memory write and no system call.
/// </summary>
public sealed class FrameStats : IDisposable
{
    public const string Variable = "KOLVIKA_FRAME_STATS";
    public const int Size = 32;
    public const int FramesOffset = 0, KeysOffset = 8, WheelOffset = 16;

    readonly MemoryMappedFile file;
    readonly MemoryMappedViewAccessor view;
    long keys;
    double wheel;

    FrameStats(MemoryMappedFile file, MemoryMappedViewAccessor view)
    {
        this.file = file;
        this.view = view;
    }

    /// <summary>The counters the environment asks for; null in normal use or when the file cannot be made.</summary>
    public static FrameStats? FromEnvironment()
    {
        string? path = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrEmpty(path)) return null;
        try
        {
            var file = MemoryMappedFile.CreateFromFile(path, FileMode.OpenOrCreate, null, Size, MemoryMappedFileAccess.ReadWrite);
            return new FrameStats(file, file.CreateViewAccessor(0, Size));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }

    public void Drawn(long frames) => view.Write(FramesOffset, frames);

    public void Count(int newKeys, float notches)
    {
        if (newKeys == 0 && notches == 0) return;
        keys += newKeys;
        wheel += notches;
        view.Write(KeysOffset, keys);
        view.Write(WheelOffset, wheel);
    }

    public void Dispose()
    {
        view.Dispose();
        file.Dispose();
    }
}
