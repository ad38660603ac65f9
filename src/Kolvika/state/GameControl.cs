using System.Globalization;
using Kolvika.Engine;

namespace Kolvika;

/// <summary>
/// The app-wide state holder: owns the player record and its file, the settings, counters and
/// service flags, and answers the questions that decide the prompts after a test.
/// </summary>
public sealed class GameControl : Behaviour
{
    public const string dateFormat = "MM/dd/yyyy H:mm";
    /// <summary>The scoring version of this build; results stored with an older one are recomputed when shown.</summary>
    public const int currentAnalyticsVersion = 8;
    static readonly DateTime epoch = new(2018, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public static GameControl? instance;

    PlayerData playerData = new();
    string playerInfoPath = "";

    /// <summary>Length in seconds of the test about to run.</summary>
    public float playTimeRemain;
    public int analyticsVersion = currentAnalyticsVersion;

    /// <summary>Name of the file a damaged save file was kept under at start; null when none. The home page tells the user.</summary>
    public string? damagedFileKeptAs;
    /// <summary>Whether the record loaded, mended, from the damaged file: the kept file is its original.</summary>
    public bool damagedFileRepaired;
    /// <summary>Of a repaired record: the tests kept, and the tests the file held.</summary>
    public int repairedTestsKept, repairedTestsStored;
    /// <summary>Whether the save file could be neither read nor moved aside; it is left as it is and never written over.</summary>
    public bool damagedFileLeft;
    /// <summary>Whether the last save failed; the previous file is then still in place, and the save is tried again.</summary>
    public bool lastSaveFailed;
    public int saveFailureCount;
    /// <summary>Raised after a save that failed, for the shell's toast; not raised again by the quiet retries.</summary>
    public event Action? SaveFailed;
    /// <summary>Raised once when a save succeeds after one or more failed, whichever save it was, so that the user hears it is safe now.</summary>
    public event Action? SaveRecovered;

    /// <summary>Seconds between the quiet retries of a failed save.</summary>
    public const double saveRetrySeconds = 30;
    double nextSaveRetry = double.PositiveInfinity;

    /// <summary>The message toast; assigned in the scene.</summary>
    public PopupMessage? popupMessage;

    public void ShowPopupMessage(string xText) => popupMessage?.Show(xText);

    // The file on disk could be neither read nor moved aside: never write over it.
    bool saveBlocked;
    // Of a blocked save: whether the file is to be moved aside (unreadable) or copied (repaired).
    bool blockedFileMoves;
    // Tests put a failing stream between the record and the file.
    internal Func<Stream, Stream>? saveStreamWrapper;

    /// <summary>The end of the temporary files of a save, which a start may clear up after a killed run.</summary>
    public const string tempSuffix = RegularFile.tempSuffix;

    protected override void Awake()
    {
        if (instance != null)
        {
            Destroy();
            return;
        }
        instance = this;
        playerInfoPath = Services.DataPath + "/" + saveFileName;
        if (!LoadData())
        {
            playerData = new PlayerData();
            InitialData();
        }
        LoadFirstData();
        SaveAtStart();
    }

    public const string saveFileName = "playerInfo.dat";

    /// <summary>A read of the save file that the program began while its window opened; the first load takes it.</summary>
    public static SaveFilePreload? preload;

    /// <summary>Full path of the save file.</summary>
    public string PlayerInfoPath => playerInfoPath;

    /// <summary>The folder that holds the save file.</summary>
    public string DataFolder => Path.GetDirectoryName(playerInfoPath) ?? ".";

    // A save that failed is tried again every so often, so that freeing space or making the folder
    // writable is enough to keep the results.
    protected override void Update()
    {
        if (saveInFlight is { IsCompleted: true }) FinishSaveInFlight();
        if (lastSaveFailed && Clock.UnscaledTime >= nextSaveRetry) RetryFailedSave();
    }

    /// <summary>Tries a failed save once more, quietly; true when the record is now saved.</summary>
    public bool RetryFailedSave()
    {
        FinishSaveInFlight();
        if (!lastSaveFailed) return true;
        Save(xReport: false);
        return !lastSaveFailed;
    }

    // ---- record ----

    /// <summary>
    /// Loads the save file into a copy of the record read. False when there is no file, and also when
    /// the file cannot be read: it is then kept aside under a name that says so, and the caller starts afresh.
    /// </summary>
    public bool LoadData()
    {
        // A folder, a pipe or a device in the file's place is a damaged file too.
        if (!File.Exists(playerInfoPath) && !Directory.Exists(playerInfoPath)) return false;
        var early = preload;
        preload = null;
        var read = early?.Take(playerInfoPath) ?? SaveFileReader.ReadFile(playerInfoPath);
        if (read.Record == null)
        {
            damagedFileKeptAs = KeepDamagedFile(xMove: true);
            if (damagedFileKeptAs == null) damagedFileLeft = saveBlocked = blockedFileMoves = true;
            return false;
        }
        // Loaded, but something had to be left out: keep the original beside the mended record.
        if (read.LostData)
        {
            damagedFileKeptAs = KeepDamagedFile(xMove: false);
            damagedFileRepaired = damagedFileKeptAs != null;
            repairedTestsKept = read.Record.historyData.Count;
            repairedTestsStored = read.TestsStored;
            // No copy of the original: saving the mended record over it would lose what was left out.
            if (damagedFileKeptAs == null) damagedFileLeft = saveBlocked = true;
        }
        playerData = new PlayerData(read.Record);
        return true;
    }

    /// <summary>Moves or copies the save file to "playerInfo.damaged-yyyyMMdd-HHmm.dat" beside it; null when that failed.</summary>
    string? KeepDamagedFile(bool xMove)
    {
        string folder = Path.GetDirectoryName(playerInfoPath) ?? ".";
        string stamp = Services.UtcNow.ToString("yyyyMMdd-HHmm", CultureInfo.InvariantCulture);
        try
        {
            for (int n = 1; n < 100; n++)
            {
                string name = n == 1 ? $"playerInfo.damaged-{stamp}.dat" : $"playerInfo.damaged-{stamp}-{n}.dat";
                string target = Path.Combine(folder, name);
                if (File.Exists(target) || Directory.Exists(target)) continue;
                if (xMove && Directory.Exists(playerInfoPath)) Directory.Move(playerInfoPath, target);
                else if (xMove) File.Move(playerInfoPath, target);
                else File.Copy(playerInfoPath, target);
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
        if (File.Exists(playerInfoPath) || Directory.Exists(playerInfoPath))
        {
            var kept = KeepDamagedFile(blockedFileMoves);
            if (kept == null) return false;
            damagedFileKeptAs = kept;
            damagedFileRepaired = !blockedFileMoves;
        }
        damagedFileLeft = saveBlocked = false;
        return true;
    }

    /// <summary>
    /// Stamps the record with the local time and writes it whole: to a temporary file in the same
    /// folder, flushed to the disk, then put in place of the old one, so a failure keeps the old file.
    /// A failure is reported through <see cref="lastSaveFailed"/> and <see cref="SaveFailed"/>.
    /// </summary>
    public void SaveData() => Save(xReport: true);

    void Save(bool xReport)
    {
        FinishSaveInFlight();
        playerData.time = Services.LocalNow.ToString(dateFormat, CultureInfo.InvariantCulture);
        if (saveBlocked && !KeepBlockedFileAside())
        {
            ReportSave(false, xReport);
            return;
        }
        ReportSave(WriteFile(playerData), xReport);
    }

    // The start's save, still being written off the main thread; null when none is.
    Task<bool>? saveInFlight;

    /// <summary>
    /// The start's save: the same record written the same way, but from a copy, off the main thread,
    /// so that a large record does not hold the first frame. Every later save, and the quit, first
    /// waits for it: saves stay in order and the last one is the one on the disk.
    /// </summary>
    void SaveAtStart()
    {
        playerData.time = Services.LocalNow.ToString(dateFormat, CultureInfo.InvariantCulture);
        if (saveBlocked && !KeepBlockedFileAside())
        {
            ReportSave(false, true);
            return;
        }
        var copy = Snapshot(playerData);
        saveInFlight = Services.InBackground(() => WriteFile(copy));
        // Written already (where there is no thread for it): told as a save at once would be.
        if (saveInFlight.IsCompleted) FinishSaveInFlight();
    }

    /// <summary>Waits for the start's save if it is still being written, then reports how it went.</summary>
    void FinishSaveInFlight()
    {
        if (saveInFlight is not { } writing) return;
        saveInFlight = null;
        ReportSave(writing.GetAwaiter().GetResult(), true);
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
            string? folder = Path.GetDirectoryName(playerInfoPath);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            // A save file the user made a link (to a synced folder, say) stays a link.
            RegularFile.Replace(playerInfoPath, file =>
            {
                var target = saveStreamWrapper?.Invoke(file) ?? file;
                SaveFileWriter.Write(target, xRecord);
                target.Flush();
            });
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return false;
        }
    }

    void ReportSave(bool xSucceeded, bool xReport)
    {
        bool wasFailing = lastSaveFailed;
        lastSaveFailed = !xSucceeded;
        if (xSucceeded)
        {
            nextSaveRetry = double.PositiveInfinity;
            // The user was told the save failed: any save that now succeeds says so.
            if (wasFailing) SaveRecovered?.Invoke();
            return;
        }
        saveFailureCount++;
        if (Node?.Scene != null) nextSaveRetry = Clock.UnscaledTime + saveRetrySeconds;
        if (xReport) SaveFailed?.Invoke();
    }

    /// <summary>Initialises a record that never was: install time, player id, the initialised mark.</summary>
    public void InitialData()
    {
        if (InitDataIndex != 0) return;
        InstalledTime = GetUnixTimeMinutes();
        int draw = Services.RandomRange(10001, 99999);
        PlayerId = GetUnixTimeSeconds().ToString(CultureInfo.InvariantCulture) + "-" + draw.ToString(CultureInfo.InvariantCulture);
        InitDataIndex += 1;
    }

    public void LoadFirstData()
    {
        if (InitDataIndex <= 0) InitialData();
        AddAppOpenCounter();
    }

    public PlayerData GetPlayerData() => playerData;

    /// <summary>Replaces the record by a copy of another; does not save.</summary>
    public void SetPlayerData(PlayerData xPlayerData) => playerData = new PlayerData(xPlayerData);

    public List<List<AnsweredQuestion>> HistoryData => playerData.historyData;
    public List<string> HistoryTime => playerData.historyTime;
    public List<GameResult> HistoryResult => playerData.historyResult;

    // ---- time stamps, counted from 2018-01-01 ----

    public int GetUnixTimeMinutes() => (int)(Services.UtcNow - epoch).TotalMinutes;

    public int GetUnixTimeSeconds() => (int)(Services.UtcNow - epoch).TotalSeconds;

    // ---- app starts and the rating prompt ----

    /// <summary>Counts one app start, and at most one new open day at least 1440 minutes after the last.</summary>
    public void AddAppOpenCounter()
    {
        int now = GetUnixTimeMinutes();
        // A day counted while the clock stood ahead would hold the next one back until the clock
        // caught up: after a clock set back, the wait for the next day starts now.
        if (now < LastOpenTime) LastOpenTime = now;
        if (!OpenDay1)
        {
            LastOpenTime = now;
            OpenDay1 = true;
        }
        else if (!OpenDay2)
        {
            if (now - LastOpenTime >= 1440)
            {
                LastOpenTime = now;
                OpenDay2 = true;
            }
        }
        else if (!OpenDay3)
        {
            if (now - LastOpenTime >= 1440)
            {
                LastOpenTime = now;
                OpenDay3 = true;
            }
        }
        AppOpenCounter += 1;
        RateReviewAppOpenCounter += 1;
    }

    public void ClearAppOpenCounter()
    {
        OpenDay1 = false;
        OpenDay2 = false;
        OpenDay3 = false;
        LastOpenTime = GetUnixTimeMinutes();
        RateReviewAppOpenCounter = 0;
    }

    public bool IsShowRateReviewApp() =>
        RateReviewStatus == 0 && OpenDay3 && RateReviewAppOpenCounter >= 10 && playerData.historyData.Count >= 5;

    /// <summary>Whether the newest test has more correct answers than every earlier test of its length.</summary>
    public bool IsShowPanelHighScore()
    {
        var results = playerData.historyResult;
        int last = results.Count - 1;
        if (last < 1) return true;
        for (int i = 0; i < last; i++)
            if (results[i].resultInt[3] == results[last].resultInt[3] && results[i].resultInt[6] >= results[last].resultInt[6])
                return false;
        return true;
    }

    /// <summary>Total test time in milliseconds: whole seconds of the summed lengths, times 1000, held within the int range.</summary>
    public int GetPlayerPlayTime(List<GameResult> xHistoryResult)
    {
        float sum = 0;
        foreach (var result in xHistoryResult) sum += result.resultFloat[3];
        long seconds = (long)Math.Clamp(MathF.Truncate(sum), int.MinValue, int.MaxValue);
        return (int)Math.Clamp(seconds * 1000L, int.MinValue, int.MaxValue);
    }

    /// <summary>Rounds to one decimal place, an exact half going to the even neighbour, in single precision.</summary>
    public static float Round(float xValue) => ScoreMath.Round(xValue);

    // ---- history ----

    /// <summary>Appends a finished test (its own answer list, the local time, its result, the figures of its sheet if it had one) and saves.</summary>
    public void AddHistory(List<AnsweredQuestion> xHistoryData, SheetModel? xSheet = null)
    {
        playerData.historyData.Add(xHistoryData);
        playerData.historyTime.Add(Services.LocalNow.ToString(dateFormat, CultureInfo.InvariantCulture));
        var result = GetGameResult(xHistoryData);
        if (xSheet != null) SheetRecord.Write(result, xSheet.Counts, xSheet.Left);
        playerData.historyResult.Add(result);
        SaveData();
    }

    /// <summary>The result of the test that has just run, from the current settings.</summary>
    public GameResult GetGameResult(List<AnsweredQuestion> xHistoryData) =>
        new StandartAnalytics(xHistoryData, analyticsVersion, PlayType, PlayTime, playTimeRemain).GetGameResult();

    /// <summary>Recomputes a stored result with the current scoring version, from its answers, and saves.</summary>
    public void UpdateGameResult(int xHistoryIndex)
    {
        playerData.historyResult[xHistoryIndex] = Recompute(playerData.historyData[xHistoryIndex], playerData.historyResult[xHistoryIndex], analyticsVersion);
        SaveData();
    }

    /// <summary>A new result for stored answers with a given scoring version and the stored type, time and length.</summary>
    public static GameResult Recompute(List<AnsweredQuestion> xAnswers, GameResult xStored, int xAnalyticsVersion) =>
        SheetRecord.CarryOver(xStored, new StandartAnalytics(xAnswers, xAnalyticsVersion, xStored.resultInt[4], xStored.resultInt[3], xStored.resultFloat[3]).GetGameResult());

    // ---- option slots ----

    public int PlayTime { get => playerData.optionInt[0]; set => playerData.optionInt[0] = value; }
    public int PlayType { get => playerData.optionInt[1]; set => playerData.optionInt[1] = value; }
    public int SettingsLanguage { get => playerData.optionInt[2]; set => playerData.optionInt[2] = value; }
    public int SettingsWrongNotification { get => playerData.optionInt[3]; set => playerData.optionInt[3] = value; }
    public int SettingsTutorial { get => playerData.optionInt[4]; set => playerData.optionInt[4] = value; }
    public int InstalledTime { get => playerData.optionInt[5]; set => playerData.optionInt[5] = value; }
    public int RateReviewStatus { get => playerData.optionInt[6]; set => playerData.optionInt[6] = value; }
    public int AppOpenCounter { get => playerData.optionInt[7]; set => playerData.optionInt[7] = value; }
    public int RateReviewAppOpenCounter { get => playerData.optionInt[8]; set => playerData.optionInt[8] = value; }
    public int LastOpenTime { get => playerData.optionInt[9]; set => playerData.optionInt[9] = value; }
    public int InitDataIndex { get => playerData.optionInt[10]; set => playerData.optionInt[10] = value; }
    public int FacebookLastDownloadTime { get => playerData.optionInt[17]; set => playerData.optionInt[17] = value; }
    /// <summary>The mode chosen on the preparation page: 0 the column, 1 the sheet (<see cref="SheetRecord"/>).</summary>
    public int PlayMode { get => playerData.optionInt[23]; set => playerData.optionInt[23] = value; }

    public bool OpenDay1 { get => playerData.optionBool[0]; set => playerData.optionBool[0] = value; }
    public bool OpenDay2 { get => playerData.optionBool[1]; set => playerData.optionBool[1] = value; }
    public bool OpenDay3 { get => playerData.optionBool[2]; set => playerData.optionBool[2] = value; }
    public bool WantLoginGoogle { get => playerData.optionBool[4]; set => playerData.optionBool[4] = value; }
    public bool WasLoginGoogle { get => playerData.optionBool[5]; set => playerData.optionBool[5] = value; }
    public bool AskToLoginLoginGoogle { get => playerData.optionBool[6]; set => playerData.optionBool[6] = value; }
    public bool WantLoginFacebook { get => playerData.optionBool[8]; set => playerData.optionBool[8] = value; }

    public string PlayerId { get => playerData.optionString[0]; set => playerData.optionString[0] = value; }
    public string FacebookId { get => playerData.optionString[7]; set => playerData.optionString[7] = value; }
    public string FacebookName { get => playerData.optionString[8]; set => playerData.optionString[8] = value; }
    public string FacebookGender { get => playerData.optionString[9]; set => playerData.optionString[9] = value; }
    public string FacebookBirthDay { get => playerData.optionString[10]; set => playerData.optionString[10] = value; }
    public string FacebookEmail { get => playerData.optionString[11]; set => playerData.optionString[11] = value; }
    public string FacebookFirstName { get => playerData.optionString[12]; set => playerData.optionString[12] = value; }
    public string FacebookLastName { get => playerData.optionString[13]; set => playerData.optionString[13] = value; }
}
