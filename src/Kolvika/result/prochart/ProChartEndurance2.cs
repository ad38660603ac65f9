using Kolvika.Engine;

namespace Kolvika;

/// <summary>Endurance, second page: last minus first and the endurance percentile against the norms.</summary>
public sealed class ProChartEndurance2 : Behaviour
{
    public ProChartRange hankerScorePoin = null!;
    public ProChartRange hankerScorePercent = null!;

    public void Show(float xHankerScore, float xHankerPercent)
    {
        hankerScorePoin.Set(ProChartText.Finite(xHankerScore), GameScore.hankerVeryHigh, GameScore.hankerHigh, GameScore.hankerMedium, GameScore.hankerLow, false);
        hankerScorePercent.Set(ProChartText.Finite(xHankerPercent), 90f, 70f, 40f, 10f, true);
    }
}
