using Kolvika.Cards;
using Kolvika.Engine;

namespace Kolvika;

/// <summary>
/// The desktop's share dialog: save the score card or the report into the user's own folders, copy
/// the link, or open a social network's web share page.
/// </summary>
public sealed class PanelSocialShare : PopupPanel
{
    public Label txLink = null!;
    public Label txUser = null!;
    public Node btSaveCard = null!;
    public Node btSaveReport = null!;
    public Node btCopy = null!;
    public Node btCopySummary = null!;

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
        txUser.Text = lan == null || userName.Length == 0 ? "" : lan.shareAs.Replace("{0}", userName, StringComparison.Ordinal);
        // A card is one test's; a report is a test's or the progress page's.
        var subject = ShareSubject.current;
        btSaveCard.SetActive(subject is { progress: false });
        btSaveReport.SetActive(subject != null);
        // A button alone in its row takes the whole row.
        PanelSocialShareView.PlaceInRow(btSaveReport, "shareSaveReport", subject is { progress: true });
        bool summary = subject is { progress: false };
        btCopySummary.SetActive(summary);
        PanelSocialShareView.PlaceInRow(btCopy, "socialShareCopy", !summary);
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

    /// <summary>Copies the test's figures as one line of plain text.</summary>
    public void BtCopySummaryAction()
    {
        if (!Usable || ShareSubject.current is not { progress: false } subject || GameControl.instance is not { } gc) return;
        var entry = ShareEntry.Of(gc, subject.historyIndex, ShareEntry.LanguageOf(gc));
        if (entry == null) return;
        bool copied = Services.SetClipboardText(CardText.Summary(ScoreCardFigures.Build(entry, userName)));
        shared |= copied;
        var lan = Lan;
        if (lan != null) GameControl.instance?.ShowPopupMessage(copied ? lan.shareSummaryCopied : lan.socialShareCopyFailed);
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

    public void BtSaveCardAction()
    {
        if (!Usable || ShareSubject.current is not { progress: false } subject || GameControl.instance is not { } gc) return;
        var entry = ShareEntry.Of(gc, subject.historyIndex, ShareEntry.LanguageOf(gc));
        if (entry == null) return;
        string folder = SharedFiles.PicturesFolder(Services);
        SaveAndTell(folder, () => SharedFiles.Save(folder, "kolvika-card-" + entry.FileDate, "png",
            ScoreCard.DrawPng(ScoreCardFigures.Build(entry, userName))));
    }

    public void BtSaveReportAction()
    {
        if (!Usable || ShareSubject.current is not { } subject || GameControl.instance is not { } gc) return;
        var language = ShareEntry.LanguageOf(gc);
        string folder = SharedFiles.DocumentsFolder(Services);
        if (subject.progress)
        {
            var today = Services.LocalNow;
            SaveAndTell(folder, () => SharedFiles.Save(folder, "kolvika-progress-" + today.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture), "pdf",
                Report.DrawPdf(ProgressReport.Build(gc, language, subject.type, subject.time, today))));
            return;
        }
        var entry = ShareEntry.Of(gc, subject.historyIndex, language);
        if (entry == null) return;
        SaveAndTell(folder, () => SharedFiles.Save(folder, "kolvika-report-" + entry.FileDate, "pdf", Report.DrawPdf(DetailReport.Build(entry))));
    }

    /// <summary>Draws and writes the file, then names it in a toast whose button opens its folder; a failure says where it could not go.</summary>
    void SaveAndTell(string xFolder, Func<string?> xSave)
    {
        string? path;
        // The drawing library is native code: where it cannot load, the save fails like a full disk, and the program goes on.
        try { path = xSave(); }
        catch (Exception e) when (e is DllNotFoundException or TypeInitializationException or BadImageFormatException or EntryPointNotFoundException)
        {
            path = null;
        }
        var lan = Lan;
        var toast = GameControl.instance?.popupMessage;
        if (lan == null || toast == null) return;
        if (path == null)
        {
            toast.Show(lan.shareSaveFailed.Replace("{0}", xFolder, StringComparison.Ordinal));
            return;
        }
        shared = true;
        string folder = Path.GetDirectoryName(path) ?? xFolder;
        var services = Services;
        toast.Show(lan.shareSaved.Replace("{0}", Path.GetFileName(path), StringComparison.Ordinal), lan.shareOpenFolder, () => services.OpenFolder(folder));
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
