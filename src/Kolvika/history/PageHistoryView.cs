using System.Numerics;
using Kolvika.Engine;

namespace Kolvika;

/// <summary>Builds the history page's nodes: title, the two filter buttons, the scrolling table and its pool of rows.</summary>
public static class PageHistoryView
{
    static readonly Vector2 topLeft = new(0, 1);
    static readonly Vector2 centre = new(0.5f, 0.5f);
    const float tableWidth = 440f;
    const float rowHeight = 92f;
    const float tableTop = 144f;
    const float bottomMargin = 20f;
    // The list runs down to the page's bottom margin.
    const float tableHeight = Layout.CanvasHeight - tableTop - bottomMargin;

    public static PageHistory Build(Node xParent, Action<Label, string> xBind)
    {
        var page = UiKit.Page(xParent, "PageHistory");
        var history = page.AddComponent(new PageHistory());

        // Level with the back button, as on every page.
        xBind(UiKit.Text(page, "historyTitle", "", 26, new Vector2(0.5f, 1f), new Vector2(0, -24), new Vector2(340, 40), xBold: true), "historyTitle");
        UiKit.BackButton(page, history.BtBackAction);
        PageProgressView.OpenButton(page);

        // A filter takes effect when the list is rebuilt, so each button rebuilds it.
        var type = UiKit.Button(page, "BtAllType", UiKit.btnSquareYellow, topLeft, new Vector2(20, -84), new Vector2(212, 44), "TxAllType", "", 16,
            () => { history.BtAllTypeAction(); history.ShowHistory(); });
        history.txAllType = type.Node.Find("TxAllType")!.GetComponent<Label>()!;
        var time = UiKit.Button(page, "BtAllTime", UiKit.btnSquareYellow, topLeft, new Vector2(248, -84), new Vector2(212, 44), "TxAllTime", "", 16,
            () => { history.BtAllTimeAction(); history.ShowHistory(); });
        history.txAllTime = time.Node.Find("TxAllTime")!.GetComponent<Label>()!;

        var viewport = UiKit.Rect(page, "ScrollTable", topLeft, new Vector2(20, -tableTop), new Vector2(tableWidth, tableHeight));
        var content = viewport.Add("TableContent");
        content.Size = new Vector2(tableWidth, 5);
        var scroll = viewport.AddComponent(new ScrollView(content, horizontal: false, vertical: true));
        scroll.ValueChanged += history.OnScrollChange;
        history.scrollTable = scroll;
        history.tableContent = content;

        // Stands in for the rows when there are none to list.
        var empty = UiKit.Text(viewport, "TxEmpty", "", 16, new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(tableWidth - 40, 72), UiKit.textSecondary, xWrap: true);
        empty.Node.Pivot = new Vector2(0.5f, 1);
        empty.VerticalAlign = 1f;
        history.txEmpty = empty;

        var rows = new HistoryRow[PageHistory.PoolSize(tableHeight)];
        for (int k = 0; k < rows.Length; k++) rows[k] = BuildRow(content, k);
        history.historyRows = rows;
        return history;
    }

    static HistoryRow BuildRow(Node xContent, int xIndex)
    {
        var card = UiKit.Card(xContent, "HistoryRow" + xIndex, topLeft, new Vector2(0, -5), new Vector2(tableWidth, rowHeight));
        var row = card.AddComponent(new HistoryRow { rectTransform = card });

        row.header = UiKit.Text(card, "Header", "", 16, topLeft, new Vector2(14, -8), new Vector2(220, 22), xBold: true, xAlign: TextAlign.Left);
        row.time = UiKit.Text(card, "Time", "", 12, topLeft, new Vector2(222, -10), new Vector2(114, 20), UiKit.textSecondary, xAlign: TextAlign.Right);

        (row.txTrue, row.totalTrue) = Stat(card, 0, "True", UiKit.green);
        (row.txFalse, row.totalFalse) = Stat(card, 1, "False", UiKit.red);
        (row.txPanker, row.panker) = Stat(card, 2, "Panker", UiKit.speed);
        (row.txTianker, row.tianker) = Stat(card, 3, "Tianker", UiKit.accuracy);
        (row.txJanker, row.janker) = Stat(card, 4, "Janker", UiKit.constancy);
        (row.txHanker, row.hanker) = Stat(card, 5, "Hanker", UiKit.endurance);

        var detail = UiKit.Button(card, "BtDetail", UiKit.btnSquareBlue, new Vector2(1, 0.5f), new Vector2(-12, 0), new Vector2(84, 44), "TxDetail", "", 15, row.ShowDetail);
        row.txDetail = detail.Node.Find("TxDetail")!.GetComponent<Label>()!;
        // Above the detail button, where the date line leaves room: the mode of a sheet test.
        row.mode = UiKit.Text(card, "Mode", "", 12, new Vector2(1, 1), new Vector2(-12, -4), new Vector2(84, 18), UiKit.blue, xBold: true);
        row.mode.Node.SetActive(false);
        card.SetActive(false);
        return row;
    }

    // A caption over its value, one of six columns under the header.
    static (Label caption, Label value) Stat(Node xCard, int xColumn, string xName, Color xColor)
    {
        float x = 10 + 54 * xColumn;
        var caption = UiKit.Text(xCard, "Tx" + xName, "", 11, topLeft, new Vector2(x, -36), new Vector2(54, 16), UiKit.textSecondary);
        var value = UiKit.Text(xCard, "Value" + xName, "", 18, topLeft, new Vector2(x, -54), new Vector2(54, 26), xColor, xBold: true);
        // A four-digit count of an hour's test is drawn smaller rather than into the next column.
        value.ShrinkToFit = true;
        return (caption, value);
    }
}
