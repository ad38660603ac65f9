using Kolvika.Engine;

namespace Kolvika;

/// <summary>
/// The games service on this computer: the local user's account, the leaderboards and the saved games
/// in one SQLite database (<see cref="GamesStore"/>). The database work runs off the main thread, one
/// request after another; every answer comes back through the main-thread queue. A database that
/// cannot be used fails the request, and an explicit sign-in or the leaderboard screen says so.
/// </summary>
public sealed class LocalGamesClient : IGamesClient
{
    readonly MainThreadQueue mainThread;
    readonly Func<DateTime> utcNow;
    readonly Action<Action> runWork;
    readonly string accountId;
    readonly string accountName;
    bool authenticated;

    /// <param name="xStore">the games database</param>
    /// <param name="xAccountName">the computer's local user, who signs in</param>
    /// <param name="xRunWork">runs database work; by default on a worker, one after another</param>
    public LocalGamesClient(MainThreadQueue xMainThread, GamesStore xStore, string xAccountName, Func<DateTime> xUtcNow, Action<Action>? xRunWork = null)
    {
        mainThread = xMainThread;
        store = xStore;
        accountName = string.IsNullOrWhiteSpace(xAccountName) ? "Kolvika" : xAccountName.Trim();
        accountId = accountName;
        utcNow = xUtcNow;
        runWork = xRunWork ?? new SerialWorker().Run;
    }

    public readonly GamesStore store;

    public string AccountName => accountName;

    public bool IsAuthenticated => authenticated;

    public void Activate() { }

    public bool SignInDeclined { get; private set; }

    public void Authenticate(bool xSilent, Action<bool> xDone)
    {
        SignInDeclined = false;
        var now = utcNow();
        if (xSilent)
        {
            // Without asking: only an account that has signed in here before, in a file that takes writes.
            Work(() => store.SignInKnownPlayer(accountId), known => Complete(known, xDone), () =>
            {
                // Said once a run, as the program retries by itself now and then; a message already up
                // (a record that could not be read, say) matters more, and a later retry says it instead.
                if (!toldUnavailable && GameControl.instance?.popupMessage is not { Node.ActiveSelf: true }) TellUnavailable();
                Complete(false, xDone);
            });
            return;
        }
        var overlay = GamesOverlay.instance;
        if (overlay == null)
        {
            mainThread.Enqueue(() => Complete(false, xDone));
            return;
        }
        overlay.AskSignIn(accountName, yes =>
        {
            if (!yes)
            {
                SignInDeclined = true;
                mainThread.Enqueue(() => Complete(false, xDone));
                return;
            }
            Work(() => { store.EnsurePlayer(accountId, accountName, now); return true; }, _ => Complete(true, xDone), () =>
            {
                TellUnavailable();
                Complete(false, xDone);
            });
        });
    }

    void Complete(bool xSignedIn, Action<bool> xDone)
    {
        authenticated = xSignedIn;
        xDone(xSignedIn);
    }

    public void SignOut() => authenticated = false;

    public void ReportScore(long xScore, string xLeaderboardId, Action<bool> xDone)
    {
        if (!authenticated)
        {
            mainThread.Enqueue(() => xDone(false));
            return;
        }
        var now = utcNow();
        Work(() => { store.SubmitScore(xLeaderboardId, accountId, accountName, xScore, now); return true; }, xDone, () => xDone(false));
    }

    public void ShowLeaderboards()
    {
        var overlay = GamesOverlay.instance;
        if (overlay == null) return;
        overlay.ShowLeaderboards(fill => Work(() =>
        {
            var pages = new List<LeaderboardPage>();
            foreach (var board in GPGSIds.byTimeId) pages.Add(new LeaderboardPage(board, store.Top(board, 10), store.Best(board, accountId)));
            return (IReadOnlyList<LeaderboardPage>)pages;
        }, pages => fill(pages), () => fill(null)));
    }

    public void OpenSavedGame(string xName, Action<bool, ISavedGame?> xDone)
    {
        if (!authenticated)
        {
            mainThread.Enqueue(() => xDone(false, null));
            return;
        }
        Work(() => store.OpenSavedGame(accountId, xName), v => xDone(true, new SavedGame(xName, v)), () => xDone(false, null));
    }

    public void ReadSavedGame(ISavedGame xGame, Action<bool, byte[]?> xDone)
    {
        if (xGame is not SavedGame game || !game.IsOpen || !authenticated)
        {
            mainThread.Enqueue(() => xDone(false, null));
            return;
        }
        Work(() => store.ReadSavedGame(accountId, game.version.version), data => xDone(true, data), () => xDone(false, null));
    }

    public void CommitSavedGame(ISavedGame xGame, string xDescription, TimeSpan xPlayedTime, byte[] xData, Action<bool> xDone)
    {
        if (xGame is not SavedGame game || !game.IsOpen || !authenticated)
        {
            mainThread.Enqueue(() => xDone(false));
            return;
        }
        // A committed game is closed: the next step opens it again and sees what others wrote.
        game.IsOpen = false;
        var now = utcNow();
        long played = (long)xPlayedTime.TotalMilliseconds;
        Work(() => store.CommitSavedGame(accountId, game.Name, game.version.version, xDescription, played, xData, now), _ => xDone(true), () => xDone(false));
    }

    // Runs database work, then hands its result or its failure to the main thread.
    void Work<T>(Func<T> xWork, Action<T> xDone, Action xFailed) =>
        runWork(() =>
        {
            try
            {
                var result = xWork();
                mainThread.Enqueue(() => xDone(result));
            }
            catch (GamesStoreException)
            {
                mainThread.Enqueue(xFailed);
            }
        });

    bool toldUnavailable;

    void TellUnavailable()
    {
        toldUnavailable = true;
        var text = TextManager.instance?.language?.gamesMessageUnavailable;
        if (!string.IsNullOrEmpty(text)) GameControl.instance?.ShowPopupMessage(text);
    }

    sealed class SavedGame(string xName, SavedGameVersion xVersion) : ISavedGame
    {
        public readonly SavedGameVersion version = xVersion;
        public string Name { get; } = xName;
        public bool IsOpen { get; set; } = true;
        public string? Description => version.description;
    }

    /// <summary>Runs work items on the thread pool one after another, in the order given.</summary>
    sealed class SerialWorker
    {
        readonly object gate = new();
        Task last = Task.CompletedTask;

        public void Run(Action xWork)
        {
            lock (gate) last = last.ContinueWith(_ => xWork(), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        }
    }
}
