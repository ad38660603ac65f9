/*
 * Builds a complete small scene, a title over one card with a message and an OK button, for a
 * start on a data folder already in use. Texts are written once from the table passed in, with no
 * TextManager and so no later language change. The returned component's closed flag turns true
 * through the button or the back key.
 */
using System.Numerics;
using Kolvika.Engine;

namespace Kolvika;

/// <summary>Builds the one-card scene of <see cref="FolderInUseNotice"/>.</summary>
public static class FolderInUseNoticeView
{
    public static FolderInUseNotice Build(Scene xScene, GameLanguage xText)
    {
        ArgumentNullException.ThrowIfNull(xScene);
        ArgumentNullException.ThrowIfNull(xText);
        var root = xScene.Root;
        root.AddComponent(new Image { Color = UiKit.background });
        var page = UiKit.Fill(root, "FolderInUse");
        page.AddComponent(new FocusScope());
        var notice = page.AddComponent(new FolderInUseNotice());
        UiKit.Text(page, "Title", xText.homeTitle1, 40, new Vector2(0.5f, 1f), new Vector2(0, -150), new Vector2(440, 56), xBold: true);
        var card = UiKit.Card(page, "Card", new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(400, 230));
        var message = UiKit.Text(card, "Message", xText.homeMessageFolderInUse, 20, new Vector2(0.5f, 1f), new Vector2(0, -36), new Vector2(352, 110), xBold: true, xWrap: true);
        // Offsets now count from the label's top edge: it covers 36 to 146 of the card's 230
        // units, and the button, pivoted at its bottom, covers 150 to 198.
        message.Node.Pivot = new Vector2(0.5f, 1f);
        var ok = UiKit.Button(card, "BtOk", UiKit.btnSquareBlue, new Vector2(0.5f, 0f), new Vector2(0, 32), new Vector2(150, 48), "Caption", xText.chartHighScoreOk, 18, notice.BtOkAction);
        ok.Node.Pivot = new Vector2(0.5f, 0f);
        // Makes Enter press OK, through the focus scope added to the page above.
        page.GetComponent<FocusScope>()!.DefaultButton = ok;
        return notice;
    }
}
