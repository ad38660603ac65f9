/*
 * Builds sprite shapes as lists of polygons and cuts those lists to a partial fill. Shape maps
 * fractions of the rectangle to points and assembles each mark from small builders such as
 * Polyline, Arc and RoundedBox; ApplyFill then passes the polygons through Clip, one half-plane at
 * a time. Clip and Covers are only right for convex polygons, so concave marks and rings are split
 * into convex pieces, which may overlap. The class holds no state, so calls do not depend on each
 * other.
 */
using System.Numerics;
using Kolvika.Engine;

namespace Kolvika.Desktop;

/// <summary>
/// The vector sprites as convex polygons in a node's own space (y up), and the fills
/// as clipping of those polygons. Plain arithmetic, so tests can check it without a window.
/// </summary>
public static class ShapeGeometry
{
    /// <summary>
    /// The points lie on the curve, so the straight edges run slightly inside it: by about 0.12% of
    /// the radius with 64 segments and 3.4% with 12, which is why the low count is kept for small
    /// discs and line ends.
    /// </summary>
    const int CircleSegments = 64;
    const int CornerSegments = 8;
    const int CapSegments = 12;

    /// <summary>The polygons of a sprite shape filling the rectangle; no shape is a plain rectangle.</summary>
    public static List<Vector2[]> Shape(SpriteShape? shape, RectF r, float cornerRadius = 0f)
    {
        var list = new List<Vector2[]>();
        // An empty or inverted rectangle gives an empty list. This also keeps negative sizes away
        // from RoundedBox, where Math.Clamp would throw.
        if (r.Width <= 0 || r.Height <= 0) return list;
        // Line width follows the shorter side, so a 100 by 200 rectangle gets a stroke of 13 and
        // the mark keeps its weight when stretched.
        float stroke = 0.13f * MathF.Min(r.Width, r.Height);
        // cornerRadius is read by two cases only: as a radius for RoundedRectangle and as a band
        // width for Ring. A shape without a case gives an empty list.
        switch (shape)
        {
            case null or SpriteShape.Rectangle:
                list.Add(Box(r));
                break;
            case SpriteShape.RoundedRectangle:
                list.Add(RoundedBox(r, cornerRadius));
                break;
            case SpriteShape.Circle:
                list.Add(Ellipse(r.Center, r.Width / 2, r.Height / 2, CircleSegments));
                break;
            case SpriteShape.Check:
                Polyline(list, stroke, At(r, 0.14f, 0.52f), At(r, 0.40f, 0.24f), At(r, 0.86f, 0.76f));
                break;
            case SpriteShape.Cross:
                // Two separate lines, because a single Polyline would also join the end of one
                // stroke to the start of the other.
                Polyline(list, stroke, At(r, 0.2f, 0.2f), At(r, 0.8f, 0.8f));
                Polyline(list, stroke, At(r, 0.2f, 0.8f), At(r, 0.8f, 0.2f));
                break;
            case SpriteShape.Play:
                list.Add(new[] { At(r, 0.12f, 0f), At(r, 1f, 0.5f), At(r, 0.12f, 1f) });
                break;
            case SpriteShape.Pause:
                list.Add(Box(new RectF(r.X + 0.1f * r.Width, r.Y, 0.28f * r.Width, r.Height)));
                list.Add(Box(new RectF(r.X + 0.62f * r.Width, r.Y, 0.28f * r.Width, r.Height)));
                break;
            case SpriteShape.ArrowLeft:
                Polyline(list, stroke, At(r, 0.52f, 0.86f), At(r, 0.16f, 0.5f), At(r, 0.52f, 0.14f));
                Polyline(list, stroke, At(r, 0.16f, 0.5f), At(r, 0.88f, 0.5f));
                break;
            case SpriteShape.Triangle:
                list.Add(new[] { At(r, 0f, 0f), At(r, 1f, 0f), At(r, 0.5f, 1f) });
                break;
            case SpriteShape.Clock:
                // Sized by the shorter side, so the dial stays a true circle in an oblong
                // rectangle, unlike Circle, which stretches to an ellipse.
                Arc(list, At(r, 0.5f, 0.5f), 0.5f * Min(r) - stroke, 0.5f * Min(r), 0f, 360f, CircleSegments);
                // One bent line makes both hands; the round joint at its middle point falls on the
                // centre of the dial.
                Polyline(list, stroke * 0.9f, At(r, 0.5f, 0.76f), At(r, 0.5f, 0.5f), At(r, 0.7f, 0.38f));
                break;
            case SpriteShape.Podium:
                // Second, first and third place, the winner's block the tallest.
                list.Add(Box(new RectF(r.X, r.Y, 0.32f * r.Width, 0.5f * r.Height)));
                list.Add(Box(new RectF(r.X + 0.34f * r.Width, r.Y, 0.32f * r.Width, 0.75f * r.Height)));
                list.Add(Box(new RectF(r.X + 0.68f * r.Width, r.Y, 0.32f * r.Width, 0.36f * r.Height)));
                // The disc spans 0.81 to 0.99 of the height, which leaves a gap of 0.06 above the
                // middle block ending at 0.75.
                list.Add(Ellipse(At(r, 0.5f, 0.9f), 0.09f * r.Width, 0.09f * r.Height, CapSegments));
                break;
            case SpriteShape.Gear:
                Gear(list, r);
                break;
            case SpriteShape.Bag:
                // A shopping bag: a body wider at the foot, a thin handle over its mouth.
                list.Add(new[] { At(r, 0.06f, 0f), At(r, 0.94f, 0f), At(r, 0.84f, 0.68f), At(r, 0.16f, 0.68f) });
                // With y up, 0 to 180 degrees is the upper half circle, so the handle rises from
                // the top edge of the body at 0.68.
                Arc(list, At(r, 0.5f, 0.68f), 0.17f * Min(r), 0.17f * Min(r) + stroke * 0.6f, 0f, 180f, CapSegments * 2);
                break;
            case SpriteShape.Share:
                Polyline(list, stroke * 0.7f, At(r, 0.24f, 0.5f), At(r, 0.76f, 0.8f));
                Polyline(list, stroke * 0.7f, At(r, 0.24f, 0.5f), At(r, 0.76f, 0.2f));
                foreach (var c in new[] { At(r, 0.24f, 0.5f), At(r, 0.76f, 0.8f), At(r, 0.76f, 0.2f) })
                    list.Add(Ellipse(c, 0.15f * Min(r), 0.15f * Min(r), CapSegments * 2));
                break;
            case SpriteShape.Cloud:
                // The radius is half the base's height, which rounds its ends fully unless the
                // width clamps it. Both puffs start above the base's foot at 0.18 (at 0.26 and
                // 0.30), so the underside stays flat.
                list.Add(RoundedBox(new RectF(r.X + 0.08f * r.Width, r.Y + 0.18f * r.Height, 0.84f * r.Width, 0.3f * r.Height), 0.15f * r.Height));
                list.Add(Ellipse(At(r, 0.34f, 0.46f), 0.2f * r.Width, 0.2f * r.Height, CircleSegments / 2));
                list.Add(Ellipse(At(r, 0.6f, 0.56f), 0.26f * r.Width, 0.26f * r.Height, CircleSegments / 2));
                break;
            case SpriteShape.Ring:
                // Without a positive cornerRadius the band is a quarter of the shorter half-side:
                // 7.5 for a 100 by 60 rectangle.
                Annulus(list, r.Center, r.Width / 2, r.Height / 2, cornerRadius > 0 ? cornerRadius : 0.25f * MathF.Min(r.Width, r.Height) / 2, CircleSegments);
                break;
            case SpriteShape.Grid4:
                // Cells of 0.4 starting at 0.06 and 0.54 leave margins of 0.06 and a gap of 0.08
                // between them.
                foreach (var (u, v) in new[] { (0.06f, 0.54f), (0.54f, 0.54f), (0.06f, 0.06f), (0.54f, 0.06f) })
                    list.Add(RoundedBox(new RectF(r.X + u * r.Width, r.Y + v * r.Height, 0.4f * r.Width, 0.4f * r.Height), 0.08f * MathF.Min(r.Width, r.Height)));
                break;
            case SpriteShape.Bolt:
                // The bolt's outline is concave, so it is split into an upper and a lower spike
                // plus a middle block that joins them.
                list.Add(new[] { At(r, 0.72f, 1f), At(r, 0.16f, 0.40f), At(r, 0.60f, 0.40f) });
                list.Add(new[] { At(r, 0.28f, 0f), At(r, 0.84f, 0.60f), At(r, 0.40f, 0.60f) });
                list.Add(new[] { At(r, 0.40f, 0.40f), At(r, 0.60f, 0.40f), At(r, 0.60f, 0.60f), At(r, 0.40f, 0.60f) });
                break;
            case SpriteShape.Target:
                Annulus(list, r.Center, r.Width / 2, r.Height / 2, 0.14f * MathF.Min(r.Width, r.Height), CircleSegments);
                list.Add(Ellipse(r.Center, 0.17f * r.Width, 0.17f * r.Height, CircleSegments));
                break;
            case SpriteShape.LevelBars:
                list.Add(Box(new RectF(r.X + 0.04f * r.Width, r.Y + 0.04f * r.Height, 0.92f * r.Width, 0.1f * r.Height)));
                foreach (float u in new[] { 0.1f, 0.4f, 0.7f })
                    list.Add(RoundedBox(new RectF(r.X + u * r.Width, r.Y + 0.22f * r.Height, 0.2f * r.Width, 0.6f * r.Height), 0.05f * r.Width));
                break;
            case SpriteShape.TrendUp:
                Polyline(list, stroke, At(r, 0.08f, 0.22f), At(r, 0.38f, 0.52f), At(r, 0.56f, 0.36f), At(r, 0.80f, 0.66f));
                // The head's base edge passes y = 0.65 at x = 0.80, so the line's end at 0.66 lies
                // just inside the head and no gap shows.
                list.Add(new[] { At(r, 0.62f, 0.80f), At(r, 0.94f, 0.94f), At(r, 0.86f, 0.60f) });
                break;
            case SpriteShape.LineChart:
                // Two axes and a rising line with a dip: a small line chart.
                Polyline(list, stroke * 0.8f, At(r, 0.1f, 0.9f), At(r, 0.1f, 0.1f), At(r, 0.9f, 0.1f));
                Polyline(list, stroke, At(r, 0.24f, 0.32f), At(r, 0.44f, 0.58f), At(r, 0.6f, 0.44f), At(r, 0.88f, 0.78f));
                break;
        }
        return list;
    }

    /// <summary>Cuts the polygons down to the filled part; no fill (or a full one) leaves them whole.</summary>
    public static List<Vector2[]> ApplyFill(List<Vector2[]> polygons, RectF r, FillMethod method, FillOrigin origin, bool clockwise, float amount)
    {
        // The uncut case hands back the caller's own list, not a copy, so changing the result
        // changes the input too.
        if (method == FillMethod.None || amount >= 1f) return polygons;
        var result = new List<Vector2[]>();
        if (amount <= 0f) return result;

        if (method == FillMethod.Horizontal)
        {
            // Keep x <= cut from the left, or x >= cut from the right.
            bool fromRight = origin == FillOrigin.Right;
            // For X = 10, Width = 200 and amount 0.25, the cut is at 60 from the left and at 160
            // from the right.
            float cut = fromRight ? r.XMax - r.Width * amount : r.X + r.Width * amount;
            var normal = fromRight ? new Vector2(1, 0) : new Vector2(-1, 0);
            // Clip keeps dot(normal, p) >= offset. With normal (-1, 0) that reads -x >= -cut,
            // hence the negated offset for a fill from the left.
            foreach (var p in polygons) AddIfAny(result, Clip(p, normal, fromRight ? cut : -cut));
            return result;
        }

        // Radial: wedges of at most 90 degrees, each the meeting of two half-planes through the centre.
        float start = origin switch
        {
            FillOrigin.Right => 0f,
            FillOrigin.Top => 90f,
            FillOrigin.Left => 180f,
            _ => 270f,
        };
        float sweep = 360f * amount;
        // Angles grow counter-clockwise, so a clockwise fill begins its range one sweep earlier
        // and ends at start. From the top with amount 0.25 it covers 0 to 90 degrees, the upper
        // right quarter.
        float from = clockwise ? start - sweep : start;
        // Two half-planes cannot describe a wedge wider than 180 degrees, hence the split. Amount
        // 0.6 sweeps 216 degrees, which makes 3 pieces of 72. The small subtraction stops rounding
        // from adding a piece when the sweep is an exact multiple of 90.
        int pieces = (int)MathF.Ceiling(sweep / 90f - 1e-4f);
        var c = r.Center;
        for (int k = 0; k < pieces; k++)
        {
            float lo = from + sweep * k / pieces;
            float hi = from + sweep * (k + 1) / pieces;
            var dLo = Direction(lo);
            var dHi = Direction(hi);
            // Left of the ray at lo: cross(dLo, p - c) >= 0; right of the ray at hi: cross(dHi, p - c) <= 0.
            var nLo = new Vector2(-dLo.Y, dLo.X);
            var nHi = new Vector2(dHi.Y, -dHi.X);
            foreach (var p in polygons)
            {
                // The half-planes pass through the rectangle's centre, so their offset is the
                // normal's dot product with that centre.
                var clipped = Clip(p, nLo, Vector2.Dot(nLo, c));
                if (clipped.Length >= 3) clipped = Clip(clipped, nHi, Vector2.Dot(nHi, c));
                AddIfAny(result, clipped);
            }
        }
        return result;
    }

    /// <summary>A band around a rounded rectangle, from <paramref name="inset"/> to <paramref name="outset"/> outside it, as quads.</summary>
    public static List<Vector2[]> Ring(RectF r, float cornerRadius, float inset, float outset)
    {
        // Growing the radius with the rectangle keeps the corner centres in place, so the band has
        // even width: radius 10 with outset 4 gives 14 around the same centre. A negative inset
        // shrinks the rectangle and must not take its width or height below zero, or Math.Clamp
        // throws in RoundedBox.
        var inner = RoundedBox(Inflate(r, inset), cornerRadius + inset);
        var outer = RoundedBox(Inflate(r, outset), cornerRadius + outset);
        var list = new List<Vector2[]>(inner.Length);
        // Points pair up by index, since RoundedBox returns the same number in the same order
        // whatever the size or radius.
        for (int i = 0; i < inner.Length; i++)
        {
            int j = (i + 1) % inner.Length;
            list.Add(new[] { inner[i], outer[i], outer[j], inner[j] });
        }
        return list;
    }

    /// <summary>Whether a point lies inside any of the polygons (tests use it).</summary>
    public static bool Covers(List<Vector2[]> polygons, Vector2 p)
    {
        foreach (var poly in polygons)
        {
            // The point is inside when it is on the same side of each edge that counts. The first
            // such edge sets the expected sign, so either winding works.
            bool inside = true, anySign = false, positive = false;
            for (int i = 0; i < poly.Length && inside; i++)
            {
                var a = poly[i];
                var b = poly[(i + 1) % poly.Length];
                float length = Vector2.Distance(a, b);
                // Skips the zero-length edges that coincident points leave, as in a RoundedBox
                // with radius 0; they have no side to test.
                if (length < 1e-4f) continue;
                float cross = (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
                // Cross divided by length is the distance to the edge's line. A point this near
                // the line passes this edge and is left to the others, so borders count as
                // covered.
                if (MathF.Abs(cross) / length < 1e-4f) continue;
                if (!anySign) { anySign = true; positive = cross > 0; }
                else if ((cross > 0) != positive) inside = false;
            }
            // A polygon with no edge that gave a sign, such as one collapsed to a point, covers
            // nothing.
            if (inside && anySign) return true;
        }
        return false;
    }

    /// <summary>
    /// 0 degrees points right and 90 up, the convention that the fill angles, arcs and corners rely
    /// on.
    /// </summary>
    static Vector2 Direction(float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        return new Vector2(MathF.Cos(a), MathF.Sin(a));
    }

    /// <summary>
    /// Fewer than three corners enclose no area; this drops what Clip leaves of polygons outside
    /// the kept side or merely touching it.
    /// </summary>
    static void AddIfAny(List<Vector2[]> into, Vector2[] polygon)
    {
        if (polygon.Length >= 3) into.Add(polygon);
    }

    /// <summary>Keeps the part of a convex polygon where dot(normal, p) &gt;= offset.</summary>
    static Vector2[] Clip(Vector2[] polygon, Vector2 normal, float offset)
    {
        var output = new List<Vector2>(polygon.Length + 2);
        for (int i = 0; i < polygon.Length; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % polygon.Length];
            // Signed distances to the cutting line, as the normals passed in have unit length;
            // zero or more is kept.
            float da = Vector2.Dot(normal, a) - offset;
            float db = Vector2.Dot(normal, b) - offset;
            if (da >= 0) AddPoint(output, a);
            // The edge crosses the line, so da and db differ and the division is sound. From x = 0
            // to x = 10 with a cut at 4, da = -4 and db = 6 give 0.4, the point x = 4.
            if ((da >= 0) != (db >= 0)) AddPoint(output, a + (b - a) * (da / (da - db)));
        }
        // AddPoint compares only with the previous point, so a last point that coincides with the
        // first has to be removed here.
        if (output.Count > 1 && Vector2.DistanceSquared(output[0], output[^1]) < 1e-8f) output.RemoveAt(output.Count - 1);
        return output.ToArray();
    }

    static void AddPoint(List<Vector2> points, Vector2 p)
    {
        if (points.Count == 0 || Vector2.DistanceSquared(points[^1], p) >= 1e-8f) points.Add(p);
    }

    static float Min(RectF r) => MathF.Min(r.Width, r.Height);

    /// <summary>A band between two radii from one angle to another (degrees, counter-clockwise), as quads.</summary>
    static void Arc(List<Vector2[]> into, Vector2 c, float inner, float outer, float from, float to, int segments)
    {
        for (int i = 0; i < segments; i++)
        {
            var a = Direction(from + (to - from) * i / segments);
            // Uses the same formula as the next segment's start, so neighbouring quads share their
            // edge without a gap.
            var b = Direction(from + (to - from) * (i + 1) / segments);
            into.Add(new[] { c + a * inner, c + a * outer, c + b * outer, c + b * inner });
        }
    }

    /// <summary>Eight teeth around a ring with a hole: the settings mark.</summary>
    static void Gear(List<Vector2[]> into, RectF r)
    {
        var c = r.Center;
        float size = Min(r) / 2f;
        float body = 0.7f * size, hole = 0.3f * size, half = 0.15f * size;
        Arc(into, c, hole, body, 0f, 360f, CircleSegments);
        for (int t = 0; t < 8; t++)
        {
            var d = Direction(45f * t);
            var n = new Vector2(-d.Y, d.X) * half;
            // Each tooth starts 0.1 of the size inside the body, so its flat foot is buried in the
            // round rim and leaves no slit.
            var inner = c + d * (body - 0.1f * size);
            var outer = c + d * size;
            into.Add(new[] { inner - n, outer - n, outer + n, inner + n });
        }
    }

    /// <summary>
    /// Fractions run from the lower left corner: u = 0.5, v = 1 is the middle of the top edge.
    /// </summary>
    static Vector2 At(RectF r, float u, float v) => new(r.X + u * r.Width, r.Y + v * r.Height);

    static RectF Inflate(RectF r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    static Vector2[] Box(RectF r) => new[] { r.Min, new Vector2(r.XMax, r.Y), r.Max, new Vector2(r.X, r.YMax) };

    static Vector2[] RoundedBox(RectF r, float radius)
    {
        // The limit of half the shorter side keeps the corner arcs from crossing; at that limit
        // the box has fully round ends.
        radius = Math.Clamp(radius, 0f, MathF.Min(r.Width, r.Height) / 2f);
        // Each corner has both its arc ends, 9 points, so the total is 36 even with radius 0, when
        // each corner's points coincide. Ring depends on this fixed count.
        var points = new Vector2[4 * (CornerSegments + 1)];
        // Counter-clockwise from the lower right, matching a0 = -90, 0, 90 and 180 below. Another
        // order would pair corners with the wrong arcs.
        Span<Vector2> centres = stackalloc Vector2[]
        {
            new(r.XMax - radius, r.Y + radius), new(r.XMax - radius, r.YMax - radius),
            new(r.X + radius, r.YMax - radius), new(r.X + radius, r.Y + radius),
        };
        int n = 0;
        for (int corner = 0; corner < 4; corner++)
        {
            float a0 = -90f + 90f * corner;
            for (int s = 0; s <= CornerSegments; s++)
                points[n++] = centres[corner] + Direction(a0 + 90f * s / CornerSegments) * radius;
        }
        return points;
    }

    static Vector2[] Ellipse(Vector2 c, float rx, float ry, int segments)
    {
        var points = new Vector2[segments];
        for (int i = 0; i < segments; i++)
        {
            var d = Direction(360f * i / segments);
            points[i] = new Vector2(c.X + d.X * rx, c.Y + d.Y * ry);
        }
        return points;
    }

    /// <summary>A band of the given width inside an ellipse, as quads, so that radial fills can cut it.</summary>
    static void Annulus(List<Vector2[]> into, Vector2 c, float rx, float ry, float band, int segments)
    {
        // A band wider than a radius stops at zero there instead of turning the inner ellipse
        // inside out.
        float irx = MathF.Max(0f, rx - band), iry = MathF.Max(0f, ry - band);
        for (int i = 0; i < segments; i++)
        {
            var d0 = Direction(360f * i / segments);
            var d1 = Direction(360f * (i + 1) / segments);
            into.Add(new[]
            {
                new Vector2(c.X + d0.X * irx, c.Y + d0.Y * iry), new Vector2(c.X + d0.X * rx, c.Y + d0.Y * ry),
                new Vector2(c.X + d1.X * rx, c.Y + d1.Y * ry), new Vector2(c.X + d1.X * irx, c.Y + d1.Y * iry),
            });
        }
    }

    /// <summary>A thick line through the points with round joints and ends.</summary>
    static void Polyline(List<Vector2[]> into, float width, params Vector2[] points)
    {
        float h = width / 2f;
        for (int i = 0; i + 1 < points.Length; i++)
        {
            var a = points[i];
            var b = points[i + 1];
            var d = b - a;
            // Normalizing a zero vector gives NaN, so coincident points get no quad; their discs
            // are still added below.
            if (d.LengthSquared() < 1e-8f) continue;
            // The left-hand normal scaled to half the width, so the quad reaches h to each side of
            // the line.
            var n = Vector2.Normalize(new Vector2(-d.Y, d.X)) * h;
            into.Add(new[] { a + n, a - n, b - n, b + n });
        }
        // A disc at each point fills the notch at bends and rounds the ends, so the line reaches
        // half its width beyond its first and last points.
        foreach (var p in points) into.Add(Ellipse(p, h, h, CapSegments));
    }
}
