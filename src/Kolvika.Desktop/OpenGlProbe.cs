using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Kolvika.Desktop;

/// <summary>
/// Finds out, before Raylib tries, whether the X display gives an OpenGL 3.3 core context: Raylib
/// goes on after a failed context and dies in the driver with nothing said. Asks GLX directly for
/// what the window library will ask for, on a 1 x 1 off-screen surface, and reads the version.
/// </summary>
internal static unsafe class OpenGlProbe
{
    const int GlxDrawableType = 0x8010, GlxRenderType = 0x8011, GlxPbufferBit = 0x4, GlxWindowBit = 0x1, GlxRgbaBit = 0x1;
    const int GlxPbufferWidth = 0x8041, GlxPbufferHeight = 0x8040;
    const int ContextMajor = 0x2091, ContextMinor = 0x2092, ContextProfileMask = 0x9126, CoreProfileBit = 0x1;
    const int GlVersion = 0x1F02;

    /// <summary>How to get a working OpenGL, for the one line the program prints.</summary>
    public const string Remedy = "install Mesa's OpenGL drivers (for example libgl1-mesa-dri), or start with LIBGL_ALWAYS_SOFTWARE=1 to use Mesa's software renderer";

    static int xErrors;

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static int OnXError(IntPtr display, IntPtr errorEvent)
    {
        xErrors++;
        return 0;
    }

    /// <summary>Null when OpenGL 3.3 is there; otherwise what is missing, in a few words.</summary>
    public static string? Check(IntPtr x11, IntPtr display)
    {
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl) && !NativeLibrary.TryLoad("libGL.so", out gl))
            return "the OpenGL library (libGL.so.1) is missing";
        // The library stays loaded: the window library uses it next, and the GL drivers do not survive
        // being unloaded and loaded again in one process.
        return CheckWith(x11, gl, display);
    }

    static string? CheckWith(IntPtr x11, IntPtr gl, IntPtr display)
    {
        static IntPtr Get(IntPtr library, string name) => NativeLibrary.GetExport(library, name);
        try
        {
            var queryExtension = (delegate* unmanaged<IntPtr, int*, int*, int>)Get(gl, "glXQueryExtension");
            var queryVersion = (delegate* unmanaged<IntPtr, int*, int*, int>)Get(gl, "glXQueryVersion");
            var chooseConfig = (delegate* unmanaged<IntPtr, int, int*, int*, IntPtr*>)Get(gl, "glXChooseFBConfig");
            var getProc = (delegate* unmanaged<byte*, IntPtr>)Get(gl, "glXGetProcAddressARB");
            var createPbuffer = (delegate* unmanaged<IntPtr, IntPtr, int*, IntPtr>)Get(gl, "glXCreatePbuffer");
            var destroyPbuffer = (delegate* unmanaged<IntPtr, IntPtr, void>)Get(gl, "glXDestroyPbuffer");
            var makeCurrent = (delegate* unmanaged<IntPtr, IntPtr, IntPtr, IntPtr, int>)Get(gl, "glXMakeContextCurrent");
            var destroyContext = (delegate* unmanaged<IntPtr, IntPtr, void>)Get(gl, "glXDestroyContext");
            var getString = (delegate* unmanaged<int, byte*>)Get(gl, "glGetString");
            var defaultScreen = (delegate* unmanaged<IntPtr, int>)Get(x11, "XDefaultScreen");
            var setErrorHandler = (delegate* unmanaged<IntPtr, IntPtr>)Get(x11, "XSetErrorHandler");
            var sync = (delegate* unmanaged<IntPtr, int, int>)Get(x11, "XSync");
            var free = (delegate* unmanaged<IntPtr, int>)Get(x11, "XFree");

            int errorBase, eventBase, major, minor;
            if (queryExtension(display, &errorBase, &eventBase) == 0) return "the X server offers no OpenGL (GLX is missing)";
            if (queryVersion(display, &major, &minor) == 0 || major < 1 || (major == 1 && minor < 3))
                return $"the X server's GLX {major}.{minor} is older than 1.3";
            IntPtr createContext;
            fixed (byte* name = "glXCreateContextAttribsARB\0"u8) createContext = getProc(name);
            if (createContext == IntPtr.Zero) return "the OpenGL driver cannot make an OpenGL 3.3 context";

            int* configAttributes = stackalloc int[] { GlxDrawableType, GlxPbufferBit | GlxWindowBit, GlxRenderType, GlxRgbaBit, 0 };
            int count;
            var configs = chooseConfig(display, defaultScreen(display), configAttributes, &count);
            if (configs == null || count <= 0) return "the OpenGL driver has no usable pixel format";
            var config = configs[0];
            free((IntPtr)configs);

            // A refused context is an X error; without a handler of our own Xlib would end the process.
            xErrors = 0;
            var previous = setErrorHandler((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>)&OnXError);
            IntPtr context = IntPtr.Zero, surface = IntPtr.Zero;
            string? version = null;
            try
            {
                int* contextAttributes = stackalloc int[] { ContextMajor, 3, ContextMinor, 3, ContextProfileMask, CoreProfileBit, 0 };
                context = ((delegate* unmanaged<IntPtr, IntPtr, IntPtr, int, int*, IntPtr>)createContext)(display, config, IntPtr.Zero, 1, contextAttributes);
                sync(display, 0);
                if (context != IntPtr.Zero && xErrors == 0)
                {
                    int* surfaceAttributes = stackalloc int[] { GlxPbufferWidth, 1, GlxPbufferHeight, 1, 0 };
                    surface = createPbuffer(display, config, surfaceAttributes);
                    sync(display, 0);
                    if (surface != IntPtr.Zero && xErrors == 0 && makeCurrent(display, surface, surface, context) != 0)
                    {
                        var text = getString(GlVersion);
                        if (text != null) version = Marshal.PtrToStringUTF8((IntPtr)text);
                        makeCurrent(display, IntPtr.Zero, IntPtr.Zero, IntPtr.Zero);
                    }
                }
            }
            finally
            {
                if (surface != IntPtr.Zero) destroyPbuffer(display, surface);
                if (context != IntPtr.Zero) destroyContext(display, context);
                sync(display, 0);
                setErrorHandler(previous);
            }
            if (context == IntPtr.Zero || xErrors > 0 && version == null) return "the display offers no OpenGL 3.3 (the driver refused an OpenGL 3.3 context)";
            if (version == null) return null; // the context was made: the window library will manage
            return AtLeast33(version) ? null : $"the display offers no OpenGL 3.3 (it has OpenGL {version})";
        }
        catch (EntryPointNotFoundException)
        {
            return "the OpenGL library lacks GLX";
        }
    }

    /// <summary>Whether a GL_VERSION text ("4.5 (Core Profile) Mesa 24.0") is 3.3 or later.</summary>
    internal static bool AtLeast33(string xVersion)
    {
        var parts = xVersion.Split(' ', 2)[0].Split('.');
        if (parts.Length < 2 || !int.TryParse(parts[0], out int major) || !int.TryParse(parts[1], out int minor)) return false;
        return major > 3 || (major == 3 && minor >= 3);
    }
}
