using Kolvika.Engine;

namespace Kolvika;

/// <summary>Accuracy, first page: wrong answers plus skipped questions and the chart of wrong answers per minute.</summary>
public sealed class ProChartAccuracy1 : Behaviour
{
    public Label txWrongQuestion = null!;
    public Label txWrongAnswer = null!;
    public ProChartBarChart barChart = null!;
    public List<int> listFalse = new();
    public List<string> listLegend = new();
    public List<AnsweredQuestion> historyData = new();
    public float totalFalse;

    /// <summary>Fills the page; <paramref name="xTestTime"/>, the test's length in seconds, ends the last slice's label.</summary>
    public void Show(int xTotalFalse, List<AnsweredQuestion> xHistoryData, float xTestTime)
    {
        historyData = xHistoryData;
        totalFalse = xTotalFalse;
        // No question is ever skipped, so the second term is always 0.
        txWrongQuestion.Text = ProChartText.Number(totalFalse) + " + 0";
        txWrongAnswer.Text = ProChartText.Number(totalFalse);

        listFalse = ProChartText.Slices(historyData, 60f, false);
        listLegend = ProChartText.Legend(listFalse.Count, 60f, xTestTime);
        barChart.GenerateChart(listFalse, listLegend, 15f, 35f);
    }

    public string GetTime(float xChartTime, int xIndex, bool xInclude) => ProChartText.GetTime(xChartTime, xIndex, xInclude);
}
