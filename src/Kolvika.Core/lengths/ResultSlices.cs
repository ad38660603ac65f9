namespace Kolvika;

/// <summary>The slices the result page offers, in the order its button steps through them.</summary>
public static class ResultSlices
{
    public static readonly IReadOnlyList<ResultSlice> All =
    [
        new(15f, "chartTimeSecond15"),
        new(30f, "chartTimeSecond30"),
        new(60f, "chartMinute1"),
        new(120f, "chartMinute2"),
        new(180f, "chartMinute3"),
    ];

    /// <summary>The slice of a choice; a choice past the table takes the longest slice.</summary>
    public static ResultSlice Of(int xChoice) => (uint)xChoice < (uint)All.Count ? All[xChoice] : All[^1];

    /// <summary>The choice after this one, back to the first after the last.</summary>
    public static int Next(int xChoice) => xChoice >= 0 && xChoice < All.Count - 1 ? xChoice + 1 : 0;
}
