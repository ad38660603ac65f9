using System.Globalization;
using Kolvika.Cards;

namespace Kolvika;

/// <summary>
/// One stored test as the card and the reports read it, from any record (the live one or one read by the
/// command line): its answers, its result in the current scoring, its time, and the words of a language.
/// </summary>
public sealed class ShareEntry
{
    public readonly List<AnsweredQuestion> answers;
    public readonly GameResult result;
    public readonly string time;
    public readonly GameLanguage language;

    ShareEntry(List<AnsweredQuestion> xAnswers, GameResult xResult, string xTime, GameLanguage xLanguage)
    {
        answers = xAnswers;
        result = xResult;
        time = xTime;
        language = xLanguage;
    }

    /// <summary>The test at a history index, or null where the record holds none there.</summary>
    public static ShareEntry? Of(GameControl xGameControl, int xHistoryIndex, GameLanguage xLanguage)
    {
        int count = Math.Min(xGameControl.HistoryData.Count, Math.Min(xGameControl.HistoryResult.Count, xGameControl.HistoryTime.Count));
        if (xHistoryIndex < 0 || xHistoryIndex >= count || xGameControl.HistoryResult[xHistoryIndex] is not { } stored) return null;
        var answers = xGameControl.HistoryData[xHistoryIndex] ?? new List<AnsweredQuestion>();
        // As the result page shows it: an older scoring version is recomputed, here only in memory.
        var result = stored.resultInt[5] < xGameControl.analyticsVersion
            ? GameControl.Recompute(answers, stored, xGameControl.analyticsVersion)
            : stored;
        return new ShareEntry(answers, result, xGameControl.HistoryTime[xHistoryIndex] ?? "", xLanguage);
    }

    /// <summary>The language the record is kept in: 0 Indonesian, else English, as the pages choose it.</summary>
    public static GameLanguage LanguageOf(GameControl xGameControl) =>
        xGameControl.SettingsLanguage == 0 ? new LanBahasa() : new LanEnglish();

    public int TypeId => Int(4);
    public int TimeId => Int(3);
    public int Correct => Int(6);
    public int Wrong => Int(7);
    public bool Indonesian => language is LanBahasa;

    // A damaged entry may carry short arrays; a missing slot reads as 0.
    public int Int(int xSlot) => result.resultInt is { } a && xSlot < a.Length ? a[xSlot] : 0;
    public float Float(int xSlot) => result.resultFloat is { } a && xSlot < a.Length && float.IsFinite(a[xSlot]) ? a[xSlot] : 0f;

    /// <summary>The mode's word where the test was taken on the sheet; null for the column, which the pages do not name.</summary>
    public string? ModeText => SheetRecord.IsSheet(result) ? language.prepModeSheet : null;

    public string TypeText => TypeId == 0 ? language.chartTypePauli : language.chartTypeKraepelin;
    public string LengthText => TimeId switch
    {
        0 => language.chartTimeMinute1,
        1 => language.chartTimeMinute2,
        2 => language.chartTimeMinute5,
        3 => language.chartTimeMinute125,
        4 => language.chartTimeMinute225,
        _ => language.chartTimeMinute60,
    };

    /// <summary>The test's date in the language's own form; the stored text where it cannot be read.</summary>
    public string DateText => ProgressFigures.TryParseTime(time, out var date) ? ProgressChart.LongDate(language, date) : time;

    /// <summary>The date for a file name: digits only, so a name made from it stays in its folder.</summary>
    public string FileDate => ProgressFigures.TryParseTime(time, out var date)
        ? date.ToString("yyyy-MM-dd-HHmm", CultureInfo.InvariantCulture)
        : "test";

    /// <summary>Speed, accuracy, constancy and endurance as the result page shows them.</summary>
    public IReadOnlyList<CardScore> Scores()
    {
        var l = language;
        return new[]
        {
            Score(l.chartPanker, Float(9), l.chartPankerClassLow, l.chartPankerClassMedium, l.chartPankerClassHigh),
            Score(l.chartTianker, Float(13), l.chartTiankerClassLow, l.chartTiankerClassMedium, l.chartTiankerClassHigh),
            Score(l.chartJanker, Float(10), l.chartJankerClassLow, l.chartJankerClassMedium, l.chartJankerClassHigh),
            Score(l.chartHanker, Float(12), l.chartHankerClassLow, l.chartHankerClassMedium, l.chartHankerClassHigh),
        };
    }

    // 40 or less is low, from 70 high, medium between.
    static CardScore Score(string xName, float xPercentile, string xLow, string xMedium, string xHigh)
    {
        var cls = xPercentile <= 40f ? ScoreClass.Low : xPercentile < 70f ? ScoreClass.Medium : ScoreClass.High;
        string word = cls switch { ScoreClass.Low => xLow, ScoreClass.Medium => xMedium, _ => xHigh };
        return new CardScore(xName, ProChartText.Number(xPercentile), word, cls);
    }

    /// <summary>
    /// A sheet test's work curve: the answers of each column (Kraepelin) or between two lines (Pauli), numbered
    /// from 1, with its title; null for a column test or a sheet test whose figures are missing.
    /// </summary>
    public (string title, List<ChartBar> bars)? WorkCurve()
    {
        var columns = SheetRecord.Columns(result);
        if (columns.Length == 0) return null;
        var bars = columns.Select((n, i) => new ChartBar(n, 0, (i + 1).ToString(CultureInfo.InvariantCulture))).ToList();
        return (TypeId == 0 ? language.chartCurveSegments : language.chartCurveColumns, bars);
    }

    /// <summary>Correct and wrong answers per slice, with the slice ends under them, as the result chart counts them.</summary>
    public List<ChartBar> Bars(float xSliceLength)
    {
        var correct = ProChartText.Slices(answers, xSliceLength, true);
        var wrong = ProChartText.Slices(answers, xSliceLength, false);
        var legend = ProChartText.Legend(correct.Count, xSliceLength, Float(3));
        var bars = new List<ChartBar>(correct.Count);
        for (int i = 0; i < correct.Count; i++) bars.Add(new ChartBar(correct[i], i < wrong.Count ? wrong[i] : 0, legend[i]));
        return bars;
    }
}
