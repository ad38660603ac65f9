using System.Globalization;
using Kolvika.Engine;

namespace Kolvika;

/// <summary>
/// The games server's sign-in panel over the app: a name field, a masked password field, a choice to
/// make a new account, continue and cancel. Tab moves between the fields and buttons, Enter in a field
/// continues and Escape cancels.
/// </summary>
public sealed class GamesServerSignIn : Behaviour, IGamesSignInPrompt
{
    public const int nameLength = 32;
    public const int passwordLength = 128;

    public static GamesServerSignIn? instance;

    // Placed by the view builder.
    public Node panel = null!;
    public TextField nameField = null!;
    public TextField passwordField = null!;
    public Button btName = null!;
    public Button btPassword = null!;
    public Label txProblem = null!;
    public Image imNewAccount = null!;
    public Image imNewAccountBox = null!;
    public Image imNewAccountInside = null!;
    public Image imNameField = null!;
    public Image imPasswordField = null!;

    public bool newAccount;

    Action<GamesCredentials?>? answer;
    Button? lastField;

    protected override void Awake()
    {
        if (instance != null && instance != this)
        {
            Destroy();
            return;
        }
        instance = this;
    }

    public bool IsOpen => panel.ActiveSelf;

    static GameLanguage? Lan => TextManager.instance?.language;

    public void Ask(GamesSignInProblem xProblem, string? xDetail, Action<GamesCredentials?> xAnswer)
    {
        answer = xAnswer;
        var lan = Lan;
        txProblem.Text = lan == null ? "" : xProblem switch
        {
            GamesSignInProblem.WrongNameOrPassword => lan.gamesServerWrong,
            GamesSignInProblem.NameTaken => lan.gamesServerTaken,
            GamesSignInProblem.Refused => string.Format(CultureInfo.InvariantCulture, lan.gamesServerRefused, xDetail ?? ""),
            GamesSignInProblem.Unreachable => lan.gamesServerUnreachable,
            _ => "",
        };
        // A refused password is typed again; the name stays.
        passwordField.Text = "";
        panel.SetActive(true);
        lastField = nameField.Text.Length == 0 ? btName : btPassword;
        Scene?.Focus(lastField);
        Refresh();
    }

    public void BtContinueAction()
    {
        if (answer == null) return;
        var name = nameField.Text.Trim();
        // Nothing to send yet: say what is missing and put the typing where it goes.
        if (name.Length == 0 || passwordField.Text.Length == 0)
        {
            var lan = Lan;
            if (lan != null) txProblem.Text = name.Length == 0 ? lan.signInNameMissing : lan.signInPasswordMissing;
            lastField = name.Length == 0 ? btName : btPassword;
            Scene?.Focus(lastField);
            return;
        }
        Answer(new GamesCredentials(name, passwordField.Text, newAccount));
    }

    /// <summary>The user types again: the message about the last try no longer holds.</summary>
    public void FieldChanged() => txProblem.Text = "";

    public void BtCancelAction() => Answer(null);

    public void BtNewAccountAction()
    {
        newAccount = !newAccount;
        Refresh();
    }

    public void BtNameAction() => Scene?.Focus(btName);

    public void BtPasswordAction() => Scene?.Focus(btPassword);

    void Answer(GamesCredentials? xCredentials)
    {
        var done = answer;
        answer = null;
        // The password is not kept once it has been handed on.
        passwordField.Text = "";
        panel.SetActive(false);
        done?.Invoke(xCredentials);
    }

    protected override void Update()
    {
        if (!IsOpen) return;
        if (Input.GetKeyDown(Key.Escape))
        {
            BtCancelAction();
            return;
        }
        // Typing always has a field: after a click on the new-account choice, the one it had before.
        var focused = Scene?.FocusedButton;
        if (focused == btName || focused == btPassword) lastField = focused;
        else if (focused == null) Scene?.Focus(lastField ?? btName);
        Refresh();
    }

    void Refresh()
    {
        imNameField.Color = Scene?.FocusedButton == btName ? UiKit.blue : UiKit.grey;
        imPasswordField.Color = Scene?.FocusedButton == btPassword ? UiKit.blue : UiKit.grey;
        imNewAccount.Node.SetActive(newAccount);
        imNewAccountBox.Color = newAccount ? UiKit.blue : UiKit.textSecondary;
        imNewAccountInside.Color = newAccount ? UiKit.blue : UiKit.card;
    }
}
