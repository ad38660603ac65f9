using System.Numerics;
using Kolvika.Engine;

namespace Kolvika;

/// <summary>
/// Builds the test page: the header strip, counters and stopwatch, the six-cell column, the
/// number pad, the countdown overlay and the pause and instructions panels.
/// </summary>
public static class PageGameView
{
    /// <summary>Slot spacing: a multiple of the 20-unit glide, so the cells land without a final snap.</summary>
    const float slotPitch = 60f;

    static readonly Vector2 centre = new(0.5f, 0.5f);
    static readonly Vector2 top = new(0.5f, 1f);

    public static PageGame Build(Node xParent, Action<Label, string> xBind)
    {
        var page = UiKit.Page(xParent, "PageGame");
        var game = page.AddComponent(new PageGame());

        BuildHeader(page, game);
        BuildCounters(page, game);
        BuildColumn(page, game);
        BuildPad(page, game);
        game.pageSheet = PageSheetView.Build(page, game, new[]
        {
            page.Find("Column")!, page.Find("Counters/TrueIcon")!, page.Find("Counters/TrueCounter")!,
            page.Find("Counters/FalseIcon")!, page.Find("Counters/FalseCounter")!,
        });
        BuildTimerInfo(page, game, xBind);
        game.panelGamePause = PanelGamePauseView.Build(page, game, xBind);
        game.panelTutorial = PanelTutorialView.Build(page, game, xBind);
        return game;
    }

    static void BuildHeader(Node xPage, PageGame xGame)
    {
        var header = UiKit.Card(xPage, "Header", top, new Vector2(0, -5), new Vector2(460, 56));
        xGame.rtHeader = header;
        // Type above length: the two names differ in width in every language.
        xGame.gameType = UiKit.Text(header, "GameType", "", 18, new Vector2(0, 0.5f), new Vector2(18, 9), new Vector2(300, 24), xBold: true, xAlign: TextAlign.Left);
        xGame.gameTime = UiKit.Text(header, "GameTime", "", 13, new Vector2(0, 0.5f), new Vector2(18, -12), new Vector2(300, 18), UiKit.textSecondary, xAlign: TextAlign.Left);
        var pause = UiKit.Button(header, "BtPause", UiKit.btnCircleGrey, new Vector2(1, 0.5f), new Vector2(-8, 0), new Vector2(44, 44), xOnClick: xGame.BtBackAction);
        pause.Node.GetComponent<Image>()!.Color = UiKit.background;
        UiKit.Icon(pause.Node, "Icon", UiKit.icPause, UiKit.text, centre, Vector2.Zero, new Vector2(22, 22));
    }

    static void BuildCounters(Node xPage, PageGame xGame)
    {
        var row = UiKit.Rect(xPage, "Counters", top, new Vector2(0, -72), new Vector2(460, 50));
        UiKit.Icon(row, "TrueIcon", UiKit.icCheck, UiKit.green, new Vector2(0, 0.5f), new Vector2(16, 0), new Vector2(24, 24));
        xGame.trueCounter = UiKit.Text(row, "TrueCounter", "0", 24, new Vector2(0, 0.5f), new Vector2(46, 0), new Vector2(80, 40), UiKit.green, xBold: true, xAlign: TextAlign.Left);
        UiKit.Icon(row, "FalseIcon", UiKit.icClose, UiKit.red, new Vector2(1, 0.5f), new Vector2(-16, 0), new Vector2(24, 24));
        xGame.falseCounter = UiKit.Text(row, "FalseCounter", "0", 24, new Vector2(1, 0.5f), new Vector2(-46, 0), new Vector2(80, 40), UiKit.red, xBold: true, xAlign: TextAlign.Right);

        var watchNode = UiKit.Rect(row, "StopWatch", centre, Vector2.Zero, new Vector2(140, 50));
        var watch = watchNode.AddComponent(new StopWatch());
        Label Digit(string xName, float xX) =>
            UiKit.Text(watchNode, xName, "0", 34, centre, new Vector2(xX, 0), new Vector2(22, 46), xBold: true);
        watch.minute1 = Digit("Minute1", -45);
        watch.minute2 = Digit("Minute2", -23);
        UiKit.Text(watchNode, "Colon", ":", 34, centre, new Vector2(0, 2), new Vector2(14, 46), xBold: true);
        watch.second1 = Digit("Second1", 23);
        watch.second2 = Digit("Second2", 45);
        xGame.stopWatch = watch;
    }

    static void BuildColumn(Node xPage, PageGame xGame)
    {
        var column = UiKit.Rect(xPage, "Column", top, new Vector2(0, -316), new Vector2(480, 6 * slotPitch));
        column.Pivot = centre;
        // Nothing of the column is drawn outside its six slots: not a cell on its way round, not
        // a mark that has left the last slot toward the pad.
        column.ClipsChildren = true;
        xGame.pos1 = 2.5f * slotPitch;
        xGame.pos2 = 1.5f * slotPitch;
        xGame.pos3 = 0.5f * slotPitch;
        xGame.pos4 = -0.5f * slotPitch;
        xGame.pos5 = -1.5f * slotPitch;
        xGame.pos6 = -2.5f * slotPitch;
        float[] slots = { xGame.pos1, xGame.pos2, xGame.pos3, xGame.pos4, xGame.pos5, xGame.pos6 };
        // Cells start in the slots of the first pair; each records its place when it wakes.
        xGame.question1 = BuildCell(column, 1, slots[0]);
        xGame.question2 = BuildCell(column, 2, slots[1]);
        xGame.question3 = BuildCell(column, 3, slots[2]);
        xGame.question4 = BuildCell(column, 4, slots[3]);
        xGame.question5 = BuildCell(column, 5, slots[4]);
        xGame.question6 = BuildCell(column, 6, slots[5]);
        column.AddComponent(new ColumnOverlap
        {
            cells = new[] { xGame.question1, xGame.question2, xGame.question3, xGame.question4, xGame.question5, xGame.question6 },
        });
    }

    static Question BuildCell(Node xColumn, int xNumber, float xY)
    {
        var cell = UiKit.Rect(xColumn, "Question" + xNumber, centre, new Vector2(-42.5f, xY), new Vector2(64, slotPitch));
        var q = cell.AddComponent(new Question { clActive = UiKit.text, clInActive = UiKit.faintDigit });
        q.rectTransform = cell;
        q.posV3 = new Vector3(-42.5f, xY, 0f);

        // The box spans the pair: this cell and the one below it; the answer sits between the two.
        var box = UiKit.Rect(cell, "Box", centre, new Vector2(52, -slotPitch / 2), new Vector2(280, 2 * slotPitch - 8));
        q.imBox = box.AddComponent(new Image { Sprite = UiKit.cardSprite, Color = UiKit.blue.WithAlpha(0.12f) });
        var plus = UiKit.Text(cell, "Plus", "+", 34, centre, new Vector2(-62, -slotPitch / 2), new Vector2(30, 40), UiKit.blue, xBold: true);
        q.goPlus = plus.Node;
        q.question = UiKit.Text(cell, "Digit", "", 44, centre, Vector2.Zero, new Vector2(64, slotPitch), UiKit.faintDigit, xBold: true);
        // The answer and its mark stand level with the first digit of their pair (the cell sets
        // the row for the test type), inside the highlight while the pair is current.
        q.answer = UiKit.Text(cell, "Answer", "", 34, centre, new Vector2(116, 0), new Vector2(44, 44), UiKit.text, xBold: true);
        q.status = UiKit.Icon(cell, "Status", UiKit.icCheck, UiKit.green, centre, new Vector2(156, 0), new Vector2(32, 32));
        box.SetActive(false);
        plus.Node.SetActive(false);
        q.status.Node.SetActive(false);
        return q;
    }

    static void BuildPad(Node xPage, PageGame xGame)
    {
        var pad = UiKit.Rect(xPage, "NumberPad", new Vector2(0.5f, 0f), new Vector2(0, 20), new Vector2(420, 4 * 56 + 3 * 10), new Vector2(0.5f, 0f));
        var keys = new Button[10];
        for (int k = 0; k <= 9; k++)
        {
            int row = k == 0 ? 3 : (k - 1) / 3;
            int col = k == 0 ? 1 : (k - 1) % 3;
            var position = new Vector2((col - 1) * 136, -28 - row * 66);
            int digit = k;
            var key = UiKit.Button(pad, "Key" + k, UiKit.btnSquareBlue, top, position, new Vector2(124, 56),
                "Digit", k.ToString(System.Globalization.CultureInfo.InvariantCulture), 30, () => xGame.BtClicked(digit));
            key.Node.Pivot = centre;
            key.Node.GetComponent<Image>()!.Color = UiKit.card;
            key.Node.Find("Digit")!.GetComponent<Label>()!.Color = UiKit.text;
            keys[k] = key;
        }
        xGame.numberKeys = keys;
    }

    static void BuildTimerInfo(Node xPage, PageGame xGame, Action<Label, string> xBind)
    {
        var overlay = UiKit.Rect(xPage, "TimerInfo", top, new Vector2(0, -316), new Vector2(220, 220));
        overlay.Pivot = centre;
        UiKit.Icon(overlay, "Disc", UiKit.circle, UiKit.blue, centre, Vector2.Zero, new Vector2(200, 200));
        var label = UiKit.Text(overlay, "gameTimerInfo", "", 64, centre, Vector2.Zero, new Vector2(200, 90), UiKit.textOnButton, xBold: true);
        // Bound to the first countdown text; the page steps it on from there.
        xBind(label, "gameTimerInfoText3");
        var info = overlay.AddComponent(new TimerInfo { text = label });
        var show = new AnimationClip("show", 0.25f)
            .Add(0, 0.25f, 0, 1, v => overlay.Alpha = v, Ease.OutCubic)
            .Add(0, 0.25f, 1.5f, 1, v => overlay.Scale = new Vector2(v, v), Ease.OutBack);
        info.animator = overlay.AddComponent(new Animator());
        info.animator.SetTriggerClip("show", show);
        overlay.SetActive(false);
        xGame.timerInfo = info;
    }
}
