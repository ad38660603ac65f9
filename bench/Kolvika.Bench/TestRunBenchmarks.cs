using BenchmarkDotNet.Attributes;
using Kolvika.Engine;

namespace Kolvika.Bench;

/// <summary>
/// What the app costs per frame while someone types: a whole one-minute test, headless, from
/// the test page's countdown to the stored result, with a digit every fifth frame (600 answers).
/// Divide by the 3,000 frames of the test for the cost of one frame.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 10)]
public class TestRunBenchmarks
{
    string folder = "";

    sealed class NoAnalytics : IAnalyticsClient
    {
        public void LogEvent(string xEventName, IReadOnlyList<KeyValuePair<string, object>> xParameters) { }
    }

    [GlobalSetup]
    public void Setup() => folder = Directory.CreateTempSubdirectory("kolvika-bench-run-").FullName;

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(folder, true);

    [Benchmark]
    public int OneMinuteTestTyping() => TypeOneMinute(SheetRecord.column);

    /// <summary>The same in the sheet mode: each key rewrites the sheet's nine columns of digits and answers.</summary>
    [Benchmark]
    public int OneMinuteSheetTestTyping() => TypeOneMinute(SheetRecord.sheet);

    int TypeOneMinute(int xMode)
    {
        foreach (var f in Directory.GetFiles(folder)) File.Delete(f);
        var host = new HeadlessHost(new HeadlessServices(folder));
        AppScene.Build(host.Scene, new NoAnalytics());
        host.Step();
        var gc = GameControl.instance!;
        gc.SettingsTutorial = 1;
        gc.PlayMode = xMode;
        PageManager.instance!.FadeToBlack(PageManager.Page.preparation);
        host.RunSeconds(0.5);
        host.Press(Key.Enter);
        host.RunSeconds(0.5);
        var game = PageManager.instance.pageGame;
        while (game.isGameOver) host.Step();
        int frames = 0;
        while (!game.isGameOver)
        {
            if (frames++ % 5 == 0) host.Press(Key.D0 + frames % 10);
            else host.Step();
        }
        host.RunSeconds(1.5);
        int stored = gc.HistoryData.Count;
        AppScene.ResetInstances();
        return stored;
    }
}
