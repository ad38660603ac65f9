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
        if (Environment.UserName != "root" || (SmallDisk.Run("chattr", "+i", folder) && SmallDisk.Run("chattr", "-i", folder)))
            return new ReadOnlyFolder(null, folder);
        Directory.Delete(folder);
        var disk = SmallDisk.TryMount(2048);
        Assert.True(disk != null, "as root, neither chattr nor a mount can make a folder read-only here");
        return new ReadOnlyFolder(disk, null);
    }

    public void MakeReadOnly()
    {
        bool done = disk != null ? disk.MakeReadOnly()
            : Environment.UserName == "root" ? SmallDisk.Run("chattr", "+i", Folder)
            : SetMode(UnixFileMode.UserRead | UnixFileMode.UserExecute);
        Assert.True(done, "the folder could not be made read-only");
        Assert.ThrowsAny<Exception>(() => File.WriteAllText(Path.Combine(Folder, "probe"), "x"));
    }

    public void MakeWritable() => Assert.True(TryMakeWritable(), "the folder could not be made writable again");

    bool TryMakeWritable() => disk != null ? SmallDisk.Run("mount", "-o", "remount,rw", Folder)
        : Environment.UserName == "root" ? SmallDisk.Run("chattr", "-i", Folder)
        : SetMode(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);

    bool SetMode(UnixFileMode xMode)
    {
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(Folder, xMode);
        return true;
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
