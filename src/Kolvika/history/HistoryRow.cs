using Kolvika.Engine;

namespace Kolvika;

/// <summary>One of the history page's pooled row views, filled with whichever listed test it stands for.</summary>
public sealed class HistoryRow : Behaviour
{
    public Label header = null!;
    public Label time = null!;
    public Label totalTrue = null!;
    public Label totalFalse = null!;
    public Label panker = null!;
    public Label tianker = null!;
    public Label janker = null!;
    public Label hanker = null!;
    public Label txDetail = null!;
    /// <summary>The mode of a sheet test, over the detail button.</summary>
    public Label mode = null!;
    public Label txTrue = null!;
    public Label txFalse = null!;
    public Label txPanker = null!;
    public Label txTianker = null!;
    public Label txJanker = null!;
    public Label txHanker = null!;
    public Node rectTransform = null!;
    public int historyIndex;

    public void Show(HistoryRowData xHistoryDataRow)
    {
        rectTransform.SetActive(true);
        historyIndex = xHistoryDataRow.historyIndex;

        header.Text = xHistoryDataRow.header;
        time.Text = xHistoryDataRow.time;
        totalTrue.Text = xHistoryDataRow.totalTrue;
        totalFalse.Text = xHistoryDataRow.totalFalse;
        panker.Text = xHistoryDataRow.panker;
        tianker.Text = xHistoryDataRow.tianker;
        janker.Text = xHistoryDataRow.janker;
        hanker.Text = xHistoryDataRow.hanker;
        mode.Text = xHistoryDataRow.mode;
        mode.Node.SetActive(xHistoryDataRow.mode.Length > 0);

        rectTransform.Y = -100f * xHistoryDataRow.order - 5f;

        var lan = TextManager.instance?.language;
        if (lan == null) return;
        txDetail.Text = lan.historyDetail;
        txTrue.Text = lan.historyTrue;
        txFalse.Text = lan.historyFalse;
        txPanker.Text = lan.historyPanker;
        txTianker.Text = lan.historyTianker;
        txJanker.Text = lan.historyJanker;
        txHanker.Text = lan.historyHanker;
    }

    /// <summary>The row's detail button: the result page on this test, without the start button.</summary>
    public void ShowDetail() => PageManager.instance?.FadeToBlack(PageManager.Page.chartHistory, historyIndex);
}
