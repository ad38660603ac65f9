using BenchmarkDotNet.Attributes;
using Kolvika.Engine;

namespace Kolvika.Bench;

/// <summary>
/// Filling every content of the detailed result page for one stored test: the summary, the
/// eight score pages, their three charts (240 quarter-minute bars for an hour) and six norm bars.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 15)]
public class ProChartBenchmarks
{
    string folder = "";
    PageProChart page = null!;

    [Params(0, 5)]
    public int timeId;

    sealed class NoAnalytics : IAnalyticsClient
    {
        public void LogEvent(string xEventName, IReadOnlyList<KeyValuePair<string, object>> xParameters) { }
    }

    [GlobalSetup]
    public void Setup()
    {
        folder = Directory.CreateTempSubdirectory("kolvika-bench-prochart-").FullName;
        var host = new HeadlessHost(new HeadlessServices(folder));
        AppScene.Build(host.Scene, new NoAnalytics());
        host.Step();
        var gc = GameControl.instance!;
        gc.PlayTime = timeId;
        gc.playTimeRemain = TestLengths.All[timeId].seconds;
        // An answer every 0.9 s, one in ten wrong.
        var answers = new List<AnsweredQuestion>();
        int k = 0;
        for (float t = 0.9f; t <= TestLengths.All[timeId].seconds; t += 0.9f) answers.Add(new AnsweredQuestion(t, k++ % 10 != 0));
        gc.AddHistory(answers);
        PageManager.instance!.FadeToBlack(PageManager.Page.proChartHistory, 0);
        host.RunSeconds(0.5);
        page = PageManager.instance.pageProChart;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        AppScene.ResetInstances();
        Directory.Delete(folder, true);
    }

    [Benchmark]
    public int FillEveryContent()
    {
        page.Show(0);
        page.ShowContentSpeed1();
        page.ShowContentSpeed2();
        page.ShowContentAccuracy1();
        page.ShowContentAccuracy2();
        page.ShowContentConstancy1();
        page.ShowContentConstancy2();
        page.ShowContentEndurance1();
        page.ShowContentEndurance2();
        return page.contentEndurance1.barChart.tableIndex;
    }
}
