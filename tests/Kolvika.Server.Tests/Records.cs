using System.Globalization;

namespace Kolvika.Server.Tests;

/// <summary>Player records as the program writes them, with tests of chosen lengths and times.</summary>
public static class Records
{
    /// <summary>A record holding one test for each (minute offset, time id) pair.</summary>
    public static PlayerData With(params (int minute, int timeId)[] xTests)
    {
        var record = new PlayerData { time = "12/23/2026 9:05" };
        record.optionInt[10] = 1;
        foreach (var (minute, timeId) in xTests) Add(record, minute, timeId);
        return record;
    }

    static readonly float[] seconds = [60, 120, 300, 750, 1350, 3600];

    public static void Add(PlayerData xRecord, int xMinute, int xTimeId, int xAnswers = 40)
    {
        var answers = new List<AnsweredQuestion>();
        for (int i = 0; i < xAnswers; i++) answers.Add(new AnsweredQuestion(0.5f + i * 1.25f + xMinute * 0.001f, (i + xMinute) % 7 != 0));
        var result = new GameResult();
        result.resultInt[3] = xTimeId;
        result.resultInt[6] = answers.Count(a => a.isTrue);
        result.resultFloat[3] = seconds[xTimeId];
        xRecord.historyData.Add(answers);
        xRecord.historyTime.Add(new DateTime(2026, 12, 1, 8, 0, 0).AddMinutes(xMinute).ToString("MM/dd/yyyy H:mm", CultureInfo.InvariantCulture));
        xRecord.historyResult.Add(result);
    }

    public static byte[] Bytes(PlayerData xRecord) => SaveFileWriter.ToBytes(xRecord);

    /// <summary>The time texts of a record's tests, in its order.</summary>
    public static string[] Times(PlayerData xRecord) => [.. xRecord.historyTime];
}
