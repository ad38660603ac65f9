namespace Kolvika.Engine;

/// <summary>Something attached to a node: a label, an image, a button, a behaviour.</summary>
public abstract class Component
{
    /// <summary>The node this component is attached to; set once by <see cref="Node.AddComponent{T}(T)"/>.</summary>
    public Node Node { get; internal set; } = null!;

    public Scene? Scene => Node?.Scene;

    internal virtual void Attached() { }
}
