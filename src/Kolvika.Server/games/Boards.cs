namespace Kolvika.Server;

/// <summary>The six leaderboards, one per test length, by the program's own ids.</summary>
public static class Boards
{
    /// <summary>No person answers more than this many questions a second for a whole test.</summary>
    public const int MaxAnswersPerSecond = 10;

    public sealed record Board(string Id, int TimeId, int TestSeconds)
    {
        public int MaxScore => TestSeconds * MaxAnswersPerSecond;
    }

    public static readonly IReadOnlyList<Board> All =
    [
        new(GPGSIds.leaderboard_highest_score_in_1_minute, 0, 60),
        new(GPGSIds.leaderboard_highest_score_in_2_minutes, 1, 120),
        new(GPGSIds.leaderboard_highest_score_in_5_minutes, 2, 300),
        new(GPGSIds.leaderboard_highest_score_in_125_minutes, 3, 750),
        new(GPGSIds.leaderboard_highest_score_in_225_minutes, 4, 1350),
        new(GPGSIds.leaderboard_highest_score_in_60_minutes, 5, 3600),
    ];

    public static Board? Find(string? xId) => All.FirstOrDefault(b => string.Equals(b.Id, xId, StringComparison.Ordinal));
}
