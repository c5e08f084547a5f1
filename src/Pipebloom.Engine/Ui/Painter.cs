using System.Numerics;

namespace Pipebloom.Engine.Ui;

public enum PaintMode
{
    /// <summary>Shapes are laid over what is there.</summary>
    Over,

    /// <summary>Shapes cut holes: the picture's alpha is reduced by their coverage.</summary>
    Erase,
}

/// <summary>
/// Draws anti-aliased shapes into a <see cref="Picture"/>. Coordinates are in pixels with the origin at
/// the picture's top left and y down; a pixel's centre is at (x + 0.5, y + 0.5). Each shape is given
/// as a signed distance and a pixel is covered by how far inside the edge its centre lies (a one-pixel
/// ramp), which is exact enough for icons and deterministic for a given input.
/// </summary>
/// <remarks>Angles are in degrees, 0 pointing right and growing clockwise as seen on the picture.</remarks>
public sealed class Painter(Picture target)
{
    private delegate float Distance(Vector2 p);

    public Picture Target { get; } = target ?? throw new ArgumentNullException(nameof(target));

    public PaintMode Mode { get; set; } = PaintMode.Over;

    public void Clear(Color color) => Target.Fill(color);

    public void FillCircle(Vector2 center, float radius, Color color) =>
        Shade(Square(center, radius), p => Vector2.Distance(p, center) - radius, color);

    /// <summary>A ring of <paramref name="thickness"/> centred on the circle.</summary>
    public void StrokeCircle(Vector2 center, float radius, float thickness, Color color) =>
        Shade(Square(center, radius + thickness), p => MathF.Abs(Vector2.Distance(p, center) - radius) - thickness * 0.5f, color);

    public void FillRect(Rect rect, Color color) => FillRoundedRect(rect, 0f, color);

    public void FillRoundedRect(Rect rect, float radius, Color color) =>
        Shade(rect, RoundedRectDistance(rect, radius), color);

    /// <summary>A rounded rectangle shaded from <paramref name="top"/> at its top edge to <paramref name="bottom"/> at its bottom edge.</summary>
    public void FillRoundedRectGradient(Rect rect, float radius, Color top, Color bottom)
    {
        var height = Math.Max(rect.Height, 1e-3f);
        Shade(rect, RoundedRectDistance(rect, radius), p => Color.Lerp(top, bottom, (p.Y - rect.Y) / height));
    }

    /// <summary>An outline of <paramref name="thickness"/> centred on the rounded rectangle's edge.</summary>
    public void StrokeRoundedRect(Rect rect, float radius, float thickness, Color color)
    {
        var inner = RoundedRectDistance(rect, radius);
        var t = thickness * 0.5f;
        Shade(new Rect(rect.X - t, rect.Y - t, rect.Width + thickness, rect.Height + thickness), p => MathF.Abs(inner(p)) - t, color);
    }

    /// <summary>A line with round caps.</summary>
    public void Line(Vector2 from, Vector2 to, float thickness, Color color)
    {
        var t = thickness * 0.5f;
        Shade(Rect.FromCorners(Vector2.Min(from, to) - new Vector2(t), Vector2.Max(from, to) + new Vector2(t)), p => SegmentDistance(p, from, to) - t, color);
    }

    /// <summary>A filled polygon (convex or not; the even-odd rule decides the inside of a self-crossing one).</summary>
    public void FillPolygon(ReadOnlySpan<Vector2> points, Color color)
    {
        if (points.Length < 3)
        {
            return;
        }

        ShadePolygon(points.ToArray(), color);
    }

    /// <summary>The closed outline of a polygon, <paramref name="thickness"/> wide and centred on its edges, with round joins.</summary>
    public void StrokePolygon(ReadOnlySpan<Vector2> points, float thickness, Color color)
    {
        if (points.Length < 2)
        {
            return;
        }

        var copy = points.ToArray();
        var t = thickness * 0.5f;
        Shade(Bounds(copy, t), p => EdgeDistance(p, copy) - t, color);
    }

    /// <summary>A stretch of ring from <paramref name="startDegrees"/> through <paramref name="sweepDegrees"/>, with round ends.</summary>
    public void Arc(Vector2 center, float radius, float thickness, float startDegrees, float sweepDegrees, Color color)
    {
        if (MathF.Abs(sweepDegrees) >= 360f)
        {
            StrokeCircle(center, radius, thickness, color);
            return;
        }

        if (sweepDegrees < 0f)
        {
            startDegrees += sweepDegrees;
            sweepDegrees = -sweepDegrees;
        }

        var start = Normalize(startDegrees);
        var sweep = sweepDegrees;
        var a = center + radius * Direction(start);
        var b = center + radius * Direction(start + sweep);
        var t = thickness * 0.5f;
        Shade(Square(center, radius + thickness), p =>
        {
            var offset = p - center;
            var angle = Normalize(MathF.Atan2(offset.Y, offset.X) * 180f / MathF.PI - start);
            var d = angle <= sweep
                ? MathF.Abs(offset.Length() - radius)
                : MathF.Min(Vector2.Distance(p, a), Vector2.Distance(p, b));
            return d - t;
        }, color);
    }

    /// <summary>The corner points of a regular star, first point straight up from the centre.</summary>
    public static Vector2[] StarPoints(Vector2 center, float outerRadius, float innerRadius, int points = 5, float rotationDegrees = 0f)
    {
        var result = new Vector2[points * 2];
        for (var i = 0; i < result.Length; i++)
        {
            var r = i % 2 == 0 ? outerRadius : innerRadius;
            result[i] = center + r * Direction(-90f + rotationDegrees + i * 180f / points);
        }

        return result;
    }

    /// <summary>The unit vector at an angle in degrees (0 right, clockwise on the picture).</summary>
    public static Vector2 Direction(float degrees)
    {
        var (sin, cos) = MathF.SinCos(degrees * MathF.PI / 180f);
        return new Vector2(cos, sin);
    }

    private static float Normalize(float degrees)
    {
        var d = degrees % 360f;
        return d < 0f ? d + 360f : d;
    }

    private static Rect Square(Vector2 center, float half) => new(center - new Vector2(half), new Vector2(half * 2f));

    private static Rect Bounds(Vector2[] points, float margin)
    {
        var min = points[0];
        var max = points[0];
        foreach (var p in points)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }

        return Rect.FromCorners(min - new Vector2(margin), max + new Vector2(margin));
    }

    private static Distance RoundedRectDistance(Rect rect, float radius)
    {
        var half = rect.Size * 0.5f;
        var center = rect.Center;
        var r = Math.Clamp(radius, 0f, MathF.Min(half.X, half.Y));
        return p =>
        {
            var q = Vector2.Abs(p - center) - half + new Vector2(r);
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
        };
    }

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var lengthSquared = ab.LengthSquared();
        var h = lengthSquared > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / lengthSquared, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * h);
    }

    private static float EdgeDistance(Vector2 p, Vector2[] points)
    {
        var d = float.PositiveInfinity;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
        {
            d = MathF.Min(d, SegmentDistance(p, points[j], points[i]));
        }

        return d;
    }

    /// <summary>
    /// A polygon row by row: the crossings of a row's centre line decide inside or out, and only
    /// pixels within a pixel of an edge measure their distance, against the edges that near them.
    /// Every other pixel is wholly in or out, so the result is the same as measuring all of them
    /// against every edge, in a fraction of the time for large pictures with many edges.
    /// </summary>
    private void ShadePolygon(Vector2[] points, Color color)
    {
        var bounds = Bounds(points, 0f);
        var x0 = Math.Max(0, (int)MathF.Floor(bounds.X) - 1);
        var y0 = Math.Max(0, (int)MathF.Floor(bounds.Y) - 1);
        var x1 = Math.Min(Target.Width, (int)MathF.Ceiling(bounds.XMax) + 1);
        var y1 = Math.Min(Target.Height, (int)MathF.Ceiling(bounds.YMax) + 1);
        var crossings = new List<float>();
        var near = new List<(int From, int To, Vector2 A, Vector2 B)>();
        var pixels = Target.Pixels;
        for (var y = y0; y < y1; y++)
        {
            var py = y + 0.5f;
            crossings.Clear();
            near.Clear();
            for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
            {
                var a = points[i];
                var b = points[j];
                if ((a.Y > py) != (b.Y > py))
                {
                    crossings.Add((b.X - a.X) * (py - a.Y) / (b.Y - a.Y) + a.X);
                }

                // A pixel centre less than one pixel from this edge lies in its box grown by one.
                if (py > MathF.Min(a.Y, b.Y) - 1f && py < MathF.Max(a.Y, b.Y) + 1f)
                {
                    near.Add(((int)MathF.Floor(MathF.Min(a.X, b.X) - 1.5f), (int)MathF.Ceiling(MathF.Max(a.X, b.X) + 0.5f), a, b));
                }
            }

            crossings.Sort();
            var ahead = 0;
            for (var x = x0; x < x1; x++)
            {
                var px = x + 0.5f;

                // The same test as the distance's own: a crossing right of the centre flips inside and out.
                while (ahead < crossings.Count && crossings[ahead] <= px)
                {
                    ahead++;
                }

                var inside = (crossings.Count - ahead) % 2 == 1;
                var d = float.PositiveInfinity;
                foreach (var edge in near)
                {
                    if (x >= edge.From && x <= edge.To)
                    {
                        d = MathF.Min(d, SegmentDistance(new Vector2(px, py), edge.B, edge.A));
                    }
                }

                var coverage = float.IsPositiveInfinity(d) ? (inside ? 1f : 0f) : Math.Clamp(0.5f - (inside ? -d : d), 0f, 1f);
                if (coverage > 0f)
                {
                    Put(pixels, (y * Target.Width + x) * 4, color, coverage);
                }
            }
        }

        Target.MarkChanged();
    }

    private void Shade(Rect bounds, Distance distance, Color color) => Shade(bounds, distance, _ => color);

    private void Shade(Rect bounds, Distance distance, Func<Vector2, Color> brush)
    {
        // One pixel of margin for the anti-aliasing ramp.
        var x0 = Math.Max(0, (int)MathF.Floor(bounds.X) - 1);
        var y0 = Math.Max(0, (int)MathF.Floor(bounds.Y) - 1);
        var x1 = Math.Min(Target.Width, (int)MathF.Ceiling(bounds.XMax) + 1);
        var y1 = Math.Min(Target.Height, (int)MathF.Ceiling(bounds.YMax) + 1);
        var pixels = Target.Pixels;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var coverage = Math.Clamp(0.5f - distance(p), 0f, 1f);
                if (coverage <= 0f)
                {
                    continue;
                }

                Put(pixels, (y * Target.Width + x) * 4, brush(p), coverage);
            }
        }

        Target.MarkChanged();
    }

    private void Put(byte[] pixels, int i, Color color, float coverage)
    {
        if (Mode == PaintMode.Erase)
        {
            pixels[i + 3] = Picture.ToByte(pixels[i + 3] / 255f * (1f - coverage));
            return;
        }

        Blend(pixels, i, color, coverage);
    }

    private static void Blend(byte[] pixels, int i, Color source, float coverage)
    {
        var sa = source.A * coverage;
        if (sa <= 0f)
        {
            return;
        }

        var da = pixels[i + 3] / 255f;
        var outA = sa + da * (1f - sa);
        var keep = da * (1f - sa) / outA;
        var take = sa / outA;
        pixels[i] = Picture.ToByte(source.R * take + pixels[i] / 255f * keep);
        pixels[i + 1] = Picture.ToByte(source.G * take + pixels[i + 1] / 255f * keep);
        pixels[i + 2] = Picture.ToByte(source.B * take + pixels[i + 2] / 255f * keep);
        pixels[i + 3] = Picture.ToByte(outA);
    }
}
