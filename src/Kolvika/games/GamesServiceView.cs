/*
 * Builds the node trees for the games service: a small cloud indicator, and an overlay holding the
 * sign-in question and the leaderboard screen. BuildOverlay creates the GamesOverlay component
 * first, then passes it to BuildSignIn and BuildLeaderboards, which use its methods as button
 * handlers and store in its fields the nodes and labels it changes later. Labels with fixed
 * wording go to xBind with their text key; those whose text depends on the moment go to the
 * overlay instead. The cloud, the question and the leaderboard screen are all built hidden.
 */
using System.Numerics;
using Kolvika.Engine;

namespace Kolvika;

/// <summary>Builds what the games service shows over the app: the cloud indicator, the sign-in question, the leaderboard screen.</summary>
public static class GamesServiceView
{
    static readonly Sprite pill = new("cloudPill", SpriteShape.RoundedRectangle, 48, 30, 15);
    static readonly Vector2 top = new(0.5f, 1f);
    static readonly Vector2 topLeft = new(0, 1);
    static readonly Vector2 centre = new(0.5f, 0.5f);

    /// <summary>A small cloud drawn from circles on a dark pill, placed where it covers nothing; hidden until a request runs.</summary>
    public static Node BuildCloudIcon(Node xParent)
    {
        // The starting place comes from CloudIcon.topPlace, so the component and this builder
        // share one value.
        var holder = UiKit.Rect(xParent, "IconCloud", topLeft, CloudIcon.topPlace, new Vector2(48, 30));
        holder.AddComponent(new CloudIcon());
        holder.AddComponent(new Image { Sprite = pill, Color = UiKit.text });
        var white = UiKit.textOnButton;
        UiKit.Icon(holder, "Left", UiKit.circle, white, centre, new Vector2(-8, -3), new Vector2(12, 12));
        UiKit.Icon(holder, "Top", UiKit.circle, white, centre, new Vector2(1, 1), new Vector2(16, 16));
        UiKit.Icon(holder, "Right", UiKit.circle, white, centre, new Vector2(9, -3), new Vector2(11, 11));
        // Closes the gaps under the circles: it spans x -14 to 14, and its lower edge at -9 meets
        // the bottom of the left circle (-3 less a radius of 6).
        UiKit.Icon(holder, "Base", pill, white, centre, new Vector2(0, -5), new Vector2(28, 8));
        // The component sits on the very node that is hidden here, unlike the overlay, whose
        // holder stays active. The caller gets the node to switch it on.
        holder.SetActive(false);
        return holder;
    }

    /// <summary>The sign-in question and the leaderboard screen, over every page.</summary>
    public static GamesOverlay BuildOverlay(Node xParent, Action<Label, string> xBind)
    {
        var holder = UiKit.Fill(xParent, "GamesOverlay");
        var overlay = holder.AddComponent(new GamesOverlay());
        BuildSignIn(holder, overlay, xBind);
        BuildLeaderboards(holder, overlay, xBind);
        return overlay;
    }

    /// <summary>
    /// Expects a new overlay and sets its txSignInQuestion and signInPanel.
    /// </summary>
    static void BuildSignIn(Node xHolder, GamesOverlay xOverlay, Action<Label, string> xBind)
    {
        var panel = UiKit.Fill(xHolder, "PanelGamesSignIn");
        panel.AddComponent(new Image { Color = UiKit.veil, BlocksPointer = true });
        var scope = panel.AddComponent(new FocusScope());
        var card = UiKit.Card(panel, "Card", centre, Vector2.Zero, new Vector2(400, 264));
        xBind(UiKit.Text(card, "chartGoogleTitle", "", 22, top, new Vector2(0, -24), new Vector2(360, 32), xBold: true), "chartGoogleTitle");
        var question = UiKit.Text(card, "Question", "", 18, top, new Vector2(0, -64), new Vector2(360, 56), xBold: true, xWrap: true);
        question.Node.Pivot = new Vector2(0.5f, 1);
        // Not bound to a text key: the overlay receives the label and supplies the wording.
        xOverlay.txSignInQuestion = question;
        var note = UiKit.Text(card, "gamesSignInNote", "", 15, top, new Vector2(0, -124), new Vector2(360, 64), UiKit.textSecondary, xWrap: true);
        // Hung from its top edge, the note covers -124 to -188. The buttons reach 28 + 48 = 76 up
        // from the bottom of a card 264 high, so they start at -188 too. There is no room to
        // spare: a taller note needs a taller card.
        note.Node.Pivot = new Vector2(0.5f, 1);
        note.VerticalAlign = 1f;
        xBind(note, "gamesSignInNote");
        var bottom = new Vector2(0.5f, 0);
        var cancel = UiKit.Button(card, "BtCancel", UiKit.btnSquareYellow, bottom, new Vector2(-92, 28), new Vector2(164, 48), "gamesSignInCancel", "", 17, xOverlay.BtSignInCancelAction);
        var go = UiKit.Button(card, "BtContinue", UiKit.btnSquareBlue, bottom, new Vector2(92, 28), new Vector2(164, 48), "gamesSignInContinue", "", 17, xOverlay.BtSignInContinueAction);
        cancel.Node.Pivot = go.Node.Pivot = bottom;
        xBind(cancel.Node.Find("gamesSignInCancel")!.GetComponent<Label>()!, "gamesSignInCancel");
        xBind(go.Node.Find("gamesSignInContinue")!.GetComponent<Label>()!, "gamesSignInContinue");
        // Makes Continue the default button of this panel's focus scope; Cancel has to be chosen.
        scope.DefaultButton = go;
        panel.SetActive(false);
        xOverlay.signInPanel = panel;
    }

    /// <summary>
    /// Fills the overlay's tab, row and own-score references. Entries with the same index belong
    /// together: btTabs with txTabs, and rows with txRank, txName and txScore.
    /// </summary>
    static void BuildLeaderboards(Node xHolder, GamesOverlay xOverlay, Action<Label, string> xBind)
    {
        var screen = UiKit.Fill(xHolder, "GamesLeaderboard");
        screen.AddComponent(new Image { Color = UiKit.background, BlocksPointer = true });
        var scope = screen.AddComponent(new FocusScope());
        xBind(UiKit.Text(screen, "gamesLeaderboardTitle", "", 26, top, new Vector2(0, -24), new Vector2(340, 40), xBold: true), "gamesLeaderboardTitle");
        var close = UiKit.Button(screen, "BtClose", UiKit.btnCircleGrey, new Vector2(1, 1), new Vector2(-20, -20), new Vector2(48, 48), xOnClick: xOverlay.BtCloseAction);
        close.Node.GetComponent<Image>()!.Color = UiKit.card;
        UiKit.Icon(close.Node, "Cross", UiKit.icClose, UiKit.text, centre, Vector2.Zero, new Vector2(22, 22));

        // Six tabs, one per test length, three by two inside the page margin; the chosen one is
        // marked as every choice of the program is.
        const float tabWidth = 136f, tabGap = 16f;
        // Sized from TestLengths.All, so a tab's index is also the index of its test length in
        // that list.
        xOverlay.btTabs = new Button[TestLengths.All.Count];
        xOverlay.txTabs = new Label[TestLengths.All.Count];
        for (int i = 0; i < TestLengths.All.Count; i++)
        {
            // A copy for the handler below. A for loop has one i for all its rounds, so handlers
            // that captured it would all pass the final count to SetTab.
            int tab = i;
            // Column from the remainder, row from the quotient: tab 4 lands at x 20 + 152 = 172, y
            // -84 - 52 = -136. Three columns fill 3 * 136 + 2 * 16 = 440, the width of the cards.
            // A seventh tab would open a row at -188 and collide with the list card at -196.
            var at = new Vector2(20 + (i % 3) * (tabWidth + tabGap), -84 - (i / 3) * 52);
            var b = UiKit.Choice(screen, "BtTab" + i, topLeft, at, new Vector2(tabWidth, 44), "Caption", 14, () => xOverlay.SetTab(tab));
            xOverlay.btTabs[i] = b;
            xOverlay.txTabs[i] = b.Node.Find("Caption")!.GetComponent<Label>()!;
        }

        // The top ten.
        var list = UiKit.Card(screen, "ListCard", topLeft, new Vector2(20, -196), new Vector2(440, 424));
        var head = UiKit.Rect(list, "Header", topLeft, new Vector2(0, -8), new Vector2(440, 30));
        // The three headings use the same x positions and widths as the row labels below (12, 100
        // and 328); move them together.
        xBind(UiKit.Text(head, "gamesRank", "", 13, topLeft, new Vector2(12, 0), new Vector2(80, 30), UiKit.textSecondary, xBold: true, xAlign: TextAlign.Left), "gamesRank");
        xBind(UiKit.Text(head, "gamesName", "", 13, topLeft, new Vector2(100, 0), new Vector2(220, 30), UiKit.textSecondary, xBold: true, xAlign: TextAlign.Left), "gamesName");
        xBind(UiKit.Text(head, "gamesScore", "", 13, topLeft, new Vector2(328, 0), new Vector2(100, 30), UiKit.textSecondary, xBold: true, xAlign: TextAlign.Right), "gamesScore");
        // Sets the length of the four arrays and the number of rows built. The card height is
        // fixed separately, so a larger count needs a taller card.
        const int count = 10;
        xOverlay.rows = new Node[count];
        xOverlay.txRank = new Label[count];
        xOverlay.txName = new Label[count];
        xOverlay.txScore = new Label[count];
        for (int i = 0; i < count; i++)
        {
            // Rows follow the header without gaps: the last starts at -40 - 9 * 37 = -373 and ends
            // at -410, inside the card's 424.
            var row = UiKit.Rect(list, "Row" + i, topLeft, new Vector2(0, -40 - i * 37), new Vector2(440, 37));
            // i counts from 0, so an even i is an odd place on the board and takes rowOdd.
            row.AddComponent(new Image { Color = i % 2 == 0 ? UiKit.rowOdd : UiKit.rowEven });
            // The player's own line: a blue mark at its left edge and a blue tint.
            var mark = UiKit.Rect(row, "Own", topLeft, Vector2.Zero, new Vector2(5, 37));
            mark.AddComponent(new Image { Color = UiKit.blue });
            // No overlay field is set for the mark, so it has to be reached through its row.
            mark.SetActive(false);
            xOverlay.txRank[i] = UiKit.Text(row, "Rank", "", 16, topLeft, new Vector2(12, 0), new Vector2(80, 37), UiKit.text, xBold: true, xAlign: TextAlign.Left);
            xOverlay.txName[i] = UiKit.Text(row, "Name", "", 16, topLeft, new Vector2(100, 0), new Vector2(220, 37), UiKit.text, xAlign: TextAlign.Left);
            xOverlay.txScore[i] = UiKit.Text(row, "Score", "", 16, topLeft, new Vector2(328, 0), new Vector2(100, 37), UiKit.text, xBold: true, xAlign: TextAlign.Right);
            xOverlay.rows[i] = row;
            row.SetActive(false);
        }
        // Lies across the middle of the list, over the rows with index 3 to 5, so text here and
        // filled rows would overlap.
        xOverlay.txStatus = UiKit.Text(list, "Status", "", 16, centre, new Vector2(0, -10), new Vector2(400, 80), UiKit.textSecondary, xWrap: true);

        // The signed-in player's own best.
        var own = UiKit.Card(screen, "OwnCard", topLeft, new Vector2(20, -636), new Vector2(440, 84));
        xBind(UiKit.Text(own, "gamesYourBest", "", 14, topLeft, new Vector2(16, -10), new Vector2(260, 22), UiKit.textSecondary, xBold: true, xAlign: TextAlign.Left), "gamesYourBest");
        xOverlay.txOwnRank = UiKit.Text(own, "OwnRank", "", 16, topLeft, new Vector2(16, -36), new Vector2(300, 40), UiKit.text, xAlign: TextAlign.Left, xWrap: true);
        xOverlay.txOwnScore = UiKit.Text(own, "OwnScore", "", 30, new Vector2(1, 0.5f), new Vector2(-16, 0), new Vector2(110, 44), UiKit.blue, xBold: true, xAlign: TextAlign.Right);

        // Runs the same close action as the round button at the top, and is the default button of
        // the screen's focus scope.
        var done = UiKit.Button(screen, "BtDone", UiKit.btnSquareBlue, new Vector2(0.5f, 0), new Vector2(0, 16), new Vector2(440, 48), "gamesClose", "", 18, xOverlay.BtCloseAction);
        done.Node.Pivot = new Vector2(0.5f, 0);
        xBind(done.Node.Find("gamesClose")!.GetComponent<Label>()!, "gamesClose");
        scope.DefaultButton = done;
        screen.SetActive(false);
        xOverlay.leaderboardScreen = screen;
    }
}
