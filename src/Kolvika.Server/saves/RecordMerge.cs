using System.Buffers.Binary;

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

    /// <summary>A test as a merge sees it: its key (equal keys, the same test) and how many answers it holds.</summary>
    public readonly record struct Test(UInt128 Key, int Answers);

    /// <summary>Each test of the record, in its order.</summary>
    public static Test[] Tests(PlayerData xRecord)
    {
        var tests = new Test[xRecord.historyData.Count];
        for (int i = 0; i < tests.Length; i++)
        {
            int answers = 0;
            foreach (var answer in xRecord.historyData[i]) if (answer != null) answers++;
            tests[i] = new Test(Key(xRecord, i), answers);
        }
        return tests;
    }

    /// <summary>
    /// The fewest bytes the program's writer can make of a record with this many answers: each takes a
    /// reference of 5 bytes and a record of 14. A merge is refused on this before it is built.
    /// </summary>
    public static long LeastBytes(long xAnswers) => 19 * xAnswers;

    /// <summary>
    /// A record of only those tests of <paramref name="xRecord"/> whose keys are among <paramref name="xWanted"/>,
    /// each once: what a merge takes from the losing side, so that the rest of it need not be held.
    /// </summary>
    public static PlayerData Only(PlayerData xRecord, IReadOnlySet<UInt128> xWanted)
    {
        var part = new PlayerData();
        var taken = new HashSet<UInt128>();
        for (int i = 0; i < xRecord.historyData.Count; i++)
        {
            var key = Key(xRecord, i);
            if (!xWanted.Contains(key) || !taken.Add(key)) continue;
            part.historyData.Add(xRecord.historyData[i]);
            part.historyTime.Add(xRecord.historyTime[i]);
            part.historyResult.Add(xRecord.historyResult[i]);
        }
        return part;
    }

    /// <summary>Tests as stored beside a copy: 20 bytes each, the key and the answers, little-endian.</summary>
    public static byte[] TestBytes(Test[] xTests)
    {
        var bytes = new byte[xTests.Length * 20];
        for (int i = 0; i < xTests.Length; i++)
        {
            BinaryPrimitives.WriteUInt128LittleEndian(bytes.AsSpan(i * 20), xTests[i].Key);
            BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(i * 20 + 16), xTests[i].Answers);
        }
        return bytes;
    }

    public static Test[] TestsOf(byte[] xBytes)
    {
        var tests = new Test[xBytes.Length / 20];
        for (int i = 0; i < tests.Length; i++)
            tests[i] = new Test(BinaryPrimitives.ReadUInt128LittleEndian(xBytes.AsSpan(i * 20)), BinaryPrimitives.ReadInt32LittleEndian(xBytes.AsSpan(i * 20 + 16)));
        return tests;
    }

    // One test is the same test on both sides when its time text, type, length and every answer agree.
    static UInt128 Key(PlayerData xRecord, int xIndex) => TestIdentity.Key(xRecord, xIndex);
}
