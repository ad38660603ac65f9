using System.Numerics;
using Kolvika.Engine;
using Raylib_cs;
using EngineColor = Kolvika.Engine.Color;
using RayColor = Raylib_cs.Color;

namespace Kolvika.Desktop;

/// <summary>
/// Draws the scene tree in order (later children on top). Shapes are transformed on the CPU
/// into window pixels; text goes through rlgl's matrix so it rotates and scales with its node.
/// </summary>
public sealed unsafe class Renderer
{
    /// <summary>How long a pressed button stays darkened, in seconds.</summary>
    public const double FlashSeconds = 0.12;
    const float FlashDarken = 0.78f;
    static readonly EngineColor FocusColor = EngineColor.FromHex("#2F5BEA");

    readonly FontSet fonts;
    readonly Stack<(int X, int Y, int W, int H)> clips = new();
    readonly float[] matrix = new float[16];
    float dpi = 1f;

    public Renderer(FontSet fonts) { this.fonts = fonts; }

    /// <summary>Unscaled scene time at which the earliest flash of the last drawn frame ends; infinity when none flashed.</summary>
    public double FlashEndsAt { get; private set; } = double.PositiveInfinity;

    /// <summary>Maps canvas units (y up) to window pixels (y down), moved sideways by <paramref name="shakeX"/> canvas units.</summary>
    public static Matrix3x2 CanvasToScreen(Letterbox box, float shakeX) =>
        Matrix3x2.CreateTranslation(shakeX, -Layout.CanvasHeight) *
        Matrix3x2.CreateScale(box.Scale, -box.Scale) *
        Matrix3x2.CreateTranslation(box.OffsetX, box.OffsetY);

    /// <summary>Draws the whole scene; call between BeginDrawing and EndDrawing.</summary>
    public void Draw(Scene scene, Letterbox box, float shakeX, float dpiScale)
    {
        Rlgl.DisableBackfaceCulling();
        dpi = Math.Max(1f, dpiScale);
        FlashEndsAt = double.PositiveInfinity;
        clips.Clear();
        var toScreen = CanvasToScreen(box, shakeX);
        double now = scene.Clock.UnscaledTime;
        // Nothing is drawn on the letterbox margins: what lies off the canvas stays hidden, as on a phone.
        var canvas = Layout.Bounds(new RectF(0, 0, Layout.CanvasWidth, Layout.CanvasHeight), CanvasToScreen(box, 0f));
        if (PushClip(canvas))
        {
            DrawNode(scene.Root, toScreen, 1f, 1f, now);
            DrawFocusRing(scene.FocusedButton, toScreen);
            PopClip();
        }
        clips.Clear();
        Rlgl.DrawRenderBatchActive();
    }

    void DrawNode(Node node, Matrix3x2 parentToScreen, float parentAlpha, float parentShade, double now)
    {
        if (!node.ActiveSelf) return;
        float alpha = parentAlpha * node.Alpha;
        if (alpha <= 0.002f) return;
        var toScreen = node.LocalMatrix * parentToScreen;
        float shade = parentShade;
        var button = node.GetComponent<Button>();
        if (button != null && now - button.LastPressedAt is >= 0 and < FlashSeconds)
        {
            shade *= FlashDarken;
            FlashEndsAt = Math.Min(FlashEndsAt, button.LastPressedAt + FlashSeconds);
        }

        foreach (var component in node.Components)
        {
            if (component is Kolvika.Engine.Image image) DrawImage(node, image, toScreen, alpha, shade);
            else if (component is Label label) DrawLabel(node, label, toScreen, alpha, shade);
        }

        if (node.Children.Count == 0) return;
        bool clipping = node.ClipsChildren;
        if (clipping && !PushClip(Layout.Bounds(node.LocalRect, toScreen))) return;
        foreach (var child in node.Children) DrawNode(child, toScreen, alpha, shade, now);
        if (clipping) PopClip();
    }

    // ---- clipping: scissor rectangles in window pixels, each nested one cut to its parent ----

    bool PushClip(RectF screenBounds)
    {
        int x0 = (int)MathF.Floor(screenBounds.X), y0 = (int)MathF.Floor(screenBounds.Y);
        int x1 = (int)MathF.Ceiling(screenBounds.XMax), y1 = (int)MathF.Ceiling(screenBounds.YMax);
        if (clips.Count > 0)
        {
            var p = clips.Peek();
            x0 = Math.Max(x0, p.X); y0 = Math.Max(y0, p.Y);
            x1 = Math.Min(x1, p.X + p.W); y1 = Math.Min(y1, p.Y + p.H);
        }
        if (x1 <= x0 || y1 <= y0) return false;
        clips.Push((x0, y0, x1 - x0, y1 - y0));
        Raylib.BeginScissorMode(x0, y0, x1 - x0, y1 - y0);
        return true;
    }

    void PopClip()
    {
        clips.Pop();
        if (clips.Count == 0) Raylib.EndScissorMode();
        else
        {
            var p = clips.Peek();
            Raylib.BeginScissorMode(p.X, p.Y, p.W, p.H);
        }
    }

    // ---- shapes ----

    void DrawImage(Node node, Kolvika.Engine.Image image, Matrix3x2 toScreen, float alpha, float shade)
    {
        var color = ToRay(image.Color, alpha, shade);
        if (color.A == 0) return;
        var rect = node.LocalRect;
        var polygons = ShapeGeometry.Shape(image.Sprite?.Shape, rect, image.Sprite?.CornerRadius ?? 0f);
        polygons = ShapeGeometry.ApplyFill(polygons, rect, image.FillMethod, image.FillOrigin, image.FillClockwise, image.FillAmount);
        FillPolygons(polygons, toScreen, color);
    }

    static void FillPolygons(List<Vector2[]> polygons, Matrix3x2 toScreen, RayColor color)
    {
        foreach (var polygon in polygons)
        {
            var a = Vector2.Transform(polygon[0], toScreen);
            var b = Vector2.Transform(polygon[1], toScreen);
            for (int i = 2; i < polygon.Length; i++)
            {
                var c = Vector2.Transform(polygon[i], toScreen);
                Raylib.DrawTriangle(a, b, c, color);
                b = c;
            }
        }
    }

    void DrawFocusRing(Button? button, Matrix3x2 canvasToScreen)
    {
        if (button == null || !button.Node.ActiveInHierarchy) return;
        var node = button.Node;
        var rect = node.LocalRect;
        var image = node.GetComponent<Kolvika.Engine.Image>();
        float radius = image?.Sprite?.Shape switch
        {
            SpriteShape.Circle => MathF.Min(rect.Width, rect.Height) / 2f,
            SpriteShape.RoundedRectangle => image.Sprite.CornerRadius,
            _ => 4f,
        };
        var ring = ShapeGeometry.Ring(rect, radius, 3f, 6f);
        FillPolygons(ring, node.WorldMatrix * canvasToScreen, ToRay(FocusColor, node.WorldAlpha, 1f));
    }

    // ---- text ----

    void DrawLabel(Node node, Label label, Matrix3x2 toScreen, float alpha, float shade)
    {
        if (string.IsNullOrEmpty(label.Text) || label.FontSize <= 0) return;
        var color = ToRay(label.Color, alpha, shade);
        if (color.A == 0) return;
        float size = label.FontSize;
        var font = fonts.Pick(label.Bold, size * AxisScale(toScreen) * dpi);
        float spacing = fonts.Spacing(size);
        var rect = node.LocalRect;
        var lines = TextLayout.Lines(label.Text, label.Wrap, rect.Width, s => Raylib.MeasureTextEx(font, s, size, spacing).X);

        float lineHeight = size * label.LineSpacing;
        float blockHeight = lineHeight * lines.Count;
        float top = rect.Y + (rect.Height - blockHeight) * label.VerticalAlign + blockHeight;
        for (int i = 0; i < lines.Count; i++)
        {
            string line = lines[i];
            if (line.Length == 0) continue;
            float width = Raylib.MeasureTextEx(font, line, size, spacing).X;
            float x = label.Align switch
            {
                TextAlign.Left => rect.X,
                TextAlign.Right => rect.XMax - width,
                _ => rect.X + (rect.Width - width) / 2f,
            };
            float glyphTop = top - i * lineHeight - (lineHeight - size) / 2f;
            // Text is laid out y down from its top-left corner: flip the node's y-up space there.
            var textToScreen = Matrix3x2.CreateScale(1f, -1f) * Matrix3x2.CreateTranslation(x, glyphTop) * toScreen;
            Rlgl.PushMatrix();
            MultMatrix(textToScreen);
            Raylib.DrawTextEx(font, line, Vector2.Zero, size, spacing, color);
            Rlgl.PopMatrix();
        }
    }

    /// <summary>How many window pixels one node unit spans (the larger axis), for picking a font atlas.</summary>
    static float AxisScale(Matrix3x2 m) =>
        MathF.Max(new Vector2(m.M11, m.M12).Length(), new Vector2(m.M21, m.M22).Length());

    void MultMatrix(Matrix3x2 m)
    {
        // rlgl takes a column-major 4x4: x' = m0 x + m4 y + m12, y' = m1 x + m5 y + m13.
        Array.Clear(matrix);
        matrix[0] = m.M11; matrix[1] = m.M12;
        matrix[4] = m.M21; matrix[5] = m.M22;
        matrix[10] = 1f;
        matrix[12] = m.M31; matrix[13] = m.M32;
        matrix[15] = 1f;
        fixed (float* p = matrix) Rlgl.MultMatrixf(p);
    }

    static RayColor ToRay(EngineColor c, float alpha, float shade) => new(
        (byte)Math.Clamp(MathF.Round(c.R * shade), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.G * shade), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.B * shade), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.A * alpha), 0, 255));
}
