/*
 * Builds one fixed set of card figures for tests, with each text chosen by the language flag.
 * Numbers come from constants and from the bar index, so the same arguments give the same figures
 * on each call.
 */
using Kolvika.Cards;

namespace Kolvika.Tests;

/// <summary>A known test's card figures in both languages, with the longest words the tables hold.</summary>
static class CardSamples
{
    /// <summary>
    /// A bar follows from its index: i = 2 gives 20 + 14 % 13 = 21, then 2 % 4 = 2 and the label
    /// 00:45. Zero bars gives an empty list, a negative count throws, and a null name is passed on
    /// as it is.
    /// </summary>
    public static CardFigures Card(bool xIndonesian, int xBars = 20, string? xName = "Sari Wulandari") => new()
    {
        TestType = "Kraepelin",
        Length = xIndonesian ? "12,5 menit" : "12.5 minutes",
        Mode = xIndonesian ? "lembar" : "sheet",
        DateText = xIndonesian ? "26 Desember 2026, 09.30" : "26 December 2026, 09:30",
        Scores = new[]
        {
            new CardScore(xIndonesian ? "Kecepatan" : "Speed", "84.7", xIndonesian ? "Tinggi" : "High", ScoreClass.High),
            new CardScore(xIndonesian ? "Ketelitian" : "Accuracy", "90", xIndonesian ? "Tinggi" : "High", ScoreClass.High),
            new CardScore(xIndonesian ? "Keajegan" : "Constancy", "55.3", xIndonesian ? "Sedang" : "Medium", ScoreClass.Medium),
            new CardScore(xIndonesian ? "Ketahanan" : "Endurance", "32", xIndonesian ? "Rendah" : "Low", ScoreClass.Low),
        },
        Correct = 1234,
        Wrong = 56,
        CorrectText = xIndonesian ? "Benar" : "Correct",
        WrongText = xIndonesian ? "Salah" : "Wrong",
        ChartTitle = xIndonesian ? "Jawaban per 15 detik" : "Answers per 15 seconds",
        Bars = Enumerable.Range(0, xBars).Select(i => new ChartBar(20 + (i * 7) % 13, i % 4, Slice(15 * (i + 1)))).ToList(),
        SharingName = xName,
        ProgramName = "Kolvika",
        ProgramAddress = "https://kolvika.app",
        PracticeNote = xIndonesian
            ? "Angka latihan dari Kolvika, bukan hasil pemeriksaan psikologis."
            : "Practice figures from Kolvika, not a psychological assessment.",
    };

    /// <summary>
    /// The time at which a slice ends: bar 0 gives 00:15, and bar 19 gives 300 seconds, 05:00.
    /// </summary>
    static string Slice(int xSeconds) => $"{xSeconds / 60:00}:{xSeconds % 60:00}";
}
