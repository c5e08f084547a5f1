using System.Numerics;

namespace Pipebloom.Engine;

/// <summary>A colour as four floats, red, green, blue, alpha, normally 0 to 1; copied whole.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    /// <summary>The square of 1e-5 in single precision: the tolerance of <see cref="Approximately"/>.</summary>
    public const float EqualityTolerance = 9.99999944e-11f;

    public static Color White => new(1f, 1f, 1f, 1f);

    public static Color Black => new(0f, 0f, 0f, 1f);

    public static Color Clear => new(0f, 0f, 0f, 0f);

    public static Color Red => new(1f, 0f, 0f, 1f);

    public static Color Green => new(0f, 1f, 0f, 1f);

    public static Color Blue => new(0f, 0f, 1f, 1f);

    public static Color Gray => new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>Equal when the summed squared difference of the four components is below the tolerance.</summary>
    public static bool Approximately(Color a, Color b)
    {
        var d = a.ToVector4() - b.ToVector4();
        return Vector4.Dot(d, d) < EqualityTolerance;
    }

    /// <summary>
    /// a + (b − a) × t per component, with t clamped to 0..1. Written out rather than Vector4.Lerp,
    /// whose rounding differs: a fade's last steps must land on the colour the bloom test compares.
    /// </summary>
    public static Color Lerp(Color a, Color b, float t)
    {
        var from = a.ToVector4();
        return FromVector4(from + ((b.ToVector4() - from) * Math.Clamp(t, 0f, 1f)));
    }

    public static Color FromRgba(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public static Color FromVector4(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    public Vector4 ToVector4() => new(R, G, B, A);

    public Color WithAlpha(float alpha) => this with { A = alpha };
}
