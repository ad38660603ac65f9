using System.Globalization;
using Kolvika.Engine;
using Kolvika.Tests.TestRun;

namespace Kolvika.Tests.Result;

/// <summary>The road of a test from the home page through real runs to the result and the history.</summary>
public sealed class OneTestRoadTests
{
    /// <summary>Answers every tenth frame until the run ends, one in seven wrong unless all right; returns the counts typed.</summary>
    static (int right, int wrong) AnswerWholeRun(TestRunHarness xRun, bool xAllRight = false)
    {
        int right = 0, wrong = 0;
        for (int i = 0; !xRun.Game.isGameOver; i++)
        {
            if (i % 10 != 0)
            {
                xRun.Host.Step();
                continue;
            }
            bool isRight = xAllRight || i % 70 != 0;
            int expected = xRun.Expected();
            xRun.Host.Press(TestRunHarness.DigitKey(isRight ? expected : (expected + 1) % 10));
            if (xRun.Game.isGameOver) break;
            if (isRight) right++;
            else wrong++;
        }
        xRun.Host.RunSeconds(1);
        xRun.app.Settle();
        return (right, wrong);
    }

    [Fact]
    public void Two_runs_reach_the_result_page_and_the_history_lists_them_newest_first_and_reopens_one_keeping_its_filter()
    {
        using var run = new TestRunHarness();
        var host = run.Host;
        var app = run.app;
        StoredTests.English(app);
        var chart = app.Pm.pageStandardChart;

        // A one-minute Pauli run ends on the result page with its start button.
        run.OpenAndStart(xType: 0, xTime: 0);
        var (right, wrong) = AnswerWholeRun(run);
        Assert.Equal(PageManager.Page.chartEnd, app.Pm.nowPage);
        Assert.Equal(0, chart.historyDataIndex);
        var result = app.Gc.HistoryResult[0];
        Assert.Equal((right, wrong), (result.resultInt[6], result.resultInt[7]));
        Assert.Equal(right.ToString(CultureInfo.InvariantCulture), host.Label("PageStandardChart/resultTotalTrue"));
        Assert.Equal(wrong.ToString(CultureInfo.InvariantCulture), host.Label("PageStandardChart/resultTotalFalse"));
        Assert.Equal(TextFormat.Percentile(result.resultFloat[9], new LanEnglish()), host.Label("PageStandardChart/resultSpeed"));
        Assert.Equal(StandartAnalytics.HankerClass(result.resultFloat[12]), host.Label("PageStandardChart/resultEnduranceClass"));
        Assert.Equal("Pauli - 1 minute | 22 Dec 2026 09:01", host.Label("PageStandardChart/HeaderResult"));
        Assert.Equal(new[] { "00:15", "00:30", "00:45", "01:00" }, chart.resultBarList.Select(b => b.time.Text));
        Assert.Equal(165f, chart.chartContent.Size.X);
        Assert.Equal(right + wrong, chart.resultBarList.Sum(b => int.Parse(b.txTotal.Text, CultureInfo.InvariantCulture)));
        Assert.True(host.IsActive("PageStandardChart/BtStart"));

        // Back: the first test brings the games-service invitation; back again goes home. Then a second run, of Kraepelin.
        host.Press(Key.Escape);
        app.Settle();
        Assert.Equal(PageStandardChart.Panel.googlePlay, chart.activePanel);
        host.Press(Key.Escape);
        app.Settle();
        Assert.Equal(PageManager.Page.home, app.Pm.nowPage);
        app.Settle();
        // All right this time: more right answers than the first run, a best for the length.
        run.OpenAndStart(xType: 1, xTime: 0);
        var (bestRight, _) = AnswerWholeRun(run, xAllRight: true);
        Assert.True(bestRight > right, $"{bestRight} right is no more than the first run's {right}");
        Assert.Equal((PageManager.Page.chartEnd, 1), (app.Pm.nowPage, chart.historyDataIndex));
        Assert.StartsWith("Kraepelin - 1 minute | ", chart.headerResult.Text);
        // A best score for the length is congratulated first.
        host.Press(Key.Escape);
        app.Settle();
        Assert.Equal(PageStandardChart.Panel.highScore, chart.activePanel);
        host.Press(Key.Escape);
        app.Settle();
        Assert.Equal(PageManager.Page.home, app.Pm.nowPage);
        app.Settle();

        // The history lists both, newest first.
        host.ClickOrFail("PageHome/BtHistory");
        app.Settle();
        var history = app.Pm.pageHistory;
        Assert.Equal(new[] { "Kraepelin - 1 minute", "Pauli - 1 minute" }, history.historyRows.Take(2).Select(r => r.header.Text));
        Assert.False(history.historyRows[2].rectTransform.ActiveSelf);

        // Only Pauli, then its row opens the result again, without the start button.
        host.ClickOrFail("PageHistory/BtAllType");
        Assert.Equal(("Pauli", 1), (history.txAllType.Text, history.tableIndex));
        host.ClickOrFail("PageHistory/HistoryRow0/BtDetail");
        app.Settle();
        Assert.Equal((PageManager.Page.chartHistory, 0), (app.Pm.nowPage, chart.historyDataIndex));
        Assert.False(host.IsActive("PageStandardChart/BtStart"));
        Assert.Equal(right.ToString(CultureInfo.InvariantCulture), chart.resultTotalTrue.Text);
        Assert.Equal(4, chart.resultBarList.Length);

        // Back: the history as it was left.
        host.ClickOrFail("PageStandardChart/BtBack");
        app.Settle();
        Assert.Equal(PageManager.Page.history, app.Pm.nowPage);
        Assert.Equal(("Pauli", 1), (history.txAllType.Text, history.tableIndex));
        Assert.Equal("Pauli - 1 minute", history.historyRows[0].header.Text);
    }
}
