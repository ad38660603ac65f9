using System.Globalization;

namespace Kolvika;

/// <summary>
/// Where a test's mode and its sheet figures sit in a stored result. They use slots that earlier
/// builds leave empty and carry through load, save and the cloud copy unchanged, so a record with
/// sheet tests still loads in those builds, which read every such test as a column test.
/// </summary>
public static class SheetRecord
{
    public const int column = 0;
    public const int sheet = 1;

    /// <summary><c>resultInt</c>: the mode, 0 column (what an empty slot reads as) or 1 sheet.</summary>
    public const int modeSlot = ResultSlots.At.mode;
    /// <summary><c>resultString</c>: the answers of each column or segment, in order, "12,14,13".</summary>
    public const int columnsSlot = 23;
    /// <summary><c>resultString</c>: the pairs left in the open column at each signal, in order.</summary>
    public const int leftSlot = 24;

    /// <summary>Seconds between two signals: a Pauli line every 3 minutes; a Kraepelin column every 15 s, 30 s in the 22.5-minute test.</summary>
    public static float SignalSeconds(int xTypeId, int xTimeId) => xTypeId == 0 ? 180f : TestLengths.Of(xTimeId).kraepelinSignalSeconds;

    public static bool IsSheet(GameResult? xResult) =>
        xResult.Slots().mode == sheet;

    /// <summary>"column" or "sheet", as the export names a test's mode.</summary>
    public static string ModeName(GameResult? xResult) => IsSheet(xResult) ? "sheet" : "column";

    public static int[] Columns(GameResult? xResult) => Numbers(xResult, columnsSlot);

    public static int[] Left(GameResult? xResult) => Numbers(xResult, leftSlot);

    /// <summary>Marks a result as a sheet test with its figures.</summary>
    public static void Write(GameResult xResult, IReadOnlyList<int> xColumns, IReadOnlyList<int> xLeft)
    {
        var slots = xResult.Slots();
        slots.mode = sheet;
        xResult.resultString[columnsSlot] = Text(xColumns);
        xResult.resultString[leftSlot] = Text(xLeft);
    }

    /// <summary>A recomputed result keeps the mode and the figures of the one it replaces: they come from the sheet, not from the answers.</summary>
    public static GameResult CarryOver(GameResult xStored, GameResult xRecomputed)
    {
        if (IsSheet(xStored))
            Write(xRecomputed, Columns(xStored), Left(xStored));
        return xRecomputed;
    }

    static string Text(IReadOnlyList<int> xNumbers) =>
        string.Join(",", xNumbers.Select(n => n.ToString(CultureInfo.InvariantCulture)));

    // A damaged or foreign entry may hold anything here: what is not a list of whole numbers reads as none.
    static int[] Numbers(GameResult? xResult, int xSlot)
    {
        if (!IsSheet(xResult) || xResult!.resultString is not { } s || s.Length <= xSlot || string.IsNullOrEmpty(s[xSlot])) return [];
        var parts = s[xSlot]!.Split(',');
        var numbers = new int[parts.Length];
        for (int i = 0; i < parts.Length; i++)
            if (!int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out numbers[i])) return [];
        return numbers;
    }
}
