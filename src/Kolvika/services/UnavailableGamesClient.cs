/*
 * Queues a failure for each request that takes a callback and does nothing for the others, so
 * callers still get their answer.
 */
using Kolvika.Engine;

namespace Kolvika;

/// <summary>A games service that cannot be reached: every request fails, on a later frame, as a real one would.</summary>
public sealed class UnavailableGamesClient : IGamesClient
{
    readonly MainThreadQueue mainThread;

    public UnavailableGamesClient(MainThreadQueue xMainThread) => mainThread = xMainThread;

    /// <summary>
    /// Being false, this keeps GoogleGameManager.FixedUpdate from submitting scores.
    /// </summary>
    public bool IsAuthenticated => false;

    public void Activate() { }

    /// <summary>
    /// The callback must run even on failure: GoogleGameManager clears onSigningIn only there, and
    /// drops further sign-ins until then.
    /// </summary>
    public void Authenticate(bool xSilent, Action<bool> xDone) => mainThread.Enqueue(() => xDone(false));

    public void SignOut() { }

    public void ReportScore(long xScore, string xLeaderboardId, Action<bool> xDone) => mainThread.Enqueue(() => xDone(false));

    public void ShowLeaderboards() { }

    /// <summary>
    /// The game is null whenever the flag is false, so check the flag first.
    /// </summary>
    public void OpenSavedGame(string xName, Action<bool, ISavedGame?> xDone) => mainThread.Enqueue(() => xDone(false, null));

    public void ReadSavedGame(ISavedGame xGame, Action<bool, byte[]?> xDone) => mainThread.Enqueue(() => xDone(false, null));

    public void CommitSavedGame(ISavedGame xGame, string xDescription, TimeSpan xPlayedTime, byte[] xData, Action<bool> xDone) =>
        mainThread.Enqueue(() => xDone(false));
}
