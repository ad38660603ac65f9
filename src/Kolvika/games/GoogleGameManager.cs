using Kolvika.Engine;

namespace Kolvika;

/// <summary>
/// The app's one link to the games service: activation, sign-in (silent at start when the user chose
/// it), sign-out, the leaderboard screen, and the background submission of every stored test's score.
/// </summary>
public sealed class GoogleGameManager : Behaviour
{
    /// <summary>Seconds between the starts of two score submissions.</summary>
    public const float sendInterval = 15f;

    /// <summary>Seconds from a failed sign-in to the first one the program tries by itself; each later wait is twice the one before, up to <see cref="retryLongest"/>.</summary>
    public const double retryFirst = 120;

    /// <summary>The longest wait between two sign-ins the program tries by itself.</summary>
    public const double retryLongest = 960;

    public static GoogleGameManager? instance;

    /// <summary>The games service client; set in the scene before the first frame.</summary>
    public IGamesClient client = null!;

    public bool playGameActivate;
    public bool onSigningIn;
    public bool onSendingLeaderboard;
    /// <summary>App time from which the next submission may start.</summary>
    public float sendDataTime;

    /// <summary>App time of the next sign-in the program tries by itself; infinity when none is due.</summary>
    public double retryAt = double.PositiveInfinity;
    double retryDelay = retryFirst;

    /// <summary>Raised when a sign-in has ended, whoever asked for it, and after a sign-out.</summary>
    public event Action? SignInChanged;

    /// <summary>Raised when a submission or a cloud copy has answered: what waits may have changed.</summary>
    public event Action? WaitingChanged;

    /// <summary>Tells the listeners that what waits to be sent or copied may have changed.</summary>
    public void TellWaitingChanged() => WaitingChanged?.Invoke();

    static GameControl? Gc => GameControl.instance;

    protected override void Awake()
    {
        if (instance != null && instance != this)
        {
            Destroy();
            return;
        }
        instance = this;
    }

    protected override void Start()
    {
        var gc = Gc;
        if (gc == null || !gc.WantLoginGoogle) return;
        PlayGameActivate();
        if (IsLoggedIn()) return;
        SignIn(_ => { }, xSilent: true);
    }

    public bool IsLoggedIn() => client != null && client.IsAuthenticated;

    public void PlayGameActivate()
    {
        if (playGameActivate) return;
        client.Activate();
        playGameActivate = true;
    }

    public void BtSignInAction(VoidDelegateBool xCallback) => SignIn(xCallback, xSilent: false);

    // The start of the app signs in without asking; every other request may ask the user.
    void SignIn(VoidDelegateBool xCallback, bool xSilent)
    {
        PlayGameActivate();
        // A second request while one runs is dropped, and its callback never called.
        if (onSigningIn) return;
        SignInAnimStart();
        retryAt = double.PositiveInfinity;
        client.Authenticate(xSilent, success =>
        {
            var gc = Gc;
            if (gc != null)
            {
                if (success)
                {
                    gc.WantLoginGoogle = true;
                    gc.WasLoginGoogle = true;
                    retryDelay = retryFirst;
                    GPSavedGame.instance?.DoSavedGame();
                    gc.SaveData();
                    // The sign-in the user asked for says that it worked; the one at every start stays quiet,
                    // and a failed save's message, just put up, is not covered.
                    if (!xSilent && !gc.lastSaveFailed && TextManager.instance?.language?.gamesMessageSignedIn is { Length: > 0 } text) gc.ShowPopupMessage(text);
                }
                else if (!xSilent && client.SignInDeclined && gc.WantLoginGoogle)
                {
                    // Only the user's own no turns the sign-in at every start off: a file locked for a
                    // moment or a server that does not answer leaves the wish as it is.
                    gc.WantLoginGoogle = false;
                    gc.SaveData();
                }
                if (!success && gc.WantLoginGoogle) ScheduleRetry();
            }
            xCallback(success);
            SignInAnimEnd();
            SignInChanged?.Invoke();
        });
    }

    // The sign-in that failed is tried again by itself, less often each time.
    void ScheduleRetry()
    {
        retryAt = Clock.Time + retryDelay;
        retryDelay = Math.Min(retryDelay * 2, retryLongest);
    }

    public void BtSignOutAction(VoidDelegate xCallback)
    {
        var gc = Gc;
        if (gc != null)
        {
            gc.WantLoginGoogle = false;
            gc.SaveData();
        }
        retryAt = double.PositiveInfinity;
        retryDelay = retryFirst;
        client.SignOut();
        xCallback();
        SignInChanged?.Invoke();
    }

    public void BtLeaderboardAction()
    {
        if (IsLoggedIn())
        {
            client.ShowLeaderboards();
            return;
        }
        BtSignInAction(success =>
        {
            if (success) client.ShowLeaderboards();
        });
    }

    public void SignInAnimStart() => onSigningIn = true;

    public void SignInAnimEnd() => onSigningIn = false;

    public void SendLeaderboardStart() => onSendingLeaderboard = true;

    public void SendLeaderboardEnd() => onSendingLeaderboard = false;

    // ---- the submission step ----

    protected override void FixedUpdate()
    {
        if (!IsLoggedIn())
        {
            if (Clock.Time >= retryAt && !onSigningIn && Gc?.WantLoginGoogle == true) SignIn(_ => { }, xSilent: true);
            return;
        }
        float now = Clock.Time;
        if (sendDataTime >= now) return;
        sendDataTime = now + sendInterval;
        SendLeaderboardData();
    }

    /// <summary>
    /// The submission step has work only while signed in, once its interval has passed; signed out, a
    /// retry of the sign-in may be due.
    /// </summary>
    public override double FixedWorkDue =>
        IsLoggedIn() ? sendDataTime : onSigningIn || Gc?.WantLoginGoogle != true ? double.PositiveInfinity : retryAt;

    /// <summary>Submits the oldest entry whose score the service has not yet accepted.</summary>
    public void SendLeaderboardData()
    {
        var gc = Gc;
        if (gc == null) return;
        var results = gc.HistoryResult;
        for (int i = 0; i < results.Count; i++)
        {
            var result = results[i];
            // A time id outside the six boards (a damaged or odd record) can never be sent: the next one goes.
            var slots = result.Slots();
            if (result == null || slots.leaderboardSent || !Sendable(result)) continue;
            SendLeaderboardData(slots.timeId, i, slots.totalTrue);
            return;
        }
    }

    static bool Sendable(GameResult xResult) => TestLengths.IsKnown(xResult.Slots().timeId);

    /// <summary>
    /// How many stored tests have not reached the leaderboard, or are not in the cloud copy yet, while
    /// the user wants to be signed in; a test that can never be sent is not counted.
    /// </summary>
    public int TestsWaiting()
    {
        var gc = Gc;
        if (gc == null || !(gc.WantLoginGoogle || IsLoggedIn())) return 0;
        var cloud = GPSavedGame.instance;
        int waiting = 0;
        foreach (var result in gc.HistoryResult)
        {
            if (result == null) continue;
            if ((!result.Slots().leaderboardSent && Sendable(result)) || cloud?.IsCopied(result) == false) waiting++;
        }
        return waiting;
    }

    public void SendLeaderboardData(int xTimeId, int xIndex, int xScore)
    {
        if (!TestLengths.IsKnown(xTimeId) || onSendingLeaderboard) return;
        var gc = Gc;
        var entry = gc != null && xIndex >= 0 && xIndex < gc.HistoryResult.Count ? gc.HistoryResult[xIndex] : null;
        SendLeaderboardStart();
        Action<bool> answered = success =>
        {
            SendLeaderboardEnd();
            if (success && gc != null && entry != null)
            {
                // The cloud copy may have replaced the record meanwhile: mark the entry that was sent, wherever it is now.
                int at = xIndex < gc.HistoryResult.Count && ReferenceEquals(gc.HistoryResult[xIndex], entry) ? xIndex : gc.HistoryResult.IndexOf(entry);
                if (at >= 0)
                {
                    var sent = gc.HistoryResult[at].Slots();
                    sent.leaderboardSent = true;
                    gc.SaveData();
                }
            }
            TellWaitingChanged();
        };
        // A service that knows the test counts a retried submission once.
        if (client is ITestScoreReporter reporter && entry != null && xIndex < gc!.HistoryData.Count && xIndex < gc.HistoryTime.Count)
            reporter.ReportTestScore(xScore, TestLengths.All[xTimeId].boardId, TestIdentity.Of(gc.HistoryTime[xIndex], entry, gc.HistoryData[xIndex]), answered);
        else
            client.ReportScore(xScore, TestLengths.All[xTimeId].boardId, answered);
    }
}
