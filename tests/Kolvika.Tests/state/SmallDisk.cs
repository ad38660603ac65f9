using System.Diagnostics;

namespace Kolvika.Tests;

/// <summary>
/// A small file system of its own (a tmpfs mount) where the machine allows one, to fill up and free
/// for real; null where it does not, and the tests fall back to a failing stream.
/// </summary>
internal sealed class SmallDisk : IDisposable
{
    public string Folder { get; }
    string? filler;

    SmallDisk(string xFolder) => Folder = xFolder;

    /// <summary>Why no small disk can be mounted here, or null when one can; tried once.</summary>
    public static string? Unavailable => unavailable.Value;

    static readonly Lazy<string?> unavailable = new(() =>
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root") return "a small disk of its own needs root on Linux";
        using var disk = TryMount(64);
        return disk == null ? "a small disk of its own needs a tmpfs mount, which this machine refuses" : null;
    });

    public static SmallDisk? TryMount(int xKilobytes = 512)
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root") return null;
        string folder = Directory.CreateTempSubdirectory("kolvika-disk-").FullName;
        if (Run("mount", "-t", "tmpfs", "-o", $"size={xKilobytes}k", "tmpfs", folder)) return new SmallDisk(folder);
        Directory.Delete(folder);
        return null;
    }

    /// <summary>Makes the disk read-only, as a folder the user cannot write to.</summary>
    public bool MakeReadOnly() => Run("mount", "-o", "remount,ro", Folder);

    /// <summary>Fills the disk to the last byte.</summary>
    public void Fill()
    {
        filler = Path.Combine(Folder, "filler-" + Guid.NewGuid().ToString("N"));
        var block = new byte[4096];
        using var stream = new FileStream(filler, FileMode.Create, FileAccess.Write, FileShare.None, 1);
        try
        {
            while (true) stream.Write(block);
        }
        catch (IOException)
        {
            // Full; the last bytes too, so that even a small save fails.
            try { while (true) stream.Write(block, 0, 1); } catch (IOException) { }
        }
    }

    public void Free()
    {
        if (filler != null) File.Delete(filler);
        filler = null;
    }

    internal static bool Run(string xProgram, params string[] xArgs)
    {
        var info = new ProcessStartInfo(xProgram) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in xArgs) info.ArgumentList.Add(a);
        try
        {
            using var process = Process.Start(info)!;
            process.WaitForExit(10_000);
            return process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    public void Dispose()
    {
        Run("umount", "-l", Folder);
        try { Directory.Delete(Folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
