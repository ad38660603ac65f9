using System.Globalization;

namespace Kolvika.Bench;

/// <summary>
/// "--read-ratios": one read of each file of the crafted-file benchmark, with what it allocated, what
/// the record it built keeps, and the reader's own account, each over the file's size. Quick and
/// deterministic beside the benchmark's medians.
/// </summary>
public static class ReadRatios
{
    public static void Print()
    {
        var kinds = new[] { "huge object arrays", "small string arrays", "late elements", "valid record", "many tiny tests", "few huge tests" };
        Console.WriteLine("file | size | allocated/file | record/file | rest/file | reader's charges/file (held, spare) | result");
        foreach (var kind in kinds)
            foreach (int size in new[] { 100_000, 1_000_000, 10_000_000 })
            {
                var file = CraftedFileBenchmarks.Make(kind, size);
                SaveFileReader.Read(file);
                GC.Collect();
                long baseHeap = GC.GetTotalMemory(true);
                long before = GC.GetAllocatedBytesForCurrentThread();
                var reader = new NrbfGraphReader(new MemoryStream(file, writable: false));
                PlayerData? record = null;
                string outcome;
                try { record = reader.Read(); outcome = "record"; }
                catch (SaveFileFormatException e) { outcome = "damaged: " + e.Message; }
                long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                long kept = record == null ? 0 : Math.Max(0, GC.GetTotalMemory(true) - baseHeap);
                GC.KeepAlive(record);
                string R(double x) => (x / file.Length).ToString("0.00", CultureInfo.InvariantCulture);
                Console.WriteLine($"{kind} | {file.Length:N0} | {R(allocated)} | {R(kept)} | {R(allocated - kept)} | {R(reader.Held)}, {R(reader.Spare)} | {outcome}");
            }
    }
}
