using System.IO.MemoryMappedFiles;

namespace Kolvika.Desktop;

/// <summary>
/// Counters a benchmark reads from outside while the window runs: frames drawn, keys and wheel
/// notches read, and how long keys took from being read to being on the screen. Kept only when KOLVIKA_FRAME_STATS names a file, as a memory-mapped one, so that
/// counting costs a memory write and no system call.
/// </summary>
public sealed class FrameStats : IDisposable
{
    public const string Variable = "KOLVIKA_FRAME_STATS";
    public const int Size = 48;
    public const int FramesOffset = 0, KeysOffset = 8, WheelOffset = 16;
    /// <summary>The longest and the summed seconds from reading a key to the end of the frame that showed it, and how many such frames.</summary>
    public const int KeyLatencyMaxOffset = 24, KeyLatencySumOffset = 32, KeyFramesOffset = 40;

    readonly MemoryMappedFile file;
    readonly MemoryMappedViewAccessor view;
    long keys, keyFrames;
    double wheel, latencyMax, latencySum;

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

    public void KeyShown(double seconds)
    {
        latencyMax = Math.Max(latencyMax, seconds);
        latencySum += seconds;
        keyFrames++;
        view.Write(KeyLatencyMaxOffset, latencyMax);
        view.Write(KeyLatencySumOffset, latencySum);
        view.Write(KeyFramesOffset, keyFrames);
    }

    public void Dispose()
    {
        view.Dispose();
        file.Dispose();
    }
}
