namespace Kolvika;

/// <summary>The total recorded test time of a history, as the cloud copy compares and reports it.</summary>
public static class PlayedTime
{
    /// <summary>Whole seconds of the summed lengths, in single precision, times 1000, held within the int range.</summary>
    public static int Milliseconds(IEnumerable<GameResult?> xResults)
    {
        float sum = 0;
        foreach (var result in xResults) sum += result.Slots().testTime;
        long seconds = (long)Math.Clamp(MathF.Truncate(sum), int.MinValue, int.MaxValue);
        return (int)Math.Clamp(seconds * 1000L, int.MinValue, int.MaxValue);
    }
}
