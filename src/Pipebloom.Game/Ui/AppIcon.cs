using System.Numerics;
using Pipebloom.Engine;
using Pipebloom.Engine.Ui;

namespace Pipebloom.Game.Ui;

/// <summary>
/// The game's own icon, painted in code like the rest of its pictures: a tree in bloom growing out of
/// a water pipe, on a rounded tile of sky. It is laid out on a 512-unit square and painted at any
/// size, so each size a desktop asks for is drawn sharp rather than scaled down from a large one.
/// </summary>
public static class AppIcon
{
    /// <summary>The sizes, in pixels, that desktops and the icon theme ask for.</summary>
    public static readonly IReadOnlyList<int> Sizes = [16, 24, 32, 48, 64, 128, 256, 512];

    /// <summary>The size the window's icon is painted at; the window manager scales it for its title bar and switcher.</summary>
    public const int WindowSize = 64;

    private const float Design = 512f;

    /// <summary>Where things lie on the 512-unit layout, for a check of the painting: the crown's middle, and its reach round it.</summary>
    public static readonly Vector2 CrownCentre = new(256f, 168f);

    public const float CrownReach = 80f;

    /// <summary>A stretch of the pipe between its left collar and the trunk's.</summary>
    public static readonly Rect PipeStretch = new(100f, 360f, 120f, 64f);

    private static readonly Color SkyTop = new(0.62f, 0.88f, 1f);
    private static readonly Color SkyBottom = new(0.86f, 0.96f, 1f);
    private static readonly Color Bark = new(0.5f, 0.32f, 0.18f);
    private static readonly Color LeafDark = new(0.18f, 0.58f, 0.28f);
    private static readonly Color Leaf = new(0.33f, 0.78f, 0.38f);
    private static readonly Color Petal = new(1f, 0.6f, 0.76f);
    private static readonly Color Heart = new(1f, 0.9f, 0.45f);
    private static readonly Color PipeLight = new(0.45f, 0.74f, 1f);
    private static readonly Color PipeDark = new(0.12f, 0.42f, 0.8f);
    private static readonly Color Collar = new(0.08f, 0.3f, 0.62f);

    /// <summary>The icon, <paramref name="size"/> pixels square (8 to 1024), with a transparent outside.</summary>
    public static Picture Paint(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 8);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(size, 1024);
        var picture = new Picture(size, size, $"app/icon{size}");
        var p = new Painter(picture);
        var s = size / Design;
        Vector2 At(float x, float y) => new(x * s, y * s);
        Rect Box(float x, float y, float width, float height) => new(x * s, y * s, width * s, height * s);

        // The tile, with a soft hill under the pipe.
        p.FillRoundedRectGradient(Box(Edge, Edge, Design - 2f * Edge, Design - 2f * Edge), Corner * s, SkyTop, SkyBottom);
        p.FillPolygon(Hill(s), new Color(0.47f, 0.82f, 0.4f));

        // The trunk rises from the pipe's middle and forks under the crown; small sizes get it thicker, to stay seen.
        var wood = MathF.Max(34f * s, 2.2f);
        p.Line(At(256f, 372f), At(256f, 232f), wood, Bark);
        p.Line(At(256f, 288f), At(206f, 226f), wood * 0.7f, Bark);
        p.Line(At(256f, 272f), At(310f, 214f), wood * 0.7f, Bark);

        ReadOnlySpan<Vector3> crown = [new(256f, 168f, 104f), new(168f, 206f, 70f), new(344f, 204f, 72f), new(204f, 120f, 66f), new(310f, 116f, 64f)];
        foreach (var c in crown)
        {
            p.FillCircle(At(c.X, c.Y + 10f), c.Z * s, LeafDark);
        }

        foreach (var c in crown)
        {
            p.FillCircle(At(c.X, c.Y), (c.Z - 10f) * s, Leaf);
        }

        // Two larger blossoms at small sizes, where eight would blur into a pink crown.
        ReadOnlySpan<Vector2> blossoms = size >= 48
            ? [new(196f, 172f), new(270f, 110f), new(342f, 198f), new(246f, 226f), new(150f, 226f), new(318f, 144f), new(206f, 104f), new(370f, 238f)]
            : [new(204f, 150f), new(318f, 196f)];
        var petalRadius = size >= 48 ? 14f : 24f;
        foreach (var b in blossoms)
        {
            for (var i = 0; i < 5; i++)
            {
                p.FillCircle(At(b.X, b.Y) + petalRadius * 1.1f * s * Painter.Direction(-90f + i * 72f), petalRadius * s, Petal);
            }

            p.FillCircle(At(b.X, b.Y), petalRadius * 0.7f * s, Heart);
        }

        // The pipe across the tile, lit from above, with a collar at each end and water at its mouths.
        p.FillRoundedRectGradient(Box(56f, 352f, 400f, 80f), 12f * s, PipeLight, PipeDark);
        p.FillRoundedRect(Box(60f, 366f, 392f, 10f), 5f * s, PipeLight.WithAlpha(0.8f));
        foreach (var x in (ReadOnlySpan<float>)[40f, 424f])
        {
            p.FillRoundedRect(Box(x, 336f, 48f, 112f), 14f * s, Collar);
        }

        p.FillRoundedRect(Box(232f, 340f, 48f, 104f), 12f * s, Collar);
        return picture;
    }

    // The tile's margin and corner radius, in layout units.
    private const float Edge = 16f;
    private const float Corner = 104f;

    /// <summary>
    /// The ground: a gentle rise from one side of the tile to the other, closed along the tile's
    /// rounded bottom, so it stays inside the tile's corners.
    /// </summary>
    private static Vector2[] Hill(float scale)
    {
        const int steps = 16;
        var points = new List<Vector2>();
        var top = Design - Edge - Corner;
        for (var i = 0; i <= steps; i++)
        {
            var x = Edge + (Design - 2f * Edge) * i / steps;
            var u = (x - Design / 2f) / (Design / 2f - Edge);
            points.Add(new Vector2(x, top - 60f * (1f - u * u)));
        }

        // Down the right side to the corner, round the bottom right and bottom left corners, and up.
        foreach (var (centreX, from) in (ReadOnlySpan<(float, float)>)[(Design - Edge - Corner, 0f), (Edge + Corner, 90f)])
        {
            for (var i = 0; i <= steps; i++)
            {
                points.Add(new Vector2(centreX, top) + Corner * Painter.Direction(from + 90f * i / steps));
            }
        }

        return [.. points.Select(p => p * scale)];
    }
}
