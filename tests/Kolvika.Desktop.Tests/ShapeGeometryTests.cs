/*
 * Builds shapes as polygons in a 100 by 100 square centred on the origin and probes single points
 * to see which are covered. Fill tests pass the polygons of a shape on through ApplyFill, which
 * cuts them by method, origin, direction and amount, before Covers is asked. Probes sit well
 * inside or outside an edge, so small changes in how a curve is split into segments do not matter.
 * The tests share only constant points and a constant square, so their order is free.
 */
using System.Numerics;
using Kolvika.Engine;

namespace Kolvika.Desktop.Tests;

public sealed class ShapeGeometryTests
{
    /// <summary>
    /// Runs from -50 to 50 on both axes, so a probe's coordinates are also its offsets from the
    /// centre.
    /// </summary>
    static readonly RectF Square = new(-50, -50, 100, 100);

    // Points at 45 degrees into each quadrant, 30 units from the centre (y up).
    static readonly Vector2 UpRight = new(21, 21), UpLeft = new(-21, 21), DownLeft = new(-21, -21), DownRight = new(21, -21);

    /// <summary>
    /// Each row gives origin, direction, amount and shape, then the points that must be filled and
    /// those that must be empty. From Right, clockwise, 0.5 sweeps from the positive x axis
    /// downwards through the two lower quadrants. The extra point (45, 45) lies about 64 from the
    /// centre, so it is filled only because that row uses a rectangle. The rows for 1 and 0 pin the
    /// ends: everything filled, nothing filled.
    /// </summary>
    public static TheoryData<FillOrigin, bool, float, SpriteShape, Vector2[], Vector2[]> RadialFills => new()
    {
        { FillOrigin.Top, true, 0.25f, SpriteShape.Circle, new[] { UpRight }, new[] { UpLeft, DownLeft, DownRight } },
        { FillOrigin.Top, false, 0.25f, SpriteShape.Circle, new[] { UpLeft }, new[] { UpRight, DownLeft, DownRight } },
        { FillOrigin.Right, true, 0.5f, SpriteShape.Circle, new[] { DownRight, DownLeft }, new[] { UpRight, UpLeft } },
        { FillOrigin.Bottom, true, 0.25f, SpriteShape.Rectangle, new[] { DownLeft }, new[] { UpLeft, UpRight, DownRight } },
        { FillOrigin.Left, true, 0.75f, SpriteShape.Rectangle, new[] { UpLeft, UpRight, DownRight, new Vector2(45, 45) }, new[] { DownLeft } },
        { FillOrigin.Top, true, 1f, SpriteShape.Circle, new[] { UpLeft, UpRight, DownLeft, DownRight }, Array.Empty<Vector2>() },
        { FillOrigin.Top, true, 0f, SpriteShape.Rectangle, Array.Empty<Vector2>(), new[] { UpLeft, UpRight, DownLeft, DownRight } },
    };

    [Theory]
    [MemberData(nameof(RadialFills))]
    public void RadialFillIsAPieFromItsOrigin(FillOrigin origin, bool clockwise, float amount, SpriteShape shape, Vector2[] filled, Vector2[] empty)
    {
        var polygons = ShapeGeometry.ApplyFill(ShapeGeometry.Shape(shape, Square), Square, FillMethod.Radial360, origin, clockwise, amount);
        foreach (var p in filled) Assert.True(ShapeGeometry.Covers(polygons, p), $"{p} should be filled");
        foreach (var p in empty) Assert.False(ShapeGeometry.Covers(polygons, p), $"{p} should be empty");
    }

    [Fact]
    public void RadialFillOfACircleStaysInsideTheCircle()
    {
        // Both probes lie in the filled quadrant. (30, 30) is about 42 from the centre, within the
        // radius of 50; (45, 45) is about 64 away, so a pie not cut by the circle's edge would
        // cover it.
        var polygons = ShapeGeometry.ApplyFill(ShapeGeometry.Shape(SpriteShape.Circle, Square), Square, FillMethod.Radial360, FillOrigin.Top, true, 0.25f);
        Assert.True(ShapeGeometry.Covers(polygons, new Vector2(30, 30)));
        Assert.False(ShapeGeometry.Covers(polygons, new Vector2(45, 45)));
    }

    [Theory]
    [InlineData(FillOrigin.Left, 0.3f, -45f, -15f)]
    [InlineData(FillOrigin.Right, 0.3f, 45f, 15f)]
    public void HorizontalFillKeepsTheFractionFromItsSide(FillOrigin origin, float amount, float inside, float outside)
    {
        // A fraction of 0.3 keeps 30 of the 100 units: from the left that is x -50 to -20, so -45
        // is in and -15 is out. The right side mirrors it, from 20 to 50.
        var polygons = ShapeGeometry.ApplyFill(ShapeGeometry.Shape(SpriteShape.RoundedRectangle, Square, 10), Square, FillMethod.Horizontal, origin, true, amount);
        Assert.True(ShapeGeometry.Covers(polygons, new Vector2(inside, 0)));
        Assert.False(ShapeGeometry.Covers(polygons, new Vector2(outside, 0)));
    }

    [Theory]
    [InlineData(SpriteShape.RoundedRectangle, 0f, 0f, true)]
    [InlineData(SpriteShape.RoundedRectangle, 48f, 48f, false)]
    [InlineData(SpriteShape.RoundedRectangle, 48f, 0f, true)]
    [InlineData(SpriteShape.Circle, 40f, 40f, false)]
    [InlineData(SpriteShape.Check, -10f, -26f, true)]
    [InlineData(SpriteShape.Check, -30f, 30f, false)]
    [InlineData(SpriteShape.Cross, 0f, 0f, true)]
    [InlineData(SpriteShape.Cross, 0f, 30f, false)]
    [InlineData(SpriteShape.Play, -20f, 0f, true)]
    [InlineData(SpriteShape.Play, 30f, 30f, false)]
    [InlineData(SpriteShape.Pause, -30f, 0f, true)]
    [InlineData(SpriteShape.Pause, 0f, 0f, false)]
    [InlineData(SpriteShape.ArrowLeft, -34f, 0f, true)]
    [InlineData(SpriteShape.ArrowLeft, 20f, 30f, false)]
    [InlineData(SpriteShape.Triangle, 0f, -40f, true)]
    [InlineData(SpriteShape.Triangle, -40f, 40f, false)]
    [InlineData(SpriteShape.LineChart, -40f, 0f, true)]
    [InlineData(SpriteShape.LineChart, -6f, 8f, true)]
    [InlineData(SpriteShape.LineChart, 40f, 40f, false)]
    public void ShapesCoverTheirOwnArea(SpriteShape shape, float x, float y, bool covered)
    {
        // The size argument is 20 for all the shapes here. For the rounded rectangle, (48, 48) is
        // about 25 from the corner's centre at (30, 30), outside a radius of 20, while (48, 0)
        // meets only a straight side.
        Assert.Equal(covered, ShapeGeometry.Covers(ShapeGeometry.Shape(shape, Square, 20), new Vector2(x, y)));
    }

    [Fact]
    public void FocusRingSurroundsTheRectangleWithAGap()
    {
        // The square's edge is at x 50, so the probes stand 1, 4.5 and 8 units outside it. Only
        // the middle one may be covered, which fits a band from 3 to 6 units out.
        var ring = ShapeGeometry.Ring(Square, 10, 3, 6);
        Assert.True(ShapeGeometry.Covers(ring, new Vector2(54.5f, 0)));
        Assert.False(ShapeGeometry.Covers(ring, new Vector2(51, 0)));
        Assert.False(ShapeGeometry.Covers(ring, new Vector2(0, 0)));
        Assert.False(ShapeGeometry.Covers(ring, new Vector2(58, 0)));
    }

    [Fact]
    public void A_ring_is_a_band_with_an_empty_middle_that_a_radial_fill_cuts_from_the_top()
    {
        // With a size of 20 the band reaches from radius 30 to 50: 40 is in it, 25 is in the hole.
        var ring = ShapeGeometry.Shape(SpriteShape.Ring, Square, 20f);
        Assert.True(ShapeGeometry.Covers(ring, new Vector2(0, 40)));
        Assert.False(ShapeGeometry.Covers(ring, Vector2.Zero));
        Assert.False(ShapeGeometry.Covers(ring, new Vector2(0, 25)));

        // The probes at (±28, ±28) are about 40 from the centre, in the middle of the band, so
        // only the cut can empty them.
        var quarter = ShapeGeometry.ApplyFill(ring, Square, FillMethod.Radial360, FillOrigin.Top, true, 0.25f);
        Assert.True(ShapeGeometry.Covers(quarter, new Vector2(28, 28)));
        Assert.False(ShapeGeometry.Covers(quarter, new Vector2(-28, 28)));
        Assert.False(ShapeGeometry.Covers(quarter, new Vector2(28, -28)));
    }

    [Theory]
    [InlineData(SpriteShape.Grid4)]
    [InlineData(SpriteShape.Bolt)]
    [InlineData(SpriteShape.Target)]
    [InlineData(SpriteShape.LevelBars)]
    [InlineData(SpriteShape.TrendUp)]
    public void The_tab_icons_are_drawn_shapes_inside_their_rectangle(SpriteShape xShape)
    {
        var polygons = ShapeGeometry.Shape(xShape, Square);
        // Needed first, because Assert.All passes on an empty sequence.
        Assert.NotEmpty(polygons);
        // A little slack for the round caps of a stroke.
        Assert.All(polygons.SelectMany(p => p), p => Assert.True(MathF.Abs(p.X) <= 51f && MathF.Abs(p.Y) <= 51f, $"{xShape}: {p}"));
    }
}
