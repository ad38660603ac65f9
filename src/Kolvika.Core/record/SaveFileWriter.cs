/*
 * Turns a player record into one binary stream in the layout that BinaryFormatter reads. Write
 * checks its arguments, lets WriteGraph send the records through a buffered Output, then flushes.
 * WriteGraph goes level by level: a holder is written with the ids of its children, and those ids
 * are kept in local variables or arrays until the children's own records are written. One IdState
 * hands out the ids and remembers the strings already written, so the order of calls decides the
 * numbering. An id given in a reference must later head exactly one record.
 */
using System.Buffers.Binary;
using System.Text;
using static Kolvika.NrbfCodes;

namespace Kolvika;

/// <summary>
/// Writes a player record as one MS-NRBF stream: the app's classes tied to one library record,
/// the lists as the system's generic list class, repeated strings written once and referenced.
/// </summary>
public static class SaveFileWriter
{
    const string AnswerName = "AnsweredQuestion";
    const string ResultName = "GameResult";
    /// <summary>
    /// Static fields are initialised from top to bottom, and the next name embeds this one whole,
    /// so this declaration has to stay above it.
    /// </summary>
    static readonly string answerListName = ListPrefix + AnswerName + ", " + LibraryName + "]]";
    static readonly string answerListsName = ListPrefix + answerListName + ", " + CoreLibrary + "]]";
    static readonly string stringListName = ListPrefix + "System.String, " + CoreLibrary + "]]";
    static readonly string resultListName = ListPrefix + ResultName + ", " + LibraryName + "]]";
    /// <summary>
    /// The order here is the order of the values after each list head: the reference to the items
    /// array, the count, then a version of 0.
    /// </summary>
    static readonly string[] listMembers = ["_items", "_size", "_version"];

    /// <summary>Writes the whole record to the stream, from its current position.</summary>
    public static void Write(Stream xStream, PlayerData xRecord)
    {
        ArgumentNullException.ThrowIfNull(xStream);
        ArgumentNullException.ThrowIfNull(xRecord);
        var writer = new Output(xStream);
        WriteGraph(writer, xRecord);
        // Output holds up to 64 KB back, so without this call the tail of the record would never
        // reach the stream. The stream itself is left open for the caller.
        writer.Flush();
    }

    /// <summary>The record as the bytes of one stream.</summary>
    public static byte[] ToBytes(PlayerData xRecord)
    {
        using var memory = new MemoryStream();
        // Write has emptied its buffer by the time it returns, so the memory stream already holds
        // the whole record.
        Write(memory, xRecord);
        return memory.ToArray();
    }

    /// <summary>
    /// Writes the graph the way .NET's BinaryFormatter lays it out, which its reader needs: strings
    /// inline, every other object referenced from its holder and written later at the top level,
    /// level by level (lists, their item arrays, the inner lists and results, their arrays, the answers).
    /// </summary>
    static void WriteGraph(Output o, PlayerData r)
    {
        const int rootId = 1, libraryId = 2;
        // Ids 1 and 2 are taken by the root and the library, so free ids start at 3. An id of 0 is
        // never given out, which lets 0 mean "null" or "not written yet" in the code below.
        var ids = new IdState { next = 3 };
        var data = r.historyData;
        var times = r.historyTime;
        var results = r.historyResult;

        // The header names the root id, then a header id of -1 and the format version 1.0.
        o.Byte(SerializedStreamHeader); o.Int(rootId); o.Int(-1); o.Int(1); o.Int(0);
        o.Byte(BinaryLibrary); o.Int(libraryId); o.String(LibraryName);

        // The names, the type codes and the values of the eight members must keep one common
        // order. Changing a member means changing all three places and the count.
        o.Byte(ClassWithMembersAndTypes); o.Int(rootId); o.String("PlayerData");
        o.Int(8);
        foreach (var name in new[] { "historyData", "historyTime", "historyResult", "time", "optionInt", "optionBool", "optionFloat", "optionString" })
            o.String(name);
        o.Byte(TypeSystemClass); o.Byte(TypeSystemClass); o.Byte(TypeSystemClass); o.Byte(TypeString);
        o.Byte(TypePrimitiveArray); o.Byte(TypePrimitiveArray); o.Byte(TypePrimitiveArray); o.Byte(TypeStringArray);
        // Only some type codes carry extra data, again in member order: the three lists give a
        // class name and the three primitive arrays an element type. The string and the string
        // array add nothing.
        o.String(answerListsName); o.String(stringListName); o.String(resultListName);
        o.Byte(PrimInt32); o.Byte(PrimBoolean); o.Byte(PrimSingle);
        o.Int(libraryId);
        // The member values start here. With no member null, the lists get ids 3 to 5, the time
        // string 6 and the option arrays 7 to 10. A null member uses up no id, so the later ones
        // move down.
        int dataId = Reference(o, ids, data);
        int timesId = Reference(o, ids, times);
        int resultsId = Reference(o, ids, results);
        WriteString(o, ids, r.time);
        int intsId = Reference(o, ids, r.optionInt);
        int boolsId = Reference(o, ids, r.optionBool);
        int floatsId = Reference(o, ids, r.optionFloat);
        int stringsId = Reference(o, ids, r.optionString);

        // The items arrays are numbered only when their list exists. In the full case above they
        // get 11, 12 and 13.
        int dataItemsId = 0, timesItemsId = 0, resultsItemsId = 0;
        if (data != null)
        {
            WriteListHead(o, dataId, answerListsName, TypeSystemClass, answerListName + "[]", 0);
            dataItemsId = ids.next++;
            // The count is written as the list's size and again as the length of its items array,
            // so the stored array has no spare capacity.
            o.Byte(MemberReference); o.Int(dataItemsId); o.Int(data.Count); o.Int(0);
        }
        if (times != null)
        {
            // This head is written by hand because an items array of strings has its own type code
            // and no class name, which WriteListHead would add.
            o.Byte(SystemClassWithMembersAndTypes); o.Int(timesId); o.String(stringListName);
            o.Int(3); foreach (var m in listMembers) o.String(m);
            o.Byte(TypeStringArray); o.Byte(TypePrimitive); o.Byte(TypePrimitive);
            o.Byte(PrimInt32); o.Byte(PrimInt32);
            timesItemsId = ids.next++;
            o.Byte(MemberReference); o.Int(timesItemsId); o.Int(times.Count); o.Int(0);
        }
        if (results != null)
        {
            WriteListHead(o, resultsId, resultListName, TypeClass, ResultName + "[]", libraryId);
            resultsItemsId = ids.next++;
            o.Byte(MemberReference); o.Int(resultsItemsId); o.Int(results.Count); o.Int(0);
        }

        WriteInts(o, intsId, r.optionInt);
        WriteBools(o, boolsId, r.optionBool);
        WriteFloats(o, floatsId, r.optionFloat);
        // WriteStringArray reads the array without a null check, so the test is made here. The
        // three primitive writers test for null themselves.
        if (r.optionString != null) WriteStringArray(o, ids, stringsId, r.optionString, r.optionString.Length);

        // For a null list the array of ids stays empty, and the loops further down then do
        // nothing.
        int[] listIds = [];
        if (data != null)
        {
            // After the id come the shape (0, single-dimensional), the rank 1, the length and the
            // element type.
            o.Byte(BinaryArray); o.Int(dataItemsId); o.Byte(0); o.Int(1); o.Int(data.Count);
            o.Byte(TypeSystemClass); o.String(answerListName);
            listIds = WriteReferences(o, ids, data);
        }
        if (times != null) WriteStringArray(o, ids, timesItemsId, times, times.Count);
        int[] resultIds = [];
        if (results != null)
        {
            o.Byte(BinaryArray); o.Int(resultsItemsId); o.Byte(0); o.Int(1); o.Int(results.Count);
            o.Byte(TypeClass); o.String(ResultName); o.Int(libraryId);
            resultIds = WriteReferences(o, ids, results);
        }

        // The inner answer lists, each referring to its items array.
        var answerItemsIds = new int[listIds.Length];
        // The first list that is not null describes the class in full, and its id is kept here.
        // Later lists name that id instead of repeating the member names and types.
        int listMeta = 0;
        for (int i = 0; i < listIds.Length; i++)
        {
            if (listIds[i] == 0) continue;
            if (listMeta == 0)
            {
                listMeta = listIds[i];
                WriteListHead(o, listIds[i], answerListName, TypeClass, AnswerName + "[]", libraryId);
            }
            else { o.Byte(ClassWithId); o.Int(listIds[i]); o.Int(listMeta); }
            answerItemsIds[i] = ids.next++;
            o.Byte(MemberReference); o.Int(answerItemsIds[i]); o.Int(data![i].Count); o.Int(0);
        }

        // The results, each referring to its four arrays.
        var resultArrayIds = new int[resultIds.Length * 4];
        // Works as listMeta does, for the result class: the first result that is not null carries
        // the description.
        int resultMeta = 0;
        for (int i = 0; i < resultIds.Length; i++)
        {
            if (resultIds[i] == 0) continue;
            var result = results![i];
            if (resultMeta == 0)
            {
                resultMeta = resultIds[i];
                o.Byte(ClassWithMembersAndTypes); o.Int(resultIds[i]); o.String(ResultName);
                o.Int(4); o.String("resultInt"); o.String("resultBool"); o.String("resultFloat"); o.String("resultString");
                o.Byte(TypePrimitiveArray); o.Byte(TypePrimitiveArray); o.Byte(TypePrimitiveArray); o.Byte(TypeStringArray);
                o.Byte(PrimInt32); o.Byte(PrimBoolean); o.Byte(PrimSingle);
                o.Int(libraryId);
            }
            else { o.Byte(ClassWithId); o.Int(resultIds[i]); o.Int(resultMeta); }
            // Four places belong to each result, so result 2 uses 8 to 11. The loop that writes
            // the arrays reads the same places, and a null array leaves 0 there.
            resultArrayIds[4 * i] = Reference(o, ids, result.resultInt);
            resultArrayIds[4 * i + 1] = Reference(o, ids, result.resultBool);
            resultArrayIds[4 * i + 2] = Reference(o, ids, result.resultFloat);
            resultArrayIds[4 * i + 3] = Reference(o, ids, result.resultString);
        }

        // The answer arrays: references to answers, whose ids run on consecutively.
        var firstAnswerIds = new int[listIds.Length];
        for (int i = 0; i < listIds.Length; i++)
        {
            if (listIds[i] == 0) continue;
            var list = data![i];
            o.Byte(BinaryArray); o.Int(answerItemsIds[i]); o.Byte(0); o.Int(1); o.Int(list.Count);
            o.Byte(TypeClass); o.String(AnswerName); o.Int(libraryId);
            // Only the first id is kept, not one per answer. If the next id is 50 and the list is
            // answer, null, answer, the references are 50 and 51. The loop that writes the answers
            // counts up from 50 again, so both loops must skip nulls alike, and nothing else may
            // take an id in between.
            firstAnswerIds[i] = ids.next;
            int nulls = 0;
            foreach (var answer in list)
            {
                if (answer == null) { nulls++; continue; }
                WriteNulls(o, ref nulls);
                o.Reference(ids.next++);
            }
            WriteNulls(o, ref nulls);
        }

        for (int i = 0; i < resultIds.Length; i++)
        {
            if (resultIds[i] == 0) continue;
            var result = results![i];
            // The reference to a null array was already written as a null, so these calls write
            // nothing for it.
            WriteInts(o, resultArrayIds[4 * i], result.resultInt);
            WriteBools(o, resultArrayIds[4 * i + 1], result.resultBool);
            WriteFloats(o, resultArrayIds[4 * i + 2], result.resultFloat);
            if (result.resultString != null) WriteStringArray(o, ids, resultArrayIds[4 * i + 3], result.resultString, result.resultString.Length);
        }

        // Shared by all the lists: the class is described once, at the first answer of the whole
        // record.
        int answerMeta = 0;
        for (int i = 0; i < listIds.Length; i++)
        {
            if (listIds[i] == 0) continue;
            int id = firstAnswerIds[i];
            foreach (var answer in data![i])
            {
                if (answer == null) continue;
                if (answerMeta == 0)
                {
                    answerMeta = id;
                    o.Byte(ClassWithMembersAndTypes); o.Int(id); o.String(AnswerName);
                    o.Int(2); o.String("time"); o.String("isTrue");
                    o.Byte(TypePrimitive); o.Byte(TypePrimitive); o.Byte(PrimSingle); o.Byte(PrimBoolean);
                    o.Int(libraryId);
                    // The time comes before the flag, as in the names above. Output.Answer writes
                    // the same order and has to change along with this.
                    o.Float(answer.time); o.Byte(answer.isTrue ? (byte)1 : (byte)0);
                }
                else o.Answer(id, answerMeta, answer.time, answer.isTrue);
                id++;
            }
        }

        o.Byte(MessageEnd);
    }

    /// <summary>Writes a reference to an object that follows later, or a null; returns its id (0 for null).</summary>
    static int Reference(Output o, IdState ids, object? xTarget)
    {
        if (xTarget == null) { o.Byte(ObjectNull); return 0; }
        int id = ids.next++;
        o.Byte(MemberReference); o.Int(id);
        return id;
    }

    /// <summary>References to each element, nulls run together; returns the ids given (0 for null).</summary>
    static int[] WriteReferences<T>(Output o, IdState ids, List<T> xItems) where T : class
    {
        // Places of null items keep their initial 0, so the result lines up with the list index by
        // index. An object that occurs twice gets two ids and is written twice.
        var given = new int[xItems.Count];
        int nulls = 0;
        for (int i = 0; i < xItems.Count; i++)
        {
            if (xItems[i] == null) { nulls++; continue; }
            WriteNulls(o, ref nulls);
            given[i] = ids.next++;
            o.Reference(given[i]);
        }
        WriteNulls(o, ref nulls);
        return given;
    }

    /// <summary>
    /// Writes a list's class record up to its values; the caller must add the three values straight
    /// after. The library id is used only when the items are of a library class, so other callers
    /// pass 0.
    /// </summary>
    static void WriteListHead(Output o, int xId, string xListName, byte xItemsType, string xItemsName, int xLibraryId)
    {
        o.Byte(SystemClassWithMembersAndTypes); o.Int(xId); o.String(xListName);
        o.Int(3); foreach (var m in listMembers) o.String(m);
        o.Byte(xItemsType); o.Byte(TypePrimitive); o.Byte(TypePrimitive);
        o.String(xItemsName);
        if (xItemsType == TypeClass) o.Int(xLibraryId);
        o.Byte(PrimInt32); o.Byte(PrimInt32);
    }

    /// <summary>
    /// Gives a string its id at first use and writes a five-byte reference when the same text comes
    /// again. Names of classes and members bypass this and take no id.
    /// </summary>
    static void WriteString(Output o, IdState ids, string? xValue)
    {
        if (xValue == null) { o.Byte(ObjectNull); return; }
        if (ids.strings.TryGetValue(xValue, out int known)) { o.Byte(MemberReference); o.Int(known); return; }
        int id = ids.next++;
        ids.strings.Add(xValue, id);
        o.Byte(BinaryObjectString); o.Int(id); o.String(xValue);
    }

    /// <summary>
    /// Nulls are counted and written as one run before the next string or at the end. "a", null,
    /// null, "b" becomes a string, a run of 2 and a string.
    /// </summary>
    static void WriteStringArray(Output o, IdState ids, int xId, IReadOnlyList<string?> xValues, int xCount)
    {
        o.Byte(ArraySingleString); o.Int(xId); o.Int(xCount);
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
    /// Picks the shortest record for the run: one null takes 1 byte, 2 to 255 take 2 bytes, and 256
    /// or more take 5. The count goes back to 0 so that the caller can start the next run.
    /// </summary>
    static void WriteNulls(Output o, ref int xNulls)
    {
        if (xNulls == 0) return;
        if (xNulls == 1) o.Byte(ObjectNull);
        else if (xNulls < 256) { o.Byte(ObjectNullMultiple256); o.Byte((byte)xNulls); }
        else { o.Byte(ObjectNullMultiple); o.Int(xNulls); }
        xNulls = 0;
    }

    static void WriteInts(Output o, int xId, int[]? xValues)
    {
        if (xValues == null) return;
        o.Byte(ArraySinglePrimitive); o.Int(xId); o.Int(xValues.Length); o.Byte(PrimInt32);
        foreach (var v in xValues) o.Int(v);
    }

    static void WriteBools(Output o, int xId, bool[]? xValues)
    {
        if (xValues == null) return;
        o.Byte(ArraySinglePrimitive); o.Int(xId); o.Int(xValues.Length); o.Byte(PrimBoolean);
        foreach (var v in xValues) o.Byte(v ? (byte)1 : (byte)0);
    }

    static void WriteFloats(Output o, int xId, float[]? xValues)
    {
        if (xValues == null) return;
        o.Byte(ArraySinglePrimitive); o.Int(xId); o.Int(xValues.Length); o.Byte(PrimSingle);
        foreach (var v in xValues) o.Float(v);
    }

    /// <summary>
    /// A class, so that the helpers advance one shared counter. Each WriteGraph call makes its own,
    /// as ids hold only within one stream.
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
        /// Makes room by emptying the buffer, so a request may not exceed the buffer's 65,536
        /// bytes. Callers must ask before they write to the buffer.
        /// </summary>
        void Room(int xBytes)
        {
            if (used + xBytes > buffer.Length) Flush();
        }

        /// <summary>
        /// Hands the buffered bytes to the stream but does not flush the stream itself.
        /// </summary>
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

        public void Reference(int xId)
        {
            Room(5);
            buffer[used] = MemberReference;
            BinaryPrimitives.WriteInt32LittleEndian(buffer.AsSpan(used + 1), xId);
            used += 5;
        }

        /// <summary>One answer that reuses the class record of the first: 14 bytes.</summary>
        public void Answer(int xId, int xMeta, float xTime, bool xIsTrue)
        {
            // One code byte, two ids of 4 bytes, a 4-byte time and a flag byte make 14. A single
            // room check covers them all.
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
            // A 32-bit count needs at most five groups of 7 bits.
            Room(5);
            // The low 7 bits go first, and the high bit says that more follow. A count of 300
            // gives AC 02.
            while (n >= 0x80) { buffer[used++] = (byte)(n | 0x80); n >>= 7; }
            buffer[used++] = (byte)n;
            if (count <= buffer.Length)
            {
                Room(count);
                used += Encoding.UTF8.GetBytes(xValue, buffer.AsSpan(used));
            }
            else
            {
                // A text larger than the whole buffer goes straight to the stream. The buffer must
                // be emptied first, or the text would land ahead of its own length prefix.
                Flush();
                stream.Write(Encoding.UTF8.GetBytes(xValue));
            }
        }
    }
}
