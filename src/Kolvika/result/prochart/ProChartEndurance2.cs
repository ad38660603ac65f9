using Kolvika.Engine;

namespace Kolvika;

/// <summary>Endurance, second page: last minus first and the endurance percentile against the norms.</summary>
public sealed class ProChartEndurance2 : Behaviour
{
    public ProChartRange hankerScorePoin = null!;
    public ProChartRange hankerScorePercent = null!;

    /// <summary>Places the rise and the percentile; <paramref name="xHasLine"/> is false when every answer fell in one slice.</summary>
    public void Show(float xHankerScore, float xHankerPercent, bool xHasLine)
    {
        if (xHasLine)
            hankerScorePoin.Set(ProChartText.Finite(xHankerScore), GameScore.hankerVeryHigh, GameScore.hankerHigh, GameScore.hankerMedium, GameScore.hankerLow, false);
        else
        {
            // One slice has no line to rise or fall: the scoring gives it the lowest percentile, and
            // the points bar says the same, its pin at the low end with no number to show.
            hankerScorePoin.Set(float.NegativeInfinity, GameScore.hankerVeryHigh, GameScore.hankerHigh, GameScore.hankerMedium, GameScore.hankerLow, false);
            hankerScorePoin.txValue.Text = "-";
        }
        hankerScorePercent.Set(ProChartText.Finite(xHankerPercent), 90f, 70f, 40f, 10f, true);
    }
}
