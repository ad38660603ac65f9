using System.Numerics;
using Kolvika.Engine;

namespace Kolvika;

/// <summary>
/// Every stored test, newest first, filtered by type and length. A fixed pool of row views is
/// re-filled as the list scrolls, so a long history costs no more views than a short one.
/// </summary>
public sealed class PageHistory : Behaviour
{
    public const float rowPitch = 100f;
    /// <summary>The visible height the pool of twenty rows was first laid out for.</summary>
    public const float baseVisibleHeight = 355f;
    public const int basePoolSize = 20;

    /// <summary>
    /// The rows a table of the given visible height needs: twenty for the first 355 units, and one
    /// more for every further row that fits in view, so that the pool still starts 8 rows above the
    /// top of the view and reaches as far below it.
    /// </summary>
    public static int PoolSize(float xVisibleHeight) =>
        basePoolSize + Math.Max(0, (int)MathF.Ceiling(xVisibleHeight / rowPitch) - (int)MathF.Ceiling(baseVisibleHeight / rowPitch));

    // Placed by the view builder.
    public Node tableContent = null!;
    public ScrollView scrollTable = null!;
    public Label txAllType = null!;
    public Label txAllTime = null!;
    /// <summary>The line that says why the list is empty.</summary>
    public Label txEmpty = null!;
    public HistoryRow[] historyRows = [];

    /// <summary>The height of the table's viewport: the list runs down to the page's bottom margin.</summary>
    public float VisibleHeight => scrollTable.Node.Size.Y;

    public HistoryRowData[] historyRowData = [];
    public int historyType = -1;
    public int historyTime = -1;
    public int tableIndex;
    public int lastIndex = -1;

    static GameLanguage? Lan => TextManager.instance?.language;

    /// <summary>Both filters back to all, their buttons updated, and the list rebuilt.</summary>
    public void ResetFilters()
    {
        historyType = -1;
        SetBtAllType();
        historyTime = -1;
        SetBtAllTime();
        ShowHistory();
    }

    // ---- filters ----

    public void BtAllTypeAction()
    {
        // With sheet tests in the record, the filter also shows one mode: the column tests, then the sheet tests.
        historyType = historyType switch { -1 => 0, 0 => 1, 1 when AnySheetTest() => modeColumn, modeColumn => modeSheet, _ => -1 };
        SetBtAllType();
    }

    public void BtAllTimeAction()
    {
        historyTime = historyTime >= -1 && historyTime < 5 ? historyTime + 1 : -1;
        SetBtAllTime();
    }

    public void SetType(int xType)
    {
        historyType = xType;
        SetBtAllType();
    }

    public void SetTime(int xTime)
    {
        historyTime = xTime;
        SetBtAllTime();
    }

    /// <summary>Type filter values past the two types: every column test, every sheet test.</summary>
    public const int modeColumn = 2, modeSheet = 3;

    static bool AnySheetTest() => GameControl.instance?.HistoryResult.Exists(SheetRecord.IsSheet) == true;

    /// <summary>Whether a test passes the type filter: a type, a mode, or all.</summary>
    bool TypePasses(GameResult xResult) => historyType switch
    {
        -1 => true,
        modeColumn => !SheetRecord.IsSheet(xResult),
        modeSheet => SheetRecord.IsSheet(xResult),
        _ => historyType == xResult.Slots().typeId,
    };

    public void SetBtAllType()
    {
        var lan = Lan;
        if (lan == null) return;
        txAllType.Text = historyType switch
        {
            -1 => lan.historyTypeAll,
            0 => lan.historyPauli,
            modeColumn => lan.prepModeColumn,
            modeSheet => lan.prepModeSheet,
            _ => lan.historyKraepelin,
        };
    }

    public void SetBtAllTime()
    {
        var lan = Lan;
        if (lan == null) return;
        txAllTime.Text = historyTime == -1 ? lan.historyTimeAll : TimeText(lan, historyTime);
    }

    /// <summary>The short name of a test length, as the filter and the leaderboard's tabs show it.</summary>
    public static string TimeText(GameLanguage xLanguage, int xTimeId) =>
        TextManager.TextOf(xLanguage, TestLengths.Of(xTimeId).Key("historyMinute"));

    // ---- listing ----

    /// <summary>Rebuilds the listing for the current filters and shows its top.</summary>
    public void ShowHistory()
    {
        scrollTable.NormalizedPosition = new Vector2(scrollTable.NormalizedPosition.X, 1);

        var gc = GameControl.instance;
        int count = gc == null ? 0 : Math.Min(gc.HistoryData.Count, Math.Min(gc.HistoryResult.Count, gc.HistoryTime.Count));
        historyRowData = new HistoryRowData[count];
        tableIndex = 0;
        var lan = Lan;
        for (int i = count - 1; i >= 0; i--)
        {
            var result = gc!.HistoryResult[i];
            if (result == null) continue;
            int timeId = result.Slots().timeId;
            if ((historyTime != -1 && historyTime != timeId) || !TypePasses(result)) continue;
            historyRowData[tableIndex] = RowData(tableIndex, i, result, lan);
            tableIndex += 1;
        }

        tableContent.Size = new Vector2(tableContent.Size.X, rowPitch * tableIndex + 5f);
        // Nothing stored yet, or nothing the filters let through.
        txEmpty.Node.SetActive(tableIndex == 0);
        txEmpty.Text = tableIndex > 0 || lan == null ? "" : count == 0 ? lan.historyEmpty : lan.historyNoMatch;
        lastIndex = -1;
        OnScrollChange(new Vector2(0, 1));
    }

    HistoryRowData RowData(int xOrder, int xHistoryIndex, GameResult xResult, GameLanguage? xLanguage)
    {
        var gc = GameControl.instance!;
        var slots = xResult.Slots();
        return new HistoryRowData(xOrder, xHistoryIndex,
            xLanguage == null ? "" : PageStandardChart.TypeAndLength(xLanguage, slots.typeId, slots.timeId),
            TextFormat.StoredDate(xLanguage, gc.HistoryTime[xHistoryIndex]),
            TextFormat.Count(slots.totalTrue),
            TextFormat.Count(slots.totalFalse),
            // A damaged entry's value that is not a number reads "-" until the result page recomputes it.
            TextFormat.Percentile(slots.pankerPersen_15s, xLanguage),
            TextFormat.Percentile(slots.tiankerPersen_15s, xLanguage),
            TextFormat.Percentile(slots.jankerPersen_15s, xLanguage),
            TextFormat.Percentile(slots.hankerPersen_15s, xLanguage),
            SheetRecord.IsSheet(xResult) && xLanguage != null ? xLanguage.prepModeSheet : "");
    }

    /// <summary>
    /// Re-reads one listed test from the record, keeping the filters and the scroll place: the
    /// result page may have recomputed it with the current scoring while it was shown.
    /// </summary>
    public void RefreshEntry(int xHistoryIndex)
    {
        var gc = GameControl.instance;
        if (gc == null || xHistoryIndex < 0 || xHistoryIndex >= gc.HistoryResult.Count || xHistoryIndex >= gc.HistoryTime.Count) return;
        var result = gc.HistoryResult[xHistoryIndex];
        if (result == null) return;
        for (int order = 0; order < tableIndex; order++)
        {
            if (historyRowData[order].historyIndex != xHistoryIndex) continue;
            historyRowData[order] = RowData(order, xHistoryIndex, result, Lan);
            foreach (var row in historyRows)
                if (row.rectTransform.ActiveSelf && row.historyIndex == xHistoryIndex) row.Show(historyRowData[order]);
            return;
        }
    }

    /// <summary>
    /// Called with the table's normalised position (y 1 at the top). The pool starts 8 rows above
    /// the row at the top of the view, so it always covers the rows that are visible.
    /// </summary>
    public void OnScrollChange(Vector2 xPosition)
    {
        float height = tableContent.Size.Y;
        // How far the content has moved up; a list shorter than the view does not move.
        float offset = (1f - xPosition.Y) * MathF.Max(0f, height - VisibleHeight);
        int first = Math.Max(0, (int)MathF.Floor((offset - rowPitch) / rowPitch) - 7);
        if (first == lastIndex) return;
        lastIndex = first;
        for (int k = 0; k < historyRows.Length; k++)
        {
            if (first + k > tableIndex - 1) historyRows[k].rectTransform.SetActive(false);
            else historyRows[k].Show(historyRowData[first + k]);
        }
    }

    public void BtBackAction() => PageManager.instance?.FadeToBlack(PageManager.Page.home);
}
