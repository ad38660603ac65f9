/*
 * Opens real windows and checks what reaches the scene and the screen. In the input tests xdotool
 * runs beside the loop and sends keys, pointer moves or wheel clicks, small behaviours or a scroll
 * view record the effect, and the stop condition passed to Run ends the loop on success or after a
 * time limit. The assertions come after the window is closed, so lost input shows as a failure and
 * not as a hang. The edge test skips the loop, draws single frames and counts pixels.
 */
using System.Diagnostics;
using System.Numerics;
using Kolvika.Engine;
using Raylib_cs;
using EngineColor = Kolvika.Engine.Color;
using EngineImage = Kolvika.Engine.Image;

namespace Kolvika.Desktop.Tests;

/// <summary>The real window's frame loop: it sleeps when nothing changes and still answers at once.</summary>
public sealed class FramesOnDemandWindowTests
{
    sealed class KeyAnswer : Behaviour
    {
        public Label label = null!;
        public DesktopWindow? window;
        /// <summary>
        /// Negative until the key arrives. It also serves as the guard in Update, so only the first
        /// key is recorded.
        /// </summary>
        public long drawnBefore = -1;
        public long sceneFramesBefore;
        protected override void Update()
        {
            if (drawnBefore >= 0 || !Input.GetKeyDown(Key.D5)) return;
            label.Text = "5";
            // Read during the update, before this frame's own drawing, so it counts only the
            // pictures drawn before the answer.
            drawnBefore = window!.FramesDrawn;
            sceneFramesBefore = window.SceneFrames;
        }
    }

    [WindowFact(NeedsXdotool = true)]
    public void A_key_typed_while_the_window_sleeps_is_answered_and_drawn()
    {
        const string title = "Kolvika sleep test";
        var scene = new Scene(new HeadlessServices(Path.GetTempPath()));
        var text = scene.Root.Add("Text");
        var answer = text.AddComponent(new KeyAnswer { label = text.AddComponent(new Label { Text = "-" }) });
        var window = DesktopWindow.Open(title, out var error);
        Assert.True(window != null, error);
        var watch = Stopwatch.StartNew();
        using (window)
        {
            // Must be set before Run, since Update reads the window's counters as soon as the key
            // comes.
            answer.window = window;
            // The key comes a second after the loop started: by then the still scene has gone to sleep.
            using var typist = Xdotool("search", "--sync", "--name", title, "windowfocus", "--sync", "%1", "sleep", "1", "key", "5");
            // The loop goes on until one more picture than at the key press has been drawn, which
            // proves that the answer reached the screen. The 15 seconds end it if the key is lost.
            window.Run(scene, () => 0f, () => (answer.drawnBefore >= 0 && window.FramesDrawn > answer.drawnBefore) || watch.Elapsed.TotalSeconds > 15, null, out _);
            typist.WaitForExit(5000);
        }
        Assert.Equal("5", answer.label.Text);
        Assert.True(answer.drawnBefore >= 0, "the key never reached the scene");
        // One frame for the first picture, then a few wake-ups a second while asleep: not sixty.
        Assert.Equal(1, answer.drawnBefore);
        // Asleep, the loop looks at the scene about every quarter second, so the one second before
        // the key gives roughly four frames plus those at the start. A loop that never slept would
        // give about sixty.
        Assert.InRange(answer.sceneFramesBefore, 2, 15);
    }

    /// <summary>A readout that follows the pointer with no button held, as the progress chart's does.</summary>
    sealed class PointerReadout : Behaviour
    {
        public Label label = null!;
        protected override void Update()
        {
            // Goes through all of the frame's events, so when several moves arrive together the
            // last one sets the text.
            foreach (var e in Input.PointerEvents)
                if (e.Kind == PointerKind.Move) label.Text = "at " + (int)e.Position.X;
        }
    }

    [WindowFact(NeedsXdotool = true)]
    public void A_pointer_moved_with_no_button_held_reaches_the_scene()
    {
        const string title = "Kolvika hover test";
        var scene = new Scene(new HeadlessServices(Path.GetTempPath()));
        var text = scene.Root.Add("Text");
        var readout = text.AddComponent(new PointerReadout { label = text.AddComponent(new Label { Text = "-" }) });
        var window = DesktopWindow.Open(title, out var error);
        Assert.True(window != null, error);
        var watch = Stopwatch.StartNew();
        using (window)
        {
            // "%1" is the first window that the search found. With two moves to different places,
            // at least one is a real move wherever the pointer was before.
            using var pointer = Xdotool("search", "--sync", "--name", title, "mousemove", "--window", "%1", "100", "400",
                "sleep", "0.5", "mousemove", "--window", "%1", "300", "400");
            // The and binds tighter than the or: the loop ends when the text has changed and
            // xdotool is done, or after 10 seconds in any case.
            window.Run(scene, () => 0f, () => readout.label.Text != "-" && pointer.HasExited || watch.Elapsed.TotalSeconds > 10, null, out _);
            pointer.WaitForExit(5000);
        }
        Assert.StartsWith("at ", readout.label.Text);
    }

    [WindowFact(NeedsXdotool = true)]
    public void Every_wheel_notch_scrolls_even_when_several_come_in_one_poll()
    {
        const string title = "Kolvika wheel test";
        var scene = new Scene(new HeadlessServices(Path.GetTempPath()));
        var viewport = scene.Root.Add("Viewport");
        viewport.Size = new Vector2(300, 200);
        viewport.AddComponent(new EngineImage { Color = EngineColor.White });
        var content = viewport.Add("Content");
        // 2000 high in a viewport of 200 leaves 1800 to scroll, so twelve steps fit as long as one
        // step is at most 150. Beyond that the end of the content would hide lost notches.
        content.Size = new Vector2(300, 2000);
        var scroll = viewport.AddComponent(new ScrollView(content, horizontal: false, vertical: true));
        var window = DesktopWindow.Open(title, out var error);
        Assert.True(window != null, error);
        var watch = Stopwatch.StartNew();
        using (window)
        {
            // Checked first, so that a missing hook is not mistaken for lost notches.
            Assert.True(GlfwHooks.Installed, "the wheel hook is not installed");
            // Twelve notches 2 ms apart: several land in each poll of events.
            using var wheel = Xdotool("search", "--sync", "--name", title, "mousemove", "--window", "%1", "240", "400",
                "sleep", "0.5", "click", "--repeat", "12", "--delay", "2", "5");
            // Stops when all twelve notches have arrived, or three seconds in once xdotool has
            // gone, so that a lost notch fails early. Button 5 in the call above is the wheel
            // turned down.
            window.Run(scene, () => 0f, () => content.Y >= 12 * scroll.WheelStep || (wheel.HasExited && watch.Elapsed.TotalSeconds > 3) || watch.Elapsed.TotalSeconds > 15, null, out _);
            wheel.WaitForExit(5000);
        }
        Assert.Equal(12 * scroll.WheelStep, content.Y, 3);
    }

    [WindowFact]
    public void Curved_and_slanted_edges_fade_over_a_pixel_and_square_ones_stay_sharp()
    {
        var blue = EngineColor.FromHex("#2F5BEA");
        var scene = new Scene(new HeadlessServices(Path.GetTempPath()));
        var page = scene.Root.Add("Page");
        page.Anchor = page.Pivot = Vector2.Zero;
        page.Size = new Vector2(480, 800);
        page.AddComponent(new EngineImage { Color = blue });
        var play = scene.Root.Add("Play");
        play.Size = new Vector2(200, 200);
        play.AddComponent(new EngineImage { Color = EngineColor.White, Sprite = new Sprite("play", SpriteShape.Play, 10, 10) });
        var square = scene.Root.Add("Square");
        // The half pixel puts edges of the square between pixels, where smoothing it by mistake
        // would leave blended colours.
        square.Size = new Vector2(100.5f, 100.5f);
        square.AnchoredPosition = new Vector2(0, 250);
        square.AddComponent(new EngineImage { Color = EngineColor.White });

        var window = DesktopWindow.Open("Kolvika edges test", out var error);
        Assert.True(window != null, error);
        int smoothEdge, roughEdge, squareEdge;
        using (window)
        {
            smoothEdge = BlendedPixels(Capture(window, scene), 250, 330, 300, 400);
            squareEdge = BlendedPixels(Capture(window, scene), 180, 120, 300, 160);
            // The same scene and rectangle are captured again with only this switched off, so the
            // difference in the count comes from the smoothing alone.
            window.SmoothEdges = false;
            roughEdge = BlendedPixels(Capture(window, scene), 250, 330, 300, 400);
        }
        // The triangle's upper edge crosses 50 columns: nearly each has a pixel between the two colours.
        Assert.InRange(smoothEdge, 40, 200);
        Assert.Equal(0, roughEdge);
        Assert.Equal(0, squareEdge);
    }

    static Raylib_cs.Image Capture(DesktopWindow window, Scene scene)
    {
        // The scene has to run a frame before it is drawn. The returned image is native memory
        // that now belongs to the caller; BlendedPixels releases it.
        scene.Frame(1 / 60.0);
        var png = window.Draw(scene, 0f, capture: true);
        Assert.NotNull(png);
        return Raylib.LoadImageFromMemory(".png", png);
    }

    /// <summary>Pixels in a window rectangle that are neither the page's blue nor white.</summary>
    static int BlendedPixels(Raylib_cs.Image image, int x0, int y0, int x1, int y1)
    {
        int count = 0;
        try
        {
            for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    bool white = c.R > 250 && c.G > 250 && c.B > 250;
                    // Each channel may differ by up to 3 to allow for rounding: red 0x2F is 47, so
                    // 44 to 50 still counts as the page's blue.
                    bool blue = Math.Abs(c.R - 0x2F) < 4 && Math.Abs(c.G - 0x5B) < 4 && Math.Abs(c.B - 0xEA) < 4;
                    if (!white && !blue) count++;
                }
        }
        finally
        {
            // The garbage collector does not free this memory. The image is unusable afterwards,
            // so every count needs a capture of its own.
            Raylib.UnloadImage(image);
        }
        return count;
    }

    static Process Xdotool(params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        // Each word is passed as its own argument, so a window title with spaces stays whole
        // without quoting.
        foreach (var a in args) info.ArgumentList.Add(a);
        var process = Process.Start(info)!;
        // Both redirected streams are drained in the background, because a full pipe would block
        // xdotool in the middle of its commands.
        _ = process.StandardError.ReadToEndAsync();
        _ = process.StandardOutput.ReadToEndAsync();
        return process;
    }
}
