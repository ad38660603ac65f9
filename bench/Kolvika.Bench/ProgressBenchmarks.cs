using BenchmarkDotNet.Attributes;
using Kolvika.Engine;

namespace Kolvika.Bench;

/// <summary>
/// The progress page over a history of 1,000 tests: opening it from the history page (the
/// figures, the cards, the chart's pools and the bests), and one frame of it while the pointer
/// moves along the chart and the chart is dragged.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 15)]
public class ProgressBenchmarks
{
    string folder = "";
    HeadlessHost host = null!;
    PageProgress page = null!;
    int frame;

    sealed class NoAnalytics : IAnalyticsClient
    {
        public void LogEvent(string xEventName, IReadOnlyList<KeyValuePair<string, object>> xParameters) { }
    }

    /// <summary>Stores tests of every type and length, a few each day, as a user would over months.</summary>
    public static void MakeHistory(HeadlessHost xHost, int xTests, int xSeed = 16)
    {
        var random = new Random(xSeed);
        var gc = GameControl.instance!;
        for (int t = 0; t < xTests; t++)
        {
            int time = random.Next(6) switch { 0 or 1 or 2 => 0, 3 => 1, 4 => 2, _ => 3 + random.Next(3) };
            float length = TestLengths.All[time].seconds;
            // A user who gets quicker and steadier over the weeks, with ups and downs.
            float rate = 0.8f + 1.2f * t / xTests + (float)random.NextDouble() * 0.4f;
            var answers = new List<AnsweredQuestion>();
            for (float clock = 0.5f; clock < length; clock += 1f / rate)
                answers.Add(new AnsweredQuestion(clock, random.Next(25) != 0));
            gc.PlayType = random.Next(2);
            gc.PlayTime = time;
            gc.playTimeRemain = length;
            gc.HistoryData.Add(answers);
            gc.HistoryTime.Add(xHost.Services.LocalNow.ToString(GameControl.dateFormat, System.Globalization.CultureInfo.InvariantCulture));
            gc.HistoryResult.Add(gc.GetGameResult(answers));
            xHost.Services.UtcNow += TimeSpan.FromHours(random.Next(2) == 0 ? 3 : 20);
        }
        gc.SaveData();
    }

    /// <summary>A data folder with a history of the given length, to look at the page in the window.</summary>
    public static void MakeFolder(string xFolder, int xTests, bool xEnglish = false)
    {
        Directory.CreateDirectory(xFolder);
        var services = new HeadlessServices(xFolder) { UtcNow = DateTime.UtcNow.AddHours(-xTests * 12) };
        var host = new HeadlessHost(services);
        AppScene.Build(host.Scene, new NoAnalytics());
        host.Step();
        GameControl.instance!.SettingsLanguage = xEnglish ? 1 : 0;
        MakeHistory(host, xTests);
        AppScene.ResetInstances();
    }

    [GlobalSetup]
    public void Setup()
    {
        folder = Directory.CreateTempSubdirectory("kolvika-bench-progress-").FullName;
        host = new HeadlessHost(new HeadlessServices(folder));
        AppScene.Build(host.Scene, new NoAnalytics());
        host.Step();
        MakeHistory(host, 1000);
        PageManager.instance!.FadeToBlack(PageManager.Page.history, true);
        host.RunSeconds(0.5);
        PageManager.instance.FadeToBlack(PageManager.Page.progress, true);
        host.RunSeconds(0.5);
        page = PageManager.instance.pageProgress;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        AppScene.ResetInstances();
        Directory.Delete(folder, true);
    }

    [Benchmark]
    public int OpenWith1000Tests()
    {
        PageManager.instance!.ShowPange(PageManager.Page.progress, true, 0);
        return page.figures!.Count;
    }

    [Benchmark]
    public int FrameWith1000TestsPointerMoving()
    {
        var chart = page.chart;
        var bounds = chart.viewport.WorldBounds;
        // The pointer sweeps across the chart while it is dragged along, a notch each frame.
        frame++;
        var at = new System.Numerics.Vector2(bounds.X + 10 + frame * 7 % (bounds.Width - 20), bounds.Y + bounds.Height / 2);
        if (frame % 200 == 0) chart.ScrollTo(chart.MaxScroll);
        else chart.ScrollTo(chart.scrollX - 3);
        host.Scene.Input.QueuePointer(new PointerEvent(PointerKind.Move, at));
        host.Frame();
        return chart.selected;
    }
}
