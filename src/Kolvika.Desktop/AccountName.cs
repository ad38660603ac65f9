/*
 * Looks up the signed-in account's full name from a source that depends on the platform: a native
 * call on Windows, the output of a child process on macOS, the passwd file elsewhere. FullName
 * chooses the source and passes what it finds through Clean. An expected failure of a lookup gives
 * an empty string, as does finding no name.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Kolvika.Desktop;

/// <summary>The full name the system keeps for the signed-in account; "" where it keeps none.</summary>
public static partial class AccountName
{
    const int NameDisplay = 3;

    public static string FullName()
    {
        try
        {
            if (OperatingSystem.IsWindows()) return Clean(WindowsDisplayName());
            if (OperatingSystem.IsMacOS()) return Clean(MacFullName());
            return File.Exists("/etc/passwd") ? FromPasswd(File.ReadAllText("/etc/passwd"), Environment.UserName) : "";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException
            or System.ComponentModel.Win32Exception or DllNotFoundException or EntryPointNotFoundException)
        {
            return "";
        }
    }

    /// <summary>The first part of the comment field of the user's line in a passwd file.</summary>
    public static string FromPasswd(string xPasswd, string xUser)
    {
        foreach (var line in xPasswd.Split('\n'))
        {
            var fields = line.TrimEnd('\r').Split(':');
            if (fields.Length < 5 || fields[0] != xUser) continue;
            // The fifth field can hold several comma-separated parts: "user1:x:1000:1000:First
            // Last,Room 5:/home/user1:/bin/sh" gives "First Last".
            return Clean(fields[4].Split(',')[0]);
        }
        return "";
    }

    // The same rules as a typed name.
    static string Clean(string? xName) => PanelSocialLogin.CleanName(xName);

    static string MacFullName()
    {
        var info = new ProcessStartInfo("id")
        {
            UseShellExecute = false,
            CreateNoWindow = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        info.ArgumentList.Add("-F");
        using var process = Process.Start(info);
        if (process == null) return "";
        // Both pipes are drained while the process runs; a child blocked on a full pipe would
        // never exit, and a blocking read here would defeat the time limit below.
        var output = process.StandardOutput.ReadToEndAsync();
        _ = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(2000))
        {
            process.Kill();
            return "";
        }
        return process.ExitCode == 0 ? output.Result : "";
    }

    static unsafe string WindowsDisplayName()
    {
        const int capacity = 256;
        char* buffer = stackalloc char[capacity];
        uint size = capacity;
        // The size goes in as the buffer's capacity and comes back as the name's length in
        // characters, without the terminator.
        return GetUserNameExW(NameDisplay, buffer, &size) != 0 && size <= capacity ? new string(buffer, 0, (int)size) : "";
    }

    [LibraryImport("secur32.dll", EntryPoint = "GetUserNameExW")]
    private static unsafe partial int GetUserNameExW(int xNameFormat, char* xBuffer, uint* xSize);
}
