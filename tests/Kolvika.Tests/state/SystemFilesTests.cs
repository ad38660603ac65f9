using Kolvika.Engine;

namespace Kolvika.Tests;

/// <summary>The save reaches the operating system only through the platform services' file calls.</summary>
public class SystemFilesTests
{
    /// <summary>The computer's calls, with a fixed name tag, recording each folder flushed and each file opened.</summary>
    sealed class RecordingFiles : ISystemFiles
    {
        public readonly List<string> calls = new();

        public FileStream? OpenRegular(string path)
        {
            lock (calls) calls.Add("open " + Path.GetFileName(path));
            return SystemFiles.machine.OpenRegular(path);
        }

        public void SyncFolder(string folder)
        {
            lock (calls) calls.Add("sync " + folder);
        }

        public string UniqueTag() => "tag";
    }

    [Fact]
    public void SaveWritesUnderTheServicesTagAndFlushesTheFolderAfterTheRename()
    {
        using var h = new StateHarness();
        var files = new RecordingFiles();
        h.Services.Files = files;
        var gc = h.Start();
        files.calls.Clear();
        string? seenTemporary = null;
        gc.saveStreamWrapper = s =>
        {
            // While the record is written, only the temporary file named with the tag exists beside the old one.
            seenTemporary = Directory.GetFiles(h.Folder, "*.tmp").Select(Path.GetFileName).SingleOrDefault();
            return s;
        };
        gc.SaveData();

        Assert.False(gc.lastSaveFailed);
        Assert.Equal("playerInfo.dat.tag.tmp", seenTemporary);
        Assert.Empty(Directory.GetFiles(h.Folder, "*.tmp"));
        Assert.Equal(["sync " + Path.GetFullPath(h.Folder)], files.calls.Where(c => c.StartsWith("sync ", StringComparison.Ordinal)));
    }

    [Fact]
    public void ATagTakenByAnotherWriterFailsTheSaveAndKeepsTheOldFile()
    {
        using var h = new StateHarness();
        var files = new RecordingFiles();
        h.Services.Files = files;
        var gc = h.Start();
        var before = File.ReadAllBytes(h.SavePath);
        // Another writer holds the name: the save must not write into its file.
        File.WriteAllText(h.SavePath + ".tag.tmp", "another writer's");
        gc.AddAppOpenCounter();
        gc.SaveData();

        Assert.True(gc.lastSaveFailed);
        Assert.Equal(before, File.ReadAllBytes(h.SavePath));
        Assert.Equal("another writer's", File.ReadAllText(h.SavePath + ".tag.tmp"));
    }
}
