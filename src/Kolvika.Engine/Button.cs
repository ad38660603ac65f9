namespace Kolvika.Engine;

/// <summary>A clickable node; the pointer, Enter on focus, or a test may press it.</summary>
public sealed class Button : Component
{
    public event Action? Clicked;
    public bool Interactable { get; set; } = true;
    /// <summary>While focused, Left and Right are its own (a chart walks its points) and do not scroll the list around it.</summary>
    public bool KeepsSideArrows { get; set; }
    /// <summary>Engine time (unscaled) of the last press, so a renderer can flash it.</summary>
    public double LastPressedAt { get; private set; } = double.NegativeInfinity;
    /// <summary>How many times it has been pressed.</summary>
    public int PressCount { get; private set; }

    /// <summary>Runs the click handlers when interactable and active; returns whether it did.</summary>
    public bool Press()
    {
        if (!Interactable || !Node.ActiveInHierarchy || !Node.InputEnabledInHierarchy) return false;
        LastPressedAt = Scene?.Clock.UnscaledTime ?? 0;
        PressCount++;
        Clicked?.Invoke();
        return true;
    }
}
