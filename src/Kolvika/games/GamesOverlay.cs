using System.Globalization;
using Kolvika.Engine;

namespace Kolvika;

/// <summary>
/// What the games service on this computer shows over the app: the sign-in question and the
/// leaderboard screen with one tab per test length. Escape answers "cancel" or closes the screen.
/// </summary>
public sealed class GamesOverlay : Behaviour
{
    public const int nameLength = 24;

    public static GamesOverlay? instance;

    // Placed by the view builder.
    public Node signInPanel = null!;
    public Label txSignInQuestion = null!;
    public Node leaderboardScreen = null!;
    public Button[] btTabs = [];
    public Label[] txTabs = [];
    public Label txStatus = null!;
    public Node[] rows = [];
    public Label[] txRank = [];
    public Label[] txName = [];
    public Label[] txScore = [];
    public Label txOwnScore = null!;
    public Label txOwnRank = null!;

    Action<bool>? signInAnswer;
    IReadOnlyList<LeaderboardPage>? pages;
    bool loadFailed;
    int loadRequest;

    /// <summary>The tab shown: the test time id 0 to 5.</summary>
    public int activeTab { get; private set; }

    protected override void Awake()
    {
        if (instance != null && instance != this)
        {
            Destroy();
            return;
        }
        instance = this;
    }

    public bool IsOpen => signInPanel.ActiveSelf || leaderboardScreen.ActiveSelf || GamesServerSignIn.instance is { IsOpen: true };
    public bool IsSignInOpen => signInPanel.ActiveSelf;
    public bool IsLeaderboardOpen => leaderboardScreen.ActiveSelf;

    static GameLanguage? Lan => TextManager.instance?.language;

    protected override void Update()
    {
        if (!Input.GetKeyDown(Key.Escape)) return;
        if (IsSignInOpen) BtSignInCancelAction();
        else if (IsLeaderboardOpen) BtCloseAction();
    }

    // ---- sign-in ----

    /// <summary>Asks whether to sign in as the named account; the answer comes when the user chooses.</summary>
    public void AskSignIn(string xAccountName, Action<bool> xAnswer)
    {
        // A question still open is answered "no" first, so that no caller waits for ever.
        if (signInAnswer != null) Answer(false);
        signInAnswer = xAnswer;
        txSignInQuestion.Text = string.Format(CultureInfo.InvariantCulture, Lan?.gamesSignInQuestion ?? "{0}", xAccountName);
        signInPanel.SetActive(true);
    }

    public void BtSignInContinueAction() => Answer(true);

    public void BtSignInCancelAction() => Answer(false);

    void Answer(bool xYes)
    {
        var answer = signInAnswer;
        signInAnswer = null;
        signInPanel.SetActive(false);
        answer?.Invoke(xYes);
    }

    // ---- leaderboards ----

    /// <summary>Opens the screen on the first board and fills it when the loader answers; null means the boards could not be read.</summary>
    public void ShowLeaderboards(Action<Action<IReadOnlyList<LeaderboardPage>?>> xLoad)
    {
        pages = null;
        loadFailed = false;
        int request = ++loadRequest;
        leaderboardScreen.SetActive(true);
        SetTab(0);
        xLoad(result =>
        {
            if (request != loadRequest) return;
            pages = result;
            loadFailed = result == null;
            SetTab(activeTab);
        });
    }

    public void BtCloseAction()
    {
        loadRequest++;
        leaderboardScreen.SetActive(false);
    }

    public void SetTab(int xTimeId)
    {
        activeTab = Math.Clamp(xTimeId, 0, TestLengths.All.Count - 1);
        var lan = Lan;
        for (int i = 0; i < btTabs.Length; i++)
        {
            UiKit.SetChoice(btTabs[i], i == activeTab);
            if (lan != null) txTabs[i].Text = PageHistory.TimeText(lan, i);
        }
        var page = pages?.FirstOrDefault(p => p.board == TestLengths.All[activeTab].boardId);
        int shown = page == null ? 0 : Math.Min(page.top.Count, rows.Length);
        for (int i = 0; i < rows.Length; i++)
        {
            rows[i].SetActive(i < shown);
            if (i >= shown) continue;
            var entry = page!.top[i];
            txRank[i].Text = TextFormat.Count(entry.rank);
            txName[i].Text = ShortName(entry.name);
            txScore[i].Text = TextFormat.Count(entry.score);
            MarkOwn(i, page.own is { } mine && entry.playerId == mine.playerId);
        }
        txStatus.Node.SetActive(shown == 0);
        txStatus.Text = lan == null ? "" : loadFailed ? lan.gamesMessageUnavailable : pages == null ? lan.gamesLoading : lan.gamesNoScores;
        if (page?.own is { } own)
        {
            txOwnScore.Text = TextFormat.Count(own.score);
            txOwnRank.Text = string.Format(CultureInfo.InvariantCulture, lan?.gamesYourRank ?? "{0}", own.rank);
        }
        else
        {
            txOwnScore.Text = "";
            txOwnRank.Text = pages == null ? "" : lan?.gamesNoOwnScore ?? "";
        }
    }

    /// <summary>Whether a line of the top ten is the signed-in player's own, on every tab.</summary>
    public bool IsOwnRow(int xRow) => rows[xRow].Find("Own") is { ActiveSelf: true };

    void MarkOwn(int xRow, bool xOwn)
    {
        rows[xRow].Find("Own")?.SetActive(xOwn);
        rows[xRow].GetComponent<Image>()!.Color = xOwn ? ownRow : xRow % 2 == 0 ? UiKit.rowOdd : UiKit.rowEven;
        txName[xRow].Bold = xOwn;
    }

    // A pale blue under dark text (well over 4.5:1), apart from the rows' greys.
    static readonly Color ownRow = Color.FromHex("#DCE5FC");

    /// <summary>A name short enough for its column.</summary>
    public static string ShortName(string xName)
    {
        if (xName.Length <= nameLength) return xName;
        return MessageText.CutShort(xName, nameLength - 1);
    }
}
