using System.Diagnostics;
using System.Globalization;
using System.IO.MemoryMappedFiles;
using Kolvika.Desktop;

namespace Kolvika.Bench;

/// <summary>
/// "--window": the real program in its window under the (virtual) display, driven by xdotool as a
/// user would, on a record of 1,000 tests of 3,000 answers. For 20 s each: the idle home page, the
/// idle history, a test without typing, a test typed at 20 keys a second, and the idle result page
/// after it; and briefly 100 wheel notches a second on the history, 50 keys a second. Reports the program's CPU time per second (all
/// its threads, the software renderer's included, from /proc through .NET's Process class), the
/// frames it drew per second (from its frame counters), and whether a key or a notch was lost.
/// </summary>
public static class WindowBench
{
    const double PhaseSeconds = 20;
    const string Title = "Kolvika";

    sealed record Phase(string Name, double CpuPerSecond, double FramesPerSecond, string Note);

    public static int Run(string[] args)
    {
        double seconds = args.Length > 1 && double.TryParse(args[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var s) ? s : PhaseSeconds;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("window bench: no display; run it under xvfb-run -a");
            return 2;
        }
        string folder = Directory.CreateTempSubdirectory("kolvika-window-bench-").FullName;
        try
        {
            return Measure(folder, seconds);
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    static int Measure(string folder, double seconds)
    {
        string data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        WriteRecord(data);
        string statsPath = Path.Combine(folder, "stats");

        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Kolvika.Desktop.dll"));
        info.ArgumentList.Add("--data-dir");
        info.ArgumentList.Add(data);
        info.Environment[FrameStats.Variable] = statsPath;
        using var app = Process.Start(info)!;
        _ = app.StandardOutput.ReadToEndAsync();
        var errors = app.StandardError.ReadToEndAsync();
        var phases = new List<Phase>();
        string latency = "";
        try
        {
            string window = Xdotool("search", "--sync", "--name", Title).Split('\n')[0].Trim();
            using var stats = WaitForStats(statsPath);
            Xdotool("windowfocus", "--sync", window);
            // The record loads and the first page settles.
            Thread.Sleep(4000);
            phases.Add(Sample(app, stats, "home page, idle", seconds, null));

            // Tab twice reaches the history button.
            Xdotool("key", "--window", window, "Tab", "Tab", "Return");
            Thread.Sleep(2500);
            phases.Add(Sample(app, stats, "history, idle", seconds, null));
            double wheelBefore = stats.Wheel;
            const int notches = 300;
            var wheelPhase = Sample(app, stats, "history, 100 notches/s", notches / 100.0,
                () => Xdotool("mousemove", "--window", window, "240", "321", "click", "--repeat", notches.ToString(CultureInfo.InvariantCulture), "--delay", "10", "5"));
            phases.Add(wheelPhase with { Note = $"{stats.Wheel - wheelBefore:0} of {notches} notches read" });
            Xdotool("key", "--window", window, "Escape");
            Thread.Sleep(1500);

            // Home, preparation, instructions: Enter presses each page's default button.
            foreach (int wait in new[] { 1500, 1500, 4500 })
            {
                Xdotool("key", "--window", window, "Return");
                Thread.Sleep(wait);
            }
            phases.Add(Sample(app, stats, "test, no typing", seconds, null));

            long keysBefore = stats.Keys;
            double latencyBefore = stats.LatencySum;
            long keyFramesBefore = stats.KeyFrames;
            int slow = (int)(seconds * 20);
            phases.Add(Sample(app, stats, "test, 20 keys/s", seconds, () => Type(window, slow, 50)));
            long slowRead = stats.Keys - keysBefore;

            // What is left of the one-minute test, at 50 keys a second.
            keysBefore = stats.Keys;
            int fast = 300;
            var fastPhase = Sample(app, stats, "test, 50 keys/s", fast / 50.0, () => Type(window, fast, 20));
            long fastRead = stats.Keys - keysBefore;
            phases.Add(fastPhase with { Note = $"{fastRead} of {fast} keys read" });
            phases[^2] = phases[^2] with { Note = $"{slowRead} of {slow} keys read" };
            long keyFrames = stats.KeyFrames - keyFramesBefore;
            latency = keyFrames == 0 ? "no key was shown"
                : $"a key is on the screen {1000 * (stats.LatencySum - latencyBefore) / keyFrames:0.0} ms after it was read on average, at most {1000 * stats.LatencyMax:0.0} ms";

            // The test ends, is stored, and the result page opens on it.
            WaitUntil(() => TestsStored(data) > 1000, 70);
            Thread.Sleep(3000);
            int answers = LastTestAnswers(data);
            phases.Add(Sample(app, stats, "result page, idle", seconds, null) with { Note = $"the stored test has {answers} answers for {slow + fast} keys" });
        }
        finally
        {
            if (!app.HasExited) app.Kill(entireProcessTree: true);
            app.WaitForExit(5000);
        }

        Console.WriteLine($"{"situation",-28} {"CPU, % of a core",16} {"frames/s",9}  notes");
        foreach (var p in phases)
            Console.WriteLine($"{p.Name,-28} {p.CpuPerSecond * 100,16:0.0} {p.FramesPerSecond,9:0.0}  {p.Note}");
        Console.WriteLine(latency);
        string problems = errors.IsCompleted ? errors.Result.Trim() : "";
        if (problems.Length > 0) Console.WriteLine("the program said: " + problems);
        return 0;
    }

    /// <summary>A thousand one-minute Pauli tests of 3,000 answers in the data folder, so that the history lists them all.</summary>
    public static void WriteRecord(string xDataFolder)
    {
        var record = BenchRecords.Make(1000, 3000);
        foreach (var result in record.historyResult) result.resultInt[3] = result.resultInt[4] = 0;
        using var file = File.Create(Path.Combine(xDataFolder, GameControl.saveFileName));
        SaveFileWriter.Write(file, record);
    }

    /// <summary>CPU seconds per second and frames per second of the program while <paramref name="drive"/> runs, or for the given time.</summary>
    static Phase Sample(Process app, Stats stats, string name, double seconds, Action? drive)
    {
        app.Refresh();
        var cpu0 = app.TotalProcessorTime;
        long frames0 = stats.Frames;
        var watch = Stopwatch.StartNew();
        if (drive != null) drive();
        double left = seconds - watch.Elapsed.TotalSeconds;
        if (left > 0) Thread.Sleep(TimeSpan.FromSeconds(left));
        double elapsed = watch.Elapsed.TotalSeconds;
        app.Refresh();
        var cpu = (app.TotalProcessorTime - cpu0).TotalSeconds;
        return new Phase(name, cpu / elapsed, (stats.Frames - frames0) / elapsed, "");
    }

    static void Type(string window, int keys, int delayMs)
    {
        var random = new Random(7);
        var digits = new char[keys];
        for (int i = 0; i < keys; i++) digits[i] = (char)('0' + random.Next(10));
        Xdotool("type", "--window", window, "--delay", delayMs.ToString(CultureInfo.InvariantCulture), new string(digits));
    }

    static int TestsStored(string data) => SaveFileReader.ReadFile(Path.Combine(data, GameControl.saveFileName)).Record?.historyData.Count ?? 0;

    static int LastTestAnswers(string data) => SaveFileReader.ReadFile(Path.Combine(data, GameControl.saveFileName)).Record?.historyData[^1].Count ?? -1;

    static void WaitUntil(Func<bool> condition, double timeoutSeconds)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > timeoutSeconds) throw new TimeoutException("the program did not get there in time");
            Thread.Sleep(250);
        }
    }

    sealed class Stats : IDisposable
    {
        readonly MemoryMappedFile file;
        readonly MemoryMappedViewAccessor view;

        public Stats(string path)
        {
            file = MemoryMappedFile.CreateFromFile(path, FileMode.Open, null, FrameStats.Size, MemoryMappedFileAccess.ReadWrite);
            view = file.CreateViewAccessor(0, FrameStats.Size);
        }

        public long Frames => view.ReadInt64(FrameStats.FramesOffset);
        public long Keys => view.ReadInt64(FrameStats.KeysOffset);
        public double Wheel => view.ReadDouble(FrameStats.WheelOffset);
        public double LatencyMax => view.ReadDouble(FrameStats.KeyLatencyMaxOffset);
        public double LatencySum => view.ReadDouble(FrameStats.KeyLatencySumOffset);
        public long KeyFrames => view.ReadInt64(FrameStats.KeyFramesOffset);

        public void Dispose()
        {
            view.Dispose();
            file.Dispose();
        }
    }

    static Stats WaitForStats(string path)
    {
        WaitUntil(() => File.Exists(path) && new FileInfo(path).Length >= FrameStats.Size, 30);
        return new Stats(path);
    }

    static string Xdotool(params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var process = Process.Start(info) ?? throw new InvalidOperationException("xdotool did not start");
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(120_000)) throw new TimeoutException("xdotool did not finish");
        if (process.ExitCode != 0) throw new InvalidOperationException("xdotool failed: " + error.Result);
        return output.Result;
    }
}
