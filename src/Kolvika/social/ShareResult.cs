using Kolvika.Engine;

namespace Kolvika;

/// <summary>
/// The share panel's first choice while signed in to a games server: "Share my result" sends the test's
/// figures, and the server's page of its card becomes the link the panel copies or shares; once shared,
/// the same button deletes the card. Without a games server the row is not there and the panel is as before.
/// </summary>
public sealed class ShareResult : Behaviour
{
    /// <summary>The row it takes above the panel's other choices.</summary>
    public const float RowHeight = 60f;

    public PanelSocialShare panel = null!;
    public Node card = null!;
    public Button button = null!;
    public Label caption = null!;

    // The cards shared from this window, by server and test id: the server answers the same card for a test sent again.
    readonly Dictionary<string, SharedCard> cards = new(StringComparer.Ordinal);
    readonly Dictionary<Node, float> baseY = new();
    float baseHeight;
    string programLink = "";
    string? testId;
    // The test on this server: a card is the server's.
    string? key;
    bool busy;

    static GameLanguage? Lan => TextManager.instance?.language;

    static HttpGamesClient? Server => GoogleGameManager.instance?.client is HttpGamesClient { IsAuthenticated: true } client ? client : null;

    /// <summary>Shows the row for a test while signed in to a games server, making room for it; hides it otherwise.</summary>
    public void Refresh(string xProgramLink)
    {
        programLink = xProgramLink;
        if (baseY.Count == 0)
        {
            baseHeight = card.Size.Y;
            // Every choice under the row moves down by it; the close button at the bottom stays.
            foreach (var child in card.Children)
                if (child != button.Node && child.Anchor.Y >= 1f && child.Y < button.Node.Y + 1f) baseY[child] = child.Y;
        }
        var server = Server;
        testId = ShareSubject.current is { progress: false } subject && server != null && GameControl.instance is { } gc
            ? CardUploads.Of(gc, subject.historyIndex)?.testId
            : null;
        key = testId == null ? null : server!.Server.AbsoluteUri + " " + testId;
        bool shown = testId != null;
        button.Node.SetActive(shown);
        foreach (var (node, y) in baseY) node.Y = y - (shown ? RowHeight : 0);
        card.Size = new System.Numerics.Vector2(card.Size.X, baseHeight + (shown ? RowHeight : 0));
        if (shown && cards.TryGetValue(key!, out var known)) panel.ShowLink(known.Url);
        Label();
    }

    void Label()
    {
        var lan = Lan;
        bool published = key != null && cards.ContainsKey(key);
        caption.Text = lan == null ? "" : published ? lan.shareDeleteCard : lan.shareMyResult;
        UiKit.SetSprite(button.Node.GetComponent<Image>()!, published ? UiKit.btnSquareRed : UiKit.btnSquareBlue, caption);
    }

    public void BtAction()
    {
        if (busy || testId == null || key == null || !panel.IsOpen || !panel.Node.InputEnabled || Server is not { } server || GameControl.instance is not { } gc) return;
        var lan = Lan;
        string id = testId, shownKey = key;
        if (cards.TryGetValue(shownKey, out var known))
        {
            busy = true;
            server.DeleteCard(known.Id, deleted =>
            {
                busy = false;
                if (deleted)
                {
                    cards.Remove(shownKey);
                    if (key == shownKey) panel.ShowLink(programLink);
                    Label();
                }
                if (lan != null) gc.ShowPopupMessage(deleted ? lan.shareCardDeleted : lan.shareCardUnreachable);
            });
            return;
        }
        if (ShareSubject.current is not { progress: false } subject || CardUploads.Of(gc, subject.historyIndex) is not var (_, figures)) return;
        // The server draws a card only of a test on its leaderboard.
        if (subject.historyIndex >= gc.HistoryResult.Count || gc.HistoryResult[subject.historyIndex]?.resultBool[0] != true)
        {
            if (lan != null) gc.ShowPopupMessage(lan.shareCardNotOnBoard);
            return;
        }
        busy = true;
        server.ShareCard(id, figures, (shared, detail) =>
        {
            busy = false;
            if (shared == null)
            {
                if (lan != null) gc.ShowPopupMessage(detail == null ? lan.shareCardUnreachable : lan.shareCardRefused.Replace("{0}", detail, StringComparison.Ordinal));
                return;
            }
            cards[shownKey] = shared;
            if (key != shownKey || !panel.IsOpen) return;
            panel.ShowLink(shared.Url);
            Label();
            bool copied = Services.SetClipboardText(shared.Url);
            if (lan != null) gc.ShowPopupMessage(copied ? lan.shareCardCopied : lan.socialShareCopyFailed);
        });
    }
}
