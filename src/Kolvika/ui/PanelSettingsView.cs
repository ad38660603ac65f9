/*
 * Builds the settings card: five rows of caption and button, then the review, credits and close
 * buttons. Each row hands its controls to the fields of PanelSettings, which writes their texts
 * and colours from the current settings and connections when it is shown. Build must therefore
 * have filled those fields before Show is called. Captions that follow the language are registered
 * through xBind.
 */
using System.Numerics;
using Kolvika.Engine;

namespace Kolvika;

/// <summary>Builds the settings panel.</summary>
public static class PanelSettingsView
{
    public static PanelSettings Build(Node xParent, PageHome xHome, Action<Label, string> xBind)
    {
        PanelSettings? settings = null;
        // The lambda captures the variable, so it sees the component assigned on the next line; it
        // must not be called before that.
        var (panel, card, _) = UiKit.Popup(xParent, "PanelSettings", new Vector2(420, 560), () => settings!.ClosePanel());
        settings = panel.AddComponent(new PanelSettings());
        var top = new Vector2(0.5f, 1f);
        xBind(UiKit.Text(card, "settingTitle", "", 24, top, new Vector2(0, -40), new Vector2(380, 36), xBold: true), "settingTitle");

        // One row per setting: a caption on the left and a button on the right.
        (Button, Label) Row(int xIndex, string xCaptionKey, Sprite xSprite, Action xOnClick)
        {
            // Rows stand 62 apart from -100 down: row 0 at -100, row 2 at -224.
            float y = -100 - xIndex * 62;
            var caption = UiKit.Text(card, xCaptionKey, "", 16, top, new Vector2(-95, y), new Vector2(190, 44), UiKit.text, xAlign: TextAlign.Left);
            xBind(caption, xCaptionKey);
            // The sprite and the empty text are only a start: PanelSettings sets the text, and for
            // all but the language button the sprite too.
            var b = UiKit.Button(card, "Bt" + xCaptionKey, xSprite, top, new Vector2(95, y), new Vector2(180, 46), "Text", "", 16, xOnClick);
            return (b, b.Node.Find("Text")!.GetComponent<Label>()!);
        }

        (_, settings.txLanguage) = Row(0, "settingLanguage", UiKit.btnSquareBlue, settings.BtLanguageAction);
        (settings.btWrongNotification, settings.txWrongNotification) = Row(1, "settingWrongNotification", UiKit.btnSquareRed, settings.BtWrongNotificationAction);
        (settings.btTutorial, settings.txTutorial) = Row(2, "settingTutorial", UiKit.btnSquareGreen, settings.BtTutorialAction);
        (settings.btGooglePlay, settings.txGooglePlay) = RowFixed(3, "Kolvika Games", UiKit.btnSquareRed, settings.BtGooglePlayAction);
        // Beneath the games caption: what waits to be sent or copied; the caption moves up while it shows.
        settings.txGooglePlayCaption = card.Find("KolvikaGames")!.GetComponent<Label>()!;
        settings.txGooglePlayStatus = UiKit.Text(card, "KolvikaGamesStatus", "", 13, top, new Vector2(-95, -100 - 3 * 62 - 12), new Vector2(190, 20), UiKit.textSecondary, xAlign: TextAlign.Left);
        (settings.btFacebook, settings.txFacebook) = RowFixed(4, "Facebook", UiKit.btnSquareRed, settings.BtFacebookAction);
        // On the desktop the social button signs in the name that goes with what is shared.
        xBind(card.Find("Facebook")!.GetComponent<Label>()!, "socialSettingCaption");

        (Button, Label) RowFixed(int xIndex, string xCaption, Sprite xSprite, Action xOnClick)
        {
            // The same spacing as in Row; change both together or the rows no longer line up.
            float y = -100 - xIndex * 62;
            // The caption is written as given, not bound to a key. Its node name is the caption
            // without spaces, so "Kolvika Games" becomes "KolvikaGames"; the card.Find calls above
            // depend on that name.
            UiKit.Text(card, xCaption.Replace(" ", "", StringComparison.Ordinal), xCaption, 16, top, new Vector2(-95, y), new Vector2(190, 44), UiKit.text, xAlign: TextAlign.Left);
            var b = UiKit.Button(card, "Bt" + xCaption.Replace(" ", "", StringComparison.Ordinal), xSprite, top, new Vector2(95, y), new Vector2(180, 46), "Text", "", 16, xOnClick);
            return (b, b.Node.Find("Text")!.GetComponent<Label>()!);
        }

        var bottom = new Vector2(0.5f, 0f);
        // The page manager is looked up at each press, and a press does nothing while there is
        // none.
        var rate = UiKit.Button(card, "BtRateReview", UiKit.btnSquareYellow, bottom, new Vector2(-100, 92), new Vector2(180, 46), "settingRateReview", "", 15,
            () => PageManager.instance?.OpenRateReviewPlayStore());
        xBind(rate.Node.Find("settingRateReview")!.GetComponent<Label>()!, "settingRateReview");
        var credit = UiKit.Button(card, "BtCredit", UiKit.btnSquareYellow, bottom, new Vector2(100, 92), new Vector2(180, 46), "settingCredit", "", 15, xHome.OpenPanelCredits);
        xBind(credit.Node.Find("settingCredit")!.GetComponent<Label>()!, "settingCredit");
        var close = UiKit.Button(card, "BtClose", UiKit.btnSquareBlue, bottom, new Vector2(0, 34), new Vector2(380, 46), "Caption", "OK", 18, xHome.ClosePanelSettings);
        panel.GetComponent<FocusScope>()!.DefaultButton = close;
        return settings;
    }
}
