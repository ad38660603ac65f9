using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Kolvika.NrbfCodes;

namespace Kolvika;

/// <summary>
/// Reads one MS-NRBF stream whose root is a player record, record by record, into the app's own
/// types. Class names only select one of the known shapes; no type named by the stream is ever
/// looked up or created. Objects may come inline or by reference, before or after their use.
/// </summary>
internal sealed class NrbfGraphReader
{
    const int maxDepth = 64;
    const int answerKind = 1, resultKind = 2, playerKind = 3, answersListKind = 4, answerListsKind = 5, stringListKind = 6, resultListKind = 7;

    readonly NrbfInput input;
    readonly Dictionary<int, ClassMeta> metas = new();
    readonly HashSet<int> libraries = new();

    // Object ids: single objects in the order of their ids (as writers give them), the few out of
    // order by id, and runs of consecutive ids that sit in consecutive array slots.
    int[] singleIds = [];
    object[] singles = [];
    int singleCount;
    readonly Dictionary<int, object> objects = new();
    readonly List<Segment> segments = new();
    int maxObjectId = int.MinValue;

    // References to objects that come later: runs of consecutive ids into consecutive slots, and the rest.
    readonly List<Pending> pendingRuns = new();
    readonly Dictionary<int, List<(Holder holder, int slot)>> pendingOthers = new();
    long pendingCount;
    int maxPendingId = int.MinValue;
    int lastRun;
    int answerMetaId = int.MinValue;

    readonly List<ListBox> lists = new();
    // Two allowances of memory for the whole stream, in bytes. What the file's bytes fill (answers,
    // results, texts, filled slots: the record being built) is held; what no byte backs (slots reserved
    // ahead of their elements, slots of nulls before an element, the id tables, copies) is spare. A valid
    // file of many small objects holds several times its size but needs little spare, so a file that
    // claims far more than it fills runs out of spare long before it could take much memory.
    long heldLeft, spareLeft;
    readonly long heldStart, spareStart;

    /// <summary>What was mended while building the record.</summary>
    public readonly List<string> mends = new();
    /// <summary>Whether a mend dropped something the file held.</summary>
    public bool lostData;
    /// <summary>How many tests the file's history lists hold, the longer of answers and results.</summary>
    public int testsStored;

    public NrbfGraphReader(Stream xStream)
    {
        input = new NrbfInput(xStream);
        heldLeft = heldStart = allowanceBase + heldPerByte * input.Remaining;
        spareLeft = spareStart = allowanceBase + (long)(sparePerByte * input.Remaining);
    }

    /// <summary>How much of the held allowance the reading has taken so far.</summary>
    internal long Held => heldStart - heldLeft;
    /// <summary>How much of the spare allowance the reading has taken so far.</summary>
    internal long Spare => spareStart - spareLeft;

    internal const long allowanceBase = 16 << 10;
    internal const long heldPerByte = 6;
    // Valid records of very many tiny tests need up to about one and a half times their file in id tables.
    internal const double sparePerByte = 2;
    // What things cost, near enough: a slot of an array of objects, a small object, an answer, a
    // result without its arrays (charged as they are read), an entry of a small set or a dictionary with
    // its growth, a run of ids (runs of ids in array order share one). Tables that double are charged
    // as they grow.
    const int slotCost = 8, objectCost = 40, answerCost = 24, resultCost = 64, entryCost = 48, dictCost = 64, runSize = 24;
    // A list's items array whose count is not known yet starts this small and doubles.
    const int unknownCountStart = 1;

    /// <summary>Takes memory that the file's bytes fill from the held allowance.</summary>
    internal void Hold(long xBytes)
    {
        heldLeft -= xBytes;
        if (heldLeft < 0) throw Malformed("the file needs far more memory than its size allows");
    }

    /// <summary>Takes memory that no byte of the file backs from the spare allowance.</summary>
    internal void Spend(long xBytes)
    {
        spareLeft -= xBytes;
        if (spareLeft < 0) throw Malformed("the file needs far more memory than its size allows");
    }

    /// <summary>A reserved slot took an element: it is the record's now, no longer spare.</summary>
    internal void Filled()
    {
        spareLeft += slotCost;
        Hold(slotCost);
    }

    /// <summary>
    /// Makes room in an array's list for <paramref name="xCount"/> slots and charges what it takes: at the
    /// first element the count its list declares (or a few slots when that is not known yet), no more
    /// than the rest of the file can fill; later twice as many, as a list grows.
    /// </summary>
    internal void Grow<T>(List<T> xItems, long xCount, int xLength, int xExpected)
    {
        if (xCount <= xItems.Capacity) return;
        xItems.Capacity = Room(xItems.Capacity, xCount, xLength, xExpected);
    }

    /// <summary>The capacity an array's slots grow to, charged as spare; see <see cref="Grow"/>.</summary>
    internal int Room(int xCapacity, long xCount, int xLength, int xExpected)
    {
        if (xCount > xLength) throw Malformed("an array holds more elements than it declares");
        // Every element that takes a slot costs at least five bytes of the file (a reference).
        long next = xCapacity == 0 ? Math.Min(xExpected < 0 ? unknownCountStart : xExpected, input.Remaining / 5 + 1) : 2L * xCapacity;
        long capacity = Math.Min(xLength, Math.Max(xCount, next));
        Spend(slotCost * capacity);
        return (int)capacity;
    }

    string Text()
    {
        string s = input.String();
        Hold(2L * s.Length + 24);
        return s;
    }

    static SaveFileFormatException Malformed(string xWhat) => new(xWhat);

    /// <summary>Reads the stream up to and including its end record and builds the record.</summary>
    public PlayerData Read()
    {
        if (input.Remaining == 0) throw Malformed("the file is empty");
        if (input.Byte() != SerializedStreamHeader) throw Malformed("the file does not start with a stream header");
        int rootId = input.Int32();
        input.Int32();
        int major = input.Int32(), minor = input.Int32();
        if (major != 1 || minor != 0) throw Malformed($"unsupported stream version {major}.{minor}");

        while (true)
        {
            byte rt = input.Byte();
            if (rt == MessageEnd) break;
            if (rt == BinaryLibrary) { ReadLibrary(); continue; }
            if (rt == ClassWithId)
            {
                // Most records of a large file are answers referring to the first answer's class information.
                int id = input.Int32();
                int metaId = input.Int32();
                if (metaId == answerMetaId)
                {
                    Hold(answerCost);
                    Deliver(id, new AnsweredQuestion(input.Single(), input.Byte() != 0), null, 0, true);
                    ReadAnswersInPlace();
                }
                else ReadObject(id, FindMeta(metaId), null, 0, 1);
                continue;
            }
            if (rt is ObjectNull or ObjectNullMultiple or ObjectNullMultiple256 or MemberReference or SerializedStreamHeader)
                throw Malformed($"unexpected record type {rt} at the top level (offset {input.Offset - 1})");
            ReadValue(rt, null, 0, 1);
        }
        // Bytes after the end record are not part of the record: a copy gone wrong, or padding.
        if (input.Remaining > 0) Mend($"{input.Remaining} bytes after the end of the record were left out", true);
        if (pendingCount > 0) throw Malformed("the file refers to objects it does not contain");
        if (!TryLookup(rootId, out var root) || root is not PlayerDataBox player)
            throw Malformed("the stream's root object is not a player record");
        foreach (var list in lists) list.Finish(this);
        return player.Build(this);
    }

    internal void Mend(string xWhat, bool xLosesData)
    {
        if (mends.Count < 20) mends.Add(xWhat);
        lostData |= xLosesData;
    }

    void ReadLibrary()
    {
        Spend(entryCost);
        libraries.Add(input.Int32());
        Text();
    }

    // ---- values ----

    /// <summary>Reads the record that starts with <paramref name="xRecordType"/> and hands its value to holder[slot].</summary>
    void ReadValue(byte xRecordType, Holder? xHolder, int xSlot, int xDepth)
    {
        if (xDepth > maxDepth) throw Malformed("objects are nested too deeply");
        switch (xRecordType)
        {
            case BinaryObjectString:
            {
                int id = input.Int32();
                string s = Text();
                Deliver(id, s, xHolder, xSlot, true);
                break;
            }
            case MemberReference:
            {
                int id = input.Int32();
                if (TryLookup(id, out var target)) xHolder?.Set(xSlot, target);
                else if (xHolder != null)
                {
                    (xHolder as ArrayBox)?.Reserve(xSlot);
                    AddPending(id, xHolder, xSlot);
                }
                break;
            }
            case ClassWithId:
            case ClassWithMembersAndTypes:
            case SystemClassWithMembersAndTypes:
                ReadClass(xRecordType, xHolder, xSlot, xDepth);
                break;
            case ArraySinglePrimitive:
            {
                int id = input.Int32();
                int length = ReadLength();
                byte type = input.Byte();
                Deliver(id, ReadPrimitiveArray(type, length), xHolder, xSlot, false);
                break;
            }
            case ArraySingleString:
            {
                int id = input.Int32();
                int length = ReadLength();
                ReadStringArray(id, length, xHolder, xSlot, xDepth);
                break;
            }
            case ArraySingleObject:
            {
                int id = input.Int32();
                int length = ReadLength();
                ReadRefArray(RefArrayFor<object>(id, length, xHolder, xSlot), id, xHolder, xSlot, xDepth);
                break;
            }
            case BinaryArray:
                ReadBinaryArray(xHolder, xSlot, xDepth);
                break;
            case MemberPrimitiveTyped:
            {
                byte type = input.Byte();
                ReadPrimitive(type);
                xHolder?.Set(xSlot, Opaque.value);
                break;
            }
            case ClassWithMembers:
            case SystemClassWithMembers:
                throw Malformed($"class records without member types are not supported (offset {input.Offset - 1})");
            default:
                throw Malformed($"unexpected record type {xRecordType} (offset {input.Offset - 1})");
        }
    }

    /// <summary>Registers an object under its id and hands it to its holder; array slots register as runs.</summary>
    void Deliver(int xId, object xValue, Holder? xHolder, int xSlot, bool xCanBeSegment)
    {
        CheckNewId(xId);
        if (xHolder is ArrayBox array && xCanBeSegment)
        {
            array.Set(xSlot, xValue);
            if (pendingCount > 0 && xId <= maxPendingId) ResolvePending(xId, xValue);
            AddSegment(xId, array, xSlot, xValue);
            return;
        }
        xHolder?.Set(xSlot, xValue);
        Holder? into = null;
        int index = 0;
        if (pendingCount > 0 && xId <= maxPendingId) (into, index) = ResolvePending(xId, xValue);
        if (into != null) AddSegment(xId, into, index, xValue);
        else Register(xId, xValue);
    }

    /// <summary>
    /// Doubles a table of runs when it is full, charging the new array before it is made: the tables'
    /// growth is what a crafted file of many small objects costs, and it comes in large steps.
    /// </summary>
    void MakeRoom<T>(List<T> xTable) where T : struct
    {
        if (xTable.Count < xTable.Capacity) return;
        int capacity = Math.Max(16, 2 * xTable.Capacity);
        Spend((long)runSize * capacity);
        xTable.Capacity = capacity;
    }

    /// <summary>Keeps a single object under its id: appended while ids rise, else in the dictionary.</summary>
    void Register(int xId, object xValue)
    {
        if (singleCount > 0 && xId <= singleIds[singleCount - 1])
        {
            Spend(dictCost);
            objects[xId] = xValue;
            return;
        }
        if (singleCount == singleIds.Length)
        {
            int capacity = Math.Max(16, 2 * singleCount);
            // An id and a reference each.
            Spend(12L * capacity);
            Array.Resize(ref singleIds, capacity);
            Array.Resize(ref singles, capacity);
        }
        singleIds[singleCount] = xId;
        singles[singleCount++] = xValue;
    }

    int ReadLength()
    {
        int length = input.Int32();
        if (length < 0) throw Malformed($"negative array length (offset {input.Offset - 4})");
        return length;
    }

    long ReadPrimitive(byte xType)
    {
        int size = PrimitiveSize(xType);
        if (size > 0) return input.Bits(size);
        if (xType == PrimDecimal) { Text(); return 0; }
        if (xType == PrimChar)
        {
            byte lead = input.Byte();
            int more = lead < 0x80 ? 0 : lead >= 0xF0 ? 3 : lead >= 0xE0 ? 2 : 1;
            input.Skip(more);
            return lead;
        }
        throw Malformed($"unknown primitive type {xType} (offset {input.Offset})");
    }

    // ---- classes ----

    ClassMeta FindMeta(int xMetaId) =>
        metas.TryGetValue(xMetaId, out var meta) ? meta
            : throw Malformed($"an object refers to class information {xMetaId} that the file does not contain");

    void ReadClass(byte xRecordType, Holder? xHolder, int xSlot, int xDepth)
    {
        int id = input.Int32();
        ClassMeta meta;
        if (xRecordType == ClassWithId) meta = FindMeta(input.Int32());
        else
        {
            meta = ReadClassInfo(xRecordType == SystemClassWithMembersAndTypes);
            if (!metas.TryAdd(id, meta)) throw Malformed($"object id {id} is used twice");
            if (meta.fastAnswer && answerMetaId == int.MinValue) answerMetaId = id;
        }
        ReadObject(id, meta, xHolder, xSlot, xDepth);
    }

    void ReadObject(int xId, ClassMeta xMeta, Holder? xHolder, int xSlot, int xDepth)
    {
        switch (xMeta.kind)
        {
            case answerKind:
            {
                float time = 0;
                bool isTrue = false;
                if (xMeta.fastAnswer)
                {
                    time = input.Single();
                    isTrue = input.Byte() != 0;
                }
                else
                {
                    var box = new AnswerBox();
                    ReadMembers(xMeta, box, xDepth);
                    time = box.time;
                    isTrue = box.isTrue;
                }
                Hold(answerCost);
                Deliver(xId, new AnsweredQuestion(time, isTrue), xHolder, xSlot, true);
                break;
            }
            case resultKind:
            {
                Hold(resultCost);
                var result = new GameResult(xArraysFollow: true);
                Deliver(xId, result, xHolder, xSlot, true);
                ReadMembers(xMeta, new ResultBox(result), xDepth);
                break;
            }
            case playerKind:
            {
                Hold(objectCost * 4);
                var player = new PlayerDataBox();
                Deliver(xId, player, xHolder, xSlot, false);
                ReadMembers(xMeta, player, xDepth);
                break;
            }
            case answersListKind: ReadList(new ListBox<AnsweredQuestion>(this), xId, xMeta, xHolder, xSlot, xDepth); break;
            case answerListsKind: ReadList(new ListBox<List<AnsweredQuestion>>(this), xId, xMeta, xHolder, xSlot, xDepth); break;
            case stringListKind: ReadList(new ListBox<string>(this), xId, xMeta, xHolder, xSlot, xDepth); break;
            case resultListKind: ReadList(new ListBox<GameResult>(this), xId, xMeta, xHolder, xSlot, xDepth); break;
            default:
            {
                // A class this program does not know: read past it, keep nothing.
                Deliver(xId, Opaque.value, xHolder, xSlot, false);
                ReadMembers(xMeta, null, xDepth);
                break;
            }
        }
    }

    void ReadList(ListBox xList, int xId, ClassMeta xMeta, Holder? xHolder, int xSlot, int xDepth)
    {
        Hold(objectCost * 3);
        lists.Add(xList);
        Deliver(xId, xList.List, xHolder, xSlot, true);
        ReadMembers(xMeta, xList, xDepth);
    }

    void ReadMembers(ClassMeta xMeta, Holder? xHolder, int xDepth)
    {
        for (int i = 0; i < xMeta.types.Length; i++)
        {
            int slot = xMeta.slots[i];
            var holder = slot >= 0 ? xHolder : null;
            if (xMeta.types[i] == TypePrimitive)
            {
                byte type = xMeta.primitives[i];
                long bits = ReadPrimitive(type);
                holder?.SetPrimitive(slot, type, bits);
                continue;
            }
            byte rt = input.Byte();
            while (rt == BinaryLibrary) { ReadLibrary(); rt = input.Byte(); }
            if (rt == ObjectNull) { holder?.Set(slot, null); continue; }
            if (rt is ObjectNullMultiple or ObjectNullMultiple256 or MessageEnd or SerializedStreamHeader)
                throw Malformed($"unexpected record type {rt} as the value of {xMeta.name}.{xMeta.names[i]} (offset {input.Offset - 1})");
            ReadValue(rt, holder, slot, xDepth + 1);
        }
    }

    ClassMeta ReadClassInfo(bool xSystem)
    {
        string name = Text();
        int count = input.Int32();
        if (count < 0 || count > input.Remaining) throw Malformed($"class {name} declares {count} members");
        // Names, types, primitive types and slots of the members.
        Hold(objectCost * 4 + (long)count * 14);
        var names = new string[count];
        for (int i = 0; i < count; i++) names[i] = Text();
        var types = new byte[count];
        for (int i = 0; i < count; i++)
        {
            types[i] = input.Byte();
            if (types[i] > TypePrimitiveArray) throw Malformed($"member {name}.{names[i]} has unknown member type {types[i]}");
        }
        var primitives = new byte[count];
        for (int i = 0; i < count; i++)
        {
            switch (types[i])
            {
                case TypePrimitive:
                case TypePrimitiveArray:
                    primitives[i] = input.Byte();
                    if (PrimitiveSize(primitives[i]) == 0 && primitives[i] is not (PrimChar or PrimDecimal))
                        throw Malformed($"member {name}.{names[i]} has unknown primitive type {primitives[i]}");
                    break;
                case TypeSystemClass:
                    Text();
                    break;
                case TypeClass:
                    Text();
                    input.Int32();
                    break;
            }
        }
        if (!xSystem)
        {
            int library = input.Int32();
            if (!libraries.Contains(library)) throw Malformed($"class {name} names library {library}, which the file does not contain");
        }
        return new ClassMeta(name, names, types, primitives, Classify(name));
    }

    /// <summary>Which known shape a class name stands for: app classes with or without a namespace, and the four list types.</summary>
    static int Classify(string xName)
    {
        if (xName.StartsWith(ListPrefix, StringComparison.Ordinal))
        {
            string? element = ListElement(xName);
            if (element == null) return 0;
            if (element == "System.String") return stringListKind;
            string simple = SimpleName(element);
            if (simple == "AnsweredQuestion") return answersListKind;
            if (simple == "GameResult") return resultListKind;
            if (element.StartsWith(ListPrefix, StringComparison.Ordinal))
            {
                string? inner = ListElement(element);
                if (inner != null && SimpleName(inner) == "AnsweredQuestion") return answerListsKind;
            }
            return 0;
        }
        return SimpleName(xName) switch
        {
            "AnsweredQuestion" => answerKind,
            "GameResult" => resultKind,
            "PlayerData" => playerKind,
            _ => 0,
        };
    }

    /// <summary>The element type name of "System.Collections.Generic.List`1[[name, assembly]]", without its assembly.</summary>
    static string? ListElement(string xName)
    {
        if (!xName.EndsWith("]]", StringComparison.Ordinal) || xName.Length < ListPrefix.Length + 2) return null;
        var inner = xName.AsSpan(ListPrefix.Length, xName.Length - ListPrefix.Length - 2);
        int depth = 0;
        for (int i = 0; i < inner.Length; i++)
        {
            char c = inner[i];
            if (c == '[') depth++;
            else if (c == ']') depth--;
            else if (c == ',' && depth == 0) return inner[..i].Trim().ToString();
        }
        return inner.Trim().ToString();
    }

    /// <summary>A class name without its namespace; names with generic or array parts are kept whole.</summary>
    static string SimpleName(string xName)
    {
        if (xName.AsSpan().IndexOfAny('[', '`', ',') >= 0) return xName;
        int cut = Math.Max(xName.LastIndexOf('.'), xName.LastIndexOf('+'));
        return cut < 0 ? xName : xName[(cut + 1)..];
    }

    // ---- arrays ----

    object ReadPrimitiveArray(byte xType, int xLength)
    {
        int size = PrimitiveSize(xType);
        if (size == 0) throw Malformed($"arrays of primitive type {xType} are not supported");
        if ((long)xLength * size > input.Remaining)
            throw Malformed($"an array of {xLength} elements is longer than the rest of the file (offset {input.Offset})");
        Hold(objectCost + (long)xLength * (xType == PrimBoolean ? 2 : size));
        switch (xType)
        {
            case PrimInt32: { var a = new int[xLength]; input.Primitives(a); return a; }
            case PrimSingle: { var a = new float[xLength]; input.Primitives(a); return a; }
            case PrimBoolean:
            {
                var raw = new byte[xLength];
                input.Bytes(raw);
                var a = new bool[xLength];
                for (int i = 0; i < raw.Length; i++) a[i] = raw[i] != 0;
                return a;
            }
            default:
                input.Skip((long)xLength * size);
                return Opaque.value;
        }
    }

    void ReadBinaryArray(Holder? xHolder, int xSlot, int xDepth)
    {
        int id = input.Int32();
        byte shape = input.Byte();
        int rank = input.Int32();
        if (shape > 5) throw Malformed($"unknown array shape {shape}");
        if (rank != 1) throw Malformed($"arrays of rank {rank} are not supported");
        int length = ReadLength();
        if (shape is 3 or 4 or 5 && input.Int32() != 0) throw Malformed("arrays with a lower bound other than 0 are not supported");
        byte type = input.Byte();
        switch (type)
        {
            case TypePrimitive:
            {
                byte primitive = input.Byte();
                Deliver(id, ReadPrimitiveArray(primitive, length), xHolder, xSlot, false);
                return;
            }
            case TypeString:
                ReadStringArray(id, length, xHolder, xSlot, xDepth);
                return;
            case TypeSystemClass:
            case TypeClass:
            {
                string name = Text();
                if (type == TypeClass)
                {
                    int library = input.Int32();
                    if (!libraries.Contains(library)) throw Malformed($"array of {name} names library {library}, which the file does not contain");
                }
                switch (Classify(name))
                {
                    case answerKind:
                        ReadAnswerArray(RefArrayFor<AnsweredQuestion>(id, length, xHolder, xSlot), id, xHolder, xSlot, xDepth);
                        return;
                    case resultKind:
                        ReadRefArray(RefArrayFor<GameResult>(id, length, xHolder, xSlot), id, xHolder, xSlot, xDepth);
                        return;
                    case answersListKind:
                        ReadRefArray(RefArrayFor<List<AnsweredQuestion>>(id, length, xHolder, xSlot), id, xHolder, xSlot, xDepth);
                        return;
                }
                break;
            }
            case TypePrimitiveArray:
                input.Byte();
                break;
        }
        ReadRefArray(RefArrayFor<object>(id, length, null, 0), id, xHolder, xSlot, xDepth);
    }

    /// <summary>
    /// The storage of an array of class elements: when the array is the items of a list that is
    /// already known, the list itself, so the elements land in place with no copy.
    /// </summary>
    RefArray<T> RefArrayFor<T>(int xId, int xLength, Holder? xHolder, int xSlot) where T : class
    {
        var owner = Owner(xId, xHolder, xSlot) as ListBox<T>;
        bool owned = owner != null && owner.Claim();
        // An array that is not its list's own storage is copied where it goes, or goes nowhere: it and
        // its slots are spare. Slots are reserved when the first element comes (see Grow), so an array
        // of nulls costs none.
        if (owned) Hold(objectCost * 2);
        else Spend(objectCost * 2);
        return new RefArray<T>(this, xLength, owned ? owner!.list : new List<T>(), owner?.Count ?? -1, owned);
    }

    /// <summary>The list whose items the array is, when that list has been read already.</summary>
    ListBox? Owner(int xId, Holder? xHolder, int xSlot)
    {
        if (xHolder is ListBox inline && xSlot == 0) return inline;
        if (xHolder == null && TryPeekPending(xId, out var holder, out int slot) && holder is ListBox later && slot == 0) return later;
        return null;
    }

    void ReadStringArray(int xId, int xLength, Holder? xHolder, int xSlot, int xDepth)
    {
        // The record's own text arrays are short; a long one is a list's items, which the list copies.
        if (xLength <= PlayerData.optionCount) Hold(objectCost);
        else Spend(objectCost);
        var box = new StringArrayBox(this, xLength, (Owner(xId, xHolder, xSlot) as ListBox<string>)?.Count ?? -1);
        ReadElements(box, xLength, xDepth);
        Deliver(xId, box.Complete(), xHolder, xSlot, false);
    }

    void ReadRefArray(ArrayBox xBox, int xId, Holder? xHolder, int xSlot, int xDepth)
    {
        ReadElements(xBox, xBox.length, xDepth);
        Deliver(xId, xBox, xHolder, xSlot, false);
    }

    void ReadElements(ArrayBox xBox, int xLength, int xDepth)
    {
        int i = 0;
        while (i < xLength) i = ReadElement(input.Byte(), xBox, i, xLength, xDepth);
    }

    /// <summary>Reads the array element that record type <paramref name="xRt"/> starts; returns the next element's index.</summary>
    int ReadElement(byte xRt, ArrayBox xBox, int xIndex, int xLength, int xDepth)
    {
        switch (xRt)
        {
            case ObjectNull: return xIndex + 1;
            case ObjectNullMultiple256: return SkipNulls(xIndex, input.Byte(), xLength);
            case ObjectNullMultiple: return SkipNulls(xIndex, input.Int32(), xLength);
            case BinaryLibrary: ReadLibrary(); return xIndex;
            case MessageEnd:
            case SerializedStreamHeader:
                throw Malformed($"unexpected record type {xRt} inside an array (offset {input.Offset - 1})");
            default:
                ReadValue(xRt, xBox, xIndex, xDepth + 1);
                return xIndex + 1;
        }
    }

    /// <summary>Answers are millions of tiny records; read the common shape without the general path.</summary>
    void ReadAnswerArray(RefArray<AnsweredQuestion> xBox, int xId, Holder? xHolder, int xSlot, int xDepth)
    {
        var items = xBox.items;
        int length = xBox.length;
        int i = 0;
        while (i < length)
        {
            i = ReserveForward(xBox, i, xDepth);
            if (i >= length) break;
            byte rt = input.Byte();
            if (rt == ClassWithId)
            {
                int id = input.Int32();
                int metaId = input.Int32();
                if (metas.TryGetValue(metaId, out var meta) && meta.fastAnswer)
                {
                    var answer = new AnsweredQuestion(input.Single(), input.Byte() != 0);
                    Hold(answerCost);
                    CheckNewId(id);
                    if (i == items.Count)
                    {
                        if (i == items.Capacity) Grow(items, i + 1L, length, xBox.expected);
                        items.Add(answer);
                        if (xBox.owned) Filled();
                    }
                    else xBox.Set(i, answer);
                    if (pendingCount > 0 && id <= maxPendingId) ResolvePending(id, answer);
                    AddSegment(id, xBox, i, answer);
                    i++;
                    continue;
                }
                ReadObject(id, FindMeta(metaId), xBox, i, xDepth + 1);
                i++;
                continue;
            }
            i = ReadElement(rt, xBox, i, length, xDepth);
        }
        Deliver(xId, xBox, xHolder, xSlot, false);
    }

    const int answerRecordSize = 14, referenceSize = 5;

    /// <summary>
    /// The answers at the top level that follow one just read, while each is the next one its array
    /// waits for: straight into the array's slot, its id extending the run of ids that points there.
    /// Any other record, or an answer in any other situation, is left to the general path. Compiled
    /// fully at once: a start reads millions of these before tiered compilation would get to it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void ReadAnswersInPlace()
    {
        while (pendingCount > 0 && pendingOthers.Count == 0 && segments.Count > 0 && lastRun < pendingRuns.Count)
        {
            var run = pendingRuns[lastRun];
            ref var segment = ref CollectionsMarshal.AsSpan(segments)[^1];
            if (run.holder is not RefArray<AnsweredQuestion> box || segment.box != box) return;
            var items = box.items;
            int taken = 0;
            var ahead = input.Ahead(answerRecordSize);
            while (ahead.Length - taken >= answerRecordSize)
            {
                var record = ahead.Slice(taken, answerRecordSize);
                int id = BinaryPrimitives.ReadInt32LittleEndian(record[1..]);
                int slot = run.firstSlot + (id - run.firstId);
                // The next answer of the run, new, into a reserved slot, extending the last run of ids.
                if (record[0] != ClassWithId || BinaryPrimitives.ReadInt32LittleEndian(record[5..]) != answerMetaId
                    || id <= maxObjectId || id < run.firstId || id - run.firstId >= run.count || slot >= items.Count
                    || id != segment.firstId + segment.count || slot != segment.firstIndex + segment.count)
                    break;
                heldLeft -= answerCost;
                if (heldLeft < 0) throw Malformed("the file needs far more memory than its size allows");
                items[slot] = new AnsweredQuestion(BinaryPrimitives.ReadSingleLittleEndian(record[9..]), record[13] != 0);
                maxObjectId = id;
                pendingCount--;
                segment.count++;
                taken += answerRecordSize;
            }
            input.Take(taken);
            if (taken > 0) continue;
            // Not the next answer of this run: one through the general path, then on here if it was an answer.
            ahead = input.Ahead(answerRecordSize);
            if (ahead.Length < answerRecordSize || ahead[0] != ClassWithId || BinaryPrimitives.ReadInt32LittleEndian(ahead[5..]) != answerMetaId) return;
            input.Take(answerRecordSize);
            Hold(answerCost);
            Deliver(BinaryPrimitives.ReadInt32LittleEndian(ahead[1..]), new AnsweredQuestion(BinaryPrimitives.ReadSingleLittleEndian(ahead[9..]), ahead[13] != 0), null, 0, true);
        }
    }

    /// <summary>
    /// References in an answer array to answers not read yet, the usual layout: each reserves its
    /// slot and waits, extending the last run of waiting ids. Returns the next element's index; stops
    /// at any other record, or a reference the general path must see.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    int ReserveForward(RefArray<AnsweredQuestion> xBox, int xIndex, int xDepth)
    {
        var items = xBox.items;
        if (xIndex != items.Count || pendingRuns.Count == 0 || xDepth + 1 > maxDepth) return xIndex;
        ref var run = ref CollectionsMarshal.AsSpan(pendingRuns)[^1];
        if (run.holder != xBox) return xIndex;
        while (xIndex < xBox.length)
        {
            var ahead = input.Ahead(referenceSize);
            int taken = 0;
            while (ahead.Length - taken >= referenceSize && xIndex < xBox.length)
            {
                var record = ahead.Slice(taken, referenceSize);
                int id = BinaryPrimitives.ReadInt32LittleEndian(record[1..]);
                // Not seen yet (so waited for), and the next id into the next slot of the last run.
                if (record[0] != MemberReference || id <= maxObjectId
                    || id != run.firstId + run.count || xIndex != run.firstSlot + run.count)
                    break;
                if (xIndex == items.Capacity) Grow(items, xIndex + 1L, xBox.length, xBox.expected);
                items.Add(null!);
                if (xBox.owned) Filled();
                run.count++;
                pendingCount++;
                if (id > maxPendingId) maxPendingId = id;
                xIndex++;
                taken += referenceSize;
            }
            input.Take(taken);
            if (taken == 0) break;
        }
        return xIndex;
    }

    static int SkipNulls(int xIndex, int xCount, int xLength)
    {
        if (xCount <= 0 || xCount > xLength - xIndex) throw Malformed($"a run of {xCount} nulls does not fit its array");
        return xIndex + xCount;
    }

    // ---- ids ----

    void CheckNewId(int xId)
    {
        if (xId > maxObjectId) { maxObjectId = xId; return; }
        if (TryLookup(xId, out _)) throw Malformed($"object id {xId} is used twice");
    }

    bool TryLookup(int xId, out object? xValue)
    {
        if (singleCount > 0 && xId >= singleIds[0] && xId <= singleIds[singleCount - 1])
        {
            int at = Array.BinarySearch(singleIds, 0, singleCount, xId);
            if (at >= 0) { xValue = singles[at]; return true; }
        }
        if (objects.Count > 0 && objects.TryGetValue(xId, out xValue)) return true;
        int lo = 0, hi = segments.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >>> 1;
            var s = segments[mid];
            if (xId < s.firstId) hi = mid - 1;
            else if (xId >= s.firstId + s.count) lo = mid + 1;
            else { xValue = s.box.Get(s.firstIndex + (xId - s.firstId)); return true; }
        }
        xValue = null;
        return false;
    }

    void AddSegment(int xId, Holder xBox, int xIndex, object xValue)
    {
        if (segments.Count > 0)
        {
            ref var last = ref CollectionsMarshal.AsSpan(segments)[^1];
            if (last.box == xBox && xId == last.firstId + last.count && xIndex == last.firstIndex + last.count)
            {
                last.count++;
                return;
            }
            if (xId < last.firstId + last.count)
            {
                Register(xId, xValue);
                return;
            }
        }
        MakeRoom(segments);
        segments.Add(new Segment { firstId = xId, count = 1, box = xBox, firstIndex = xIndex });
    }

    void AddPending(int xId, Holder xHolder, int xSlot)
    {
        pendingCount++;
        if (xId > maxPendingId) maxPendingId = xId;
        if (pendingRuns.Count > 0)
        {
            ref var last = ref CollectionsMarshal.AsSpan(pendingRuns)[^1];
            if (last.holder == xHolder && xId == last.firstId + last.count && xSlot == last.firstSlot + last.count)
            {
                last.count++;
                return;
            }
            if (xId < last.firstId + last.count)
            {
                Spend(dictCost + 96);
                if (!pendingOthers.TryGetValue(xId, out var slots)) pendingOthers[xId] = slots = new();
                slots.Add((xHolder, xSlot));
                return;
            }
        }
        MakeRoom(pendingRuns);
        pendingRuns.Add(new Pending { firstId = xId, count = 1, holder = xHolder, firstSlot = xSlot });
    }

    int FindPendingRun(int xId)
    {
        // Answers resolve the runs in order: try the last run found and the one after it first.
        for (int r = lastRun; r < pendingRuns.Count && r <= lastRun + 1; r++)
        {
            var p = pendingRuns[r];
            if (xId >= p.firstId && xId < p.firstId + p.count) return lastRun = r;
        }
        int lo = 0, hi = pendingRuns.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >>> 1;
            var p = pendingRuns[mid];
            if (xId < p.firstId) hi = mid - 1;
            else if (xId >= p.firstId + p.count) lo = mid + 1;
            else return lastRun = mid;
        }
        return -1;
    }

    bool TryPeekPending(int xId, out Holder xHolder, out int xSlot)
    {
        if (pendingCount > 0 && xId <= maxPendingId)
        {
            int run = FindPendingRun(xId);
            if (run >= 0)
            {
                var p = pendingRuns[run];
                xHolder = p.holder;
                xSlot = p.firstSlot + (xId - p.firstId);
                return true;
            }
            if (pendingOthers.TryGetValue(xId, out var slots))
            {
                (xHolder, xSlot) = slots[0];
                return true;
            }
        }
        xHolder = null!;
        xSlot = 0;
        return false;
    }

    /// <summary>Hands a newly read object to every slot that waited for it; returns the array slot it landed in, if any.</summary>
    (Holder? box, int index) ResolvePending(int xId, object xValue)
    {
        Holder? landed = null;
        int index = 0;
        int run = FindPendingRun(xId);
        if (run >= 0)
        {
            var p = pendingRuns[run];
            int slot = p.firstSlot + (xId - p.firstId);
            p.holder.Set(slot, xValue);
            pendingCount--;
            if (p.holder.Keeps) { landed = p.holder; index = slot; }
        }
        if (pendingOthers.Remove(xId, out var slots))
        {
            foreach (var (holder, slot) in slots) holder.Set(slot, xValue);
            pendingCount -= slots.Count;
        }
        return (landed, index);
    }

    struct Segment
    {
        public int firstId, count, firstIndex;
        public Holder box;
    }

    struct Pending
    {
        public int firstId, count, firstSlot;
        public Holder holder;
    }

    // ---- class shapes ----

    sealed class ClassMeta
    {
        public readonly string name;
        public readonly string[] names;
        public readonly byte[] types, primitives;
        public readonly int kind;
        public readonly int[] slots;
        public readonly bool fastAnswer;

        public ClassMeta(string xName, string[] xNames, byte[] xTypes, byte[] xPrimitives, int xKind)
        {
            name = xName;
            names = xNames;
            types = xTypes;
            primitives = xPrimitives;
            kind = xKind;
            string[] known = xKind switch
            {
                answerKind => ["time", "isTrue"],
                resultKind => ["resultInt", "resultBool", "resultFloat", "resultString"],
                playerKind => ["historyData", "historyTime", "historyResult", "time", "optionInt", "optionBool", "optionFloat", "optionString"],
                0 => [],
                _ => ["_items", "_size", "_version"],
            };
            slots = new int[xNames.Length];
            for (int i = 0; i < xNames.Length; i++) slots[i] = Array.IndexOf(known, xNames[i]);
            fastAnswer = xKind == answerKind && xNames.Length == 2
                && slots[0] == 0 && xTypes[0] == TypePrimitive && xPrimitives[0] == PrimSingle
                && slots[1] == 1 && xTypes[1] == TypePrimitive && xPrimitives[1] == PrimBoolean;
        }
    }

    // ---- holders: where values go ----

    internal abstract class Holder
    {
        public abstract void Set(int xSlot, object? xValue);

        /// <summary>Whether <see cref="Get"/> gives back what was set, so that a run of ids can point into it.</summary>
        public virtual bool Keeps => false;

        public virtual object? Get(int xSlot) => throw new InvalidOperationException();

        public virtual void SetPrimitive(int xSlot, byte xType, long xBits) =>
            throw Malformed($"a number or flag where {What} holds an object");

        /// <summary>What this holder stands for, in the words of the record, for messages.</summary>
        protected abstract string What { get; }

        protected static SaveFileFormatException Wrong(string xWhat, object? xValue) =>
            Malformed($"{xWhat} holds {(xValue == null ? "nothing" : Describe(xValue))}");

        /// <summary>A value in the words of the record; never the name of one of the reader's own types.</summary>
        internal static string Describe(object xValue) => xValue switch
        {
            string => "a text",
            Opaque => "a value of an unknown type",
            AnsweredQuestion => "an answer",
            GameResult => "a result",
            PlayerDataBox => "a player record",
            List<AnsweredQuestion> => "a list of answers",
            List<List<AnsweredQuestion>> => "a list of answer lists",
            List<string> => "a list of texts",
            List<GameResult> => "a list of results",
            int[] => "an array of whole numbers",
            bool[] => "an array of flags",
            float[] => "an array of decimal numbers",
            string?[] => "an array of texts",
            ArrayBox => "an array of another type",
            _ => "a value of another type",
        };
    }

    sealed class AnswerBox : Holder
    {
        protected override string What => "an answer";
        public float time;
        public bool isTrue;

        public override void Set(int xSlot, object? xValue) => throw Wrong("an answer's " + (xSlot == 0 ? "time" : "isTrue"), xValue);

        public override void SetPrimitive(int xSlot, byte xType, long xBits)
        {
            if (xSlot == 0 && xType == PrimSingle) time = BitConverter.Int32BitsToSingle((int)xBits);
            else if (xSlot == 1 && xType == PrimBoolean) isTrue = xBits != 0;
            else throw Malformed($"an answer's {(xSlot == 0 ? "time" : "isTrue")} has primitive type {xType}");
        }
    }

    sealed class ResultBox : Holder
    {
        protected override string What => "a result";
        readonly GameResult result;

        public ResultBox(GameResult xResult) => result = xResult;

        // A result's four arrays come as a run of ids: one entry for the four.
        public override bool Keeps => true;

        public override object? Get(int xSlot) => xSlot switch
        {
            0 => result.resultInt,
            1 => result.resultBool,
            2 => result.resultFloat,
            _ => result.resultString,
        };

        public override void Set(int xSlot, object? xValue)
        {
            switch (xSlot)
            {
                case 0: result.resultInt = xValue as int[] ?? (xValue == null ? null! : throw Wrong("resultInt", xValue)); break;
                case 1: result.resultBool = xValue as bool[] ?? (xValue == null ? null! : throw Wrong("resultBool", xValue)); break;
                case 2: result.resultFloat = xValue as float[] ?? (xValue == null ? null! : throw Wrong("resultFloat", xValue)); break;
                default: result.resultString = xValue as string?[] ?? (xValue == null ? null! : throw Wrong("resultString", xValue)); break;
            }
        }
    }

    internal sealed class PlayerDataBox : Holder
    {
        protected override string What => "the player record";
        readonly object?[] values = new object?[8];

        public override void Set(int xSlot, object? xValue)
        {
            bool fits = xValue == null || xSlot switch
            {
                0 => xValue is List<List<AnsweredQuestion>>,
                1 => xValue is List<string>,
                2 => xValue is List<GameResult>,
                3 => xValue is string,
                4 => xValue is int[],
                5 => xValue is bool[],
                6 => xValue is float[],
                _ => xValue is string?[],
            };
            if (!fits) throw Wrong("the player record's " + new[] { "historyData", "historyTime", "historyResult", "time", "optionInt", "optionBool", "optionFloat", "optionString" }[xSlot], xValue);
            values[xSlot] = xValue;
        }

        /// <summary>The record, mended where the file left it incomplete.</summary>
        public PlayerData Build(NrbfGraphReader xReader)
        {
            var record = new PlayerData();
            var data = values[0] as List<List<AnsweredQuestion>>;
            var times = values[1] as List<string>;
            var results = values[2] as List<GameResult>;
            if (data == null || times == null || results == null) xReader.Mend("a missing history list was started empty", false);
            data ??= new();
            times ??= new();
            results ??= new();

            // A test is its answers and its result; a missing time text only leaves its date blank.
            int count = Math.Min(data.Count, results.Count);
            xReader.testsStored = Math.Max(data.Count, results.Count);
            if (data.Count != count || results.Count != count || times.Count > count)
                xReader.Mend($"history lists of unequal length ({data.Count}, {times.Count}, {results.Count}) were cut to {count}", true);
            if (times.Count < count)
                xReader.Mend($"{count - times.Count} tests without a time were kept with an empty time", true);
            for (int i = 0; i < count; i++)
            {
                var answers = data[i];
                var result = results[i];
                if (answers == null || result == null)
                {
                    xReader.Mend($"test {i} without answers or result was left out", true);
                    continue;
                }
                int before = answers.Count;
                answers.RemoveAll(a => a == null);
                if (answers.Count != before) xReader.Mend($"missing answers of test {i} were left out", true);
                result.resultInt = Pad(result.resultInt, GameResult.slotCount, 0, xReader);
                result.resultBool = Pad(result.resultBool, GameResult.slotCount, false, xReader);
                result.resultFloat = Pad(result.resultFloat, GameResult.slotCount, 0f, xReader);
                result.resultString = Pad(result.resultString, GameResult.slotCount, null, xReader);
                record.historyData.Add(answers);
                record.historyTime.Add(i < times.Count ? times[i] ?? "" : "");
                record.historyResult.Add(result);
            }

            record.time = values[3] as string ?? "";
            Fill(record.optionInt, values[4] as int[], 0, xReader);
            Fill(record.optionBool, values[5] as bool[], false, xReader);
            Fill(record.optionFloat, values[6] as float[], 0f, xReader);
            var strings = values[7] as string?[];
            Fill<string?>(record.optionString, strings, "", xReader);
            for (int i = 0; i < PlayerData.optionCount; i++) record.optionString[i] ??= "";
            return record;
        }

        static T[] Pad<T>(T[]? xArray, int xLength, T xInitial, NrbfGraphReader xReader)
        {
            if (xArray != null && xArray.Length >= xLength) return xArray;
            xReader.Mend("a short result array was padded", false);
            var padded = new T[xLength];
            int n = xArray?.Length ?? 0;
            if (n > 0) Array.Copy(xArray!, padded, n);
            for (int i = n; i < xLength; i++) padded[i] = xInitial;
            return padded;
        }

        static void Fill<T>(T[] xSlots, T[]? xStored, T xInitial, NrbfGraphReader xReader)
        {
            int n = Math.Min(xStored?.Length ?? 0, xSlots.Length);
            if (n < xSlots.Length) xReader.Mend("a short option array was padded", false);
            for (int i = 0; i < n; i++) xSlots[i] = xStored![i];
            for (int i = n; i < xSlots.Length; i++) xSlots[i] = xInitial;
        }
    }

    internal abstract class ListBox : Holder
    {
        public abstract object List { get; }
        /// <summary>The count the list declares, or -1 while it is not known.</summary>
        public abstract int Count { get; }
        public abstract void Finish(NrbfGraphReader xReader);
    }

    /// <summary>A generic list: its items array, the count that says how much of it is in the list.</summary>
    sealed class ListBox<T> : ListBox where T : class
    {
        protected override string What => "a list";
        readonly NrbfGraphReader reader;
        public readonly List<T> list = new();
        int size = -1;
        bool claimed;

        public ListBox(NrbfGraphReader xReader) => reader = xReader;

        /// <summary>Makes room for items copied from an array that is not this list's own: the record holds them.</summary>
        void RoomFor(int xMore)
        {
            long needed = (long)list.Count + xMore;
            if (needed <= list.Capacity) return;
            long capacity = Math.Max(needed, 2L * list.Capacity);
            reader.Hold(slotCost * capacity);
            list.Capacity = (int)Math.Min(capacity, Array.MaxLength);
        }

        public override object List => list;

        public override int Count => size;

        /// <summary>Lets one array read its elements straight into this list.</summary>
        public bool Claim()
        {
            if (claimed || list.Count > 0) return false;
            claimed = true;
            return true;
        }

        public override void Set(int xSlot, object? xValue)
        {
            if (xSlot != 0) throw Wrong(xSlot == 1 ? "a list's _size" : "a list's _version", xValue);
            switch (xValue)
            {
                case null:
                    break;
                case RefArray<T> array when array.items == list:
                    break;
                case RefArray<T> array:
                    RoomFor(array.items.Count);
                    list.AddRange(array.items);
                    break;
                case RefArray<object> objects:
                    RoomFor(objects.items.Count);
                    foreach (var item in objects.items)
                        list.Add(item as T ?? (item == null ? null! : throw Wrong("a list's items", item)));
                    break;
                case string?[] strings when typeof(T) == typeof(string):
                    RoomFor(strings.Length);
                    list.AddRange((IEnumerable<T>)(object)strings);
                    break;
                default:
                    throw Wrong("a list's items", xValue);
            }
        }

        public override void SetPrimitive(int xSlot, byte xType, long xBits)
        {
            if (xType != PrimInt32) throw Malformed($"a list's {(xSlot == 1 ? "_size" : "member")} has primitive type {xType}");
            if (xSlot != 1) return;
            if (xBits < 0) throw Malformed("a list has a negative count");
            size = (int)xBits;
        }

        /// <summary>Drops the elements past the count; a count beyond the elements the array holds loses the difference.</summary>
        public override void Finish(NrbfGraphReader xReader)
        {
            if (size >= 0 && list.Count > size) list.RemoveRange(size, list.Count - size);
            if (size > list.Count) xReader.Mend($"a list counts {size} elements but holds {list.Count}", true);
        }
    }

    internal abstract class ArrayBox : Holder
    {
        public readonly int length;

        protected ArrayBox(int xLength) => length = xLength;

        /// <summary>Makes sure the slot exists, as a placeholder for an object that comes later.</summary>
        public abstract void Reserve(int xIndex);

        public override bool Keeps => true;
    }

    sealed class RefArray<T> : ArrayBox where T : class
    {
        static readonly string what = typeof(T) == typeof(AnsweredQuestion) ? "an array of answers"
            : typeof(T) == typeof(GameResult) ? "an array of results"
            : typeof(T) == typeof(List<AnsweredQuestion>) ? "an array of answer lists"
            : "an array of objects";
        protected override string What => what;
        readonly NrbfGraphReader reader;
        public readonly List<T> items;
        /// <summary>How many elements its list declares, or -1 when not known.</summary>
        public readonly int expected;

        /// <summary>Whether its slots are the storage of the list it belongs to, and so the record's.</summary>
        public readonly bool owned;

        public RefArray(NrbfGraphReader xReader, int xLength, List<T> xStorage, int xExpected, bool xOwned) : base(xLength)
        {
            reader = xReader;
            items = xStorage;
            expected = xExpected;
            owned = xOwned;
        }

        public override void Reserve(int xIndex) => Place(xIndex, null);

        public override object? Get(int xIndex) => items[xIndex];

        public override void Set(int xSlot, object? xValue)
        {
            if (xValue is T item) Place(xSlot, item);
            else if (xValue == null) Place(xSlot, null);
            else throw Wrong(what, xValue);
        }

        void Place(int xIndex, T? xValue)
        {
            if (xIndex < items.Count) { items[xIndex] = xValue!; return; }
            // Null elements before this one take their slots now; the allowance pays for them.
            reader.Grow(items, xIndex + 1L, length, expected);
            while (items.Count < xIndex) items.Add(null!);
            items.Add(xValue!);
            if (owned) reader.Filled();
        }
    }

    sealed class StringArrayBox : ArrayBox
    {
        protected override string What => "an array of texts";
        readonly NrbfGraphReader reader;
        readonly int expected;
        // The record's own arrays (up to 100 texts) keep their length and are made whole at once; a
        // longer one grows as its elements come and ends at the last element it holds, since a tail of
        // nulls costs nothing in the file.
        readonly bool whole;
        string?[] items;
        int count;

        public StringArrayBox(NrbfGraphReader xReader, int xLength, int xExpected) : base(xLength)
        {
            reader = xReader;
            expected = xExpected;
            whole = xLength <= PlayerData.optionCount;
            if (whole) reader.Hold(slotCost * (long)xLength);
            items = whole ? new string?[xLength] : [];
        }

        public override void Reserve(int xIndex) => Set(xIndex, null);

        public override object? Get(int xIndex) => items[xIndex];

        public override void Set(int xSlot, object? xValue)
        {
            if (xValue != null && xValue is not string) throw Wrong("an array of strings", xValue);
            var s = (string?)xValue;
            if (whole || xSlot < count) { items[xSlot] = s; return; }
            if (xSlot >= items.Length) Array.Resize(ref items, reader.Room(items.Length, xSlot + 1L, length, expected));
            items[xSlot] = s;
            count = xSlot + 1;
        }

        /// <summary>The finished array. A slot that a later object fills was reserved when its reference was read.</summary>
        public string?[] Complete()
        {
            if (whole || items.Length == count) return items;
            reader.Spend(slotCost * (long)count);
            Array.Resize(ref items, count);
            return items;
        }
    }

    /// <summary>Stands for a value of a type this program does not read.</summary>
    sealed class Opaque
    {
        public static readonly Opaque value = new();
    }
}
