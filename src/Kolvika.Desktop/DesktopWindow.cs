using System.Numerics;
using Kolvika.Engine;
using Raylib_cs;

namespace Kolvika.Desktop;

/// <summary>The native window: opening it, reading its input, drawing a scene into it, and capturing it.</summary>
public sealed unsafe class DesktopWindow : IDisposable
{
    public const int DefaultWidth = 480;
    public const int DefaultHeight = 800;
    static readonly Raylib_cs.Color Background = new(0xF4, 0xF6, 0xFB, 0xFF);
    static readonly Raylib_cs.Color Margin = new(0xDD, 0xE2, 0xEC, 0xFF);

    readonly FontSet fonts;
    readonly DisplayProbe display;
    readonly Renderer renderer;
    Vector2? lastMouse;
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
        // Escape is the back key of the app, not a way to close the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(60);
        Raylib.SetWindowMinSize(width / 4, height / 4);
        float density = Math.Max(1f, Raylib.GetWindowScaleDPI().X);
        if (!OperatingSystem.IsMacOS() && density > 1.01f) OpenAtDensity(width, height, density);
        error = null;
        return new DesktopWindow(systemFonts ? FontSet.Load(density) : FontSet.BuiltIn(), probe);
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

    /// <summary>Seconds the last frame took.</summary>
    public static float FrameTime => Raylib.GetFrameTime();

    /// <summary>Where the canvas sits in the window now.</summary>
    public static Letterbox Letterbox => Layout.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    /// <summary>Drains the key and character queues and reads the mouse into the scene's input.</summary>
    public void ReadInput(Scene scene)
    {
        var keys = new List<int>();
        for (int k = (int)Raylib.GetKeyPressed(); k != 0; k = (int)Raylib.GetKeyPressed()) keys.Add(k);
        var chars = new List<int>();
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed()) chars.Add(c);
        bool shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        foreach (var press in KeyboardMapper.Map(keys, chars, shift)) scene.Input.QueueKey(press);
        foreach (int c in chars) scene.Input.QueueChar(c);

        var mouse = new MouseSample(
            Raylib.GetMousePosition(),
            Raylib.IsMouseButtonPressed(MouseButton.Left),
            Raylib.IsMouseButtonReleased(MouseButton.Left),
            Raylib.GetMouseWheelMove());
        foreach (var e in PointerMapper.Map(lastMouse, mouse, Letterbox)) scene.Input.QueuePointer(e);
        lastMouse = mouse.Position;
    }

    /// <summary>Draws one frame; with <paramref name="capture"/>, returns it as PNG bytes (null when that failed).</summary>
    public byte[]? Draw(Scene scene, float shakeX, bool capture = false)
    {
        var box = Letterbox;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Margin);
        var corner = box.ToScreen(new Vector2(0, Layout.CanvasHeight));
        Raylib.DrawRectangleV(corner, new Vector2(Layout.CanvasWidth * box.Scale, Layout.CanvasHeight * box.Scale), Background);
        renderer.Draw(scene, box, shakeX, DrawingDensity);
        byte[]? png = capture ? CapturePng() : null;
        Raylib.EndDrawing();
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
        fonts.Dispose();
        Raylib.CloseWindow();
        display.Dispose();
    }
}
