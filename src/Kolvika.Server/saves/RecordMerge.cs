using System.Globalization;
using System.Security.Cryptography;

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
        var known = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < xWinner.historyData.Count; i++) known.Add(Identity(xWinner, i));
        var lacking = new List<int>();
        for (int i = 0; i < xLoser.historyData.Count; i++)
            if (known.Add(Identity(xLoser, i))) lacking.Add(i);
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

    // One test is the same test on both sides when its time text, type, length and every answer agree.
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
