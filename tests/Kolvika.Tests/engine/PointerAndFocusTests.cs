/*
 * Drives pointer, wheel and keyboard input through a HeadlessHost and checks which button, scroll
 * view or behaviour receives it. Each test builds its nodes under host.Root and calls Step so that
 * they take part in a frame, then sends input and reads the effect. Nodes added later to the same
 * parent lie on top, which decides both what a click hits and which FocusScope owns the keys.
 */
using System.Numerics;
using Kolvika.Engine;

namespace Kolvika.Tests.Engine;

public sealed class PointerAndFocusTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each gets its own folder and host,
    /// and Dispose removes the folder.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("kolvika-engine-").FullName;
    readonly HeadlessHost host;

    public PointerAndFocusTests() => host = new HeadlessHost(new HeadlessServices(dir));

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>
    /// Adds a 100 by 50 button. Unless the caller changes the anchor, x and y count from the
    /// parent's centre, with y up.
    /// </summary>
    Button AddButton(Node parent, string name, float x, float y, Action? onClick = null)
    {
        var node = parent.Add(name);
        node.Size = new Vector2(100, 50);
        node.AnchoredPosition = new Vector2(x, y);
        var b = node.AddComponent(new Button());
        if (onClick != null) b.Clicked += onClick;
        return b;
    }

    [Fact]
    public void Buttons_under_an_inactive_parent_or_a_veil_or_outside_a_viewport_cannot_be_clicked()
    {
        var page = host.Root.Add("Page");
        page.Size = new Vector2(480, 800);
        AddButton(page, "Visible", 0, 0);
        var hidden = page.Add("Hidden");
        AddButton(hidden, "Inner", 0, 200);
        hidden.SetActive(false);

        var viewport = page.Add("List");
        viewport.Size = new Vector2(200, 100);
        viewport.AnchoredPosition = new Vector2(0, -250);
        var content = viewport.Add("Content");
        content.Size = new Vector2(200, 400);
        viewport.AddComponent(new ScrollView(content, horizontal: false, vertical: true));
        var inside = AddButton(content, "Inside", 0, 0);
        // Anchored to the top edge of the content, the 50 high button centred at -25 fills the
        // first 50 units, inside the 100 high viewport.
        inside.Node.Anchor = new Vector2(0.5f, 1); inside.Node.AnchoredPosition = new Vector2(0, -25);
        var below = AddButton(content, "Below", 0, 0);
        // Centred at -225 this one covers 200 to 250 below the top, outside the viewport until the
        // content is scrolled.
        below.Node.Anchor = new Vector2(0.5f, 1); below.Node.AnchoredPosition = new Vector2(0, -225);

        host.Step();
        Assert.True(host.Click("Page/Visible"));
        Assert.False(host.Click("Page/Hidden/Inner"));
        Assert.True(host.Click("List/Content/Inside"));
        Assert.False(host.Click("List/Content/Below"));

        // Scrolled into view, the lower button takes the click.
        host.Get<ScrollView>("List").NormalizedPosition = new Vector2(0, 0.4f);
        // A position of 1 is the top and 0 the bottom. The range is 400 - 100 = 300, so 0.4
        // scrolls down by 0.6 * 300 = 180 and shows 180 to 280, which holds the button at 200 to
        // 250.
        Assert.True(host.Click("List/Content/Below"));

        var veil = host.Root.Add("Veil");
        veil.Size = new Vector2(480, 800);
        veil.AddComponent(new Image { BlocksPointer = true });
        // The veil was added to the root after the page and covers it whole, so it takes the click
        // that succeeded above.
        Assert.False(host.Click("Page/Visible"));
    }

    [Fact]
    public void A_drag_scrolls_instead_of_clicking_and_the_wheel_scrolls_under_the_pointer()
    {
        var viewport = host.Root.Add("List");
        viewport.Size = new Vector2(200, 100);
        viewport.AnchoredPosition = new Vector2(240, 400);
        var content = viewport.Add("Content");
        content.Size = new Vector2(200, 300);
        var scroll = viewport.AddComponent(new ScrollView(content, false, true));
        var changes = new List<Vector2>();
        scroll.ValueChanged += changes.Add;
        int clicks = 0;
        var b = AddButton(content, "Row", 0, 0, () => clicks++);
        b.Node.Anchor = new Vector2(0.5f, 1); b.Node.AnchoredPosition = new Vector2(0, -25);
        host.Step();
        Assert.Equal(new Vector2(0, 1), scroll.NormalizedPosition);

        host.Drag("List/Content/Row", new Vector2(0, 100));
        Assert.Equal(0, clicks);
        // The content can move by 300 - 100 = 200; dragging it up by 100 goes half the way, from 1
        // to 0.5.
        Assert.Equal(0.5f, scroll.NormalizedPosition.Y, 3);
        Assert.NotEmpty(changes);

        host.Wheel("List", -10); // far past the end: clamped at the bottom
        Assert.Equal(0f, scroll.NormalizedPosition.Y, 3);
    }

    [Fact]
    public void Tab_moves_focus_in_the_topmost_scope_and_enter_presses_it_or_the_default()
    {
        var pressed = new List<string>();
        var page = host.Root.Add("Page");
        page.Size = new Vector2(480, 800);
        var scope = page.AddComponent(new FocusScope());
        var a = AddButton(page, "A", 0, 100, () => pressed.Add("A"));
        var b = AddButton(page, "B", 0, 0, () => pressed.Add("B"));
        var off = AddButton(page, "Off", 0, -100, () => pressed.Add("Off"));
        off.Interactable = false;
        scope.DefaultButton = b;
        host.Step();

        // No button has the focus yet, so Enter goes to the scope's DefaultButton.
        host.Press(Key.Enter);
        Assert.Equal(new[] { "B" }, pressed);

        host.Press(Key.Tab);
        Assert.Same(a, host.Scene.FocusedButton);
        host.Press(Key.Tab);
        Assert.Same(b, host.Scene.FocusedButton);
        host.Press(Key.Tab); // the disabled button is skipped: back to A
        Assert.Same(a, host.Scene.FocusedButton);
        host.PressShift(Key.Tab);
        Assert.Same(b, host.Scene.FocusedButton);
        // Space presses the focused button, which is B again after Shift+Tab stepped back past the
        // disabled one.
        host.Press(Key.Space);
        Assert.Equal(new[] { "B", "B" }, pressed);

        // A panel on top takes the focus scope; its buttons alone are reachable.
        var panel = host.Root.Add("Panel");
        panel.Size = new Vector2(300, 300);
        panel.AddComponent(new FocusScope());
        var ok = AddButton(panel, "Ok", 0, 0, () => pressed.Add("Ok"));
        host.Step();
        // The focus was on B, in a scope no longer on top, and is dropped instead of moving to the
        // panel by itself.
        Assert.Null(host.Scene.FocusedButton);
        host.Press(Key.Tab);
        Assert.Same(ok, host.Scene.FocusedButton);
        // With one button in the scope, Tab wraps round to the same button.
        host.Press(Key.Tab);
        Assert.Same(ok, host.Scene.FocusedButton);
        host.Press(Key.Enter);
        Assert.Equal("Ok", pressed[^1]);
    }

    [Fact]
    public void A_subtree_without_input_presses_nothing_and_its_scope_is_passed_over()
    {
        var pressed = new List<string>();
        var page = host.Root.Add("Page");
        page.Size = new Vector2(480, 800);
        page.AddComponent(new FocusScope { DefaultButton = AddButton(page, "Go", 0, 200, () => pressed.Add("Go")) });
        var panel = host.Root.Add("Panel");
        panel.Size = new Vector2(300, 300);
        panel.AddComponent(new Image { BlocksPointer = true });
        var ok = AddButton(panel, "Ok", 0, 0, () => pressed.Add("Ok"));
        panel.AddComponent(new FocusScope { DefaultButton = ok });
        host.Step();
        // InputEnabled works on the whole subtree: the click and a direct Press are refused, and
        // Enter falls through to the default button of the page's scope below.
        panel.InputEnabled = false;
        Assert.False(host.Click("Panel/Ok"));
        Assert.False(ok.Press());
        host.Press(Key.Enter);
        Assert.Equal(new[] { "Go" }, pressed);
        panel.InputEnabled = true;
        host.Press(Key.Enter);
        Assert.Equal(new[] { "Go", "Ok" }, pressed);
    }

    [Fact]
    public void Keys_arrive_in_order_and_a_repeated_key_counts_twice()
    {
        var seen = new List<int>();
        host.Root.Add("k").AddComponent(new KeyProbe(seen));
        host.Press(Key.D7, Key.Keypad3, Key.D7);
        Assert.Equal(new[] { 7, 3, 7 }, seen);
        // A further frame without input adds nothing: a key counts as down for one frame.
        host.Step();
        Assert.Equal(3, seen.Count);
    }

    /// <summary>
    /// Notes the digit of the keys that went down in a frame, in their order. A key without a digit
    /// has a negative Digit and is left out; the number row and the keypad give the same values.
    /// </summary>
    sealed class KeyProbe(List<int> seen) : Behaviour
    {
        protected override void Update()
        {
            foreach (var k in Input.KeysDown) if (k.Digit >= 0) seen.Add(k.Digit);
        }
    }
}
