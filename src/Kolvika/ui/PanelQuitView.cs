using System.Numerics;
using Kolvika.Engine;

namespace Kolvika;

/// <summary>Builds the quit question.</summary>
public static class PanelQuitView
{
    public static PanelQuit Build(Node xParent, PageHome xHome, Action<Label, string> xBind)
    {
        PanelQuit? quit = null;
        var (panel, card, _) = UiKit.Popup(xParent, "PanelQuit", new Vector2(380, 220), () => quit!.ClosePanel());
        quit = panel.AddComponent(new PanelQuit());
        var face = card;
        var question = UiKit.Text(face, "homeQuit", "", 20, new Vector2(0.5f, 1f), new Vector2(0, -30), new Vector2(330, 90), xBold: true, xWrap: true);
        question.Node.Pivot = new Vector2(0.5f, 1f);
        xBind(question, "homeQuit");
        var yes = UiKit.Button(face, "BtYes", UiKit.btnSquareRed, new Vector2(0.5f, 0f), new Vector2(-85, 28), new Vector2(150, 48), "homeQuitYes", "", 18, quit.BtYesAction);
        var no = UiKit.Button(face, "BtNo", UiKit.btnSquareBlue, new Vector2(0.5f, 0f), new Vector2(85, 28), new Vector2(150, 48), "homeQuitNo", "", 18, xHome.ClosePanelQuit);
        yes.Node.Pivot = no.Node.Pivot = new Vector2(0.5f, 0f);
        xBind(yes.Node.Find("homeQuitYes")!.GetComponent<Label>()!, "homeQuitYes");
        xBind(no.Node.Find("homeQuitNo")!.GetComponent<Label>()!, "homeQuitNo");
        // Enter keeps the user in the app; leaving takes a deliberate choice.
        panel.GetComponent<FocusScope>()!.DefaultButton = no;
        return quit;
    }
}
