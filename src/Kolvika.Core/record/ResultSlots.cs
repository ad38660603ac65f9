namespace Kolvika;

/// <summary>
/// The slots of a stored result by name. A damaged entry (no result, an array missing or shorter than
/// the slot) reads as 0 or false in every slot it lacks, and a write to a slot it lacks is dropped: the
/// stored arrays keep their shape.
/// </summary>
public readonly struct ResultSlots(GameResult? xResult)
{
    /// <summary>Where each named value sits in its array.</summary>
    public static class At
    {
        public const int timeId = 3, typeId = 4, analyticsVersion = 5, totalTrue = 6, totalFalse = 7,
            totalQuestion = 8, jankerMax_15s = 9, jankerMin_15s = 10, janker_15s = 11, mode = 23;
        public const int testTime = 3, accuracy = 6, panker_1m = 7, panker_15s = 8, pankerPersen_15s = 9,
            jankerPersen_15s = 10, hanker_15s = 11, hankerPersen_15s = 12, tiankerPersen_15s = 13,
            hankerLast = 14, hankerFirst = 15;
        public const int leaderboardSent = 0;
    }

    public enum Kind { Int, Float, Bool }

    /// <summary>One named slot: its name, its array and its place there.</summary>
    public readonly record struct Slot(string name, Kind kind, int index);

    /// <summary>The slots the export writes as they are, in its order (it writes the mode as a word of its own).</summary>
    public static readonly IReadOnlyList<Slot> all =
    [
        new(nameof(At.timeId), Kind.Int, At.timeId), new(nameof(At.typeId), Kind.Int, At.typeId),
        new(nameof(At.analyticsVersion), Kind.Int, At.analyticsVersion), new(nameof(At.totalTrue), Kind.Int, At.totalTrue),
        new(nameof(At.totalFalse), Kind.Int, At.totalFalse), new(nameof(At.totalQuestion), Kind.Int, At.totalQuestion),
        new(nameof(At.jankerMax_15s), Kind.Int, At.jankerMax_15s), new(nameof(At.jankerMin_15s), Kind.Int, At.jankerMin_15s),
        new(nameof(At.janker_15s), Kind.Int, At.janker_15s),
        new(nameof(At.testTime), Kind.Float, At.testTime), new(nameof(At.accuracy), Kind.Float, At.accuracy),
        new(nameof(At.panker_1m), Kind.Float, At.panker_1m), new(nameof(At.panker_15s), Kind.Float, At.panker_15s),
        new(nameof(At.pankerPersen_15s), Kind.Float, At.pankerPersen_15s), new(nameof(At.jankerPersen_15s), Kind.Float, At.jankerPersen_15s),
        new(nameof(At.hanker_15s), Kind.Float, At.hanker_15s), new(nameof(At.hankerPersen_15s), Kind.Float, At.hankerPersen_15s),
        new(nameof(At.tiankerPersen_15s), Kind.Float, At.tiankerPersen_15s), new(nameof(At.hankerLast), Kind.Float, At.hankerLast),
        new(nameof(At.hankerFirst), Kind.Float, At.hankerFirst),
        new(nameof(At.leaderboardSent), Kind.Bool, At.leaderboardSent),
    ];

    public int timeId { get => Int(At.timeId); set => SetInt(At.timeId, value); }
    public int typeId { get => Int(At.typeId); set => SetInt(At.typeId, value); }
    public int analyticsVersion { get => Int(At.analyticsVersion); set => SetInt(At.analyticsVersion, value); }
    public int totalTrue { get => Int(At.totalTrue); set => SetInt(At.totalTrue, value); }
    public int totalFalse { get => Int(At.totalFalse); set => SetInt(At.totalFalse, value); }
    public int totalQuestion { get => Int(At.totalQuestion); set => SetInt(At.totalQuestion, value); }
    public int jankerMax_15s { get => Int(At.jankerMax_15s); set => SetInt(At.jankerMax_15s, value); }
    public int jankerMin_15s { get => Int(At.jankerMin_15s); set => SetInt(At.jankerMin_15s, value); }
    public int janker_15s { get => Int(At.janker_15s); set => SetInt(At.janker_15s, value); }
    /// <summary>How the test was taken: 0 the column (what an empty slot reads as), 1 the sheet.</summary>
    public int mode { get => Int(At.mode); set => SetInt(At.mode, value); }

    public float testTime { get => Float(At.testTime); set => SetFloat(At.testTime, value); }
    public float accuracy { get => Float(At.accuracy); set => SetFloat(At.accuracy, value); }
    public float panker_1m { get => Float(At.panker_1m); set => SetFloat(At.panker_1m, value); }
    public float panker_15s { get => Float(At.panker_15s); set => SetFloat(At.panker_15s, value); }
    public float pankerPersen_15s { get => Float(At.pankerPersen_15s); set => SetFloat(At.pankerPersen_15s, value); }
    public float jankerPersen_15s { get => Float(At.jankerPersen_15s); set => SetFloat(At.jankerPersen_15s, value); }
    public float hanker_15s { get => Float(At.hanker_15s); set => SetFloat(At.hanker_15s, value); }
    public float hankerPersen_15s { get => Float(At.hankerPersen_15s); set => SetFloat(At.hankerPersen_15s, value); }
    public float tiankerPersen_15s { get => Float(At.tiankerPersen_15s); set => SetFloat(At.tiankerPersen_15s, value); }
    public float hankerLast { get => Float(At.hankerLast); set => SetFloat(At.hankerLast, value); }
    public float hankerFirst { get => Float(At.hankerFirst); set => SetFloat(At.hankerFirst, value); }

    /// <summary>Set once the leaderboard of the test's length has taken its score.</summary>
    public bool leaderboardSent { get => Bool(At.leaderboardSent); set => SetBool(At.leaderboardSent, value); }

    /// <summary>Any slot by its place, for the tables that list slots.</summary>
    public int Int(int xSlot) => Has(xResult?.resultInt, xSlot) ? xResult!.resultInt[xSlot] : 0;
    public float Float(int xSlot) => Has(xResult?.resultFloat, xSlot) ? xResult!.resultFloat[xSlot] : 0f;
    public bool Bool(int xSlot) => Has(xResult?.resultBool, xSlot) && xResult!.resultBool[xSlot];

    void SetInt(int xSlot, int xValue) { if (Has(xResult?.resultInt, xSlot)) xResult!.resultInt[xSlot] = xValue; }
    void SetFloat(int xSlot, float xValue) { if (Has(xResult?.resultFloat, xSlot)) xResult!.resultFloat[xSlot] = xValue; }
    void SetBool(int xSlot, bool xValue) { if (Has(xResult?.resultBool, xSlot)) xResult!.resultBool[xSlot] = xValue; }

    static bool Has<T>(T[]? xSlots, int xSlot) => xSlots != null && (uint)xSlot < (uint)xSlots.Length;
}
