using System.Diagnostics;
using Kolvika.Desktop;
using Kolvika.Engine;

namespace Kolvika.Bench;

/// <summary>
/// "--frame-cost": what one drawn frame of each page costs, in CPU milliseconds of this whole process
/// (the software renderer's threads included), with smooth edges and without. The app runs in a real
/// window on a record of 1,000 tests of 3,000 answers; every frame is drawn, as if the picture changed.
/// </summary>
public static class FrameCost
{
    const int Frames = 300;

    public static int Run()
    {
        string data = Directory.CreateTempSubdirectory("kolvika-frame-cost-").FullName;
        try
        {
            WindowBench.WriteRecord(data);
            using var window = DesktopWindow.Open("Kolvika frame cost", out var error);
            if (window == null)
            {
                Console.Error.WriteLine(error);
                return 2;
            }
            var scene = new Scene(new DesktopServices(data, null));
            AppScene.Build(scene);
            void Run(int frames)
            {
                for (int i = 0; i < frames; i++)
                {
                    window.ReadInput(scene);
                    scene.Frame(1 / 60.0);
                    window.Draw(scene, 0f);
                }
            }
            Run(60);
            var pages = PageManager.instance!;
            var steps = new (string Name, Action Show)[]
            {
                ("home", () => { }),
                ("history", () => pages.FadeToBlack(PageManager.Page.history, true)),
                ("result", () => pages.FadeToBlack(PageManager.Page.chartHistory, 999)),
                ("test", () =>
                {
                    GameControl.instance!.SettingsTutorial = 1;
                    pages.FadeToBlack(PageManager.Page.game);
                }),
            };
            Console.WriteLine($"{"page",-10} {"CPU, smooth edges",18} {"CPU, sharp edges",17} {"wall, smooth edges",19}   (ms a frame)");
            var process = Process.GetCurrentProcess();
            foreach (var (name, show) in steps)
            {
                show();
                // The fade, and on the test page the countdown, end before measuring.
                Run(name == "test" ? 300 : 90);
                double wall = 0;
                double Measure(bool smooth)
                {
                    window.SmoothEdges = smooth;
                    Run(10);
                    process.Refresh();
                    var before = process.TotalProcessorTime;
                    var watch = Stopwatch.StartNew();
                    Run(Frames);
                    process.Refresh();
                    if (smooth) wall += watch.Elapsed.TotalMilliseconds / Frames / 3;
                    return (process.TotalProcessorTime - before).TotalMilliseconds / Frames;
                }
                // Alternating, so that a drift of the machine's speed touches both alike.
                double smooth = 0, sharp = 0;
                for (int round = 0; round < 3; round++)
                {
                    smooth += Measure(true) / 3;
                    sharp += Measure(false) / 3;
                }
                Console.WriteLine($"{name,-10} {smooth,18:0.00} {sharp,17:0.00} {wall,19:0.00}");
            }
            return 0;
        }
        finally
        {
            AppScene.ResetInstances();
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
