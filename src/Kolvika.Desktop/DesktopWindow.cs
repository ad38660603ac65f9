using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Kolvika.Engine;
using Raylib_cs;

namespace Kolvika.Desktop;

/// <summary>
/// The native window: opening it, reading its input, drawing a scene into it, and capturing it.
/// Its frame loop draws only when the picture changed and otherwise sleeps until input arrives or
/// the scene has work due.
/// </summary>
public sealed unsafe class DesktopWindow : IDisposable
{
    public const int DefaultWidth = 480;
    public const int DefaultHeight = 800;
    /// <summary>Without the event hooks the window polls this often while it sleeps.</summary>
    const double PollInterval = 0.004;
    static readonly Raylib_cs.Color Background = new(0xF4, 0xF6, 0xFB, 0xFF);
    static readonly Raylib_cs.Color Margin = new(0xDD, 0xE2, 0xEC, 0xFF);

    readonly FontSet fonts;
    readonly DisplayProbe display;
    readonly Renderer renderer;
    readonly FrameStats? stats = FrameStats.FromEnvironment();
    Vector2? lastMouse;
    bool focused = true;
    bool open = true;

    DesktopWindow(FontSet fonts, DisplayProbe display)
    {
        this.fonts = fonts;
        this.display = display;
        renderer = new Renderer(fonts);
    }

    /// <summary>Opens the window; null with a one-line message when there is no display or no OpenGL.</summary>
    public static DesktopWindow? Open(string title, out string? error, int width = DefaultWidth, int height = DefaultHeight) =>
        Open(title, out error, width, height, systemFonts: true);

    /// <summary>Opens the window; without <paramref name="systemFonts"/> it draws with Raylib's own font, as on a machine without fonts.</summary>
    internal static DesktopWindow? Open(string title, out string? error, int width, int height, bool systemFonts)
    {
        PreferFewRendererThreads();
        var probe = DisplayProbe.Connect(out var problem);
        if (probe == null)
        {
            error = $"kolvika: cannot open a window: {problem}";
            return null;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        // No multisampling: with software OpenGL (Mesa in a virtual machine, Xvfb) it triples the CPU a frame costs.
        // Raylib's own high-DPI mode is used only on macOS: on X11 it loses its scale when the window is
        // resized, so there the window works in device pixels and is simply opened larger on a dense screen.
        var flags = ConfigFlags.ResizableWindow;
        if (OperatingSystem.IsMacOS()) flags |= ConfigFlags.HighDpiWindow;
        Raylib.SetConfigFlags(flags);
        // Mesa's driver loader complains on standard error on machines without GPU access.
        NativeConsole.WithoutStandardError(() => Raylib.InitWindow(width, height, title));
        if (!Raylib.IsWindowReady())
        {
            probe.Dispose();
            error = "kolvika: cannot open a window: no display, or no OpenGL 3.3";
            return null;
        }
        WindowIcon.Set();
        // Escape is the back key of the app, not a way to close the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        // The frame loop paces itself: Raylib's own pacing would sleep through input.
        Raylib.SetTargetFPS(0);
        Raylib.SetWindowMinSize(width / 4, height / 4);
        float density = Math.Max(1f, Raylib.GetWindowScaleDPI().X);
        if (!OperatingSystem.IsMacOS() && density > 1.01f) OpenAtDensity(width, height, density);
        // The scene is built and the record loaded after this returns, which can take a while:
        // show the empty page at once rather than a black or garbled window.
        DrawEmptyPage();
        GlfwHooks.Install();
        error = null;
        return new DesktopWindow(systemFonts ? FontSet.Load(density) : FontSet.BuiltIn(), probe);
    }

    static void DrawEmptyPage()
    {
        var box = Letterbox;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Margin);
        var corner = box.ToScreen(new Vector2(0, Layout.CanvasHeight));
        Raylib.DrawRectangleV(corner, new Vector2(Layout.CanvasWidth * box.Scale, Layout.CanvasHeight * box.Scale), Background);
        Raylib.EndDrawing();
    }

    /// <summary>
    /// Mesa's software renderer hands every frame to a thread per core; for this program's small
    /// frames the handing over costs more than the threads save (measured: a third less CPU a frame
    /// with two, and a frame of the heaviest page still well within a frame time). A value the user
    /// set stays; hardware drivers ignore it.
    /// </summary>
    static void PreferFewRendererThreads()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("LP_NUM_THREADS") != null) return;
        // The driver reads the process's own environment, which .NET's copy does not reach.
        if (!NativeLibrary.TryLoad("libc.so.6", out var libc) || !NativeLibrary.TryGetExport(libc, "setenv", out var setenv)) return;
        fixed (byte* name = "LP_NUM_THREADS\0"u8, value = "2\0"u8)
            ((delegate* unmanaged<byte*, byte*, int, int>)setenv)(name, value, 0);
    }

    /// <summary>Grows the window to the logical size on a dense screen, within the monitor, and centres it.</summary>
    static void OpenAtDensity(int width, int height, float density)
    {
        int monitor = Raylib.GetCurrentMonitor();
        int monitorWidth = Raylib.GetMonitorWidth(monitor), monitorHeight = Raylib.GetMonitorHeight(monitor);
        float scale = density;
        if (monitorWidth > 0 && monitorHeight > 0)
            scale = MathF.Min(scale, MathF.Min(0.9f * monitorWidth / width, 0.9f * monitorHeight / height));
        if (scale <= 1.01f) return;
        int w = (int)MathF.Round(width * scale), h = (int)MathF.Round(height * scale);
        Raylib.SetWindowSize(w, h);
        var origin = Raylib.GetMonitorPosition(monitor);
        Raylib.SetWindowPosition((int)origin.X + (monitorWidth - w) / 2, (int)origin.Y + (monitorHeight - h) / 2);
    }

    /// <summary>Pixels per drawing unit of the window: above 1 only where Raylib scales for a dense screen.</summary>
    static float DrawingDensity => OperatingSystem.IsMacOS() ? Math.Max(1f, Raylib.GetWindowScaleDPI().X) : 1f;

    public bool CloseRequested => Raylib.WindowShouldClose();

    /// <summary>Where the canvas sits in the window now.</summary>
    public static Letterbox Letterbox => Layout.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    /// <summary>Curved and slanted edges fade over a pixel (on by default).</summary>
    public bool SmoothEdges
    {
        get => renderer.SmoothEdges;
        set => renderer.SmoothEdges = value;
    }

    /// <summary>Frames drawn since the window opened.</summary>
    public long FramesDrawn { get; private set; }
    /// <summary>Scene frames run by <see cref="Run"/>, drawn or not.</summary>
    public long SceneFrames { get; private set; }

    /// <summary>
    /// Drains the key, character and button queues and reads the mouse into the scene's input; returns
    /// whether anything arrived that the scene should see at once, and whether keys or characters
    /// were among it. Call once after each poll of events.
    /// </summary>
    public (bool Any, bool Keys) ReadInput(Scene scene)
    {
        var keys = new List<int>();
        for (int k = (int)Raylib.GetKeyPressed(); k != 0; k = (int)Raylib.GetKeyPressed()) keys.Add(k);
        var chars = new List<int>();
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed()) chars.Add(c);
        // The hooks keep each key with the Shift held as it went down; without them, Shift is read now.
        var presses = GlfwHooks.Installed
            ? KeyboardMapper.Map(GlfwHooks.TakeKeys(), chars)
            : KeyboardMapper.Map(keys, chars, Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift));
        foreach (var press in presses) scene.Input.QueueKey(press);
        foreach (int c in chars) scene.Input.QueueChar(c);

        // Raylib keeps only the last wheel event of a poll; the hooks count every notch.
        float wheel = GlfwHooks.Installed ? GlfwHooks.TakeWheel() : Raylib.GetMouseWheelMove();
        // Raylib compares the button between polls, which loses a press and release in one poll; the hooks keep both.
        var mouse = GlfwHooks.Installed
            ? new MouseSample(Raylib.GetMousePosition(), GlfwHooks.TakeButtons(), wheel)
            : new MouseSample(Raylib.GetMousePosition(), Raylib.IsMouseButtonPressed(MouseButton.Left), Raylib.IsMouseButtonReleased(MouseButton.Left), wheel);
        // A move with no button held still reaches the scene (the progress chart's readout follows it); the
        // frame it wakes is drawn only if the picture changes.
        int events = 0;
        foreach (var e in PointerMapper.Map(lastMouse, mouse, Letterbox))
        {
            scene.Input.QueuePointer(e);
            events++;
        }
        lastMouse = mouse.Position;
        stats?.Count(presses.Count, Math.Abs(wheel));
        bool typed = presses.Count > 0 || chars.Count > 0;
        return (typed || events > 0, typed);
    }

    /// <summary>
    /// Runs the scene until the window closes or <paramref name="quit"/> holds after a frame. A frame
    /// runs at once for input, when the scene's work falls due, and at the display's rate while the
    /// picture keeps changing; it is drawn only when the picture differs from the one on screen. With
    /// a gate every frame is drawn, and the first frame the gate accepts is returned as PNG bytes.
    /// </summary>
    public byte[]? Run(Scene scene, Func<float> shakeOffset, Func<bool> quit, ScreenshotGate? gate, out bool captured)
    {
        captured = false;
        scene.MeasureText = renderer.Measure;
        var clock = Stopwatch.StartNew();
        using var timer = GlfwHooks.Installed ? new WakeTimer(GlfwHooks.Wake, clock) : null;
        var pacer = new FramePacer();
        double keyReadAt = double.PositiveInfinity;
        while (!CloseRequested)
        {
            var (input, keys) = ReadInput(scene);
            bool damaged = TakeDamage();
            double now = clock.Elapsed.TotalSeconds;
            if (keys) keyReadAt = Math.Min(keyReadAt, now);

            bool drewNow = false;
            if (pacer.FrameDue(now, input, keys, damaged))
            {
                scene.Frame(pacer.StartFrame(now));
                SceneFrames++;
                if (quit()) break;
                var facts = new FrameFacts(scene.PictureFingerprint(), shakeOffset(),
                    FlashEnded: renderer.FlashEndsAt <= scene.Clock.UnscaledTime, EveryFrame: gate != null);
                if (pacer.Draws(facts))
                {
                    bool capture = gate != null && gate.Ready(scene.IsAnimating, now);
                    var png = Draw(scene, facts.Shake, capture);
                    drewNow = true;
                    if (capture)
                    {
                        captured = true;
                        return png;
                    }
                    // How long the earliest key of this frame waited to be on the screen.
                    if (keyReadAt <= now) stats?.KeyShown(clock.Elapsed.TotalSeconds - keyReadAt);
                }
                keyReadAt = double.PositiveInfinity;
                pacer.Plan(now, scene.SecondsUntilDue(), renderer.FlashEndsAt - scene.Clock.UnscaledTime);
            }
            // Every pass ends with exactly one poll of events: a drawn frame's, or the wait's.
            if (!drewNow) WaitForEvents(pacer.Due, clock, timer);
        }
        return null;
    }

    /// <summary>Sleeps until the deadline or the next input event, then polls events once.</summary>
    static void WaitForEvents(double deadline, Stopwatch clock, WakeTimer? timer)
    {
        double left = deadline - clock.Elapsed.TotalSeconds;
        if (left <= 0)
        {
            Raylib.PollInputEvents();
            return;
        }
        if (timer == null)
        {
            Thread.Sleep(TimeSpan.FromSeconds(Math.Min(left, PollInterval)));
            Raylib.PollInputEvents();
            return;
        }
        timer.Arm(deadline);
        Raylib.EnableEventWaiting();
        Raylib.PollInputEvents();
        Raylib.DisableEventWaiting();
        timer.Disarm();
    }

    /// <summary>Whether the window's content may have been lost since the last call: resized, uncovered, refocused.</summary>
    bool TakeDamage()
    {
        bool lost = Raylib.IsWindowResized() | GlfwHooks.TakeDamage();
        bool nowFocused = Raylib.IsWindowFocused();
        if (nowFocused != focused) lost = true;
        focused = nowFocused;
        return lost;
    }

    /// <summary>Draws one frame; with <paramref name="capture"/>, returns it as PNG bytes (null when that failed).</summary>
    public byte[]? Draw(Scene scene, float shakeX, bool capture = false)
    {
        var box = Letterbox;
        Raylib.BeginDrawing();
        renderer.Draw(scene, box, shakeX, DrawingDensity, Margin, Background);
        byte[]? png = capture ? CapturePng() : null;
        Raylib.EndDrawing();
        FramesDrawn++;
        stats?.Drawn(FramesDrawn);
        return png;
    }

    /// <summary>Reads the back buffer before it is presented and encodes it as PNG.</summary>
    static byte[]? CapturePng()
    {
        Rlgl.DrawRenderBatchActive();
        // Raylib's LoadImageFromScreen multiplies by the screen's density even when it does not scale the
        // window; outside macOS the framebuffer is exactly the window's size in pixels, so read that.
        var image = OperatingSystem.IsMacOS() ? Raylib.LoadImageFromScreen() : new Raylib_cs.Image
        {
            Width = Raylib.GetScreenWidth(),
            Height = Raylib.GetScreenHeight(),
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        if (!OperatingSystem.IsMacOS()) image.Data = Rlgl.ReadScreenPixels(image.Width, image.Height);
        if (!Raylib.IsImageValid(image)) return null;
        try
        {
            int size = 0;
            byte* data;
            fixed (byte* type = ".png\0"u8) data = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
            if (data == null || size <= 0) return null;
            var bytes = new ReadOnlySpan<byte>(data, size).ToArray();
            Raylib.MemFree(data);
            return bytes;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        if (!open) return;
        open = false;
        GlfwHooks.Uninstall();
        stats?.Dispose();
        fonts.Dispose();
        Raylib.CloseWindow();
        display.Dispose();
    }
}
