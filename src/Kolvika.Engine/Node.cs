using System.Numerics;

namespace Kolvika.Engine;

/// <summary>
/// An element of the scene tree with one rectangle. Units are layout units of the
/// 480 x 800 canvas, y up. Later children draw on top and get pointer input first.
/// </summary>
public sealed class Node
{
    readonly List<Node> children = new();
    readonly List<Component> components = new();
    internal Scene? ownScene;
    bool activeSelf = true;

    public Node(string name) { Name = name; }

    public string Name { get; set; }
    public Node? Parent { get; private set; }
    public IReadOnlyList<Node> Children => children;
    public IReadOnlyList<Component> Components => components;

    /// <summary>Anchor point in the parent's rectangle, 0..1 on each axis.</summary>
    public Vector2 Anchor { get; set; } = new(0.5f, 0.5f);
    /// <summary>The point of this rectangle, 0..1, that sits on the anchor.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 Size { get; set; } = new(100, 100);
    /// <summary>Degrees, counter-clockwise, about the axis facing the viewer.</summary>
    public float Rotation { get; set; }
    public Vector2 Scale { get; set; } = Vector2.One;
    /// <summary>Opacity multiplied into every descendant.</summary>
    public float Alpha { get; set; } = 1f;
    /// <summary>Children are clipped to this rectangle (a scroll view's viewport).</summary>
    public bool ClipsChildren { get; set; }
    /// <summary>
    /// False while this subtree should take no input (a panel playing its closing animation):
    /// its buttons cannot be pressed and its focus scope is passed over; a veil still blocks the pointer.
    /// </summary>
    public bool InputEnabled { get; set; } = true;
    public bool InputEnabledInHierarchy => InputEnabled && (Parent?.InputEnabledInHierarchy ?? true);

    public Scene? Scene => ownScene ?? Parent?.Scene;

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeSelf && (Parent?.ActiveInHierarchy ?? true);

    public float X { get => AnchoredPosition.X; set => AnchoredPosition = AnchoredPosition with { X = value }; }
    public float Y { get => AnchoredPosition.Y; set => AnchoredPosition = AnchoredPosition with { Y = value }; }

    /// <summary>Full path from the root, names joined by "/".</summary>
    public string Path => Parent == null ? Name : (Parent.Parent == null ? Name : Parent.Path + "/" + Name);

    public Node AddChild(Node child)
    {
        if (child.Parent != null) throw new InvalidOperationException($"{child.Name} already has a parent");
        bool wasActive = child.ActiveInHierarchy;
        child.Parent = this;
        children.Add(child);
        var scene = Scene;
        if (scene != null) scene.OnAttached(child, wasActive);
        return child;
    }

    /// <summary>Adds a new child node with the given name and returns it.</summary>
    public Node Add(string name) => AddChild(new Node(name));

    public T AddComponent<T>(T component) where T : Component
    {
        if (component.Node != null) throw new InvalidOperationException("component already attached");
        component.Node = this;
        components.Add(component);
        component.Attached();
        Scene?.OnComponentAdded(component);
        return component;
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components) if (c is T t) return t;
        return null;
    }

    public IEnumerable<T> GetComponentsInChildren<T>(bool includeInactive = true) where T : class
    {
        if (!includeInactive && !activeSelf) yield break;
        foreach (var c in components) if (c is T t) yield return t;
        foreach (var child in children)
            foreach (var t in child.GetComponentsInChildren<T>(includeInactive)) yield return t;
    }

    internal void RemoveComponent(Component c) => components.Remove(c);

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        bool before = ActiveInHierarchy;
        activeSelf = value;
        bool after = ActiveInHierarchy;
        if (before != after) Scene?.OnActiveChanged(this, after);
    }

    /// <summary>
    /// Finds a node by a "/"-separated path. Each name is searched among the descendants
    /// of the previous match, nearest first, so "PageHome/BtStart" works at any depth.
    /// </summary>
    public Node? Find(string path)
    {
        Node? current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            current = current.FindDescendant(part);
            if (current == null) return null;
        }
        return current;
    }

    Node? FindDescendant(string name)
    {
        var queue = new Queue<Node>(children);
        while (queue.Count > 0)
        {
            var n = queue.Dequeue();
            if (n.Name == name) return n;
            foreach (var c in n.children) queue.Enqueue(c);
        }
        return null;
    }

    public IEnumerable<Node> Descendants()
    {
        foreach (var c in children)
        {
            yield return c;
            foreach (var d in c.Descendants()) yield return d;
        }
    }

    /// <summary>The rectangle in this node's own space: its pivot is the origin.</summary>
    public RectF LocalRect => new(-Pivot.X * Size.X, -Pivot.Y * Size.Y, Size.X, Size.Y);

    /// <summary>Where the pivot sits in the parent's space.</summary>
    public Vector2 LocalPosition => Parent == null
        ? AnchoredPosition
        : Layout.PivotInParent(Parent.LocalRect, Anchor, AnchoredPosition);

    /// <summary>Maps this node's space to its parent's space.</summary>
    public Matrix3x2 LocalMatrix => Layout.LocalMatrix(LocalPosition, Rotation, Scale);

    /// <summary>Maps this node's space to canvas space.</summary>
    public Matrix3x2 WorldMatrix => Parent == null ? LocalMatrix : LocalMatrix * Parent.WorldMatrix;

    /// <summary>Opacity after the ancestors' alpha.</summary>
    public float WorldAlpha => Alpha * (Parent?.WorldAlpha ?? 1f);

    /// <summary>Axis-aligned bounds of the rectangle on the canvas.</summary>
    public RectF WorldBounds => Layout.Bounds(LocalRect, WorldMatrix);

    /// <summary>The rectangle's centre on the canvas.</summary>
    public Vector2 WorldCenter => Vector2.Transform(LocalRect.Center, WorldMatrix);

    /// <summary>Whether a canvas point falls inside the (rotated, scaled) rectangle.</summary>
    public bool Contains(Vector2 canvasPoint)
    {
        if (!Matrix3x2.Invert(WorldMatrix, out var inverse)) return false;
        return LocalRect.Contains(Vector2.Transform(canvasPoint, inverse));
    }

    /// <summary>Whether the point is inside every clipping ancestor.</summary>
    public bool VisibleThroughClips(Vector2 canvasPoint)
    {
        for (var p = Parent; p != null; p = p.Parent)
            if (p.ClipsChildren && !p.Contains(canvasPoint)) return false;
        return true;
    }

    public override string ToString() => Path;
}
