namespace Kolvika;

/// <summary>
/// One stored test as the result pages read it: a history index that names no stored
/// test reads as an empty test, so a page shows zeros instead of failing.
/// </summary>
public static class StoredEntry
{
    static readonly List<AnsweredQuestion> noAnswers = new();
    static readonly GameResult noResult = new();

    /// <summary>Whether the index names a test in all three history lists.</summary>
    public static bool Exists(int xHistoryDataIndex)
    {
        var gc = GameControl.instance;
        if (gc == null || xHistoryDataIndex < 0) return false;
        int count = Math.Min(gc.HistoryData.Count, Math.Min(gc.HistoryResult.Count, gc.HistoryTime.Count));
        return xHistoryDataIndex < count;
    }

    public static List<AnsweredQuestion> Data(int xHistoryDataIndex) =>
        Exists(xHistoryDataIndex) ? GameControl.instance!.HistoryData[xHistoryDataIndex] ?? noAnswers : noAnswers;

    public static GameResult Result(int xHistoryDataIndex) =>
        Exists(xHistoryDataIndex) ? GameControl.instance!.HistoryResult[xHistoryDataIndex] ?? noResult : noResult;

    public static string Time(int xHistoryDataIndex) =>
        Exists(xHistoryDataIndex) ? GameControl.instance!.HistoryTime[xHistoryDataIndex] ?? "" : "";
}
