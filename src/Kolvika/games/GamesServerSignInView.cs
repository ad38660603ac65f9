/*
 * Builds the panel where a player types a name and password for the games server, and ties it to
 * the GamesServerSignIn component that runs it. Build creates the component, hangs its methods on
 * the buttons and fields as handlers, and finally gives it the widgets it works on. Labels with
 * fixed wording start empty and go to xBind with their text key. Field makes one input box and
 * serves both the name and the password.
 */
using System.Numerics;
using Kolvika.Engine;

namespace Kolvika;

/// <summary>Builds the games server's sign-in panel: two fields, the new-account choice, cancel and continue.</summary>
public static class GamesServerSignInView
{
    static readonly Sprite field = new("textField", SpriteShape.RoundedRectangle, 320, 44, 8);
    static readonly Sprite box = new("checkBox", SpriteShape.RoundedRectangle, 28, 28, 6);

    /// <summary>
    /// xBind gets each label that has a text key. The problem line has no key, so it is only handed
    /// to the returned component.
    /// </summary>
    public static GamesServerSignIn Build(Node xParent, Action<Label, string> xBind)
    {
        var top = new Vector2(0.5f, 1f);
        var centre = new Vector2(0.5f, 0.5f);
        // The panel comes and goes; what runs it stays, so that it is there before the first sign-in.
        var holder = UiKit.Fill(xParent, "GamesServerSignIn");
        // Needed before the widgets, because its methods are passed to them as handlers. Its
        // references to those widgets are set only at the end of Build, so nothing should raise a
        // handler in between.
        var signIn = holder.AddComponent(new GamesServerSignIn());
        var panel = UiKit.Fill(holder, "PanelGamesServerSignIn");
        panel.AddComponent(new Image { Color = UiKit.veil, BlocksPointer = true });
        panel.AddComponent(new FocusScope());
        var card = UiKit.Card(panel, "Card", centre, Vector2.Zero, new Vector2(400, 470));
        xBind(UiKit.Text(card, "chartGoogleTitle", "", 22, top, new Vector2(0, -22), new Vector2(360, 32), xBold: true), "chartGoogleTitle");

        xBind(UiKit.Text(card, "gamesServerName", "", 15, top, new Vector2(0, -62), new Vector2(320, 22), UiKit.textSecondary, xAlign: TextAlign.Left), "gamesServerName");
        var (btName, nameField, imName) = Field(card, "FieldName", new Vector2(0, -88), signIn.BtNameAction, GamesServerSignIn.nameLength, false);
        xBind(UiKit.Text(card, "gamesServerPassword", "", 15, top, new Vector2(0, -142), new Vector2(320, 22), UiKit.textSecondary, xAlign: TextAlign.Left), "gamesServerPassword");
        // The last argument masks the typed text. Both length limits are read from
        // GamesServerSignIn, so they are changed there and not here.
        var (btPassword, passwordField, imPassword) = Field(card, "FieldPassword", new Vector2(0, -168), signIn.BtPasswordAction, GamesServerSignIn.passwordLength, true);
        // Submitting from either field runs the same action as BtContinue. This panel's FocusScope
        // is given no DefaultButton.
        nameField.Submitted += signIn.BtContinueAction;
        passwordField.Submitted += signIn.BtContinueAction;
        nameField.Changed += signIn.FieldChanged;
        passwordField.Changed += signIn.FieldChanged;

        var account = UiKit.Button(card, "BtNewAccount", UiKit.btnRoundGrey, top, new Vector2(0, -226), new Vector2(320, 40), xOnClick: signIn.BtNewAccountAction);
        account.Node.GetComponent<Image>()!.Color = UiKit.card;
        // Unticked, an open white box in a dark outline that reads as something to press; ticked, solid blue with a white check.
        var square = UiKit.Icon(account.Node, "Box", box, UiKit.textSecondary, new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(28, 28));
        // With the pivot on its left edge the box covers x 20 to 48 of the button, which leaves 12
        // units before the caption at 60.
        square.Node.Pivot = new Vector2(0, 0.5f);
        // 24 units inside a box of 28 leave a rim of 2 on each side, which is the outline seen
        // while unticked.
        var inside = UiKit.Icon(square.Node, "Inside", box, UiKit.card, centre, Vector2.Zero, new Vector2(24, 24));
        var check = UiKit.Icon(square.Node, "Check", UiKit.icCheck, UiKit.textOnButton, centre, Vector2.Zero, new Vector2(20, 20));
        xBind(UiKit.Text(account.Node, "gamesServerNewAccount", "", 16, new Vector2(0, 0.5f), new Vector2(60, 0), new Vector2(240, 36), xAlign: TextAlign.Left), "gamesServerNewAccount");
        account.Node.Find("gamesServerNewAccount")!.Pivot = new Vector2(0, 0.5f);

        // Hangs from its top edge, so a second line of text grows downwards. Its 44 units end at
        // -316, just above the note at -318; a taller box would run into the note.
        var problem = UiKit.Text(card, "Problem", "", 15, top, new Vector2(0, -272), new Vector2(350, 44), UiKit.red, xWrap: true);
        problem.Node.Pivot = new Vector2(0.5f, 1);
        var note = UiKit.Text(card, "gamesServerNote", "", 14, top, new Vector2(0, -318), new Vector2(350, 60), UiKit.textSecondary, xWrap: true);
        note.Node.Pivot = new Vector2(0.5f, 1);
        xBind(note, "gamesServerNote");

        var bottom = new Vector2(0.5f, 0);
        var cancel = UiKit.Button(card, "BtCancel", UiKit.btnSquareYellow, bottom, new Vector2(-92, 24), new Vector2(164, 48), "gamesSignInCancel", "", 17, signIn.BtCancelAction);
        var go = UiKit.Button(card, "BtContinue", UiKit.btnSquareBlue, bottom, new Vector2(92, 24), new Vector2(164, 48), "gamesSignInContinue", "", 17, signIn.BtContinueAction);
        // Measured from the card's bottom edge: centres at -92 and 92 with a width of 164 leave a
        // gap of 20 between the buttons.
        cancel.Node.Pivot = go.Node.Pivot = bottom;
        // The button's label is a child node named after the text key, so the name given to Find
        // must match the one passed to UiKit.Button, or Build fails on a null node.
        xBind(cancel.Node.Find("gamesSignInCancel")!.GetComponent<Label>()!, "gamesSignInCancel");
        xBind(go.Node.Find("gamesSignInContinue")!.GetComponent<Label>()!, "gamesSignInContinue");

        signIn.panel = panel;
        signIn.btName = btName;
        signIn.btPassword = btPassword;
        signIn.nameField = nameField;
        signIn.passwordField = passwordField;
        signIn.imNameField = imName;
        signIn.imPasswordField = imPassword;
        signIn.imNewAccount = check;
        signIn.imNewAccountBox = square;
        signIn.imNewAccountInside = inside;
        signIn.txProblem = problem;
        // Only the panel is hidden. The holder stays active, and with it the component that is
        // returned.
        panel.SetActive(false);
        return signIn;
    }

    // A field: an outlined box the pointer or Tab puts the typing in, and the text typed.
    static (Button button, TextField text, Image outline) Field(Node xCard, string xName, Vector2 xPosition, Action xOnClick, int xLength, bool xMasked)
    {
        var button = UiKit.Button(xCard, xName, field, new Vector2(0.5f, 1f), xPosition, new Vector2(320, 44), xOnClick: xOnClick);
        var outline = button.Node.GetComponent<Image>()!;
        outline.Color = UiKit.grey;
        // The button's own image is the outline: this face is 4 units smaller each way and covers
        // all but a rim of 2. Recolouring the returned image therefore changes the rim alone.
        var face = UiKit.Rect(button.Node, "Face", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(316, 40));
        face.AddComponent(new Image { Sprite = field, Color = UiKit.card });
        var text = UiKit.Text(button.Node, "Text", "", 18, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(296, 40), xAlign: TextAlign.Left);
        var entry = button.Node.AddComponent(new TextField { Display = text, MaxLength = xLength, Masked = xMasked, VisibleLength = 26 });
        return (button, entry, outline);
    }
}
