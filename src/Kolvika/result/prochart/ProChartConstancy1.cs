using Kolvika.Engine;

namespace Kolvika;

/// <summary>Constancy, first page: the highest minus the lowest 15-second count, and the two as bars.</summary>
public sealed class ProChartConstancy1 : Behaviour
{
    public Label txFormulaQuestion = null!;
    public Label txFormulaAnswer = null!;
    public ProChartBarChart barChart = null!;
    public List<int> listData = new();
    public List<string> listLegend = new();
    public int maxTrue;
    public int minTrue;

    public void Show(int xMaxTrue, int xMinTrue)
    {
        maxTrue = xMaxTrue;
        minTrue = xMinTrue;
        txFormulaQuestion.Text = ProChartText.Number(maxTrue) + " - " + ProChartText.Number(minTrue);
        txFormulaAnswer.Text = ProChartText.Number(maxTrue - minTrue);

        listData = new List<int> { maxTrue, minTrue };
        // The same two words in both languages.
        listLegend = new List<string> { "Max", "Min" };
        barChart.GenerateChart(listData, listLegend, 25f, 35f);
    }
}
