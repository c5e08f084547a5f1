using System.Numerics;
using Pipebloom.Engine;
using Pipebloom.Engine.Ui;

namespace Pipebloom.Game.Ui;

/// <summary>
/// The menu's and the level controls' own pictures, painted once on first use (or ahead of it) and shared. Glyphs and
/// faces are white (faces shade to grey towards the bottom), so an image's colour tints them; the
/// tree carries its own colours.
/// </summary>
public static class FlowPictures
{
    private static readonly SharedPicture RestartPicture = new(PaintRestart);
    private static readonly SharedPicture SkipPicture = new(PaintSkip);
    private static readonly SharedPicture ArrowPicture = new(PaintArrow);
    private static readonly SharedPicture PillPicture = new(PaintPill);
    private static readonly SharedPicture BallPicture = new(PaintBall);
    private static readonly SharedPicture BarPicture = new(PaintBar);
    private static readonly SharedPicture SkyPicture = new(PaintSky);
    private static readonly SharedPicture BubblesPicture = new(PaintBubbles);
    private static readonly SharedPicture RaysPicture = new(PaintRays);
    private static readonly SharedPicture TreePicture = new(PaintTree);
    private static readonly SharedPicture HillsPicture = new(PaintHills);
    private static readonly SharedPicture LockPicture = new(PaintLock);
    private static readonly SharedPicture BulbPicture = new(PaintBulb);

    /// <summary>
    /// Starts painting every picture on worker threads, the loading screen's first; registering the
    /// boot calls it before a host opens its window, so the first frame finds them painted.
    /// </summary>
    public static void PaintAhead()
    {
        foreach (var picture in (ReadOnlySpan<SharedPicture>)[HillsPicture, TreePicture, BubblesPicture, BarPicture, PillPicture, SkyPicture, RaysPicture, BallPicture, RestartPicture, SkipPicture, ArrowPicture])
        {
            picture.PaintAhead();
        }
    }

    /// <summary>A circular arrow turning clockwise.</summary>
    public static Picture Restart => RestartPicture.Value;

    /// <summary>Two forward triangles and a bar.</summary>
    public static Picture Skip => SkipPicture.Value;

    /// <summary>A chunky arrow pointing right.</summary>
    public static Picture Arrow => ArrowPicture.Value;

    /// <summary>A rounded button face, lit from above; nine-slice, so it stretches into any pill.</summary>
    public static Picture Pill => PillPicture.Value;

    /// <summary>A round button face, lit from above.</summary>
    public static Picture Ball => BallPicture.Value;

    /// <summary>A long bar with round ends, lit from above, eight times as wide as tall: the fill of a progress bar.</summary>
    public static Picture Bar => BarPicture.Value;

    /// <summary>A tall vertical gradient, white at the top to grey at the bottom, for tinted backgrounds.</summary>
    public static Picture Sky => SkyPicture.Value;

    /// <summary>A tile of faint rising bubbles; it repeats seamlessly.</summary>
    public static Picture Bubbles => BubblesPicture.Value;

    /// <summary>A burst of soft rays round the centre, to turn slowly behind a reward.</summary>
    public static Picture Rays => RaysPicture.Value;

    /// <summary>A round tree in bloom.</summary>
    public static Picture Tree => TreePicture.Value;

    /// <summary>Rolling green ground: a round hill with a lower ridge in front, wider than tall.</summary>
    public static Picture Hills => HillsPicture.Value;

    /// <summary>A padlock, shut: what a level not yet reached shows.</summary>
    public static Picture Lock => LockPicture.Value;

    /// <summary>A light bulb, for a hint.</summary>
    public static Picture Bulb => BulbPicture.Value;

    private static Picture PaintLock()
    {
        var picture = new Picture(128, 128, "flow/lock");
        var p = new Painter(picture);
        p.Arc(new Vector2(64f, 56f), 26f, 12f, 180f, 180f, Color.White);
        p.FillRect(new Rect(32f, 54f, 12f, 10f), Color.White);
        p.FillRect(new Rect(84f, 54f, 12f, 10f), Color.White);
        p.FillRoundedRect(new Rect(24f, 60f, 80f, 56f), 12f, Color.White);
        return picture;
    }

    private static Picture PaintBulb()
    {
        var picture = new Picture(128, 128, "flow/bulb");
        var p = new Painter(picture);
        p.FillCircle(new Vector2(64f, 52f), 36f, Color.White);
        p.FillPolygon([new Vector2(42f, 72f), new Vector2(86f, 72f), new Vector2(78f, 94f), new Vector2(50f, 94f)], Color.White);
        p.FillRoundedRect(new Rect(48f, 98f, 32f, 10f), 4f, Color.White);
        p.FillRoundedRect(new Rect(52f, 111f, 24f, 9f), 4f, Color.White);
        return picture;
    }

    private static Picture PaintRestart()
    {
        var picture = new Picture(128, 128, "flow/restart");
        var p = new Painter(picture);
        var c = new Vector2(64f, 66f);
        p.Arc(c, 36f, 16f, -60f, 280f, Color.White);

        // The head sits where the arc begins and points on round the circle.
        var tip = c + 36f * Painter.Direction(-60f);
        var along = Painter.Direction(30f);
        var across = Painter.Direction(-60f);
        p.FillPolygon([tip + along * 22f, tip - along * 6f + across * 22f, tip - along * 6f - across * 22f], Color.White);
        return picture;
    }

    private static Picture PaintSkip()
    {
        var picture = new Picture(128, 128, "flow/skip");
        var p = new Painter(picture);
        p.FillPolygon([new Vector2(16f, 30f), new Vector2(58f, 64f), new Vector2(16f, 98f)], Color.White);
        p.FillPolygon([new Vector2(56f, 30f), new Vector2(98f, 64f), new Vector2(56f, 98f)], Color.White);
        p.FillRoundedRect(new Rect(100f, 30f, 14f, 68f), 5f, Color.White);
        return picture;
    }

    private static Picture PaintArrow()
    {
        var picture = new Picture(128, 128, "flow/arrow");
        var p = new Painter(picture);
        p.FillRoundedRect(new Rect(14f, 50f, 64f, 28f), 10f, Color.White);
        p.FillPolygon([new Vector2(64f, 20f), new Vector2(114f, 64f), new Vector2(64f, 108f)], Color.White);
        return picture;
    }

    private static Picture PaintPill()
    {
        var picture = new Picture(96, 96, "flow/pill");
        var p = new Painter(picture);
        p.FillRoundedRectGradient(new Rect(0f, 0f, 96f, 96f), 40f, Color.White, new Color(0.8f, 0.8f, 0.8f));
        p.FillRoundedRect(new Rect(14f, 8f, 68f, 16f), 8f, Color.White.WithAlpha(0.45f));
        picture.SliceBorder = 44;
        return picture;
    }

    private static Picture PaintBall()
    {
        var picture = new Picture(128, 128, "flow/ball");
        var p = new Painter(picture);
        p.FillRoundedRectGradient(new Rect(1f, 1f, 126f, 126f), 63f, Color.White, new Color(0.82f, 0.82f, 0.82f));
        p.Arc(new Vector2(64f), 50f, 7f, 200f, 60f, Color.White.WithAlpha(0.6f));
        return picture;
    }

    private static Picture PaintBar()
    {
        var picture = new Picture(512, 64, "flow/bar");
        var p = new Painter(picture);
        p.FillRoundedRectGradient(new Rect(0f, 0f, 512f, 64f), 32f, Color.White, new Color(0.78f, 0.78f, 0.78f));
        p.FillRoundedRect(new Rect(24f, 9f, 464f, 14f), 7f, Color.White.WithAlpha(0.5f));
        return picture;
    }

    private static Picture PaintSky()
    {
        var picture = new Picture(4, 256, "flow/sky");
        new Painter(picture).FillRoundedRectGradient(new Rect(0f, 0f, 4f, 256f), 0f, Color.White, new Color(0.55f, 0.55f, 0.55f));
        return picture;
    }

    private static Picture PaintBubbles()
    {
        var picture = new Picture(256, 256, "flow/bubbles");
        var p = new Painter(picture);
        ReadOnlySpan<Vector3> bubbles =
        [
            new(40f, 60f, 14f), new(150f, 30f, 8f), new(210f, 110f, 20f), new(90f, 150f, 10f),
            new(30f, 210f, 7f), new(170f, 200f, 12f), new(120f, 90f, 5f), new(230f, 230f, 6f),
        ];
        foreach (var b in bubbles)
        {
            var centre = new Vector2(b.X, b.Y);
            p.StrokeCircle(centre, b.Z, Math.Max(2f, b.Z * 0.22f), Color.White.WithAlpha(0.5f));
            p.FillCircle(centre + new Vector2(-b.Z * 0.35f, -b.Z * 0.35f), b.Z * 0.22f, Color.White.WithAlpha(0.6f));
        }

        return picture;
    }

    private static Picture PaintRays()
    {
        var picture = new Picture(256, 256, "flow/rays");
        var p = new Painter(picture);
        var c = new Vector2(128f);
        const int rays = 12;

        // Shorter copies laid over longer ones: the rays are strongest at the centre and fade outwards.
        for (var length = 128f; length > 32f; length -= 6f)
        {
            for (var i = 0; i < rays; i++)
            {
                var a = i * 360f / rays;
                p.FillPolygon([c, c + length * Painter.Direction(a - 8f), c + length * Painter.Direction(a + 8f)], Color.White.WithAlpha(0.06f));
            }
        }

        return picture;
    }

    private static Picture PaintTree()
    {
        var picture = new Picture(256, 256, "flow/tree");
        var p = new Painter(picture);
        var bark = new Color(0.55f, 0.35f, 0.2f);
        p.FillPolygon([new Vector2(116f, 250f), new Vector2(122f, 150f), new Vector2(134f, 150f), new Vector2(140f, 250f)], bark);
        p.Line(new Vector2(128f, 190f), new Vector2(96f, 150f), 10f, bark);
        p.Line(new Vector2(130f, 176f), new Vector2(164f, 140f), 10f, bark);

        var leafDark = new Color(0.2f, 0.62f, 0.3f);
        var leaf = new Color(0.33f, 0.78f, 0.38f);
        ReadOnlySpan<Vector3> crown = [new(128f, 92f, 66f), new(74f, 120f, 46f), new(182f, 118f, 48f), new(104f, 66f, 44f), new(158f, 64f, 42f)];
        foreach (var c in crown)
        {
            p.FillCircle(new Vector2(c.X, c.Y + 6f), c.Z, leafDark);
        }

        foreach (var c in crown)
        {
            p.FillCircle(new Vector2(c.X, c.Y), c.Z - 6f, leaf);
        }

        var petal = new Color(1f, 0.62f, 0.78f);
        var heart = new Color(1f, 0.9f, 0.45f);
        ReadOnlySpan<Vector2> blossoms = [new(92f, 96f), new(138f, 60f), new(176f, 112f), new(120f, 128f), new(70f, 136f), new(160f, 80f), new(106f, 52f), new(196f, 140f)];
        foreach (var b in blossoms)
        {
            for (var i = 0; i < 5; i++)
            {
                p.FillCircle(b + 7f * Painter.Direction(-90f + i * 72f), 6.5f, petal);
            }

            p.FillCircle(b, 4.5f, heart);
        }

        return picture;
    }

    private static Picture PaintHills()
    {
        var picture = new Picture(512, 320, "flow/hills");
        var p = new Painter(picture);
        p.FillPolygon(Ridge(x => 80f + 70f * Sq((x - 256f) / 300f)), new Color(0.47f, 0.82f, 0.4f));
        p.FillPolygon(Ridge(x => 212f + 20f * MathF.Sin(x / 512f * MathF.Tau + 0.6f)), new Color(0.3f, 0.67f, 0.33f));
        return picture;

        static float Sq(float v) => v * v;

        // The outline of ground whose top edge runs along height(x), closed along the bottom of the picture.
        static Vector2[] Ridge(Func<float, float> height)
        {
            var points = new List<Vector2> { new(0f, 320f) };
            for (var x = 0f; x <= 512f; x += 8f)
            {
                points.Add(new Vector2(x, height(x)));
            }

            points.Add(new Vector2(512f, 320f));
            return [.. points];
        }
    }
}
