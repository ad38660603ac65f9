/*
 * Turns a whole number of seconds into four digits, one per label; it holds no clock of its own,
 * so the caller has to call Set each time the remaining time changes.
 */
using System.Globalization;
using Kolvika.Engine;

namespace Kolvika;

/// <summary>The remaining time as minutes and seconds, one label per digit: 60 shows 01:00, 3600 shows 60:00.</summary>
public sealed class StopWatch : Behaviour
{
    public Label minute1 = null!;
    public Label minute2 = null!;
    public Label second1 = null!;
    public Label second2 = null!;
    public int minute;
    public int second;

    public void Set(int xTime)
    {
        minute = xTime / 60;
        // The seconds left over after the whole minutes: 754 gives minute 12 and second 754 - 720
        // = 34.
        second = xTime - 60 * minute;
        SetPair(minute, minute1, minute2);
        SetPair(second, second1, second2);
    }

    static void SetPair(int xValue, Label xTens, Label xUnits)
    {
        if (xValue < 10)
        {
            xTens.Text = "0";
            xUnits.Text = xValue.ToString(CultureInfo.InvariantCulture);
        }
        else
        {
            // Integer division leaves the tens, so 34 is written as 3 and 4.
            xTens.Text = (xValue / 10).ToString(CultureInfo.InvariantCulture);
            xUnits.Text = (xValue % 10).ToString(CultureInfo.InvariantCulture);
        }
    }
}
