using System.Buffers.Binary;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Kolvika.Server;

/// <summary>
/// Joins two player records that grew apart on two computers: the winner keeps its settings and its
/// tests, and every test of the other one that it lacks is added in time order, so no test is lost.
/// </summary>
public static class RecordMerge
{
    const string TimeFormat = "MM/dd/yyyy H:mm";

    /// <summary>The merged record and how many tests it took from the loser.</summary>
    public static (PlayerData merged, int added) Merge(PlayerData xWinner, PlayerData xLoser)
    {
        var known = new HashSet<UInt128>();
        for (int i = 0; i < xWinner.historyData.Count; i++) known.Add(Key(xWinner, i));
        var lacking = new List<int>();
        for (int i = 0; i < xLoser.historyData.Count; i++)
            if (known.Add(Key(xLoser, i))) lacking.Add(i);
        if (lacking.Count == 0) return (xWinner, 0);

        var merged = new PlayerData(xWinner);
        merged.historyData.Clear();
        merged.historyTime.Clear();
        merged.historyResult.Clear();
        int w = 0, l = 0;
        while (w < xWinner.historyData.Count || l < lacking.Count)
        {
            bool takeLoser = w == xWinner.historyData.Count ||
                (l < lacking.Count && Earlier(xLoser.historyTime[lacking[l]], xWinner.historyTime[w]));
            var (source, index) = takeLoser ? (xLoser, lacking[l++]) : (xWinner, w++);
            merged.historyData.Add(source.historyData[index]);
            merged.historyTime.Add(source.historyTime[index]);
            merged.historyResult.Add(source.historyResult[index]);
        }
        return (merged, lacking.Count);
    }

    /// <summary>The total recorded test time in milliseconds, as the program reckons it for its cloud copy.</summary>
    public static long PlayedTimeMs(PlayerData xRecord)
    {
        float sum = 0;
        foreach (var result in xRecord.historyResult) sum += result.resultFloat[3];
        long seconds = (long)Math.Clamp(MathF.Truncate(sum), int.MinValue, int.MaxValue);
        return Math.Clamp(seconds * 1000L, int.MinValue, int.MaxValue);
    }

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

    // One test is the same test on both sides when its time text, type, length and every answer agree;
    // the key is the first half of the SHA-256 of those.
    static UInt128 Key(PlayerData xRecord, int xIndex) =>
        BinaryPrimitives.ReadUInt128LittleEndian(SHA256.HashData(Encoding.UTF8.GetBytes(Identity(xRecord, xIndex))));

    static string Identity(PlayerData xRecord, int xIndex)
    {
        var answers = xRecord.historyData[xIndex];
        var bytes = new byte[answers.Count * 5];
        for (int i = 0; i < answers.Count; i++)
        {
            BitConverter.TryWriteBytes(bytes.AsSpan(i * 5), answers[i].time);
            bytes[i * 5 + 4] = answers[i].isTrue ? (byte)1 : (byte)0;
        }
        var result = xRecord.historyResult[xIndex];
        return string.Join('|', xRecord.historyTime[xIndex], result.resultInt[4].ToString(CultureInfo.InvariantCulture),
            result.resultInt[3].ToString(CultureInfo.InvariantCulture), answers.Count.ToString(CultureInfo.InvariantCulture),
            Convert.ToHexString(SHA256.HashData(bytes)));
    }

    // A time text that cannot be read places its test after the readable ones.
    static bool Earlier(string xA, string xB) =>
        DateTime.TryParseExact(xA, TimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var a) &&
        DateTime.TryParseExact(xB, TimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var b) &&
        a < b;
}
