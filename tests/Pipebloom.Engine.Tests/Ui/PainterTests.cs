/*
 * Checks the software painter by drawing into small pictures and reading the pixels back. Painter
 * writes to the Picture it was built with, so each test keeps the picture and inspects its alpha,
 * colours or version after painting. Coverage is stored as alpha: Area sums it to compare a whole
 * shape with its formula, while the other tests probe chosen pixels. Coordinates start at the top
 * left, with y growing downwards.
 */
using System.Numerics;
using Pipebloom.Engine.Ui;

namespace Pipebloom.Engine.Tests.Ui;

public sealed class PainterTests
{
    /// <summary>
    /// Attribute arguments must be constants, so the data rows name a shape and the switch in the
    /// test paints it.
    /// </summary>
    public enum Shape
    {
        Circle,
        Ring,
        RoundedRect,
        Triangle,
        ThickLine,
        QuarterArc,
        SquareOutline,
    }

    /// <summary>The painted area (sum of alpha) matches the shape's geometric area, so edges are neither fat nor thin.</summary>
    [Theory]
    [InlineData(Shape.Circle, 40f * 40f * MathF.PI)]
    [InlineData(Shape.Ring, 2f * MathF.PI * 30f * 8f)]
    [InlineData(Shape.RoundedRect, 80f * 50f - (4f - MathF.PI) * 12f * 12f)]
    [InlineData(Shape.Triangle, 0.5f * 80f * 60f)]
    [InlineData(Shape.ThickLine, 60f * 10f + MathF.PI * 5f * 5f)]
    [InlineData(Shape.QuarterArc, 0.25f * 2f * MathF.PI * 30f * 8f + MathF.PI * 4f * 4f)]
    [InlineData(Shape.SquareOutline, 4f * 60f * 6f + MathF.PI * 3f * 3f)]
    public void Shapes_cover_their_geometric_area(Shape shape, float expectedArea)
    {
        var picture = new Picture(100, 100);
        var p = new Painter(picture);
        var c = new Vector2(50f);
        switch (shape)
        {
            case Shape.Circle:
                p.FillCircle(c, 40f, Color.White);
                break;
            case Shape.Ring:
                p.StrokeCircle(c, 30f, 8f, Color.White);
                break;
            case Shape.RoundedRect:
                // The corners cut off (4 - π) × 12² ≈ 123.6, leaving about 3876.4 of the full
                // 4000.
                p.FillRoundedRect(new Rect(10f, 25f, 80f, 50f), 12f, Color.White);
                break;
            case Shape.Triangle:
                p.FillPolygon([new Vector2(10f, 80f), new Vector2(90f, 80f), new Vector2(50f, 20f)], Color.White);
                break;
            case Shape.ThickLine:
                // The ends are round and reach past the two points: 60 × 10 plus two half discs of
                // radius 5, about 678.5 in all.
                p.Line(new Vector2(20f, 50f), new Vector2(80f, 50f), 10f, Color.White);
                break;
            case Shape.QuarterArc:
                // A quarter of the ring is about 377, and the two round ends add a disc of radius
                // 4, about 50, so 427 is expected.
                p.Arc(c, 30f, 8f, 0f, 90f, Color.White);
                break;
            case Shape.SquareOutline:
                // The outline closes itself: four points give four sides, the last running back to
                // the first.
                p.StrokePolygon([new Vector2(20f), new Vector2(80f, 20f), new Vector2(80f), new Vector2(20f, 80f)], 6f, Color.White);
                break;
        }

        var area = Area(picture);
        Assert.InRange(area, expectedArea * 0.97f, expectedArea * 1.03f);
    }

    [Fact]
    public void Edges_are_anti_aliased()
    {
        var picture = new Picture(64, 64);
        new Painter(picture).FillCircle(new Vector2(32f), 20.3f, Color.White);

        // Pixels hold four bytes with alpha last, hence index % 4 == 3. The edge is about 2π ×
        // 20.3 ≈ 128 pixels long, so 40 is a loose lower bound that a hard-edged circle would
        // still miss.
        var partial = picture.Pixels.Where((b, i) => i % 4 == 3 && b is > 0 and < 255).Count();
        Assert.True(partial > 40, $"only {partial} edge pixels are partly covered");
        Assert.Equal(255, picture.AlphaAt(32, 32));
        Assert.Equal(0, picture.AlphaAt(0, 0));
    }

    [Fact]
    public void The_arc_sweeps_clockwise_on_the_picture_from_its_start_angle()
    {
        var picture = new Picture(100, 100);
        new Painter(picture).Arc(new Vector2(50f), 30f, 6f, 0f, 90f, Color.White);

        // 30 × sin 45° ≈ 21, which puts the probe on the middle of the stroke, clear of its soft
        // edges.
        Assert.Equal(255, picture.AlphaAt(50 + 21, 50 + 21)); // 45°: right and down
        Assert.Equal(0, picture.AlphaAt(50 + 21, 50 - 21)); // right and up is outside the sweep
        // The point at 180°, well past the 90° sweep.
        Assert.Equal(0, picture.AlphaAt(50 - 30, 50));
    }

    [Fact]
    public void Painting_over_blends_and_erasing_cuts()
    {
        var picture = new Picture(10, 10);
        var p = new Painter(picture);
        p.Clear(Color.Blue);
        p.FillRect(new Rect(0f, 0f, 10f, 10f), Color.Red.WithAlpha(0.5f));

        var mixed = picture.GetPixel(5, 5);
        // One decimal, since a byte cannot hold exactly one half. Alpha is compared more tightly
        // because the covered background was opaque and must stay so.
        Assert.Equal(0.5f, mixed.R, 1);
        Assert.Equal(0.5f, mixed.B, 1);
        Assert.Equal(1f, mixed.A, 3);

        p.Mode = PaintMode.Erase;
        // In erase mode the shape takes alpha away, so white paint leaves no white: the left half
        // becomes transparent and the right half keeps its alpha.
        p.FillRect(new Rect(0f, 0f, 5f, 10f), Color.White);
        Assert.Equal(0, picture.AlphaAt(2, 5));
        Assert.Equal(255, picture.AlphaAt(7, 5));
    }

    [Fact]
    public void Painting_over_a_transparent_pixel_keeps_the_paint_colour()
    {
        var picture = new Picture(4, 4);
        new Painter(picture).FillRect(new Rect(0f, 0f, 4f, 4f), new Color(0.2f, 0.6f, 1f, 0.5f));

        // The colour must arrive undimmed by the empty pixel below: 0.2 × 255 = 51 and 0.6 × 255 =
        // 153, with just alpha halved to 128.
        Assert.Equal(Color.FromRgba(51, 153, 255, 128), picture.GetPixel(1, 1));
    }

    [Fact]
    public void Every_change_bumps_the_version()
    {
        var picture = new Picture(8, 8);
        var painter = new Painter(picture);
        var versions = new List<int> { picture.Version };

        painter.FillCircle(new Vector2(4f), 3f, Color.White);
        versions.Add(picture.Version);
        picture.SetPixel(0, 0, Color.Red);
        versions.Add(picture.Version);
        picture.Fill(Color.Clear);
        versions.Add(picture.Version);

        Assert.Equal(versions.Distinct().Count(), versions.Count);
        // Distinct and already sorted means strictly rising; the size of each step is left open.
        Assert.Equal(versions.Order(), versions);
    }

    [Fact]
    public void Shapes_partly_outside_the_picture_are_clipped()
    {
        var picture = new Picture(16, 16);
        // Centred on the picture's corner, so three quarters of the circle have negative
        // coordinates and must be skipped without wrapping to the far side.
        new Painter(picture).FillCircle(new Vector2(0f), 10f, Color.White);

        Assert.Equal(255, picture.AlphaAt(1, 1));
        Assert.Equal(0, picture.AlphaAt(15, 15));
    }

    /// <summary>
    /// Adds up alpha as fractions, so a half-covered edge pixel counts 0.5. This equals the covered
    /// area only for opaque paint on an empty picture.
    /// </summary>
    private static float Area(Picture picture)
    {
        var sum = 0f;
        for (var i = 3; i < picture.Pixels.Length; i += 4)
        {
            sum += picture.Pixels[i] / 255f;
        }

        return sum;
    }
}
