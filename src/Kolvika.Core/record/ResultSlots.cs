namespace Kolvika;

/// <summary>
/// The slots of a stored result by name. A damaged entry (no result, an array missing or shorter than
/// the slot) reads as 0 or false in every slot it lacks, and a write to a slot it lacks is dropped: the
/// stored arrays keep their shape.
/// </summary>
public readonly struct ResultSlots(GameResult? xResult)
{
    public int timeId { get => Int(3); set => SetInt(3, value); }
    public int typeId { get => Int(4); set => SetInt(4, value); }
    public int analyticsVersion { get => Int(5); set => SetInt(5, value); }
    public int totalTrue { get => Int(6); set => SetInt(6, value); }
    public int totalFalse { get => Int(7); set => SetInt(7, value); }
    public int totalQuestion { get => Int(8); set => SetInt(8, value); }
    public int jankerMax_15s { get => Int(9); set => SetInt(9, value); }
    public int jankerMin_15s { get => Int(10); set => SetInt(10, value); }
    public int janker_15s { get => Int(11); set => SetInt(11, value); }

    public float testTime { get => Float(3); set => SetFloat(3, value); }
    public float accuracy { get => Float(6); set => SetFloat(6, value); }
    public float panker_1m { get => Float(7); set => SetFloat(7, value); }
    public float panker_15s { get => Float(8); set => SetFloat(8, value); }
    public float pankerPersen_15s { get => Float(9); set => SetFloat(9, value); }
    public float jankerPersen_15s { get => Float(10); set => SetFloat(10, value); }
    public float hanker_15s { get => Float(11); set => SetFloat(11, value); }
    public float hankerPersen_15s { get => Float(12); set => SetFloat(12, value); }
    public float tiankerPersen_15s { get => Float(13); set => SetFloat(13, value); }
    public float hankerLast { get => Float(14); set => SetFloat(14, value); }
    public float hankerFirst { get => Float(15); set => SetFloat(15, value); }

    /// <summary>Set once the leaderboard of the test's length has taken its score.</summary>
    public bool leaderboardSent { get => Bool(0); set => SetBool(0, value); }

    /// <summary>Any int slot by its place, for the tables that list every slot.</summary>
    public int Int(int xSlot) => Has(xResult?.resultInt, xSlot) ? xResult!.resultInt[xSlot] : 0;
    public float Float(int xSlot) => Has(xResult?.resultFloat, xSlot) ? xResult!.resultFloat[xSlot] : 0f;
    public bool Bool(int xSlot) => Has(xResult?.resultBool, xSlot) && xResult!.resultBool[xSlot];

    void SetInt(int xSlot, int xValue) { if (Has(xResult?.resultInt, xSlot)) xResult!.resultInt[xSlot] = xValue; }
    void SetFloat(int xSlot, float xValue) { if (Has(xResult?.resultFloat, xSlot)) xResult!.resultFloat[xSlot] = xValue; }
    void SetBool(int xSlot, bool xValue) { if (Has(xResult?.resultBool, xSlot)) xResult!.resultBool[xSlot] = xValue; }

    static bool Has<T>(T[]? xSlots, int xSlot) => xSlots != null && (uint)xSlot < (uint)xSlots.Length;
}
