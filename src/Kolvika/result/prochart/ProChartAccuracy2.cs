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
    public static (int high, int medium, int low) Norms(int xTimeId) => xTimeId switch
    {
        0 => (GameScore.tianker1High, GameScore.tianker1Medium, GameScore.tianker1Low),
        1 => (GameScore.tianker2High, GameScore.tianker2Medium, GameScore.tianker2Low),
        2 => (GameScore.tianker5High, GameScore.tianker5Medium, GameScore.tianker5Low),
        3 => (GameScore.tianker125High, GameScore.tianker125Medium, GameScore.tianker125Low),
        4 => (GameScore.tianker225High, GameScore.tianker225Medium, GameScore.tianker225Low),
        _ => (GameScore.tianker60High, GameScore.tianker60Medium, GameScore.tianker60Low),
    };

    static string Detail(GameLanguage? xLanguage, int xTimeId) => xLanguage == null ? "" : xTimeId switch
    {
        0 => xLanguage.proChartTianker2TargetInfo1,
        1 => xLanguage.proChartTianker2TargetInfo2,
        2 => xLanguage.proChartTianker2TargetInfo5,
        3 => xLanguage.proChartTianker2TargetInfo125,
        4 => xLanguage.proChartTianker2TargetInfo225,
        _ => xLanguage.proChartTianker2TargetInfo60,
    };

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
