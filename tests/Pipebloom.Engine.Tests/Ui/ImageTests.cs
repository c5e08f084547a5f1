/*
 * Checks the geometry an Image works out for itself: the clamped fill amount, linear and radial
 * fills, and fitting a picture by its aspect. No scene is booted, since these methods need just
 * the image's properties and a rectangle passed in. Nearly all of them use the same 100 by 100
 * Square, so coordinates read as percentages, with y growing downwards. Radial fills come back as
 * a triangle fan, which FanArea turns into an area to compare.
 */
using System.Numerics;
using Pipebloom.Engine.Ui;

namespace Pipebloom.Engine.Tests.Ui;

public sealed class ImageTests
{
    private static readonly Rect Square = new(0f, 0f, 100f, 100f);

    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.3f, 0.3f)]
    [InlineData(1f, 1f)]
    [InlineData(1.7f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Fill_amount_is_clamped(float set, float expected)
    {
        // NaN has to be caught on its own, because Math.Clamp would let it through; here it
        // becomes 0.
        var image = new Image { FillAmount = set };

        Assert.Equal(expected, image.FillAmount);
    }

    /// <summary>
    /// Type, method, amount, then the expected rectangle and texture area. Both are cut alike so
    /// the picture is cropped and not squeezed: a quarter from the bottom starts at y = 100 - 25 =
    /// 75 and at 0.75 in the texture. The Simple row shows that the amount counts only for filled
    /// images.
    /// </summary>
    public static TheoryData<ImageType, FillMethod, float, Rect, Rect> LinearFills => new()
    {
        { ImageType.Filled, FillMethod.Horizontal, 0.25f, new(0f, 0f, 25f, 100f), new(0f, 0f, 0.25f, 1f) },
        { ImageType.Filled, FillMethod.Vertical, 0.25f, new(0f, 75f, 100f, 25f), new(0f, 0.75f, 1f, 0.25f) },
        { ImageType.Filled, FillMethod.Horizontal, 0f, new(0f, 0f, 0f, 100f), new(0f, 0f, 0f, 1f) },
        { ImageType.Simple, FillMethod.Horizontal, 0.25f, new(0f, 0f, 100f, 100f), new(0f, 0f, 1f, 1f) },
    };

    [Theory]
    [MemberData(nameof(LinearFills))]
    public void Linear_fills_show_the_filled_part_from_the_left_or_the_bottom(ImageType type, FillMethod method, float fill, Rect expectedRect, Rect expectedUv)
    {
        var image = new Image { Type = type, FillMethod = method, FillAmount = fill };

        var (rect, uv) = image.GetLinearFill(Square);

        Assert.Equal(expectedRect, rect);
        Assert.Equal(expectedUv, uv);
    }

    [Theory]
    [InlineData(0.125f)]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(0.625f)]
    [InlineData(0.875f)]
    [InlineData(1f)]
    public void A_radial_fill_covers_its_share_of_the_rectangle(float fill)
    {
        // At multiples of an eighth the swept share of a square equals the fill amount.
        var image = new Image { Type = ImageType.Filled, FillMethod = FillMethod.Radial360, FillAmount = fill };
        var polygon = new List<Vector2>();

        image.GetRadialFillPolygon(Square, polygon);

        // For 0.125 the wedge is the triangle (50, 50), (50, 0), (100, 0), whose area is 50 × 50 /
        // 2 = 1250, an eighth of 10000.
        Assert.Equal(fill * 100f * 100f, FanArea(polygon), 1);
        // The area alone could be right with points outside the square, so the bounds are checked
        // too.
        Assert.All(polygon, p => Assert.True(p.X is >= 0f and <= 100f && p.Y is >= 0f and <= 100f));
    }

    [Theory]
    [InlineData(true, 50f, 100f)]
    [InlineData(false, 0f, 50f)]
    public void A_quarter_radial_fill_starts_at_twelve_and_turns_by_its_direction(bool clockwise, float minX, float maxX)
    {
        var image = new Image { Type = ImageType.Filled, FillMethod = FillMethod.Radial360, FillAmount = 0.25f, FillClockwise = clockwise };
        var polygon = new List<Vector2>();

        image.GetRadialFillPolygon(Square, polygon);

        // Point 0 is the hub of the fan; point 1 is the first on the rim, at the middle of the top
        // edge for either direction.
        Assert.Equal(new Vector2(50f, 0f), polygon[1]);
        Assert.All(polygon, p => Assert.InRange(p.X, minX - 1e-3f, maxX + 1e-3f));
        Assert.All(polygon, p => Assert.InRange(p.Y, 0f, 50f + 1e-3f));
    }

    [Fact]
    public void An_empty_radial_fill_has_no_polygon()
    {
        var image = new Image { Type = ImageType.Filled, FillMethod = FillMethod.Radial360, FillAmount = 0f };
        // Starts with a leftover point, so an empty result shows that the method clears the
        // caller's list.
        var polygon = new List<Vector2> { Vector2.One };

        image.GetRadialFillPolygon(Square, polygon);

        Assert.Empty(polygon);
    }

    [Theory]
    [InlineData(200, 100, 0f, 25f, 100f, 50f)]
    [InlineData(100, 400, 37.5f, 0f, 25f, 100f)]
    public void Preserve_aspect_fits_the_picture_centred(int width, int height, float x, float y, float w, float h)
    {
        var image = new Image { Picture = new Picture(width, height), PreserveAspect = true };

        // The smaller ratio wins: 200×100 scales by min(0.5, 1) to 100×50, leaving (100 - 50) / 2
        // = 25 above and below.
        Assert.Equal(new Rect(x, y, w, h), image.GetContentRect(Square));

        image.PreserveAspect = false;
        Assert.Equal(Square, image.GetContentRect(Square));
    }

    /// <summary>
    /// Sums the triangles that share point 0, each half a cross product. The absolute value accepts
    /// either winding, and fewer than three points give 0.
    /// </summary>
    private static float FanArea(List<Vector2> fan)
    {
        var area = 0f;
        for (var i = 1; i + 1 < fan.Count; i++)
        {
            var a = fan[i] - fan[0];
            var b = fan[i + 1] - fan[0];
            area += MathF.Abs(a.X * b.Y - a.Y * b.X) * 0.5f;
        }

        return area;
    }
}
