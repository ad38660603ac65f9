/*
 * Creates the instructions popup, attaches a PanelTutorial and fills the card from top to bottom:
 * title, rule, first example, second text, second example, start button. Every text except the
 * plus sign starts empty and goes to xBind with its key, which also names its node. The start
 * button calls the page's own action, not a method of the panel.
 */
using System.Numerics;
using Kolvika.Engine;

namespace Kolvika;

/// <summary>Builds the instructions panel: the rule, the two worked examples, and the start button.</summary>
public static class PanelTutorialView
{
    static readonly Vector2 top = new(0.5f, 1f);
    static readonly Vector2 topLeft = new(0f, 1f);

    public static PanelTutorial Build(Node xParent, PageGame xGame, Action<Label, string> xBind)
    {
        PanelTutorial? tutorial = null;
        // The close callback reads the captured variable only when it runs, so the assignment
        // below must come before any close.
        var (panel, card, _) = UiKit.Popup(xParent, "PanelTutorial", new Vector2(440, 640), () => tutorial!.ClosePanel());
        tutorial = panel.AddComponent(new PanelTutorial());

        Bound(card, "gameTutorialTitle", 24, top, new Vector2(0, -22), new Vector2(400, 34), UiKit.text, TextAlign.Center, true, xBind);
        Bound(card, "gameTutorialContent1", 16, topLeft, new Vector2(24, -66), new Vector2(392, 64), UiKit.textSecondary, TextAlign.Left, false, xBind);
        Example(card, 1, -130, xBind);
        Bound(card, "gameTutorialContent2", 16, topLeft, new Vector2(24, -290), new Vector2(392, 64), UiKit.textSecondary, TextAlign.Left, false, xBind);
        Example(card, 2, -360, xBind);

        var start = UiKit.Button(card, "BtTutorialStart", UiKit.btnRoundBlue, new Vector2(0.5f, 0f), new Vector2(0, 24), new Vector2(392, 56), "gameTutorialStart", "", 20, xGame.BtTutorialStartAction);
        start.Node.Pivot = new Vector2(0.5f, 0f);
        xBind(start.Node.Find("gameTutorialStart")!.GetComponent<Label>()!, "gameTutorialStart");
        // Makes start the default button of the panel's focus scope, as resume is in the pause
        // panel.
        panel.GetComponent<FocusScope>()!.DefaultButton = start;
        return tutorial;
    }

    /// <summary>"Example n:", the two digits one above the other, and the answer beside them.</summary>
    static void Example(Node xCard, int xNumber, float xY, Action<Label, string> xBind)
    {
        // The number becomes part of node names and text keys, so it is written
        // culture-independently: 1 gives gameTutorialExample1, gameTutorialQuestion1 and
        // gameTutorialAnswer1, and all three must be known to xBind.
        string n = xNumber.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Bound(xCard, "gameTutorialExample" + n, 16, topLeft, new Vector2(24, xY), new Vector2(200, 24), UiKit.text, TextAlign.Left, true, xBind);
        // The box sits 30 units below its heading's position: -130 puts it at -160, -360 at -390.
        var box = UiKit.Rect(xCard, "Example" + n, top, new Vector2(0, xY - 30), new Vector2(220, 104));
        box.AddComponent(new Image { Sprite = UiKit.cardSprite, Color = UiKit.blue.WithAlpha(0.10f) });
        // One label holds both digits, so its line spacing sets the gap between them.
        var sum = UiKit.Text(box, "gameTutorialQuestion" + n, "", 36, new Vector2(0.5f, 0.5f), new Vector2(-40, 0), new Vector2(60, 100), UiKit.text, xBold: true);
        sum.LineSpacing = 1.2f;
        xBind(sum, "gameTutorialQuestion" + n);
        UiKit.Text(box, "Plus", "+", 30, new Vector2(0.5f, 0.5f), new Vector2(-84, 0), new Vector2(30, 40), UiKit.blue, xBold: true);
        var answer = UiKit.Text(box, "gameTutorialAnswer" + n, "", 36, new Vector2(0.5f, 0.5f), new Vector2(52, 0), new Vector2(60, 60), UiKit.green, xBold: true);
        xBind(answer, "gameTutorialAnswer" + n);
    }

    /// <summary>
    /// Boldness also decides wrapping: bold titles and headings do not wrap, while plain paragraphs
    /// wrap inside xBox.
    /// </summary>
    static void Bound(Node xCard, string xKey, float xSize, Vector2 xAnchor, Vector2 xPosition, Vector2 xBox, Color xColor, TextAlign xAlign, bool xBold, Action<Label, string> xBind)
    {
        var label = UiKit.Text(xCard, xKey, "", xSize, xAnchor, xPosition, xBox, xColor, xBold, xAlign, xWrap: !xBold);
        label.VerticalAlign = 1f;
        xBind(label, xKey);
    }
}
