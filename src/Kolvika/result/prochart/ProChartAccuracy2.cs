using Kolvika.Engine;

namespace Kolvika;

/// <summary>Accuracy, second page: the normal range of wrong answers for the test length and the two norm bars.</summary>
public sealed class ProChartAccuracy2 : Behaviour
{
    public ProChartRange tiankerScorePoin = null!;
    public ProChartRange tiankerScorePercent = null!;
    public Label txScore = null!;
    public Label txScoreDetail = null!;

    /// <summary>The accuracy norms (high, medium, low) of a test length id; unknown ids use the 60-minute row.</summary>
    public static (int high, int medium, int low) Norms(int xTimeId)
    {
        var length = TestLengths.Of(xTimeId);
        return (length.tiankerHigh, length.tiankerMedium, length.tiankerLow);
    }

    static string Detail(GameLanguage? xLanguage, int xTimeId) =>
        xLanguage == null ? "" : TextManager.TextOf(xLanguage, TestLengths.Of(xTimeId).Key("proChartTianker2TargetInfo"));

    public void Show(float xTiankerScore, float xTiankerPercent, int xTimeId)
    {
        var (high, medium, low) = Norms(xTimeId);
        txScore.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} - {1}", high + 1, medium);
        txScoreDetail.Text = Detail(TextManager.instance?.language, xTimeId);
        // Fewer wrong answers is better: the worst norm goes in as the top threshold, so counts rise to the right.
        tiankerScorePoin.Set(ProChartText.Finite(xTiankerScore), low, medium, high, 0f, false);
        tiankerScorePercent.Set(ProChartText.Finite(xTiankerPercent), 90f, 70f, 40f, 10f, true);
    }
}
