using System.Globalization;
using Kolvika.Engine;

namespace Kolvika;

/// <summary>
/// The save file of the player record: reads it, keeping a damaged one aside; writes it whole through
/// the one replace routine; writes the start's save off the main thread; and tries a failed save again
/// until it holds. The record itself, and when to save it, stay with <see cref="GameControl"/>.
/// </summary>
public sealed class SaveFileStore
{
    /// <summary>Seconds between the quiet retries of a failed save.</summary>
    public const double retrySeconds = 30;

    string path = "";
    IPlatformServices? services;
    // The scene's unscaled time, or null once the holder has left its scene (no retry is then due).
    Func<double?> now = () => null;
    double nextRetry = double.PositiveInfinity;

    // The file on disk could be neither read nor moved aside: never write over it.
    bool saveBlocked;
    // Of a blocked save: whether the file is to be moved aside (unreadable) or copied (repaired).
    bool blockedFileMoves;
    // The start's save, still being written off the main thread; null when none is.
    Task<bool>? saveInFlight;

    /// <summary>Tests put a failing stream between the record and the file.</summary>
    internal Func<Stream, Stream>? streamWrapper;

    /// <summary>Name of the file a damaged save file was kept under; null when none.</summary>
    public string? DamagedFileKeptAs { get; private set; }
    /// <summary>Whether the record loaded, mended, from the damaged file: the kept file is its original.</summary>
    public bool DamagedFileRepaired { get; private set; }
    /// <summary>Of a repaired record: the tests kept, and the tests the file held.</summary>
    public int RepairedTestsKept { get; private set; }
    public int RepairedTestsStored { get; private set; }
    /// <summary>Whether the save file could be neither read nor moved aside; it is left as it is and never written over.</summary>
    public bool DamagedFileLeft { get; private set; }
    /// <summary>Whether the last save failed; the previous file is then still in place.</summary>
    public bool LastSaveFailed { get; private set; }
    public int FailureCount { get; private set; }

    /// <summary>Raised after a save that failed and is to be told; not by the quiet retries.</summary>
    public event Action? SaveFailed;
    /// <summary>Raised once when a save succeeds after one or more failed, whichever save it was.</summary>
    public event Action? SaveRecovered;

    /// <summary>Full path of the save file.</summary>
    public string Path => path;

    /// <summary>Points the store at its file, with the machine's services and the clock that times the retries.</summary>
    public void Attach(string xPath, IPlatformServices xServices, Func<double?> xNow)
    {
        path = xPath;
        services = xServices;
        now = xNow;
    }

    IPlatformServices Services => services ?? throw new InvalidOperationException("the save file store is not attached");

    /// <summary>Whether a failed save is due to be tried again at the given time.</summary>
    public bool RetryDue(double xNow) => LastSaveFailed && xNow >= nextRetry;

    /// <summary>
    /// Reads the save file. Null when there is no file, and also when it cannot be read: it is then
    /// kept aside under a name that says so. A record read only in part keeps the original beside it.
    /// The early read, when there is one, is taken (and cleared) once there is a file to read.
    /// </summary>
    public PlayerData? Load(ref SaveFilePreload? xEarly)
    {
        // A folder, a pipe or a device in the file's place is a damaged file too.
        if (!File.Exists(path) && !Directory.Exists(path)) return null;
        var early = xEarly;
        xEarly = null;
        var read = early?.Take(path) ?? SaveFileReader.ReadFile(path);
        if (read.Record == null)
        {
            DamagedFileKeptAs = KeepDamagedFile(xMove: true);
            if (DamagedFileKeptAs == null) DamagedFileLeft = saveBlocked = blockedFileMoves = true;
            return null;
        }
        // Loaded, but something had to be left out: keep the original beside the mended record.
        if (read.LostData)
        {
            DamagedFileKeptAs = KeepDamagedFile(xMove: false);
            DamagedFileRepaired = DamagedFileKeptAs != null;
            RepairedTestsKept = read.Record.historyData.Count;
            RepairedTestsStored = read.TestsStored;
            // No copy of the original: saving the mended record over it would lose what was left out.
            if (DamagedFileKeptAs == null) DamagedFileLeft = saveBlocked = true;
        }
        return read.Record;
    }

    /// <summary>Moves or copies the save file to "playerInfo.damaged-yyyyMMdd-HHmm.dat" beside it; null when that failed.</summary>
    string? KeepDamagedFile(bool xMove)
    {
        string folder = System.IO.Path.GetDirectoryName(path) ?? ".";
        string stamp = Services.UtcNow.ToString("yyyyMMdd-HHmm", CultureInfo.InvariantCulture);
        try
        {
            for (int n = 1; n < 100; n++)
            {
                string name = n == 1 ? $"playerInfo.damaged-{stamp}.dat" : $"playerInfo.damaged-{stamp}-{n}.dat";
                string target = System.IO.Path.Combine(folder, name);
                if (File.Exists(target) || Directory.Exists(target)) continue;
                if (xMove && Directory.Exists(path)) Directory.Move(path, target);
                else if (xMove) File.Move(path, target);
                else File.Copy(path, target);
                return name;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        return null;
    }

    /// <summary>
    /// Tries again to keep aside the damaged file that blocks every save: the folder may have become
    /// writable since. True when it is kept, or gone, and saves may write the record again.
    /// </summary>
    bool KeepBlockedFileAside()
    {
        if (File.Exists(path) || Directory.Exists(path))
        {
            var kept = KeepDamagedFile(blockedFileMoves);
            if (kept == null) return false;
            DamagedFileKeptAs = kept;
            DamagedFileRepaired = !blockedFileMoves;
        }
        DamagedFileLeft = saveBlocked = false;
        return true;
    }

    /// <summary>
    /// Writes the record whole, on this thread, after the start's save if that is still being written.
    /// A failure keeps the old file, and is told through <see cref="SaveFailed"/> when <paramref name="xReport"/> says so.
    /// </summary>
    public void Save(PlayerData xRecord, bool xReport)
    {
        FinishSaveInFlight();
        if (saveBlocked && !KeepBlockedFileAside())
        {
            Report(false, xReport);
            return;
        }
        Report(WriteFile(xRecord), xReport);
    }

    /// <summary>
    /// The start's save: the same record written the same way, but from a copy, off the main thread,
    /// so that a large record does not hold the first frame. Every later save, and the quit, first
    /// waits for it: saves stay in order and the last one is the one on the disk.
    /// </summary>
    public void SaveInBackground(PlayerData xRecord)
    {
        if (saveBlocked && !KeepBlockedFileAside())
        {
            Report(false, true);
            return;
        }
        var copy = Snapshot(xRecord);
        saveInFlight = Services.InBackground(() => WriteFile(copy));
        // Written already (where there is no thread for it): told as a save at once would be.
        if (saveInFlight.IsCompleted) FinishSaveInFlight();
    }

    /// <summary>Whether the start's save has been written and waits only to be told.</summary>
    public bool SaveInFlightDone => saveInFlight is { IsCompleted: true };

    /// <summary>Waits for the start's save if it is still being written, then reports how it went.</summary>
    public void FinishSaveInFlight()
    {
        if (saveInFlight is not { } writing) return;
        saveInFlight = null;
        Report(writing.GetAwaiter().GetResult(), true);
    }

    /// <summary>A copy of the record that the main thread's changes cannot reach: its lists, slots and result arrays are its own.</summary>
    static PlayerData Snapshot(PlayerData xRecord)
    {
        var copy = new PlayerData(xRecord);
        for (int i = 0; i < copy.historyResult.Count; i++)
        {
            if (copy.historyResult[i] is not { } result) continue;
            copy.historyResult[i] = new GameResult
            {
                resultInt = (int[])result.resultInt.Clone(),
                resultBool = (bool[])result.resultBool.Clone(),
                resultFloat = (float[])result.resultFloat.Clone(),
                resultString = (string?[])result.resultString.Clone(),
            };
        }
        return copy;
    }

    /// <summary>Writes a record to the save file through a temporary file; false when that failed and the old file stays.</summary>
    bool WriteFile(PlayerData xRecord)
    {
        try
        {
            string? folder = System.IO.Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            // A save file the user made a link (to a synced folder, say) stays a link.
            RegularFile.Replace(path, file =>
            {
                var target = streamWrapper?.Invoke(file) ?? file;
                SaveFileWriter.Write(target, xRecord);
                target.Flush();
            }, Services.Files);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return false;
        }
    }

    void Report(bool xSucceeded, bool xReport)
    {
        bool wasFailing = LastSaveFailed;
        LastSaveFailed = !xSucceeded;
        if (xSucceeded)
        {
            nextRetry = double.PositiveInfinity;
            // The user was told the save failed: any save that now succeeds says so.
            if (wasFailing) SaveRecovered?.Invoke();
            return;
        }
        FailureCount++;
        if (now() is { } at) nextRetry = at + retrySeconds;
        if (xReport) SaveFailed?.Invoke();
    }
}
