/*
 * Builds player records from a seeded random source and compares two records field by field. Make
 * fills the history lists and a few options; Difference returns a short text for the first
 * mismatch, and AssertEqual turns that text into a test failure.
 */
using System.Globalization;

namespace Kolvika.Tests;

/// <summary>Player records to test with, and a deep comparison that names the first difference.</summary>
internal static class Records
{
    /// <summary>A record with the given number of tests and answers per test, filled from a seeded source.</summary>
    public static PlayerData Make(int xTests, int xAnswers, int xSeed = 7)
    {
        // The same arguments give the same record, as long as the random calls below keep their
        // number and order.
        var random = new Random(xSeed);
        var record = new PlayerData { time = "12/22/2026 9:05" };
        for (int t = 0; t < xTests; t++)
        {
            var answers = new List<AnsweredQuestion>(xAnswers);
            float clock = 0;
            for (int a = 0; a < xAnswers; a++)
            {
                clock += (float)random.NextDouble() * 1.5f;
                // About one answer in ten is wrong. The clock grows by less than 1.5 seconds an
                // answer, so the times do not go down.
                answers.Add(new AnsweredQuestion(clock, random.Next(10) != 0));
            }
            record.historyData.Add(answers);
            // Tests lie 97 minutes apart: 0:00, 1:37, 3:14. The invariant culture keeps "/" and
            // ":" as written, where another culture may put its own separators.
            record.historyTime.Add(new DateTime(2026, 1, 1).AddMinutes(t * 97).ToString("MM/dd/yyyy H:mm", CultureInfo.InvariantCulture));
            var result = new GameResult();
            for (int i = 0; i < GameResult.slotCount; i++)
            {
                result.resultInt[i] = random.Next(-5, 5000);
                result.resultBool[i] = random.Next(2) == 0;
                result.resultFloat[i] = (float)(random.NextDouble() * 100);
            }
            record.historyResult.Add(result);
        }
        record.optionInt[0] = 3;
        // Starting the app on this record raises the 12 to 13, which the reliability tests check.
        record.optionInt[7] = 12;
        record.optionBool[4] = true;
        record.optionFloat[50] = 0.1f;
        record.optionString[0] = "283746501-54321";
        // The last character lies outside the 16-bit range: two chars in a string, four bytes in
        // UTF-8.
        record.optionString[8] = "Dewi Ayu — 𝄞";
        return record;
    }

    /// <summary>Null when equal, else where the two records first differ.</summary>
    public static string? Difference(PlayerData xA, PlayerData xB)
    {
        if (xA.time != xB.time) return $"time {xA.time} / {xB.time}";
        if (xA.historyData.Count != xB.historyData.Count) return "historyData count";
        if (xA.historyTime.Count != xB.historyTime.Count) return "historyTime count";
        if (xA.historyResult.Count != xB.historyResult.Count) return "historyResult count";
        // The counts were found equal above, so xB can be indexed by xA's range. The loop reads
        // historyTime and historyResult by the same t, so within a record the three lists must
        // have the same length.
        for (int t = 0; t < xA.historyData.Count; t++)
        {
            var a = xA.historyData[t];
            var b = xB.historyData[t];
            if (a.Count != b.Count) return $"test {t} answer count {a.Count} / {b.Count}";
            // Floats are compared by their bits, so a NaN equals the same NaN, while 0 and -0
            // differ.
            for (int i = 0; i < a.Count; i++)
                if (BitConverter.SingleToInt32Bits(a[i].time) != BitConverter.SingleToInt32Bits(b[i].time) || a[i].isTrue != b[i].isTrue)
                    return $"test {t} answer {i}";
            if (xA.historyTime[t] != xB.historyTime[t]) return $"historyTime {t}";
            var ra = xA.historyResult[t];
            var rb = xB.historyResult[t];
            if (!ra.resultInt.SequenceEqual(rb.resultInt)) return $"resultInt {t}";
            if (!ra.resultBool.SequenceEqual(rb.resultBool)) return $"resultBool {t}";
            if (!ra.resultFloat.Select(BitConverter.SingleToInt32Bits).SequenceEqual(rb.resultFloat.Select(BitConverter.SingleToInt32Bits))) return $"resultFloat {t}";
            if (!ra.resultString.SequenceEqual(rb.resultString)) return $"resultString {t}";
        }
        if (!xA.optionInt.SequenceEqual(xB.optionInt)) return "optionInt";
        if (!xA.optionBool.SequenceEqual(xB.optionBool)) return "optionBool";
        if (!xA.optionFloat.Select(BitConverter.SingleToInt32Bits).SequenceEqual(xB.optionFloat.Select(BitConverter.SingleToInt32Bits))) return "optionFloat";
        if (!xA.optionString.SequenceEqual(xB.optionString)) return "optionString";
        return null;
    }

    public static void AssertEqual(PlayerData xExpected, PlayerData xActual)
    {
        var difference = Difference(xExpected, xActual);
        // Assert.True takes a message, so a failure names the place that differs.
        Assert.True(difference == null, "records differ: " + difference);
    }
}
