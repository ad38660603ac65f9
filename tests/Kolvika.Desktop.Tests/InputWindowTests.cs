using System.Diagnostics;
using System.Numerics;
using Kolvika.Engine;

namespace Kolvika.Desktop.Tests;

/// <summary>Real key and mouse events through the X server.</summary>
public sealed class InputWindowTests
{
    sealed class KeyRecorder : Behaviour
    {
        public List<KeyPress> Seen { get; } = new();
        protected override void Update() => Seen.AddRange(Input.KeysDown);
    }

    [WindowFact(NeedsXdotool = true)]
    public void FastTypingReachesTheSceneOncePerPress()
    {
        const string title = "Kolvika keyboard test";
        var scene = new Scene(new HeadlessServices(Path.GetTempPath()));
        var recorder = scene.Root.Add("Recorder").AddComponent(new KeyRecorder());
        var window = DesktopWindow.Open(title, out var error);
        Assert.True(window != null, error);
        using (window)
        {
            RunFrames(window, scene, 5);
            // Each key goes down and up within 2 ms, well inside one frame. (Not 0 ms: the X11 layer
            // takes a second press of a key stamped with the same millisecond for a duplicate.)
            Xdotool("search", "--sync", "--name", title, "windowfocus", "--sync", "%1",
                "key", "--delay", "4", "1", "1", "7", "KP_3", "Tab", "Escape", "a", "Return");
            RunFrames(window, scene, 10);
            // Shift+Tab pressed and let go at once, while the window sleeps: Shift is up by the time it reads.
            var watch = Stopwatch.StartNew();
            using var typist = XdotoolStart("search", "--sync", "--name", title, "windowfocus", "--sync", "%1", "sleep", "0.5", "key", "shift+Tab");
            window.Run(scene, () => 0f, () => recorder.Seen.Count > 7 || (typist.HasExited && watch.Elapsed.TotalSeconds > 2) || watch.Elapsed.TotalSeconds > 15, null, out _);
            typist.WaitForExit(5000);
        }
        Assert.Equal(new[]
        {
            new KeyPress(Key.D1), new KeyPress(Key.D1), new KeyPress(Key.D7), new KeyPress(Key.Keypad3),
            new KeyPress(Key.Tab), new KeyPress(Key.Escape), new KeyPress(Key.Enter), new KeyPress(Key.Tab, Shift: true),
        }, recorder.Seen);
    }

    [WindowFact(NeedsXdotool = true)]
    public void AClickPressesTheButtonUnderThePointer()
    {
        const string title = "Kolvika mouse test";
        var scene = new Scene(new HeadlessServices(Path.GetTempPath()));
        // Near the top of the canvas (y up), so a pointer mapped without the flip would miss it.
        var node = scene.Root.Add("Button");
        node.Anchor = Vector2.Zero;
        node.AnchoredPosition = new Vector2(150, 640);
        node.Size = new Vector2(100, 80);
        node.AddComponent(new Kolvika.Engine.Image());
        var button = node.AddComponent(new Button());
        var window = DesktopWindow.Open(title, out var error);
        Assert.True(window != null, error);
        using (window)
        {
            RunFrames(window, scene, 5);
            Click(window, scene, title, 150, 160);
            Assert.Equal(1, button.PressCount);
            Click(window, scene, title, 150, 640);
        }
        Assert.Equal(1, button.PressCount);
    }

    /// <summary>
    /// A click whose press and release reach the window together (a touchpad tap; xdotool's click) while
    /// it sleeps: the start button opens the preparation page, and "Ya" in the quit question quits.
    /// </summary>
    [WindowFact(NeedsXdotool = true)]
    public void A_press_and_release_in_one_wake_up_still_click()
    {
        const string title = "Kolvika quick click test";
        string folder = Directory.CreateTempSubdirectory("kolvika-click-").FullName;
        var services = new HeadlessServices(folder);
        var host = new HeadlessHost(services);
        var window = DesktopWindow.Open(title, out var error);
        Assert.True(window != null, error);
        try
        {
            using (window)
            {
                AppScene.Build(host.Scene);
                host.Step();
                var pm = PageManager.instance!;
                QuickClick(window, host, title, "PageHome/BtStart", () => pm.nowPage == PageManager.Page.preparation);
                Assert.Equal(PageManager.Page.preparation, pm.nowPage);

                pm.ShowPange(PageManager.Page.home, false, 0);
                host.Scene.Input.QueueKey(new KeyPress(Key.Escape));
                host.RunSeconds(0.6);
                Assert.True(host.IsActive("PageHome/PanelQuit"), "the quit question did not open");
                QuickClick(window, host, title, "PageHome/PanelQuit/Card/BtYes", () => services.QuitRequests > 0);
                Assert.Equal(1, services.QuitRequests);
            }
        }
        finally
        {
            AppScene.ResetInstances();
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    /// <summary>Points at a node, lets the window fall asleep, then clicks with press and release sent at once.</summary>
    static void QuickClick(DesktopWindow window, HeadlessHost host, string title, string path, Func<bool> done)
    {
        var at = DesktopWindow.Letterbox.ToScreen(host.Find(path).WorldCenter);
        using var clicker = XdotoolStart("search", "--sync", "--name", title, "mousemove", "--window", "%1", "--sync",
            $"{(int)at.X}", $"{(int)at.Y}", "sleep", "0.5", "click", "1");
        var watch = Stopwatch.StartNew();
        window.Run(host.Scene, () => 0f, () => done() || (clicker.HasExited && watch.Elapsed.TotalSeconds > 3) || watch.Elapsed.TotalSeconds > 15, null, out _);
        clicker.WaitForExit(5000);
        // Let a page change's fade finish.
        host.RunSeconds(0.6);
    }

    /// <summary>Presses and releases the left button at a window pixel, a few frames apart as a hand would.</summary>
    static void Click(DesktopWindow window, Scene scene, string title, int x, int y)
    {
        Xdotool("search", "--sync", "--name", title, "mousemove", "--window", "%1", "--sync", $"{x}", $"{y}", "mousedown", "1");
        RunFrames(window, scene, 4);
        Xdotool("mouseup", "1");
        RunFrames(window, scene, 4);
    }

    static void RunFrames(DesktopWindow window, Scene scene, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            window.ReadInput(scene);
            scene.Frame(1 / 60.0);
            window.Draw(scene, 0f);
        }
    }

    static Process XdotoolStart(params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        return Process.Start(info)!;
    }

    static void Xdotool(params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        var err = process.StandardError.ReadToEndAsync();
        _ = process.StandardOutput.ReadToEndAsync();
        Assert.True(process.WaitForExit(20_000), "xdotool did not finish");
        Assert.True(process.ExitCode == 0, "xdotool failed: " + err.Result);
    }
}
