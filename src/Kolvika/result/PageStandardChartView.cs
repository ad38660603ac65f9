/*
 * Builds the node tree of the result page once and hands the PageStandardChart component the
 * labels, chips, scroll views and containers it later fills. Build makes the component first,
 * because the button callbacks are bound to it, then lays out the page from top to bottom through
 * the private helpers. Fixed captions go through xBind with a text key, while texts that depend on
 * the shown entry start empty and are written by the page. Bars and rows are not made here:
 * BuildBar and BuildRow are stored as templates, which the page calls when it needs more than its
 * containers already hold.
 */
using System.Numerics;
using Kolvika.Engine;

namespace Kolvika;

/// <summary>Builds the result page's nodes: header, score cards, totals, options, the chart and the table.</summary>
public static class PageStandardChartView
{
    /// <summary>
    /// The y axis points up, so offsets down from this anchor are negative.
    /// </summary>
    static readonly Vector2 topLeft = new(0, 1);
    static readonly Vector2 centre = new(0.5f, 0.5f);
    /// <summary>
    /// Shared by the class chips, which have this very size, and by the 5 by 58 colour strip of a
    /// score card.
    /// </summary>
    static readonly Sprite chip = new("chip", SpriteShape.RoundedRectangle, 80, 28, 14);

    // The chart's bars stand on this line, leaving room for the slice labels beneath.
    const float barBase = 32f;
    /// <summary>
    /// With the 14 units above it, this leaves 16 of the view card's 258 beneath.
    /// </summary>
    const float chartViewHeight = 228f;
    const float tableViewHeight = 228f;
    /// <summary>
    /// The last column starts at 346 and is 62 wide, so the columns fill exactly 408; a changed
    /// column has to keep that sum.
    /// </summary>
    const float tableWidth = 408f;
    /// <summary>
    /// The axis labels start at 4 and are 38 wide, so they end 6 units before the scrolling area.
    /// </summary>
    const float axisWidth = 48f;
    // The scrolling part of the chart, right of the axis, inside the card's margin.
    const float chartViewWidth = 440f - axisWidth - 12f;
    /// <summary>
    /// Has to stay larger than the page's barOverhang: a bar at 0 in the container then has its
    /// slice label start at 8 - 6 = 2, inside the viewport, and ShowChartEdges does not hide it.
    /// </summary>
    const float barInset = 8f;

    public static PageStandardChart Build(Node xParent, Action<Label, string> xBind)
    {
        var page = UiKit.Page(xParent, "PageStandardChart");
        var chart = page.AddComponent(new PageStandardChart());

        // Level with the back button, as on every page.
        xBind(UiKit.Text(page, "chartTitle", "", 26, new Vector2(0.5f, 1f), new Vector2(0, -24), new Vector2(340, 40), xBold: true), "chartTitle");
        UiKit.BackButton(page, chart.BtBackAction);
        // Not bound to a text key, since ShowResult composes it from the entry's type, length and
        // date.
        chart.headerResult = UiKit.Text(page, "HeaderResult", "", 15, new Vector2(0.5f, 1f), new Vector2(0, -74), new Vector2(440, 20), UiKit.textSecondary);

        // Four score cards, two by two.
        (chart.resultSpeed, chart.resultSpeedClass, chart.resultSpeedChip) = ScoreCard(page, "SpeedCard", 20, 102, UiKit.speed, "chartPanker", "resultSpeed", "resultSpeedClass", xBind);
        (chart.resultAccuracy, chart.resultAccuracyClass, chart.resultAccuracyChip) = ScoreCard(page, "AccuracyCard", 248, 102, UiKit.accuracy, "chartTianker", "resultAccuracy", "resultAccuracyClass", xBind);
        (chart.resultConsistency, chart.resultConsistencyClass, chart.resultConsistencyChip) = ScoreCard(page, "ConsistencyCard", 20, 196, UiKit.constancy, "chartJanker", "resultConsistency", "resultConsistencyClass", xBind);
        (chart.resultEndurance, chart.resultEnduranceClass, chart.resultEnduranceChip) = ScoreCard(page, "EnduranceCard", 248, 196, UiKit.endurance, "chartHanker", "resultEndurance", "resultEnduranceClass", xBind);

        // The two totals.
        var totals = UiKit.Card(page, "TotalsCard", topLeft, new Vector2(20, -290), new Vector2(440, 64));
        // The card is 440 wide, so the offsets 0 and 220 give either total one half of it.
        chart.resultTotalTrue = Total(totals, 0, "chartTotalCorrectAnswer", "resultTotalTrue", UiKit.green, xBind);
        chart.resultTotalFalse = Total(totals, 220, "chartTotalWrongAnswer", "resultTotalFalse", UiKit.red, xBind);

        // Slice and view options, then the legend.
        var btTime = UiKit.Button(page, "BtTime", UiKit.btnSquareBlue, topLeft, new Vector2(20, -364), new Vector2(104, 44), "TxTime", "", 16,
            () => { chart.BtTimeAction(); chart.Generate(); });
        // The lookup goes by the name passed to UiKit.Button just above; if the two differ, Find
        // has nothing to return and building the page fails here.
        chart.txTime = btTime.Node.Find("TxTime")!.GetComponent<Label>()!;
        // BtTypeAction changes only the choice and its caption, so Generate must follow it to
        // rebuild the view. The order is chart, grid, then curve for a sheet test, and back to the
        // chart.
        var btType = UiKit.Button(page, "BtType", UiKit.btnSquareBlue, topLeft, new Vector2(132, -364), new Vector2(104, 44), "TxType", "", 16,
            () => { chart.BtTypeAction(); chart.Generate(); });
        chart.txType = btType.Node.Find("TxType")!.GetComponent<Label>()!;
        Legend(page, "LegendTrue", 262, UiKit.green, "chartLegendTrue", xBind);
        Legend(page, "LegendFalse", 362, UiKit.red, "chartLegendFalse", xBind);

        // Chart, table and work curve lie over one another in this card; Generate switches on the
        // one chosen and the other two off.
        var area = UiKit.Card(page, "ViewCard", topLeft, new Vector2(20, -418), new Vector2(440, 258));
        BuildChartView(area, chart);
        BuildTableView(area, chart, xBind);
        chart.workCurve = WorkCurveView.Build(area, "WorkCurve", new Vector2(16, -12), new Vector2(408, 236));
        // Stays hidden until Generate runs with result type 2.
        chart.workCurve.Node.SetActive(false);

        // Start again (finished tests only), detailed result, share.
        var start = UiKit.Button(page, "BtStart", UiKit.btnRoundGreen, topLeft, new Vector2(20, -700), new Vector2(136, 48), "chartStart", "", 18, chart.BtStartAction);
        xBind(start.Node.Find("chartStart")!.GetComponent<Label>()!, "chartStart");
        chart.btStart = start.Node;
        var detail = UiKit.Button(page, "BtProChart", UiKit.btnRoundBlue, topLeft, new Vector2(172, -700), new Vector2(136, 48), "TxProChart", "", 18, chart.BtProChartAction);
        chart.txProChart = detail.Node.Find("TxProChart")!.GetComponent<Label>()!;
        var share = UiKit.Button(page, "BtShare", UiKit.btnRoundGrey, topLeft, new Vector2(324, -700), new Vector2(136, 48), "TxShare", "", 18, chart.BtFacebookShareAction);
        chart.txShare = share.Node.Find("TxShare")!.GetComponent<Label>()!;
        // Detail and share x with the start button, then without it; PlaceBottomRow reads them by
        // index. Two buttons of 136 with a gap of 16 take 288, and starting at 96 they end at 384,
        // centred on 240 like the cards, which run from 20 to 460.
        chart.bottomRowX = [172, 324, 96, 248];
        // Relies on UiKit.Page having put a FocusScope on the page node; without one this line
        // throws.
        page.GetComponent<FocusScope>()!.DefaultButton = start;
        // OpenPanel shows a prompt without a null check, so the prompts have to be in place before
        // the page is used.
        AfterTestPanelsView.Build(page, chart, xBind);
        return chart;
    }

    /// <summary>
    /// Takes xY as the distance down from the page's top and negates it for the anchor. The value,
    /// class word and chip go back to the caller because FillScores rewrites them for the shown
    /// entry.
    /// </summary>
    static (Label value, Label classWord, Image chipImage) ScoreCard(Node xPage, string xName, float xX, float xY, Color xColor,
        string xCaptionKey, string xValueName, string xClassName, Action<Label, string> xBind)
    {
        var card = UiKit.Card(xPage, xName, topLeft, new Vector2(xX, -xY), new Vector2(212, 86));
        var bar = UiKit.Rect(card, "ScoreColour", topLeft, new Vector2(12, -14), new Vector2(5, 58));
        bar.AddComponent(new Image { Sprite = chip, Color = xColor });
        xBind(UiKit.Text(card, xCaptionKey, "", 14, topLeft, new Vector2(28, -10), new Vector2(172, 20), xColor, xBold: true, xAlign: TextAlign.Left), xCaptionKey);
        var value = UiKit.Text(card, xValueName, "", 30, topLeft, new Vector2(28, -36), new Vector2(96, 40), xBold: true, xAlign: TextAlign.Left);
        value.ShrinkToFit = true;
        var chipNode = UiKit.Rect(card, xClassName + "Chip", new Vector2(1, 0), new Vector2(-12, 16), new Vector2(80, 28));
        // Grey is also what FillScores sets when there is no entry, so an unfilled card looks the
        // same as an empty one.
        var chipImage = chipNode.AddComponent(new Image { Sprite = chip, Color = UiKit.grey });
        var word = UiKit.Text(chipNode, xClassName, "", 13, centre, Vector2.Zero, new Vector2(76, 28), UiKit.textOnButton, xBold: true);
        return (value, word, chipImage);
    }

    /// <summary>
    /// Lays out one half of the totals card from xX: the caption takes 20 to 140 and the
    /// right-aligned number 140 to 210, which leaves 10 units before the half ends at 220.
    /// </summary>
    static Label Total(Node xCard, float xX, string xCaptionKey, string xValueName, Color xColor, Action<Label, string> xBind)
    {
        var caption = UiKit.Text(xCard, xCaptionKey, "", 13, topLeft, new Vector2(xX + 20, -10), new Vector2(120, 44), UiKit.textSecondary, xAlign: TextAlign.Left);
        caption.LineSpacing = 1.15f;
        xBind(caption, xCaptionKey);
        var value = UiKit.Text(xCard, xValueName, "", 28, topLeft, new Vector2(xX + 140, -10), new Vector2(70, 44), xColor, xBold: true, xAlign: TextAlign.Right);
        value.ShrinkToFit = true;
        return value;
    }

    static void Legend(Node xPage, string xName, float xX, Color xColor, string xKey, Action<Label, string> xBind)
    {
        // Shares top and height with the option buttons, so that the swatch and text, anchored at
        // half height, line up with them.
        var holder = UiKit.Rect(xPage, xName, topLeft, new Vector2(xX, -364), new Vector2(96, 44));
        UiKit.Icon(holder, "Swatch", UiKit.cardSprite, xColor, new Vector2(0, 0.5f), new Vector2(0, 0), new Vector2(14, 14));
        xBind(UiKit.Text(holder, xKey, "", 14, new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(76, 22), UiKit.text, xAlign: TextAlign.Left), xKey);
    }

    // ---- chart ----

    static void BuildChartView(Node xArea, PageStandardChart xChart)
    {
        // The value axis stands left of the scrolling area, which starts where the axis ends: a
        // scrolled bar is clipped at the axis, never shown beside it.
        var axis = UiKit.Rect(xArea, "Axis", topLeft, new Vector2(0, -14), new Vector2(axisWidth, chartViewHeight));
        // Runs from the lowest line up, as BuildChart writes one to four steps into lineX1 to
        // lineX4. A largest slice of 37 gives step 10, since 4 * 8 = 32 is too small, and the
        // labels read 10, 20, 30 and 40.
        var lines = new Label[4];
        for (int i = 0; i < 4; i++)
        {
            var label = UiKit.Text(axis, "lineX" + (i + 1), "", 12, Vector2.Zero, new Vector2(4, barBase + BarChart.maxHeight * (i + 1) / 4f), new Vector2(38, 16), UiKit.textSecondary, xAlign: TextAlign.Right);
            // Centres the label on its height, so that its middle meets the grid line rather than
            // its lower edge.
            label.Node.Pivot = new Vector2(0, 0.5f);
            lines[i] = label;
        }
        (xChart.lineX1, xChart.lineX2, xChart.lineX3, xChart.lineX4) = (lines[0], lines[1], lines[2], lines[3]);

        // Everything that scrolls lives in the scroll view, so that it comes and goes with it; the
        // grid lines span the whole visible area, under every bar that can scroll into it.
        var viewport = UiKit.Rect(xArea, "ScrollChart", topLeft, new Vector2(axisWidth, -14), new Vector2(chartViewWidth, chartViewHeight));
        for (int i = 0; i < 4; i++)
        {
            // Uses the same height formula as the axis labels, and the viewport shares the axis's
            // top and height; a change to one side alone would separate numbers and lines.
            var rule = UiKit.Rect(viewport, "Rule" + (i + 1), Vector2.Zero, new Vector2(0, barBase + BarChart.maxHeight * (i + 1) / 4f), new Vector2(chartViewWidth, 1), new Vector2(0, 0.5f));
            rule.AddComponent(new Image { Color = UiKit.background });
        }
        var baseline = UiKit.Rect(viewport, "Baseline", Vector2.Zero, new Vector2(0, barBase), new Vector2(chartViewWidth, 1), new Vector2(0, 0.5f));
        baseline.AddComponent(new Image { Color = UiKit.grey });

        var content = viewport.Add("ChartContent");
        // Only a starting width: BuildChart sets 45 + 30 per slice. Eleven slices need 375 and fit
        // into 380, twelve need 405 and scroll.
        content.Size = new Vector2(chartViewWidth, chartViewHeight);
        xChart.scrollChart = viewport.AddComponent(new ScrollView(content, horizontal: true, vertical: false));
        // Scrolling changes which bars are whole, so bars and arrows are judged again. The handler
        // reads the arrows, the content and the bar container, which are assigned below, so
        // nothing may scroll before this method ends.
        xChart.scrollChart.ValueChanged += _ => xChart.ShowChartEdges();
        // The arrows stand with the axis, so that they come and go with the chart: left of the
        // scrolling area and in the card's margin right of it, level with the slice labels.
        xChart.arrowLeft = EdgeArrow(axis, "ArrowLeft", new Vector2(axisWidth - 5, barBase - 13), 180);
        // Centred at 48 + 380 + 6 = 434, the 10 wide arrow spans 429 to 439, just inside the 440
        // wide card though beyond the axis node's own width.
        xChart.arrowRight = EdgeArrow(axis, "ArrowRight", new Vector2(axisWidth + chartViewWidth + 6, barBase - 13), 0);
        xChart.chartContent = content;
        // Inset so that the first slice label is whole at the left end; the content's 45 units
        // after the last bar's start then hold the last label at the right end.
        xChart.resultBarContainer = UiKit.Rect(content, "ResultBarContainer", Vector2.Zero, new Vector2(barInset, 0), new Vector2(0, chartViewHeight), Vector2.Zero);
        // BuildChart reuses the container's children first and calls this only for slices beyond
        // them; surplus bars are deactivated, not removed.
        xChart.resultBarTemplate = BuildBar;
    }

    static Node EdgeArrow(Node xAxis, string xName, Vector2 xAt, float xRotation)
    {
        // The triangle points up unrotated; a quarter turn the other way points it along the chart.
        var arrow = UiKit.Icon(xAxis, xName, UiKit.icTriangle, UiKit.textSecondary, Vector2.Zero, xAt, new Vector2(10, 10));
        arrow.Node.Pivot = centre;
        // xRotation is the direction to point in, counted anticlockwise from the right: 180
        // becomes 90 and turns the tip left, 0 becomes -90 and turns it right.
        arrow.Node.Rotation = xRotation - 90;
        // ShowChartEdges switches it on once a bar lies beyond that edge.
        arrow.Node.SetActive(false);
        return arrow.Node;
    }

    /// <summary>Adds one bar to the chart's container.</summary>
    public static BarChart BuildBar(Node xContainer)
    {
        // Bars are never taken out of the container, so the child count gives a fresh name and
        // matches the slice index.
        int index = xContainer.Children.Count;
        var total = UiKit.Rect(xContainer, "Bar" + index, Vector2.Zero, new Vector2(0, barBase), new Vector2(22, 0));
        total.AddComponent(new Image { Color = UiKit.red });
        // Lies inside the red bar from its foot up, so the red left visible above it stands for
        // the wrong answers.
        var correct = UiKit.Rect(total, "True", Vector2.Zero, Vector2.Zero, new Vector2(22, 0));
        correct.AddComponent(new Image { Color = UiKit.green });
        // Must sit on the container's direct child, where BuildChart looks for it when it reuses a
        // bar.
        var bar = total.AddComponent(new BarChart { rtTotal = total, rtTrue = correct });
        bar.txTotal = UiKit.Text(total, "TxTotal", "", 11, new Vector2(0.5f, 1), new Vector2(0, 2), new Vector2(30, 14), UiKit.text, xBold: true);
        // With its foot on the bar's top edge, the total stands above the bar and moves with its
        // height.
        bar.txTotal.Node.Pivot = new Vector2(0.5f, 0);
        bar.txTrue = UiKit.Text(correct, "TxTrue", "", 10, centre, Vector2.Zero, new Vector2(22, 12), UiKit.textOnButton);
        bar.txFalse = UiKit.Text(total, "TxFalse", "", 10, new Vector2(0.5f, 1), new Vector2(0, -1), new Vector2(22, 12), UiKit.textOnButton);
        // Hangs the wrong count down from the bar's top, into the red part.
        bar.txFalse.Node.Pivot = new Vector2(0.5f, 1);
        // A count of three or four digits is drawn smaller, never over the next bar.
        bar.txTotal.ShrinkToFit = bar.txTrue.ShrinkToFit = bar.txFalse.ShrinkToFit = true;
        // At 34 wide over a 22 wide bar it reaches 6 beyond either side, which is the page's
        // barOverhang; the two have to change together.
        bar.time = UiKit.Text(total, "Time", "", 10, new Vector2(0.5f, 0), new Vector2(0, -6), new Vector2(34, 14), UiKit.textSecondary);
        bar.time.Node.Pivot = new Vector2(0.5f, 1);
        return bar;
    }

    // ---- table ----

    static readonly (string key, float x, float width)[] columns =
    {
        ("chartGridNo", 0, 48), ("chartGridStart", 48, 86), ("chartGridEnd", 134, 86),
        ("chartGridTotal", 220, 64), ("chartGridTrue", 284, 62), ("chartGridFalse", 346, 62),
    };

    static void BuildTableView(Node xArea, PageStandardChart xChart, Action<Label, string> xBind)
    {
        var viewport = UiKit.Rect(xArea, "ScrollTable", topLeft, new Vector2(16, -14), new Vector2(tableWidth, tableViewHeight));
        var content = viewport.Add("TableContent");
        // Room for the captions alone; BuildTable adds 25 per row. Seven rows make 205 and fit
        // into the 228 high viewport, eight make 230 and scroll.
        content.Size = new Vector2(tableWidth, 30);
        xChart.scrollTable = viewport.AddComponent(new ScrollView(content, horizontal: false, vertical: true));
        xChart.tableContent = content;

        // The column captions head the scrolled content; the rows follow beneath them.
        var head = UiKit.Rect(content, "TableHeader", topLeft, Vector2.Zero, new Vector2(tableWidth, 30));
        // Captions and the cells of BuildRow take x and width from the same list, which keeps them
        // in line.
        foreach (var (key, x, width) in columns)
            xBind(UiKit.Text(head, key, "", 13, topLeft, new Vector2(x, 0), new Vector2(width, 30), UiKit.textSecondary, xBold: true), key);
        // Starts 30 down, right under the captions. Its height can stay 0 because rows are
        // anchored to its top edge.
        xChart.resultRowContainer = UiKit.Rect(content, "ResultRowContainer", new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(tableWidth, 0));
        xChart.resultRowTemplate = BuildRow;
    }

    /// <summary>Adds one row to the table's container.</summary>
    public static ResultRow BuildRow(Node xContainer)
    {
        int index = xContainer.Children.Count;
        var rowNode = UiKit.Rect(xContainer, "Row" + index, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(tableWidth, 25));
        var image = rowNode.AddComponent(new Image { Color = UiKit.rowEven });
        var row = rowNode.AddComponent(new ResultRow { rowRect = rowNode, image = image });
        var cells = new Label[columns.Length];
        // Cells follow the order of columns, and the assignment below hands them to the row by
        // position, so reordering columns means reordering that too.
        for (int i = 0; i < columns.Length; i++)
        {
            var (_, x, width) = columns[i];
            // Indexes 4 and 5 are the true and false counts, coloured as in the legend; from 3 on
            // the cells are counts and bold.
            var color = i == 4 ? UiKit.green : i == 5 ? UiKit.red : UiKit.text;
            cells[i] = UiKit.Text(rowNode, "Cell" + i, "", 14, topLeft, new Vector2(x, 0), new Vector2(width, 25), color, xBold: i >= 3);
        }
        (row.txNo, row.txTimeStart, row.txTimeEnd, row.txTotal, row.txTrue, row.txFalse) = (cells[0], cells[1], cells[2], cells[3], cells[4], cells[5]);
        return row;
    }
}
