/*
 * Builds the credits card with its texts, a link button and a close button, and returns the
 * PanelCredits component that runs it. Fixed texts go through xBind with a language key, while the
 * version line is left for the component to compose.
 */
using System.Numerics;
using System.Reflection;
using Kolvika.Engine;

namespace Kolvika;

/// <summary>Builds the credits panel: the program's name, version and licence.</summary>
public static class PanelCreditsView
{
    public static PanelCredits Build(Node xParent, PageHome xHome, Action<Label, string> xBind)
    {
        PanelCredits? credits = null;
        // The callback reads credits when it is called, not here, so it must not run before the
        // next line assigns it.
        var (panel, card, _) = UiKit.Popup(xParent, "PanelCredits", new Vector2(400, 420), () => credits!.ClosePanel());
        credits = panel.AddComponent(new PanelCredits());
        var top = new Vector2(0.5f, 1f);
        UiKit.Text(card, "Name", "KOLVIKA", 30, top, new Vector2(0, -50), new Vector2(360, 40), xBold: true);
        // Stays empty and unbound: PanelCredits finds this node by the name "Version" and writes
        // it, and a renamed node would silently stay blank.
        UiKit.Text(card, "Version", "", 16, top, new Vector2(0, -90), new Vector2(360, 24), UiKit.textSecondary);
        var about = UiKit.Text(card, "About", "", 15, top, new Vector2(0, -126), new Vector2(350, 110), UiKit.text, xWrap: true);
        about.VerticalAlign = 1f;
        xBind(about, "creditsAbout");
        var links = credits.Node.AddComponent(new BtOpenURL());
        var instagram = UiKit.Button(card, "BtOpenURL", UiKit.btnSquareYellow, new Vector2(0.5f, 0f), new Vector2(0, 100), new Vector2(220, 44), "Caption", "", 16, links.OpenUrlAction);
        xBind(instagram.Node.Find("Caption")!.GetComponent<Label>()!, "creditsInstagram");
        UiKit.Button(card, "BtClose", UiKit.btnSquareBlue, new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(220, 44), "Caption", "OK", 18, xHome.ClosePanelCredits);
        panel.GetComponent<FocusScope>()!.DefaultButton = card.Find("BtClose")!.GetComponent<Button>();
        return credits;
    }

    /// <summary>The informational version without the source revision suffix.</summary>
    public static string Version()
    {
        // Cuts at the first plus sign: "1.4.2+abc" gives index 5 and returns "1.4.2"; without a
        // plus the text is returned whole.
        var v = typeof(PanelCreditsView).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";
        int plus = v.IndexOf('+');
        return plus >= 0 ? v[..plus] : v;
    }
}
