using System.Numerics;

namespace Pipebloom.Engine.Ui;

public enum ImageType
{
    Simple,
    Filled,

    /// <summary>Nine-slice: the picture's corners keep their size (<see cref="Picture.SliceBorder"/>) and its edges and middle stretch.</summary>
    Sliced,
}

public enum FillMethod
{
    /// <summary>From the left edge to the right.</summary>
    Horizontal,

    /// <summary>From the bottom edge up.</summary>
    Vertical,

    /// <summary>A sweep round the centre starting at twelve o'clock.</summary>
    Radial360,
}

/// <summary>
/// A picture (or, without one, a plain rectangle) in the element's rectangle, tinted by the draw
/// colour. A filled image shows only <see cref="FillAmount"/> of itself; the fill helpers give the
/// renderer the visible part in screen coordinates.
/// </summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public Picture? Picture { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>For radial fills: sweep clockwise (on screen) from twelve o'clock, else anticlockwise.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>0..1; values outside are clamped, NaN counts as 0.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Keep the picture's aspect ratio: it is fitted, centred, inside the element's rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Where the picture is drawn within <paramref name="screenRect"/>, after <see cref="PreserveAspect"/>.</summary>
    public Rect GetContentRect(Rect screenRect)
    {
        if (!PreserveAspect || Picture is not { Width: > 0, Height: > 0 } picture || screenRect.Width <= 0f || screenRect.Height <= 0f)
        {
            return screenRect;
        }

        var aspect = picture.Width / (float)picture.Height;
        var size = screenRect.Width / screenRect.Height > aspect
            ? new Vector2(screenRect.Height * aspect, screenRect.Height)
            : new Vector2(screenRect.Width, screenRect.Width / aspect);
        return new Rect(screenRect.Center - size * 0.5f, size);
    }

    /// <summary>
    /// For simple images and horizontal or vertical fills: the visible part of the content rectangle
    /// (screen pixels) and the matching part of the picture (normalised, origin top left). A radial
    /// fill returns the whole; draw it with <see cref="GetRadialFillPolygon"/>.
    /// </summary>
    public (Rect Rect, Rect Uv) GetLinearFill(Rect screenRect)
    {
        var content = GetContentRect(screenRect);
        var whole = new Rect(0f, 0f, 1f, 1f);
        if (Type != ImageType.Filled || FillMethod == FillMethod.Radial360)
        {
            return (content, whole);
        }

        var f = _fillAmount;
        return FillMethod == FillMethod.Horizontal
            ? (new Rect(content.X, content.Y, content.Width * f, content.Height), new Rect(0f, 0f, f, 1f))
            : (new Rect(content.X, content.YMax - content.Height * f, content.Width, content.Height * f), new Rect(0f, 1f - f, 1f, f));
    }

    /// <summary>
    /// For radial fills: fills <paramref name="into"/> with a triangle fan of the visible part in
    /// screen pixels (first the centre, then points along the border in sweep order). The texture
    /// coordinate of a point is its position within the content rectangle. Empty for a fill of 0.
    /// </summary>
    public void GetRadialFillPolygon(Rect screenRect, List<Vector2> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        var content = GetContentRect(screenRect);
        var sweep = (Type == ImageType.Filled ? _fillAmount : 1f) * MathF.Tau;
        if (sweep <= 0f)
        {
            return;
        }

        var center = content.Center;
        var half = content.Size * 0.5f;
        into.Add(center);
        into.Add(BorderPoint(center, half, 0f));

        // Corners in sweep order, at the angles where the ray from the centre meets them.
        var corner = MathF.Atan2(half.X, half.Y);
        ReadOnlySpan<float> corners = [corner, MathF.PI - corner, MathF.PI + corner, MathF.Tau - corner];
        foreach (var angle in corners)
        {
            if (angle < sweep)
            {
                into.Add(BorderPoint(center, half, angle));
            }
        }

        into.Add(BorderPoint(center, half, sweep));
    }

    private Vector2 BorderPoint(Vector2 center, Vector2 half, float angle)
    {
        // Angle from twelve o'clock; screen y points down, so "up" is -y.
        var (sin, cos) = MathF.SinCos(angle);
        var direction = new Vector2(FillClockwise ? sin : -sin, -cos);
        var tx = MathF.Abs(direction.X) > 1e-6f ? half.X / MathF.Abs(direction.X) : float.PositiveInfinity;
        var ty = MathF.Abs(direction.Y) > 1e-6f ? half.Y / MathF.Abs(direction.Y) : float.PositiveInfinity;
        // Clamped so corner points land exactly on the rectangle and texture coordinates stay in 0..1.
        return Vector2.Clamp(center + direction * MathF.Min(tx, ty), center - half, center + half);
    }
}

/// <summary>A picture drawn through a window of it, for scrolling or tiled backgrounds.</summary>
public sealed class RawImage : Graphic
{
    public Picture? Texture { get; set; }

    /// <summary>The part of the picture shown, normalised, origin top left; beyond 0..1 the picture repeats.</summary>
    public Rect UvRect { get; set; } = new(0f, 0f, 1f, 1f);
}
