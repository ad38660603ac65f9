namespace Kolvika;

/// <summary>One stored test as the progress page sees it: where it sits, when it was taken, its four percentiles.</summary>
public sealed class ProgressPoint
{
    public readonly int historyIndex;
    public readonly int typeId;
    public readonly int timeId;
    /// <summary>The local date and time of the test; null when its stored time text cannot be read.</summary>
    public readonly DateTime? date;
    /// <summary>Speed, accuracy, constancy and endurance, in this order.</summary>
    public readonly float[] percentiles;
    public readonly int totalTrue;
    /// <summary>The test's length in seconds.</summary>
    public readonly float testTime;

    public ProgressPoint(int xHistoryIndex, int xTypeId, int xTimeId, DateTime? xDate, float[] xPercentiles, int xTotalTrue, float xTestTime)
    {
        historyIndex = xHistoryIndex;
        typeId = xTypeId;
        timeId = xTimeId;
        date = xDate;
        percentiles = xPercentiles;
        totalTrue = xTotalTrue;
        testTime = xTestTime;
    }
}
