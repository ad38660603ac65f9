/*
 * Sends key events with xdotool to a real window and checks which presses a scene behaviour
 * receives. The window is found by its title, and frames are run by hand before and after the
 * typing. Since xdotool has exited before the next frame runs, the keys are already waiting when
 * the window reads its input.
 */
using System.Diagnostics;
using Kolvika.Engine;

namespace Kolvika.Desktop.Tests;

/// <summary>Real key events through the X server: a press and release inside one frame still counts, once.</summary>
public sealed class KeyboardWindowTests
{
    sealed class KeyRecorder : Behaviour
    {
        public List<KeyPress> Seen { get; } = new();
        /// <summary>
        /// KeysDown is copied on every update, so a press reported in two frames would show up
        /// twice in the list.
        /// </summary>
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
            // No delay between events: each key goes down and up well within one frame.
            Xdotool("search", "--sync", "--name", title, "windowfocus", "--sync", "%1",
                "key", "--delay", "0", "1", "1", "7", "KP_3", "Tab", "Escape", "a", "Return");
            RunFrames(window, scene, 10);
        }
        // The letter a was typed as well but is not expected here, because letters never become
        // key presses.
        Assert.Equal(new[]
        {
            new KeyPress(Key.D1), new KeyPress(Key.D1), new KeyPress(Key.D7), new KeyPress(Key.Keypad3),
            new KeyPress(Key.Tab), new KeyPress(Key.Escape), new KeyPress(Key.Enter),
        }, recorder.Seen);
    }

    static void RunFrames(DesktopWindow window, Scene scene, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            // Input is read before the scene's frame, as the recorder looks at it during that
            // frame's update.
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
        // Both pipes are drained while the process runs; otherwise a full one could block xdotool
        // until the timeout.
        var err = process.StandardError.ReadToEndAsync();
        _ = process.StandardOutput.ReadToEndAsync();
        Assert.True(process.WaitForExit(20_000), "xdotool did not finish");
        Assert.True(process.ExitCode == 0, "xdotool failed: " + err.Result);
    }
}
