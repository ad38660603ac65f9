/*
 * Pins the numbers StandartAnalytics derives from a list of timed answers: counts per 15-second
 * slice, accuracy, and the percentiles for speed, constancy, accuracy and endurance. The usual
 * path builds answers with SliceAnswers, constructs the analysis and reads its public values;
 * GetGameResult lays the same values out in numbered slots. Percentiles run from 10 to 99 and are
 * interpolated between the norms in GameScore, so a changed norm moves expected values in several
 * tests. Floats are compared exactly, without a tolerance.
 */
using System.Globalization;

namespace Kolvika.Tests;

public class StandartAnalyticsTests
{
    /// <summary>
    /// Time id 0 selects the one-minute norms, matching the 60-second length. Slices missing from
    /// xFalse count as having no wrong answers, so [] means a faultless test.
    /// </summary>
    private static StandartAnalytics OneMinute(int[] xTrue, int[] xFalse) =>
        new(SliceAnswers.FromSlices(xTrue, xFalse), 8, 0, 0, 60f);

    [Fact]
    public void WorkedExampleGivesEveryValue()
    {
        // The endurance line through 10, 11, 9, 10 has slope -0.2 and intercept 10.5, so it gives
        // 10.3 at slice 1, 9.7 at slice 4 and a rise of -0.6. Ten per slice lies 1.884 of 2.847
        // above the Low speed norm, which adds about 19.6 to the floor of 10.
        var a = new StandartAnalytics(SliceAnswers.FromSlices([10, 11, 9, 10], [1, 0, 1, 0]), 8, 1, 0, 60f);

        Assert.Equal([10, 11, 9, 10], a.trueListSecond15);
        Assert.Equal([1, 0, 1, 0], a.falseListSecond15);
        Assert.Equal(40, a.totalTrue);
        Assert.Equal(2, a.totalFalse);
        Assert.Equal(42, a.totalQuestion);
        Assert.Equal(95.2f, a.accuracy);
        Assert.Equal(40f, a.panker_1m);
        Assert.Equal(10f, a.panker_15s);
        Assert.Equal(29.6f, a.pankerPersen_15s);
        Assert.Equal(11, a.jankerMax_15s);
        Assert.Equal(9, a.jankerMin_15s);
        Assert.Equal(2, a.janker_15s);
        Assert.Equal(99f, a.jankerPersen_15s);
        Assert.Equal(9.7f, a.hankerLast);
        Assert.Equal(10.3f, a.hankerFirst);
        Assert.Equal(-0.6f, a.hanker_15s);
        Assert.Equal(58.1f, a.hankerPersen_15s);
        Assert.Equal(69.3f, a.tiankerPersen_15s);
    }

    [Fact]
    public void WorkedExampleFillsTheResultSlots()
    {
        var r = new StandartAnalytics(SliceAnswers.FromSlices([10, 11, 9, 10], [1, 0, 1, 0]), 8, 1, 0, 60f).GetGameResult();

        // Slots not listed must keep their defaults: 0, false and null. The constructor's 8, 1 and
        // 0 land in reverse, in int slots 5, 4 and 3, while the length goes to float slot 3.
        var ints = new int[25];
        ints[3] = 0; ints[4] = 1; ints[5] = 8; ints[6] = 40; ints[7] = 2; ints[8] = 42; ints[9] = 11; ints[10] = 9; ints[11] = 2;
        var floats = new float[25];
        floats[3] = 60f; floats[6] = 95.2f; floats[7] = 40f; floats[8] = 10f; floats[9] = 29.6f; floats[10] = 99f;
        floats[11] = -0.6f; floats[12] = 58.1f; floats[13] = 69.3f; floats[14] = 9.7f; floats[15] = 10.3f;

        Assert.Equal(ints, r.resultInt);
        Assert.Equal(floats, r.resultFloat);
        Assert.Equal(new bool[25], r.resultBool);
        Assert.Equal(new string?[25], r.resultString);
    }

    [Fact]
    public void AccuracyIsTruncatedNotRounded()
    {
        // 2 of 3 is 66.66..., kept as 66.6.
        var a = OneMinute([2], [1]);
        // Rounding would give 66.7. The worked example cannot show the difference, because 95.238
        // becomes 95.2 either way.
        Assert.Equal(66.6f, a.accuracy);
    }

    /// <summary>
    /// The open slice ends at 15 seconds times the number of slices so far. With 1, 40, 41 the
    /// answer at 40 passes 15 and opens slice 2, which ends at 30, so 41 passes that and opens
    /// slice 3.
    /// </summary>
    [Theory]
    [InlineData(new float[] { 15.0f }, new[] { 1 })]
    [InlineData(new float[] { 15.0f, 15.01f }, new[] { 1, 1 })]
    [InlineData(new float[] { 1f, 40f, 41f }, new[] { 1, 1, 1 })]
    // A long pause opens one slice only; later answers open the next as they pass the boundary.
    [InlineData(new float[] { 1f, 100f }, new[] { 1, 1 })]
    [InlineData(new float[] { 1f, 100f, 100.5f }, new[] { 1, 1, 1 })]
    [InlineData(new float[] { 0f, 30f, 30.01f, 45f, 45.01f }, new[] { 1, 1, 2, 1 })]
    public void SlicesOpenWhenAnAnswerPassesTheBoundary(float[] xTimes, int[] xExpected)
    {
        var a = new StandartAnalytics(SliceAnswers.AtTimes(xTimes), 8, 0, 0, 60f);
        Assert.Equal(xExpected, a.trueListSecond15);
        // Each answer here is right, yet both lists must grow together, so the wrong counts are
        // zeros in a list of the same length.
        Assert.Equal(new int[xExpected.Length], a.falseListSecond15);
    }

    /// <summary>
    /// Spreads of 4, 6, 8 and 13 are the norms, with straight lines between them: 5 is halfway from
    /// 4 to 6, so it gives about 84.2, halfway from 99 to 69.3. Beyond either end the percentile
    /// stays at 99 or 10.
    /// </summary>
    [Theory]
    [InlineData(0, 99f)]
    [InlineData(4, 99f)]
    [InlineData(5, 84.2f)]
    [InlineData(6, 69.3f)]
    [InlineData(7, 54.5f)]
    [InlineData(8, 39.7f)]
    [InlineData(9, 33.7f)]
    [InlineData(12, 15.9f)]
    [InlineData(13, 10f)]
    [InlineData(20, 10f)]
    public void ConstancyPercentileFallsWithTheSpread(int xSpread, float xExpected)
    {
        // The lowest slice is the first, the highest the last and partial one: both count.
        var a = OneMinute([5, 5 + xSpread / 2, 5 + xSpread], []);
        Assert.Equal(xSpread, a.janker_15s);
        Assert.Equal(5 + xSpread, a.jankerMax_15s);
        Assert.Equal(5, a.jankerMin_15s);
        Assert.Equal(xExpected, a.jankerPersen_15s);
    }

    /// <summary>
    /// Without a wrong answer the percentile is 99; 2, 4 and 6 wrong are the High, Medium and Low
    /// norms of time id 0. Three wrong is midway between 69.3 and 39.7, hence 54.5.
    /// </summary>
    [Theory]
    [InlineData(0, 99f)]
    [InlineData(1, 84.2f)]
    [InlineData(2, 69.3f)]
    [InlineData(3, 54.5f)]
    [InlineData(4, 39.7f)]
    [InlineData(5, 24.8f)]
    [InlineData(6, 10f)]
    [InlineData(9, 10f)]
    public void AccuracyPercentileOfAOneMinuteTest(int xWrong, float xExpected)
    {
        var a = OneMinute([10, 10], [xWrong]);
        Assert.Equal(xExpected, a.tiankerPersen_15s);
    }

    /// <summary>
    /// The id picks the norms, not the length in seconds: the last two rows pass 60 seconds with an
    /// id outside 0 to 5 and still get 6, 60 and 90.
    /// </summary>
    [Theory]
    // time id, length, High, Medium, Low of that length's norms
    [InlineData(0, 60f, 2, 4, 6)]
    [InlineData(1, 120f, 2, 5, 7)]
    [InlineData(2, 300f, 2, 8, 12)]
    [InlineData(3, 750f, 2, 14, 21)]
    [InlineData(4, 1350f, 3, 26, 39)]
    [InlineData(5, 3600f, 6, 60, 90)]
    // Unknown ids use the 60-minute norms.
    [InlineData(6, 60f, 6, 60, 90)]
    [InlineData(-1, 60f, 6, 60, 90)]
    public void AccuracyUsesTheNormsOfTheTestLength(int xTimeId, float xTestTime, int xHigh, int xMedium, int xLow)
    {
        // The wrong answers all go in the first slice. Even 91 wrong and 10 right, 0.1 s apart,
        // end near 10.5 s, so they do not cross the 15-second boundary.
        float Percentile(int xWrong) =>
            new StandartAnalytics(SliceAnswers.FromSlices([10, 10], [xWrong]), 8, 0, xTimeId, xTestTime).tiankerPersen_15s;

        Assert.Equal(99f, Percentile(0));
        Assert.Equal(69.3f, Percentile(xHigh));
        Assert.True(Percentile(xHigh + 1) < 69.3f);
        Assert.Equal(39.7f, Percentile(xMedium));
        Assert.True(Percentile(xMedium + 1) < 39.7f);
        Assert.True(Percentile(xLow) < 39.7f && Percentile(xLow) >= 10f);
        Assert.Equal(10f, Percentile(xLow + 1));
    }

    [Fact]
    public void AccuracyNormsHoldTheirValuesForEveryLength()
    {
        (int, int, int)[] norms =
        [
            (GameScore.tianker1High, GameScore.tianker1Medium, GameScore.tianker1Low),
            (GameScore.tianker2High, GameScore.tianker2Medium, GameScore.tianker2Low),
            (GameScore.tianker5High, GameScore.tianker5Medium, GameScore.tianker5Low),
            (GameScore.tianker125High, GameScore.tianker125Medium, GameScore.tianker125Low),
            (GameScore.tianker225High, GameScore.tianker225Medium, GameScore.tianker225Low),
            (GameScore.tianker60High, GameScore.tianker60Medium, GameScore.tianker60Low),
        ];
        Assert.Equal([(2, 4, 6), (2, 5, 7), (2, 8, 12), (2, 14, 21), (3, 26, 39), (6, 60, 90)], norms);
    }

    /// <summary>
    /// The band tests below pass the speed and endurance norms into RisingBand, so their expected
    /// percentiles hold only with these values. Constancy norms are listed rising, not falling,
    /// because a smaller spread is the better result.
    /// </summary>
    [Fact]
    public void SpeedEnduranceAndConstancyNormsHoldTheirValues()
    {
        Assert.Equal([16.044f, 13.362f, 10.963f, 8.116f],
            new[] { GameScore.pankerVeryHigh, GameScore.pankerHigh, GameScore.pankerMedium, GameScore.pankerLow });
        Assert.Equal([4, 6, 8, 13],
            new[] { GameScore.jankerVeryHigh, GameScore.jankerHigh, GameScore.jankerMedium, GameScore.jankerLow });
        Assert.Equal([2.03f, 0.224f, -1.947f, -3.438f],
            new[] { GameScore.hankerVeryHigh, GameScore.hankerHigh, GameScore.hankerMedium, GameScore.hankerLow });
    }

    [Theory]
    [InlineData(16.044f, 99f)]
    [InlineData(20f, 99f)]
    [InlineData(13.362f, 69.3f)]
    [InlineData(10.963f, 39.7f)]
    [InlineData(8.116f, 10f)]
    [InlineData(8.1f, 10f)]
    [InlineData(0f, 10f)]
    public void SpeedBandPlacesAThresholdInTheBandAbove(float xPerSlice, float xExpected)
    {
        // RisingBand returns an unrounded percentile and is flat beyond both ends: 20 gives 99
        // just as 16.044 does, and 0 gives 10 just as 8.116 does.
        float p = ScoreMath.Round(StandartAnalytics.RisingBand(xPerSlice,
            GameScore.pankerVeryHigh, GameScore.pankerHigh, GameScore.pankerMedium, GameScore.pankerLow));
        Assert.Equal(xExpected, p);
    }

    /// <summary>
    /// 0.2 lies just under the High norm 0.224, having climbed 2.147 of the 2.171 from Medium, so
    /// it gives 69.0 and not 69.3.
    /// </summary>
    [Theory]
    [InlineData(2.03f, 99f)]
    [InlineData(0.224f, 69.3f)]
    [InlineData(0.2f, 69f)]
    [InlineData(-1.947f, 39.7f)]
    [InlineData(-3.438f, 10f)]
    [InlineData(-3.5f, 10f)]
    public void EnduranceBandPlacesAThresholdInTheBandAbove(float xRise, float xExpected)
    {
        float p = ScoreMath.Round(StandartAnalytics.RisingBand(xRise,
            GameScore.hankerVeryHigh, GameScore.hankerHigh, GameScore.hankerMedium, GameScore.hankerLow));
        Assert.Equal(xExpected, p);
    }

    [Theory]
    // correct answers, length in seconds, per minute, per 15 s, speed percentile
    [InlineData(54, 60f, 54f, 13.5f, 70.9f)]
    // 69.34 + 26.48 rounds to 95.8; a base of 69.33 would give 95.7.
    [InlineData(63, 60f, 63f, 15.75f, 95.8f)]
    [InlineData(200, 750f, 16f, 4f, 10f)]
    [InlineData(1300, 3600f, 21.666666f, 5.4166665f, 10f)]
    [InlineData(1000, 1350f, 44.444443f, 11.111111f, 41.5f)]
    public void SpeedIsPerNominalMinuteAndPerFifteenSeconds(int xTrue, float xTestTime, float xPerMinute, float xPer15, float xPersen)
    {
        // The answers are spread evenly from 0, and the last comes before the end, so dividing by
        // its time instead of the nominal length would give a higher speed. 54 answers in 60
        // seconds are 54 / 4 = 13.5 per slice.
        var answers = Enumerable.Range(0, xTrue).Select(i => new AnsweredQuestion(i * (xTestTime / xTrue), true)).ToList();
        var a = new StandartAnalytics(answers, 8, 0, 5, xTestTime);
        Assert.Equal(xPerMinute, a.panker_1m);
        Assert.Equal(xPer15, a.panker_15s);
        Assert.Equal(xPersen, a.pankerPersen_15s);
    }

    /// <summary>
    /// A level line does not score in the middle: its rise of 0 lies close to the High norm 0.224,
    /// which gives 66.3. For 10, 14, 6, 7, 14, 6 the slope is about -0.543, and five steps of it
    /// make -2.714.
    /// </summary>
    [Theory]
    // Rising counts rise the line, falling counts fall it.
    [InlineData(new[] { 8, 9, 10, 11, 12 }, 8f, 12f, 4f, 99f)]
    [InlineData(new[] { 12, 11, 10, 9, 8 }, 12f, 8f, -4f, 10f)]
    [InlineData(new[] { 10, 10, 10, 10 }, 10f, 10f, 0f, 66.3f)]
    // Two slices, the fewest that have a line: it runs through both.
    [InlineData(new[] { 8, 11 }, 8f, 11f, 3f, 99f)]
    // Rounded on their own, 8.1 - 10.9 would be -2.8; the band reads the unrounded -2.714 (24.7 from -2.7).
    [InlineData(new[] { 10, 14, 6, 7, 14, 6 }, 10.9f, 8.1f, -2.7f, 24.4f)]
    public void EnduranceIsTheRiseOfTheFittedLine(int[] xCounts, float xFirst, float xLast, float xRise, float xPersen)
    {
        var a = OneMinute(xCounts, []);
        Assert.Equal(xFirst, a.hankerFirst);
        Assert.Equal(xLast, a.hankerLast);
        Assert.Equal(xRise, a.hanker_15s);
        Assert.Equal(xPersen, a.hankerPersen_15s);
    }

    [Fact]
    public void TheEnduranceLineIsFittedInSinglePrecision()
    {
        // The same fit in double precision rounds differently on some inputs; the stored values
        // must be the single-precision ones on every input, the differing ones included.
        static (float first, float last) Fit<T>(int[] xCounts, Func<double, T> xOf, Func<T, T, T> xAdd, Func<T, T, T> xMul, Func<T, T, T> xDiv, Func<T, T, T> xSub, Func<T, float> xOut)
        {
            // These are the sums of a least-squares line over slice numbers 1 to n. Each result
            // passes through T, so with float the intermediate values are rounded to single
            // precision too.
            T n = xOf(xCounts.Length), sx = xOf(0), sy = xOf(0), sxx = xOf(0), sxy = xOf(0);
            for (int k = 1; k <= xCounts.Length; k++)
            {
                sx = xAdd(sx, xOf(k));
                sy = xAdd(sy, xOf(xCounts[k - 1]));
                sxx = xAdd(sxx, xOf(k * k));
                sxy = xAdd(sxy, xOf(k * (double)xCounts[k - 1]));
            }
            // The divisor would be 0 for a single slice; the inputs below have 4, 8 or 12. Keep
            // the order of operations here and in the intercept, since float results depend on it
            // and the comparison is exact.
            T slope = xDiv(xSub(xMul(sxy, n), xMul(sy, sx)), xSub(xMul(sxx, n), xMul(sx, sx)));
            T intercept = xSub(xDiv(sy, n), xMul(xDiv(sx, n), slope));
            return (ScoreMath.Round(xOut(xAdd(slope, intercept))), ScoreMath.Round(xOut(xAdd(xMul(slope, n), intercept))));
        }
        // The fixed seed repeats the same inputs on each run, so a failure can be reproduced.
        var random = new Random(3);
        int differing = 0;
        for (int round = 0; round < 400; round++)
        {
            var counts = Enumerable.Range(0, 4 * (1 + random.Next(3))).Select(_ => random.Next(3, 40)).ToArray();
            var single = Fit<float>(counts, d => (float)d, (a, b) => a + b, (a, b) => a * b, (a, b) => a / b, (a, b) => a - b, f => f);
            var wide = Fit<double>(counts, d => d, (a, b) => a + b, (a, b) => a * b, (a, b) => a / b, (a, b) => a - b, d => (float)d);
            var a = new StandartAnalytics(SliceAnswers.FromSlices(counts, []), 8, 0, 5, 3600f);
            Assert.Equal(single, (a.hankerFirst, a.hankerLast));
            // Without at least one such input the comparison would also pass for a
            // double-precision fit and prove nothing.
            if (single != wide) differing++;
        }
        Assert.True(differing > 0, "no input tells the two precisions apart");
    }

    /// <summary>
    /// The mean of 12, 10, 7, 1, 1 is 6.2 and the slope is -3.1, so two slices past the middle the
    /// line is at 6.2 - 6.2 = 0, and two before it at 12.4.
    /// </summary>
    [Fact]
    public void ALineEndingAtZeroStoresAPlainZero()
    {
        // The line ends at exactly 0; single precision lands just below it.
        var a = OneMinute([12, 10, 7, 1, 1], []);
        Assert.Equal("0", a.hankerLast.ToString(CultureInfo.InvariantCulture));
        Assert.Equal(12.4f, a.hankerFirst);
    }

    /// <summary>
    /// One point has no slope: the fit would divide 0 by 0. The line is then level at the slice's
    /// own count, but endurance gets the floor of 10, not the 66.3 of a level line over four
    /// slices. Constancy is 99 because highest and lowest are the same slice.
    /// </summary>
    [Fact]
    public void ASingleSliceKeepsAFlatFiniteLineAndTheLowestEndurance()
    {
        var a = OneMinute([7], [2]);
        Assert.Single(a.trueListSecond15);
        Assert.Equal(7f, a.hankerFirst);
        Assert.Equal(7f, a.hankerLast);
        Assert.Equal(0f, a.hanker_15s);
        Assert.Equal(10f, a.hankerPersen_15s);
        Assert.Equal(99f, a.jankerPersen_15s);
        Assert.All(a.GetGameResult().resultFloat, f => Assert.True(float.IsFinite(f)));
    }

    [Fact]
    public void RecomputingGivesTheSameResultWithTheLeaderboardMarkCleared()
    {
        var answers = SliceAnswers.FromSlices([12, 14, 9, 13, 11], [0, 2, 1, 0, 3]);
        var first = new StandartAnalytics(answers, 8, 1, 1, 120f).GetGameResult();
        // Marks only the first result. The second analysis builds a new one from the answers
        // alone, so the mark does not survive a recalculation unless the caller carries it over.
        first.resultBool[0] = true;
        var again = new StandartAnalytics(answers, 8, 1, 1, 120f).GetGameResult();

        Assert.Equal(first.resultInt, again.resultInt);
        Assert.Equal(first.resultFloat, again.resultFloat);
        Assert.False(again.resultBool[0]);
    }

    [Fact]
    public void TheAnalysisKeepsItsOwnCopyOfTheAnswers()
    {
        var answers = SliceAnswers.FromSlices([3], [1]);
        var a = new StandartAnalytics(answers, 8, 0, 0, 60f);
        // Emptying the caller's list must not reach into the analysis, which still holds the 3
        // right and 1 wrong answers.
        answers.Clear();
        Assert.Equal(4, a.resultData.Count);
    }

    [Fact]
    public void DamagedInputStoresFiniteValuesAndDoesNotThrow()
    {
        // A stored entry without answers or without a length must not divide by zero.
        var empty = new StandartAnalytics(new List<AnsweredQuestion>(), 8, 0, 0, 60f).GetGameResult();
        var noLength = new StandartAnalytics(SliceAnswers.FromSlices([10, 10], [1]), 8, 0, 0, 0f).GetGameResult();
        var nullAnswer = new StandartAnalytics([new AnsweredQuestion(1f, true), null!, new AnsweredQuestion(2f, false)], 8, 0, 0, 60f);

        Assert.Equal(0f, empty.resultFloat[6]);
        Assert.All(empty.resultFloat, f => Assert.True(float.IsFinite(f)));
        // With a length of 0 both speeds are stored as 0, which is below the Low norm and so gives
        // the lowest percentile, 10.
        Assert.Equal(0f, noLength.resultFloat[7]);
        Assert.Equal(0f, noLength.resultFloat[8]);
        Assert.Equal(10f, noLength.resultFloat[9]);
        Assert.All(noLength.resultFloat, f => Assert.True(float.IsFinite(f)));
        // The missing answer is skipped, not counted as wrong: three entries make two questions.
        Assert.Equal(2, nullAnswer.totalQuestion);
    }
}
