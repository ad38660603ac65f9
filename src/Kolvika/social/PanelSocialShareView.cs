/*
 * Assembles the share popup out of UiKit nodes and returns the PanelSocialShare component that
 * runs it. Build creates the popup, attaches the component, then lays out the texts, three rows of
 * paired buttons and a close button, handing the component's own actions to the buttons and
 * storing in it the nodes it needs later. Translated captions start empty and go through the
 * caller's xBind with a text key. PlaceInRow rearranges a finished row when only one of its
 * buttons is in use.
 */
using System.Numerics;
using Kolvika.Engine;

namespace Kolvika;

/// <summary>Builds the share panel.</summary>
public static class PanelSocialShareView
{
    /// <summary>WhatsApp's green, dark enough for white text.</summary>
    static readonly Color whatsAppGreen = Color.FromHex("#0F7A55");

    /// <summary>
    /// The user and link texts are left empty and unbound, so their content has to be set through
    /// the returned component.
    /// </summary>
    public static PanelSocialShare Build(Node xParent, Action<Label, string> xBind)
    {
        // The close callback captures this variable before the component exists and reads it only
        // when it runs, so the assignment below must come before the popup can be closed.
        PanelSocialShare? share = null;
        var (panel, card, _) = UiKit.Popup(xParent, "PanelSocialShare", new Vector2(420, 460), () => share!.ClosePanel());
        share = panel.AddComponent(new PanelSocialShare());
        // Serves as both anchor and pivot, so a Y offset runs from the card's top edge down to the
        // element's own top: a button at -192, 48 high, ends at -240, 12 above the next row at
        // -252.
        var top = new Vector2(0.5f, 1f);

        var title = UiKit.Text(card, "socialShareTitle", "", 20, top, new Vector2(0, -28), new Vector2(380, 32), xBold: true);
        title.Node.Pivot = top;
        xBind(title, "socialShareTitle");
        share.txUser = UiKit.Text(card, "TxUser", "", 15, top, new Vector2(0, -64), new Vector2(370, 24), UiKit.textSecondary);
        share.txUser.Node.Pivot = top;

        var linkBox = UiKit.Rect(card, "LinkBox", top, new Vector2(0, -100), new Vector2(370, 72), top);
        linkBox.AddComponent(new Image { Sprite = UiKit.btnSquareBlue, Color = UiKit.rowOdd });
        share.txLink = UiKit.Text(linkBox, "TxLink", "", 14, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(350, 64), UiKit.text, xWrap: true);

        // Saving the card and the report: the choices that need no network.
        var saveCard = UiKit.Button(card, "BtSaveCard", UiKit.btnSquareGreen, top, new Vector2(-95, -192), new Vector2(180, 48), "shareSaveCard", "", 16, share.BtSaveCardAction);
        var saveReport = UiKit.Button(card, "BtSaveReport", UiKit.btnSquareGreen, top, new Vector2(95, -192), new Vector2(180, 48), "shareSaveReport", "", 16, share.BtSaveReportAction);
        saveCard.Node.Pivot = saveReport.Node.Pivot = top;
        // The caption node carries the name given to UiKit.Button, here the same as the text key;
        // changing one string alone makes Find miss it.
        xBind(saveCard.Node.Find("shareSaveCard")!.GetComponent<Label>()!, "shareSaveCard");
        xBind(saveReport.Node.Find("shareSaveReport")!.GetComponent<Label>()!, "shareSaveReport");
        share.btSaveCard = saveCard.Node;
        share.btSaveReport = saveReport.Node;

        var copy = UiKit.Button(card, "BtCopy", UiKit.btnSquareBlue, top, new Vector2(-95, -252), new Vector2(180, 48), "socialShareCopy", "", 16, share.BtCopyAction);
        copy.Node.Pivot = top;
        var copySummary = UiKit.Button(card, "BtCopySummary", UiKit.btnSquareBlue, top, new Vector2(95, -252), new Vector2(180, 48), "shareCopySummary", "", 16, share.BtCopySummaryAction);
        copySummary.Node.Pivot = top;
        xBind(copySummary.Node.Find("shareCopySummary")!.GetComponent<Label>()!, "shareCopySummary");
        share.btCopySummary = copySummary.Node;
        share.btCopy = copy.Node;
        xBind(copy.Node.Find("socialShareCopy")!.GetComponent<Label>()!, "socialShareCopy");

        // These two captions are literal names and are not bound, so they read the same in both
        // languages.
        var facebook = UiKit.Button(card, "BtFacebook", UiKit.btnSquareBlue, top, new Vector2(-95, -312), new Vector2(180, 48), "Caption", "Facebook", 18, share.BtFacebookAction);
        var whatsApp = UiKit.Button(card, "BtWhatsApp", UiKit.btnSquareBlue, top, new Vector2(95, -312), new Vector2(180, 48), "Caption", "WhatsApp", 18, share.BtWhatsAppAction);
        facebook.Node.Pivot = whatsApp.Node.Pivot = top;
        whatsApp.Node.GetComponent<Image>()!.Color = whatsAppGreen;

        // Anchored to the bottom, the close button stays put when ShareResult heightens the card
        // and shifts the top-anchored children down.
        var bottom = new Vector2(0.5f, 0f);
        var close = UiKit.Button(card, "BtClose", UiKit.btnSquareYellow, bottom, new Vector2(0, 28), new Vector2(370, 48), "socialShareClose", "", 18, share.BtCloseAction);
        close.Node.Pivot = bottom;
        xBind(close.Node.Find("socialShareClose")!.GetComponent<Label>()!, "socialShareClose");
        panel.GetComponent<FocusScope>()!.DefaultButton = close;
        return share;
    }

    /// <summary>
    /// Places a button of a two-button row: the whole row when it stands alone, else its own half (the
    /// copy button the left one, the report button the right one).
    /// </summary>
    public static void PlaceInRow(Node xButton, string xCaptionName, bool xWhole)
    {
        float width = xWhole ? 370 : 180;
        // Only the name BtCopy selects the left half; any other button goes right. Two halves of
        // 180 centred at -95 and 95 span 370 with a gap of 10, the same width as a whole row.
        xButton.X = xWhole ? 0 : xButton.Name == "BtCopy" ? -95 : 95;
        xButton.Size = new Vector2(width, xButton.Size.Y);
        // The caption keeps 6 units free on each side: 358 wide in a whole row, 168 in a half.
        xButton.Find(xCaptionName)!.Size = new Vector2(width - 12, xButton.Size.Y);
    }
}
