using System.Numerics;

namespace Kolvika.Engine;

/// <summary>
/// Sits on a viewport node that clips its children; its content is a child anchored at the
/// viewport's top-left. The normalised position has x 0 at the left and y 1 at the top.
/// </summary>
public sealed class ScrollView : Component
{
    public ScrollView(Node content, bool horizontal, bool vertical)
    {
        Content = content;
        Horizontal = horizontal;
        Vertical = vertical;
    }

    public Node Content { get; }
    public bool Horizontal { get; set; }
    public bool Vertical { get; set; }
    /// <summary>Canvas units moved per wheel notch.</summary>
    public float WheelStep { get; set; } = 60f;

    public event Action<Vector2>? ValueChanged;

    internal override void Attached()
    {
        Node.ClipsChildren = true;
        Content.Anchor = new Vector2(0, 1);
        Content.Pivot = new Vector2(0, 1);
    }

    Vector2 Range => Vector2.Max(Vector2.Zero, Content.Size - Node.Size);

    public Vector2 NormalizedPosition
    {
        get
        {
            var r = Range;
            float x = r.X > 0 ? Math.Clamp(-Content.X / r.X, 0, 1) : 0f;
            float y = r.Y > 0 ? Math.Clamp(1f - Content.Y / r.Y, 0, 1) : 1f;
            return new Vector2(x, y);
        }
        set
        {
            var r = Range;
            var before = Content.AnchoredPosition;
            Content.AnchoredPosition = new Vector2(
                -Math.Clamp(value.X, 0, 1) * r.X,
                (1f - Math.Clamp(value.Y, 0, 1)) * r.Y);
            if (Content.AnchoredPosition != before) ValueChanged?.Invoke(NormalizedPosition);
        }
    }

    /// <summary>Moves the content with a pointer drag, in canvas units.</summary>
    public void DragBy(Vector2 delta)
    {
        var r = Range;
        var before = Content.AnchoredPosition;
        float x = Horizontal ? Math.Clamp(Content.X + delta.X, -r.X, 0) : Content.X;
        float y = Vertical ? Math.Clamp(Content.Y + delta.Y, 0, r.Y) : Content.Y;
        Content.AnchoredPosition = new Vector2(x, y);
        if (Content.AnchoredPosition != before) ValueChanged?.Invoke(NormalizedPosition);
    }

    /// <summary>Scrolls by wheel notches; positive scrolls toward the top (or the left).</summary>
    public void Wheel(float notches)
    {
        if (Vertical) DragBy(new Vector2(0, -notches * WheelStep));
        else if (Horizontal) DragBy(new Vector2(notches * WheelStep, 0));
    }

    /// <summary>Whether a node lies wholly inside the viewport.</summary>
    public bool Shows(Node xNode)
    {
        var vp = Node.WorldBounds;
        var b = xNode.WorldBounds;
        const float slack = 0.5f;
        return b.X >= vp.X - slack && b.XMax <= vp.XMax + slack && b.Y >= vp.Y - slack && b.YMax <= vp.YMax + slack;
    }

    /// <summary>Scrolls the least that brings a node of the content wholly into view (its top first when it is taller).</summary>
    public void ScrollIntoView(Node xNode)
    {
        var vp = Node.WorldBounds;
        var b = xNode.WorldBounds;
        float dx = 0, dy = 0;
        if (b.YMax > vp.YMax || b.Height > vp.Height) dy = vp.YMax - b.YMax;
        else if (b.Y < vp.Y) dy = vp.Y - b.Y;
        if (b.X < vp.X || b.Width > vp.Width) dx = vp.X - b.X;
        else if (b.XMax > vp.XMax) dx = vp.XMax - b.XMax;
        if (dx != 0 || dy != 0) DragBy(new Vector2(dx, dy));
    }

    /// <summary>Scrolls by a number of keyboard steps along the view's axis; positive goes down (or right).</summary>
    public void StepBy(float xSteps) => MoveAlong(xSteps * WheelStep);

    /// <summary>Scrolls by whole viewports less one step, so a line of the last view stays in sight.</summary>
    public void PageBy(int xPages)
    {
        float extent = Vertical ? Node.Size.Y : Node.Size.X;
        MoveAlong(xPages * Math.Max(WheelStep, extent - WheelStep));
    }

    /// <summary>Scrolls to the start (top, or left) or to the end.</summary>
    public void ToEnd(bool xEnd)
    {
        var p = NormalizedPosition;
        NormalizedPosition = Vertical ? new Vector2(p.X, xEnd ? 0 : 1) : new Vector2(xEnd ? 1 : 0, p.Y);
    }

    void MoveAlong(float xUnits)
    {
        if (Vertical) DragBy(new Vector2(0, xUnits));
        else if (Horizontal) DragBy(new Vector2(-xUnits, 0));
    }
}
