namespace Kolvika;

/// <summary>
/// The games service as the app uses it: sign-in, leaderboards and the saved-games store. Every
/// callback runs later on the main thread (through the scene's main-thread queue), never inside the
/// call that asked, and a failure is reported only through it: no call throws.
/// </summary>
public interface IGamesClient
{
    /// <summary>Configures the service with saved games enabled and makes it the active one; the manager calls it once per run.</summary>
    void Activate();

    /// <summary>Whether the local user is signed in now.</summary>
    bool IsAuthenticated { get; }

    /// <summary>
    /// Signs the local user in and reports whether that succeeded. A silent sign-in asks the user
    /// nothing: it succeeds only for an account that has signed in before.
    /// </summary>
    void Authenticate(bool xSilent, Action<bool> xDone);

    /// <summary>
    /// Whether the last sign-in that reported failure failed because the user said no (a cancel), not
    /// because the service could not be reached or used.
    /// </summary>
    bool SignInDeclined { get; }

    /// <summary>Signs the local user out at once.</summary>
    void SignOut();

    /// <summary>Reports a score to one leaderboard; the board keeps each player's best.</summary>
    void ReportScore(long xScore, string xLeaderboardId, Action<bool> xDone);

    /// <summary>Shows the service's own screen of every leaderboard over the app.</summary>
    void ShowLeaderboards();

    /// <summary>
    /// Opens a saved game by name, creating it when there is none, and resolves a conflict between
    /// versions written at the same time by keeping the one with the longest played time.
    /// </summary>
    void OpenSavedGame(string xName, Action<bool, ISavedGame?> xDone);

    /// <summary>Reads the data of an opened saved game; the bytes are null or empty when nothing was written yet.</summary>
    void ReadSavedGame(ISavedGame xGame, Action<bool, byte[]?> xDone);

    /// <summary>Writes a new version of an opened saved game with its description and played time; the game is closed afterwards.</summary>
    void CommitSavedGame(ISavedGame xGame, string xDescription, TimeSpan xPlayedTime, byte[] xData, Action<bool> xDone);
}
