using Kolvika.Engine;

namespace Kolvika;

/// <summary>Constancy, second page: the spread and the constancy percentile against the norms.</summary>
public sealed class ProChartConstancy2 : Behaviour
{
    public ProChartRange jankerScorePoin = null!;
    public ProChartRange jankerScorePercent = null!;

    public void Show(float xJankerScore, float xJankerPercent)
    {
        // A smaller spread is better: the norms go in reversed, so the numbers rise to the right.
        jankerScorePoin.Set(ProChartText.Finite(xJankerScore), GameScore.jankerLow, GameScore.jankerMedium, GameScore.jankerHigh, GameScore.jankerVeryHigh, false);
        jankerScorePercent.Set(ProChartText.Finite(xJankerPercent), 90f, 70f, 40f, 10f, true);
    }
}
