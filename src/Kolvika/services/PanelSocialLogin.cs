using Kolvika.Engine;

namespace Kolvika;

/// <summary>The desktop's profile sign-in: asks for the name that goes with what the user shares.</summary>
public sealed class PanelSocialLogin : PopupPanel
{
    public TextField nameField = null!;
    public Button btConfirm = null!;
    public Label txConfirm = null!;
    public Label txProblem = null!;

    Action<bool, string>? onDone;
    bool confirmed;
    bool open;
    string name = "";

    /// <summary>Whether a sign-in is under way (up, or playing its closing animation).</summary>
    public bool IsOpen => open;

    /// <summary>Shows the panel with a name filled in; the answer comes when it has gone.</summary>
    public void Open(string xName, Action<bool, string> xOnDone)
    {
        // A second request while one is under way takes over its answer.
        onDone = xOnDone;
        if (open) return;
        open = true;
        confirmed = false;
        nameField.Text = xName;
        txProblem.Text = "";
        Show();
        SetConfirm();
    }

    /// <summary>The name as it would be kept: trimmed, inner runs of spaces made one.</summary>
    public static string CleanName(string xText) =>
        string.Join(' ', xText.Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));

    public void SetConfirm()
    {
        // Typed again: a word about an empty name no longer holds.
        txProblem.Text = "";
        bool any = CleanName(nameField.Text).Length > 0;
        btConfirm.Interactable = any;
        var image = btConfirm.Node.GetComponent<Image>()!;
        UiKit.SetSprite(image, UiKit.btnSquareBlue, txConfirm);
        if (any) return;
        // Without a name there is nothing to sign in with: the button greys out.
        image.Color = UiKit.grey;
        txConfirm.Color = UiKit.text;
    }

    public void BtConfirmAction()
    {
        if (!open || !Node.InputEnabled) return;
        name = CleanName(nameField.Text);
        if (name.Length == 0)
        {
            txProblem.Text = TextManager.instance?.language?.signInNameMissing ?? "";
            return;
        }
        confirmed = true;
        Hide();
    }

    public void BtCancelAction()
    {
        if (!open || !Node.InputEnabled) return;
        confirmed = false;
        Hide();
    }

    protected override void Update()
    {
        // The back key cancels; the page beneath does not see it while the panel is up.
        if (Input.GetKeyDown(Key.Escape)) BtCancelAction();
    }

    public override void ClosePanel()
    {
        base.ClosePanel();
        if (!open) return;
        open = false;
        var done = onDone;
        onDone = null;
        done?.Invoke(confirmed, confirmed ? name : "");
    }
}
