/*
 * Lays out five popups on the result page and links each with the chart page both ways: the panel
 * lands in a field of PageStandardChart, and its own pageStandardChart points back. Each builder
 * starts with Popup, which makes the card and its behaviour, then adds the texts and ends with
 * Buttons. Buttons needs the panel node that Popup returned, because it sets the default button on
 * that panel's FocusScope. Fixed captions go to xBind with their text key, while the high score's
 * message and number are only handed to the panel's fields.
 */
using System.Numerics;
using Kolvika.Engine;

namespace Kolvika;

/// <summary>Builds the result page's five after-test prompts over the popup base.</summary>
public static class AfterTestPanelsView
{
    static readonly Vector2 top = new(0.5f, 1f);
    static readonly Vector2 bottom = new(0.5f, 0f);
    static readonly Sprite cup = new("cup", SpriteShape.RoundedRectangle, 40, 40, 14);

    public static void Build(Node xPage, PageStandardChart xChart, Action<Label, string> xBind)
    {
        xChart.panelGooglePlayInvite = BuildInvite(xPage, xChart, xBind);
        xChart.panelHighScore = BuildHighScore(xPage, xChart, xBind);
        // BuildRate knows T only as a PopupPanel, so each call passes its Yes and No handlers
        // through a typed lambda, which runs once the panel object exists.
        xChart.panelRateReview1 = BuildRate<PanelRateReview1>(xPage, xChart, "PanelRateReview1", "rateContent1", "rateYes1", "rateNo1", p => (p.BtYesAction, p.BtNoAction), xBind);
        xChart.panelRateReview2 = BuildRate<PanelRateReview2>(xPage, xChart, "PanelRateReview2", "rateContent2", "rateYes2", "rateNo2", p => (p.BtYesAction, p.BtNoAction), xBind);
        xChart.panelRateReview3 = BuildRate<PanelRateReview3>(xPage, xChart, "PanelRateReview3", "rateContent3", "rateYes3", "rateNo3", p => (p.BtYesAction, p.BtNoAction), xBind);
    }

    static (Node panel, Node card) Popup<T>(Node xPage, string xName, Vector2 xSize, out T xBehaviour) where T : PopupPanel, new()
    {
        // The close callback is needed before the behaviour exists, and a lambda cannot capture an
        // out parameter. It captures this local instead and reads it only when called, after the
        // next statements have filled it.
        T? behaviour = null;
        var (panel, card, _) = UiKit.Popup(xPage, xName, xSize, () => behaviour!.ClosePanel());
        behaviour = panel.AddComponent(new T());
        xBehaviour = behaviour;
        return (panel, card);
    }

    /// <summary>Two buttons side by side at the bottom of a card; the second is Enter's.</summary>
    static void Buttons(Node xPanel, Node xCard, (string key, Sprite sprite, Action action) xLeft, (string key, Sprite sprite, Action action) xRight, Action<Label, string> xBind)
    {
        // With the pivot at the bottom centre, offsets of -88 and 88 and a width of 160 put the
        // buttons at -168 to -8 and 8 to 168, a gap of 16 around the card's middle.
        var left = UiKit.Button(xCard, "Bt" + xLeft.key, xLeft.sprite, bottom, new Vector2(-88, 26), new Vector2(160, 48), xLeft.key, "", 17, xLeft.action);
        var right = UiKit.Button(xCard, "Bt" + xRight.key, xRight.sprite, bottom, new Vector2(88, 26), new Vector2(160, 48), xRight.key, "", 17, xRight.action);
        left.Node.Pivot = right.Node.Pivot = bottom;
        // The caption is looked up as a child named after the key, so the key serves as node name
        // and text key at once; a different name here would end in a null reference.
        xBind(left.Node.Find(xLeft.key)!.GetComponent<Label>()!, xLeft.key);
        xBind(right.Node.Find(xRight.key)!.GetComponent<Label>()!, xRight.key);
        xPanel.GetComponent<FocusScope>()!.DefaultButton = right;
    }

    /// <summary>
    /// The top pivot makes xY the upper edge of the box, which then grows downwards by xHeight.
    /// </summary>
    static Label Wrapped(Node xCard, string xName, float xSize, float xY, float xHeight, Color xColor, bool xBold)
    {
        var label = UiKit.Text(xCard, xName, "", xSize, top, new Vector2(0, xY), new Vector2(352, xHeight), xColor, xBold: xBold, xWrap: true);
        label.Node.Pivot = top;
        return label;
    }

    static PanelGooglePlayInvite BuildInvite(Node xPage, PageStandardChart xChart, Action<Label, string> xBind)
    {
        var (panel, card) = Popup<PanelGooglePlayInvite>(xPage, "PanelGooglePlayInvite", new Vector2(400, 250), out var invite);
        invite.pageStandardChart = xChart;
        xBind(UiKit.Text(card, "chartGoogleTitle", "", 22, top, new Vector2(0, -26), new Vector2(352, 32), xBold: true), "chartGoogleTitle");
        // The box runs from -66 to -156, and the buttons' upper edge lies at -176 on this card of
        // 250, so longer text has 20 to spare before it meets them.
        var content = Wrapped(card, "chartGoogleContent", 16, -66, 90, UiKit.text, false);
        content.VerticalAlign = 1f;
        xBind(content, "chartGoogleContent");
        Buttons(panel, card, ("chartGoogleNo", UiKit.btnSquareYellow, invite.BtNoAction), ("chartGoogleYes", UiKit.btnSquareBlue, invite.BtYesAction), xBind);
        return invite;
    }

    static PanelHighScore BuildHighScore(Node xPage, PageStandardChart xChart, Action<Label, string> xBind)
    {
        var (panel, card) = Popup<PanelHighScore>(xPage, "PanelHighScore", new Vector2(400, 380), out var high);
        high.pageStandardChart = xChart;
        // A trophy from shapes: the cup, its two handles and its foot.
        var trophy = UiKit.Rect(card, "Trophy", top, new Vector2(0, -20), new Vector2(60, 52));
        // Later nodes are drawn over earlier ones, so the handles come first and the cup covers
        // their inner sides.
        UiKit.Icon(trophy, "HandleLeft", UiKit.circle, UiKit.constancy, new Vector2(0.5f, 1), new Vector2(-18, -6), new Vector2(16, 16));
        UiKit.Icon(trophy, "HandleRight", UiKit.circle, UiKit.constancy, new Vector2(0.5f, 1), new Vector2(18, -6), new Vector2(16, 16));
        UiKit.Icon(trophy, "Cup", cup, UiKit.constancy, new Vector2(0.5f, 1), new Vector2(0, 0), new Vector2(34, 34));
        UiKit.Icon(trophy, "Stem", null!, UiKit.constancy, new Vector2(0.5f, 0), new Vector2(0, 8), new Vector2(8, 12));
        UiKit.Icon(trophy, "Foot", cup, UiKit.constancy, new Vector2(0.5f, 0), new Vector2(0, 2), new Vector2(30, 8));
        xBind(UiKit.Text(card, "chartHighScoreTitle", "", 22, top, new Vector2(0, -80), new Vector2(352, 32), xBold: true), "chartHighScoreTitle");
        // Not bound to a key: the label is handed to the panel, as is the score below.
        high.panelContent = Wrapped(card, "PanelContent", 16, -118, 64, UiKit.text, false);
        xBind(UiKit.Text(card, "chartHighScoreScore", "", 15, top, new Vector2(0, -190), new Vector2(352, 22), UiKit.textSecondary, xBold: true), "chartHighScoreScore");
        high.scoreValue = UiKit.Text(card, "ScoreValue", "", 44, top, new Vector2(0, -214), new Vector2(352, 56), UiKit.blue, xBold: true);
        Buttons(panel, card, ("chartHighScoreShare", UiKit.btnSquareYellow, high.BtFacebookShareAction), ("chartHighScoreOk", UiKit.btnSquareBlue, high.BtOkAction), xBind);
        return high;
    }

    static T BuildRate<T>(Node xPage, PageStandardChart xChart, string xName, string xContentKey, string xYesKey, string xNoKey,
        Func<T, (Action yes, Action no)> xActions, Action<Label, string> xBind) where T : PopupPanel, new()
    {
        var (panel, card) = Popup<T>(xPage, xName, new Vector2(400, 210), out var rate);
        // T offers no common pageStandardChart here, so each type is matched by itself. Another
        // panel type would compile but keep its pageStandardChart unset until it gets a case.
        switch (rate)
        {
            case PanelRateReview1 r: r.pageStandardChart = xChart; break;
            case PanelRateReview2 r: r.pageStandardChart = xChart; break;
            case PanelRateReview3 r: r.pageStandardChart = xChart; break;
        }
        var content = Wrapped(card, xContentKey, 19, -30, 90, UiKit.text, true);
        content.Node.Pivot = top;
        xBind(content, xContentKey);
        var (yes, no) = xActions(rate);
        // No goes left and Yes right, which makes Yes the default button.
        Buttons(panel, card, (xNoKey, UiKit.btnSquareYellow, no), (xYesKey, UiKit.btnSquareBlue, yes), xBind);
        return rate;
    }
}
