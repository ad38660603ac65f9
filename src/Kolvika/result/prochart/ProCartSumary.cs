using Kolvika.Engine;

namespace Kolvika;

/// <summary>The summary: the four percentiles as numbers, bars and one ring of four segments, and their average.</summary>
public sealed class ProCartSumary : Behaviour
{
    public float speed;
    public float accuracy;
    public float constancy;
    public float endurance;
    public float total;
    public float average;
    public Label speedValue = null!;
    public Label accuracyValue = null!;
    public Label constancyValue = null!;
    public Label enduranceValue = null!;
    public Label averageValue = null!;
    public Image speedBarChart = null!;
    public Image accuracyBarChart = null!;
    public Image constancyBarChart = null!;
    public Image enduranceBarChart = null!;
    public Image speedDonutChart = null!;
    public Image accuracyDonutChart = null!;
    public Image constancyDonutChart = null!;
    public Image enduranceDonutChart = null!;
    /// <summary>The four bars; a sheet test shows its work curve in their place.</summary>
    public Node bars = null!;
    public WorkCurve workCurve = null!;
    /// <summary>The scores in plain words, under them, for every test.</summary>
    public Label plainWords = null!;

    /// <summary>The work curve of a sheet test in place of the bars, and the plain words of any test.</summary>
    public void ShowReading(GameResult xResult, List<AnsweredQuestion> xAnswers, GameLanguage? xLanguage)
    {
        bool sheet = SheetRecord.IsSheet(xResult);
        bars.SetActive(!sheet);
        workCurve.Node.SetActive(sheet);
        if (sheet) workCurve.Show(SheetRecord.Columns(xResult), SheetRecord.Left(xResult), xResult.Slots().typeId == 0, xLanguage);
        plainWords.Text = xLanguage == null ? "" : PlainWords.Text(xLanguage, PlainWords.Read(PlainWords.Of(xResult, xAnswers)));
    }

    public void Show(float xSpeed, float xAccuracy, float xConstancy, float xEndurance)
    {
        // A damaged entry may hold values that are not numbers; they count as 0.
        speed = ProChartText.Finite(xSpeed);
        accuracy = ProChartText.Finite(xAccuracy);
        constancy = ProChartText.Finite(xConstancy);
        endurance = ProChartText.Finite(xEndurance);

        speedBarChart.FillAmount = speed / 100f;
        accuracyBarChart.FillAmount = accuracy / 100f;
        constancyBarChart.FillAmount = constancy / 100f;
        enduranceBarChart.FillAmount = endurance / 100f;

        speedValue.Text = TextFormat.Percentile(speed);
        accuracyValue.Text = TextFormat.Percentile(accuracy);
        constancyValue.Text = TextFormat.Percentile(constancy);
        enduranceValue.Text = TextFormat.Percentile(endurance);

        total = speed + accuracy + constancy + endurance;

        // Stacked rings: each visible segment is one score's share of the circle. Stored
        // percentiles are at least 10, so the total is positive; an empty entry shows no ring,
        // and neither does a damaged one whose values are too large to add up.
        bool any = total > 0f && float.IsFinite(total);
        speedDonutChart.FillAmount = any ? 1f : 0f;
        accuracyDonutChart.FillAmount = any ? (accuracy + constancy + endurance) / total : 0f;
        constancyDonutChart.FillAmount = any ? (constancy + endurance) / total : 0f;
        enduranceDonutChart.FillAmount = any ? endurance / total : 0f;

        average = MathF.Round(total * 0.25f, MidpointRounding.ToEven);
        averageValue.Text = TextFormat.Percentile(average);
    }
}
