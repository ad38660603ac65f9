/*
 * Lays out the home page and wires it to a PageHome component, which receives every click. Fixed
 * texts go through xBind, which AppScene points at TextManager.AddLabel, so they follow the
 * language setting; literals given at creation last only until a table is live. The component is
 * created first because the buttons need its methods and the panel builders need the component
 * itself. Its three panel fields are filled last, and must be set before the page is shown or
 * handles the back key.
 */
using System.Numerics;
using Kolvika.Engine;

namespace Kolvika;

/// <summary>Builds the home page's nodes with its quit, credits and settings panels.</summary>
public static class PageHomeView
{
    /// <summary>
    /// Each key given to xBind must name a public string field of GameLanguage, since AddLabel
    /// throws an ArgumentException on an unknown one.
    /// </summary>
    public static PageHome Build(Node xParent, Action<Label, string> xBind)
    {
        var page = UiKit.Page(xParent, "PageHome");
        var home = page.AddComponent(new PageHome());
        var top = new Vector2(0.5f, 1f);
        var centre = new Vector2(0.5f, 0.5f);

        xBind(UiKit.Text(page, "homeTitle1", "KOLVIKA", 44, top, new Vector2(0, -110), new Vector2(440, 60), xBold: true), "homeTitle1");
        xBind(UiKit.Text(page, "homeTitle2", "PAULI & KRAEPELIN", 20, top, new Vector2(0, -166), new Vector2(440, 32), UiKit.blue, xBold: true), "homeTitle2");

        // The large round start button in the middle third.
        var start = UiKit.Button(page, "BtStart", UiKit.circle, centre, new Vector2(0, 88), new Vector2(160, 160), xOnClick: home.OpenPagePreparation);
        start.Node.GetComponent<Image>()!.Color = UiKit.blue;
        UiKit.Icon(start.Node, "Play", UiKit.icPlay, UiKit.textOnButton, centre, new Vector2(7, 0), new Vector2(66, 66));
        // The focus scope comes from UiKit.Page; start becomes the page's default button.
        page.GetComponent<FocusScope>()!.DefaultButton = start;

        var note = UiKit.Card(page, "NoteCard", centre, new Vector2(0, -130), new Vector2(440, 156));
        xBind(UiKit.Text(note, "homeNote", "", 18, new Vector2(0, 1), new Vector2(20, -16), new Vector2(400, 28), xBold: true, xAlign: TextAlign.Left), "homeNote");
        var content = UiKit.Text(note, "homeNoteContent", "", 16, new Vector2(0, 1), new Vector2(20, -50), new Vector2(400, 96), UiKit.textSecondary, xAlign: TextAlign.Left, xWrap: true);
        content.VerticalAlign = 1f;
        xBind(content, "homeNoteContent");

        // The row of icon buttons at the bottom.
        var row = UiKit.Rect(page, "BottomRow", new Vector2(0.5f, 0f), new Vector2(0, 24), new Vector2(440, 84), new Vector2(0.5f, 0f));
        // BottomButton hands each caption back here and uses the key only as the caption node's
        // name; the text itself arrives with the xBind calls below.
        Label? historyCaption = null, boardCaption = null, settingsCaption = null;
        BottomButton(row, "BtHistory", 0, UiKit.blue, UiKit.icHistory, home.OpenPageHistory, "homeHistory", ref historyCaption);
        BottomButton(row, "BtLeaderBoard", 1, UiKit.constancy, UiKit.icLeaderboard, home.ShowLeaderBoard, "homeBtLeaderBoard", ref boardCaption);
        BottomButton(row, "BtSettings", 2, UiKit.endurance, UiKit.icSettings, home.OpenPanelSettings, "homeBtSettings", ref settingsCaption);
        Label? shop = null;
        BottomButton(row, "BtShop", 3, UiKit.green, UiKit.icShop, home.OpenUrlTokopediaMarqeno, null, ref shop);
        // Written directly and not bound, so this caption stays the same in both languages; the
        // null key above also names its node "Caption".
        shop!.Text = "Marqeno";
        xBind(historyCaption!, "homeHistory");
        xBind(boardCaption!, "homeBtLeaderBoard");
        // The panel's own title is in capitals; the caption is written like its neighbours.
        xBind(settingsCaption!, "homeBtSettings");

        home.panelSettings = PanelSettingsView.Build(page, home, xBind);
        home.panelCredits = PanelCreditsView.Build(page, home, xBind);
        home.panelQuit = PanelQuitView.Build(page, home, xBind);
        return home;
    }

    /// <summary>
    /// Builds one button of the row, with an icon disc at the top and a caption at the bottom. It
    /// assigns xCaption on every call, so callers may use it without a null check.
    /// </summary>
    static void BottomButton(Node xRow, string xName, int xIndex, Color xColor, Sprite xIcon, Action xOnClick, string? xKey, ref Label? xCaption)
    {
        // Centres four buttons on the row: indexes 0 to 3 give x = -165, -55, 55 and 165. At a
        // width of 100 that leaves gaps of 10 and spans 430 of the row's 440 units; a fifth button
        // would not fit without new numbers.
        float x = -165 + xIndex * 110;
        var b = UiKit.Button(xRow, xName, UiKit.cardSprite, new Vector2(0.5f, 0.5f), new Vector2(x, 0), new Vector2(100, 84), xOnClick: xOnClick);
        b.Node.GetComponent<Image>()!.Color = UiKit.card;
        // A light disc of the button's colour with the icon drawn in the colour itself.
        var disc = UiKit.Icon(b.Node, "Icon", UiKit.circle, xColor.WithAlpha(0.14f), new Vector2(0.5f, 1f), new Vector2(0, -8), new Vector2(42, 42));
        // With the top edge as pivot, the disc covers 8 to 50 of the button's 84 units; the
        // caption, pivoted at its bottom, covers 54 to 74, so the two stay apart.
        disc.Node.Pivot = new Vector2(0.5f, 1f);
        UiKit.Icon(disc.Node, "Glyph", xIcon, xColor, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(24, 24));
        xCaption = UiKit.Text(b.Node, xKey ?? "Caption", "", 13, new Vector2(0.5f, 0f), new Vector2(0, 10), new Vector2(98, 20), UiKit.text);
        xCaption.Node.Pivot = new Vector2(0.5f, 0f);
    }
}
