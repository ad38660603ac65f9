using System.Buffers.Binary;
using BenchmarkDotNet.Attributes;

namespace Kolvika.Bench;

/// <summary>
/// The reader against crafted save files of 100 KB to 10 MB whose length claims ask for far more
/// than they hold, beside valid records of about the same size and of the extreme shapes (very many
/// tests of one answer, two tests of very many). The goal: allocation under four times the file's
/// size plus the record built, and a clear error for the crafted ones.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(FileRatioConfig))]
public class CraftedFileBenchmarks
{
    [Params("huge object arrays", "small string arrays", "late elements", "valid record", "many tiny tests", "few huge tests")]
    public string Kind { get; set; } = "huge object arrays";

    [Params(100_000, 1_000_000, 10_000_000)]
    public int Bytes { get; set; } = 100_000;

    byte[] file = [];

    [GlobalSetup]
    public void Setup() => file = Make(Kind, Bytes);

    [Benchmark]
    public string? Read()
    {
        var read = SaveFileReader.Read(file);
        return read.Error ?? read.Record!.time;
    }

    /// <summary>A file of the kind, of about the size.</summary>
    public static byte[] Make(string xKind, int xBytes)
    {
        switch (xKind)
        {
            case "valid record":
                // About 19 bytes an answer in our layout.
                return SaveFileWriter.ToBytes(BenchRecords.Make(20, Math.Max(1, xBytes / 19 / 20)));
            case "many tiny tests":
            {
                int perTest = SaveFileWriter.ToBytes(BenchRecords.Make(101, 1)).Length - SaveFileWriter.ToBytes(BenchRecords.Make(1, 1)).Length;
                return SaveFileWriter.ToBytes(BenchRecords.Make(Math.Max(1, xBytes / (perTest / 100)), 1));
            }
            case "few huge tests":
                return SaveFileWriter.ToBytes(BenchRecords.Make(2, Math.Max(1, xBytes / 19 / 2)));
        }
        var header = SaveFileWriter.ToBytes(new PlayerData())[..17];
        var bytes = new List<byte>(xBytes + 64);
        bytes.AddRange(header);
        for (int id = 2; bytes.Count < xBytes; id++)
        {
            bytes.AddRange(xKind switch
            {
                // One text, then nulls to 2^31-1.
                "huge object arrays" => [16, .. Int(id), .. Int(int.MaxValue), 6, .. Int(id + 1_000_000_000), 1, (byte)'x', 14, .. Int(int.MaxValue - 1)],
                // A thousand-slot text array holding one text.
                "small string arrays" => [17, .. Int(id), .. Int(1000), 6, .. Int(id + 1_000_000_000), 1, (byte)'a', 14, .. Int(999)],
                // A million nulls, then one element.
                _ => [16, .. Int(id), .. Int(1 << 20), 14, .. Int((1 << 20) - 1), 6, .. Int(id + 1_000_000_000), 1, (byte)'b'],
            });
        }
        bytes.Add(11);
        return bytes.ToArray();
    }

    static byte[] Int(int xValue)
    {
        var b = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(b, xValue);
        return b;
    }
}
