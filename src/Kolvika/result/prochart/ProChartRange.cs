/*
 * Draws a score on a scale whose bands have fixed outer tenths and a middle 80 percent shared out
 * by the thresholds. Set writes the value, derives the band edges as fractions of the bar, fills
 * the stacked images up to them, and places the pin and threshold labels by the same fractions. A
 * call rewrites the whole bar, so a caller that wants other text in txValue must set it
 * afterwards.
 */
using Kolvika.Engine;

namespace Kolvika;

/// <summary>A norm bar of five bands from four thresholds, with a pin at the user's score.</summary>
public sealed class ProChartRange : Behaviour
{
    /// <summary>
    /// The largest threshold, not always the best: where a smaller score is better, callers pass
    /// the norms reversed.
    /// </summary>
    public float floatVeryHigh;
    public float floatHight;
    public float floatMedium;
    public float floatLow;
    public float range1;
    public float range2;
    public float range3;
    public Image imgVeryHigh = null!;
    public Image imgHigh = null!;
    public Image imgMedium = null!;
    public Image imgLow = null!;
    public Image imgVeryLow = null!;
    public Node rectProChartRange = null!;
    public Node imgBar = null!;
    public Label txValue = null!;
    public float proChartRangeX;
    public bool isPercent;
    // The four thresholds written under the band edges.
    public Label txLow = null!;
    public Label txMedium = null!;
    public Label txHigh = null!;
    public Label txVeryHigh = null!;

    /// <summary>
    /// Thresholds must come in descending order; if all four were equal, total would be 0 and the
    /// fractions undefined.
    /// </summary>
    public void Set(float xScore, float xFloatVeryHigh, float xFloatHight, float xFloatMedium, float xFloatLow, bool xIsPercent)
    {
        isPercent = xIsPercent;
        // A percentile is written as on every page; a raw score with one decimal at most.
        txValue.Text = isPercent ? TextFormat.Percentile(ProChartText.Finite(xScore)) : ProChartText.Number(ScoreMath.Round(xScore));

        floatVeryHigh = xFloatVeryHigh;
        floatHight = xFloatHight;
        floatMedium = xFloatMedium;
        floatLow = xFloatLow;
        range1 = floatVeryHigh - floatHight;
        range2 = floatHight - floatMedium;
        range3 = floatMedium - floatLow;
        float total = range1 + range2 + range3;

        float fVeryHigh = 1f;
        // Thresholds 90, 70, 40, 10 give ranges 20, 30, 30 and edges at 0.9, 0.7 and 0.4.
        float fHigh = (range3 + range2 + range1) / total * 0.8f + 0.1f;
        float fMedium = (range3 + range2) / total * 0.8f + 0.1f;
        float fLow = range3 / total * 0.8f + 0.1f;
        float fVeryLow = 0.1f;
        imgVeryHigh.FillAmount = fVeryHigh;
        imgHigh.FillAmount = fHigh;
        imgMedium.FillAmount = fMedium;
        imgLow.FillAmount = fLow;
        imgVeryLow.FillAmount = fVeryLow;

        float w = rectProChartRange.Size.X;
        proChartRangeX = w;

        // Interpolates within the score's band, measured from the left end. With those thresholds
        // and a width of 200, a score of 55 gives 80 + 15 / 30 * 60 = 110. The fixed ends 10 and
        // 190 suit that width only.
        float d;
        if (xScore <= floatLow) d = 10f;
        else if (xScore <= floatMedium) d = w * fVeryLow + (xScore - floatLow) / range3 * w * (fLow - fVeryLow);
        else if (xScore <= floatHight) d = w * fLow + (xScore - floatMedium) / range2 * w * (fMedium - fLow);
        else if (xScore <= floatVeryHigh) d = w * fMedium + (xScore - floatHight) / range1 * w * (fHigh - fMedium);
        else d = 190f; // above the top, or not a number
        // X counts from the bar's centre, so 110 becomes 10.
        imgBar.X = d - w / 2f;

        PlaceThreshold(txLow, floatLow, fVeryLow, w);
        PlaceThreshold(txMedium, floatMedium, fLow, w);
        PlaceThreshold(txHigh, floatHight, fMedium, w);
        PlaceThreshold(txVeryHigh, floatVeryHigh, fHigh, w);
    }

    static void PlaceThreshold(Label xLabel, float xValue, float xFraction, float xWidth)
    {
        xLabel.Text = ProChartText.Number(ScoreMath.Round(xValue));
        xLabel.Node.X = xWidth * xFraction - xWidth / 2f;
    }
}
