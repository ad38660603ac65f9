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
}
