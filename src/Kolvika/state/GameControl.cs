using System.Globalization;
using Kolvika.Engine;

namespace Kolvika;

/// <summary>
/// The app-wide state holder: owns the player record and its file, the settings, counters and
/// service flags, and answers the questions that decide the prompts after a test.
/// </summary>
public sealed class GameControl : Behaviour
{
    public const string dateFormat = RecordTime.format;
    /// <summary>The scoring version of this build; results stored with an older one are recomputed when shown.</summary>
    public const int currentAnalyticsVersion = 8;
    static readonly DateTime epoch = new(2018, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public static GameControl? instance;

    PlayerData playerData = new();

    /// <summary>Length in seconds of the test about to run.</summary>
    public float playTimeRemain;
    public int analyticsVersion = currentAnalyticsVersion;

    // The save file: reads, writes, retries; this holder decides what is in the record and when to save it.
    readonly SaveFileStore store = new();

    /// <summary>Name of the file a damaged save file was kept under at start; null when none. The home page tells the user.</summary>
    public string? damagedFileKeptAs => store.DamagedFileKeptAs;
    /// <summary>Whether the record loaded, mended, from the damaged file: the kept file is its original.</summary>
    public bool damagedFileRepaired => store.DamagedFileRepaired;
    /// <summary>Of a repaired record: the tests kept, and the tests the file held.</summary>
    public int repairedTestsKept => store.RepairedTestsKept;
    public int repairedTestsStored => store.RepairedTestsStored;
    /// <summary>Whether the save file could be neither read nor moved aside; it is left as it is and never written over.</summary>
    public bool damagedFileLeft => store.DamagedFileLeft;
    /// <summary>Whether the last save failed; the previous file is then still in place, and the save is tried again.</summary>
    public bool lastSaveFailed => store.LastSaveFailed;
    public int saveFailureCount => store.FailureCount;
    /// <summary>Raised after a save that failed, for the shell's toast; not raised again by the quiet retries.</summary>
    public event Action? SaveFailed { add => store.SaveFailed += value; remove => store.SaveFailed -= value; }
    /// <summary>Raised once when a save succeeds after one or more failed, whichever save it was, so that the user hears it is safe now.</summary>
    public event Action? SaveRecovered { add => store.SaveRecovered += value; remove => store.SaveRecovered -= value; }

    /// <summary>Seconds between the quiet retries of a failed save.</summary>
    public const double saveRetrySeconds = SaveFileStore.retrySeconds;

    /// <summary>The message toast; assigned in the scene.</summary>
    public PopupMessage? popupMessage;

    public void ShowPopupMessage(string xText) => popupMessage?.Show(xText);

    // Tests put a failing stream between the record and the file.
    internal Func<Stream, Stream>? saveStreamWrapper { get => store.streamWrapper; set => store.streamWrapper = value; }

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
        store.Attach(Services.DataPath + "/" + saveFileName, Services, () => Node?.Scene?.Clock.UnscaledTime);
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
    public string PlayerInfoPath => store.Path;

    /// <summary>The folder that holds the save file.</summary>
    public string DataFolder => Path.GetDirectoryName(store.Path) ?? ".";

    // A save that failed is tried again every so often, so that freeing space or making the folder
    // writable is enough to keep the results.
    protected override void Update()
    {
        if (store.SaveInFlightDone) store.FinishSaveInFlight();
        if (store.RetryDue(Clock.UnscaledTime)) RetryFailedSave();
    }

    /// <summary>Tries a failed save once more, quietly; true when the record is now saved.</summary>
    public bool RetryFailedSave()
    {
        store.FinishSaveInFlight();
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
        if (store.Load(ref preload) is not { } record) return false;
        playerData = new PlayerData(record);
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
        store.FinishSaveInFlight();
        playerData.time = Services.LocalNow.ToString(dateFormat, CultureInfo.InvariantCulture);
        store.Save(playerData, xReport);
    }

    /// <summary>
    /// The start's save, stamped like any other and written off the main thread; every later save,
    /// and the quit, first waits for it.
    /// </summary>
    void SaveAtStart()
    {
        playerData.time = Services.LocalNow.ToString(dateFormat, CultureInfo.InvariantCulture);
        store.SaveInBackground(playerData);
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
            if (results[i].Slots().timeId == results[last].Slots().timeId && results[i].Slots().totalTrue >= results[last].Slots().totalTrue)
                return false;
        return true;
    }

    /// <summary>Total test time in milliseconds: whole seconds of the summed lengths, times 1000, held within the int range.</summary>
    public int GetPlayerPlayTime(List<GameResult> xHistoryResult) => PlayedTime.Milliseconds(xHistoryResult);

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
        SheetRecord.CarryOver(xStored, new StandartAnalytics(xAnswers, xAnalyticsVersion, xStored.Slots().typeId, xStored.Slots().timeId, xStored.Slots().testTime).GetGameResult());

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
