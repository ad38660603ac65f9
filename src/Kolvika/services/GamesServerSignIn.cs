using System.Globalization;
using Kolvika.Engine;

namespace Kolvika;

/// <summary>
/// The games server's sign-in panel over the app: a name field, a masked password field, a choice to
/// make a new account, continue and cancel. Typing goes to the field in focus; Tab moves between the
/// fields and buttons, Backspace deletes, Enter continues and Escape cancels.
/// </summary>
public sealed class GamesServerSignIn : Behaviour, IGamesSignInPrompt
{
    public const int nameLength = 32;
    public const int passwordLength = 128;

    public static GamesServerSignIn? instance;

    // Placed by the view builder.
    public Node panel = null!;
    public Button btName = null!;
    public Button btPassword = null!;
    public Label txName = null!;
    public Label txPassword = null!;
    public Label txProblem = null!;
    public Image imNewAccount = null!;
    public Image imNameField = null!;
    public Image imPasswordField = null!;

    public string name = "";
    public string password = "";
    public bool newAccount;
    /// <summary>0 the name field, 1 the password field.</summary>
    public int activeField;

    Action<GamesCredentials?>? answer;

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
        password = "";
        activeField = xProblem == GamesSignInProblem.None && name.Length == 0 ? 0 : 1;
        panel.SetActive(true);
        Scene?.Focus(activeField == 0 ? btName : btPassword);
        Refresh();
    }

    public void BtContinueAction()
    {
        if (answer == null || name.Trim().Length == 0 || password.Length == 0) return;
        Answer(new GamesCredentials(name.Trim(), password, newAccount));
    }

    public void BtCancelAction() => Answer(null);

    public void BtNewAccountAction()
    {
        newAccount = !newAccount;
        Refresh();
    }

    public void BtNameAction() => Activate(0);

    public void BtPasswordAction() => Activate(1);

    void Activate(int xField)
    {
        activeField = xField;
        Scene?.Focus(xField == 0 ? btName : btPassword);
        Refresh();
    }

    void Answer(GamesCredentials? xCredentials)
    {
        var done = answer;
        answer = null;
        panel.SetActive(false);
        // The password is not kept once it has been handed on.
        password = "";
        done?.Invoke(xCredentials);
    }

    protected override void Update()
    {
        if (!IsOpen) return;
        // Tab onto a field puts the typing there.
        var focused = Scene?.FocusedButton;
        if (focused == btName) activeField = 0;
        else if (focused == btPassword) activeField = 1;
        bool onField = focused == null || focused == btName || focused == btPassword;

        foreach (var press in Input.KeysDown)
        {
            switch (press.Key)
            {
                case Key.Escape:
                    BtCancelAction();
                    return;
                case Key.Backspace:
                    if (activeField == 0 && name.Length > 0) name = name[..PreviousBoundary(name)];
                    else if (activeField == 1 && password.Length > 0) password = password[..PreviousBoundary(password)];
                    break;
                case Key.Enter or Key.KeypadEnter when onField:
                    BtContinueAction();
                    if (!IsOpen) return;
                    break;
            }
        }
        var typed = Input.TypedText;
        if (typed.Length > 0)
        {
            if (activeField == 0) name = Limit(name + typed, nameLength);
            else password = Limit(password + typed, passwordLength);
        }
        Refresh();
    }

    void Refresh()
    {
        // The caret blinks twice a second in the field that takes the typing.
        bool caret = (int)(Clock.UnscaledTime * 2) % 2 == 0;
        txName.Text = name + (activeField == 0 && caret ? "|" : "");
        txPassword.Text = new string('*', new StringInfo(password).LengthInTextElements) + (activeField == 1 && caret ? "|" : "");
        imNameField.Color = activeField == 0 ? UiKit.blue : UiKit.grey;
        imPasswordField.Color = activeField == 1 ? UiKit.blue : UiKit.grey;
        imNewAccount.Node.SetActive(newAccount);
    }

    static string Limit(string xText, int xLength)
    {
        var info = new StringInfo(xText);
        return info.LengthInTextElements <= xLength ? xText : info.SubstringByTextElements(0, xLength);
    }

    // Backspace removes a whole character, never half of a surrogate pair.
    static int PreviousBoundary(string xText)
    {
        var starts = StringInfo.ParseCombiningCharacters(xText);
        return starts[^1];
    }
}
