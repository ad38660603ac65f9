namespace Kolvika.Engine;

public enum FillMethod { None, Horizontal, Radial360 }

/// <summary>Where a fill starts: horizontal fills from the left or right, radial fills from bottom, right, top or left.</summary>
public enum FillOrigin { Left, Right, Bottom, Top }

/// <summary>A coloured sprite (or a plain rectangle) filling its node's rectangle.</summary>
public sealed class Image : Component
{
    public Color Color { get; set; } = Color.White;
    /// <summary>The shape; null draws a plain rectangle.</summary>
    public Sprite? Sprite { get; set; }
    public FillMethod FillMethod { get; set; }
    public FillOrigin FillOrigin { get; set; } = FillOrigin.Top;
    public bool FillClockwise { get; set; } = true;
    float fillAmount = 1f;
    public float FillAmount { get => fillAmount; set => fillAmount = Math.Clamp(value, 0f, 1f); }
    /// <summary>Takes pointer events so that what lies below cannot be clicked (a popup's veil).</summary>
    public bool BlocksPointer { get; set; }

    /// <summary>Sizes the node to the sprite's own size.</summary>
    public void SetNativeSize()
    {
        if (Sprite != null) Node.Size = Sprite.NativeSize;
    }
}
