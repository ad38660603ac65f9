namespace Kolvika;

/// <summary>
/// Joins the tests of two records that grew apart on two computers, so that no test is lost: the record
/// that wins keeps its settings and its tests, and gets every test of the other that it lacks.
/// </summary>
public static class HistoryMerge
{
    /// <summary>
    /// Adds to the winning record every test of the other that it lacks (another <see cref="TestIdentity"/>),
    /// each after the last test of the winner that is not later; returns how many.
    /// </summary>
    public static int AddMissingTests(PlayerData xWinner, PlayerData xOther)
    {
        int count = Count(xWinner);
        var known = new HashSet<UInt128>();
        for (int i = 0; i < count; i++) known.Add(TestIdentity.Key(xWinner, i));

        // The winner's times, read once; null for a time that cannot be read.
        var times = new List<DateTime?>(count);
        for (int i = 0; i < count; i++) times.Add(RecordTime.TryParse(xWinner.historyTime[i], out var t) ? t : null);

        int added = 0;
        int otherCount = Count(xOther);
        for (int i = 0; i < otherCount; i++)
        {
            if (!known.Add(TestIdentity.Key(xOther, i))) continue;
            DateTime? time = RecordTime.TryParse(xOther.historyTime[i], out var t) ? t : null;
            int at = InsertionPoint(times, time);
            xWinner.historyData.Insert(at, xOther.historyData[i]);
            xWinner.historyTime.Insert(at, xOther.historyTime[i]);
            xWinner.historyResult.Insert(at, xOther.historyResult[i]);
            times.Insert(at, time);
            added++;
        }
        return added;
    }

    /// <summary>The tests a record holds whole: the shortest of its three history lists.</summary>
    public static int Count(PlayerData xRecord) =>
        Math.Min(xRecord.historyData.Count, Math.Min(xRecord.historyTime.Count, xRecord.historyResult.Count));

    // After the last test at or before the given time; a time that cannot be read goes to the end.
    static int InsertionPoint(List<DateTime?> xTimes, DateTime? xTime)
    {
        int count = xTimes.Count;
        if (xTime is not { } time) return count;
        for (int i = count - 1; i >= 0; i--)
            if (xTimes[i] is { } other && other <= time) return i + 1;
        // Earlier than every readable time: before the first of them.
        for (int i = 0; i < count; i++)
            if (xTimes[i] != null) return i;
        return count;
    }
}
