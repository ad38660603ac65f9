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
        }
        Assert.Equal(new[]
        {
            new KeyPress(Key.D1), new KeyPress(Key.D1), new KeyPress(Key.D7), new KeyPress(Key.Keypad3),
            new KeyPress(Key.Tab), new KeyPress(Key.Escape), new KeyPress(Key.Enter),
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
