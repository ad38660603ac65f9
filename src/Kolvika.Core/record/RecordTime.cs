using System.Globalization;

namespace Kolvika;

/// <summary>How a record writes the local time of a test and of its last save: month first, 24-hour clock, no seconds.</summary>
public static class RecordTime
{
    public const string format = "MM/dd/yyyy H:mm";

    /// <summary>The time a text names; false for a text the format does not read.</summary>
    public static bool TryParse(string? xText, out DateTime xTime) =>
        DateTime.TryParseExact(xText, format, CultureInfo.InvariantCulture, DateTimeStyles.None, out xTime);
}
