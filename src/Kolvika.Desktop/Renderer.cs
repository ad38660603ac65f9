using System.Numerics;
using System.Runtime.CompilerServices;
using Kolvika.Engine;
using Raylib_cs;
using EngineColor = Kolvika.Engine.Color;
using RayColor = Raylib_cs.Color;

namespace Kolvika.Desktop;

/// <summary>
/// Draws the scene tree in order (later children on top). Shapes are transformed on the CPU
/// into window pixels; text goes through rlgl's matrix so it rotates and scales with its node.
/// A software renderer pays for every pixel filled, so the page's opaque background is a clear of
/// the window and what lies under it is not drawn; shapes and text outside the clip are skipped;
/// text is laid out once per change; curved and slanted edges get a one-pixel fading fringe.
/// </summary>
public sealed unsafe class Renderer
{
    /// <summary>Width of the anti-aliasing fringe, in window pixels.</summary>
    const float FringePixels = 1f;
    /// <summary>Edges of curves are not made shorter than this on the screen, in window pixels.</summary>
    const float MinEdgePixels = 3f;
    /// <summary>How long a pressed button stays darkened, in seconds.</summary>
    public const double FlashSeconds = 0.12;
    const float FlashDarken = 0.78f;
    static readonly EngineColor FocusColor = EngineColor.FromHex("#2F5BEA");

    readonly FontSet fonts;
    readonly Stack<(int X, int Y, int W, int H)> clips = new();
    readonly float[] matrix = new float[16];
    readonly ConditionalWeakTable<Label, TextBlock> texts = new();
    // The layouts of labels drawn smaller to fit, kept apart from their natural ones.
    readonly ConditionalWeakTable<Label, TextBlock> shrunk = new();
    readonly List<Vector2> screenPoints = new();
    readonly List<Vector2> normals = new();
    readonly List<Vector2> screenOut = new();
    float dpi = 1f;
    // The opaque background drawn as the window's clear: everything before it in drawing order is hidden.
    Kolvika.Engine.Image? hiddenUntil;

    /// <summary>Draw curved and slanted edges with a fading fringe (on by default; the benchmark turns it off to compare).</summary>
    public bool SmoothEdges { get; set; } = true;

    public Renderer(FontSet fonts) { this.fonts = fonts; }

    /// <summary>Unscaled scene time at which the earliest flash of the last drawn frame ends; infinity when none flashed.</summary>
    public double FlashEndsAt { get; private set; } = double.PositiveInfinity;

    /// <summary>Maps canvas units (y up) to window pixels (y down), moved sideways by <paramref name="shakeX"/> canvas units.</summary>
    public static Matrix3x2 CanvasToScreen(Letterbox box, float shakeX) =>
        Matrix3x2.CreateTranslation(shakeX, -Layout.CanvasHeight) *
        Matrix3x2.CreateScale(box.Scale, -box.Scale) *
        Matrix3x2.CreateTranslation(box.OffsetX, box.OffsetY);

    /// <summary>
    /// Draws the whole scene over the window, the letterbox margins in <paramref name="margin"/> and the
    /// canvas in <paramref name="background"/> where the scene leaves it bare; call between BeginDrawing and EndDrawing.
    /// </summary>
    public void Draw(Scene scene, Letterbox box, float shakeX, float dpiScale, RayColor margin, RayColor background)
    {
        Rlgl.DisableBackfaceCulling();
        dpi = Math.Max(1f, dpiScale);
        FlashEndsAt = double.PositiveInfinity;
        clips.Clear();
        var toScreen = CanvasToScreen(box, shakeX);
        double now = scene.Clock.UnscaledTime;
        var canvas = Layout.Bounds(new RectF(0, 0, Layout.CanvasWidth, Layout.CanvasHeight), CanvasToScreen(box, 0f));

        // The last opaque rectangle that covers the canvas hides all drawn before it: clear to its colour.
        hiddenUntil = null;
        var covering = RayColor.Blank;
        FindBackground(scene.Root, toScreen, 1f, 1f, now, canvas, ref covering);
        Raylib.ClearBackground(hiddenUntil != null ? covering : margin);
        if (hiddenUntil != null) DrawMargins(canvas, margin);
        else FillRect(canvas, background);

        // Nothing is drawn on the letterbox margins: what lies off the canvas stays hidden, as on a phone.
        if (PushClip(canvas))
        {
            DrawNode(scene.Root, toScreen, 1f, 1f, now);
            DrawFocusRing(scene.FocusedButton, toScreen);
            PopClip();
        }
        clips.Clear();
        hiddenUntil = null;
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>Finds, in drawing order, the last plain opaque rectangle that covers the whole canvas.</summary>
    void FindBackground(Node node, Matrix3x2 parentToScreen, float parentAlpha, float parentShade, double now, RectF canvas, ref RayColor colour)
    {
        if (!Enter(node, parentToScreen, parentAlpha, parentShade, now, out var toScreen, out float alpha, out float shade)) return;
        foreach (var component in node.Components)
        {
            if (component is not Kolvika.Engine.Image image || alpha < 0.999f || image.Color.A != 255) continue;
            if (image.Sprite is { Shape: not SpriteShape.Rectangle } || (image.FillMethod != FillMethod.None && image.FillAmount < 1f)) continue;
            if (MathF.Abs(toScreen.M12) > 1e-5f || MathF.Abs(toScreen.M21) > 1e-5f) continue;
            var bounds = Layout.Bounds(node.LocalRect, toScreen);
            if (bounds.X > canvas.X + 0.5f || bounds.Y > canvas.Y + 0.5f || bounds.XMax < canvas.XMax - 0.5f || bounds.YMax < canvas.YMax - 0.5f) continue;
            hiddenUntil = image;
            colour = ToRay(image.Color, 1f, shade);
        }
        // Inside a clipping node a shape covers at most the clip: a background there is not the page's.
        if (node.ClipsChildren) return;
        foreach (var child in node.Children) FindBackground(child, toScreen, alpha, shade, now, canvas, ref colour);
    }

    void DrawMargins(RectF canvas, RayColor margin)
    {
        float w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (canvas.X > 0) FillRect(new RectF(0, 0, canvas.X, h), margin);
        if (canvas.XMax < w) FillRect(new RectF(canvas.XMax, 0, w - canvas.XMax, h), margin);
        if (canvas.Y > 0) FillRect(new RectF(canvas.X, 0, canvas.Width, canvas.Y), margin);
        if (canvas.YMax < h) FillRect(new RectF(canvas.X, canvas.YMax, canvas.Width, h - canvas.YMax), margin);
    }

    static void FillRect(RectF r, RayColor colour) => Raylib.DrawRectangleV(new Vector2(r.X, r.Y), new Vector2(r.Width, r.Height), colour);

    /// <summary>
    /// A node's place, opacity and shade on the screen from its parent's; false when nothing of it
    /// shows (inactive or transparent). A button in its flash is darkened and its end noted.
    /// </summary>
    bool Enter(Node node, Matrix3x2 parentToScreen, float parentAlpha, float parentShade, double now, out Matrix3x2 toScreen, out float alpha, out float shade)
    {
        toScreen = default;
        shade = parentShade;
        alpha = parentAlpha * node.Alpha;
        if (!node.ActiveSelf || alpha <= 0.002f) return false;
        toScreen = node.LocalMatrix * parentToScreen;
        var button = node.GetComponent<Button>();
        if (button != null && now - button.LastPressedAt is >= 0 and < FlashSeconds)
        {
            shade *= FlashDarken;
            FlashEndsAt = Math.Min(FlashEndsAt, button.LastPressedAt + FlashSeconds);
        }
        return true;
    }

    void DrawNode(Node node, Matrix3x2 parentToScreen, float parentAlpha, float parentShade, double now)
    {
        if (!Enter(node, parentToScreen, parentAlpha, parentShade, now, out var toScreen, out float alpha, out float shade)) return;

        foreach (var component in node.Components)
        {
            if (hiddenUntil != null)
            {
                if (ReferenceEquals(component, hiddenUntil)) hiddenUntil = null;
                continue;
            }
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
        if (!Visible(Layout.Bounds(rect, toScreen), FringePixels + 1f)) return;
        var polygons = ShapeGeometry.Shape(image.Sprite?.Shape, rect, image.Sprite?.CornerRadius ?? 0f);
        polygons = ShapeGeometry.ApplyFill(polygons, rect, image.FillMethod, image.FillOrigin, image.FillClockwise, image.FillAmount);
        FillPolygons(polygons, toScreen, color, SmoothEdges && Slanted(image.Sprite?.Shape, toScreen));
    }

    /// <summary>Whether a shape has edges that are not along the pixel grid: curves, diagonals, or any shape turned.</summary>
    static bool Slanted(SpriteShape? shape, Matrix3x2 m) =>
        shape is not (null or SpriteShape.Rectangle or SpriteShape.Pause) || MathF.Abs(m.M12) > 1e-5f || MathF.Abs(m.M21) > 1e-5f;

    /// <summary>Whether screen bounds, grown by a margin, meet the current clip.</summary>
    bool Visible(RectF screen, float grow)
    {
        if (clips.Count == 0) return true;
        var c = clips.Peek();
        return screen.XMax + grow > c.X && screen.X - grow < c.X + c.W && screen.YMax + grow > c.Y && screen.Y - grow < c.Y + c.H;
    }

    /// <summary>Fills convex polygons; with <paramref name="smooth"/>, each edge fades out over a pixel outside it.</summary>
    void FillPolygons(List<Vector2[]> polygons, Matrix3x2 toScreen, RayColor color, bool smooth)
    {
        var clear = color with { A = 0 };
        foreach (var polygon in polygons)
        {
            screenPoints.Clear();
            foreach (var p in polygon) screenPoints.Add(Vector2.Transform(p, toScreen));
            Decimate();
            int n = screenPoints.Count;
            Rlgl.CheckRenderBatchLimit(3 * n * (smooth ? 3 : 1));
            Rlgl.Begin(DrawMode.Triangles);
            Rlgl.Color4ub(color.R, color.G, color.B, color.A);
            var a = screenPoints[0];
            for (int i = 2; i < n; i++)
            {
                Vertex(a);
                Vertex(screenPoints[i - 1]);
                Vertex(screenPoints[i]);
            }
            if (smooth && n >= 3) Fringe(color, clear);
            Rlgl.End();
        }
    }

    /// <summary>
    /// Drops points of a finely divided outline (a circle, a rounded corner) where it lies small on
    /// the screen, so that no edge is much shorter than <see cref="MinEdgePixels"/>: a software
    /// renderer pays for every triangle. A convex polygon stays convex when points are left out.
    /// </summary>
    void Decimate()
    {
        int n = screenPoints.Count;
        if (n <= 6) return;
        const float min = MinEdgePixels * MinEdgePixels;
        int kept = 1;
        var last = screenPoints[0];
        for (int i = 1; i < n; i++)
        {
            if (Vector2.DistanceSquared(screenPoints[i], last) < min) continue;
            last = screenPoints[i];
            kept++;
        }
        // A shape smaller than a few edges keeps its outline.
        if (kept < 6) return;
        kept = 1;
        for (int i = 1; i < n; i++)
            if (Vector2.DistanceSquared(screenPoints[i], screenPoints[kept - 1]) >= min) screenPoints[kept++] = screenPoints[i];
        // The closing edge may have become the short one.
        if (Vector2.DistanceSquared(screenPoints[kept - 1], screenPoints[0]) < min / 4) kept--;
        screenPoints.RemoveRange(kept, n - kept);
    }

    /// <summary>
    /// A band one pixel wide outside the polygon in screenPoints, from its colour to clear: two
    /// triangles an edge, their outer corners pushed out along the mean of the two edges' normals.
    /// </summary>
    void Fringe(RayColor color, RayColor clear)
    {
        int n = screenPoints.Count;
        float area = 0;
        for (int i = 0; i < n; i++)
        {
            var p = screenPoints[i];
            var q = screenPoints[(i + 1) % n];
            area += p.X * q.Y - q.X * p.Y;
        }
        // Outward is to the right of each edge when the polygon winds one way, to the left the other.
        float side = area >= 0 ? 1f : -1f;
        normals.Clear();
        for (int i = 0; i < n; i++)
        {
            var d = screenPoints[(i + 1) % n] - screenPoints[i];
            float length = d.Length();
            normals.Add(length < 1e-4f ? Vector2.Zero : new Vector2(d.Y, -d.X) * (side / length));
        }
        var last = normals[n - 1];
        for (int i = 0; i < n; i++)
        {
            var here = normals[i];
            var sum = last + here;
            last = here;
            float length = sum.Length();
            var bisector = length < 1e-3f ? here : sum / length;
            // A mitred corner keeps the band a full pixel wide along both edges; capped at sharp tips.
            float along = MathF.Max(Vector2.Dot(bisector, here), 0.4f);
            screenOut.Add(screenPoints[i] + bisector * (FringePixels / along));
        }
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            Rlgl.Color4ub(color.R, color.G, color.B, color.A);
            Vertex(screenPoints[i]);
            Vertex(screenPoints[j]);
            Rlgl.Color4ub(clear.R, clear.G, clear.B, clear.A);
            Vertex(screenOut[j]);
            Rlgl.Color4ub(color.R, color.G, color.B, color.A);
            Vertex(screenPoints[i]);
            Rlgl.Color4ub(clear.R, clear.G, clear.B, clear.A);
            Vertex(screenOut[j]);
            Vertex(screenOut[i]);
        }
        screenOut.Clear();
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
    }

    static void Vertex(Vector2 p) => Rlgl.Vertex2f(p.X, p.Y);

    void DrawFocusRing(Button? button, Matrix3x2 canvasToScreen)
    {
        if (button == null || !button.Node.ActiveInHierarchy) return;
        var node = button.Node;
        // A focused row scrolled out of its list keeps the focus, but its ring is not drawn over the page.
        if (!node.VisibleThroughClips(node.WorldCenter)) return;
        var rect = node.LocalRect;
        var image = node.GetComponent<Kolvika.Engine.Image>();
        float radius = image?.Sprite?.Shape switch
        {
            SpriteShape.Circle => MathF.Min(rect.Width, rect.Height) / 2f,
            SpriteShape.RoundedRectangle => image.Sprite.CornerRadius,
            _ => 4f,
        };
        var ring = ShapeGeometry.Ring(rect, radius, 3f, 6f);
        FillPolygons(ring, node.WorldMatrix * canvasToScreen, ToRay(FocusColor, node.WorldAlpha, 1f), SmoothEdges);
    }

    // ---- text ----

    /// <summary>One piece of a line that one atlas draws, as NUL-ended UTF-8, and its width.</summary>
    readonly record struct Run(Font Font, byte[] Text, float Width);

    /// <summary>A label's text broken into lines of runs for one size tier, kept until the text, size, tier, width or the atlases change.</summary>
    sealed class TextBlock
    {
        public string Text = "";
        public float Size, DrawnSize, Spacing, Width;
        public bool Wrap, Bold;
        public int Tier, Generation;
        public Run[][] Lines = Array.Empty<Run[]>();
        public float[] Widths = Array.Empty<float>();
        public float MaxWidth;

        public bool Fits(Label label, int tier, int generation, float size, float spacing, float width) =>
            (ReferenceEquals(Text, label.Text) || Text == label.Text) && Size == label.FontSize && DrawnSize == size && Wrap == label.Wrap &&
            Bold == label.Bold && Tier == tier && Generation == generation && Spacing == spacing && (!Wrap || Width == width);
    }

    TextBlock LayOut(Label label, int tier, float size, float spacing, float width, ConditionalWeakTable<Label, TextBlock>? cache = null)
    {
        var block = (cache ?? texts).GetOrCreateValue(label);
        if (block.Fits(label, tier, fonts.Generation, size, spacing, width)) return block;
        // Composed where a letter and its accent have one form, which the atlases hold.
        string text = Composed(label.Text);
        fonts.Prepare(text, label.Bold);
        float Measure(string t) => LineWidth(t, label.Bold, tier, size, spacing);
        var lines = TextLayout.Lines(text, label.Wrap, width, Measure).ConvertAll(TextLayout.Visual);
        block.Text = label.Text;
        block.Size = label.FontSize;
        block.DrawnSize = size;
        block.Wrap = label.Wrap;
        block.Bold = label.Bold;
        block.Width = width;
        block.Spacing = spacing;
        block.Tier = tier;
        block.Generation = fonts.Generation;
        block.Lines = new Run[lines.Count][];
        block.Widths = new float[lines.Count];
        block.MaxWidth = 0;
        for (int i = 0; i < lines.Count; i++)
        {
            var runs = fonts.Runs(lines[i], label.Bold, tier);
            block.Lines[i] = new Run[runs.Count];
            float lineWidth = 0;
            for (int r = 0; r < runs.Count; r++)
            {
                var (font, piece) = runs[r];
                var bytes = new byte[System.Text.Encoding.UTF8.GetByteCount(piece) + 1];
                System.Text.Encoding.UTF8.GetBytes(piece, bytes);
                float w;
                fixed (byte* p = bytes) w = piece.Length == 0 ? 0 : Raylib.MeasureTextEx(font, (sbyte*)p, size, spacing).X;
                block.Lines[i][r] = new Run(font, bytes, w);
                lineWidth += w;
            }
            block.Widths[i] = lineWidth;
            block.MaxWidth = MathF.Max(block.MaxWidth, lineWidth);
        }
        return block;
    }

    /// <summary>The width of one line drawn with the atlases of a tier, each piece in the font that holds it.</summary>
    float LineWidth(string line, bool bold, int tier, float size, float spacing)
    {
        float sum = 0;
        foreach (var (font, piece) in fonts.Runs(line, bold, tier)) sum += Raylib.MeasureTextEx(font, piece, size, spacing).X;
        return sum;
    }

    /// <summary>The widest line and the height of a label's text wrapped to a width, in layout units.</summary>
    public Vector2 Measure(Label label, float width)
    {
        float size = label.FontSize;
        if (string.IsNullOrEmpty(label.Text) || size <= 0) return Vector2.Zero;
        int tier = fonts.Tier(label.Bold, size * dpi);
        float spacing = fonts.Spacing(size);
        string text = Composed(label.Text);
        fonts.Prepare(text, label.Bold);
        float Width(string t) => LineWidth(t, label.Bold, tier, size, spacing);
        var lines = TextLayout.Lines(text, label.Wrap, width, Width);
        float widest = 0;
        foreach (var line in lines) widest = MathF.Max(widest, Width(line));
        return new Vector2(widest, lines.Count * size * label.LineSpacing);
    }

    static string Composed(string text)
    {
        try
        {
            return text.IsNormalized(System.Text.NormalizationForm.FormC) ? text : text.Normalize(System.Text.NormalizationForm.FormC);
        }
        catch (ArgumentException)
        {
            // A lone surrogate: drawn as it is.
            return text;
        }
    }

    void DrawLabel(Node node, Label label, Matrix3x2 toScreen, float alpha, float shade)
    {
        if (string.IsNullOrEmpty(label.Text) || label.FontSize <= 0) return;
        var color = ToRay(label.Color, alpha, shade);
        if (color.A == 0) return;
        float size = label.FontSize;
        int tier = fonts.Tier(label.Bold, size * AxisScale(toScreen) * dpi);
        float spacing = fonts.Spacing(size);
        var rect = node.LocalRect;
        var block = LayOut(label, tier, size, spacing, rect.Width);
        // A value too long for its cell is drawn smaller rather than over its neighbour; widths
        // grow about in step with the size, and a second look settles the spacing's rounding.
        for (int pass = 0; pass < 2 && label.ShrinkToFit && block.MaxWidth > rect.Width; pass++)
        {
            float measuredAt = size;
            size = TextLayout.FittedSize(label, rect.Width, s => block.MaxWidth * s / measuredAt);
            if (size == measuredAt) break;
            tier = fonts.Tier(label.Bold, size * AxisScale(toScreen) * dpi);
            spacing = fonts.Spacing(size);
            block = LayOut(label, tier, size, spacing, rect.Width, shrunk);
        }

        float lineHeight = size * label.LineSpacing;
        float blockHeight = lineHeight * block.Lines.Length;
        float top = rect.Y + (rect.Height - blockHeight) * label.VerticalAlign + blockHeight;
        // Where the text can reach, whatever its alignment: skipped when that lies outside the clip.
        var reach = new RectF(MathF.Min(rect.X, rect.XMax - block.MaxWidth), top - blockHeight - lineHeight,
            MathF.Max(rect.Width, block.MaxWidth) * 2, blockHeight + 2 * lineHeight);
        if (!Visible(Layout.Bounds(reach, toScreen), 2f)) return;
        for (int i = 0; i < block.Lines.Length; i++)
        {
            float width = block.Widths[i];
            if (width <= 0) continue;
            float x = label.Align switch
            {
                TextAlign.Left => rect.X,
                TextAlign.Right => rect.XMax - width,
                _ => rect.X + (rect.Width - width) / 2f,
            };
            float glyphTop = top - i * lineHeight - (lineHeight - size) / 2f;
            foreach (var run in block.Lines[i])
            {
                // Text is laid out y down from its top-left corner: flip the node's y-up space there.
                var textToScreen = Matrix3x2.CreateScale(1f, -1f) * Matrix3x2.CreateTranslation(x, glyphTop) * toScreen;
                Rlgl.PushMatrix();
                MultMatrix(textToScreen);
                fixed (byte* text = run.Text) Raylib.DrawTextEx(run.Font, (sbyte*)text, Vector2.Zero, size, spacing, color);
                Rlgl.PopMatrix();
                x += run.Width;
            }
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
