using System.Diagnostics;
using System.Reflection;
using System.Runtime.Versioning;

namespace Kolvika.Tests;

/// <summary>
/// Runs a check as a user whose writes a folder's mode can refuse. Root's are never refused, so
/// under root (as CI runs) the check runs in a child process of this test assembly as `nobody`;
/// otherwise it runs here. Either way it runs: a check that passed by not running would hide the
/// fault it is there for.
/// </summary>
[UnsupportedOSPlatform("windows")]
internal static class Unprivileged
{
    const string Verb = "--unprivileged-check";
    const string User = "nobody";

    public static bool IsRoot => OperatingSystem.IsLinux() && Environment.UserName == "root";

    /// <summary>Runs the static method <paramref name="xMethod"/> of <typeparamref name="T"/>, which takes strings.</summary>
    public static void Run<T>(string xMethod, params string[] xArgs)
    {
        var method = Find(typeof(T).FullName!, xMethod);
        if (!IsRoot)
        {
            Invoke(method, xArgs);
            return;
        }

        // The child loads this assembly from a folder that user can read: a copy when ours lies
        // under a folder it cannot enter (a clone in /root).
        string bin = Path.GetDirectoryName(typeof(Unprivileged).Assembly.Location)!;
        string? copy = null;
        if (!Reachable(bin))
        {
            copy = Directory.CreateTempSubdirectory("kolvika-bin-").FullName;
            foreach (var file in Directory.EnumerateFiles(bin, "*", SearchOption.AllDirectories))
            {
                string to = Path.Combine(copy, Path.GetRelativePath(bin, file));
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Copy(file, to);
            }
            OpenToAll(copy);
        }
        try
        {
            string dll = Path.Combine(copy ?? bin, Path.GetFileName(typeof(Unprivileged).Assembly.Location));
            string dotnet = Environment.ProcessPath is { } host && Path.GetFileNameWithoutExtension(host) == "dotnet" ? host : "dotnet";
            var start = new ProcessStartInfo("runuser") { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var arg in (string[])["-u", User, "--", "env", "HOME=/tmp", dotnet, dll, Verb, typeof(T).FullName!, xMethod, .. xArgs])
                start.ArgumentList.Add(arg);
            using var child = Process.Start(start)!;
            var stderr = child.StandardError.ReadToEndAsync();
            string stdout = child.StandardOutput.ReadToEnd();
            child.WaitForExit();
            Assert.True(child.ExitCode == 0, $"the check as {User} failed ({child.ExitCode}):\n{stdout}{stderr.Result}");
            // The child says who it ran as: proof that it did not run as root.
            Assert.Contains($"ran as {User}", stdout);
        }
        finally
        {
            if (copy != null) Directory.Delete(copy, true);
        }
    }

    /// <summary>The child's entry point: runs one check and exits 0 when it held.</summary>
    public static int Main(string[] xArgs)
    {
        if (xArgs.Length < 3 || xArgs[0] != Verb) return 2;
        try
        {
            Invoke(Find(xArgs[1], xArgs[2]), xArgs[3..]);
            Console.WriteLine($"ran as {Environment.UserName}");
            return 0;
        }
        catch (Exception e)
        {
            Console.WriteLine((e as TargetInvocationException)?.InnerException ?? e);
            return 1;
        }
    }

    static MethodInfo Find(string xType, string xMethod) =>
        typeof(Unprivileged).Assembly.GetType(xType, throwOnError: true)!.GetMethod(xMethod, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static)
        ?? throw new MissingMethodException(xType, xMethod);

    static void Invoke(MethodInfo xMethod, string[] xArgs)
    {
        try
        {
            xMethod.Invoke(null, [.. xArgs]);
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e.InnerException);
        }
    }

    static bool Reachable(string xFolder)
    {
        for (var dir = new DirectoryInfo(xFolder); dir != null; dir = dir.Parent)
            if ((dir.UnixFileMode & UnixFileMode.OtherExecute) == 0) return false;
        return true;
    }

    static void OpenToAll(string xFolder)
    {
        var read = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
        var enter = read | UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;
        File.SetUnixFileMode(xFolder, enter);
        foreach (var dir in Directory.EnumerateDirectories(xFolder, "*", SearchOption.AllDirectories)) File.SetUnixFileMode(dir, enter);
        foreach (var file in Directory.EnumerateFiles(xFolder, "*", SearchOption.AllDirectories)) File.SetUnixFileMode(file, read);
    }
}
