namespace Kolvika.Engine;

public enum TextAlign { Left, Center, Right }

/// <summary>Text drawn inside its node's rectangle; "\n" breaks lines.</summary>
public sealed class Label : Component
{
    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 16f;
    public bool Bold { get; set; }
    public Color Color { get; set; } = Color.FromHex("#1B2333");
    public TextAlign Align { get; set; } = TextAlign.Center;
    /// <summary>Vertical placement: 0 bottom, 0.5 middle, 1 top of the rectangle.</summary>
    public float VerticalAlign { get; set; } = 0.5f;
    /// <summary>Wrap words at the rectangle's width.</summary>
    public bool Wrap { get; set; }
    /// <summary>Line height as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1.25f;
    /// <summary>
    /// Drawn smaller, down to <see cref="SmallestShrink"/> of its size, when a line would run past the
    /// rectangle's width: for values whose length the data decides (a count, a score), never wrapped.
    /// </summary>
    public bool ShrinkToFit { get; set; }

    /// <summary>The smallest share of its size a shrinking label is drawn at.</summary>
    public const float SmallestShrink = 0.6f;
}
