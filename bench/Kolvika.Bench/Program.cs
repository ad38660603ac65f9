/*
 * Routes the first argument to a hand-written measurement or file maker, and everything else to
 * BenchmarkDotNet. The modes also test the argument count, so a mode word with a count its test
 * rejects falls through to the last line. Modes that return a status end the process with it
 * through Environment.Exit; the others return.
 */
using BenchmarkDotNet.Running;

namespace Kolvika.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        if (args.Length == 2 && args[0] == "--make-file") { PeakMemory.MakeFiles(args[1]); return; }
        if (args.Length == 3 && args[0] == "--peak-load") { PeakMemory.Load(args[1], args[2]); return; }
        if (args.Length >= 1 && args[0] == "--window") { Environment.Exit(WindowBench.Run(args)); }
        if (args.Length == 3 && args[0] == "--read-once") { StartupBench.ReadOnce(args[1], args[2]); return; }
        if (args.Length >= 1 && args[0] == "--startup") { Environment.Exit(StartupBench.Run(args)); }
        if (args.Length == 1 && args[0] == "--frame-cost") { Environment.Exit(FrameCost.Run()); }
        if (args.Length is 3 or 4 && args[0] == "--make-history") { ProgressBenchmarks.MakeFolder(args[1], int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture), args.Length == 4 && args[3] == "en"); return; }
        if (args.Length == 1 && args[0] == "--read-ratios") { ReadRatios.Print(); return; }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
