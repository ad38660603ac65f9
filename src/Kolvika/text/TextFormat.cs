using System.Globalization;

namespace Kolvika;

/// <summary>
/// How every page writes a number or a date for the user: Indonesian with the decimal comma
/// ("12,5"), English with the point, one date form per language, whatever the machine's culture.
/// Files and exports keep the invariant forms and never come through here.
/// </summary>
public static class TextFormat
{
    static readonly CultureInfo inv = CultureInfo.InvariantCulture;

    static GameLanguage? Live => TextManager.instance?.language;

    /// <summary>Whether a table writes the decimal comma: the Indonesian one does, as its own texts do ("12,5 menit").</summary>
    public static bool DecimalComma(GameLanguage? xLanguage) => xLanguage is LanBahasa;

    /// <summary>A number in its shortest form, "55.3" or "55,3" by the live language; never "-0".</summary>
    public static string Decimal(float xValue) => Decimal(xValue, Live);

    public static string Decimal(float xValue, GameLanguage? xLanguage)
    {
        if (!float.IsFinite(xValue)) return "-";
        string text = xValue == 0f ? "0" : xValue.ToString(inv);
        return DecimalComma(xLanguage) ? text.Replace('.', ',') : text;
    }

    /// <summary>A percentile, one decimal at most and no sign after it: "98.5", "98,5"; "-" where there is none.</summary>
    public static string Percentile(float xValue) => Percentile(xValue, Live);

    public static string Percentile(float xValue, GameLanguage? xLanguage) =>
        float.IsFinite(xValue) ? Decimal(ScoreMath.Round(xValue), xLanguage) : "-";

    /// <summary>A change with its sign, one decimal at most: "+1,5", "-0.3", "0".</summary>
    public static string Signed(float xValue, GameLanguage? xLanguage)
    {
        float rounded = ScoreMath.Round(xValue);
        return rounded > 0f && float.IsFinite(rounded) ? "+" + Decimal(rounded, xLanguage) : Decimal(rounded, xLanguage);
    }

    /// <summary>A count of answers or tests, plain digits in both languages.</summary>
    public static string Count(long xValue) => xValue.ToString(inv);

    /// <summary>"23 Des 2026 09:05" in Indonesian, "23 Dec 2026 09:05" in English: day, month name, year and a two-digit hour.</summary>
    public static string Date(GameLanguage xLanguage, DateTime xDate) => Day(xLanguage, xDate) + " " + xDate.ToString("HH:mm", inv);

    /// <summary>"23 Des 2026": the same form without the time, where a day is meant.</summary>
    public static string Day(GameLanguage xLanguage, DateTime xDate) => DayAndMonth(xLanguage, xDate) + " " + xDate.Year.ToString(inv);

    /// <summary>"23 Des": the short form of the same date, for a chart's ticks.</summary>
    public static string DayAndMonth(GameLanguage xLanguage, DateTime xDate) =>
        xDate.Day.ToString(inv) + " " + MonthName(xLanguage, xDate.Month);

    /// <summary>
    /// A test's stored date and time text ("12/22/2026 9:05", as the record keeps it) in the
    /// language's form; a text that does not read as one is shown as it is stored.
    /// </summary>
    public static string StoredDate(GameLanguage? xLanguage, string? xStored)
    {
        if (xStored == null) return "";
        if (xLanguage == null || !TryParseStored(xStored, out var date)) return xStored;
        return Date(xLanguage, date);
    }

    /// <summary>Reads a stored date and time text, whatever the machine's culture.</summary>
    public static bool TryParseStored(string? xText, out DateTime xDate) =>
        RecordTime.TryParse(xText, out xDate);

    static GameLanguage? monthsOf;
    static string[] months = [];

    static string MonthName(GameLanguage xLanguage, int xMonth)
    {
        // Split once per table: a chart's date labels are re-filled as it scrolls.
        if (monthsOf != xLanguage) (monthsOf, months) = (xLanguage, xLanguage.progressMonths.Split(','));
        return xMonth >= 1 && xMonth <= months.Length ? months[xMonth - 1] : xMonth.ToString(inv);
    }
}
