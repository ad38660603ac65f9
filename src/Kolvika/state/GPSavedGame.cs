using System.Globalization;
using Kolvika.Engine;

namespace Kolvika;

/// <summary>
/// Mirrors the player record to one saved game of the games service while the user is signed in:
/// the record with more recorded test time wins. The winner gets, in time order, every test of the
/// other that it lacks, so that neither adopting nor uploading ever loses a test.
/// </summary>
public sealed class GPSavedGame : Behaviour
{
    public const string mSavedGameFilename = "kolvika_data1";
    const string descriptionPrefix = "Kolvika data Saved at ";

    public static GPSavedGame? instance;

    /// <summary>The small cloud shown while a request to the store runs; assigned in the scene.</summary>
    public Node? iconCloud;

    public ISavedGame? mCurrentSavedGame;
    public PlayerData? mSavedGameFileContent;

    // Chains may overlap (a sign-in and a finished test): the cloud stays up until the last request ends.
    int requestsRunning;

    /// <summary>Raised once a cloud record has replaced the local one and been saved; carries the record it replaced.</summary>
    public event Action<PlayerData>? RecordAdopted;

    // A cloud record that won while a test was on: adopted once the test page is left.
    bool adoptionWaiting;

    // The tests the cloud copy is known to hold, and those stored before this run, whose copy this run
    // cannot know of; every other test waits for a copy.
    readonly HashSet<GameResult> copied = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// The cloud copy could not be read (damaged, or written by a newer program): it is kept as it is,
    /// and this computer's record is not copied over it.
    /// </summary>
    public bool copyUnreadable;
    bool toldUnreadable;

    static GoogleGameManager? Games => GoogleGameManager.instance;
    static IGamesClient? Client => GoogleGameManager.instance?.client;

    protected override void Awake()
    {
        if (instance != null && instance != this)
        {
            Destroy();
            return;
        }
        instance = this;
        iconCloud?.SetActive(false);
    }

    protected override void Start()
    {
        if (GameControl.instance is { } gc) Copied(gc.HistoryResult);
    }

    /// <summary>Whether the cloud copy holds the test, as far as this run knows.</summary>
    public bool IsCopied(GameResult xResult) => !copyUnreadable && copied.Contains(xResult);

    void Copied(IEnumerable<GameResult?> xResults)
    {
        foreach (var result in xResults)
            if (result != null) copied.Add(result);
    }

    /// <summary>The synchronisation step: after every sign-in and every stored test.</summary>
    public void DoSavedGame()
    {
        adoptionWaiting = false;
        var games = Games;
        var client = Client;
        if (games == null || client == null || !games.IsLoggedIn()) return;
        var current = mCurrentSavedGame;
        if (current != null && current.IsOpen)
        {
            // A saved game this app has not written yet carries no description of ours.
            if (string.IsNullOrEmpty(current.Description) || current.Description.Length <= 10)
            {
                DoWriteSavedGame();
                return;
            }
            ShowCloud();
            client.ReadSavedGame(current, (success, data) =>
            {
                HideCloud();
                if (success && data is { Length: > 0 }) MergeCloudRecord(data);
                Games?.TellWaitingChanged();
            });
            return;
        }
        DoOpenSavedGame(DoSavedGame);
    }

    /// <summary>
    /// Whether a test is being chosen, is on, or is about to start: adopting a record then would change
    /// its type and length (the choice lives in the record, its length in seconds does not), its signal,
    /// and store it as a test it was not.
    /// </summary>
    static bool TestOn
    {
        get
        {
            var pm = PageManager.instance;
            if (pm == null) return false;
            if (pm.nowPage is PageManager.Page.preparation or PageManager.Page.game) return true;
            var fade = pm.fadeToBlack;
            return fade != null && fade.Node.ActiveSelf && fade.nextPage is PageManager.Page.preparation or PageManager.Page.game;
        }
    }

    protected override void Update()
    {
        // The step starts again from the read, so that the record it merges is the one of now.
        if (adoptionWaiting && !TestOn) DoSavedGame();
    }

    void MergeCloudRecord(byte[] xData)
    {
        var gc = GameControl.instance;
        if (gc == null) return;
        if (TestOn)
        {
            adoptionWaiting = true;
            return;
        }
        // Bytes that are no record of ours, or one read only in part, change nothing and are never
        // written over: a newer program may need them.
        var read = SaveFileReader.Read(xData);
        if (read.Record == null || read.LostData)
        {
            CopyUnreadable();
            return;
        }
        copyUnreadable = false;
        mSavedGameFileContent = read.Record;
        Copied(read.Record.historyResult);

        int local = gc.GetPlayerPlayTime(gc.HistoryResult);
        int cloud = gc.GetPlayerPlayTime(read.Record.historyResult);
        if (local >= cloud)
        {
            // This record wins, but the cloud may hold tests of another device that this one lacks:
            // uploading without them would lose them from the cloud.
            var before = new PlayerData(gc.GetPlayerData());
            if (AddMissingTests(gc.GetPlayerData(), read.Record) > 0)
            {
                KeepShownTests(before, gc.GetPlayerData());
                gc.SaveData();
            }
            DoWriteSavedGame();
            return;
        }
        var localRecord = gc.GetPlayerData();
        gc.SetPlayerData(read.Record);
        int added = AddMissingTests(gc.GetPlayerData(), localRecord);
        KeepShownTests(localRecord, gc.GetPlayerData());
        gc.SaveData();
        // The adopted settings include the language: the screens follow it at once.
        TextManager.instance?.SetLanguage();
        RecordAdopted?.Invoke(localRecord);
        // The cloud copy then lacks this computer's tests: it gets the merged record.
        if (added > 0) DoWriteSavedGame();
    }

    /// <summary>
    /// The pages that name a test by its place in the history go on with that same test, wherever the
    /// merge put it: the result pages, the index the fade hands on (a test that has just ended, or the
    /// way back from the detailed page), and the history and progress pages, which are built anew.
    /// </summary>
    static void KeepShownTests(PlayerData xOld, PlayerData xNew)
    {
        var pm = PageManager.instance;
        if (pm == null) return;
        var oldResults = xOld.historyResult;
        int Remap(int xIndex)
        {
            if (xIndex < 0 || xIndex >= HistoryMerge.Count(xOld) || oldResults[xIndex] == null) return xIndex;
            int at = xNew.historyResult.IndexOf(oldResults[xIndex]);
            if (at >= 0) return at;
            // The cloud record held the same test as a copy of its own.
            var key = TestIdentity.Key(xOld, xIndex);
            int count = HistoryMerge.Count(xNew);
            for (int i = 0; i < count; i++)
                if (TestIdentity.Key(xNew, i) == key) return i;
            return xIndex;
        }
        if (pm.pageStandardChart != null) pm.pageStandardChart.historyDataIndex = Remap(pm.pageStandardChart.historyDataIndex);
        if (pm.pageProChart != null) pm.pageProChart.historyDataIndex = Remap(pm.pageProChart.historyDataIndex);
        // Only history indices pass through the fade's number.
        if (pm.fadeToBlack != null) pm.fadeToBlack.intParam = Remap(pm.fadeToBlack.intParam);
        // The history's rows name tests by index: a listing kept for a later visit would open other tests.
        pm.pageHistory?.ShowHistory();
        pm.pageProgress?.RecordChanged();
    }

    public void DoOpenSavedGame(VoidDelegate xProcedure)
    {
        var client = Client;
        if (client == null) return;
        ShowCloud();
        client.OpenSavedGame(mSavedGameFilename, (success, game) =>
        {
            HideCloud();
            if (!success || game == null) return;
            mCurrentSavedGame = game;
            xProcedure();
        });
    }

    public void DoWriteSavedGame()
    {
        var client = Client;
        if (client == null) return;
        var current = mCurrentSavedGame;
        if (current == null || !current.IsOpen)
        {
            DoOpenSavedGame(DoWriteSavedGame);
            return;
        }
        var gc = GameControl.instance;
        if (gc == null) return;
        string description = descriptionPrefix + Services.LocalNow.ToString("G", CultureInfo.InvariantCulture);
        var playedTime = TimeSpan.FromMilliseconds(gc.GetPlayerPlayTime(gc.HistoryResult));
        var sent = gc.HistoryResult.ToArray();
        ShowCloud();
        client.CommitSavedGame(current, description, playedTime, GetPlayerDataByteArray(), success =>
        {
            HideCloud();
            if (success) Copied(sent);
            Games?.TellWaitingChanged();
        });
    }

    // Told once a run, in the language of the record; the settings panel's games row goes on saying it.
    void CopyUnreadable()
    {
        copyUnreadable = true;
        if (toldUnreadable) return;
        toldUnreadable = true;
        var text = TextManager.instance?.language?.gamesMessageCloudUnreadable;
        if (!string.IsNullOrEmpty(text)) GameControl.instance?.ShowPopupMessage(text);
    }

    /// <summary>The record in the form of the save file, without stamping its time.</summary>
    public byte[] GetPlayerDataByteArray() => SaveFileWriter.ToBytes(GameControl.instance!.GetPlayerData());

    void ShowCloud()
    {
        requestsRunning++;
        iconCloud?.SetActive(true);
    }

    void HideCloud()
    {
        requestsRunning = Math.Max(0, requestsRunning - 1);
        if (requestsRunning == 0) iconCloud?.SetActive(false);
    }

    // ---- merging ----

    /// <summary>
    /// Adds to the adopted record every test of the other that it lacks, each after the last adopted
    /// test that is not later; returns how many.
    /// </summary>
    public static int AddMissingTests(PlayerData xAdopted, PlayerData xLocal) => HistoryMerge.AddMissingTests(xAdopted, xLocal);
}
