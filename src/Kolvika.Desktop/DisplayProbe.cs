using System.Runtime.InteropServices;

namespace Kolvika.Desktop;

/// <summary>
/// Checks that a window can be opened before Raylib tries: on X11 Raylib goes on after a failed
/// connection, or without OpenGL 3.3, and crashes, so the program connects to the X server itself
/// first and asks it for an OpenGL 3.3 context. The connection
/// stays open until the window has closed, so that a bare X server (Xvfb) with no other client
/// does not reset between this check and Raylib's own connection.
/// </summary>
public sealed unsafe class DisplayProbe : IDisposable
{
    const int Attempts = 20;
    const int RetryMilliseconds = 50;

    readonly IntPtr library;
    readonly delegate* unmanaged<IntPtr, int> closeDisplay;
    IntPtr display;

    DisplayProbe(IntPtr library, delegate* unmanaged<IntPtr, int> closeDisplay, IntPtr display)
    {
        this.library = library;
        this.closeDisplay = closeDisplay;
        this.display = display;
    }

    /// <summary>Connects to the display; null with the reason, in a few words, when there is none.</summary>
    public static DisplayProbe? Connect(out string? problem)
    {
        problem = null;
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return new DisplayProbe(IntPtr.Zero, null, IntPtr.Zero);
        string? name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            problem = "no X display (DISPLAY is not set)";
            return null;
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            problem = "the X11 library (libX11.so.6) is missing";
            return null;
        }
        if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) ||
            !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
        {
            NativeLibrary.Free(x11);
            problem = "the X11 library is unusable";
            return null;
        }
        var openDisplay = (delegate* unmanaged<IntPtr, IntPtr>)open;
        // A bare X server refuses connections for a moment while it resets after its last client left.
        for (int attempt = 0; attempt < Attempts; attempt++)
        {
            var display = openDisplay(IntPtr.Zero);
            if (display != IntPtr.Zero)
            {
                var probe = new DisplayProbe(x11, (delegate* unmanaged<IntPtr, int>)close, display);
                // Without OpenGL 3.3 Raylib crashes in the driver; find out first, and say how to get it.
                if (OpenGlProbe.Check(x11, display) is { } missing)
                {
                    probe.Dispose();
                    problem = $"{missing}; {OpenGlProbe.Remedy}";
                    return null;
                }
                return probe;
            }
            Thread.Sleep(RetryMilliseconds);
        }
        NativeLibrary.Free(x11);
        problem = $"cannot connect to the X display '{name}'";
        return null;
    }

    public void Dispose()
    {
        if (display != IntPtr.Zero)
        {
            closeDisplay(display);
            display = IntPtr.Zero;
        }
        if (library != IntPtr.Zero) NativeLibrary.Free(library);
    }
}
