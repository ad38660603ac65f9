using System.Diagnostics;

namespace Kolvika.Desktop.Tests;

/// <summary>The real program in a process of its own, as a user starts it.</summary>
internal sealed class ProgramProcess : IDisposable
{
    readonly Process process;
    readonly Task<string> stdout, stderr;

    public ProgramProcess(IEnumerable<string> xArgs, IDictionary<string, string>? xEnvironment = null, string? xWorkingDirectory = null)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = xWorkingDirectory ?? Path.GetTempPath(),
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Kolvika.Desktop.dll"));
        foreach (var a in xArgs) info.ArgumentList.Add(a);
        foreach (var (key, value) in xEnvironment ?? new Dictionary<string, string>()) info.Environment[key] = value;
        process = Process.Start(info)!;
        stdout = process.StandardOutput.ReadToEndAsync();
        stderr = process.StandardError.ReadToEndAsync();
    }

    public int Id => process.Id;

    /// <summary>Waits for the exit; fails the test when it does not come.</summary>
    public (int code, string stdout, string stderr) Finish(int xSeconds = 60)
    {
        Assert.True(process.WaitForExit(xSeconds * 1000), "the program did not exit");
        return (process.ExitCode, stdout.Result, stderr.Result);
    }

    public bool HasExited => process.HasExited;

    public void Dispose()
    {
        // Only this process, which the test started.
        if (!process.HasExited) process.Kill();
        process.WaitForExit(10_000);
        process.Dispose();
    }

    /// <summary>Names, lengths and bytes of every file in a folder, to show it was left as it was.</summary>
    public static string Snapshot(string xFolder) => string.Join("\n",
        Directory.GetFileSystemEntries(xFolder).Order().Select(f => !File.Exists(f) ? $"{Path.GetFileName(f)}/"
            // The lock file is held by the running program and cannot be opened; its time says enough.
            : Path.GetFileName(f) == DataFolderLock.lockFileName ? $"{Path.GetFileName(f)} {File.GetLastWriteTimeUtc(f):O}"
            : $"{Path.GetFileName(f)} {File.GetLastWriteTimeUtc(f):O} {Convert.ToHexString(File.ReadAllBytes(f))}"));
}
