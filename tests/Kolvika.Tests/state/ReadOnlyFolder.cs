using System.Diagnostics;

namespace Kolvika.Tests;

/// <summary>
/// A temporary folder that can be made read-only and writable again, for real even as root (whom
/// permissions do not stop, and as whom CI runs): the folder marked immutable where the file system
/// allows it, else a small file system of its own mounted read-only; a folder without write
/// permission for anyone else.
/// </summary>
internal sealed class ReadOnlyFolder : IDisposable
{
    readonly SmallDisk? disk;
    readonly string? plain;

    public string Folder => disk?.Folder ?? plain!;

    ReadOnlyFolder(SmallDisk? xDisk, string? xPlain)
    {
        disk = xDisk;
        plain = xPlain;
    }

    public static ReadOnlyFolder Create()
    {
        var folder = Directory.CreateTempSubdirectory("kolvika-ro-").FullName;
        if (Environment.UserName != "root" || (Run("chattr", "+i", folder) && Run("chattr", "-i", folder)))
            return new ReadOnlyFolder(null, folder);
        Directory.Delete(folder);
        var disk = SmallDisk.TryMount(2048);
        Assert.True(disk != null, "as root, neither chattr nor a mount can make a folder read-only here");
        return new ReadOnlyFolder(disk, null);
    }

    public void MakeReadOnly()
    {
        bool done = disk != null ? disk.MakeReadOnly()
            : Environment.UserName == "root" ? Run("chattr", "+i", Folder)
            : SetMode(UnixFileMode.UserRead | UnixFileMode.UserExecute);
        Assert.True(done, "the folder could not be made read-only");
        Assert.ThrowsAny<Exception>(() => File.WriteAllText(Path.Combine(Folder, "probe"), "x"));
    }

    public void MakeWritable() => Assert.True(TryMakeWritable(), "the folder could not be made writable again");

    bool TryMakeWritable() => disk != null ? Run("mount", "-o", "remount,rw", Folder)
        : Environment.UserName == "root" ? Run("chattr", "-i", Folder)
        : SetMode(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);

    bool SetMode(UnixFileMode xMode)
    {
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(Folder, xMode);
        return true;
    }

    static bool Run(string xProgram, params string[] xArgs)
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
        if (disk != null)
        {
            disk.Dispose();
            return;
        }
        try
        {
            TryMakeWritable();
            Directory.Delete(Folder, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
