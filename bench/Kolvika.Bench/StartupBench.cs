using System.Diagnostics;
using System.Globalization;
using System.IO.MemoryMappedFiles;
using Kolvika.Desktop;

namespace Kolvika.Bench;

/// <summary>
/// "--startup": how long the real program takes from its start to the first full frame of the home
/// page, with an empty data folder and with a record of 1,000 tests of 3,000 answers; and, in this
/// process, how long a load of that record takes beside reading its bytes from the page cache.
/// Medians of several runs.
/// </summary>
public static class StartupBench
{
    public static int Run(string[] args)
    {
        int runs = args.Length > 1 && int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 7;
        string folder = Directory.CreateTempSubdirectory("kolvika-startup-bench-").FullName;
        try
        {
            string large = Path.Combine(folder, "large");
            Directory.CreateDirectory(large);
            WindowBench.WriteRecord(large);
            string file = Path.Combine(large, GameControl.saveFileName);
            MeasureLoad(file, Math.Max(runs, 11));
            MeasureFreshLoad(file, Math.Max(runs, 11));
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            {
                Console.Error.WriteLine("startup bench: no display for the window; run it under xvfb-run -a");
                return 2;
            }
            string empty = Path.Combine(folder, "empty");
            Directory.CreateDirectory(empty);
            var emptyTimes = new List<double>();
            var largeTimes = new List<double>();
            // Alternated, so that the machine's other work weighs on both alike.
            for (int i = 0; i < runs; i++)
            {
                emptyTimes.Add(TimeToFirstFrame(folder, empty));
                largeTimes.Add(TimeToFirstFrame(folder, large));
            }
            double e = Median(emptyTimes), l = Median(largeTimes);
            Console.WriteLine($"start to the full home page, empty record:           {e * 1000,8:0} ms (median of {runs}; {Range(emptyTimes)})");
            Console.WriteLine($"start to the full home page, 1,000 x 3,000 answers:  {l * 1000,8:0} ms (median of {runs}; {Range(largeTimes)})");
            Console.WriteLine($"large over empty: {l / e:0.00}x");
            var check = SaveFileReader.ReadFile(file);
            Console.WriteLine(check.Record?.historyData.Count == 1000 ? "the record is whole after the starts" : "the record was damaged by the starts: " + check.Error);
            return 0;
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    /// <summary>Reads the file's bytes (from the page cache, after a first read) and loads the record, each several times.</summary>
    static void MeasureLoad(string file, int runs)
    {
        var bytes = new List<double>();
        var loads = new List<double>();
        long length = new FileInfo(file).Length;
        for (int i = 0; i < runs + 1; i++)
        {
            var watch = Stopwatch.StartNew();
            var all = File.ReadAllBytes(file);
            double read = watch.Elapsed.TotalSeconds;
            GC.KeepAlive(all);
            all = null;
            GC.Collect();
            watch.Restart();
            var record = SaveFileReader.ReadFile(file).Record ?? throw new InvalidOperationException("the bench record does not load");
            double load = watch.Elapsed.TotalSeconds;
            GC.KeepAlive(record);
            record = null;
            GC.Collect();
            // The first of each warms the page cache and the code.
            if (i == 0) continue;
            bytes.Add(read);
            loads.Add(load);
        }
        double b = Median(bytes), l = Median(loads);
        Console.WriteLine($"record of {length / 1e6:0.0} MB: its bytes read in {b * 1000:0.0} ms, the record loaded in {l * 1000:0.0} ms (medians of {runs}): {l / b:0.0}x");
    }

    /// <summary>
    /// The same two reads, each once in a process of its own, as the program reads its record once at
    /// start: the code compiled and the memory taken for the first time.
    /// </summary>
    static void MeasureFreshLoad(string file, int runs)
    {
        var bytes = new List<double>();
        var loads = new List<double>();
        for (int i = 0; i < runs; i++)
        {
            bytes.Add(ReadOnceElsewhere(file, "bytes"));
            loads.Add(ReadOnceElsewhere(file, "record"));
        }
        double b = Median(bytes), l = Median(loads);
        Console.WriteLine($"the same, once in a fresh process each: bytes {b * 1000:0.0} ms, record {l * 1000:0.0} ms (medians of {runs}): {l / b:0.0}x");
    }

    static double ReadOnceElsewhere(string file, string what)
    {
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Kolvika.Bench.dll"));
        info.ArgumentList.Add("--read-once");
        info.ArgumentList.Add(file);
        info.ArgumentList.Add(what);
        using var process = Process.Start(info)!;
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return double.Parse(output.Trim(), CultureInfo.InvariantCulture);
    }

    /// <summary>"--read-once FILE bytes|record": one read of the file's bytes or of its record; prints the seconds it took.</summary>
    public static void ReadOnce(string file, string what)
    {
        var watch = Stopwatch.StartNew();
        object? kept = what == "bytes" ? File.ReadAllBytes(file) : SaveFileReader.ReadFile(file).Record;
        double seconds = watch.Elapsed.TotalSeconds;
        GC.KeepAlive(kept);
        Console.WriteLine(seconds.ToString("R", CultureInfo.InvariantCulture));
    }

    /// <summary>Seconds from starting the program to its first drawn frame (the home page, whole).</summary>
    static double TimeToFirstFrame(string folder, string data)
    {
        string statsPath = Path.Combine(folder, "stats-" + Guid.NewGuid().ToString("N"));
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Kolvika.Desktop.dll"));
        info.ArgumentList.Add("--data-dir");
        info.ArgumentList.Add(data);
        info.Environment[FrameStats.Variable] = statsPath;
        var watch = Stopwatch.StartNew();
        using var app = Process.Start(info)!;
        _ = app.StandardOutput.ReadToEndAsync();
        _ = app.StandardError.ReadToEndAsync();
        try
        {
            MemoryMappedFile? map = null;
            MemoryMappedViewAccessor? view = null;
            try
            {
                while (true)
                {
                    if (watch.Elapsed.TotalSeconds > 60) throw new TimeoutException("the program showed no frame within a minute");
                    if (app.HasExited) throw new InvalidOperationException("the program ended before its first frame");
                    if (view == null && File.Exists(statsPath) && new FileInfo(statsPath).Length >= FrameStats.Size)
                    {
                        map = MemoryMappedFile.CreateFromFile(statsPath, FileMode.Open, null, FrameStats.Size, MemoryMappedFileAccess.ReadWrite);
                        view = map.CreateViewAccessor(0, FrameStats.Size);
                    }
                    if (view != null && view.ReadInt64(FrameStats.FramesOffset) >= 1) return watch.Elapsed.TotalSeconds;
                    Thread.Sleep(1);
                }
            }
            finally
            {
                view?.Dispose();
                map?.Dispose();
            }
        }
        finally
        {
            // Closed as a user would, so that the start's save and the lock are done with before the next run.
            if (!app.HasExited)
            {
                Process.Start("kill", ["-TERM", app.Id.ToString(CultureInfo.InvariantCulture)])?.WaitForExit();
                if (!app.WaitForExit(20_000)) app.Kill();
            }
            app.WaitForExit();
        }
    }

    static double Median(List<double> xs)
    {
        var sorted = xs.Order().ToList();
        return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
    }

    static string Range(List<double> xs) => $"{xs.Min() * 1000:0} to {xs.Max() * 1000:0} ms";
}
