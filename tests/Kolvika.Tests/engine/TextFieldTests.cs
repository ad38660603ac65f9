/*
 * Checks how a TextField edits its text from typed characters and keys, and when it holds the
 * keyboard. The constructor builds a panel with a FocusScope, a field of at most ten characters
 * with a Label as its display, and a second button. The tests compare entry.Text, the real value,
 * with what the label shows, which may add a caret or mask the text.
 */
using System.Numerics;
using Kolvika.Engine;

namespace Kolvika.Tests.Engine;

public sealed class TextFieldTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("kolvika-engine-").FullName;
    readonly HeadlessHost host;
    readonly Node panel;
    readonly TextField entry;
    readonly Button other;
    int submitted;

    public TextFieldTests()
    {
        host = new HeadlessHost(new HeadlessServices(dir));
        panel = host.Root.Add("Panel");
        panel.Size = new Vector2(480, 800);
        panel.AddComponent(new FocusScope());
        var box = panel.Add("Field");
        box.Size = new Vector2(300, 50);
        entry = box.AddComponent(new TextField { MaxLength = 10 });
        entry.Display = box.Add("Text").AddComponent(new Label());
        entry.Submitted += () => submitted++;
        var b = panel.Add("Other");
        b.Size = new Vector2(100, 50);
        b.AnchoredPosition = new Vector2(0, -200);
        other = b.AddComponent(new Button());
        host.Step();
    }

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>
    /// The label ends in '|' while the caret is visible, so it is trimmed to make the result
    /// independent of the blink.
    /// </summary>
    string Shown => entry.Display!.Text.TrimEnd('|');

    [Fact]
    public void Typed_characters_backspace_and_the_length_limit_edit_the_text_and_Enter_submits()
    {
        // No button has the focus, so the field of the top scope gets the typing without a Tab
        // first.
        host.TypeText("Siti Ayu");
        host.Press(Key.Backspace, Key.Backspace);
        host.TypeText("é\u0301 Nurhaliza");  // a letter with a combining accent is one element
        // The limit counts text elements: "Siti A" is 6, the accented letter 1 and " Nu" 3, which
        // makes 10, and the rest is refused.
        Assert.Equal("Siti Aé\u0301 Nu", entry.Text);
        Assert.Equal(entry.Text, Shown);
        host.Press(Key.Backspace, Key.Backspace, Key.Backspace);
        Assert.Equal("Siti Aé\u0301", entry.Text);
        // One Backspace takes the letter together with its combining accent.
        host.Press(Key.Backspace);
        Assert.Equal("Siti A", entry.Text);
        host.TypeText("\t\u0007");  // control characters are not text
        Assert.Equal("Siti A", entry.Text);

        host.Press(Key.Enter);
        Assert.Equal(1, submitted);
    }

    [Fact]
    public void The_caret_blinks_in_unscaled_time_and_only_while_the_field_has_the_keyboard()
    {
        // Scaled time stands still, so a caret that followed it would never change and one of the
        // two flags would stay false.
        host.Clock.TimeScale = 0f;
        bool sawCaret = false, sawNone = false;
        for (int i = 0; i < 80; i++)
        {
            host.Step();
            if (entry.Display!.Text.EndsWith('|')) sawCaret = true; else sawNone = true;
        }
        Assert.True(sawCaret && sawNone);

        // Tab reaches the field like a button, then the next button: keys go to that, and the field shows no caret.
        host.Press(Key.Tab);
        Assert.True(entry.HasKeyboard);
        host.Press(Key.Tab);
        Assert.Same(other, host.Scene.FocusedButton);
        Assert.False(entry.HasKeyboard);
        host.TypeText("x");
        host.Press(Key.Enter);
        Assert.Equal("", entry.Text);
        Assert.Equal(0, submitted);
        Assert.Equal(1, other.PressCount);
        host.Step(40);
        Assert.DoesNotContain("|", entry.Display!.Text);
    }

    [Fact]
    public void A_field_under_a_scope_that_is_not_on_top_or_hidden_takes_no_keys()
    {
        // The cover comes after the panel and has a scope of its own, so the panel's field no
        // longer gets the keys.
        var cover = host.Root.Add("Cover");
        cover.AddComponent(new FocusScope());
        host.TypeText("abc");
        Assert.Equal("", entry.Text);

        cover.SetActive(false);
        entry.Node.SetActive(false);
        // The field's scope is on top again but the field is hidden; these characters are dropped,
        // not kept until it returns.
        host.TypeText("abc");
        entry.Node.SetActive(true);
        host.TypeText("d");
        Assert.Equal("d", entry.Text);

        entry.Masked = true;
        host.TypeText("ef");
        Assert.Equal("def", entry.Text);
        // Masking changes the label alone: three characters give three stars while Text keeps
        // "def".
        Assert.Equal("***", Shown);
    }
}
