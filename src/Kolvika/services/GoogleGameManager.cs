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

    public static GoogleGameManager? instance;

    /// <summary>The games service client; set in the scene before the first frame.</summary>
    public IGamesClient client = null!;

    public bool playGameActivate;
    public bool onSigningIn;
    public bool onSendingLeaderboard;
    /// <summary>App time from which the next submission may start.</summary>
    public float sendDataTime;

    /// <summary>Raised when a sign-in has ended, whoever asked for it, and after a sign-out.</summary>
    public event Action? SignInChanged;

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
        client.Authenticate(xSilent, success =>
        {
            var gc = Gc;
            if (gc != null)
            {
                if (success)
                {
                    gc.WantLoginGoogle = true;
                    gc.WasLoginGoogle = true;
                    GPSavedGame.instance?.DoSavedGame();
                }
                else
                {
                    gc.WantLoginGoogle = false;
                }
                gc.SaveData();
            }
            xCallback(success);
            SignInAnimEnd();
            SignInChanged?.Invoke();
        });
    }

    public void BtSignOutAction(VoidDelegate xCallback)
    {
        var gc = Gc;
        if (gc != null)
        {
            gc.WantLoginGoogle = false;
            gc.SaveData();
        }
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
        if (!IsLoggedIn()) return;
        float now = Clock.Time;
        if (sendDataTime >= now) return;
        sendDataTime = now + sendInterval;
        SendLeaderboardData();
    }

    /// <summary>The submission step has work only while signed in, once its interval has passed.</summary>
    public override double FixedWorkDue => IsLoggedIn() ? sendDataTime : double.PositiveInfinity;

    /// <summary>Submits the oldest entry whose score the service has not yet accepted.</summary>
    public void SendLeaderboardData()
    {
        var gc = Gc;
        if (gc == null) return;
        var results = gc.HistoryResult;
        for (int i = 0; i < results.Count; i++)
        {
            var result = results[i];
            if (result == null || result.resultBool[0]) continue;
            SendLeaderboardData(result.resultInt[3], i, result.resultInt[6]);
            return;
        }
    }

    public void SendLeaderboardData(int xTimeId, int xIndex, int xScore)
    {
        if ((uint)xTimeId > 5u || onSendingLeaderboard) return;
        var gc = Gc;
        var entry = gc != null && xIndex >= 0 && xIndex < gc.HistoryResult.Count ? gc.HistoryResult[xIndex] : null;
        SendLeaderboardStart();
        Action<bool> answered = success =>
        {
            SendLeaderboardEnd();
            if (!success || gc == null) return;
            // The cloud copy may have replaced the record meanwhile: mark the entry that was sent, wherever it is now.
            int at = xIndex < gc.HistoryResult.Count && ReferenceEquals(gc.HistoryResult[xIndex], entry) ? xIndex : gc.HistoryResult.IndexOf(entry!);
            if (entry == null || at < 0) return;
            gc.HistoryResult[at].resultBool[0] = true;
            gc.SaveData();
        };
        // A service that knows the test counts a retried submission once.
        if (client is ITestScoreReporter reporter && entry != null && xIndex < gc!.HistoryData.Count && xIndex < gc.HistoryTime.Count)
            reporter.ReportTestScore(xScore, GPGSIds.byTimeId[xTimeId], TestIdentity.Of(gc.HistoryTime[xIndex], entry, gc.HistoryData[xIndex]), answered);
        else
            client.ReportScore(xScore, GPGSIds.byTimeId[xTimeId], answered);
    }
}
