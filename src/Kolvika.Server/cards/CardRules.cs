using System.Globalization;

namespace Kolvika.Server;

/// <summary>What a shared card's figures may be: each in its range, and true to the test submitted under its id.</summary>
public static class CardRules
{
    public static readonly int[] SliceSeconds = [15, 30, 60, 120, 180];

    public const string TakenAtFormat = "yyyy-MM-dd'T'HH:mm";

    /// <summary>The most columns a sheet holds.</summary>
    public const int MostColumns = 240;

    /// <summary>The reason the figures' own shape is wrong, or null when each is in its range.</summary>
    public static string? CheckShape(CardFacts xFacts, DateTimeOffset xNow)
    {
        if (xFacts.Language is not ("id" or "en")) return "language is id or en";
        if (xFacts.Type is not ("pauli" or "kraepelin")) return "type is pauli or kraepelin";
        if (xFacts.Mode is not (null or "column" or "sheet")) return "mode is column or sheet, or left out";
        if (TakenAt(xFacts.TakenAt) is not { } taken || taken.Year < 2000 || taken > xNow.UtcDateTime.AddDays(1))
            return "takenAt is the test's local date and time, yyyy-MM-ddTHH:mm, not in the future";
        if (xFacts.Percentiles is not { Length: 4 } percentiles || percentiles.Any(p => !(p is >= 0 and <= 100) || Math.Abs(p * 10 - Math.Round(p * 10)) > 1e-6))
            return "percentiles are the four scores (speed, accuracy, constancy, endurance), each 0 to 100 to one decimal";
        if (xFacts.Correct < 0 || xFacts.Wrong < 0) return "correct and wrong are counts, 0 or more";
        if (!SliceSeconds.Contains(xFacts.SliceSeconds))
            return "sliceSeconds is the length of a bar of the chart: " + string.Join(", ", SliceSeconds);
        if (xFacts.Bars is not { Length: > 0 } bars || bars.Any(b => b == null || b.Correct < 0 || b.Wrong < 0))
            return "bars are the chart's slices, at least one, each with correct and wrong counts of 0 or more";
        if (xFacts.Curve is { } curve && (xFacts.Mode != "sheet" || curve.Length is 0 or > MostColumns || curve.Any(n => n < 0)))
            return $"curve is a sheet test's answers per column or segment: 1 to {MostColumns} counts of 0 or more, with mode sheet";
        return null;
    }

    /// <summary>The reason the figures cannot be this test's (submitted to the board with the score), or null.</summary>
    public static string? CheckAgainst(CardFacts xFacts, Boards.Board xBoard, int xScore)
    {
        if (xFacts.Correct != xScore) return $"correct is {xFacts.Correct}, but this test was submitted with {xScore} correct answers";
        if (xFacts.Wrong > xBoard.MaxScore)
            return $"{xFacts.Wrong} wrong answers in {xBoard.TestSeconds} seconds is more than {Boards.MaxAnswersPerSecond} a second";
        int slices = (xBoard.TestSeconds + xFacts.SliceSeconds - 1) / xFacts.SliceSeconds;
        if (xFacts.Bars!.Length > slices + 1)
            return $"a test of {xBoard.TestSeconds} seconds has at most {slices} bars of {xFacts.SliceSeconds} seconds";
        if (xFacts.Bars.Sum(b => (long)b.Correct) > xFacts.Correct || xFacts.Bars.Sum(b => (long)b.Wrong) > xFacts.Wrong)
            return "the bars hold more answers than the test's totals";
        if (xFacts.Curve is { } curve && curve.Sum(n => (long)n) > (long)xFacts.Correct + xFacts.Wrong)
            return "the curve holds more answers than the test's totals";
        return null;
    }

    /// <summary>A percentile as the result page writes it, with a point in either language: "84", "15.3".</summary>
    public static string Percentile(double xValue) => Math.Round(xValue, 1).ToString("0.#", CultureInfo.InvariantCulture);

    public static DateTime? TakenAt(string? xText) =>
        DateTime.TryParseExact(xText, TakenAtFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var taken) ? taken : null;
}
