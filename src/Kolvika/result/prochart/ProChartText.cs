using System.Globalization;

namespace Kolvika;

/// <summary>How the detailed result page writes its numbers and slices its answers.</summary>
internal static class ProChartText
{
    static readonly CultureInfo inv = CultureInfo.InvariantCulture;

    /// <summary>A value the page can show: anything not finite (a damaged entry) counts as 0.</summary>
    public static float Finite(float xValue) => float.IsFinite(xValue) ? xValue : 0f;

    /// <summary>The shortest form of a single-precision number, "55.3" or "55,3" by the language, in every culture; never "NaN" or "-0".</summary>
    public static string Number(float xValue) => TextFormat.Decimal(Finite(xValue));

    public static string Number(int xValue) => TextFormat.Count(xValue);

    /// <summary>
    /// Counts correct or wrong answers per slice. A new slice opens when an answer lies past the
    /// current end, at most one per answer, as the result page and the scoring slice them.
    /// </summary>
    public static List<int> Slices(List<AnsweredQuestion>? xAnswers, float xSliceLength, bool xCorrect)
    {
        var counts = new List<int>();
        AnswerSlices.Count(xAnswers, xSliceLength, xCorrect ? counts : null, xCorrect ? null : counts);
        return counts;
    }

    /// <summary>A slice boundary as minutes and seconds, "00:15"; an exclusive end is one second earlier.</summary>
    public static string GetTime(float xChartTime, int xIndex, bool xInclude) =>
        Clock((int)xChartTime * xIndex - (xInclude ? 0 : 1));

    /// <summary>
    /// The end of the slice that <paramref name="xIndex"/> closes, in seconds: a whole slice length after
    /// the one before, except that the slice the test ended in ends with the test. A length that is
    /// not a positive number (a damaged entry) limits nothing; a slice that only answers recorded
    /// after the end opened keeps its own span.
    /// </summary>
    public static int SliceEnd(float xSliceLength, int xIndex, float xTestTime)
    {
        int end = (int)xSliceLength * xIndex;
        int start = end - (int)xSliceLength;
        return xTestTime > 0f && end > xTestTime && start < xTestTime ? (int)xTestTime : end;
    }

    /// <summary>As <see cref="GetTime"/>, with the last slice of a test ending where the test ended (12:30, not 13:00).</summary>
    public static string GetTime(float xChartTime, int xIndex, bool xInclude, float xTestTime) =>
        Clock(SliceEnd(xChartTime, xIndex, xTestTime) - (xInclude ? 0 : 1));

    /// <summary>The label of every slice of a test: the end of slice k, the test's end for the slice it ended in.</summary>
    public static List<string> Legend(int xCount, float xSliceLength, float xTestTime)
    {
        var legend = new List<string>(xCount);
        for (int k = 0; k < xCount; k++) legend.Add(GetTime(xSliceLength, k + 1, true, xTestTime));
        return legend;
    }

    static string Clock(int xSeconds)
    {
        int minutes = xSeconds / 60;
        int seconds = xSeconds - 60 * minutes;
        return TwoDigits(minutes) + ":" + TwoDigits(seconds);
    }

    static string TwoDigits(int xValue) => (xValue < 10 ? "0" : "") + xValue.ToString(inv);
}
