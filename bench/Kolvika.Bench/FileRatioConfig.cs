/*
 * Adds three ratio columns to a BenchmarkDotNet summary, built from one column class and differing
 * in the numerator their function picks. For a table cell, the allocation comes from the
 * benchmark's own report, while file size and retained memory come from Measure, which builds the
 * same file in this process and reads it. Those two figures are cached by kind and size, and the
 * columns share the cache. The benchmark class must have a string parameter Kind and an int
 * parameter Bytes.
 */
using System.Collections.Concurrent;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Kolvika.Bench;

/// <summary>
/// Columns that put a read's allocation beside the file it read: all of it, the record it built
/// (what the record keeps alive afterwards), and the rest, which the goal bounds at four times the file.
/// </summary>
public sealed class FileRatioConfig : ManualConfig
{
    public FileRatioConfig()
    {
        AddColumn(new RatioColumn("Alloc/File", "allocated per read over the file's size", (alloc, record) => alloc));
        AddColumn(new RatioColumn("Record/File", "memory the built record keeps over the file's size (0 for a damaged file)", (alloc, record) => record));
        AddColumn(new RatioColumn("Rest/File", "allocated but not kept by the record, over the file's size", (alloc, record) => alloc - record));
    }

    sealed class RatioColumn(string xName, string xLegend, Func<long, long, long> xPick) : IColumn
    {
        static readonly ConcurrentDictionary<(string, int), (long size, long record)> files = new();

        public string Id => "Kolvika." + xName;
        public string ColumnName => xName;
        public bool AlwaysShow => true;
        public ColumnCategory Category => ColumnCategory.Custom;
        public int PriorityInCategory => 0;
        public bool IsNumeric => true;
        public UnitType UnitType => UnitType.Dimensionless;
        public string Legend => xLegend;
        public bool IsDefault(Summary xSummary, BenchmarkCase xCase) => false;
        public bool IsAvailable(Summary xSummary) => true;
        public string GetValue(Summary xSummary, BenchmarkCase xCase) => GetValue(xSummary, xCase, SummaryStyle.Default);

        public string GetValue(Summary xSummary, BenchmarkCase xCase, SummaryStyle xStyle)
        {
            var report = xSummary[xCase];
            long? allocated = report?.GcStats.GetBytesAllocatedPerOperation(xCase);
            // No report for the case, or no memory figure in it, leaves nothing to divide.
            if (allocated == null) return "-";
            var kind = (string)xCase.Parameters["Kind"];
            var bytes = (int)xCase.Parameters["Bytes"];
            var (size, record) = files.GetOrAdd((kind, bytes), _ => Measure(kind, bytes));
            // With 500,000 bytes allocated, 200,000 kept and a file of 100,000, the columns show
            // 5.00, 2.00 and 3.00; the cast prevents whole-number division.
            return (xPick(allocated.Value, record) / (double)size).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture);
        }

        /// <summary>The file's size and what a read of it keeps alive, measured in this process.</summary>
        static (long, long) Measure(string xKind, int xBytes)
        {
            var file = CraftedFileBenchmarks.Make(xKind, xBytes);
            // An unmeasured first read takes the one-time allocations of the reader's code, which
            // could otherwise count as kept by the record.
            SaveFileReader.Read(file);
            long before = GC.GetTotalMemory(true);
            var read = SaveFileReader.Read(file);
            long after = GC.GetTotalMemory(true);
            GC.KeepAlive(read);
            // A heap that shrank between the two collections counts as 0, not as a negative size.
            return (file.Length, read.Succeeded ? Math.Max(0, after - before) : 0);
        }
    }
}
