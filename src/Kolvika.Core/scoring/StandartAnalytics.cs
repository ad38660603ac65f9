namespace Kolvika;

/// <summary>
/// Turns the answer list of one finished test into the four work-test scores (speed, accuracy,
/// constancy, endurance) and packs them into a <see cref="GameResult"/>. Made, read once, dropped.
/// </summary>
public sealed class StandartAnalytics
{
    private const float SliceLength = 15.0f;

    // Band bases and width of every percentile; 69.34 rather than 69.33 is deliberate.
    private const float BandWidth = 29.67f;
    private const float BaseLow = 10f;
    private const float BaseMedium = 39.67f;
    private const float BaseHigh = 69.34f;
    private const float BaseTop = 99f;

    // Every field is set during construction and left alone afterwards.
    public readonly List<AnsweredQuestion> resultData;
    public readonly List<int> trueListSecond15 = new();
    public readonly List<int> falseListSecond15 = new();
    public readonly int typeId;
    public readonly int timeId;
    public readonly int analyticsVersion;
    public readonly float testTime;
    public readonly int totalTrue;
    public readonly int totalFalse;
    public readonly int totalQuestion;
    public readonly float accuracy;
    public float panker_1m;
    public float panker_15s;
    public float pankerPersen_15s;
    public int jankerMax_15s;
    public int jankerMin_15s;
    public int janker_15s;
    public float jankerPersen_15s;
    public float hanker_15s;
    public float hankerPersen_15s;
    public float hankerLast;
    public float hankerFirst;
    public float tiankerPersen_15s;

    public StandartAnalytics(List<AnsweredQuestion> xResultData, int xAnalyticsVersion, int xTestTypeId, int xTestTimeId, float xTestTime)
    {
        analyticsVersion = xAnalyticsVersion;
        typeId = xTestTypeId;
        timeId = xTestTimeId;
        testTime = xTestTime;

        // 1. Own copy of the answers.
        resultData = new List<AnsweredQuestion>(xResultData);

        // 2. One new slice at most per answer, even after a long pause; a damaged history entry's
        // null answer counts as no answer.
        AnswerSlices.Count(resultData, SliceLength, trueListSecond15, falseListSecond15);
        foreach (int count in trueListSecond15) totalTrue += count;
        foreach (int count in falseListSecond15) totalFalse += count;

        // 3.
        totalQuestion = totalTrue + totalFalse;

        // 4. Truncated to one decimal (2 of 3 is 66.6). A test is only scored with an answer,
        // but a stored entry without one must not divide by zero.
        accuracy = totalQuestion > 0 ? (totalTrue * 1000 / totalQuestion) / 10f : 0f;

        // 5.
        GeneratePanker();
        GenerateJanker();
        GenerateHanker();
        GenerateTianker();
    }

    /// <summary>A new result filled from the scores; the leaderboard mark starts cleared.</summary>
    public GameResult GetGameResult()
    {
        var result = new GameResult();
        var slots = result.Slots();
        slots.timeId = timeId;
        slots.typeId = typeId;
        slots.analyticsVersion = analyticsVersion;
        slots.totalTrue = totalTrue;
        slots.totalFalse = totalFalse;
        slots.totalQuestion = totalQuestion;
        slots.jankerMax_15s = jankerMax_15s;
        slots.jankerMin_15s = jankerMin_15s;
        slots.janker_15s = janker_15s;
        slots.testTime = testTime;
        slots.accuracy = accuracy;
        slots.panker_1m = panker_1m;
        slots.panker_15s = panker_15s;
        slots.pankerPersen_15s = pankerPersen_15s;
        slots.jankerPersen_15s = jankerPersen_15s;
        slots.hanker_15s = hanker_15s;
        slots.hankerPersen_15s = hankerPersen_15s;
        slots.tiankerPersen_15s = tiankerPersen_15s;
        slots.hankerLast = hankerLast;
        slots.hankerFirst = hankerFirst;
        slots.leaderboardSent = false;
        return result;
    }

    /// <summary>Speed: correct answers per minute and per 15 seconds of the nominal length.</summary>
    private void GeneratePanker()
    {
        // A stored entry with no usable length would otherwise store an infinite speed.
        if (!(testTime > 0f))
        {
            panker_1m = 0f;
            panker_15s = 0f;
        }
        else
        {
            panker_1m = totalTrue / (testTime / 60f);
            panker_15s = totalTrue / (testTime / 15f);
        }
        pankerPersen_15s = ScoreMath.Round(RisingBand(panker_15s,
            GameScore.pankerVeryHigh, GameScore.pankerHigh, GameScore.pankerMedium, GameScore.pankerLow));
    }

    /// <summary>Constancy: spread between the best and the worst slice, a smaller spread scoring higher.</summary>
    private void GenerateJanker()
    {
        // 1. Every slice counts, the first and a partial last one included.
        jankerMax_15s = -999;
        jankerMin_15s = 999;
        foreach (int count in trueListSecond15)
        {
            if (count > jankerMax_15s) jankerMax_15s = count;
            if (count < jankerMin_15s) jankerMin_15s = count;
        }

        // 2.
        int d = jankerMax_15s - jankerMin_15s;
        janker_15s = d;

        // 3. The band edges are the thresholds' values written as numbers.
        float percentile;
        if (d <= GameScore.jankerVeryHigh)
            percentile = BaseTop;
        else if (d <= 6)
            percentile = BaseTop - BandWidth * (d - GameScore.jankerVeryHigh) / (GameScore.jankerHigh - GameScore.jankerVeryHigh);
        else if (d <= 8)
            percentile = BaseHigh - BandWidth * (d - GameScore.jankerHigh) / (GameScore.jankerMedium - GameScore.jankerHigh);
        else if (d <= 13)
            percentile = BaseMedium - BandWidth * (d - GameScore.jankerMedium) / (GameScore.jankerLow - GameScore.jankerMedium);
        else
            percentile = BaseLow;
        jankerPersen_15s = ScoreMath.Round(percentile);
    }

    /// <summary>Endurance: least-squares line through the correct answers per slice, last minus first.</summary>
    private void GenerateHanker()
    {
        int n = trueListSecond15.Count;

        // A single slice has no line (the denominator is zero): keep it flat through that
        // slice's count, so the detail page has numbers to show, and score it lowest.
        if (n < 2)
        {
            hankerFirst = trueListSecond15[0];
            hankerLast = hankerFirst;
            hanker_15s = 0f;
            hankerPersen_15s = BaseLow;
            return;
        }

        // 1.
        float sx = 0f, sy = 0f, sxx = 0f, sxy = 0f;
        for (int k = 1; k <= n; k++)
        {
            float count = trueListSecond15[k - 1];
            sx += k;
            sy += count;
            sxx += k * k;
            sxy += k * count;
        }

        // 2.
        float slope = (sxy * n - sy * sx) / (sxx * n - sx * sx);
        float intercept = sy / n - (sx / n) * slope;

        // 3.
        hankerLast = slope * n + intercept;
        hankerFirst = slope + intercept;
        hanker_15s = hankerLast - hankerFirst;

        // 4. The band reads the unrounded rise.
        hankerPersen_15s = RisingBand(hanker_15s,
            GameScore.hankerVeryHigh, GameScore.hankerHigh, GameScore.hankerMedium, GameScore.hankerLow);

        // 5. Each rounded on its own, so the stored rise need not equal last minus first.
        hankerLast = ScoreMath.Round(hankerLast);
        hankerFirst = ScoreMath.Round(hankerFirst);
        hanker_15s = ScoreMath.Round(hanker_15s);
        hankerPersen_15s = ScoreMath.Round(hankerPersen_15s);
    }

    /// <summary>Accuracy: the number of wrong answers against the norms of the test length.</summary>
    private void GenerateTianker()
    {
        // 1. Unknown ids use the longest test's norms.
        var length = TestLengths.Of(timeId);

        // 2.
        tiankerPersen_15s = ScoreMath.Round(GetTiankerScore(totalFalse, length.tiankerLow, length.tiankerMedium, length.tiankerHigh));
    }

    /// <summary>Falling band on the number of wrong answers: none scores 99.</summary>
    private static float GetTiankerScore(int xScore, int xLow, int xMedium, int xHigh)
    {
        if (xScore == 0) return BaseTop;
        if (xScore <= xHigh) return BaseTop - BandWidth * xScore / xHigh;
        if (xScore <= xMedium) return BaseHigh - BandWidth * (xScore - xHigh) / (xMedium - xHigh);
        if (xScore <= xLow) return BaseMedium - BandWidth * (xScore - xMedium) / (xLow - xMedium);
        return BaseLow;
    }

    /// <summary>Rising band for speed and endurance; a value on a threshold belongs to the band above.</summary>
    internal static float RisingBand(float xValue, float xVeryHigh, float xHigh, float xMedium, float xLow)
    {
        if (xValue >= xVeryHigh) return BaseTop;
        if (xValue >= xHigh) return BaseHigh + BandWidth * (xValue - xHigh) / (xVeryHigh - xHigh);
        if (xValue >= xMedium) return BaseMedium + BandWidth * (xValue - xMedium) / (xHigh - xMedium);
        if (xValue >= xLow) return BaseLow + BandWidth * (xValue - xLow) / (xMedium - xLow);
        return BaseLow;
    }

    /// <summary>
    /// The class word of a score's class in the current language: set by the app's text table, so that
    /// the words follow a change of language. Unset, every word is empty.
    /// </summary>
    public static Func<Score, ClassWords?>? classWords;

    /// <summary>The three words of one score, low, medium, high.</summary>
    public sealed record ClassWords(string Low, string Medium, string High);

    /// <summary>Which of the four scores a class word names.</summary>
    public enum Score { Panker, Tianker, Janker, Hanker }

    /// <summary>Class word of a speed percentile in the current language.</summary>
    public static string PankerClass(float xPankerPersentil) => ClassWord(Score.Panker, xPankerPersentil);

    /// <summary>Class word of an accuracy percentile in the current language.</summary>
    public static string TiankerClass(float xTiankerPersentil) => ClassWord(Score.Tianker, xTiankerPersentil);

    /// <summary>Class word of a constancy percentile in the current language.</summary>
    public static string JankerClass(float xJankerPersentil) => ClassWord(Score.Janker, xJankerPersentil);

    /// <summary>Class word of an endurance percentile in the current language.</summary>
    public static string HankerClass(float xHankerPersentil) => ClassWord(Score.Hanker, xHankerPersentil);

    static string ClassWord(Score xScore, float xPersentil)
    {
        var words = classWords?.Invoke(xScore);
        return words == null ? string.Empty : ClassOf(xPersentil, words.Low, words.Medium, words.High);
    }

    /// <summary>Of three things, the one of a percentile's class: 40 or less is low, from 70 high, medium between.</summary>
    public static T ClassOf<T>(float xPersentil, T xLow, T xMedium, T xHigh)
    {
        if (xPersentil <= 40f) return xLow;
        if (xPersentil < 70f) return xMedium;
        return xHigh;
    }
}
