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
        var result = stored.Slots().analyticsVersion < xGameControl.analyticsVersion
            ? GameControl.Recompute(answers, stored, xGameControl.analyticsVersion)
            : stored;
        return new ShareEntry(answers, result, xGameControl.HistoryTime[xHistoryIndex] ?? "", xLanguage);
    }

    /// <summary>The language the record is kept in: 0 Indonesian, else English, as the pages choose it.</summary>
    public static GameLanguage LanguageOf(GameControl xGameControl) =>
        xGameControl.SettingsLanguage == 0 ? new LanBahasa() : new LanEnglish();

    public int TypeId => Int(ResultSlots.At.typeId);
    public int TimeId => Int(ResultSlots.At.timeId);
    public int Correct => Int(ResultSlots.At.totalTrue);
    public int Wrong => Int(ResultSlots.At.totalFalse);
    public bool Indonesian => language is LanBahasa;

    /// <summary>A slot by its place (<see cref="ResultSlots.At"/>); a slot a damaged entry lacks reads as 0, and so does a value that is no number.</summary>
    public int Int(int xSlot) => result.Slots().Int(xSlot);
    public float Float(int xSlot) => result.Slots().Float(xSlot) is var value && float.IsFinite(value) ? value : 0f;

    /// <summary>The mode's word where the test was taken on the sheet; null for the column, which the pages do not name.</summary>
    public string? ModeText => SheetRecord.IsSheet(result) ? language.prepModeSheet : null;

    public string TypeText => TypeId == 0 ? language.chartTypePauli : language.chartTypeKraepelin;
    public string LengthText => TextManager.TextOf(language, TestLengths.Of(TimeId).Key("chartTimeMinute"));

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
            Score(l.chartPanker, Float(ResultSlots.At.pankerPersen_15s), l.chartPankerClassLow, l.chartPankerClassMedium, l.chartPankerClassHigh),
            Score(l.chartTianker, Float(ResultSlots.At.tiankerPersen_15s), l.chartTiankerClassLow, l.chartTiankerClassMedium, l.chartTiankerClassHigh),
            Score(l.chartJanker, Float(ResultSlots.At.jankerPersen_15s), l.chartJankerClassLow, l.chartJankerClassMedium, l.chartJankerClassHigh),
            Score(l.chartHanker, Float(ResultSlots.At.hankerPersen_15s), l.chartHankerClassLow, l.chartHankerClassMedium, l.chartHankerClassHigh),
        };
    }

    // The class by the class words' rule.
    static CardScore Score(string xName, float xPercentile, string xLow, string xMedium, string xHigh)
    {
        var cls = StandartAnalytics.ClassOf(xPercentile, ScoreClass.Low, ScoreClass.Medium, ScoreClass.High);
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
        var legend = ProChartText.Legend(correct.Count, xSliceLength, Float(ResultSlots.At.testTime));
        var bars = new List<ChartBar>(correct.Count);
        for (int i = 0; i < correct.Count; i++) bars.Add(new ChartBar(correct[i], i < wrong.Count ? wrong[i] : 0, legend[i]));
        return bars;
    }
}
