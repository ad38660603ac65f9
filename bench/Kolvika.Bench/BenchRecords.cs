/*
 * Builds synthetic player records whose test and answer counts the caller chooses, and reads such
 * counts from a text. The random source starts from a fixed seed, so equal counts give equal
 * records and runs can be compared; adding, dropping or reordering a draw shifts the values after
 * it.
 */
using System.Globalization;

namespace Kolvika.Bench;

/// <summary>Player records of a given size, filled from a seeded source.</summary>
public static class BenchRecords
{
    public static PlayerData Make(int xTests, int xAnswers)
    {
        var random = new Random(3);
        var record = new PlayerData { time = "12/22/2026 9:05" };
        for (int t = 0; t < xTests; t++)
        {
            var answers = new List<AnsweredQuestion>(xAnswers);
            float clock = 0;
            for (int a = 0; a < xAnswers; a++)
            {
                clock += (float)random.NextDouble() * 1.2f;
                answers.Add(new AnsweredQuestion(clock, random.Next(10) != 0));
            }
            record.historyData.Add(answers);
            record.historyTime.Add(new DateTime(2026, 1, 1).AddMinutes(t * 97).ToString("MM/dd/yyyy H:mm", CultureInfo.InvariantCulture));
            var result = new GameResult();
            for (int i = 3; i < 16; i++) { result.resultInt[i] = random.Next(5000); result.resultFloat[i] = (float)random.NextDouble() * 100; }
            record.historyResult.Add(result);
        }
        return record;
    }

    public static (int tests, int answers) Parse(string xSize)
    {
        // "1000x3000" gives (1000, 3000); a text without a small x throws at parts[1], and a third
        // part is ignored.
        var parts = xSize.Split('x');
        return (int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture));
    }
}
