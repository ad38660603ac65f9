namespace Kolvika;

/// <summary>What the leaderboard screen shows of one board: its top ten and the signed-in player's own best.</summary>
public sealed record LeaderboardPage(string board, IReadOnlyList<LeaderboardEntry> top, LeaderboardEntry? own);
