using Kolvika.Engine;

namespace Kolvika;

/// <summary>
/// A score's normal range on its second page, "43,9 - 53,4": written again each time the page
/// comes into view, so that it follows the language's decimal separator.
/// </summary>
public sealed class ProChartTargetText : Behaviour
{
    public Label label = null!;
    public float from;
    public float to;

    protected override void OnEnable() => label.Text = Text(from, to);

    /// <summary>The medium band of a score's norms, the range of normal people: "7 - 8".</summary>
    public static string Text(float xFrom, float xTo) =>
        ProChartText.Number(ScoreMath.Round(xFrom)) + " - " + ProChartText.Number(ScoreMath.Round(xTo));
}
