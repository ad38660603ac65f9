/*
 * Compares two ways of loading a saved record by time, allocation, heap and working set. MakeFiles
 * writes the same record in both formats; Load warms up both readers, takes baselines, loads one
 * file while a second task samples the heap, and prints the figures with their ratios to the
 * file's size. The order matters: baselines come after the warm-up, and the sampler has ended
 * before its peak is read.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.Serialization.Formatters.Binary;

namespace Kolvika.Bench;

/// <summary>
/// Peak memory of one load in a process that does nothing else: "--make-file DIR" writes the
/// 1000 x 3000 record with our writer and with BinaryFormatter; "--peak-load FILE ours|formatter" loads one.
/// </summary>
public static class PeakMemory
{
    public static void MakeFiles(string xFolder)
    {
        Directory.CreateDirectory(xFolder);
        var record = BenchRecords.Make(1000, 3000);
        using (var file = File.Create(Path.Combine(xFolder, "ours.dat"))) SaveFileWriter.Write(file, record);
        using (var file = File.Create(Path.Combine(xFolder, "formatter.dat"))) new BinaryFormatter().Serialize(file, record);
        foreach (var name in new[] { "ours.dat", "formatter.dat" })
            Console.WriteLine($"{name}: {new FileInfo(Path.Combine(xFolder, name)).Length:N0} bytes");
    }

    public static void Load(string xFile, string xWith)
    {
        // Warm up the code paths on a small record first, so that the figures are the load's own.
        var small = SaveFileWriter.ToBytes(BenchRecords.Make(2, 10));
        SaveFileReader.Read(small);
        new BinaryFormatter().Deserialize(new MemoryStream(BenchRecordsFormatter(small)));
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        var process = Process.GetCurrentProcess();
        process.Refresh();
        long baseSet = process.WorkingSet64;
        long baseHeap = GC.GetTotalMemory(true);
        long allocatedBefore = GC.GetTotalAllocatedBytes(true);
        long peakHeap = 0;
        using var sampling = new CancellationTokenSource();
        var sampler = Task.Run(() =>
        {
            while (!sampling.IsCancellationRequested)
            {
                // Samples lie about a millisecond or more apart, so a shorter peak can be missed.
                peakHeap = Math.Max(peakHeap, GC.GetTotalMemory(false));
                Thread.Sleep(1);
            }
        });

        var watch = Stopwatch.StartNew();
        object? loaded;
        // Any word other than "ours" takes the BinaryFormatter branch.
        if (xWith == "ours")
        {
            loaded = SaveFileReader.ReadFile(xFile).Record;
        }
        else
        {
            using var file = File.OpenRead(xFile);
            loaded = new BinaryFormatter().Deserialize(file);
        }
        watch.Stop();
        sampling.Cancel();
        sampler.Wait();

        long allocated = GC.GetTotalAllocatedBytes(true) - allocatedBefore;
        // The forced collection removes the load's garbage, and the KeepAlive below holds the
        // record through it, so what remains above the baseline is mainly the record.
        long retained = GC.GetTotalMemory(true) - baseHeap;
        process.Refresh();
        // The peak covers the whole life of the process, warm-up included, so a second load in the
        // same process could not be told from the first.
        long peakSet = process.PeakWorkingSet64 - baseSet;
        long size = new FileInfo(xFile).Length;
        GC.KeepAlive(loaded);
        string Ratio(long x) => (x / (double)size).ToString("0.00", CultureInfo.InvariantCulture);
        Console.WriteLine($"{xWith}: file {size:N0} B, load {watch.ElapsedMilliseconds} ms, allocated {allocated:N0} B ({Ratio(allocated)}x file), " +
            $"peak managed heap above start {peakHeap - baseHeap:N0} B ({Ratio(peakHeap - baseHeap)}x), record retained {retained:N0} B ({Ratio(retained)}x), " +
            $"peak working set above start {peakSet:N0} B ({Ratio(peakSet)}x)");
    }

    /// <summary>
    /// Turns our format into BinaryFormatter's by reading the record and serializing it again; the
    /// bytes must hold a valid record, since Record is taken as non-null.
    /// </summary>
    static byte[] BenchRecordsFormatter(byte[] xOurs)
    {
        var record = SaveFileReader.Read(xOurs).Record!;
        using var memory = new MemoryStream();
        new BinaryFormatter().Serialize(memory, record);
        return memory.ToArray();
    }
}
