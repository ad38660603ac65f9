using System.Numerics;

namespace Kolvika.Engine;

/// <summary>
/// The keyboard's way through lists: the arrows, Page Up/Down and Home/End scroll the list under
/// the focus, and Tab onto a button out of view scrolls it into view. Lists may pool their rows
/// (a row node shows whichever entry stands at its place), so after a scroll the focus goes to
/// the button that now stands where the chosen one stood.
/// </summary>
internal static class KeyboardNavigation
{
    public static bool IsScrollKey(Key xKey) =>
        xKey is Key.Up or Key.Down or Key.Left or Key.Right or Key.PageUp or Key.PageDown or Key.Home or Key.End;

    /// <summary>The scroll view a node sits in, or null.</summary>
    public static ScrollView? ScrollOf(Node? xNode) => Scene.ScrollOf(xNode?.Parent);

    /// <summary>Whether a button may take the focus although a clip hides it: only a scroll view's clip, which can bring it into view.</summary>
    public static bool HiddenOnlyByScrolling(Node xNode)
    {
        var at = xNode.WorldCenter;
        for (var p = xNode.Parent; p != null; p = p.Parent)
            if (p.ClipsChildren && !p.Contains(at) && p.GetComponent<ScrollView>() == null) return false;
        return true;
    }

    /// <summary>The list under the focus: the focused button's own, else the first list of the page or panel that can scroll.</summary>
    static ScrollView? Target(FocusScope xScope, Button? xFocused)
    {
        var own = ScrollOf(xFocused?.Node);
        if (own != null) return own;
        ScrollView? first = null;
        foreach (var s in xScope.Node.GetComponentsInChildren<ScrollView>(includeInactive: false))
        {
            if (!s.Node.ActiveInHierarchy || !s.Node.InputEnabledInHierarchy) continue;
            first ??= s;
            if (s.Content.Size.X > s.Node.Size.X || s.Content.Size.Y > s.Node.Size.Y) return s;
        }
        return first;
    }

    /// <summary>Scrolls for one key; returns the button to focus afterwards.</summary>
    public static Button? Scroll(FocusScope xScope, Button? xFocused, Key xKey)
    {
        var view = Target(xScope, xFocused);
        if (view == null) return xFocused;
        // Left and Right move only a list that runs sideways; a focused control of a vertical
        // list may use them for itself.
        if (xKey is Key.Left or Key.Right && !view.Horizontal) return xFocused;
        bool forward;
        switch (xKey)
        {
            case Key.Up or Key.Left: view.StepBy(-1); forward = false; break;
            case Key.Down or Key.Right: view.StepBy(1); forward = true; break;
            case Key.PageUp: view.PageBy(-1); forward = false; break;
            case Key.PageDown: view.PageBy(1); forward = true; break;
            case Key.Home: view.ToEnd(false); forward = false; break;
            default: view.ToEnd(true); forward = true; break;
        }
        // A focused row that has left the view hands the focus to the first row in view on the
        // side it left by, so Tab and Enter go on from what the user sees.
        if (xFocused == null || ScrollOf(xFocused.Node) != view || view.Shows(xFocused.Node)) return xFocused;
        var inView = ButtonsShown(xScope, view);
        return inView.Count == 0 ? null : forward ? inView[0] : inView[^1];
    }

    /// <summary>
    /// The button Tab lands on: entering a list from outside lands on its first (or, backwards,
    /// last) button in view; a button out of view is scrolled into view.
    /// </summary>
    public static Button Land(FocusScope xScope, Button? xFrom, Button xNext, bool xBackwards)
    {
        var view = ScrollOf(xNext.Node);
        if (view == null || view.Shows(xNext.Node)) return xNext;
        if (ScrollOf(xFrom?.Node) != view)
        {
            var inView = ButtonsShown(xScope, view);
            if (inView.Count > 0) return xBackwards ? inView[^1] : inView[0];
        }
        Vector2 before = xNext.Node.WorldCenter, contentBefore = view.Content.WorldCenter;
        view.ScrollIntoView(xNext.Node);
        // Where the chosen button stood, moved with the content: a pooled list may have put
        // another of its rows there, which now shows the entry that was chosen.
        var expected = before + (view.Content.WorldCenter - contentBefore);
        foreach (var b in Scene.FocusOrder(xScope))
            if (ScrollOf(b.Node) == view && Vector2.Distance(b.Node.WorldCenter, expected) < 1f) return b;
        return xNext;
    }

    static List<Button> ButtonsShown(FocusScope xScope, ScrollView xView)
    {
        var list = new List<Button>();
        foreach (var b in Scene.FocusOrder(xScope))
            if (ScrollOf(b.Node) == xView && xView.Shows(b.Node)) list.Add(b);
        return list;
    }
}
