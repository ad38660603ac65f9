/*
 * Writes a PlayerData by hand as a .NET binary serialization (NRBF) stream, to give the reader
 * under test a second kind of input. Write passes the record to WriteGraph, which emits the
 * header, the library, the root with its members, then the arrays of lists, results and answers
 * that were so far only referred to, and last the end mark. One IdState numbers the objects and
 * remembers the strings, so an id reserved in an early step must be used by the array written
 * later. Bytes go through Output, which buffers them and must be flushed at the end.
 */
using System.Buffers.Binary;
using System.Text;
using static Kolvika.NrbfCodes;

namespace Kolvika.Tests;

/// <summary>
/// Another valid layout of the same stream, as a different writer might choose it: objects inline
/// where they are used, arrays inline in their members, repeated strings referenced backwards.
/// BinaryFormatter cannot read this layout; our reader must.
/// </summary>
internal static class InlineStreamWriter
{
    const string AnswerName = "AnsweredQuestion";
    const string ResultName = "GameResult";
    /// <summary>
    /// The generic type names nest: the closing brackets end the argument that ListPrefix opens,
    /// and the assembly named before them is the one holding the element type. A list of answer
    /// lists therefore names the core library, where List itself lives.
    /// </summary>
    static readonly string answerListName = ListPrefix + AnswerName + ", " + LibraryName + "]]";
    static readonly string answerListsName = ListPrefix + answerListName + ", " + CoreLibrary + "]]";
    static readonly string stringListName = ListPrefix + "System.String, " + CoreLibrary + "]]";
    static readonly string resultListName = ListPrefix + ResultName + ", " + LibraryName + "]]";
    /// <summary>
    /// The field names under which List&lt;T&gt; is serialized; their values follow in this order
    /// wherever a list is written.
    /// </summary>
    static readonly string[] listMembers = ["_items", "_size", "_version"];

    /// <summary>Writes the whole record to the stream, from its current position.</summary>
    public static void Write(Stream xStream, PlayerData xRecord)
    {
        ArgumentNullException.ThrowIfNull(xStream);
        ArgumentNullException.ThrowIfNull(xRecord);
        var writer = new Output(xStream);
        WriteGraph(writer, xRecord);
        // Without this the last part of the stream, up to 64 KB, would stay in the buffer. The
        // stream itself is left open for the caller.
        writer.Flush();
    }

    /// <summary>The record as the bytes of one stream.</summary>
    public static byte[] ToBytes(PlayerData xRecord)
    {
        using var memory = new MemoryStream();
        Write(memory, xRecord);
        return memory.ToArray();
    }

    static void WriteGraph(Output o, PlayerData r)
    {
        const int rootId = 1, libraryId = 2;
        // Ids 1 and 2 are taken by the root and the library, so objects start at 3. That also
        // leaves 0 free to mean "no id yet" below.
        var ids = new IdState { next = 3 };

        // After the record code come the root id, the header id, and the format version 1.0.
        o.Byte(SerializedStreamHeader); o.Int(rootId); o.Int(-1); o.Int(1); o.Int(0);
        o.Byte(BinaryLibrary); o.Int(libraryId); o.String(LibraryName);

        o.Byte(ClassWithMembersAndTypes); o.Int(rootId); o.String("PlayerData");
        o.Int(8);
        foreach (var name in new[] { "historyData", "historyTime", "historyResult", "time", "optionInt", "optionBool", "optionFloat", "optionString" })
            o.String(name);
        // One type code per member, in the order of the names above. The extra details follow in
        // the same order, but just for the types that need them: a class name for the three lists,
        // an element type for the three primitive arrays, nothing for the string and the string
        // array.
        o.Byte(TypeSystemClass); o.Byte(TypeSystemClass); o.Byte(TypeSystemClass); o.Byte(TypeString);
        o.Byte(TypePrimitiveArray); o.Byte(TypePrimitiveArray); o.Byte(TypePrimitiveArray); o.Byte(TypeStringArray);
        o.String(answerListsName); o.String(stringListName); o.String(resultListName);
        o.Byte(PrimInt32); o.Byte(PrimBoolean); o.Byte(PrimSingle);
        o.Int(libraryId);

        // Arrays of class elements cannot sit inside a member; they follow the root at the top level.
        int historyItemsId = 0, resultItemsId = 0;
        // From here the member values follow in declared order. A null member still needs its
        // ObjectNull record, or each later value would be read into the wrong member.
        if (r.historyData == null) o.Byte(ObjectNull);
        else historyItemsId = WriteListHead(o, ids, answerListsName, TypeSystemClass, answerListName + "[]", 0, r.historyData.Count);

        if (r.historyTime == null) o.Byte(ObjectNull);
        else
        {
            o.Byte(SystemClassWithMembersAndTypes); o.Int(ids.next++); o.String(stringListName);
            o.Int(3); foreach (var m in listMembers) o.String(m);
            o.Byte(TypeStringArray); o.Byte(TypePrimitive); o.Byte(TypePrimitive);
            o.Byte(PrimInt32); o.Byte(PrimInt32);
            // Strings may stand in the list's _items member directly, so this list is complete
            // here. The array is exactly as long as the list, and _size repeats that count.
            WriteStringArray(o, ids, r.historyTime, r.historyTime.Count);
            o.Int(r.historyTime.Count); o.Int(0);
        }

        if (r.historyResult == null) o.Byte(ObjectNull);
        else resultItemsId = WriteListHead(o, ids, resultListName, TypeClass, ResultName + "[]", libraryId, r.historyResult.Count);

        // If this text already occurred in historyTime, it becomes a reference to that string
        // instead of a second copy.
        WriteString(o, ids, r.time);
        WriteInts(o, ids, r.optionInt);
        WriteBools(o, ids, r.optionBool);
        WriteFloats(o, ids, r.optionFloat);
        if (r.optionString == null) o.Byte(ObjectNull);
        else WriteStringArray(o, ids, r.optionString, r.optionString.Length);

        // Holds, by index in historyData, the id promised to each list's items array. Entries of
        // null lists stay 0 and are skipped in the last pass.
        int[]? answerItemsIds = null;
        if (r.historyData != null)
        {
            var lists = r.historyData;
            answerItemsIds = new int[lists.Count];
            // The 0 and 1 after the id mean a single-dimensional array of rank 1; then come its
            // length and element type. The id must be the one WriteListHead returned, since the
            // root already points to it.
            o.Byte(BinaryArray); o.Int(historyItemsId); o.Byte(0); o.Int(1); o.Int(lists.Count);
            o.Byte(TypeSystemClass); o.String(answerListName);
            int listMeta = 0, nulls = 0;
            for (int i = 0; i < lists.Count; i++)
            {
                var list = lists[i];
                if (list == null) { nulls++; continue; }
                // Elements have no index in the stream, so the pending run of nulls must be
                // written before the next list to keep that list in its place.
                WriteNulls(o, ref nulls);
                int id = ids.next++;
                // The first non-null list carries the full class description; later ones write
                // ClassWithId and name the first one's id to reuse it.
                if (listMeta == 0)
                {
                    listMeta = id;
                    o.Byte(SystemClassWithMembersAndTypes); o.Int(id); o.String(answerListName);
                    o.Int(3); foreach (var m in listMembers) o.String(m);
                    o.Byte(TypeClass); o.Byte(TypePrimitive); o.Byte(TypePrimitive);
                    o.String(AnswerName + "[]"); o.Int(libraryId); o.Byte(PrimInt32); o.Byte(PrimInt32);
                }
                else { o.Byte(ClassWithId); o.Int(id); o.Int(listMeta); }
                answerItemsIds[i] = ids.next++;
                o.Byte(MemberReference); o.Int(answerItemsIds[i]);
                o.Int(list.Count); o.Int(0);
            }
            // Nulls at the end of the array have no later element to trigger them, and without
            // them the array would fall short of its declared length.
            WriteNulls(o, ref nulls);
        }

        if (r.historyResult != null)
        {
            var results = r.historyResult;
            o.Byte(BinaryArray); o.Int(resultItemsId); o.Byte(0); o.Int(1); o.Int(results.Count);
            o.Byte(TypeClass); o.String(ResultName); o.Int(libraryId);
            int resultMeta = 0, nulls = 0;
            foreach (var result in results)
            {
                if (result == null) { nulls++; continue; }
                WriteNulls(o, ref nulls);
                int id = ids.next++;
                if (resultMeta == 0)
                {
                    resultMeta = id;
                    o.Byte(ClassWithMembersAndTypes); o.Int(id); o.String(ResultName);
                    o.Int(4); o.String("resultInt"); o.String("resultBool"); o.String("resultFloat"); o.String("resultString");
                    o.Byte(TypePrimitiveArray); o.Byte(TypePrimitiveArray); o.Byte(TypePrimitiveArray); o.Byte(TypeStringArray);
                    o.Byte(PrimInt32); o.Byte(PrimBoolean); o.Byte(PrimSingle);
                    o.Int(libraryId);
                }
                else { o.Byte(ClassWithId); o.Int(id); o.Int(resultMeta); }
                // These arrays sit inline in the member order declared with the first result,
                // which is also the order for results that reuse its description.
                WriteInts(o, ids, result.resultInt);
                WriteBools(o, ids, result.resultBool);
                WriteFloats(o, ids, result.resultFloat);
                if (result.resultString == null) o.Byte(ObjectNull);
                else WriteStringArray(o, ids, result.resultString, result.resultString.Length);
            }
            WriteNulls(o, ref nulls);
        }

        if (r.historyData != null)
        {
            // Declared outside the loop, so the class description is written once for all lists
            // together, while the null count starts anew with each array.
            int answerMeta = 0;
            for (int i = 0; i < r.historyData.Count; i++)
            {
                var list = r.historyData[i];
                if (list == null) continue;
                // Fulfils the reference written in the list's _items member; the same index leads
                // to the same id.
                o.Byte(BinaryArray); o.Int(answerItemsIds![i]); o.Byte(0); o.Int(1); o.Int(list.Count);
                o.Byte(TypeClass); o.String(AnswerName); o.Int(libraryId);
                int nulls = 0;
                foreach (var answer in list)
                {
                    if (answer == null) { nulls++; continue; }
                    WriteNulls(o, ref nulls);
                    int id = ids.next++;
                    if (answerMeta == 0)
                    {
                        answerMeta = id;
                        o.Byte(ClassWithMembersAndTypes); o.Int(id); o.String(AnswerName);
                        o.Int(2); o.String("time"); o.String("isTrue");
                        o.Byte(TypePrimitive); o.Byte(TypePrimitive); o.Byte(PrimSingle); o.Byte(PrimBoolean);
                        o.Int(libraryId);
                        // Primitive members are bare bytes with no record code: four for the time,
                        // one for the flag.
                        o.Float(answer.time); o.Byte(answer.isTrue ? (byte)1 : (byte)0);
                    }
                    else o.Answer(id, answerMeta, answer.time, answer.isTrue);
                }
                WriteNulls(o, ref nulls);
            }
        }

        o.Byte(MessageEnd);
    }

    /// <summary>Writes a list whose items array follows later; returns the id given to that array.</summary>
    static int WriteListHead(Output o, IdState ids, string xListName, byte xItemsType, string xItemsName, int xLibraryId, int xCount)
    {
        o.Byte(SystemClassWithMembersAndTypes); o.Int(ids.next++); o.String(xListName);
        o.Int(3); foreach (var m in listMembers) o.String(m);
        o.Byte(xItemsType); o.Byte(TypePrimitive); o.Byte(TypePrimitive);
        o.String(xItemsName);
        // A class from a library is described by name and library id, a system class by name
        // alone; the id passed for the latter is ignored.
        if (xItemsType == TypeClass) o.Int(xLibraryId);
        o.Byte(PrimInt32); o.Byte(PrimInt32);
        // Reserved now and written as a forward reference; the caller must later write an array
        // with this id and xCount elements.
        int itemsId = ids.next++;
        o.Byte(MemberReference); o.Int(itemsId);
        o.Int(xCount); o.Int(0);
        return itemsId;
    }

    static void WriteString(Output o, IdState ids, string? xValue)
    {
        if (xValue == null) { o.Byte(ObjectNull); return; }
        // A repeated string costs five bytes, the code and the id of its first occurrence.
        // Matching is ordinal, so only identical text is shared.
        if (ids.strings.TryGetValue(xValue, out int known)) { o.Byte(MemberReference); o.Int(known); return; }
        int id = ids.next++;
        ids.strings.Add(xValue, id);
        o.Byte(BinaryObjectString); o.Int(id); o.String(xValue);
    }

    static void WriteStringArray(Output o, IdState ids, IReadOnlyList<string?> xValues, int xCount)
    {
        o.Byte(ArraySingleString); o.Int(ids.next++); o.Int(xCount);
        int nulls = 0;
        for (int i = 0; i < xCount; i++)
        {
            var s = xValues[i];
            if (s == null) { nulls++; continue; }
            WriteNulls(o, ref nulls);
            WriteString(o, ids, s);
        }
        WriteNulls(o, ref nulls);
    }

    /// <summary>
    /// Writes a run of nulls in its shortest form and resets the caller's count: 1 null takes one
    /// byte, 2 to 255 take two, and 300 take five. A count of 0 writes nothing.
    /// </summary>
    static void WriteNulls(Output o, ref int xNulls)
    {
        if (xNulls == 0) return;
        if (xNulls == 1) o.Byte(ObjectNull);
        else if (xNulls < 256) { o.Byte(ObjectNullMultiple256); o.Byte((byte)xNulls); }
        else { o.Byte(ObjectNullMultiple); o.Int(xNulls); }
        xNulls = 0;
    }

    static void WriteInts(Output o, IdState ids, int[]? xValues)
    {
        if (xValues == null) { o.Byte(ObjectNull); return; }
        // Ten bytes of heading, then the raw values without a code for each: 100 ints take 410
        // bytes.
        o.Byte(ArraySinglePrimitive); o.Int(ids.next++); o.Int(xValues.Length); o.Byte(PrimInt32);
        foreach (var v in xValues) o.Int(v);
    }

    static void WriteBools(Output o, IdState ids, bool[]? xValues)
    {
        if (xValues == null) { o.Byte(ObjectNull); return; }
        o.Byte(ArraySinglePrimitive); o.Int(ids.next++); o.Int(xValues.Length); o.Byte(PrimBoolean);
        foreach (var v in xValues) o.Byte(v ? (byte)1 : (byte)0);
    }

    static void WriteFloats(Output o, IdState ids, float[]? xValues)
    {
        if (xValues == null) { o.Byte(ObjectNull); return; }
        o.Byte(ArraySinglePrimitive); o.Int(ids.next++); o.Int(xValues.Length); o.Byte(PrimSingle);
        foreach (var v in xValues) o.Float(v);
    }

    /// <summary>
    /// A class, so that all helpers advance the same counter and share the same strings.
    /// </summary>
    sealed class IdState
    {
        public int next;
        public readonly Dictionary<string, int> strings = new(StringComparer.Ordinal);
    }

    /// <summary>A small buffered little-endian writer; faster than BinaryWriter for millions of tiny writes.</summary>
    sealed class Output
    {
        readonly Stream stream;
        readonly byte[] buffer = new byte[1 << 16];
        int used;

        public Output(Stream xStream) => stream = xStream;

        /// <summary>
        /// Empties the buffer if the next value would not fit, so a value is never split. With
        /// 65,534 bytes used, an Int flushes first and starts at 0. Callers may ask for at most the
        /// buffer's length.
        /// </summary>
        void Room(int xBytes)
        {
            if (used + xBytes > buffer.Length) Flush();
        }

        public void Flush()
        {
            if (used > 0) stream.Write(buffer, 0, used);
            used = 0;
        }

        public void Byte(byte xValue)
        {
            Room(1);
            buffer[used++] = xValue;
        }

        public void Int(int xValue)
        {
            Room(4);
            BinaryPrimitives.WriteInt32LittleEndian(buffer.AsSpan(used), xValue);
            used += 4;
        }

        public void Float(float xValue)
        {
            Room(4);
            BinaryPrimitives.WriteSingleLittleEndian(buffer.AsSpan(used), xValue);
            used += 4;
        }

        /// <summary>One answer that reuses the class record of the first: 14 bytes.</summary>
        public void Answer(int xId, int xMeta, float xTime, bool xIsTrue)
        {
            // One check covers the whole record, laid out as code at 0, id at 1, class id at 5,
            // time at 9 and flag at 13.
            Room(14);
            var span = buffer.AsSpan(used, 14);
            span[0] = ClassWithId;
            BinaryPrimitives.WriteInt32LittleEndian(span[1..], xId);
            BinaryPrimitives.WriteInt32LittleEndian(span[5..], xMeta);
            BinaryPrimitives.WriteSingleLittleEndian(span[9..], xTime);
            span[13] = xIsTrue ? (byte)1 : (byte)0;
            used += 14;
        }

        /// <summary>A length-prefixed UTF-8 string: 7-bit encoded byte count, then the bytes.</summary>
        public void String(string xValue)
        {
            int count = Encoding.UTF8.GetByteCount(xValue);
            uint n = (uint)count;
            // The count is below 2^31, so at seven bits per byte its prefix needs at most five
            // bytes.
            Room(5);
            // Low seven bits go first, with the top bit set while more follow: 300 becomes AC 02.
            while (n >= 0x80) { buffer[used++] = (byte)(n | 0x80); n >>= 7; }
            buffer[used++] = (byte)n;
            if (count <= buffer.Length)
            {
                Room(count);
                used += Encoding.UTF8.GetBytes(xValue, buffer.AsSpan(used));
            }
            else
            {
                // Text longer than the whole buffer goes straight to the stream; the flush puts
                // its prefix and all earlier bytes ahead of it.
                Flush();
                stream.Write(Encoding.UTF8.GetBytes(xValue));
            }
        }
    }
}
