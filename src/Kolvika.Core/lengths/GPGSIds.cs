namespace Kolvika;

/// <summary>The ids of the six leaderboards, one per test length; the games database and the games server use the same.</summary>
public static class GPGSIds
{
    public const string leaderboard_highest_score_in_1_minute = "kolvika.best.1-minute";
    public const string leaderboard_highest_score_in_2_minutes = "kolvika.best.2-minutes";
    public const string leaderboard_highest_score_in_5_minutes = "kolvika.best.5-minutes";
    public const string leaderboard_highest_score_in_125_minutes = "kolvika.best.12.5-minutes";
    public const string leaderboard_highest_score_in_225_minutes = "kolvika.best.22.5-minutes";
    public const string leaderboard_highest_score_in_60_minutes = "kolvika.best.60-minutes";

    /// <summary>The six ids by test time id 0 to 5.</summary>
    public static readonly IReadOnlyList<string> byTimeId = TestLengths.All.Select(l => l.boardId).ToArray();
}
