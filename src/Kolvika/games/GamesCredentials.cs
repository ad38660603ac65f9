namespace Kolvika;

/// <summary>What the player typed into the games server's sign-in panel; Register asks for a new account.</summary>
public sealed record GamesCredentials(string name, string password, bool register);
