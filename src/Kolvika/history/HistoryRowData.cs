namespace Kolvika;

/// <summary>The prepared texts of one listed test, made once per listing.</summary>
public sealed class HistoryRowData
{
    public readonly int order;
    public readonly int historyIndex;
    public readonly string header;
    public readonly string time;
    public readonly string totalTrue;
    public readonly string totalFalse;
    public readonly string panker;
    public readonly string tianker;
    public readonly string janker;
    public readonly string hanker;
    /// <summary>"Sheet" for a sheet test; empty for a column test, as every test was before there were sheets.</summary>
    public readonly string mode;

    public HistoryRowData(int xOrder, int xHistoryIndex, string xHeader, string xTime, string xTotalTrue, string xTotalFalse,
        string xPanker, string xTianker, string xJanker, string xHanker, string xMode = "")
    {
        order = xOrder;
        historyIndex = xHistoryIndex;
        header = xHeader;
        time = xTime;
        totalTrue = xTotalTrue;
        totalFalse = xTotalFalse;
        panker = xPanker;
        tianker = xTianker;
        janker = xJanker;
        hanker = xHanker;
        mode = xMode;
    }
}
