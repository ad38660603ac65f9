namespace Kolvika;

/// <summary>The table of the six test lengths that every page, score and leaderboard reads.</summary>
public static class TestLengths
{
    /// <summary>By time id, 0 to 5.</summary>
    public static readonly IReadOnlyList<TestLength> All =
    [
        new(0, 60f, "1", "1", GPGSIds.leaderboard_highest_score_in_1_minute, GameScore.tianker1High, GameScore.tianker1Medium, GameScore.tianker1Low, 15f),
        new(1, 120f, "2", "2", GPGSIds.leaderboard_highest_score_in_2_minutes, GameScore.tianker2High, GameScore.tianker2Medium, GameScore.tianker2Low, 15f),
        new(2, 300f, "5", "5", GPGSIds.leaderboard_highest_score_in_5_minutes, GameScore.tianker5High, GameScore.tianker5Medium, GameScore.tianker5Low, 15f),
        new(3, 750f, "125", "12.5", GPGSIds.leaderboard_highest_score_in_125_minutes, GameScore.tianker125High, GameScore.tianker125Medium, GameScore.tianker125Low, 15f),
        new(4, 1350f, "225", "22.5", GPGSIds.leaderboard_highest_score_in_225_minutes, GameScore.tianker225High, GameScore.tianker225Medium, GameScore.tianker225Low, 30f),
        new(5, 3600f, "60", "60", GPGSIds.leaderboard_highest_score_in_60_minutes, GameScore.tianker60High, GameScore.tianker60Medium, GameScore.tianker60Low, 15f),
    ];

    /// <summary>Whether a time id names one of the six lengths.</summary>
    public static bool IsKnown(int xTimeId) => (uint)xTimeId < (uint)All.Count;

    /// <summary>The length of a time id; an id that names none (a damaged or foreign entry) reads as the longest test.</summary>
    public static TestLength Of(int xTimeId) => IsKnown(xTimeId) ? All[xTimeId] : All[^1];
}
