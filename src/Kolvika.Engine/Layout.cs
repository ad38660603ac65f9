using System.Numerics;

namespace Kolvika.Engine;

/// <summary>The rectangle arithmetic, as plain functions of bounds.</summary>
public static class Layout
{
    public const float CanvasWidth = 480f;
    public const float CanvasHeight = 800f;

    /// <summary>A child's pivot point in its parent's space.</summary>
    public static Vector2 PivotInParent(RectF parentRect, Vector2 anchor, Vector2 anchoredPosition) =>
        new(parentRect.X + anchor.X * parentRect.Width + anchoredPosition.X,
            parentRect.Y + anchor.Y * parentRect.Height + anchoredPosition.Y);

    /// <summary>Scale, then rotate (degrees, counter-clockwise), then move to the pivot.</summary>
    public static Matrix3x2 LocalMatrix(Vector2 position, float rotationDegrees, Vector2 scale) =>
        Matrix3x2.CreateScale(scale) *
        Matrix3x2.CreateRotation(rotationDegrees * MathF.PI / 180f) *
        Matrix3x2.CreateTranslation(position);

    /// <summary>Axis-aligned bounds of a transformed rectangle.</summary>
    public static RectF Bounds(RectF rect, Matrix3x2 m)
    {
        Span<Vector2> corners = stackalloc Vector2[]
        {
            Vector2.Transform(rect.Min, m), Vector2.Transform(new Vector2(rect.XMax, rect.Y), m),
            Vector2.Transform(rect.Max, m), Vector2.Transform(new Vector2(rect.X, rect.YMax), m),
        };
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var c in corners)
        {
            x0 = MathF.Min(x0, c.X); y0 = MathF.Min(y0, c.Y);
            x1 = MathF.Max(x1, c.X); y1 = MathF.Max(y1, c.Y);
        }
        return new RectF(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>Uniform scale and letterbox offset that fit the canvas into a window.</summary>
    public static Letterbox Fit(float windowWidth, float windowHeight)
    {
        float scale = MathF.Min(windowWidth / CanvasWidth, windowHeight / CanvasHeight);
        if (scale <= 0 || float.IsNaN(scale)) scale = 1e-3f;
        return new Letterbox(scale, (windowWidth - CanvasWidth * scale) / 2f, (windowHeight - CanvasHeight * scale) / 2f);
    }
}

/// <summary>Maps canvas units (y up) to window pixels (y down) and back.</summary>
public readonly record struct Letterbox(float Scale, float OffsetX, float OffsetY)
{
    public Vector2 ToScreen(Vector2 canvas) =>
        new(OffsetX + canvas.X * Scale, OffsetY + (Layout.CanvasHeight - canvas.Y) * Scale);

    public Vector2 ToCanvas(Vector2 screen) =>
        new((screen.X - OffsetX) / Scale, Layout.CanvasHeight - (screen.Y - OffsetY) / Scale);
}
