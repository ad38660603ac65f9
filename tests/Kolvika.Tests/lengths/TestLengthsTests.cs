/*
 * Pins down the tables of test lengths and result slices that other code looks up by id.
 * TestLengths.Of and ResultSlices.Of accept ids outside their tables and answer with the longest
 * entry instead of throwing. The text keys built from these entries are looked up in the language
 * classes, so a missing text shows up here.
 */
namespace Kolvika.Tests;

public class TestLengthsTests
{
    /// <summary>
    /// The minutes text is the seconds divided by 60, written with a dot, as in 750 / 60 = 12.5,
    /// and the board id contains the same text. In these rows the low norm is one and a half times
    /// the medium one, rounded down: 5 gives 7.
    /// </summary>
    [Theory]
    [InlineData(0, 60f, "1", "kolvika.best.1-minute", 2, 4, 6, 15f)]
    [InlineData(1, 120f, "2", "kolvika.best.2-minutes", 2, 5, 7, 15f)]
    [InlineData(2, 300f, "5", "kolvika.best.5-minutes", 2, 8, 12, 15f)]
    [InlineData(3, 750f, "12.5", "kolvika.best.12.5-minutes", 2, 14, 21, 15f)]
    [InlineData(4, 1350f, "22.5", "kolvika.best.22.5-minutes", 3, 26, 39, 30f)]
    [InlineData(5, 3600f, "60", "kolvika.best.60-minutes", 6, 60, 90, 15f)]
    public void EachLengthHasItsSecondsBoardAndNorms(int xTimeId, float xSeconds, string xMinutes, string xBoard, int xHigh, int xMedium, int xLow, float xSignal)
    {
        var length = TestLengths.Of(xTimeId);
        Assert.Equal(xTimeId, length.timeId);
        Assert.Equal(xSeconds, length.seconds);
        Assert.Equal(xMinutes, length.minutes);
        Assert.Equal(xBoard, length.boardId);
        Assert.Equal((xHigh, xMedium, xLow), (length.tiankerHigh, length.tiankerMedium, length.tiankerLow));
        Assert.Equal(xSignal, length.kraepelinSignalSeconds);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(6)]
    [InlineData(int.MaxValue)]
    public void AnIdThatNamesNoLengthReadsAsTheLongest(int xTimeId)
    {
        // Of gives no sign that it fell back, so IsKnown is the way to tell a real id from a
        // replaced one. The cases -1 and 6 lie directly outside the valid range of 0 to 5.
        Assert.False(TestLengths.IsKnown(xTimeId));
        Assert.Same(TestLengths.All[5], TestLengths.Of(xTimeId));
    }

    // Every page names a length through one of these keys: each must exist, in both languages, for every length.
    [Theory]
    [InlineData("prepMinute")]
    [InlineData("historyMinute")]
    [InlineData("gameTimeMinute")]
    [InlineData("chartTimeMinute")]
    [InlineData("chartHighScoreContent")]
    [InlineData("proChartTianker2TargetInfo")]
    public void EveryTextKeyOfEveryLengthIsInBothLanguages(string xPrefix)
    {
        foreach (var length in TestLengths.All)
        {
            // Key joins the page's prefix with the length, so a new length needs a text for each
            // prefix listed above in both languages.
            Assert.NotEmpty(TextManager.TextOf(new LanEnglish(), length.Key(xPrefix)));
            Assert.NotEmpty(TextManager.TextOf(new LanBahasa(), length.Key(xPrefix)));
        }
    }

    [Fact]
    public void TheResultPageStepsThroughItsSlicesAndBackToTheFirst()
    {
        Assert.Equal(new[] { 15f, 30f, 60f, 120f, 180f }, ResultSlices.All.Select(s => s.seconds));
        // Index 4 is the last slice and wraps to 0. The unknown 5 and -1 also lead to 0, which
        // agrees with Of reading them as that last slice.
        Assert.Equal(new[] { 1, 2, 3, 4, 0, 0, 0 }, new[] { 0, 1, 2, 3, 4, 5, -1 }.Select(ResultSlices.Next));
        Assert.Equal(180f, ResultSlices.Of(-1).seconds);
        Assert.Equal(180f, ResultSlices.Of(5).seconds);
        foreach (var slice in ResultSlices.All) Assert.NotEmpty(TextManager.TextOf(new LanEnglish(), slice.textKey));
    }
}
