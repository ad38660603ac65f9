/*
 * Creates the popup, attaches a PanelGamePause to it and wires each button to the method that
 * records a choice and hides the panel. Captions start empty and are handed to xBind with their
 * text keys.
 */
using System.Numerics;
using Kolvika.Engine;

namespace Kolvika;

/// <summary>Builds the pause panel: the question and the resume, restart and quit buttons.</summary>
public static class PanelGamePauseView
{
    public static PanelGamePause Build(Node xParent, PageGame xGame, Action<Label, string> xBind)
    {
        PanelGamePause? pause = null;
        // The popup wants its close callback before the component exists, so the lambda captures
        // the variable, which the next statement fills. Running the callback before then would
        // dereference null.
        var (panel, card, _) = UiKit.Popup(xParent, "PanelGamePause", new Vector2(360, 330), () => pause!.ClosePanel());
        pause = panel.AddComponent(new PanelGamePause { pageGame = xGame });

        var content = UiKit.Text(card, "gamePauseContent", "", 20, new Vector2(0.5f, 1f), new Vector2(0, -26), new Vector2(310, 56), xBold: true, xWrap: true);
        xBind(content, "gamePauseContent");
        var resume = Choice(card, "BtResume", UiKit.btnSquareGreen, "gamePauseResume", -122, pause.BtResume, xBind);
        Choice(card, "BtRestart", UiKit.btnSquareYellow, "gamePauseRestart", -190, pause.BtRestart, xBind);
        Choice(card, "BtQuit", UiKit.btnSquareRed, "gamePauseQuit", -258, pause.BtQuit, xBind);
        // Enter goes back to the running test.
        panel.GetComponent<FocusScope>()!.DefaultButton = resume;
        return pause;
    }

    static Button Choice(Node xCard, string xName, Sprite xSprite, string xKey, float xY, Action xOnClick, Action<Label, string> xBind)
    {
        var b = UiKit.Button(xCard, xName, xSprite, new Vector2(0.5f, 1f), new Vector2(0, xY), new Vector2(260, 52), xKey, "", 18, xOnClick);
        b.Node.Pivot = new Vector2(0.5f, 0.5f);
        // The key passed to the button also names its label node; if the two differ, Find returns
        // null and this line throws.
        xBind(b.Node.Find(xKey)!.GetComponent<Label>()!, xKey);
        return b;
    }
}
