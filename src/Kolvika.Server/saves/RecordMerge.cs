namespace Kolvika.Server;

/// <summary>
/// Joins two player records that grew apart on two computers: the winner keeps its settings and its
/// tests, and every test of the other one that it lacks is added in time order, so no test is lost.
/// </summary>
public static class RecordMerge
{
    /// <summary>The merged record and how many tests it took from the loser; the winner itself is left as it was.</summary>
    public static (PlayerData merged, int added) Merge(PlayerData xWinner, PlayerData xLoser)
    {
        var merged = new PlayerData(xWinner);
        int added = HistoryMerge.AddMissingTests(merged, xLoser);
        return added == 0 ? (xWinner, 0) : (merged, added);
    }

    /// <summary>The total recorded test time in milliseconds, as the program reckons it for its cloud copy.</summary>
    public static long PlayedTimeMs(PlayerData xRecord) => PlayedTime.Milliseconds(xRecord.historyResult);
}
