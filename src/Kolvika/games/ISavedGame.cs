namespace Kolvika;

/// <summary>A saved game opened in the games service's store; the handle a read or a commit names.</summary>
public interface ISavedGame
{
    /// <summary>The saved game's name in the store.</summary>
    string Name { get; }

    /// <summary>Whether the store still holds the game open; a committed game is closed and must be opened again.</summary>
    bool IsOpen { get; }

    /// <summary>The description of the version opened; null or empty when none was ever written.</summary>
    string? Description { get; }
}
