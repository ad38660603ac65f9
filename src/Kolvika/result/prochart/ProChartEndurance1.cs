using System.Numerics;
using Kolvika.Engine;

namespace Kolvika;

/// <summary>Endurance, first page: correct answers per 15 seconds with the fitted line, last minus first.</summary>
public sealed class ProChartEndurance1 : Behaviour
{
    public Label txFormulaQuestion = null!;
    public Label txFormulaAnswer = null!;
    public ProChartBarChart barChart = null!;
    public ProChartHankerLine hankerLine = null!;
    public List<int> listData = new();
    public List<string> listLegend = new();
    public List<AnsweredQuestion> historyData = new();
    public float firstHeight;
    public float lastHeight;
    public float hanker;

    /// <summary>Fills the page; <paramref name="xTestTime"/>, the test's length in seconds, ends the last slice's label.</summary>
    public void Show(List<AnsweredQuestion> xHistoryData, float xFirstHeight, float xLastHeight, float xHanker, float xTestTime)
    {
        historyData = xHistoryData;
        listData = ProChartText.Slices(historyData, 15f, true);
        listLegend = ProChartText.Legend(listData.Count, 15f, xTestTime);

        // A damaged entry may hold values that are not numbers: the line then stays level at 0.
        firstHeight = ProChartText.Finite(xFirstHeight);
        lastHeight = ProChartText.Finite(xLastHeight);
        hanker = ProChartText.Finite(xHanker);
        // A single slice has no fitted line; a record scored before that was mended stores it as
        // not a number. It is level through that slice, as the scoring gives it now.
        if (listData.Count == 1 && !(float.IsFinite(xFirstHeight) && float.IsFinite(xLastHeight)))
        {
            firstHeight = listData[0];
            lastHeight = listData[0];
        }

        barChart.GenerateChart(listData, listLegend, 15f, 60f);

        PlaceLine();
        hankerLine.Set(firstHeight, lastHeight);

        txFormulaQuestion.Text = ProChartText.Number(lastHeight) + " - " + ProChartText.Number(firstHeight);
        txFormulaAnswer.Text = hanker > 0f ? "+ " + ProChartText.Number(hanker) : "- " + ProChartText.Number(MathF.Abs(hanker));
    }

    /// <summary>Lays the line over the bars: from the first bar to the last, at the height of its middle value.</summary>
    void PlaceLine()
    {
        var run = hankerLine.chartWidth;
        int count = listData.Count;
        float width = MathF.Max(1f, (barChart.barWidth + 10f) * count - 10f);
        float mean = (firstHeight + lastHeight) / 2f;
        float y = barChart.maxData > 0 ? Math.Clamp(mean, 0f, barChart.maxData) * barChart.barHeight / barChart.maxData : 0f;
        run.Size = new Vector2(width, run.Size.Y);
        run.AnchoredPosition = new Vector2(run.X, y);
        hankerLine.hankerChart.Size = new Vector2(width, hankerLine.hankerChart.Size.Y);
    }
}
