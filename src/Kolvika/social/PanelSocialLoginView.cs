using System.Numerics;
using Kolvika.Engine;

namespace Kolvika;

/// <summary>Builds the profile sign-in panel.</summary>
public static class PanelSocialLoginView
{
    public static PanelSocialLogin Build(Node xParent, Action<Label, string> xBind)
    {
        PanelSocialLogin? login = null;
        var (panel, card, _) = UiKit.Popup(xParent, "PanelSocialLogin", new Vector2(420, 356), () => login!.ClosePanel());
        login = panel.AddComponent(new PanelSocialLogin());
        var top = new Vector2(0.5f, 1f);

        var title = UiKit.Text(card, "socialLoginTitle", "", 20, top, new Vector2(0, -28), new Vector2(380, 32), xBold: true);
        title.Node.Pivot = top;
        xBind(title, "socialLoginTitle");
        // What the name is: the name shared results carry, kept here; not an account.
        var note = UiKit.Text(card, "shareLoginNote", "", 15, top, new Vector2(0, -68), new Vector2(370, 80), UiKit.textSecondary, xWrap: true);
        note.Node.Pivot = top;
        note.VerticalAlign = 1f;
        xBind(note, "shareLoginNote");

        var caption = UiKit.Text(card, "socialLoginName", "", 16, top, new Vector2(0, -158), new Vector2(370, 24), UiKit.text, xBold: true, xAlign: TextAlign.Left);
        caption.Node.Pivot = top;
        xBind(caption, "socialLoginName");

        // The entry: a pale box with a thin outline, the text left in it.
        var box = UiKit.Rect(card, "NameBox", top, new Vector2(0, -188), new Vector2(370, 50), top);
        var outline = UiKit.Fill(box, "Outline");
        outline.AddComponent(new Image { Sprite = UiKit.btnSquareBlue, Color = UiKit.blue });
        var inner = UiKit.Rect(box, "Inner", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(366, 46));
        inner.AddComponent(new Image { Sprite = UiKit.btnSquareBlue, Color = UiKit.rowOdd });
        // A prefilled name is selected when the field takes the keyboard: the pale box turns light blue, and typing replaces it.
        var selection = UiKit.Rect(box, "Selection", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(366, 46));
        selection.AddComponent(new Image { Sprite = UiKit.btnSquareBlue, Color = Color.FromHex("#C7D7FE") });
        selection.SetActive(false);
        var field = box.AddComponent(new TextField { MaxLength = PanelSocialLogin.nameMaxLength, VisibleLength = 30, SelectOnFocus = true, SelectionMark = selection });
        field.Display = UiKit.Text(box, "Text", "", 18, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(346, 46), UiKit.text, xAlign: TextAlign.Left);
        field.Changed += login.SetConfirm;
        field.Submitted += login.BtConfirmAction;
        login.nameField = field;
        login.txProblem = UiKit.Text(card, "Problem", "", 14, top, new Vector2(0, -242), new Vector2(370, 20), UiKit.red, xAlign: TextAlign.Left);
        login.txProblem.Node.Pivot = top;

        var bottom = new Vector2(0.5f, 0f);
        var cancel = UiKit.Button(card, "BtCancel", UiKit.btnSquareYellow, bottom, new Vector2(-95, 28), new Vector2(180, 48), "socialLoginCancel", "", 18, login.BtCancelAction);
        xBind(cancel.Node.Find("socialLoginCancel")!.GetComponent<Label>()!, "socialLoginCancel");
        var confirm = UiKit.Button(card, "BtConfirm", UiKit.btnSquareBlue, bottom, new Vector2(95, 28), new Vector2(180, 48), "shareLoginUse", "", 18, login.BtConfirmAction);
        cancel.Node.Pivot = confirm.Node.Pivot = bottom;
        login.btConfirm = confirm;
        login.txConfirm = confirm.Node.Find("shareLoginUse")!.GetComponent<Label>()!;
        xBind(login.txConfirm, "shareLoginUse");
        // No default button: Enter in the name field signs in, and Enter on a focused button presses it.
        return login;
    }
}
