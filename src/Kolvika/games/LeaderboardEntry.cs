namespace Kolvika;

/// <summary>One line of a leaderboard: rank, the player's name, the best score, and the player's account.</summary>
public sealed record LeaderboardEntry(int rank, string name, long score, string playerId);
