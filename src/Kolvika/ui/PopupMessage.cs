using System.Collections;
using Kolvika.Engine;

namespace Kolvika;

/// <summary>The message toast: shows a text and hides itself five seconds after the last message.</summary>
public sealed class PopupMessage : Behaviour
{
    public const float maxWidth = 420f;
    public const float padding = 20f;
    public const float fontSize = 15f;
    // Without the window's fonts (a headless host) a generous average glyph width stands in for the
    // measure; long messages wrap inside the widest pill.
    const float glyphWidth = 0.58f * fontSize;
    const float lineHeight = 1.25f * fontSize;

    /// <summary>The width of the button a message may carry, at the pill's right end.</summary>
    public const float actionWidth = 120f;
    public const float actionHeight = 36f;

    public Label message = null!;
    public Button? actionButton;
    public Label? actionCaption;
    Action? onAction;
    float endTime;

    public void Show(string xMessage) => Show(xMessage, null, null);

    /// <summary>Shows a message with a button (its caption and what it does) at the pill's right end.</summary>
    public void Show(string xMessage, string? xActionCaption, Action? xAction)
    {
        Node.SetActive(true);
        message.Text = xMessage;
        onAction = xAction;
        bool hasAction = xAction != null && actionButton != null;
        actionButton?.Node.SetActive(hasAction);
        if (hasAction && actionCaption != null) actionCaption.Text = xActionCaption ?? "";
        Place();
        endTime = Clock.Time + 5f;
        StartCoroutine(Timer());
    }

    public void BtActionAction()
    {
        var action = onAction;
        action?.Invoke();
    }

    bool HasAction => onAction != null && actionButton != null && actionButton.Node.ActiveSelf;

    void Fit(string xMessage, float xWidest)
    {
        float inner = xWidest - 2 * padding;
        float textWidth, textHeight;
        if (Node.Scene?.MeasureText is { } measure)
        {
            // The window's fonts: the pill is its text's width plus the padding, whatever the letters.
            // Measured once per text and width: the pill is placed again on every step it is up.
            if (measuredText != xMessage || measuredWidth != inner)
                (measuredText, measuredWidth, measuredSize) = (xMessage, inner, measure(message, inner));
            (textWidth, textHeight) = (MathF.Ceiling(measuredSize.X), measuredSize.Y);
        }
        else
        {
            textWidth = Math.Min(xMessage.Length * glyphWidth, inner);
            textHeight = Math.Max(1, MathF.Ceiling(xMessage.Length * glyphWidth / inner)) * lineHeight;
        }
        if (HasAction)
        {
            // The message across the top of the widest pill, its button under it at the right.
            float tall = textHeight + 4f + actionHeight + 24f;
            Node.Size = new System.Numerics.Vector2(xWidest, tall);
            message.Node.Size = new System.Numerics.Vector2(inner, textHeight + 4f);
            message.Node.AnchoredPosition = new System.Numerics.Vector2(0, tall / 2 - 8f - (textHeight + 4f) / 2);
            var button = actionButton!.Node;
            button.Anchor = button.Pivot = new System.Numerics.Vector2(1f, 0f);
            button.AnchoredPosition = new System.Numerics.Vector2(-padding, 8f);
            return;
        }
        float width = Math.Clamp(textWidth + 2 * padding, minWidth, xWidest);
        float height = Math.Max(44f, textHeight + 20f);
        Node.Size = new System.Numerics.Vector2(width, height);
        // A little room beyond the measured line, so that rounding never wraps its last word.
        message.Node.Size = new System.Numerics.Vector2(Math.Min(width - 2 * padding + 4f, inner), height - 8f);
        message.Node.AnchoredPosition = System.Numerics.Vector2.Zero;
    }

    string? measuredText;
    float measuredWidth;
    System.Numerics.Vector2 measuredSize;

    /// <summary>The narrowest pill, for a word or two.</summary>
    public const float minWidth = 96f;

    /// <summary>
    /// Above the bottom row; on the test page, whose number pad fills the lower half, over the
    /// header instead, narrow enough to leave its pause button free, so a message still up when a
    /// test begins never covers a key. Wherever that would cover a button (an open panel's OK, say),
    /// at the top of the screen, else in the first band down from there clear of every button shown.
    /// </summary>
    void Place()
    {
        bool test = PageManager.instance?.nowPage == PageManager.Page.game;
        var buttons = ShownButtons();
        (float widest, float down)? firstClearOfLive = null;
        foreach (var (widest, down) in Places(test))
        {
            Put(widest, down);
            var pill = Node.WorldBounds;
            bool coversLive = false, coversAny = false;
            foreach (var (bounds, live) in buttons)
            {
                if (!Overlaps(pill, bounds)) continue;
                coversAny = true;
                coversLive |= live;
            }
            if (!coversAny) return;
            if (!coversLive) firstClearOfLive ??= (widest, down);
        }
        // Every band covers some button: spare at least those that take presses (the open panel's).
        var (w, d) = firstClearOfLive ?? (maxWidth, 0f);
        Put(w, d);
    }

    // A negative way down stands the pill on the bottom offset; else it hangs that far below the top.
    void Put(float xWidest, float xDown)
    {
        Fit(message.Text, xWidest);
        float foot = xDown < 0 ? bottomOffset : Layout.CanvasHeight - edgeGap - Node.Size.Y - xDown;
        Node.Anchor = Node.Pivot = new System.Numerics.Vector2(0.5f, 0f);
        Node.AnchoredPosition = new System.Numerics.Vector2(0, foot);
    }

    // The page's own place first, then down from the top in small steps, wide and narrow.
    static IEnumerable<(float widest, float down)> Places(bool xTest)
    {
        if (!xTest) yield return (maxWidth, -1f);
        foreach (float widest in xTest ? new[] { narrowWidth, maxWidth } : new[] { maxWidth, narrowWidth })
            for (float down = 0; down <= Layout.CanvasHeight - 2 * edgeGap - 44f; down += 8f)
                yield return (widest, down);
    }

    /// <summary>Where the pill's foot stands off the bottom of the screen, clear of the home page's bottom row.</summary>
    public const float bottomOffset = 120f;

    /// <summary>The least room kept between the pill and the screen's edge or a button.</summary>
    public const float edgeGap = 10f;

    /// <summary>The widest pill that leaves a button at either end of a full-width header free.</summary>
    public const float narrowWidth = 320f;

    static bool Overlaps(RectF a, RectF b) =>
        a.X - edgeGap < b.XMax && b.X < a.XMax + edgeGap && a.Y - edgeGap < b.YMax && b.Y < a.YMax + edgeGap;

    /// <summary>The bounds of every button drawn now, and whether it takes presses.</summary>
    List<(RectF bounds, bool live)> ShownButtons()
    {
        var found = new List<(RectF, bool)>();
        var root = Node.Scene?.Root;
        if (root == null) return found;
        foreach (var node in root.Descendants())
        {
            if (node.GetComponent<Button>() is not { } button || !node.ActiveInHierarchy || node.WorldAlpha < 0.05f) continue;
            if (node == actionButton?.Node) continue;
            if (!node.VisibleThroughClips(node.WorldCenter)) continue;
            found.Add((node.WorldBounds, button.Interactable && node.InputEnabledInHierarchy));
        }
        return found;
    }

    IEnumerator Timer()
    {
        while (endTime > Clock.Time)
        {
            // The page may change under the message.
            Place();
            yield return WaitForFixedUpdate.Instance;
        }
        onAction = null;
        Node.SetActive(false);
    }
}
