using Kolvika.Engine;

namespace Kolvika;

/// <summary>Speed, first page: correct answers per minute and the chart of correct answers per minute.</summary>
public sealed class ProChartSpeed1 : Behaviour
{
    public Label txRightAnswer = null!;
    public Label txTime = null!;
    public Label txScore = null!;
    public ProChartBarChart barChart = null!;
    public List<int> listTrue = new();
    public List<string> listLegend = new();
    public List<AnsweredQuestion> historyData = new();
    public float totalTrue;
    public float testTime;
    public float score;

    public void Show(int xTotalTrue, float xTestTime, List<AnsweredQuestion> xHistoryData)
    {
        historyData = xHistoryData;
        testTime = ProChartText.Finite(xTestTime) / 60f;
        totalTrue = xTotalTrue;
        // A damaged entry without a length has no speed to show: 0, not infinity.
        score = testTime > 0f ? ScoreMath.Round(totalTrue / testTime) : 0f;

        txRightAnswer.Text = ProChartText.Number(totalTrue);
        txTime.Text = ProChartText.Number(testTime);
        txScore.Text = ProChartText.Number(score);

        listTrue = ProChartText.Slices(historyData, 60f, true);
        listLegend = ProChartText.Legend(listTrue.Count, 60f, xTestTime);
        barChart.GenerateChart(listTrue, listLegend, 15f, 35f);
    }

    public string GetTime(float xChartTime, int xIndex, bool xInclude) => ProChartText.GetTime(xChartTime, xIndex, xInclude);
}
