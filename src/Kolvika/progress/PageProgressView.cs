/*
 * Puts together the node tree of the progress page and stores in PageProgress, and in the
 * ProgressChart it owns, the labels, buttons and images that are filled later. Build needs a
 * finished PageHistory, because the progress page reads its filters from there. It passes a
 * running y, counted downwards from the top of the scrolled column, through one helper per
 * section, and records where the bests card goes with and without a chart. Fixed captions go to
 * xBind with a language key; changing values start empty and wait for PageProgress.Refresh.
 * OpenButton stands apart: PageHistoryView calls it to place the way in on the history page.
 */
using System.Numerics;
using Kolvika.Engine;

namespace Kolvika;

/// <summary>
/// Builds the progress page's nodes: title, the two filter buttons, and a scrolling column of
/// the summary cards, the four score cards, the chart card and the personal bests.
/// </summary>
public static class PageProgressView
{
    static readonly Vector2 topLeft = new(0, 1);
    static readonly Vector2 bottomLeft = new(0, 0);
    static readonly Vector2 centre = new(0.5f, 0.5f);
    /// <summary>
    /// The cards' full width: the column is 480 wide, which leaves a margin of 20 on either side.
    /// </summary>
    const float width = 440f;
    /// <summary>
    /// The filter buttons end 84 + 44 = 128 below the top, so scrolled content begins 12 beneath
    /// them and never passes over them.
    /// </summary>
    const float viewportTop = 140f;

    // Deeper than the button colours, so that the marks hold 3:1 on white.
    static readonly Color up = UiKit.green;
    static readonly Color down = UiKit.red;
    static readonly Color bandLow = Color.FromHex("#FCEBEC");
    static readonly Color bandHigh = Color.FromHex("#E5F5EC");
    static readonly Color gridLine = Color.FromHex("#D3D9E4");
    static readonly Color guideLine = Color.FromHex("#8A93A6");
    static readonly Color cell = UiKit.rowOdd;

    /// <summary>
    /// Index s means the same score here, in scoreKeys, in ScoreColors and in the best, latest and
    /// change arrays that PageProgress.Refresh reads, so a change of order must be made in all of
    /// them. These strings only form node names; the visible names come from scoreKeys.
    /// </summary>
    static readonly string[] scoreNames = { "Panker", "Tianker", "Janker", "Hanker" };
    static readonly string[] scoreKeys = { "historyPanker", "historyTianker", "historyJanker", "historyHanker" };

    /// <summary>
    /// Each read makes a new array, so ScoreCards and ChartCard read it once into a local. The
    /// array ChartCard reads is also the one the chart keeps as its scoreColors.
    /// </summary>
    static Color[] ScoreColors => new[] { UiKit.speed, UiKit.accuracy, UiKit.constancy, UiKit.endurance };

    /// <summary>The history header's button that opens the progress page.</summary>
    public static Button OpenButton(Node xHistoryPage)
    {
        // The anchor is the page's top right corner, hence the negative offsets that move the
        // button 20 in from both edges.
        var b = UiKit.Button(xHistoryPage, "BtProgress", UiKit.btnCircleGrey, new Vector2(1, 1), new Vector2(-20, -20), new Vector2(48, 48),
            xOnClick: () => PageManager.instance?.FadeToBlack(PageManager.Page.progress, true));
        b.Node.GetComponent<Image>()!.Color = UiKit.card;
        UiKit.Icon(b.Node, "Chart", UiKit.icLineChart, UiKit.blue, centre, Vector2.Zero, new Vector2(28, 28));
        return b;
    }

    /// <summary>
    /// xHistory must already have its filter labels, since PageProgress.Refresh copies their texts
    /// rather than working them out again.
    /// </summary>
    public static PageProgress Build(Node xParent, Action<Label, string> xBind, PageHistory xHistory)
    {
        var page = UiKit.Page(xParent, "PageProgress");
        // The colours are handed over because PageProgress recolours the arrows and best cells at
        // each refresh. An empty cell takes the page's background colour, so it seems to vanish
        // from the card.
        var progress = page.AddComponent(new PageProgress { pageHistory = xHistory, changeUp = up, changeDown = down, changeFlat = UiKit.textSecondary, bestCell = cell, emptyCell = UiKit.background });

        xBind(UiKit.Text(page, "progressTitle", "", 26, new Vector2(0.5f, 1f), new Vector2(0, -24), new Vector2(340, 40), xBold: true), "progressTitle");
        UiKit.BackButton(page, progress.BtBackAction);
        UiKit.ShareButton(page, progress.BtShareAction);
        // The handler is passed as it is, without a wrapper that rebuilds the list as on the
        // history page: PageProgress.BtAllTypeAction already advances the shared filter, rebuilds
        // the history's listing and refreshes this page.
        var type = UiKit.Button(page, "BtAllType", UiKit.btnSquareYellow, topLeft, new Vector2(20, -84), new Vector2(212, 44), "TxAllType", "", 16, progress.BtAllTypeAction);
        progress.txAllType = type.Node.Find("TxAllType")!.GetComponent<Label>()!;
        var time = UiKit.Button(page, "BtAllTime", UiKit.btnSquareYellow, topLeft, new Vector2(248, -84), new Vector2(212, 44), "TxAllTime", "", 16, progress.BtAllTimeAction);
        progress.txAllTime = time.Node.Find("TxAllTime")!.GetComponent<Label>()!;

        var viewport = UiKit.Rect(page, "ScrollPage", topLeft, new Vector2(0, -viewportTop), new Vector2(480, 800 - viewportTop));
        var content = viewport.Add("PageContent");
        var scroll = viewport.AddComponent(new ScrollView(content, horizontal: false, vertical: true));
        progress.scrollPage = scroll;

        // Here y grows downwards and is negated when a node is placed. Summary returns 4 + 64 =
        // 68, so the score cards start at 80; they end with their gap included at 80 + 2 * 104 +
        // 16 = 304, where the note goes.
        float y = 4;
        y = Summary(content, progress, xBind, y) + 12;
        y = ScoreCards(content, progress, xBind, y);
        var note = UiKit.Text(content, "progressChangeNote", "", 12, topLeft, new Vector2(24, -y), new Vector2(width - 8, 32), UiKit.textSecondary, xAlign: TextAlign.Left, xWrap: true);
        xBind(note, "progressChangeNote");
        // The note's height of 32 and a gap of 8, which puts the chart card at 344.
        y += 40;
        float chartTop = y;
        y = ChartCard(content, progress, xBind, y) + 12;
        // Without a chart to draw, a short card says why and the bests move up beneath it.
        float emptyHeight = EmptyCard(content, progress, xBind, chartTop);
        // Both places for the bests card are kept, and Refresh picks one by whether there are at
        // least two tests to draw. Without a chart it is 344 + 116 + 12 = 472.
        progress.bestsTop = y;
        progress.bestsTopEmpty = chartTop + emptyHeight + 12;
        float bestsHeight = Bests(content, progress, xBind, y) - y;
        // Bests has just added its card as the content's last child, and this line relies on that:
        // anything added to the content between the two calls would be moved by Refresh in place
        // of the bests.
        progress.bestsCard = content.Children[^1];
        progress.pageContent = content;
        // The part of the content's height that is the same in both layouts: the bests card and 20
        // beneath it. Refresh adds it to whichever top it chose, so the scroll range shrinks when
        // the chart is gone.
        progress.bottomRoom = bestsHeight + 20;
        content.Size = new Vector2(480, y + progress.bottomRoom);
        return progress;
    }

    static Label Caption(Node xCard, string xName, string xKey, Action<Label, string> xBind, Vector2 xAt, float xWidth)
    {
        var label = UiKit.Text(xCard, xName, "", 12, topLeft, xAt, new Vector2(xWidth, 18), UiKit.textSecondary, xAlign: TextAlign.Left);
        xBind(label, xKey);
        return label;
    }

    static float Summary(Node xContent, PageProgress xPage, Action<Label, string> xBind, float xY)
    {
        // The three widths and two gaps of 8 add up to 116 + 184 + 124 + 16 = 440, the full card
        // width; widening one card means narrowing another. The middle one is widest because a
        // duration can hold two units with their words.
        var widths = new[] { 116f, 184f, 124f };
        var keys = new[] { "progressTests", "progressPracticeTime", "progressStreak" };
        var names = new[] { "Tests", "PracticeTime", "Streak" };
        var values = new Label[3];
        float x = 20;
        for (int i = 0; i < 3; i++)
        {
            var card = UiKit.Card(xContent, "Card" + names[i], topLeft, new Vector2(x, -xY), new Vector2(widths[i], 64));
            Caption(card, "Tx" + names[i], keys[i], xBind, new Vector2(12, -8), widths[i] - 20);
            values[i] = UiKit.Text(card, "Value" + names[i], "", 20, topLeft, new Vector2(12, -28), new Vector2(widths[i] - 20, 28), xBold: true, xAlign: TextAlign.Left);
            x += widths[i] + 8;
        }
        (xPage.txTestCount, xPage.txPracticeTime, xPage.txStreak) = (values[0], values[1], values[2]);
        return xY + 64;
    }

    static float ScoreCards(Node xContent, PageProgress xPage, Action<Label, string> xBind, float xY)
    {
        const float w = 216f, h = 104f;
        xPage.txBest = new Label[4];
        xPage.txLatest = new Label[4];
        xPage.txChange = new Label[4];
        xPage.changeArrows = new Image[4];
        var colors = ScoreColors;
        for (int s = 0; s < 4; s++)
        {
            // Two cards to a row: the remainder gives the column and the whole-number division the
            // row. Score 3 lands at x = 20 + 224 = 244 and one row of 112 down. Two cards and
            // their gap fill 2 * 216 + 8 = 440.
            float x = 20 + (s % 2) * (w + 8);
            float y = xY + (s / 2) * (h + 8);
            var card = UiKit.Card(xContent, "Score" + scoreNames[s], topLeft, new Vector2(x, -y), new Vector2(w, h));
            var strip = UiKit.Rect(card, "Strip", topLeft, new Vector2(0, -14), new Vector2(5, h - 28));
            strip.AddComponent(new Image { Color = colors[s] });
            xBind(UiKit.Text(card, "Name", "", 15, topLeft, new Vector2(14, -8), new Vector2(w - 24, 22), xBold: true, xAlign: TextAlign.Left), scoreKeys[s]);

            Caption(card, "TxBest", "progressBest", xBind, new Vector2(14, -34), 90);
            xPage.txBest[s] = UiKit.Text(card, "Best", "", 16, topLeft, new Vector2(104, -32), new Vector2(100, 22), xBold: true, xAlign: TextAlign.Right);
            Caption(card, "TxLatest", "progressLatest", xBind, new Vector2(14, -56), 90);
            xPage.txLatest[s] = UiKit.Text(card, "Latest", "", 16, topLeft, new Vector2(104, -54), new Vector2(100, 22), xBold: true, xAlign: TextAlign.Right);
            Caption(card, "TxChange", "progressChange", xBind, new Vector2(14, -78), 90);
            xPage.txChange[s] = UiKit.Text(card, "Change", "", 16, topLeft, new Vector2(84, -76), new Vector2(120, 22), xBold: true, xAlign: TextAlign.Right);
            xPage.changeArrows[s] = UiKit.Icon(card, "Arrow", UiKit.icTriangle, up, topLeft, new Vector2(122, -87), new Vector2(14, 14));
            // PageProgress turns the arrow by 180 degrees for a fall and swaps it for a flat 14 by
            // 4 mark for no change. With the pivot in the centre, both stay on the middle line of
            // the change label, 76 + 11 = 87 down.
            xPage.changeArrows[s].Node.Pivot = centre;
        }
        // The second 8 is the gap below the lower row, so unlike Summary this result already
        // includes the space before the next section.
        return xY + 2 * h + 8 + 8;
    }

    static float ChartCard(Node xContent, PageProgress xPage, Action<Label, string> xBind, float xY)
    {
        // The axis labels end well left of the plot, so that the focus ring around it never covers them.
        const float plotLeft = 44f, plotWidth = 380f, plotTop = 138f;
        // Four segments and three gaps take 4 * 96 + 3 * 8 = 408, which with 16 on either side is
        // the card's width of 440.
        const float segmentWidth = 96f, segmentGap = 8f, segmentTop = 46f, segmentHeight = 50f;
        // A little room above the 100 line, so that a bold line along it is drawn whole.
        float viewHeight = ProgressChart.plotHeight + ProgressChart.dateStrip + 8;
        // The 56 below the plot holds the footnote: 14 above it, 32 for its lines and 10 beneath.
        float height = plotTop + viewHeight + 56;
        var card = UiKit.Card(xContent, "ChartCard", topLeft, new Vector2(20, -xY), new Vector2(width, height));
        xBind(UiKit.Text(card, "progressChartTitle", "", 18, topLeft, new Vector2(16, -12), new Vector2(width - 32, 26), xBold: true, xAlign: TextAlign.Left), "progressChartTitle");

        var area = UiKit.Rect(card, "ChartArea", topLeft, Vector2.Zero, new Vector2(width, height));
        // The field gets the whole card, not the inner node named ChartArea, so that hiding it
        // also takes away the title and the card's background before the empty card is shown in
        // the same place.
        xPage.chartArea = card;
        var colors = ScoreColors;
        var chart = new ProgressChart { scoreColors = colors };
        xPage.chart = chart;

        // The score choice, one segment per score in its colour; each shows the selected test's value.
        // Built before the chart, so that Tab reaches the choice first and then the chart it draws.
        chart.btScores = new Button[4];
        chart.scoreNames = new Label[4];
        chart.readoutValues = new Label[4];
        for (int s = 0; s < 4; s++)
        {
            // A copy for the click handler: the loop variable is shared by all passes, so without
            // it every segment would choose score 4, which does not exist.
            int score = s;
            var size = new Vector2(segmentWidth, segmentHeight);
            var b = UiKit.Choice(area, "BtScore" + scoreNames[s], topLeft, new Vector2(16 + s * (segmentWidth + segmentGap), -segmentTop), size, "Name", 12, () => chart.ChooseScore(score));
            var name = b.Node.Find("Name")!.GetComponent<Label>()!;
            name.Node.Size = new Vector2(segmentWidth - 8, 18);
            name.Node.Y = 10;
            name.Bold = false;
            xBind(name, scoreKeys[s]);
            chart.btScores[s] = b;
            chart.scoreNames[s] = name;
            chart.readoutValues[s] = UiKit.Text(b.Node, "Value", "", 17, new Vector2(0.5f, 0.5f), new Vector2(0, -9), new Vector2(segmentWidth - 8, 22), colors[s], xBold: true);
        }

        var chartNode = UiKit.Rect(area, "Chart", topLeft, new Vector2(plotLeft, -plotTop), new Vector2(plotWidth, viewHeight));
        chart.viewport = chartNode;
        chartNode.AddComponent(chart);
        chart.button = chartNode.AddComponent(new Button { KeepsSideArrows = true });
        // The content node can be moved and made wider than the plot; clipping keeps its dots and
        // dates from being drawn over the axis labels and the card's edge.
        chartNode.ClipsChildren = true;

        // Readout: the selected test's date and type, and the chosen score's average there.
        float readoutY = segmentTop + segmentHeight + 10;
        const float averageWidth = 84f;
        chart.readoutDate = UiKit.Text(area, "ReadoutDate", "", 12, topLeft, new Vector2(16, -readoutY), new Vector2(width - 32 - averageWidth - 8, 18), UiKit.textSecondary, xAlign: TextAlign.Left);
        chart.readoutAverage = UiKit.Text(area, "ReadoutAverage", "", 13, topLeft, new Vector2(width - 16 - averageWidth, -readoutY), new Vector2(averageWidth, 18), UiKit.textSecondary, xBold: true, xAlign: TextAlign.Right);

        // The norm bands and grid lines stay put behind the scrolling dots.
        float plot = ProgressChart.plotHeight, strip = ProgressChart.dateStrip;
        // Heights inside the chart count up from its bottom edge, where the date strip lies, so
        // value v sits at strip + plot * v / 100. The low band covers 0 to 40 and the high band 70
        // to 100.
        Band(chartNode, "BandLow", strip, plot * 0.4f, bandLow);
        Band(chartNode, "BandHigh", strip + plot * 0.7f, plot * 0.3f, bandHigh);
        foreach (int v in new[] { 0, 40, 70, 100 })
        {
            // Half a unit is taken off so that the line, 1 thick, has its middle on the value.
            Band(chartNode, "Grid" + v, strip + plot * v / 100f - 0.5f, 1f, gridLine);
            // The labels hang from the area's top, so the height is turned round, and 9, half the
            // label's height, centres each on its line. For 100 this gives 138 + 8 = 146 down,
            // with the label's top at 137.
            UiKit.Text(area, "Axis" + v, v.ToString(System.Globalization.CultureInfo.InvariantCulture), 12, topLeft,
                new Vector2(4, -(plotTop + viewHeight - strip - plot * v / 100f) + 9), new Vector2(26, 18), UiKit.textSecondary, xAlign: TextAlign.Right);
        }

        var content = UiKit.Rect(chartNode, "ChartContent", bottomLeft, Vector2.Zero, new Vector2(plotWidth, viewHeight));
        chart.content = content;
        chart.guide = UiKit.Rect(content, "Guide", bottomLeft, new Vector2(0, strip), new Vector2(1.5f, plot), new Vector2(0.5f, 0f));
        chart.guide.AddComponent(new Image { Color = guideLine });

        var series = content.Add("Series");
        // With anchor and pivot in the lower left corner and the content's size, positions in the
        // series are the same as positions in the content.
        series.Anchor = series.Pivot = bottomLeft;
        series.Size = content.Size;
        chart.dots = Pool(series, "Dot", ProgressChart.pool, new Vector2(6, 6), colors[0], UiKit.circle);
        chart.averageSegments = Pool(series, "Average", ProgressChart.pool, new Vector2(1, 3.5f), colors[0], null);
        // The selected test: a larger dot ringed in white, over the line.
        var ring = UiKit.Rect(series, "Selected", bottomLeft, Vector2.Zero, new Vector2(15, 15), centre);
        ring.AddComponent(new Image { Sprite = UiKit.circle, Color = UiKit.card });
        chart.selectedDot = UiKit.Icon(ring, "Dot", UiKit.circle, colors[0], centre, Vector2.Zero, new Vector2(10, 10));
        chart.selectedDot.Node.Pivot = centre;
        ring.SetActive(false);

        // Hidden until needed, like the dots. The pivot at the middle of the lower edge makes a
        // label's X the point that it is centred on.
        chart.dateLabels = new Label[ProgressChart.datePool];
        for (int k = 0; k < chart.dateLabels.Length; k++)
        {
            var label = UiKit.Text(content, "Date" + k, "", 11, bottomLeft, new Vector2(0, 2), new Vector2(ProgressChart.dateWidth, 16), UiKit.textSecondary);
            label.Node.Pivot = new Vector2(0.5f, 0f);
            label.Node.SetActive(false);
            chart.dateLabels[k] = label;
        }

        var footnote = UiKit.Text(area, "progressChartNote", "", 12, topLeft, new Vector2(16, -(plotTop + viewHeight + 14)), new Vector2(width - 32, 32), UiKit.textSecondary, xAlign: TextAlign.Left, xWrap: true);
        xBind(footnote, "progressChartNote");
        return xY + height;
    }

    /// <summary>
    /// Returns its own height, not the next y as the other sections do, because it occupies the
    /// chart card's place and must not push the column down. It starts hidden, and Refresh shows
    /// either this card or the chart card.
    /// </summary>
    static float EmptyCard(Node xContent, PageProgress xPage, Action<Label, string> xBind, float xY)
    {
        const float height = 116f;
        var card = UiKit.Card(xContent, "EmptyCard", topLeft, new Vector2(20, -xY), new Vector2(width, height));
        xBind(UiKit.Text(card, "progressChartTitle", "", 18, topLeft, new Vector2(16, -12), new Vector2(width - 32, 26), xBold: true, xAlign: TextAlign.Left), "progressChartTitle");
        xPage.txEmpty = UiKit.Text(card, "TxEmpty", "", 16, topLeft, new Vector2(24, -46), new Vector2(width - 48, 56), UiKit.textSecondary, xWrap: true);
        xPage.emptyCard = card;
        card.SetActive(false);
        return height;
    }

    static void Band(Node xChart, string xName, float xBottom, float xHeight, Color xColor)
    {
        var band = UiKit.Rect(xChart, xName, bottomLeft, new Vector2(0, xBottom), new Vector2(xChart.Size.X, xHeight));
        band.AddComponent(new Image { Color = xColor });
    }

    static Image[] Pool(Node xParent, string xName, int xCount, Vector2 xSize, Color xColor, Sprite? xSprite)
    {
        var images = new Image[xCount];
        for (int k = 0; k < xCount; k++)
        {
            // Without a sprite the pivot is the middle of the left edge, so a line piece lengthens
            // and turns from its starting point; with one it is the centre, so a dot's position is
            // its midpoint.
            var n = UiKit.Rect(xParent, xName + k, bottomLeft, Vector2.Zero, xSize, xSprite == null ? new Vector2(0, 0.5f) : centre);
            images[k] = n.AddComponent(new Image { Color = xColor, Sprite = xSprite });
            n.SetActive(false);
        }
        return images;
    }

    static float Bests(Node xContent, PageProgress xPage, Action<Label, string> xBind, float xY)
    {
        const float rowPitch = 52f, cellWidth = 140f, firstCell = 136f, header = 96f;
        // Room for six lengths: the last row starts at 96 + 5 * 52 = 356, its cell ends at 400,
        // and the card at 416. The rows below follow TestLengths.All, so a longer list also needs
        // a larger number here.
        float height = header + 6 * rowPitch + 8;
        var card = UiKit.Card(xContent, "BestsCard", topLeft, new Vector2(20, -xY), new Vector2(width, height));
        xBind(UiKit.Text(card, "progressBests", "", 18, topLeft, new Vector2(16, -12), new Vector2(width - 32, 26), xBold: true, xAlign: TextAlign.Left), "progressBests");
        xBind(UiKit.Text(card, "progressBestsNote", "", 12, topLeft, new Vector2(16, -40), new Vector2(width - 32, 32), UiKit.textSecondary, xAlign: TextAlign.Left, xWrap: true), "progressBestsNote");
        xBind(UiKit.Text(card, "TxPauli", "", 13, topLeft, new Vector2(firstCell, -74), new Vector2(cellWidth, 18), UiKit.textSecondary, xBold: true), "chartTypePauli");
        xBind(UiKit.Text(card, "TxKraepelin", "", 13, topLeft, new Vector2(firstCell + cellWidth + 8, -74), new Vector2(cellWidth, 18), UiKit.textSecondary, xBold: true), "chartTypeKraepelin");

        for (int m = 0; m < TestLengths.All.Count; m++)
        {
            float y = header + m * rowPitch;
            xBind(UiKit.Text(card, "TxLength" + m, "", 14, topLeft, new Vector2(16, -(y + 12)), new Vector2(firstCell - 24, 20), xAlign: TextAlign.Left), TestLengths.All[m].Key("historyMinute"));
            for (int t = 0; t < 2; t++)
            {
                // Copies for the click handler, as the loop variables go on changing. They are the
                // indexes of figures.bests, type first and length second, so column 0 must stay
                // under the Pauli heading and column 1 under the Kraepelin one.
                int type = t, time = m;
                var b = UiKit.Button(card, "BtBest" + t + m, UiKit.btnSquareBlue, topLeft, new Vector2(firstCell + t * (cellWidth + 8), -y), new Vector2(cellWidth, 44),
                    xOnClick: () => xPage.BtBestAction(type, time));
                b.Node.GetComponent<Image>()!.Color = cell;
                xPage.btBests[t, m] = b;
                xPage.txBestCount[t, m] = UiKit.Text(b.Node, "Count", "", 17, new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(56, 24), xBold: true, xAlign: TextAlign.Left);
                xPage.txBestCount[t, m].Node.Pivot = new Vector2(0, 0.5f);
                var date = UiKit.Text(b.Node, "Date", "", 12, new Vector2(1, 0.5f), new Vector2(-10, 0), new Vector2(72, 20), UiKit.textSecondary, xAlign: TextAlign.Right);
                date.Node.Pivot = new Vector2(1, 0.5f);
                xPage.txBestDate[t, m] = date;
            }
        }
        return xY + height;
    }
}
