using System.Runtime.InteropServices;

namespace Kolvika.Desktop;

/// <summary>
/// Checks that a window can be opened before Raylib tries: on X11 systems Raylib goes on
/// after a failed connection and crashes, so the program asks the X server itself first.
/// </summary>
public static unsafe class DisplayProbe
{
    /// <summary>Null when a display answers; otherwise why not, in a few words.</summary>
    public static string? Problem()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return null;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return "no X display (DISPLAY is not set)";
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return "the X11 library (libX11.so.6) is missing";
        try
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) ||
                !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
                return "the X11 library is unusable";
            var openDisplay = (delegate* unmanaged<IntPtr, IntPtr>)open;
            var closeDisplay = (delegate* unmanaged<IntPtr, int>)close;
            var display = openDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return $"cannot connect to the X display '{Environment.GetEnvironmentVariable("DISPLAY")}'";
            closeDisplay(display);
            return null;
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }
}
