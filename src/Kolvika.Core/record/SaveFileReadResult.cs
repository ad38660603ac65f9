namespace Kolvika;

/// <summary>What reading a save file gave: the record, or a clear reason why there is none.</summary>
public sealed class SaveFileReadResult
{
    SaveFileReadResult(PlayerData? xRecord, string? xError, IReadOnlyList<string> xMends, bool xLostData, int xTestsStored)
    {
        Record = xRecord;
        Error = xError;
        Mends = xMends;
        LostData = xLostData;
        TestsStored = xTestsStored;
    }

    /// <summary>The record read, with every list present and every option array 100 long; null on failure.</summary>
    public PlayerData? Record { get; }

    /// <summary>Why the file could not be read; null when it was.</summary>
    public string? Error { get; }

    /// <summary>What had to be mended (short arrays padded, missing lists started empty, ...).</summary>
    public IReadOnlyList<string> Mends { get; }

    /// <summary>Whether a mend left out something the file held, so that the file is worth keeping.</summary>
    public bool LostData { get; }

    /// <summary>How many tests the file holds, kept or not; the record's history count says how many were kept.</summary>
    public int TestsStored { get; }

    public bool Succeeded => Record != null;

    internal static SaveFileReadResult Success(PlayerData xRecord, IReadOnlyList<string> xMends, bool xLostData, int xTestsStored) =>
        new(xRecord, null, xMends, xLostData, Math.Max(xTestsStored, xRecord.historyData.Count));

    internal static SaveFileReadResult Failure(string xError) => new(null, xError, [], false, 0);
}
