using System.Globalization;
using System.Text;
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

    /// <summary>The most text elements a name holds, as typing allows.</summary>
    public const int nameMaxLength = 40;

    /// <summary>
    /// The name as it would be kept, wherever it comes from (typed, the profile file, the computer's
    /// account): no control characters or halves of a character, line breaks and other blanks made
    /// one space, trimmed, and no direction controls, which would turn around the text drawn after
    /// the name (a leaderboard row, a message); at most <see cref="nameMaxLength"/> text elements.
    /// </summary>
    public static string CleanName(string? xText)
    {
        var s = xText ?? "";
        var b = new StringBuilder(s.Length);
        bool blank = false;
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            bool pair = char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]);
            if (!pair && (char.IsWhiteSpace(c) || CharUnicodeInfo.GetUnicodeCategory(c) is UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator))
            {
                blank = b.Length > 0;
                continue;
            }
            if (!pair && (char.IsControl(c) || char.IsSurrogate(c) || IsDirectionControl(c) || c == '\uFEFF')) continue;
            if (blank) b.Append(' ');
            blank = false;
            b.Append(c);
            if (pair) b.Append(s[++i]);
        }
        var name = b.ToString();
        var info = new StringInfo(name);
        return info.LengthInTextElements > nameMaxLength ? info.SubstringByTextElements(0, nameMaxLength).TrimEnd(' ') : name;
    }

    // The marks and embeddings, overrides and isolates that set the direction of the text around them.
    static bool IsDirectionControl(char xChar) =>
        xChar is '\u061C' or '\u200E' or '\u200F' or (>= '\u202A' and <= '\u202E') or (>= '\u2066' and <= '\u2069');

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
