using Kolvika.Engine;

namespace Kolvika;

/// <summary>Speed, second page: correct answers per minute and the speed percentile against the norms.</summary>
public sealed class ProChartSpeed2 : Behaviour
{
    // Four times the per-15-second norms: the same norms per minute.
    public const float veryHigh = 64.176f;
    public const float high = 53.448f;
    public const float medium = 43.852f;
    public const float low = 32.464f;

    public ProChartRange pankerScorePoin = null!;
    public ProChartRange pankerScorePercent = null!;

    public void Show(float xSpeedScore, float xSpeedPercent)
    {
        pankerScorePoin.Set(ProChartText.Finite(xSpeedScore), veryHigh, high, medium, low, false);
        pankerScorePercent.Set(ProChartText.Finite(xSpeedPercent), 90f, 70f, 40f, 10f, true);
    }
}
