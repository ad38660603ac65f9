/*
 * Builds the node tree of the detailed result page once and fills the fields of PageProChart,
 * which later switches between the cards. Build makes the header with its tabs, then the summary,
 * then two cards for each score through FirstPage and SecondPage; both take name, text keys and
 * partner page from the content's row in ProChartContents. The parts that differ between scores
 * come in as lambdas, which place extra labels and store the chart or ranges in the content
 * object. Cards start hidden, and no result is read here: PageProChart.Show selects the summary,
 * and each content is filled when it first shows.
 */
using System.Numerics;
using Kolvika.Engine;

namespace Kolvika;

/// <summary>Builds the detailed result page: title, test line, the five tabs and the nine content cards.</summary>
public static class PageProChartView
{
    /// <summary>
    /// Anchors are fractions of the parent with y growing upwards, so offsets from a top anchor are
    /// negative.
    /// </summary>
    static readonly Vector2 topLeft = new(0, 1);
    static readonly Vector2 topRight = new(1, 1);
    static readonly Vector2 centre = new(0.5f, 0.5f);

    static readonly Color track = UiKit.rowOdd;

    static readonly Sprite ring = new("proChartRing", SpriteShape.Ring, 176, 176, 26);
    static readonly Sprite icSummary = new("ic_summary", SpriteShape.Grid4, 32, 32);
    static readonly Sprite icSpeed = new("ic_speed", SpriteShape.Bolt, 32, 32);
    static readonly Sprite icAccuracy = new("ic_accuracy", SpriteShape.Target, 32, 32);
    static readonly Sprite icConstancy = new("ic_constancy", SpriteShape.LevelBars, 32, 32);
    static readonly Sprite icEndurance = new("ic_endurance", SpriteShape.TrendUp, 32, 32);
    static readonly Sprite pill = new("proChartPill", SpriteShape.RoundedRectangle, 40, 4, 2);
    static readonly Sprite swatch = new("proChartSwatch", SpriteShape.RoundedRectangle, 12, 12, 3);
    static readonly Sprite barTrack = new("proChartTrack", SpriteShape.RoundedRectangle, 400, 14, 7);

    /// <summary>
    /// The tabs end at -98 - 60 = -158, so the cards start 12 below them.
    /// </summary>
    const float cardTop = -170f;
    const float cardWidth = 440f;
    const float cardHeight = 614f;
    /// <summary>
    /// Usable width of a card: 440 less a margin of 20 on both sides. Rows therefore run from x =
    /// 20 to x = 420, and changing cardWidth means changing this and the fixed offsets too.
    /// </summary>
    const float inner = 400f;

    /// <summary>
    /// The page object comes first because the buttons and tabs take its methods as callbacks.
    /// Those callbacks look up the content objects only when clicked, so the header can be built
    /// before the cards it leads to.
    /// </summary>
    public static PageProChart Build(Node xParent, Action<Label, string> xBind)
    {
        var node = UiKit.Page(xParent, "PageProChart");
        var page = node.AddComponent(new PageProChart());

        xBind(UiKit.Text(node, "proChartTitle", "", 26, new Vector2(0.5f, 1f), new Vector2(0, -24), new Vector2(340, 40), xBold: true), "proChartTitle");
        UiKit.BackButton(node, page.BtBackAction);
        // Has no text key, because PageProChart.Show writes the test's type, length and time into
        // it at each visit.
        page.textTestInfo = UiKit.Text(node, "TextTestInfo", "", 14, new Vector2(0.5f, 1f), new Vector2(0, -72), new Vector2(440, 20), UiKit.textSecondary);

        page.proChartHeader = Header(node, page);

        page.contentSummary = Summary(node, xBind);

        // Each score's two cards: what its first page shows above its chart, and the target of its second.
        page.contentSpeed1 = FirstPage<ProChartSpeed1>(node, page, PageProChart.Content.speed1, xBind, UiKit.speed, 150, (card, content, keys) =>
        {
            // The three caption lines, each with its number beside it.
            var legend = Bound(card, keys + "Legend", xBind, 15, new Vector2(20, -190), new Vector2(260, 96), UiKit.textSecondary);
            legend.LineSpacing = 32f / 15f;
            content.txScore = Value(card, "TxScore", 28, new Vector2(280, -190), new Vector2(140, 32), UiKit.speed, TextAlign.Right);
            content.txRightAnswer = Value(card, "TxRightAnswer", 22, new Vector2(280, -222), new Vector2(140, 32), UiKit.text, TextAlign.Right);
            content.txTime = Value(card, "TxTime", 22, new Vector2(280, -254), new Vector2(140, 32), UiKit.text, TextAlign.Right);
        }, (content, chart) => content.barChart = chart);
        // False means that a bigger score is better; it picks the caption and the direction of the
        // points bar.
        page.contentSpeed2 = SecondPage<ProChartSpeed2>(node, page, PageProChart.Content.speed2, xBind, false,
            (card, _, keys) => NormalTarget(card, keys, ProChartSpeed2.medium, ProChartSpeed2.high, xBind),
            (content, ranges) => (content.pankerScorePoin, content.pankerScorePercent) = ranges);

        page.contentAccuracy1 = FirstPage<ProChartAccuracy1>(node, page, PageProChart.Content.accuracy1, xBind, UiKit.red, 150, (card, content, keys) =>
        {
            Bound(card, keys + "Formula", xBind, 14, new Vector2(20, -192), new Vector2(inner, 20), UiKit.textSecondary, xBold: true);
            (content.txWrongQuestion, content.txWrongAnswer) = Formula(card, -218, UiKit.accuracy);
        }, (content, chart) => content.barChart = chart);
        page.contentAccuracy2 = SecondPage<ProChartAccuracy2>(node, page, PageProChart.Content.accuracy2, xBind, true, (card, content, _) =>
        {
            // The normal range depends on the test's length: the content fills it.
            content.txScore = TargetRange(card, "TxScore", "");
            // The line under the range is given to the content as well instead of being bound to a
            // key, unlike the other scores, whose line is bound in NormalTarget.
            content.txScoreDetail = TargetInfo(card, "TxScoreDetail");
        }, (content, ranges) => (content.tiankerScorePoin, content.tiankerScorePercent) = ranges);

        page.contentConstancy1 = FirstPage<ProChartConstancy1>(node, page, PageProChart.Content.constancy1, xBind, UiKit.constancy, 150, (card, content, _) =>
        {
            // The same two words in both languages, as under the bars.
            UiKit.Text(card, "FormulaCaption", "Max - Min", 14, topLeft, new Vector2(20, -192), new Vector2(inner, 20), UiKit.textSecondary, xBold: true, xAlign: TextAlign.Left);
            (content.txFormulaQuestion, content.txFormulaAnswer) = Formula(card, -218, UiKit.constancy);
        }, (content, chart) => content.barChart = chart);
        // Normal people: a spread above the high norm up to the medium norm, as the accuracy target reads.
        page.contentConstancy2 = SecondPage<ProChartConstancy2>(node, page, PageProChart.Content.constancy2, xBind, true,
            (card, _, keys) => NormalTarget(card, keys, GameScore.jankerHigh + 1, GameScore.jankerMedium, xBind),
            (content, ranges) => (content.jankerScorePoin, content.jankerScorePercent) = ranges);

        // The chart is 200 high here instead of 150 and asks for a line layer. From -320 it
        // reaches -520, still above the page button, whose upper edge lies at -554.
        page.contentEndurance1 = FirstPage<ProChartEndurance1>(node, page, PageProChart.Content.endurance1, xBind, UiKit.endurance, 200, (card, content, keys) =>
        {
            // Caption and description share one row: 20 to 200 on the left, 200 to 420 on the
            // right.
            Bound(card, keys + "Formula", xBind, 14, new Vector2(20, -192), new Vector2(180, 20), UiKit.textSecondary, xBold: true);
            Bound(card, keys + "FormulaDesc", xBind, 14, new Vector2(200, -192), new Vector2(220, 20), UiKit.textSecondary, xAlign: TextAlign.Right);
            (content.txFormulaQuestion, content.txFormulaAnswer) = Formula(card, -218, UiKit.endurance);
        }, (content, chart) =>
        {
            content.barChart = chart;
            // The line is made from the finished chart, so it can only be set in this callback,
            // after BarChart has returned.
            content.hankerLine = ProChartWidgetView.HankerLine(chart);
        }, xLineLayer: true);
        page.contentEndurance2 = SecondPage<ProChartEndurance2>(node, page, PageProChart.Content.endurance2, xBind, false,
            (card, _, keys) => NormalTarget(card, keys, GameScore.hankerMedium, GameScore.hankerHigh, xBind),
            (content, ranges) => (content.hankerScorePoin, content.hankerScorePercent) = ranges);
        // Built last, so Tab reaches it after the card's buttons and the tab order of the page stays as it was.
        UiKit.ShareButton(node, page.BtShareAction);
        return page;
    }

    // ---- tabs ----

    static ProChartHeader Header(Node xPage, PageProChart xChart)
    {
        // Five tabs of 80 at a step of 90 fill the card width exactly: 4 * 90 + 80 = 440.
        var holder = UiKit.Rect(xPage, "ProChartHeader", topLeft, new Vector2(20, -98), new Vector2(cardWidth, 60));
        var header = holder.AddComponent(new ProChartHeader());
        (header.summaryContainerTab, header.summaryIcon) = Tab(holder, "TabSummary", 0, UiKit.text, icSummary, xChart.ShowContentSummary);
        (header.pankerContainerTab, header.pankerIcon) = Tab(holder, "TabPanker", 1, UiKit.speed, icSpeed, xChart.ShowContentSpeed1);
        (header.tiankerContainerTab, header.tiankerIcon) = Tab(holder, "TabTianker", 2, UiKit.accuracy, icAccuracy, xChart.ShowContentAccuracy1);
        (header.jankerContainerTab, header.jankerIcon) = Tab(holder, "TabJanker", 3, UiKit.constancy, icConstancy, xChart.ShowContentConstancy1);
        (header.hankerContainerTab, header.hankerIcon) = Tab(holder, "TabHanker", 4, UiKit.endurance, icEndurance, xChart.ShowContentEndurance1);
        return header;
    }

    /// <summary>A tab: a white card with its score's colour strip; the active one is tinted with a wider strip.</summary>
    static (Node decoration, Image icon) Tab(Node xHeader, string xName, int xIndex, Color xColor, Sprite xIcon, Action xOnClick)
    {
        var tab = UiKit.Card(xHeader, xName, topLeft, new Vector2(xIndex * 90f, 0), new Vector2(80, 60));
        var button = tab.AddComponent(new Button());
        button.Clicked += xOnClick;

        // The highlight of the active tab, hidden until the tab is chosen. It is built before the
        // strip and the icon so that its tint lies behind them.
        var decoration = UiKit.Fill(tab, "ContainerTab");
        decoration.Anchor = decoration.Pivot = centre;
        decoration.AddComponent(new Image { Sprite = UiKit.cardSprite, Color = xColor.WithAlpha(0.14f) });
        UiKit.Icon(decoration, "Marker", pill, xColor, new Vector2(0.5f, 0), new Vector2(0, 5), new Vector2(48, 5));
        decoration.SetActive(false);

        // Stays visible on an inactive tab. On the active one it merges with the wider marker,
        // which has the same colour.
        UiKit.Icon(tab, "Strip", pill, xColor, new Vector2(0.5f, 0), new Vector2(0, 6), new Vector2(24, 3));
        var icon = UiKit.Icon(tab, "Icon", xIcon, UiKit.textSecondary, centre, new Vector2(0, 4), new Vector2(34, 34));
        return (decoration, icon);
    }

    // ---- shared pieces of a content card ----

    static Node Card(Node xPage, string xName)
    {
        // The nine cards lie on the same spot, so only one may be active at a time. They start
        // inactive, and PageProChart.ShowContent turns one on after clearing the one before.
        var card = UiKit.Card(xPage, xName, topLeft, new Vector2(20, cardTop), new Vector2(cardWidth, cardHeight));
        card.SetActive(false);
        return card;
    }

    /// <summary>
    /// Creates an empty label and hands it to xBind with its key. The key is also the node's name,
    /// so it should be unique within a card if the node is to be found by name.
    /// </summary>
    static Label Bound(Node xCard, string xKey, Action<Label, string> xBind, float xSize, Vector2 xPosition, Vector2 xBox,
        Color? xColor = null, bool xBold = false, TextAlign xAlign = TextAlign.Left, bool xWrap = false, Vector2? xAnchor = null)
    {
        var label = UiKit.Text(xCard, xKey, "", xSize, xAnchor ?? topLeft, xPosition, xBox, xColor, xBold, xAlign, xWrap);
        xBind(label, xKey);
        return label;
    }

    static void Heading(Node xCard, string xTitleKey, string xPageKey, Action<Label, string> xBind)
    {
        // The title takes 20 to 250 and the page caption, anchored at the right edge, 250 to 420,
        // so the two boxes meet without overlapping.
        Bound(xCard, xTitleKey, xBind, 18, new Vector2(20, -16), new Vector2(230, 26), xBold: true);
        Bound(xCard, xPageKey, xBind, 13, new Vector2(-20, -16), new Vector2(170, 26), UiKit.textSecondary, xAlign: TextAlign.Right, xAnchor: topRight);
    }

    /// <summary>Definition, its text wrapped in the card, and the "your score" caption of a first page.</summary>
    static void Definition(Node xCard, string xPrefix, Action<Label, string> xBind)
    {
        Bound(xCard, xPrefix + "Definition", xBind, 15, new Vector2(20, -52), new Vector2(inner, 20), xBold: true);
        // The wrapped text has 82 of height, down to -158, which leaves 8 before the next caption
        // at -166.
        var text = Bound(xCard, xPrefix + "DefContent", xBind, 15, new Vector2(20, -76), new Vector2(inner, 82), UiKit.textSecondary, xWrap: true);
        text.VerticalAlign = 1f;
        Bound(xCard, xPrefix + "YourScore", xBind, 15, new Vector2(20, -166), new Vector2(inner, 20), xBold: true);
    }

    /// <summary>
    /// For numbers filled in later, whose length is not known here: the text shrinks to stay inside
    /// its fixed box instead of running into its neighbour.
    /// </summary>
    static Label Value(Node xCard, string xName, float xSize, Vector2 xPosition, Vector2 xBox, Color xColor, TextAlign xAlign)
    {
        var value = UiKit.Text(xCard, xName, "", xSize, topLeft, xPosition, xBox, xColor, xBold: true, xAlign: xAlign);
        value.ShrinkToFit = true;
        return value;
    }

    /// <summary>"question = answer" in large numbers on one line.</summary>
    static (Label question, Label answer) Formula(Node xCard, float xY, Color xAnswerColor)
    {
        // The three boxes fill the inner width: 212 + 36 + 152 = 400. The question is aligned
        // right and the answer left, so both stay next to the equals sign however many digits they
        // have.
        var question = Value(xCard, "TxFormulaQuestion", 30, new Vector2(20, xY), new Vector2(212, 52), UiKit.text, TextAlign.Right);
        UiKit.Text(xCard, "Equals", "=", 28, topLeft, new Vector2(232, xY), new Vector2(36, 52), UiKit.textSecondary);
        var answer = Value(xCard, "TxFormulaAnswer", 30, new Vector2(268, xY), new Vector2(152, 52), xAnswerColor, TextAlign.Left);
        return (question, answer);
    }

    /// <summary>
    /// Sits 26 above the chart, which FirstPage places at -320; move the two together.
    /// </summary>
    static void ChartTitle(Node xCard, string xKey, Action<Label, string> xBind) =>
        Bound(xCard, xKey, xBind, 15, new Vector2(20, -294), new Vector2(inner, 20), xBold: true);

    static void PageButton(Node xCard, string xKey, bool xNext, Action xOnClick, Action<Label, string> xBind)
    {
        // The offset changes sign with the anchored corner: next sits 20 in from the right edge,
        // back 20 in from the left.
        var anchor = xNext ? new Vector2(1, 0) : Vector2.Zero;
        var sprite = xNext ? UiKit.btnRoundBlue : UiKit.btnRoundGrey;
        var button = UiKit.Button(xCard, xNext ? "BtNext" : "BtBack", sprite, anchor, new Vector2(xNext ? -20 : 20, 16), new Vector2(150, 44), xKey, "", 17, xOnClick);
        // The caption is found as the button's child named after the key, so the same key has to
        // be passed to UiKit.Button and to this lookup.
        xBind(button.Node.Find(xKey)!.GetComponent<Label>()!, xKey);
    }

    // ---- second pages: the target, then the points and percent bars ----

    static void Target(Node xCard, string xPrefix, Action<Label, string> xBind)
    {
        Bound(xCard, xPrefix + "Target", xBind, 15, new Vector2(20, -52), new Vector2(inner, 20), xBold: true);
        // Ends at -136, just above the range line that xTarget puts at -140; the text has less
        // height than a definition for that reason.
        var text = Bound(xCard, xPrefix + "TargetContent", xBind, 15, new Vector2(20, -76), new Vector2(inner, 60), UiKit.textSecondary, xWrap: true);
        text.VerticalAlign = 1f;
    }

    static Label TargetRange(Node xCard, string xName, string xText) =>
        UiKit.Text(xCard, xName, xText, 26, topLeft, new Vector2(20, -140), new Vector2(inner, 34), UiKit.text, xBold: true);

    // Normal people's range of a score: its numbers follow the language.
    static Label TargetRange(Node xCard, string xName, float xFrom, float xTo)
    {
        // The text is set at once so that the label is never blank, and the component keeps both
        // bounds as numbers, from which the text can be written again.
        var label = TargetRange(xCard, xName, ProChartTargetText.Text(xFrom, xTo));
        label.Node.AddComponent(new ProChartTargetText { label = label, from = xFrom, to = xTo });
        return label;
    }

    /// <summary>
    /// Left unbound, since the caller decides: NormalTarget binds it to a key, while the accuracy
    /// page passes it to its content object.
    /// </summary>
    static Label TargetInfo(Node xCard, string xName) =>
        UiKit.Text(xCard, xName, "", 13, topLeft, new Vector2(20, -176), new Vector2(inner, 18), UiKit.textSecondary);

    /// <summary>
    /// Builds the part of a second page below its target. xBetterKey is a full key, not a suffix,
    /// and has to say the same as xSmallerIsBetter.
    /// </summary>
    static (ProChartRange points, ProChartRange percent) Ranges(Node xCard, string xPrefix, string xBetterKey, bool xSmallerIsBetter, Action<Label, string> xBind)
    {
        Bound(xCard, xPrefix + "YourScore", xBind, 15, new Vector2(20, -206), new Vector2(inner, 20), xBold: true);
        Bound(xCard, xBetterKey, xBind, 13, new Vector2(20, -226), new Vector2(inner, 18), UiKit.textSecondary);
        var points = ProChartWidgetView.Range(xCard, "ScorePoin", new Vector2(20, -246), xSmallerIsBetter);
        Bound(xCard, xPrefix + "YourPercent", xBind, 15, new Vector2(20, -346), new Vector2(inner, 20), xBold: true);
        // The direction is fixed to false, whatever the score: even where fewer points are better,
        // a higher percentage is.
        var percent = ProChartWidgetView.Range(xCard, "ScorePercent", new Vector2(20, -368), false);
        Legend(xCard);
        return (points, percent);
    }

    static void Legend(Node xCard)
    {
        var holder = UiKit.Rect(xCard, "BandLegend", topLeft, new Vector2(20, -470), new Vector2(inner, 48));
        // The component sits on the holder and receives the five labels, which are created empty.
        var legend = holder.AddComponent(new ProChartBandLegend());
        var labels = new Label[5];
        string[] names = { "TxVeryLow", "TxLow", "TxMedium", "TxHigh", "TxVeryHigh" };
        for (int i = 0; i < 5; i++)
        {
            // Three entries to a row: entry 4 has column 4 % 3 = 1 and row 4 / 3 = 1, so it lands
            // at x = 136, y = -24. The order of names, bandColors and the assignment after the
            // loop must agree, or a colour gets the wrong word.
            float x = (i % 3) * 136f;
            float y = -(i / 3) * 24f;
            // The 5 centres a swatch of 12 in a line of 22.
            UiKit.Icon(holder, "Swatch" + i, swatch, ProChartWidgetView.bandColors[i], topLeft, new Vector2(x, y - 5), new Vector2(12, 12));
            labels[i] = UiKit.Text(holder, names[i], "", 13, topLeft, new Vector2(x + 18, y), new Vector2(116, 22), UiKit.text, xAlign: TextAlign.Left);
        }
        (legend.txVeryLow, legend.txLow, legend.txMedium, legend.txHigh, legend.txVeryHigh) = (labels[0], labels[1], labels[2], labels[3], labels[4]);
    }

    // ---- summary ----

    static ProCartSumary Summary(Node xPage, Action<Label, string> xBind)
    {
        // The summary has its own title and no partner page, so it takes only the card's name from
        // its row and skips ScoreCard.
        var card = Card(xPage, ProChartContents.Of(PageProChart.Content.summary)!.name);
        var summary = card.AddComponent(new ProCartSumary());
        Bound(card, "proChartSummaryTitle", xBind, 18, new Vector2(20, -16), new Vector2(inner, 26), xBold: true);
        Bound(card, "proChartSummaryTestResult", xBind, 15, new Vector2(20, -52), new Vector2(inner, 20), xBold: true);

        // The ring: the speed ring at the back, the endurance ring in front, all from the top, clockwise.
        var donut = UiKit.Rect(card, "Donut", topLeft, new Vector2(20, -82), new Vector2(176, 176));
        UiKit.Icon(donut, "Track", ring, track, centre, Vector2.Zero, new Vector2(176, 176));
        // The rings have the same size and place, so one at the back shows only where its fill
        // reaches beyond those in front. Fills of 1, 0.75, 0.5 and 0.25 from back to front would
        // show four equal quarters. The order of the four calls below is therefore part of the
        // picture.
        Image Ring(string xName, Color xColor)
        {
            var image = UiKit.Icon(donut, xName, ring, xColor, centre, Vector2.Zero, new Vector2(176, 176));
            image.FillMethod = FillMethod.Radial360;
            image.FillOrigin = FillOrigin.Top;
            image.FillClockwise = true;
            return image;
        }
        summary.speedDonutChart = Ring("SpeedDonutChart", UiKit.speed);
        summary.accuracyDonutChart = Ring("AccuracyDonutChart", UiKit.accuracy);
        summary.constancyDonutChart = Ring("ConstancyDonutChart", UiKit.constancy);
        summary.enduranceDonutChart = Ring("EnduranceDonutChart", UiKit.endurance);

        Label Row(int xRow, string xKey, string xValueName, Color xColor)
        {
            // Rows 0 to 3 start at -90, -130, -170 and -210, beside the ring, which ends at -258.
            // The swatch is lowered by 9 to centre its 12 in the row's 30.
            float y = -90 - 40 * xRow;
            UiKit.Icon(card, xValueName + "Swatch", swatch, xColor, topLeft, new Vector2(216, y - 9), new Vector2(12, 12));
            Bound(card, xKey, xBind, 15, new Vector2(236, y), new Vector2(110, 30));
            return Value(card, xValueName, 24, new Vector2(326, y), new Vector2(94, 30), UiKit.text, TextAlign.Right);
        }
        summary.speedValue = Row(0, "proChartSummaryPanker", "SpeedValue", UiKit.speed);
        summary.accuracyValue = Row(1, "proChartSummaryTianker", "AccuracyValue", UiKit.accuracy);
        summary.constancyValue = Row(2, "proChartSummaryJanker", "ConstancyValue", UiKit.constancy);
        summary.enduranceValue = Row(3, "proChartSummaryHanker", "EnduranceValue", UiKit.endurance);

        var rule = UiKit.Rect(card, "Rule", topLeft, new Vector2(20, -272), new Vector2(inner, 1));
        rule.AddComponent(new Image { Color = track });
        Bound(card, "proChartSummaryAverage", xBind, 18, new Vector2(20, -282), new Vector2(250, 48), xBold: true);
        summary.averageValue = Value(card, "AverageValue", 36, new Vector2(270, -282), new Vector2(150, 48), UiKit.speed, TextAlign.Right);

        // The four bars, or in their place the work curve of a sheet test; the plain words beneath either.
        var bars = UiKit.Rect(card, "Bars", topLeft, Vector2.Zero, card.Size);
        summary.bars = bars;
        Image Bar(int xRow, string xKey, string xName, Color xColor)
        {
            float y = -344 - 42 * xRow;
            Bound(bars, xKey, xBind, 14, new Vector2(20, y), new Vector2(inner, 18), UiKit.textSecondary);
            // The full-width track comes first and the coloured bar over it at the same place, so
            // the part that is not filled shows the track.
            UiKit.Icon(bars, xName + "Track", barTrack, track, topLeft, new Vector2(20, y - 22), new Vector2(inner, 14));
            var image = UiKit.Icon(bars, xName, barTrack, xColor, topLeft, new Vector2(20, y - 22), new Vector2(inner, 14));
            image.FillMethod = FillMethod.Horizontal;
            image.FillOrigin = FillOrigin.Left;
            return image;
        }
        summary.speedBarChart = Bar(0, "proChartSummaryBarPanker", "SpeedBarChart", UiKit.speed);
        summary.accuracyBarChart = Bar(1, "proChartSummaryBarTianker", "AccuracyBarChart", UiKit.accuracy);
        summary.constancyBarChart = Bar(2, "proChartSummaryBarJanker", "ConstancyBarChart", UiKit.constancy);
        summary.enduranceBarChart = Bar(3, "proChartSummaryBarHanker", "EnduranceBarChart", UiKit.endurance);
        // The boxes are 80 wide and aligned so that the numbers mark the bar's start, middle and
        // end: 0 begins at x = 20, 50 is centred on 180 + 40 = 220, and 100 ends at 420.
        foreach (var (text, x, align) in new[] { ("0", 20f, TextAlign.Left), ("50", 180f, TextAlign.Center), ("100", 340f, TextAlign.Right) })
            UiKit.Text(bars, "Scale" + text, text, 13, topLeft, new Vector2(x, -514), new Vector2(80, 18), UiKit.textSecondary, xAlign: align);
        // Takes the space of the bars, from -342 to -534, so bars and curve must not both be
        // active. It starts hidden, with the bars showing.
        summary.workCurve = WorkCurveView.Build(card, "WorkCurve", new Vector2(20, -342), new Vector2(inner, 192));
        summary.workCurve.Node.SetActive(false);
        // Starts below both the bars and the curve and ends at -606, 8 above the card's lower
        // edge, so longer text needs a taller card.
        summary.plainWords = UiKit.Text(card, "PlainWords", "", 13, topLeft, new Vector2(20, -540), new Vector2(inner, 66), UiKit.text, xAlign: TextAlign.Left, xWrap: true);
        summary.plainWords.VerticalAlign = 1f;
        return summary;
    }

    // ---- the two pages of a score ----

    /// <summary>
    /// A score's first page: the definition, what <paramref name="xMiddle"/> shows of the computation, the
    /// chart and the button to the second page.
    /// </summary>
    static T FirstPage<T>(Node xPage, PageProChart xChart, PageProChart.Content xContent, Action<Label, string> xBind,
        Color xChartColor, float xChartHeight, Action<Node, T, string> xMiddle, Action<T, ProChartBarChart> xSetChart, bool xLineLayer = false)
        where T : Behaviour, new()
    {
        // The steps run from top to bottom of the card, with xMiddle between the definition and
        // the chart title. The content object already exists then, so xMiddle can store labels in
        // it, and the page button comes last.
        var (row, card, content) = ScoreCard<T>(xPage, xContent, xBind);
        Definition(card, row.keys, xBind);
        xMiddle(card, content, row.keys);
        ChartTitle(card, row.keys + "ChartTitle", xBind);
        xSetChart(content, ProChartWidgetView.BarChart(card, "BarChart", new Vector2(20, -320), new Vector2(inner, xChartHeight), xChartColor, xLineLayer));
        // The partner is the score's other page. Going through ShowContent marks the tab, fills
        // that page if needed and carries the keyboard focus over.
        PageButton(card, row.keys + "Next", true, () => xChart.ShowContent(row.partner), xBind);
        return content;
    }

    /// <summary>A score's second page: the target that <paramref name="xTarget"/> shows, the points and percent bars, and the button back.</summary>
    static T SecondPage<T>(Node xPage, PageProChart xChart, PageProChart.Content xContent, Action<Label, string> xBind,
        bool xSmallerIsBetter, Action<Node, T, string> xTarget, Action<T, (ProChartRange, ProChartRange)> xSetRanges)
        where T : Behaviour, new()
    {
        var (row, card, content) = ScoreCard<T>(xPage, xContent, xBind);
        Target(card, row.keys, xBind);
        xTarget(card, content, row.keys);
        // One flag sets both the caption key and the direction of the points bar, so the two
        // cannot disagree.
        xSetRanges(content, Ranges(card, row.keys, row.keys + (xSmallerIsBetter ? "SmallerIsBetter" : "BiggerIsBetter"), xSmallerIsBetter, xBind));
        PageButton(card, row.keys + "Back", false, () => xChart.ShowContent(row.partner), xBind);
        return content;
    }

    /// <summary>A score's card with its content object and its heading, from the content's row.</summary>
    static (ProChartContent row, Node card, T content) ScoreCard<T>(Node xPage, PageProChart.Content xContent, Action<Label, string> xBind)
        where T : Behaviour, new()
    {
        // A content without a row in ProChartContents would fail here, while the page is being
        // built.
        var row = ProChartContents.Of(xContent)!;
        var card = Card(xPage, row.name);
        // The content has to sit on the card's own node, because PageProChart shows and hides a
        // content through the node of its object. Placed on a child, it would leave the card
        // hidden.
        var content = card.AddComponent(new T());
        Heading(card, row.keys + "Title", row.keys + "Page", xBind);
        return (row, card, content);
    }

    /// <summary>The fixed normal range of a score and the line under it.</summary>
    static void NormalTarget(Node xCard, string xKeys, float xFrom, float xTo, Action<Label, string> xBind)
    {
        // The bounds are shown as passed, lower number first, so a score where smaller is better
        // needs them already turned round by its caller.
        TargetRange(xCard, "TxTarget", xFrom, xTo);
        xBind(TargetInfo(xCard, xKeys + "TargetInfo"), xKeys + "TargetInfo");
    }
}
