using System.Globalization;
using System.Text;

namespace Kolvika.Engine;

/// <summary>
/// A one-line text entry: typed characters, Backspace, Enter submits. It shows its text and a
/// blinking caret in a label. It has the keyboard while its scope is on top and no other button
/// holds the focus; Tab reaches it like a button, so give its panel no default button.
/// </summary>
public sealed class TextField : Behaviour
{
    const double BlinkSeconds = 0.53;

    readonly StringBuilder value = new();
    Button? focusTarget;

    /// <summary>The label that shows the text; the view places and styles it.</summary>
    public Label? Display { get; set; }
    /// <summary>The most text elements it holds; typing beyond is ignored.</summary>
    public int MaxLength { get; set; } = 64;
    /// <summary>Shows one mask character per typed character (a password).</summary>
    public bool Masked { get; set; }
    public char MaskChar { get; set; } = '*';
    /// <summary>The most characters shown; a longer text shows its end after "...". 0 shows all.</summary>
    public int VisibleLength { get; set; }

    /// <summary>Selects the whole text each time the field takes the keyboard, so that typing replaces it.</summary>
    public bool SelectOnFocus { get; set; }
    /// <summary>A node shown while the whole text is selected (a highlight behind it).</summary>
    public Node? SelectionMark { get; set; }
    /// <summary>Whether the whole text is selected: a typed character replaces it, Backspace clears it.</summary>
    public bool Selected { get; private set; }
    bool hadKeyboard;

    /// <summary>Enter while the field has the keyboard.</summary>
    public event Action? Submitted;
    /// <summary>The text changed by typing or Backspace.</summary>
    public event Action? Changed;

    public string Text
    {
        get => value.ToString();
        set
        {
            this.value.Clear();
            AppendLimited(value ?? "");
            // A new text is taken in afresh: selected the next time the field takes the keyboard.
            hadKeyboard = false;
            Select(false);
            Refresh();
        }
    }

    /// <summary>Whether typed keys go to this field now.</summary>
    public bool HasKeyboard
    {
        get
        {
            var scene = Scene;
            if (scene == null || !IsActiveAndEnabled || !Node.InputEnabledInHierarchy) return false;
            if (scene.FocusedButton != null && scene.FocusedButton != focusTarget) return false;
            var top = scene.TopFocusScope();
            for (var n = Node; n != null; n = n.Parent)
            {
                var scope = n.GetComponent<FocusScope>();
                if (scope != null) return scope == top;
            }
            return top == null;
        }
    }

    internal override void Attached()
    {
        // A button on the field's node puts it in the Tab order; its click does nothing of its own.
        focusTarget = Node.GetComponent<Button>() ?? Node.AddComponent(new Button());
    }

    protected override void OnEnable() => Refresh();

    protected override void Update()
    {
        if (!HasKeyboard)
        {
            hadKeyboard = false;
            Select(false);
            Refresh(caret: false);
            return;
        }
        if (!hadKeyboard)
        {
            hadKeyboard = true;
            Select(SelectOnFocus && value.Length > 0);
        }
        bool changed = false;
        foreach (var element in TextElements(Input.TypedText))
        {
            if (char.IsControl(element[0])) continue;
            if (Selected)
            {
                value.Clear();
                Select(false);
                changed = true;
            }
            int before = value.Length;
            AppendLimited(element);
            changed |= value.Length != before;
        }
        bool submit = false;
        foreach (var k in Input.KeysDown)
        {
            if (k.Key == Key.Backspace && Selected)
            {
                value.Clear();
                Select(false);
                changed = true;
            }
            else if (k.Key == Key.Backspace && value.Length > 0)
            {
                var all = value.ToString();
                var starts = StringInfo.ParseCombiningCharacters(all);
                value.Length = starts[^1];
                changed = true;
            }
            else if (k.Key is Key.Enter or Key.KeypadEnter) submit = true;
        }
        Refresh(caret: true);
        if (changed) Changed?.Invoke();
        if (submit) Submitted?.Invoke();
    }

    void Select(bool xSelected)
    {
        Selected = xSelected;
        SelectionMark?.SetActive(xSelected);
    }

    void AppendLimited(string xText)
    {
        int count = new StringInfo(value.ToString()).LengthInTextElements;
        foreach (var element in TextElements(xText))
        {
            if (count >= MaxLength) return;
            value.Append(element);
            count++;
        }
    }

    static IEnumerable<string> TextElements(string xText)
    {
        var e = StringInfo.GetTextElementEnumerator(xText);
        while (e.MoveNext()) yield return e.GetTextElement();
    }

    void Refresh(bool caret = false)
    {
        if (Display == null) return;
        string shown = Masked ? new string(MaskChar, new StringInfo(value.ToString()).LengthInTextElements) : value.ToString();
        if (VisibleLength > 0 && shown.Length > VisibleLength) shown = "..." + shown[^Math.Max(1, VisibleLength - 3)..];
        bool on = caret && !Selected && Scene != null && (long)(Scene.Clock.UnscaledTime / BlinkSeconds) % 2 == 0;
        string text = on ? shown + "|" : shown;
        if (Display.Text != text) Display.Text = text;
        // A host that draws on demand sleeps otherwise: ask for the frame of the next blink.
        if (caret && Scene != null) Scene.WakeAt((Math.Floor(Scene.Clock.UnscaledTime / BlinkSeconds) + 1) * BlinkSeconds);
    }
}
