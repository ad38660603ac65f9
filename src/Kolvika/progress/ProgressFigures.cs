namespace Kolvika;

/// <summary>
/// The figures of the progress page for one choice of type and length: the tests in the order taken,
/// their five-test moving averages, the cards' numbers, and the personal bests of every length and type.
/// </summary>
public sealed class ProgressFigures
{
    public const int scoreCount = 4;
    public const int averageWindow = 5;

    /// <summary>Where each score's percentile sits in a result: speed, accuracy, constancy, endurance.</summary>
    public static readonly int[] percentileSlots =
        { ResultSlots.At.pankerPersen_15s, ResultSlots.At.tiankerPersen_15s, ResultSlots.At.jankerPersen_15s, ResultSlots.At.hankerPersen_15s };

    /// <summary>The filtered tests in the order they were taken, the record's order.</summary>
    public readonly List<ProgressPoint> points = new();
    /// <summary>Per score, the mean of the five tests ending at each point; NaN before the fifth.</summary>
    public readonly float[][] averages = new float[scoreCount][];
    public readonly float[] best = new float[scoreCount];
    public readonly float[] latest = new float[scoreCount];
    /// <summary>Mean of the last five against the five before; NaN with fewer than ten tests.</summary>
    public readonly float[] change = new float[scoreCount];
    /// <summary>Total length of the filtered tests, in seconds.</summary>
    public double practiceSeconds;
    /// <summary>Days in a row with a test, up to today (or up to yesterday while today has none yet).</summary>
    public int streakDays;
    /// <summary>Per type (0, 1) and time id (0..5), the test with the most correct answers; null where there is none.</summary>
    public readonly ProgressPoint?[,] bests = new ProgressPoint?[2, TestLengths.All.Count];

    public int Count => points.Count;

    /// <summary>Reads a stored time text exactly as the program writes it, whatever the machine's culture.</summary>
    public static bool TryParseTime(string? xText, out DateTime xDate) => RecordTime.TryParse(xText, out xDate);

    /// <summary>The figures of the history for a type filter and a time filter (-1 for all), with today's local date.</summary>
    public static ProgressFigures Build(GameControl? xGameControl, int xType, int xTime, DateTime xToday)
    {
        var figures = new ProgressFigures();
        var all = AllPoints(xGameControl);
        foreach (var p in all)
            if ((xType == -1 || xType == p.typeId) && (xTime == -1 || xTime == p.timeId)) figures.points.Add(p);
        figures.Compute(all, xToday.Date);
        return figures;
    }

    /// <summary>
    /// Every stored test in the order it was taken. Tests are only ever appended, so the record's
    /// order is that order even where the clock was wrong: a test stamped in 2099 and the tests
    /// taken after it keep their places, and the last one taken is the latest.
    /// </summary>
    static List<ProgressPoint> AllPoints(GameControl? xGameControl)
    {
        var list = new List<ProgressPoint>();
        if (xGameControl == null) return list;
        int count = Math.Min(xGameControl.HistoryData.Count, Math.Min(xGameControl.HistoryResult.Count, xGameControl.HistoryTime.Count));
        for (int i = 0; i < count; i++)
        {
            var stored = xGameControl.HistoryResult[i];
            if (stored == null) continue;
            // As the result page and the export show it: an older scoring version is recomputed, here only in memory.
            var result = stored.Slots().analyticsVersion < xGameControl.analyticsVersion && xGameControl.HistoryData[i] != null
                ? GameControl.Recompute(xGameControl.HistoryData[i], stored, xGameControl.analyticsVersion)
                : stored;
            DateTime? date = TryParseTime(xGameControl.HistoryTime[i], out var parsed) ? parsed : null;
            var slots = result.Slots();
            var percentiles = new float[scoreCount];
            // A damaged entry may hold values that are not numbers: they count as missing (NaN), as in the export.
            for (int s = 0; s < scoreCount; s++)
            {
                float v = slots.Float(percentileSlots[s]);
                percentiles[s] = float.IsFinite(v) ? v : float.NaN;
            }
            list.Add(new ProgressPoint(i, slots.typeId, slots.timeId, date, percentiles, slots.totalTrue, slots.testTime));
        }
        return list;
    }

    // Summed afresh for each window, so that every average is exactly the mean of its five tests.
    float Mean(int xScore, int xFirst, int xCount)
    {
        double sum = 0;
        for (int i = xFirst; i < xFirst + xCount; i++) sum += points[i].percentiles[xScore];
        return (float)(sum / xCount);
    }

    void Compute(List<ProgressPoint> xAll, DateTime xToday)
    {
        int n = points.Count;
        for (int s = 0; s < scoreCount; s++)
        {
            var avg = averages[s] = new float[n];
            best[s] = float.NaN;
            for (int i = 0; i < n; i++)
            {
                float v = points[i].percentiles[s];
                avg[i] = i >= averageWindow - 1 ? Mean(s, i - averageWindow + 1, averageWindow) : float.NaN;
                if (!float.IsNaN(v) && (float.IsNaN(best[s]) || v > best[s])) best[s] = v;
            }
            latest[s] = n > 0 ? points[n - 1].percentiles[s] : float.NaN;
            change[s] = n >= 2 * averageWindow ? avg[n - 1] - avg[n - 1 - averageWindow] : float.NaN;
        }

        practiceSeconds = 0;
        foreach (var p in points) practiceSeconds += p.testTime;

        // Practice of any type and length counts towards the days in a row.
        var days = new HashSet<DateTime>();
        foreach (var p in xAll) if (p.date is { } d) days.Add(d.Date);
        var day = days.Contains(xToday) ? xToday : xToday.AddDays(-1);
        streakDays = 0;
        while (days.Contains(day))
        {
            streakDays++;
            day = day.AddDays(-1);
        }

        // Across every test, whatever the filter: the first test to reach the most correct answers holds the best.
        foreach (var p in xAll)
        {
            int type = p.typeId == 0 ? 0 : 1;
            int time = TestLengths.Of(p.timeId).timeId;
            if (bests[type, time] is not { } held || p.totalTrue > held.totalTrue) bests[type, time] = p;
        }
    }
}
