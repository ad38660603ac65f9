using System.Runtime.InteropServices;

namespace Kolvika.Desktop;

/// <summary>
/// Keeps native libraries quiet: the sound back ends (ALSA, JACK) print their own complaints
/// to standard error when there is no sound card, whatever Raylib's log level is.
/// </summary>
public static partial class NativeConsole
{
    /// <summary>Runs <paramref name="action"/> with the process's standard error pointed at the null device.</summary>
    public static void WithoutStandardError(Action action)
    {
        if (OperatingSystem.IsWindows())
        {
            action();
            return;
        }
        Console.Error.Flush();
        int saved = -1, devNull = -1;
        try
        {
            saved = Dup(2);
            devNull = Open("/dev/null", 1);
            if (saved >= 0 && devNull >= 0) Dup2(devNull, 2);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            saved = -1;
        }
        try
        {
            action();
        }
        finally
        {
            if (saved >= 0)
            {
                Dup2(saved, 2);
                Close(saved);
            }
            if (devNull >= 0) Close(devNull);
        }
    }

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int from, int to);

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
