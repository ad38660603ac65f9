using Kolvika.Engine;

namespace Kolvika;

/// <summary>The desktop's share dialog: copy the link, or open a social network's web share page.</summary>
public sealed class PanelSocialShare : PopupPanel
{
    public Label txLink = null!;
    public Label txUser = null!;

    Action<SocialResult>? onClosed;
    string link = "";
    string userName = "";
    bool shared;
    bool open;

    public bool IsOpen => open;
    public string Link => link;

    static GameLanguage? Lan => TextManager.instance?.language;

    /// <summary>Shows the link; the outcome is reported when the panel has gone.</summary>
    public void Open(string xLink, string xUserName, Action<SocialResult> xOnClosed)
    {
        onClosed = xOnClosed;
        if (open) return;
        open = true;
        shared = false;
        link = xLink;
        userName = xUserName;
        txLink.Text = DisplayLink(link);
        var lan = Lan;
        txUser.Text = lan == null || userName.Length == 0 ? "" : lan.homeFacebookNoteLogin.Replace("{0}", userName, StringComparison.Ordinal);
        Show();
    }

    /// <summary>A long link broken for its box where a reader expects it: before the query, else after a slash.</summary>
    public static string DisplayLink(string xLink)
    {
        const int line = 48;
        if (xLink.Length <= line) return xLink;
        int at = xLink.IndexOf('?', StringComparison.Ordinal);
        if (at <= 0 || at > line) at = xLink.LastIndexOf('/', line) + 1;
        return at <= 0 || at >= xLink.Length ? xLink : xLink[..at] + "\n" + xLink[at..];
    }

    /// <summary>The text WhatsApp's chat opens with, in the live language.</summary>
    public string ShareText()
    {
        var lan = Lan;
        if (lan == null) return "";
        return lan.socialShareText.Replace("{0}", userName.Length > 0 ? userName : "Kolvika", StringComparison.Ordinal);
    }

    public void BtCopyAction()
    {
        if (!Usable) return;
        bool copied = Services.SetClipboardText(link);
        shared |= copied;
        var lan = Lan;
        if (lan != null) GameControl.instance?.ShowPopupMessage(copied ? lan.socialShareCopied : lan.socialShareCopyFailed);
    }

    public void BtFacebookAction()
    {
        if (Usable) OpenWeb(SocialShareLinks.Facebook(link));
    }

    public void BtWhatsAppAction()
    {
        if (Usable) OpenWeb(SocialShareLinks.WhatsApp(ShareText(), link));
    }

    void OpenWeb(string xUrl)
    {
        // Only web pages go to the browser.
        bool opened = SocialShareLinks.IsWebLink(xUrl) && Services.OpenUrl(xUrl);
        shared |= opened;
        var lan = Lan;
        if (!opened && lan != null) GameControl.instance?.ShowPopupMessage(lan.socialShareOpenFailed);
    }

    public void BtCloseAction()
    {
        if (Usable) Hide();
    }

    bool Usable => open && Node.InputEnabled;

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Escape)) BtCloseAction();
    }

    public override void ClosePanel()
    {
        base.ClosePanel();
        if (!open) return;
        open = false;
        var done = onClosed;
        onClosed = null;
        done?.Invoke(shared ? SocialResult.succeeded : SocialResult.cancelled);
    }
}
