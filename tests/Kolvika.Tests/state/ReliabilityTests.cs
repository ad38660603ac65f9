/*
 * Starts the app, or runs the export, on a data folder prepared with damaged, odd or unwritable
 * files, and checks what is kept, saved and told to the user. A typical test puts playerInfo.dat
 * in place, lets AppHarness start on that folder, drives the app through app.Gc and app.host, then
 * reads the file back with SaveFileReader. FullDisk and the read-only folders make saves fail and
 * later succeed, so that the retry, the next save and the quit question can be followed. Damaged
 * files are compared byte for byte with what was written before the start.
 */
using System.Diagnostics;
using System.Runtime.Versioning;
using Kolvika.Engine;

namespace Kolvika.Tests;

/// <summary>The save file under hostile but ordinary conditions, through the real start of the app.</summary>
public sealed class ReliabilityTests
{
    /// <summary>
    /// Answers come one second apart from 0.5, and an index divisible by 7 is wrong, so 30 answers
    /// hold 5 wrong ones. The tests use different counts to tell saved tests apart.
    /// </summary>
    static List<AnsweredQuestion> Answers(int xCount) =>
        Enumerable.Range(0, xCount).Select(i => new AnsweredQuestion(0.5f + i, i % 7 != 0)).ToList();

    /// <summary>
    /// Runs the mkfifo command, so callers leave on Windows first. The exit code can be read only
    /// after the process has ended, and a failure here stops the test before it goes on without a
    /// pipe.
    /// </summary>
    static void MakeFifo(string xPath)
    {
        using var p = Process.Start("mkfifo", xPath);
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    /// <summary>
    /// The start must move the odd entry to another name in the data folder and go on with an empty
    /// record. An ordinary open of a pipe for reading waits for a writer, so the start has to
    /// notice the kind of file without getting stuck on it.
    /// </summary>
    [Theory]
    [InlineData("fifo")]
    [InlineData("folder")]
    public void ARecordThatIsNotARegularFileIsKeptAsideAndTheAppStartsOnAFreshOne(string xKind)
    {
        if (xKind == "fifo" && OperatingSystem.IsWindows()) return;
        using var app = new AppHarness(xPrepare: dir =>
        {
            string path = Path.Combine(dir, "playerInfo.dat");
            if (xKind == "fifo") MakeFifo(path);
            else File.WriteAllText(Path.Combine(Directory.CreateDirectory(path).FullName, "inside.txt"), "kept");
        });
        var kept = app.Gc.damagedFileKeptAs;
        Assert.NotNull(kept);
        // No test could be read from a pipe or a folder, so the record counts as damaged and not
        // as repaired, and the user gets the message for that case.
        Assert.False(app.Gc.damagedFileRepaired);
        Assert.Equal(string.Format(new LanBahasa().homeMessageDamagedFile, kept), app.host.Label("PopupMessage/Message"));
        string keptPath = Path.Combine(app.dataDir, kept!);
        if (xKind == "folder") Assert.Equal("kept", File.ReadAllText(Path.Combine(keptPath, "inside.txt")));
        else Assert.True(File.Exists(keptPath));
        // The fresh record is saved as a plain file and reads back.
        Assert.False(app.Gc.lastSaveFailed);
        // Slot 7 counts the starts, so 1 shows that this start counted itself on a new record and
        // saved it.
        Assert.Equal(1, SaveFileReader.ReadFile(app.SavePath).Record!.optionInt[7]);
    }

    /// <summary>
    /// Unlike the start of the app, the export moves nothing aside: it exits with 1, writes nothing
    /// to the output and leaves the entry where it was.
    /// </summary>
    [Theory]
    [InlineData("fifo", "not a regular file")]
    [InlineData("folder", "is a folder")]
    public void ExportRefusesARecordThatIsNotARegularFileInOneLine(string xKind, string xSaying)
    {
        if (xKind == "fifo" && OperatingSystem.IsWindows()) return;
        var dir = Directory.CreateTempSubdirectory("kolvika-export-").FullName;
        try
        {
            string path = Path.Combine(dir, "playerInfo.dat");
            if (xKind == "fifo") MakeFifo(path);
            else Directory.CreateDirectory(path);
            var stdout = new StringWriter();
            var stderr = new StringWriter();
            Assert.Equal(1, RecordExport.Run(dir, "json", stdout, stderr));
            Assert.Equal("", stdout.ToString());
            var line = Assert.Single(stderr.ToString().TrimEnd('\n').Split('\n'));
            Assert.Contains(xSaying, line);
            // File.Exists is true for a pipe but false for a folder, so the two kinds need
            // different checks.
            Assert.True(xKind == "fifo" ? File.Exists(path) : Directory.Exists(path));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// A repair keeps the tests that can be read, saves them as a new file and keeps the damaged
    /// bytes under another name. The message gives that name, the number kept and the number
    /// stored: 3 of 3 for padding, 2 of 3 for a missing result.
    /// </summary>
    [Theory]
    [InlineData(0, "padded")]
    [InlineData(1, "padded")]
    [InlineData(0, "missing result")]
    public void ARepairedRecordSaysWhatWasKeptAndKeepsTheOriginalBesideIt(int xLanguage, string xDamage)
    {
        var stored = Records.Make(3, 20);
        stored.optionInt[10] = 1;
        // Slot 2 picks the language of the message: 0 for Indonesian, 1 for English.
        stored.optionInt[2] = xLanguage;
        // Three lists of answers are left with two results, so one test has no partner and 2 are
        // kept.
        if (xDamage == "missing result") stored.historyResult.RemoveAt(1);
        var bytes = SaveFileWriter.ToBytes(stored);
        // A broken copy left the record followed by other bytes.
        if (xDamage == "padded") bytes = [.. bytes, .. new byte[300]];
        using var app = new AppHarness(xPrepare: dir => File.WriteAllBytes(Path.Combine(dir, "playerInfo.dat"), bytes));

        int kept = xDamage == "padded" ? 3 : 2;
        Assert.True(app.Gc.damagedFileRepaired);
        Assert.Equal(kept, app.Gc.HistoryData.Count);
        Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(app.dataDir, app.Gc.damagedFileKeptAs!)));
        GameLanguage text = xLanguage == 0 ? new LanBahasa() : new LanEnglish();
        Assert.Equal(string.Format(text.homeMessageRepairedFile, app.Gc.damagedFileKeptAs, kept, 3), app.host.Label("PopupMessage/Message"));
        // What the app saved holds the record alone.
        var saved = SaveFileReader.ReadFile(app.SavePath);
        // No mends on reading back means that the new file needs no further repair.
        Assert.Empty(saved.Mends);
        Assert.Equal(kept, saved.Record!.historyData.Count);
    }

    /// <summary>
    /// Builds a stream with a real header followed by claims of huge arrays, a little over 300,000
    /// bytes in all. Reading it must stop at a limit on memory instead of allocating what is
    /// claimed; the app then starts afresh and the export reports the limit.
    /// </summary>
    [Fact]
    public void ACraftedRecordOfHugeClaimsStartsAFreshRecordAndFailsTheExportInOneLine()
    {
        var header = SaveFileWriter.ToBytes(new PlayerData())[..17];
        var bytes = new List<byte>(header);
        // The loop ends on size, so the number of claims follows from the length of one; the
        // rising id gives the claims different ids.
        for (int id = 2; bytes.Count < 300_000; id++) bytes.AddRange(SaveFileReaderTests.HugeObjectArrayClaim(id));
        bytes.Add(11);
        var crafted = bytes.ToArray();

        using (var app = new AppHarness(xPrepare: dir => File.WriteAllBytes(Path.Combine(dir, "playerInfo.dat"), crafted)))
        {
            Assert.Equal(string.Format(new LanBahasa().homeMessageDamagedFile, app.Gc.damagedFileKeptAs), app.host.Label("PopupMessage/Message"));
            Assert.Equal(crafted, File.ReadAllBytes(Path.Combine(app.dataDir, app.Gc.damagedFileKeptAs!)));
            Assert.Equal(1, app.Gc.AppOpenCounter);
        }

        var dir = Directory.CreateTempSubdirectory("kolvika-export-").FullName;
        try
        {
            File.WriteAllBytes(Path.Combine(dir, "playerInfo.dat"), crafted);
            var stderr = new StringWriter();
            Assert.Equal(1, RecordExport.Run(dir, "csv", new StringWriter(), stderr));
            Assert.Contains("more memory than its size allows", Assert.Single(stderr.ToString().TrimEnd('\n').Split('\n')));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// The disk and the folder must end the same way: neither allows the file to be renamed, so it
    /// stays in place, the app still runs on what it could read, and no save goes over it.
    /// </summary>
    [TheoryNeeding(Need.UnixFileModes)]
    [InlineData("unreadable", "read-only disk")]
    [InlineData("padded", "read-only disk")]
    [InlineData("unreadable", "folder without write permission")]
    [InlineData("padded", "folder without write permission")]
    [UnsupportedOSPlatform("windows")]
    public void ADamagedRecordThatCannotBeMovedAsideIsLeftAsItIsAndSaysSo(string xDamage, string xWhere)
    {
        // Where no disk can be mounted (not root, or a container), the disk's rows use the folder too.
        using var disk = xWhere == "read-only disk" ? SmallDisk.TryMount() : null;
        if (disk != null)
        {
            var garbage = Garbage(xDamage);
            File.WriteAllBytes(Path.Combine(disk.Folder, "playerInfo.dat"), garbage);
            Assert.True(disk.MakeReadOnly());
            DamagedRecordIsLeftAsItIs(disk.Folder, xDamage, garbage);
        }
        else
        {
            // Root writes through any folder's mode: as root, the check runs as a user it refuses.
            Unprivileged.Run<ReliabilityTests>(nameof(DamagedRecordInAFolderWithoutWritePermission), xDamage);
        }
    }

    /// <summary>
    /// Called by name through Unprivileged.Run, possibly as another user, so the single string
    /// parameter must stay in step with that call. It makes the folder itself, since only the owner
    /// or root may change a folder's mode.
    /// </summary>
    [UnsupportedOSPlatform("windows")]
    internal static void DamagedRecordInAFolderWithoutWritePermission(string xDamage)
    {
        string dir = Directory.CreateTempSubdirectory("kolvika-ro-").FullName;
        try
        {
            var garbage = Garbage(xDamage);
            File.WriteAllBytes(Path.Combine(dir, "playerInfo.dat"), garbage);
            // Without write permission no file in the folder can be created, renamed or deleted;
            // read and execute still let the app list it and open the record.
            File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            DamagedRecordIsLeftAsItIs(dir, xDamage, garbage);
        }
        finally
        {
            // Write permission has to come back first, or the delete would fail.
            File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// A damaged record left in a read-only folder is kept aside as soon as the folder is writable
    /// again, at the retry every 30 seconds, at the next save or at quit; the test played meanwhile is saved.
    /// </summary>
    [Theory]
    [InlineData("unreadable", "retry")]
    [InlineData("unreadable", "next save")]
    [InlineData("unreadable", "quit")]
    [InlineData("padded", "retry")]
    public void ADamagedRecordInAFolderThatBecomesWritableIsKeptAsideAndTheTestSaved(string xDamage, string xRetry)
    {
        if (OperatingSystem.IsWindows()) return;
        using var folder = ReadOnlyFolder.Create();
        var record = Records.Make(2, 5);
        record.optionInt[10] = 1;
        // The padded bytes are a whole record with three bytes after it, so its 2 tests can still
        // be read; the other text yields none.
        var damaged = xDamage == "padded" ? [.. SaveFileWriter.ToBytes(record), 1, 2, 3] : "not a record at all"u8.ToArray();
        File.WriteAllBytes(Path.Combine(folder.Folder, "playerInfo.dat"), damaged);
        folder.MakeReadOnly();

        using var app = new AppHarness(folder.Folder);
        Assert.True(app.Gc.damagedFileLeft);
        // This is 2 for the padded record and 0 for the unreadable one; new tests are stored after
        // these.
        int stored = app.Gc.HistoryData.Count;
        app.Gc.AddHistory(Answers(30));
        Assert.True(app.Gc.lastSaveFailed);
        // The folder is still read-only when this retry comes, so it has to fail as well.
        app.host.RunSeconds(GameControl.saveRetrySeconds + 1);
        Assert.True(app.Gc.lastSaveFailed);

        folder.MakeWritable();
        switch (xRetry)
        {
            case "retry":
                app.host.RunSeconds(GameControl.saveRetrySeconds + 1);
                Assert.Equal(new LanBahasa().homeMessageSavedAfterAll, app.host.Label("PopupMessage/Message"));
                break;
            case "next save":
                app.Gc.AddHistory(Answers(20));
                break;
            default:
                // Opening the quit question tries the save again, so the warning is already hidden
                // before Yes is pressed.
                app.host.Press(Key.Escape);
                app.Settle();
                Assert.False(app.host.IsActive("PageHome/PanelQuit/Card/homeQuitNotSaved"));
                app.host.ClickOrFail("PageHome/PanelQuit/Card/BtYes");
                Assert.Equal(1, app.services.QuitRequests);
                break;
        }
        Assert.False(app.Gc.lastSaveFailed);
        Assert.False(app.Gc.damagedFileLeft);
        Assert.NotNull(app.Gc.damagedFileKeptAs);
        Assert.Equal(damaged, File.ReadAllBytes(Path.Combine(folder.Folder, app.Gc.damagedFileKeptAs!)));
        var saved = SaveFileReader.ReadFile(app.SavePath).Record!;
        // The next save adds a second new test: unreadable then gives 0 + 2 = 2, while padded with
        // a retry gives 2 + 1 = 3. Index stored must hold the 30-answer test, the one whose first
        // save failed.
        Assert.Equal(stored + (xRetry == "next save" ? 2 : 1), saved.historyData.Count);
        Assert.Equal(30, saved.historyData[stored].Count);
    }

    /// <summary>
    /// The seed is fixed, so the bytes are the same on each call. The 2 tests inside the padded
    /// form are what DamagedRecordIsLeftAsItIs expects to find.
    /// </summary>
    static byte[] Garbage(string xDamage)
    {
        var record = Records.Make(2, 5);
        record.optionInt[10] = 1;
        return xDamage == "padded" ? [.. SaveFileWriter.ToBytes(record), 1, 2, 3] : "not a record at all"u8.ToArray();
    }

    /// <summary>
    /// The folder has to refuse writes before this is called. The app then holds what it could
    /// read, but must not save over the file, since the damaged bytes have not been kept anywhere
    /// else.
    /// </summary>
    static void DamagedRecordIsLeftAsItIs(string xDir, string xDamage, byte[] xGarbage)
    {
        using var app = new AppHarness(xDir);
        Assert.True(app.Gc.damagedFileLeft);
        Assert.Equal(xDamage == "padded" ? 2 : 0, app.Gc.HistoryData.Count);
        Assert.Equal(new LanBahasa().homeMessageDamagedFileLeft, app.host.Label("PopupMessage/Message"));
        // A later save (a silent sign-in's, say) fails for that same reason, and says that reason.
        app.Gc.SaveData();
        Assert.Equal(new LanBahasa().homeMessageDamagedFileLeft, app.host.Label("PopupMessage/Message"));
        Assert.Equal(xGarbage, File.ReadAllBytes(Path.Combine(xDir, "playerInfo.dat")));
        // It runs, and the quit question says the results are not saved and where the folder is.
        app.host.Press(Key.Escape);
        app.Settle();
        // The question tries a save too, and with the folder still closed to writes the warning
        // stays.
        Assert.True(app.host.IsActive("PageHome/PanelQuit/Card/homeQuitNotSaved"));
        Assert.Contains(xDir, app.host.Label("PageHome/PanelQuit/Card/homeQuitNotSaved"));
    }

    /// <summary>A disk that fills up and is freed: a real small one where it can be mounted, else a failing stream.</summary>
    sealed class FullDisk : IDisposable
    {
        /// <summary>
        /// Null where no small disk can be mounted; Fill and Free then act on the app's save stream
        /// instead.
        /// </summary>
        readonly SmallDisk? disk = SmallDisk.TryMount();
        /// <summary>
        /// Set by Attach, which must come before Fill or Free when there is no disk.
        /// </summary>
        GameControl? gc;

        public string? Folder => disk?.Folder;

        public void Attach(GameControl xGc) => gc = xGc;

        /// <summary>
        /// Called after the app has started, this leaves the save at start alone and makes the
        /// later ones fail.
        /// </summary>
        public void Fill()
        {
            if (disk != null) disk.Fill();
            else gc!.saveStreamWrapper = s => new FailingStream(s, 10);
        }

        public void Free()
        {
            if (disk != null) disk.Free();
            else gc!.saveStreamWrapper = null;
        }

        public void Dispose() => disk?.Dispose();
    }

    [Fact]
    public void AFailedSaveIsTriedAgainEveryThirtySecondsUntilItSucceeds()
    {
        // Declared before the app, so it is disposed after it, and the app closes while its folder
        // is still there.
        using var disk = new FullDisk();
        using var app = new AppHarness(disk.Folder);
        disk.Attach(app.Gc);
        disk.Fill();
        app.Gc.AddHistory(Answers(40));
        Assert.True(app.Gc.lastSaveFailed);
        Assert.Equal(new LanBahasa().homeMessageSaveFailed, app.host.Label("PopupMessage/Message"));
        // The start saved an empty record, and the failed save must leave that older file
        // readable.
        Assert.Empty(SaveFileReader.ReadFile(app.SavePath).Record!.historyData);

        // Still full at the first retry: nothing changes, and no new toast.
        app.host.RunSeconds(10);
        // With the 10 seconds above this makes saveRetrySeconds + 1 since the failure, so the
        // first retry has run. The toast about the failure is gone by then, and a second one would
        // show up in the check below.
        app.host.RunSeconds(GameControl.saveRetrySeconds - 9);
        Assert.True(app.Gc.lastSaveFailed);
        Assert.False(app.host.IsActive("PopupMessage"));

        disk.Free();
        app.host.RunSeconds(GameControl.saveRetrySeconds + 1);
        Assert.False(app.Gc.lastSaveFailed);
        Assert.Equal(new LanBahasa().homeMessageSavedAfterAll, app.host.Label("PopupMessage/Message"));
        var saved = SaveFileReader.ReadFile(app.SavePath).Record!;
        Assert.Single(saved.historyData);
        Assert.Equal(40, saved.historyData[0].Count);
        Assert.Empty(Directory.GetFiles(app.dataDir, "*.tmp"));
    }

    /// <summary>After a failure was told, the first save that succeeds says so, whichever save it is, and only once.</summary>
    [Theory]
    [InlineData("test", "Hasil Anda sekarang sudah tersimpan.")]
    [InlineData("settings", "Your results are saved now.")]
    [InlineData("retry", "Hasil Anda sekarang sudah tersimpan.")]
    public void TheFirstSaveThatSucceedsAfterAFailureSaysTheResultsAreSavedNow(string xSave, string xTold)
    {
        using var disk = new FullDisk();
        using var app = new AppHarness(disk.Folder);
        disk.Attach(app.Gc);
        disk.Fill();
        app.Gc.AddHistory(Answers(40));
        Assert.Equal(new LanBahasa().homeMessageSaveFailed, app.host.Label("PopupMessage/Message"));
        // Waits until the toast about the failure is gone, so that the one checked later is a new
        // one.
        app.host.RunSeconds(6);
        Assert.False(app.host.IsActive("PopupMessage"));

        disk.Free();
        switch (xSave)
        {
            case "test":
                app.Gc.AddHistory(Answers(30));
                break;
            case "settings":
                // The language is switched on the way, so the message is expected in English in
                // this case.
                app.host.ClickOrFail("PageHome/BtSettings");
                app.Settle();
                app.host.ClickOrFail("PanelSettings/BtsettingLanguage");
                app.host.ClickOrFail("PanelSettings/BtClose");
                app.Settle();
                break;
            default:
                // Stops as soon as the save succeeds. A toast is gone after 6 seconds, so a run of
                // the whole interval could miss it.
                app.host.RunUntil(() => !app.Gc.lastSaveFailed, GameControl.saveRetrySeconds + 1);
                break;
        }
        Assert.False(app.Gc.lastSaveFailed);
        Assert.True(app.host.IsActive("PopupMessage"));
        Assert.Equal(xTold, app.host.Label("PopupMessage/Message"));

        // Told once: the saves after it are ordinary again.
        app.host.RunSeconds(6);
        app.Gc.SaveData();
        Assert.False(app.host.IsActive("PopupMessage"));
    }

    [Fact]
    public void TheQuitQuestionSavesWhatFailedAndWarnsWhileItStillFails()
    {
        using var disk = new FullDisk();
        using var app = new AppHarness(disk.Folder);
        disk.Attach(app.Gc);

        // Space freed before quitting: opening the question saves the test, and it asks as usual.
        disk.Fill();
        app.Gc.AddHistory(Answers(30));
        disk.Free();
        // No time has passed since the failure, so it is the opening of the question, not the
        // timed retry, that saves the test.
        app.host.Press(Key.Escape);
        app.Settle();
        Assert.False(app.Gc.lastSaveFailed);
        Assert.False(app.host.IsActive("PageHome/PanelQuit/Card/homeQuitNotSaved"));
        Assert.Single(SaveFileReader.ReadFile(app.SavePath).Record!.historyData);
        app.host.ClickOrFail("PageHome/PanelQuit/Card/BtNo");
        app.Settle();

        // Still full: the question says the last results are not saved, and where the folder is.
        disk.Fill();
        app.Gc.AddHistory(Answers(30));
        app.host.Press(Key.Escape);
        app.Settle();
        Assert.True(app.Gc.lastSaveFailed);
        Assert.Equal(string.Format(new LanBahasa().homeQuitNotSaved, app.Gc.DataFolder), app.host.Label("PageHome/PanelQuit/Card/homeQuitNotSaved"));

        // Freed while the question is up: leaving saves it.
        disk.Free();
        app.host.ClickOrFail("PageHome/PanelQuit/Card/BtYes");
        Assert.Equal(1, app.services.QuitRequests);
        // The first test was saved when the question opened, the second by the Yes button, since
        // that second opening had failed to save it.
        Assert.Equal(2, SaveFileReader.ReadFile(app.SavePath).Record!.historyData.Count);
    }

    /// <summary>
    /// Taking the lock deletes the temporary files of the save file, as a holder of the lock can
    /// take them for leftovers. A refused second holder must delete nothing: such a file may belong
    /// to a save under way in the first.
    /// </summary>
    [Fact]
    public void TheFolderLockIsExclusiveAndItsHolderClearsTheTemporaryFilesOfAKilledRun()
    {
        var dir = Directory.CreateTempSubdirectory("kolvika-lock-").FullName;
        try
        {
            string left = Path.Combine(dir, "playerInfo.dat.4242-0123456789ab.tmp");
            string oldStyle = Path.Combine(dir, "playerInfo.dat.tmp");
            // Ends in .tmp but does not begin with the save file's name, so it is not the app's to
            // delete.
            string other = Path.Combine(dir, "notes.tmp");
            foreach (var f in new[] { left, oldStyle, other }) File.WriteAllText(f, "x");

            using (var first = DataFolderLock.Acquire(dir))
            {
                Assert.False(first.Busy);
                Assert.False(File.Exists(left));
                Assert.False(File.Exists(oldStyle));
                Assert.True(File.Exists(other));

                // The lock is on the open file, so a second holder in this process is refused too.
                File.WriteAllText(left, "x");
                using var second = DataFolderLock.Acquire(dir);
                Assert.True(second.Busy);
                Assert.True(File.Exists(left));
            }
            // Both earlier holders are disposed by now, so the lock is free again. This one is
            // released at the end of the try block, before the folder is deleted.
            using var again = DataFolderLock.Acquire(dir);
            Assert.False(again.Busy);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Renaming a new file over playerInfo.dat would put a plain file in place of the link, so the
    /// save has to work on the file that the link points to.
    /// </summary>
    [Theory]
    [InlineData("absolute")]
    [InlineData("relative")]
    public void ASaveFileThatIsALinkStaysALinkAndTheRecordGoesWhereItPoints(string xLink)
    {
        if (OperatingSystem.IsWindows()) return;
        var elsewhere = Directory.CreateTempSubdirectory("kolvika-linked-").FullName;
        try
        {
            string real = Path.Combine(elsewhere, "record.dat");
            var stored = Records.Make(2, 10);
            stored.optionInt[10] = 1;
            File.WriteAllBytes(real, SaveFileWriter.ToBytes(stored));
            string? linkAt = null;
            using var app = new AppHarness(xPrepare: dir =>
            {
                linkAt = Path.Combine(dir, "playerInfo.dat");
                // A relative target is resolved from the folder of the link, not from the working
                // directory: from /tmp/a to /tmp/b it is ../b/record.dat.
                File.CreateSymbolicLink(linkAt, xLink == "absolute" ? real : Path.GetRelativePath(dir, real));
            });
            app.Gc.AddHistory(Answers(25));
            Assert.False(app.Gc.lastSaveFailed);

            // The link is still the link the user made, and the file it points to holds the new test.
            Assert.NotNull(new FileInfo(linkAt!).LinkTarget);
            var saved = SaveFileReader.ReadFile(real).Record!;
            // The 2 stored tests and the new one, which comes last. Slot 7 went from 12 to 13 at
            // the start.
            Assert.Equal(3, saved.historyData.Count);
            Assert.Equal(25, saved.historyData[2].Count);
            Assert.Equal(13, saved.optionInt[7]);
            Assert.Empty(Directory.GetFiles(elsewhere, "*.tmp"));
            Assert.Empty(Directory.GetFiles(app.dataDir, "*.tmp"));
        }
        finally
        {
            Directory.Delete(elsewhere, true);
        }
    }
    /// <summary>
    /// Neither mode is the 0644 that a new file gets under the common umask of 022. A save that
    /// puts a new file in place must therefore carry the mode over: 0600 must not open up to
    /// others, and 0660 must not lose the group's write access.
    /// </summary>
    [Theory]
    [InlineData(UnixFileMode.UserRead | UnixFileMode.UserWrite)]
    [InlineData(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.GroupWrite)]
    public void ASaveKeepsThePermissionsTheUserGaveTheFile(UnixFileMode xMode)
    {
        if (OperatingSystem.IsWindows()) return;
        using var app = new AppHarness(xPrepare: dir =>
        {
            var stored = Records.Make(1, 10);
            stored.optionInt[10] = 1;
            string path = Path.Combine(dir, "playerInfo.dat");
            File.WriteAllBytes(path, SaveFileWriter.ToBytes(stored));
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, xMode);
        });
        app.Gc.AddHistory(Answers(12));
        Assert.False(app.Gc.lastSaveFailed);
        Assert.Equal(2, SaveFileReader.ReadFile(app.SavePath).Record!.historyData.Count);
        Assert.Equal(xMode, File.GetUnixFileMode(app.SavePath));
    }
    // The save at start cannot be made to fail without a disk of its own.
    [FactNeeding(Need.SmallDisk)]
    public void AStartOnAFullDiskIsSavedByTheRetryOnceSpaceIsFreed()
    {
        // The attribute has already found that a disk can be mounted, so a null here is a failure
        // and not a reason to skip.
        using var disk = SmallDisk.TryMount() ?? throw new InvalidOperationException("no small disk, though one could be mounted");
        var stored = Records.Make(2, 10);
        stored.optionInt[10] = 1;
        File.WriteAllBytes(Path.Combine(disk.Folder, "playerInfo.dat"), SaveFileWriter.ToBytes(stored));
        // Filled after the record is written and before the app starts, so the start can read the
        // record but not save it.
        disk.Fill();
        using var app = new AppHarness(disk.Folder);
        Assert.True(app.Gc.lastSaveFailed);
        disk.Free();
        app.host.RunSeconds(GameControl.saveRetrySeconds + 1);
        Assert.False(app.Gc.lastSaveFailed);
        Assert.Equal(13, SaveFileReader.ReadFile(app.SavePath).Record!.optionInt[7]);
    }
    [Fact]
    public void TheFolderLockClearsTheTemporaryFilesAKilledRunLeftBesideTheFileASaveFileLinksTo()
    {
        if (OperatingSystem.IsWindows()) return;
        var dir = Directory.CreateTempSubdirectory("kolvika-lock-").FullName;
        var elsewhere = Directory.CreateTempSubdirectory("kolvika-linked-").FullName;
        try
        {
            File.CreateSymbolicLink(Path.Combine(dir, "playerInfo.dat"), Path.Combine(elsewhere, "record.dat"));
            string left = Path.Combine(elsewhere, "record.dat.4242-0123456789ab.tmp");
            // These must stay: a name without the number and hex part, a temporary file of another
            // record, and the record itself.
            var others = new[] { "record.dat.mine.tmp", "other.dat.4242-0123456789ab.tmp", "record.dat" }.Select(n => Path.Combine(elsewhere, n)).ToArray();
            foreach (var f in others.Append(left)) File.WriteAllText(f, "x");

            using var held = DataFolderLock.Acquire(dir);
            Assert.False(held.Busy);
            Assert.False(File.Exists(left));
            Assert.All(others, f => Assert.True(File.Exists(f), f));
        }
        finally
        {
            Directory.Delete(dir, true);
            Directory.Delete(elsewhere, true);
        }
    }

    [Theory]
    [InlineData("socialProfile.json")]
    [InlineData("games-server.json")]
    [InlineData("analytics.jsonl")]
    public async Task APipeInPlaceOfTheFolderSmallerFilesNeitherStopsTheStartNorAPageVisit(string xFile)
    {
        if (OperatingSystem.IsWindows()) return;
        var dir = Directory.CreateTempSubdirectory("kolvika-pipe-").FullName;
        try
        {
            MakeFifo(Path.Combine(dir, xFile));
            // Opening a pipe waits for its other end; run the start apart so that a wait fails the test instead of hanging it.
            var start = Task.Run(() =>
            {
                var services = new HeadlessServices(dir);
                var host = new HeadlessHost(services);
                AppScene.Build(host.Scene, new JsonLinesAnalyticsClient(services));
                host.Step();
                host.ClickOrFail("PageHome/BtHistory");
                host.RunSeconds(1);
                return PageManager.instance!.nowPage;
            });
            // WhenAny returns the delay if the start hangs. Awaiting the start afterwards passes
            // on an exception thrown inside it.
            var first = await Task.WhenAny(start, Task.Delay(TimeSpan.FromSeconds(60)));
            Assert.True(first == start, "the start waited on the pipe");
            Assert.Equal(PageManager.Page.history, await start);
        }
        finally
        {
            // The scene is built here without AppHarness, so the static instances and the
            // analytics client are cleared by hand, or later tests could find them.
            AppScene.ResetInstances();
            GameAnalytics.client = null;
            Directory.Delete(dir, true);
        }
    }
    /// <summary>
    /// A small file of the data folder that never ends or is far too large: the start ends, goes on
    /// as without the file, and leaves it as it is. The large ones hold valid settings padded out, so
    /// reading them whole would sign in or point the games at a server. An escape that names half of a
    /// character is not text either.
    /// </summary>
    [Theory]
    [InlineData("socialProfile.json", "/dev/zero")]
    [InlineData("socialProfile.json", "10 MB")]
    [InlineData("games-server.json", "/dev/zero")]
    [InlineData("games-server.json", "10 MB")]
    [InlineData("socialProfile.json", "half a character")]
    [InlineData("games-server.json", "half a character")]
    public async Task ASmallFileThatNeverEndsOrIsHugeIsIgnoredAndLeftAsItIs(string xFile, string xKind)
    {
        if (OperatingSystem.IsWindows()) return;
        var dir = Directory.CreateTempSubdirectory("kolvika-huge-").FullName;
        string path = Path.Combine(dir, xFile);
        const long huge = 10L << 20;
        try
        {
            if (xKind == "/dev/zero") File.CreateSymbolicLink(path, "/dev/zero");
            else if (xKind == "half a character")
                File.WriteAllText(path, xFile == "games-server.json"
                    ? "{\"server\":\"http://127.0.0.1:5080/a\\ud800b\",\"token\":\"t\"}"
                    : "{\"id\":\"0123456789abcdef\",\"name\":\"Budi\\ud800x\",\"loggedIn\":true}");
            else
            {
                string content = xFile == "games-server.json"
                    ? "{\"server\":\"http://127.0.0.1:5080/\",\"token\":\"t\""
                    : "{\"id\":\"0123456789abcdef\",\"name\":\"Budi\",\"loggedIn\":true";
                // Closed at the end of this block, before the size is read and the app opens the
                // file.
                using var file = File.Create(path);
                file.Write(System.Text.Encoding.UTF8.GetBytes(content));
                // The text, the padding and the closing brace add up to 10 × 1,048,576 =
                // 10,485,760 bytes. The text is ASCII, so its length in characters is its length
                // in bytes, and spaces before the brace keep the JSON valid.
                var padding = new byte[huge - content.Length - 1];
                Array.Fill(padding, (byte)' ');
                file.Write(padding);
                file.WriteByte((byte)'}');
            }
            long size = new FileInfo(path).Length;
            var start = Task.Run(() =>
            {
                var services = new HeadlessServices(dir);
                var host = new HeadlessHost(services);
                AppScene.Build(host.Scene, new RecordingAnalytics());
                host.Step();
                host.RunSeconds(1);
                return (PageManager.instance!.nowPage, GoogleGameManager.instance!.client, (DesktopSocialClient)FacebookGameManager.instance!.client);
            });
            var first = await Task.WhenAny(start, Task.Delay(TimeSpan.FromSeconds(30)));
            Assert.True(first == start, "the start read the file without end");
            var (page, games, social) = await start;
            Assert.Equal(PageManager.Page.home, page);
            // Either file, had it been accepted, would show here: the server as another games
            // client, the profile as a signed-in user with a name.
            Assert.IsType<LocalGamesClient>(games);
            Assert.False(social.IsLoggedIn);
            Assert.Equal("", social.ProfileName);
            // The device has no fixed size to compare, so the link itself is checked.
            if (xKind == "/dev/zero") Assert.Equal("/dev/zero", new FileInfo(path).LinkTarget);
            else Assert.Equal(size, new FileInfo(path).Length);
        }
        finally
        {
            AppScene.ResetInstances();
            GameAnalytics.client = null;
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void ASaveFileThatIsALinkToItselfIsReportedInWordsNotANumber()
    {
        if (OperatingSystem.IsWindows()) return;
        var dir = Directory.CreateTempSubdirectory("kolvika-loop-").FullName;
        try
        {
            // The target is the link's own name, so following it leads back to the link and
            // opening it fails.
            File.CreateSymbolicLink(Path.Combine(dir, "playerInfo.dat"), "playerInfo.dat");
            var stderr = new StringWriter();
            Assert.Equal(1, RecordExport.Run(dir, "json", new StringWriter(), stderr));
            var line = Assert.Single(stderr.ToString().TrimEnd('\n').Split('\n'));
            // A bare system error number would not tell the user what is wrong, so the line has to
            // name the cause.
            Assert.DoesNotMatch(@"error \d+", line);
            Assert.Contains("symbolic links", line, StringComparison.OrdinalIgnoreCase);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
