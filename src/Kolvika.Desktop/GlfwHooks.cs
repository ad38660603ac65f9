using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;

namespace Kolvika.Desktop;

/// <summary>
/// The few GLFW calls Raylib carries inside its library without exporting them: waking a wait for
/// events, and callbacks that count every wheel notch and every damage of the window (Raylib keeps
/// only the last wheel event of a poll) and keep every mouse button change and key press in order
/// (Raylib compares the button's state between polls, so a press and release in one poll vanish). On Linux they are found in the library's symbol table and
/// checked against an exported function; elsewhere, or when that fails, the window polls instead.
/// </summary>
internal static unsafe class GlfwHooks
{
    static delegate* unmanaged<void> postEmptyEvent;
    static delegate* unmanaged[Cdecl]<IntPtr, double, double, void> raylibScroll;
    static delegate* unmanaged[Cdecl]<IntPtr, void> raylibRefresh;
    static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> raylibButton;
    static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void> raylibKey;
    static double wheel;
    static int damaged;
    // Far more than a poll brings; a window nobody reads keeps the latest.
    const int QueueLimit = 256;
    static readonly List<ButtonChange> buttons = new();
    static readonly List<KeyDown> keys = new();

    /// <summary>Whether the hooks are in place: the window can wait for events and counts every notch.</summary>
    public static bool Installed { get; private set; }

    /// <summary>Installs the callbacks on the current window; call once after the window opened.</summary>
    public static bool Install()
    {
        if (Installed) return true;
        if (!OperatingSystem.IsLinux() || !RuntimeInformation.ProcessArchitecture.Equals(Architecture.X64)) return false;
        try
        {
            var symbols = Resolve("glfwGetCurrentContext", "glfwPostEmptyEvent", "glfwSetScrollCallback", "glfwSetWindowRefreshCallback",
                "glfwSetMouseButtonCallback", "glfwSetKeyCallback");
            if (symbols == null) return false;
            var window = ((delegate* unmanaged<IntPtr>)symbols[0])();
            if (window == IntPtr.Zero) return false;
            postEmptyEvent = (delegate* unmanaged<void>)symbols[1];
            var setScroll = (delegate* unmanaged<IntPtr, IntPtr, IntPtr>)symbols[2];
            var setRefresh = (delegate* unmanaged<IntPtr, IntPtr, IntPtr>)symbols[3];
            raylibScroll = (delegate* unmanaged[Cdecl]<IntPtr, double, double, void>)setScroll(window, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, double, double, void>)&OnScroll);
            raylibRefresh = (delegate* unmanaged[Cdecl]<IntPtr, void>)setRefresh(window, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, void>)&OnRefresh);
            var setButton = (delegate* unmanaged<IntPtr, IntPtr, IntPtr>)symbols[4];
            var setKey = (delegate* unmanaged<IntPtr, IntPtr, IntPtr>)symbols[5];
            raylibButton = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)setButton(window, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)&OnButton);
            raylibKey = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>)setKey(window, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>)&OnKey);
            Installed = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Installed = false;
        }
        return Installed;
    }

    /// <summary>Forgets the window's hooks when it closes.</summary>
    public static void Uninstall()
    {
        Installed = false;
        wheel = 0;
        damaged = 0;
        buttons.Clear();
        keys.Clear();
    }

    /// <summary>The left button's presses and releases since the last call, in order, each where the pointer was.</summary>
    public static List<ButtonChange> TakeButtons()
    {
        var taken = new List<ButtonChange>(buttons);
        buttons.Clear();
        return taken;
    }

    /// <summary>The keys that went down since the last call, in order, each with whether Shift was held (repeats excluded).</summary>
    public static List<KeyDown> TakeKeys()
    {
        var taken = new List<KeyDown>(keys);
        keys.Clear();
        return taken;
    }

    /// <summary>Wheel notches since the last call, every one of them (positive is away from the user).</summary>
    public static float TakeWheel()
    {
        float taken = (float)wheel;
        wheel = 0;
        return taken;
    }

    /// <summary>Whether the window's content was lost (uncovered, restored) since the last call.</summary>
    public static bool TakeDamage() => Interlocked.Exchange(ref damaged, 0) != 0;

    /// <summary>Wakes a wait for events from any thread.</summary>
    public static void Wake()
    {
        if (Installed) postEmptyEvent();
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnScroll(IntPtr window, double x, double y)
    {
        wheel += y;
        if (raylibScroll != null) raylibScroll(window, x, y);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnRefresh(IntPtr window)
    {
        Volatile.Write(ref damaged, 1);
        if (raylibRefresh != null) raylibRefresh(window);
    }

    const int LeftButton = 0, Release = 0, Press = 1, ShiftMod = 0x1;

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnButton(IntPtr window, int button, int action, int mods)
    {
        // Raylib's handler first: it is not the one that moves the pointer, so the position read is the event's.
        if (raylibButton != null) raylibButton(window, button, action, mods);
        if (button != LeftButton || action is not (Press or Release)) return;
        if (buttons.Count >= QueueLimit) buttons.RemoveAt(0);
        buttons.Add(new ButtonChange(Raylib.GetMousePosition(), action == Press));
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnKey(IntPtr window, int key, int scancode, int action, int mods)
    {
        if (raylibKey != null) raylibKey(window, key, scancode, action, mods);
        if (action != Press || key <= 0) return;
        if (keys.Count >= QueueLimit) keys.RemoveAt(0);
        keys.Add(new KeyDown(key, (mods & ShiftMod) != 0));
    }

    // ---- finding unexported functions ----

    [StructLayout(LayoutKind.Sequential)]
    struct DlInfo
    {
        public IntPtr FileName;
        public IntPtr FileBase;
        public IntPtr SymbolName;
        public IntPtr SymbolAddress;
    }

    /// <summary>The addresses of the named functions in the loaded Raylib library; null when any is missing.</summary>
    static IntPtr[]? Resolve(params string[] names)
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var raylib)) return null;
        if (!NativeLibrary.TryGetExport(raylib, "PollInputEvents", out var exported)) return null;
        var dladdr = DlAddr();
        if (dladdr == null) return null;
        DlInfo info;
        if (dladdr(exported, &info) == 0 || info.FileName == IntPtr.Zero) return null;
        string? path = Marshal.PtrToStringUTF8(info.FileName);
        if (string.IsNullOrEmpty(path) || !File.Exists(path)) return null;

        var wanted = new Dictionary<string, ulong>(StringComparer.Ordinal) { ["PollInputEvents"] = 0 };
        foreach (var n in names) wanted[n] = 0;
        ReadSymbols(File.ReadAllBytes(path), wanted);
        // The file read must be the library in memory: the exported function sits where its table says.
        if (wanted["PollInputEvents"] == 0 || (ulong)(exported - info.FileBase) != wanted["PollInputEvents"]) return null;
        var result = new IntPtr[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            if (wanted[names[i]] == 0) return null;
            result[i] = info.FileBase + (nint)wanted[names[i]];
        }
        return result;
    }

    static delegate* unmanaged<IntPtr, DlInfo*, int> DlAddr()
    {
        foreach (var lib in new[] { "libc.so.6", "libdl.so.2" })
            if (NativeLibrary.TryLoad(lib, out var handle) && NativeLibrary.TryGetExport(handle, "dladdr", out var f))
                return (delegate* unmanaged<IntPtr, DlInfo*, int>)f;
        return null;
    }

    /// <summary>Fills in the values of the wanted function symbols from an ELF64 file's symbol table.</summary>
    static void ReadSymbols(byte[] elf, Dictionary<string, ulong> wanted)
    {
        if (elf.Length < 64 || elf[0] != 0x7F || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F' || elf[4] != 2 || elf[5] != 1) return;
        var span = elf.AsSpan();
        ulong sectionTable = U64(span, 0x28);
        int entrySize = U16(span, 0x3A), count = U16(span, 0x3C);
        if (entrySize < 64 || sectionTable + (ulong)(entrySize * count) > (ulong)elf.Length) return;
        for (int s = 0; s < count; s++)
        {
            int header = (int)sectionTable + s * entrySize;
            if (U32(span, header + 4) != 2) continue; // SHT_SYMTAB
            ulong offset = U64(span, header + 0x18), size = U64(span, header + 0x20), symbolSize = U64(span, header + 0x38);
            int link = (int)U32(span, header + 0x28);
            if (symbolSize < 24 || link >= count || offset + size > (ulong)elf.Length) return;
            int strings = (int)sectionTable + link * entrySize;
            ulong stringsOffset = U64(span, strings + 0x18), stringsSize = U64(span, strings + 0x20);
            if (stringsOffset + stringsSize > (ulong)elf.Length) return;
            var names = span.Slice((int)stringsOffset, (int)stringsSize);
            for (ulong at = offset; at + symbolSize <= offset + size; at += symbolSize)
            {
                var symbol = span.Slice((int)at, 24);
                if ((symbol[4] & 0xF) != 2) continue; // STT_FUNC
                int nameAt = (int)U32(symbol, 0);
                if (nameAt <= 0 || nameAt >= names.Length) continue;
                int end = names.Slice(nameAt).IndexOf((byte)0);
                if (end <= 0) continue;
                string name = Encoding.ASCII.GetString(names.Slice(nameAt, end));
                if (wanted.ContainsKey(name)) wanted[name] = U64(symbol, 8);
            }
            return;
        }
    }

    static ushort U16(ReadOnlySpan<byte> b, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(at));
    static uint U32(ReadOnlySpan<byte> b, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(b.Slice(at));
    static ulong U64(ReadOnlySpan<byte> b, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt64LittleEndian(b.Slice(at));
}
