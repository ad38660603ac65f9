using System.Globalization;

namespace Kolvika;

/// <summary>
/// The four scores of one test in plain words: a first sentence on the strongest and the weakest
/// against the norms, then one tip drawn from the test's own answers. Both come from fixed tables
/// of rules, tried in order, each naming the text of the language table that it says. No engine.
/// </summary>
public static class PlainWords
{
    /// <summary>The four scores in the order of the result page: speed, accuracy, constancy, endurance.</summary>
    public static readonly string[] scoreKeys = { "plainSpeed", "plainAccuracy", "plainConstancy", "plainEndurance" };

    /// <summary>What one test shows: its four percentiles, its answers, its sheet's columns when it had a sheet.</summary>
    public sealed record Facts(float[] Percentiles, IReadOnlyList<AnsweredQuestion> Answers, IReadOnlyList<int> Columns,
        float PaceFirst, float PaceLast, int SliceMin, int SliceMax, int Wrong);

    /// <summary>One sentence: the text key and what fills its places.</summary>
    public sealed record Sentence(string Key, object[] Args);

    public static Facts Of(GameResult xResult, IReadOnlyList<AnsweredQuestion> xAnswers)
    {
        var r = xResult.Slots();
        // A value that is not a number (a damaged entry) reads as the lowest percentile, or as none.
        static float P(float xValue) => float.IsFinite(xValue) ? xValue : 10f;
        static float F(float xValue) => float.IsFinite(xValue) ? xValue : 0f;
        return new Facts([P(r.pankerPersen_15s), P(r.tiankerPersen_15s), P(r.jankerPersen_15s), P(r.hankerPersen_15s)], xAnswers.Where(a => a != null).ToList(),
            SheetRecord.Columns(xResult), F(r.hankerFirst), F(r.hankerLast), r.jankerMin_15s, r.jankerMax_15s, r.totalFalse);
    }

    // ---- the first sentence: strongest and weakest ----

    /// <summary>The rules of the first sentence, in order: the first that holds is said.</summary>
    public static readonly (string key, Func<Facts, object[]?> rule)[] firstRules =
    [
        ("plainAllHigh", f => f.Percentiles.All(p => p >= 70f) ? [Strongest(f)] : null),
        ("plainAllLow", f => f.Percentiles.All(p => p <= 40f) ? [Strongest(f)] : null),
        ("plainStrongWeak", f => [Strongest(f), Number(f.Percentiles[Strongest(f)]), Weakest(f), Number(f.Percentiles[Weakest(f)])]),
    ];

    // The first of equals: speed before accuracy before constancy before endurance.
    static int Strongest(Facts xFacts) => Array.IndexOf(xFacts.Percentiles, xFacts.Percentiles.Max());
    static int Weakest(Facts xFacts) => Array.IndexOf(xFacts.Percentiles, xFacts.Percentiles.Min());

    // ---- the tip, from the test's own data ----

    /// <summary>The rules of the tip, in order: the first that holds is said.</summary>
    public static readonly (string key, Func<Facts, object[]?> rule)[] tipRules =
    [
        ("plainTipErrorsRose", ErrorsRose),
        ("plainTipColumns", f => f.Columns.Count >= 2 && f.Columns.Max() - f.Columns.Min() >= Math.Max(4, 0.4 * f.Columns.Average())
            ? [f.Columns.Min(), f.Columns.Max()] : null),
        ("plainTipPaceFell", f => f.PaceLast - f.PaceFirst <= -1f ? [Number(f.PaceFirst), Number(f.PaceLast)] : null),
        ("plainTipPaceRose", f => f.PaceLast - f.PaceFirst >= 1f ? [Number(f.PaceFirst), Number(f.PaceLast)] : null),
        ("plainTipUneven", f => f.SliceMax - f.SliceMin >= 6 ? [f.SliceMin, f.SliceMax] : null),
        ("plainTipErrors", f => f.Percentiles[1] <= 40f ? [f.Wrong] : null),
        ("plainTipSpeed", f => f.Percentiles[0] <= 40f ? [] : null),
        ("plainTipSteady", _ => []),
    ];

    /// <summary>
    /// Accuracy fell: from some quarter minute on (not the first), at least three wrong answers and a
    /// share of wrong ones at least twice what it was before. Says the time from which it fell.
    /// </summary>
    static object[]? ErrorsRose(Facts xFacts)
    {
        var answers = xFacts.Answers;
        int n = answers.Count;
        if (n == 0) return null;
        int end = (int)MathF.Ceiling(answers[^1].time / 15f);
        // Of the times that qualify, the one after which accuracy fell the most; the earliest of equals.
        int best = -1;
        double bestRatio = 0;
        for (int q = 1; q < end; q++)
        {
            float from = q * 15f;
            int before = 0, wrongBefore = 0, after = 0, wrongAfter = 0;
            foreach (var a in answers)
            {
                if (a.time <= from) { before++; if (!a.isTrue) wrongBefore++; }
                else { after++; if (!a.isTrue) wrongAfter++; }
            }
            if (before == 0 || after == 0 || wrongAfter < 3) continue;
            // An error-free start counts as one error, so that no division is by zero.
            double ratio = (double)wrongAfter * before / ((double)Math.Max(wrongBefore, 1) * after);
            if (ratio >= 2 && ratio > bestRatio)
            {
                best = q;
                bestRatio = ratio;
            }
        }
        return best < 0 ? null : [ProChartText.GetTime(15f, best, true)];
    }

    public static (Sentence first, Sentence tip) Read(Facts xFacts) => (Apply(firstRules, xFacts), Apply(tipRules, xFacts));

    static Sentence Apply((string key, Func<Facts, object[]?> rule)[] xRules, Facts xFacts)
    {
        foreach (var (key, rule) in xRules)
            if (rule(xFacts) is { } args) return new Sentence(key, args);
        throw new InvalidOperationException("the last rule always holds");
    }

    /// <summary>The two sentences in a language; a score's place (an int index) reads as its name there.</summary>
    public static string Text(GameLanguage xLanguage, (Sentence first, Sentence tip) xReading) =>
        Say(xLanguage, xReading.first) + " " + Say(xLanguage, xReading.tip);

    static string Say(GameLanguage xLanguage, Sentence xSentence)
    {
        var args = xSentence.Args.Select((a, i) =>
            a is int score && xSentence.Key is "plainAllHigh" or "plainAllLow" or "plainStrongWeak" && i % 2 == 0
                ? TextOf(xLanguage, scoreKeys[score])
                : Convert.ToString(a, CultureInfo.InvariantCulture)).ToArray<object?>();
        string text = string.Format(CultureInfo.InvariantCulture, TextOf(xLanguage, xSentence.Key), args);
        // The sentence opens with a score's name: capital first letter.
        return text.Length > 0 ? char.ToUpperInvariant(text[0]) + text[1..] : text;
    }

    public static string TextOf(GameLanguage xLanguage, string xKey) =>
        (string?)typeof(GameLanguage).GetField(xKey)?.GetValue(xLanguage) ?? throw new ArgumentException($"no text key {xKey}", nameof(xKey));

    /// <summary>A one-decimal value as the pages write it.</summary>
    static string Number(float xValue) => ProChartText.Number(ScoreMath.Round(xValue));
}
