using System.Numerics;
using Kolvika.Engine;

namespace Kolvika;

/// <summary>Builds the quit question.</summary>
public static class PanelQuitView
{
    // Dark enough red for small text on the white card.
    static readonly Color warning = Color.FromHex("#B3261E");

    public static PanelQuit Build(Node xParent, PageHome xHome, Action<Label, string> xBind)
    {
        PanelQuit? quit = null;
        var size = new Vector2(380, 220);
        var (panel, card, _) = UiKit.Popup(xParent, "PanelQuit", size, () => quit!.ClosePanel());
        quit = panel.AddComponent(new PanelQuit());
        var face = card;
        var question = UiKit.Text(face, "homeQuit", "", 20, new Vector2(0.5f, 1f), new Vector2(0, -30), new Vector2(330, 90), xBold: true, xWrap: true);
        question.Node.Pivot = new Vector2(0.5f, 1f);
        xBind(question, "homeQuit");
        // Shown only while the last results are not saved; the card grows to hold it.
        var notSaved = UiKit.Text(face, "homeQuitNotSaved", "", 16, new Vector2(0.5f, 1f), new Vector2(0, -112), new Vector2(330, 104), warning, xWrap: true);
        notSaved.Node.Pivot = new Vector2(0.5f, 1f);
        notSaved.Node.SetActive(false);
        // No at the left and yes at the right, as in every other question of the program.
        var no = UiKit.Button(face, "BtNo", UiKit.btnSquareBlue, new Vector2(0.5f, 0f), new Vector2(-85, 28), new Vector2(150, 48), "homeQuitNo", "", 18, xHome.ClosePanelQuit);
        var yes = UiKit.Button(face, "BtYes", UiKit.btnSquareRed, new Vector2(0.5f, 0f), new Vector2(85, 28), new Vector2(150, 48), "homeQuitYes", "", 18, quit.BtYesAction);
        yes.Node.Pivot = no.Node.Pivot = new Vector2(0.5f, 0f);
        xBind(yes.Node.Find("homeQuitYes")!.GetComponent<Label>()!, "homeQuitYes");
        xBind(no.Node.Find("homeQuitNo")!.GetComponent<Label>()!, "homeQuitNo");
        // Enter keeps the user in the app; leaving takes a deliberate choice.
        panel.GetComponent<FocusScope>()!.DefaultButton = no;
        quit.card = card;
        quit.notSaved = notSaved;
        quit.cardSize = size;
        quit.cardSizeWithWarning = size + new Vector2(0, 112);
        return quit;
    }
}
