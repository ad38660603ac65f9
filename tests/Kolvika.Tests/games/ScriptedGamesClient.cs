using Kolvika.Engine;

namespace Kolvika.Tests.Services;

/// <summary>How a scripted request is answered; a held one succeeds when the test releases it.</summary>
public enum Answer { Succeed, Fail, Never, Hold }

/// <summary>The saved game a scripted service holds; two clients can share one, as two devices of one user.</summary>
public sealed class ScriptedCloud
{
    public string? description;
    public TimeSpan playedTime;
    public byte[]? data;
    public List<(string description, TimeSpan playedTime, byte[] data)> commits = new();
}

/// <summary>
/// A games service for tests: each kind of request succeeds, fails or never answers as scripted,
/// always on a later frame through the scene's main-thread queue, and every request is recorded.
/// </summary>
public sealed class ScriptedGamesClient : IGamesClient
{
    readonly Scene scene;
    bool authenticated;

    public ScriptedGamesClient(Scene xScene, ScriptedCloud? xCloud = null)
    {
        scene = xScene;
        cloud = xCloud ?? new ScriptedCloud();
    }

    public readonly ScriptedCloud cloud;
    public Answer signIn = Answer.Succeed;
    /// <summary>Answers for the next sign-ins, in order; once empty, <see cref="signIn"/>.</summary>
    public readonly Queue<Answer> signInScript = new();
    /// <summary>A failed sign-in is the user's own cancel rather than a fault of the service.</summary>
    public bool declines;
    public Answer open = Answer.Succeed;
    public Answer read = Answer.Succeed;
    public Answer commit = Answer.Succeed;
    /// <summary>Answers for the next score reports, in order; once empty, <see cref="report"/>.</summary>
    public readonly Queue<Answer> reportScript = new();
    public Answer report = Answer.Succeed;

    public int activations;
    public readonly List<bool> authenticateRequests = new();
    /// <summary>The app time of every sign-in request.</summary>
    public readonly List<float> authenticateTimes = new();
    public int signOuts;
    public int leaderboardShows;
    public int opens;
    public int reads;
    /// <summary>Every score report: board, score, the app time it was asked at.</summary>
    public readonly List<(string board, long score, float time)> reports = new();

    public bool IsAuthenticated => authenticated;

    public bool SignInDeclined { get; private set; }

    public void Activate() => activations++;

    public void Authenticate(bool xSilent, Action<bool> xDone)
    {
        authenticateRequests.Add(xSilent);
        authenticateTimes.Add(scene.Clock.Time);
        Later(signInScript.Count > 0 ? signInScript.Dequeue() : signIn, ok =>
        {
            authenticated = ok;
            SignInDeclined = !ok && declines;
            xDone(ok);
        });
    }

    public void SignOut()
    {
        signOuts++;
        authenticated = false;
    }

    public void ReportScore(long xScore, string xLeaderboardId, Action<bool> xDone)
    {
        reports.Add((xLeaderboardId, xScore, scene.Clock.Time));
        Later(reportScript.Count > 0 ? reportScript.Dequeue() : report, xDone);
    }

    public void ShowLeaderboards() => leaderboardShows++;

    public void OpenSavedGame(string xName, Action<bool, ISavedGame?> xDone)
    {
        opens++;
        Later(open, ok => xDone(ok, ok ? new Game(xName, cloud.description) : null));
    }

    public void ReadSavedGame(ISavedGame xGame, Action<bool, byte[]?> xDone)
    {
        reads++;
        Later(read, ok => xDone(ok, ok ? cloud.data : null));
    }

    public void CommitSavedGame(ISavedGame xGame, string xDescription, TimeSpan xPlayedTime, byte[] xData, Action<bool> xDone)
    {
        ((Game)xGame).IsOpen = false;
        Later(commit, ok =>
        {
            if (ok)
            {
                cloud.description = xDescription;
                cloud.playedTime = xPlayedTime;
                cloud.data = xData;
                cloud.commits.Add((xDescription, xPlayedTime, xData));
            }
            xDone(ok);
        });
    }

    readonly List<Action> held = new();

    /// <summary>Answers every held request with success, on the next frame.</summary>
    public void Release()
    {
        foreach (var answer in held) scene.MainThread.Enqueue(answer);
        held.Clear();
    }

    void Later(Answer xAnswer, Action<bool> xDone)
    {
        if (xAnswer == Answer.Never) return;
        if (xAnswer == Answer.Hold)
        {
            held.Add(() => xDone(true));
            return;
        }
        scene.MainThread.Enqueue(() => xDone(xAnswer == Answer.Succeed));
    }

    sealed class Game(string xName, string? xDescription) : ISavedGame
    {
        public string Name { get; } = xName;
        public bool IsOpen { get; set; } = true;
        public string? Description { get; } = xDescription;
    }
}
