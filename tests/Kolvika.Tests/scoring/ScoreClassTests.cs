/*
 * Holds the four percentile classifiers to one shared set of bounds, with the word taken from the
 * current language table. They read the static TextManager.instance, which the second test sets to
 * null.
 */
namespace Kolvika.Tests;

public class ScoreClassTests
{
    private static readonly Func<float, string>[] classes =
        [StandartAnalytics.PankerClass, StandartAnalytics.TiankerClass, StandartAnalytics.JankerClass, StandartAnalytics.HankerClass];

    /// <summary>
    /// 40 is still Low and 70 is already High, so Medium runs from just above 40 to just below 70.
    /// </summary>
    [Theory]
    [InlineData(10f, "Low", "Rendah")]
    [InlineData(39.9f, "Low", "Rendah")]
    [InlineData(40f, "Low", "Rendah")]
    [InlineData(40.1f, "Medium", "Sedang")]
    [InlineData(69.9f, "Medium", "Sedang")]
    [InlineData(70f, "High", "Tinggi")]
    [InlineData(99f, "High", "Tinggi")]
    public void EveryScoreNamesItsClassInTheCurrentLanguage(float xPercentile, string xEnglish, string xBahasa)
    {
        var (_, manager) = TextManagerHost.Start();

        manager.SetLanguage(1);
        Assert.All(classes, c => Assert.Equal(xEnglish, c(xPercentile)));

        manager.SetLanguage(0);
        Assert.All(classes, c => Assert.Equal(xBahasa, c(xPercentile)));
    }

    [Fact]
    public void WithoutALanguageTableTheClassIsEmpty()
    {
        TextManager.instance = null;
        Assert.All(classes, c => Assert.Equal(string.Empty, c(50f)));
    }
}
