/*
 * Feeds the save file reader damaged, hostile-sized and merely unusual streams. The bytes come
 * from three sources: real records that are then cut, flipped or reordered; streams built record
 * by record with Int and Str after the 17-byte header borrowed from a real file; and output of
 * BinaryFormatter or InlineStreamWriter. Most go through SaveFileReader.Read, whose result carries
 * either a record or an error text. The memory tests also run NrbfGraphReader directly, because
 * its Held and Spare counters show which allowance was used up.
 */
using System.Buffers.Binary;
using System.Text;

namespace Kolvika.Tests;

/// <summary>The reader under bad input: it returns a record or a clear error, never throws, never runs away.</summary>
public sealed class SaveFileReaderTests
{
    /// <summary>
    /// Shared by the tests below, so a test that alters bytes works on a copy or a slice.
    /// </summary>
    static readonly byte[] small = SaveFileWriter.ToBytes(Records.Make(2, 6));
    static readonly byte[] smallByFormatter = Formatter.Serialize(Records.Make(2, 6));

    /// <summary>
    /// Checks what must hold whichever way a read ends. A record has option arrays of exactly 100
    /// and three history lists of equal length, so callers may index them together; a failure has a
    /// message.
    /// </summary>
    static void ReturnsRecordOrError(byte[] xBytes)
    {
        var result = SaveFileReader.Read(xBytes);
        if (result.Succeeded)
        {
            var record = result.Record!;
            Assert.Equal(100, record.optionInt.Length);
            Assert.Equal(100, record.optionString.Length);
            Assert.Equal(record.historyData.Count, record.historyTime.Count);
            Assert.Equal(record.historyData.Count, record.historyResult.Count);
        }
        else
        {
            Assert.False(string.IsNullOrWhiteSpace(result.Error));
            // Messages speak of the record (and of the classes the file names), never of the reader's own types.
            Assert.DoesNotMatch(@"Box\b|RefArray|Opaque|Holder", result.Error!);
        }
    }

    /// <summary>A stream header, then top-level records made by <paramref name="xRecord"/> until the bytes run to the size.</summary>
    static byte[] Crafted(int xSize, Func<int, byte[]> xRecord)
    {
        var bytes = new List<byte>(xSize + 64);
        bytes.AddRange(small[..17]);
        for (int id = 2; bytes.Count < xSize; id++) bytes.AddRange(xRecord(id));
        bytes.Add(11);
        return bytes.ToArray();
    }

    // Arrays that claim 2^31-1 elements: one text, then a run of nulls to the end.
    internal static byte[] HugeObjectArrayClaim(int xId) => [16, .. Int(xId), .. Int(int.MaxValue), 6, .. Int(xId + 1_000_000_000), 1, (byte)'x', 14, .. Int(int.MaxValue - 1)];
    // Many small string arrays, one text each.
    internal static byte[] SmallStringArray(int xId) => [17, .. Int(xId), .. Int(1000), 6, .. Int(xId + 1_000_000_000), 1, (byte)'a', 14, .. Int(999)];
    // Nulls and then one element far down a long array: the nulls before it take real slots.
    internal static byte[] LateElement(int xId) => [16, .. Int(xId), .. Int(1 << 20), 14, .. Int((1 << 20) - 1), 6, .. Int(xId + 1_000_000_000), 1, (byte)'b'];

    /// <summary>
    /// Each kind comes in two sizes, so that the limits are seen to grow with the file and not to
    /// be one fixed figure.
    /// </summary>
    public static TheoryData<string, int> CraftedKinds => new()
    {
        { "huge object arrays", 100_000 }, { "huge object arrays", 1_000_000 },
        { "small string arrays", 100_000 }, { "small string arrays", 1_000_000 },
        { "late elements", 100_000 }, { "late elements", 1_000_000 },
    };

    [Theory]
    [MemberData(nameof(CraftedKinds))]
    public void CraftedLengthClaimsAreADamagedFileWithinABoundedAllowance(string xKind, int xSize)
    {
        Func<int, byte[]> make = xKind switch
        {
            "huge object arrays" => HugeObjectArrayClaim,
            "small string arrays" => SmallStringArray,
            _ => LateElement,
        };
        var bytes = Crafted(xSize, make);
        // Counts the bytes allocated on this thread, including those already collected, so garbage
        // made along the way counts too. It would miss work the reader did on another thread.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var result = SaveFileReader.Read(bytes);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.False(result.Succeeded);
        Assert.Contains("more memory than its size allows", result.Error);
        // Before the allowances, such a file reserved gigabytes; now what it fills and what it only claims
        // are each bounded, and the claims stop it long before what it fills could.
        Assert.True(allocated < 7.5 * bytes.Length + (256 << 10), $"{allocated} bytes allocated for a {bytes.Length}-byte file");
        // Reads again with the inner reader, which throws instead of returning an error and leaves
        // its counters to inspect. Spare is over its allowance and Held below half of its own, so
        // the claims ended the read.
        var reader = new NrbfGraphReader(new MemoryStream(bytes));
        Assert.Throws<SaveFileFormatException>(() => reader.Read());
        Assert.True(reader.Spare > NrbfGraphReader.sparePerByte * bytes.Length, $"{reader.Spare} spare for {bytes.Length} bytes");
        Assert.True(reader.Held < 0.5 * NrbfGraphReader.heldPerByte * bytes.Length, $"{reader.Held} held for {bytes.Length} bytes");
    }

    [Fact]
    public void ListsThatShareOneLongItemsArrayPayForTheirCopies()
    {
        // A text array of 10,000 references to one text, then lists that each take it as their items:
        // every list copies it, so 22 bytes a list would ask for 80 KB each.
        const int length = 10_000;
        var bytes = new List<byte>(small[..17]);
        // Record 17 is a string array: the text with id 3 comes first, then 9,999 five-byte
        // references to it.
        bytes.AddRange([17, .. Int(2), .. Int(length), 6, .. Int(3), 1, (byte)'t']);
        for (int i = 1; i < length; i++) bytes.AddRange([9, .. Int(3)]);
        var name = Encoding.UTF8.GetBytes("System.Collections.Generic.List`1[[System.String, mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089]]");
        // Record 4 defines the list class. The name's length is written in groups of seven bits,
        // low group first, with the top bit saying that more follows: 127 becomes 0xFF, 0x00. Then
        // come three members, a string array and two ints.
        bytes.AddRange([4, .. Int(10), (byte)(name.Length | 0x80), (byte)(name.Length >> 7), .. name, .. Int(3), .. Str("_items"), .. Str("_size"), .. Str("_version"), 6, 0, 0, 8, 8]);
        bytes.AddRange([9, .. Int(2), .. Int(length), .. Int(0)]);
        // Each record 1 reuses the class of object 10 with its own values. With the first list
        // that makes 7,990 lists, whose copies would come to about 640 MB from a file of some 226
        // KB.
        for (int id = 11; id < 8000; id++) bytes.AddRange([1, .. Int(id), .. Int(10), 9, .. Int(2), .. Int(length), .. Int(0)]);
        bytes.Add(11);
        var file = bytes.ToArray();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var result = SaveFileReader.Read(file);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated < 7.5 * file.Length + (256 << 10), $"{allocated} bytes allocated for a {file.Length}-byte file");
        Assert.Contains("more memory than its size allows", result.Error);
    }

    [Theory]
    [InlineData(20000, 1)]
    [InlineData(20000, 0)]
    [InlineData(40, 6000)]
    [InlineData(2, 100_000)]
    public void RealRecordsOfEveryShapeStayWellInsideTheAllowance(int xTests, int xAnswers)
    {
        // Many tiny tests cost the most memory for their bytes, in the record and in the id tables;
        // the allowances must leave every layout of them room.
        var record = Records.Make(xTests, xAnswers);
        // The three writers lay out the same record differently, and each layout must stay below
        // 85% of both allowances. Raising the memory cost per object, or lowering an allowance,
        // shows up here before real files are refused.
        foreach (var bytes in new[] { SaveFileWriter.ToBytes(record), InlineStreamWriter.ToBytes(record), Formatter.Serialize(record) })
        {
            var reader = new NrbfGraphReader(new MemoryStream(bytes));
            Records.AssertEqual(record, reader.Read());
            Assert.True(reader.Held < 0.85 * (NrbfGraphReader.heldPerByte * bytes.Length), $"{reader.Held} held for {bytes.Length} bytes");
            Assert.True(reader.Spare < 0.85 * (NrbfGraphReader.sparePerByte * bytes.Length), $"{reader.Spare} spare for {bytes.Length} bytes");
        }
    }

    /// <summary>
    /// The first row writes the same count back and must still read, which shows that the second
    /// row fails only for its one extra null.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void ARunOfNullsOneLongerThanItsArrayIsRefused(int xExtra, bool xReads)
    {
        // The record's optionString, written as 100 nulls in one run, or 101.
        var record = Records.Make(1, 2);
        record.optionString = Enumerable.Repeat<string?>(null, 100).ToArray()!;
        var bytes = SaveFileWriter.ToBytes(record);
        // Find the string array of length 100 followed by a 100-null run and stretch the run.
        int at = FindRun(bytes, 100);
        // Only the run's count changes; the array still claims 100 elements, so a run of 101 would
        // write one past its end.
        bytes[at] = (byte)(100 + xExtra);
        var result = SaveFileReader.Read(bytes);
        Assert.Equal(xReads, result.Succeeded);
        if (!xReads) Assert.Contains("run of 101 nulls does not fit", result.Error);
    }

    /// <summary>The count byte of the first ObjectNullMultiple256 run of the given length.</summary>
    static int FindRun(byte[] xBytes, int xCount)
    {
        for (int i = 0; i + 1 < xBytes.Length; i++)
            if (xBytes[i] == 13 && xBytes[i + 1] == xCount) return i + 1;
        throw new InvalidOperationException("no such run");
    }

    [Fact]
    public void AValueOfTheWrongKindIsNamedInTheWordsOfTheRecord()
    {
        // The record's time text replaced by a reference to the record itself.
        var record = Records.Make(1, 2);
        record.time = "TIME-TEXT";
        var bytes = SaveFileWriter.ToBytes(record).ToList();
        // A text record is its type byte 6, a four-byte id and a one-byte length before the
        // characters, so stepping back 6 bytes reaches its start.
        int text = IndexOf(bytes, Encoding.UTF8.GetBytes("TIME-TEXT")) - 6;
        Assert.Equal(6, bytes[text]);
        bytes.RemoveRange(text, 6 + 9);
        // The 15 bytes of the text give way to a five-byte reference to object 1, the record
        // itself. The stream stays well formed and only the kind of value is wrong.
        bytes.InsertRange(text, [9, .. Int(1)]);
        Assert.Equal("the player record's time holds a player record", SaveFileReader.Read(bytes.ToArray()).Error);
    }

    /// <summary>
    /// Index of the first match, or -1 when there is none.
    /// </summary>
    static int IndexOf(List<byte> xBytes, byte[] xPart)
    {
        for (int i = 0; i + xPart.Length <= xBytes.Count; i++)
            if (xBytes.Skip(i).Take(xPart.Length).SequenceEqual(xPart)) return i;
        return -1;
    }

    [Fact]
    public void BytesAfterTheEndRecordAreDamageButTheRecordLoads()
    {
        var record = Records.Make(2, 6);
        var read = SaveFileReader.Read([.. SaveFileWriter.ToBytes(record), 0, 0, 0, 7]);
        Assert.True(read.Succeeded, read.Error);
        // The read succeeds and still reports lost data, so a caller has to look at LostData as
        // well as Succeeded.
        Assert.True(read.LostData);
        Assert.Contains("4 bytes after the end", string.Join(";", read.Mends));
        Records.AssertEqual(record, read.Record!);
    }

    /// <summary>
    /// Cuts at every length from zero up to one byte short. The longest cut loses only the end
    /// record, and even that must be an error.
    /// </summary>
    [Fact]
    public void EveryTruncationIsAClearError()
    {
        foreach (var bytes in new[] { small, smallByFormatter })
            for (int n = 0; n < bytes.Length; n++)
            {
                var result = SaveFileReader.Read(bytes[..n]);
                Assert.False(result.Succeeded, $"a file cut at {n} bytes was read");
                Assert.False(string.IsNullOrWhiteSpace(result.Error));
            }
    }

    [Fact]
    public void FlippedBytesGiveARecordOrAClearError()
    {
        // Fixed seeds, here and in the next test, give the same bytes on every run, so a failure
        // can be repeated.
        var random = new Random(11);
        foreach (var source in new[] { small, smallByFormatter })
            for (int round = 0; round < 3000; round++)
            {
                var bytes = (byte[])source.Clone();
                // One to four single-bit flips. Two may hit the same bit and cancel out, which is
                // one reason a good record is also accepted.
                int flips = 1 + random.Next(4);
                for (int f = 0; f < flips; f++) bytes[random.Next(bytes.Length)] ^= (byte)(1 << random.Next(8));
                ReturnsRecordOrError(bytes);
            }
    }

    /// <summary>
    /// A valid header followed by 1 to 199 random bytes, with a type from 0 to 17 placed every one
    /// to six bytes. Either outcome passes; what fails is an exception or a result that breaks the
    /// shared rules.
    /// </summary>
    [Fact]
    public void RandomRecordsGiveAClearError()
    {
        var random = new Random(5);
        var header = small[..17];
        for (int round = 0; round < 3000; round++)
        {
            var body = new byte[random.Next(1, 200)];
            random.NextBytes(body);
            // Mostly plausible record types, so that the reader gets past the first byte.
            for (int i = 0; i < body.Length; i += 1 + random.Next(6)) body[i] = (byte)random.Next(18);
            ReturnsRecordOrError([.. header, .. body]);
        }
    }

    [Fact]
    public void AHugeLengthIsRefusedWithoutAllocatingIt()
    {
        var bytes = new List<byte>(small[..17]);
        bytes.Add(15); // ArraySinglePrimitive
        // An int array claiming 2,147,483,647 elements with none following. The length has to be
        // checked against the bytes left before the array is made.
        bytes.AddRange(Int(1)); bytes.AddRange(Int(int.MaxValue)); bytes.Add(8);
        var result = SaveFileReader.Read(bytes.ToArray());
        Assert.Contains("longer than the rest of the file", result.Error);

        var text = new List<byte>(small[..17]) { 6 };
        // The same length as a text's: four groups of seven set bits and a last group of 7 make 31
        // set bits, or 2,147,483,647.
        text.AddRange(Int(1)); text.AddRange([0xFF, 0xFF, 0xFF, 0xFF, 0x07]);
        Assert.Contains("longer than the rest of the file", SaveFileReader.Read(text.ToArray()).Error);
    }

    /// <summary>
    /// .NET cannot catch a stack overflow; it would end the whole test process, so the reader must
    /// stop at a depth of its own.
    /// </summary>
    [Fact]
    public void DeepNestingIsRefusedWithoutExhaustingTheStack()
    {
        var bytes = new List<byte>(small[..17]);
        bytes.Add(12); bytes.AddRange(Int(2)); bytes.AddRange(Str("Lib"));
        // A class with one member of type object, whose value is the next instance, inline, 100000 deep.
        bytes.Add(5); bytes.AddRange(Int(1)); bytes.AddRange(Str("Node")); bytes.AddRange(Int(1)); bytes.AddRange(Str("next"));
        // Type 2 declares the member as a plain object, which lets any record stand as its value;
        // the last int names library 2, defined above.
        bytes.Add(2); bytes.AddRange(Int(2));
        for (int i = 0; i < 100000; i++) { bytes.Add(1); bytes.AddRange(Int(10 + i)); bytes.AddRange(Int(1)); }
        // A null closes the innermost instance, so depth is the only thing wrong with the stream.
        bytes.Add(10); bytes.Add(11);
        Assert.Contains("nested too deeply", SaveFileReader.Read(bytes.ToArray()).Error);
    }

    /// <summary>
    /// Three refusals with their own messages: a complete stream whose root is a text, no bytes at
    /// all, and bytes that do not begin with a stream header.
    /// </summary>
    [Fact]
    public void AStreamWhoseRootIsNotAPlayerRecordIsRefused()
    {
        var bytes = new List<byte>(small[..17]);
        bytes.Add(6); bytes.AddRange(Int(1)); bytes.AddRange(Str("hello")); bytes.Add(11);
        Assert.Contains("not a player record", SaveFileReader.Read(bytes.ToArray()).Error);
        Assert.Contains("empty", SaveFileReader.Read([]).Error);
        Assert.Contains("stream header", SaveFileReader.Read("PK\u0003\u0004"u8.ToArray()).Error);
    }

    /// <summary>
    /// The writer stores all 150 elements, so the cut to 100 happens on reading, and it keeps the
    /// front of the array.
    /// </summary>
    [Fact]
    public void OptionArraysLongerThan100KeepTheFirst100()
    {
        var record = Records.Make(1, 1);
        record.optionInt = Enumerable.Range(0, 150).ToArray();
        record.optionString = Enumerable.Range(0, 150).Select(i => i.ToString()).ToArray();
        var read = SaveFileReader.Read(SaveFileWriter.ToBytes(record)).Record!;
        Assert.Equal(Enumerable.Range(0, 100), read.optionInt);
        Assert.Equal("99", read.optionString[99]);
    }

    [Fact]
    public void ListsWithSpareCapacityAndSharedStringsReadAsTheirCount()
    {
        var record = Records.Make(3, 5);
        var shared = "01/02/2026 3:04";
        for (int i = 0; i < 3; i++) record.historyTime[i] = shared;
        // BinaryFormatter stores a list's whole backing array, so this list of 5 answers is
        // written with 64 places. The reader must stop at _size and not take the rest for answers.
        record.historyData[1].Capacity = 64;
        record.historyData.Capacity = 40;
        record.optionString[3] = shared;
        var read = SaveFileReader.Read(Formatter.Serialize(record));
        Assert.True(read.Succeeded, read.Error);
        Records.AssertEqual(record, read.Record!);
        // The text is stored once and then referenced; Same checks that the reader hands out one
        // string and not a copy for each reference.
        Assert.Same(read.Record!.historyTime[0], read.Record.historyTime[2]);
    }

    [Fact]
    public void NullElementsAndOddNamesAreAccepted()
    {
        var record = Records.Make(2, 4);
        // A text between nulls splits the run, so the reader has to place it by counting the nulls
        // before it.
        record.historyResult[1].resultString[3] = "note";
        var read = SaveFileReader.Read(Formatter.Serialize(record, "Some.Other.Build, Version=1.2.3.4, Culture=neutral, PublicKeyToken=null"));
        Assert.True(read.Succeeded, read.Error);
        Records.AssertEqual(record, read.Record!);
    }

    [Fact]
    public void AnswersInAnyOrderLandInTheirSlotsAndAMissingOrRepeatedOneIsAnError()
    {
        var record = Records.Make(3, 50);
        var bytes = SaveFileWriter.ToBytes(record);
        // The answers come last, each after the first a 14-byte record naming the first one's class.
        const int size = 14, count = 3 * 50 - 1;
        // Steps back over the end byte and 149 records of 14 bytes, 2,086 in all. Fourteen is the
        // type byte, two four-byte ids, a four-byte time and a one-byte isTrue.
        int start = bytes.Length - 1 - count * size;
        var answers = Enumerable.Range(0, count).Select(i => bytes[(start + i * size)..(start + (i + 1) * size)]).ToList();
        // Guards the arithmetic: if the answer layout changes, the slices no longer start with
        // record type 1 and the test stops here.
        Assert.All(answers, a => Assert.Equal(1, a[0]));
        // Puts the file together again around the given answers. Each carries its own id, so lists
        // that refer to it by id must find it wherever it stands.
        byte[] With(IEnumerable<byte[]> xAnswers) => [.. bytes[..start], .. xAnswers.SelectMany(a => a), 11];

        var random = new Random(3);
        var swapped = answers.ToList();
        (swapped[10], swapped[11]) = (swapped[11], swapped[10]);
        (swapped[40], swapped[120]) = (swapped[120], swapped[40]);
        foreach (var order in new[] { swapped, Enumerable.Reverse(answers).ToList(), answers.OrderBy(_ => random.Next()).ToList() })
        {
            var read = SaveFileReader.Read(With(order));
            Assert.True(read.Succeeded, read.Error);
            Assert.Empty(read.Mends);
            Records.AssertEqual(record, read.Record!);
        }
        // Inserting answer 30 a second time repeats its id; leaving out answer 75 below leaves a
        // reference that nothing in the file answers.
        Assert.Contains("used twice", SaveFileReader.Read(With([.. answers[..60], answers[30], .. answers[60..]])).Error);
        Assert.Contains("does not contain", SaveFileReader.Read(With(answers.Where((_, i) => i != 75))).Error);
    }

    [Fact]
    public void ObjectsInlineAndReferencedBackwardsReadTheSame()
    {
        var record = Records.Make(4, 25);
        // An empty list among full ones covers a test without answers in this layout too.
        record.historyData[2] = [];
        var read = SaveFileReader.Read(InlineStreamWriter.ToBytes(record));
        Assert.True(read.Succeeded, read.Error);
        Assert.Empty(read.Mends);
        Records.AssertEqual(record, read.Record!);
    }

    /// <summary>
    /// The extra members have to be read to their exact end even though they are dropped, or what
    /// follows would be misread. The values checked after them show that the reader kept its place.
    /// </summary>
    [Fact]
    public void MembersOfTypesThisProgramDoesNotReadArePassedOver()
    {
        var extras = new PlayerDataWithExtras();
        extras.optionInt[7] = 4;
        var formatter = new System.Runtime.Serialization.Formatters.Binary.BinaryFormatter { Binder = new AsPlayerData() };
        using var memory = new MemoryStream();
        formatter.Serialize(memory, extras);

        var read = SaveFileReader.Read(memory.ToArray());
        Assert.True(read.Succeeded, read.Error);
        Assert.Equal(2.5f, read.Record!.historyData[0][0].time);
        Assert.Equal("01/02/2026 3:05", read.Record.time);
        Assert.Equal(4, read.Record.optionInt[7]);
    }

    /// <summary>
    /// Makes the formatter write the extended class under the name PlayerData. A null name leaves
    /// the formatter's own choice in place, so other types keep theirs.
    /// </summary>
    sealed class AsPlayerData : System.Runtime.Serialization.SerializationBinder
    {
        public override void BindToName(Type serializedType, out string? assemblyName, out string? typeName)
        {
            assemblyName = null;
            typeName = serializedType == typeof(PlayerDataWithExtras) ? "PlayerData" : null;
        }

        /// <summary>
        /// Required by the base class; only serializing uses this binder here.
        /// </summary>
        public override Type? BindToType(string assemblyName, string typeName) => null;
    }

    /// <summary>
    /// Four bytes, lowest first, as the format stores its ints and ids whatever the machine's own
    /// order.
    /// </summary>
    static byte[] Int(int xValue)
    {
        var b = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(b, xValue);
        return b;
    }

    /// <summary>
    /// Writes the length as one byte, which is right only up to 127 bytes of UTF-8; from 128 the
    /// top bit would announce another length byte.
    /// </summary>
    static byte[] Str(string xValue)
    {
        var body = Encoding.UTF8.GetBytes(xValue);
        return [(byte)body.Length, .. body];
    }
}
