/*
 * Runs the program through ProgramProcess and judges it by its exit code, its two streams and what
 * it leaves on disk. Tests that need the program to stay open wait for files it creates in the
 * data folder, then act from outside with a second process, a signal or freed disk space. Finish
 * collects the code and the output once a process has ended. Records are read back with
 * SaveFileReader, where optionInt[7] serves as the count of starts.
 */
namespace Kolvika.Desktop.Tests;

/// <summary>
/// Two running programs on one data folder, and a display without OpenGL 3.3: these need real
/// processes, since the folder's lock and a crash in the driver are per process.
/// </summary>
public sealed class DataFolderProcessTests
{
    /// <summary>
    /// Gives a path only and creates nothing: the program has to make the folder itself, and the
    /// OpenGL test relies on it not being there beforehand.
    /// </summary>
    static string NewFolder() => Path.Combine(Path.GetTempPath(), "kolvika-proc-" + Guid.NewGuid().ToString("N"));

    static void WaitFor(Func<bool> xCondition, string xWhat)
    {
        // Polls for about 30 seconds, 600 times 50 ms. The condition is asked once more
        // afterwards, so one that comes true during the last sleep still passes.
        for (int i = 0; i < 600 && !xCondition(); i++) Thread.Sleep(50);
        Assert.True(xCondition(), xWhat);
    }

    [WindowFact]
    public void ASecondWindowOnAFolderInUseSaysSoAndLeavesTheFolderAsItWas()
    {
        string dir = NewFolder();
        try
        {
            using var first = new ProgramProcess(["--data-dir", dir]);
            WaitFor(() => File.Exists(Path.Combine(dir, "playerInfo.dat")) && File.Exists(Path.Combine(dir, "kolvika.lock")), "the first window did not start");
            // The files exist before the first window has necessarily finished starting. The pause
            // lets its writes settle, since a late one would look like a change made by the second
            // program.
            Thread.Sleep(300);
            string before = ProgramProcess.Snapshot(dir);

            // The picture goes outside the data folder, or it would itself change the snapshot.
            string shot = Path.Combine(Path.GetTempPath(), "kolvika-in-use-" + Guid.NewGuid().ToString("N") + ".png");
            using (var second = new ProgramProcess(["--data-dir", dir, "--screenshot", shot]))
            {
                var (code, stdout, stderr) = second.Finish();
                Assert.Equal(1, code);
                Assert.Equal("", stdout);
                // A fresh record speaks Indonesian.
                Assert.Equal("kolvika: Kolvika sudah terbuka dengan folder data ini", stderr.TrimEnd('\n'));
            }
            // Exit code 1 does not mean that no window was shown: the refused start must still
            // have written its screenshot.
            Assert.True(File.Exists(shot));
            File.Delete(shot);
            Assert.Equal(before, ProgramProcess.Snapshot(dir));

            // The export only reads, and works while the window runs.
            using (var export = new ProgramProcess(["export", "--data-dir", dir]))
            {
                var (code, stdout, stderr) = export.Finish();
                Assert.Equal(0, code);
                Assert.Equal("[]", stdout.Trim());
                Assert.Equal("", stderr);
            }
            // Neither the refused window nor the export may have ended the first program.
            Assert.False(first.HasExited);
        }
        finally
        {
            // The first program is declared inside the try block, so it is disposed before its
            // folder is deleted here.
            Directory.Delete(dir, true);
        }
    }

    [WindowFact]
    public void TwoWindowsStartedAtOnceLeaveOneWholeRecordAndNoTemporaryFile()
    {
        string dir = NewFolder();
        try
        {
            // Both save at start, at about the same moment: before the lock, they shared one temporary file.
            var shots = new[] { 0, 1 }.Select(i => Path.Combine(Path.GetTempPath(), $"kolvika-twice-{i}-{Guid.NewGuid():N}.png")).ToArray();
            // Both processes are started before either is waited for, so that their starts can
            // overlap.
            using var a = new ProgramProcess(["--data-dir", dir, "--screenshot", shots[0]]);
            using var b = new ProgramProcess(["--data-dir", dir, "--screenshot", shots[1]]);
            var results = new[] { a.Finish(), b.Finish() };
            // File.Delete accepts a missing file, so this holds even if one of the two wrote no
            // picture.
            foreach (var s in shots) File.Delete(s);

            // Usually the later one finds the folder in use; on a slow machine it may start only after
            // the first has gone. Either way every start that ran is counted, and nothing is left over.
            Assert.All(results, r => Assert.True(r.code == 0 && r.stderr == ""
                || r.code == 1 && r.stderr.Contains("folder data ini", StringComparison.Ordinal), r.stderr));
            // The check above would also accept two refusals, so at least one start must have
            // succeeded.
            Assert.Contains(results, r => r.code == 0);
            var record = SaveFileReader.ReadFile(Path.Combine(dir, "playerInfo.dat"));
            Assert.True(record.Succeeded, record.Error);
            // The count must equal the starts that succeeded: 1 when the other was refused, 2 when
            // they ran one after the other.
            Assert.Equal(results.Count(r => r.code == 0), record.Record!.optionInt[7]);
            Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [WindowFact(NeedsSmallDisk = true)]
    public void EndedByTheSystemAfterAFailedSaveTheProgramSavesOnceMoreAndExitsQuietly()
    {
        using var disk = Kolvika.Tests.SmallDisk.TryMount() ?? throw new InvalidOperationException("no small disk, though one could be mounted");
        // Each signal gets its own folder on the same small disk, which is filled and freed again
        // in every round.
        foreach (var signal in new[] { "TERM", "INT", "HUP" })
        {
            string dir = Path.Combine(disk.Folder, "data-" + signal);
            Directory.CreateDirectory(dir);
            string save = Path.Combine(dir, "playerInfo.dat");
            // The stored record says 4 starts. It must still say 4 after the failed save, and 5
            // once the program has ended.
            var stored = new PlayerData { time = "12/22/2026 9:05" };
            stored.optionInt[10] = 1;
            stored.optionInt[7] = 4;
            File.WriteAllBytes(save, SaveFileWriter.ToBytes(stored));

            // The start's save fails on the full disk; space is freed; the system asks the program to end.
            disk.Fill();
            using var program = new ProgramProcess(["--data-dir", dir]);
            WaitFor(() => File.Exists(Path.Combine(dir, DataFolderLock.lockFileName)), "the window did not start");
            // The lock file shows only that the start is under way; the pause gives its save time
            // to run into the full disk.
            Thread.Sleep(1500);
            Assert.Equal(4, SaveFileReader.ReadFile(save).Record!.optionInt[7]);
            // Space must be free before the signal is sent, or the last save would fail like the
            // first.
            disk.Free();
            // Process.Kill would send a signal that no program can handle, so the kill command is
            // used to deliver one that leaves room for a last save.
            using (var kill = System.Diagnostics.Process.Start("kill", ["-" + signal, program.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
                kill.WaitForExit();

            var (code, stdout, stderr) = program.Finish();
            Assert.Equal(0, code);
            Assert.Equal("", stdout + stderr);
            // 4 + 1 gives 5: the start whose save failed is counted, and ending does not count
            // again.
            Assert.Equal(5, SaveFileReader.ReadFile(save).Record!.optionInt[7]);
            Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
        }
    }

    [WindowFact]
    public void ADataFolderWithAFileInItsPlaceSaysSoInOneLine()
    {
        string file = Path.Combine(Path.GetTempPath(), "kolvika-file-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(file, "mine");
        try
        {
            // The second path lies below the file, yet the message must name the file itself as
            // the obstacle in both cases.
            foreach (string given in new[] { file, Path.Combine(file, "data") })
            {
                using var program = new ProgramProcess(["--data-dir", given]);
                var (code, stdout, stderr) = program.Finish();
                Assert.Equal(1, code);
                Assert.Equal("", stdout);
                Assert.Equal($"kolvika: cannot use the data folder '{given}': '{file}' is a file, not a folder", stderr.TrimEnd('\n'));
                Assert.Equal("mine", File.ReadAllText(file));
            }
        }
        finally
        {
            File.Delete(file);
        }
    }

    // Mesa's own switch to offer less than it has; other drivers ignore it.
    [WindowFact(NeedsMesa = true)]
    public void WithoutOpenGl33TheProgramSaysWhatIsMissingAndMakesNoFolder()
    {
        string dir = NewFolder();
        using var program = new ProgramProcess(["--data-dir", dir], new Dictionary<string, string> { ["MESA_GL_VERSION_OVERRIDE"] = "2.1" });
        var (code, stdout, stderr) = program.Finish();
        Assert.Equal(1, code);
        Assert.Equal("", stdout);
        string line = Assert.Single(stderr.TrimEnd('\n').Split('\n'));
        Assert.StartsWith("kolvika: cannot open a window: ", line, StringComparison.Ordinal);
        Assert.Contains("OpenGL 3.3", line, StringComparison.Ordinal);
        Assert.Contains("LIBGL_ALWAYS_SOFTWARE=1", line, StringComparison.Ordinal);
        // A start that cannot open a window must leave no empty data folder behind.
        Assert.False(Directory.Exists(dir));
    }
}
