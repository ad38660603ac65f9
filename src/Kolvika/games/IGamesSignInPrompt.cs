namespace Kolvika;

/// <summary>Why the games server's sign-in panel is asking again.</summary>
public enum GamesSignInProblem { None, WrongNameOrPassword, NameTaken, Refused, Unreachable }

/// <summary>Asks the player for a name and a password, on the main thread; the answer is null when they cancel.</summary>
public interface IGamesSignInPrompt
{
    /// <param name="xProblem">what went wrong with the last answer</param>
    /// <param name="xDetail">the server's own words for a refused name or password (in English), or null</param>
    void Ask(GamesSignInProblem xProblem, string? xDetail, Action<GamesCredentials?> xAnswer);
}
