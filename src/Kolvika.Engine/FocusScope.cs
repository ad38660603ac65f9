namespace Kolvika.Engine;

/// <summary>Marks a page or panel: Tab moves the focus among its buttons; Enter presses its default button.</summary>
public sealed class FocusScope : Component
{
    /// <summary>The button Enter presses when no button has the focus.</summary>
    public Button? DefaultButton { get; set; }
}
