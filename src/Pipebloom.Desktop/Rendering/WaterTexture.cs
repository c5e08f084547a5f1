using Raylib_cs;

namespace Pipebloom.Desktop.Rendering;

/// <summary>
/// The water's main texture, made in code: light grey ripples that cross the flow and fine streaks
/// along it, on a near-white ground, so that the material colour tints it. Texture coordinates run
/// along a pipe in v, so the ripples move down the pipe as the texture offset scrolls. Every term
/// repeats a whole number of times across the tile, so the texture wraps without a seam.
/// </summary>
internal static class WaterTexture
{
    public const int Size = 128;

    private const int StreaksAcross = 24;
    private const int StreaksAlong = 3;

    /// <summary>Brightness of each texel, row by row, 0 to 1.</summary>
    public static float[] Brightness(int size = Size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 8);

        var values = new float[size * size];
        for (var row = 0; row < size; row++)
        {
            for (var column = 0; column < size; column++)
            {
                values[row * size + column] = At((float)column / size, (float)row / size);
            }
        }

        return values;
    }

    /// <summary>Uploads the texture, repeating and smoothly filtered. The caller unloads it.</summary>
    public static unsafe Texture2D Load()
    {
        var brightness = Brightness();
        var pixels = new byte[brightness.Length * 4];
        for (var i = 0; i < brightness.Length; i++)
        {
            var grey = (byte)MathF.Round(brightness[i] * 255f);
            pixels[i * 4] = grey;
            pixels[i * 4 + 1] = grey;
            pixels[i * 4 + 2] = grey;
            pixels[i * 4 + 3] = 255;
        }

        Texture2D texture;
        fixed (byte* data = pixels)
        {
            // LoadTextureFromImage copies the pixels to the GPU, so the image may point at managed memory.
            var image = new Image { Data = data, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            texture = Raylib.LoadTextureFromImage(image);
        }

        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Repeat);
        return texture;
    }

    /// <summary>The brightness at (u, v) in the tile, both 0 to 1.</summary>
    private static float At(float u, float v)
    {
        const float tau = 2f * MathF.PI;

        // A slow wobble bends the ripples so they do not read as ruled lines.
        var wobble = 0.9f * MathF.Sin(tau * (2f * u + v)) + 0.6f * MathF.Sin(tau * (3f * v - u) + 1.3f);
        var ripple = 0.6f * MathF.Sin(tau * (u + 3f * v) + wobble) + 0.4f * MathF.Sin(tau * (-2f * u + 5f * v) + 0.7f * wobble + 2.1f);

        // Crests of the ripples catch the light: a soft bright line where the waves add up.
        var crest = MathF.Pow(Math.Clamp(0.5f + 0.5f * ripple, 0f, 1f), 6f);
        var streak = PeriodicNoise(u * StreaksAcross, v * StreaksAlong, StreaksAcross, StreaksAlong);

        return Math.Clamp(0.80f + 0.07f * ripple + 0.07f * (streak - 0.5f) * 2f + 0.16f * crest, 0f, 1f);
    }

    /// <summary>Smooth value noise on a lattice of <paramref name="periodX"/> by <paramref name="periodY"/> cells that wraps round.</summary>
    private static float PeriodicNoise(float x, float y, int periodX, int periodY)
    {
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        var fx = Smooth(x - x0);
        var fy = Smooth(y - y0);
        var a = Lattice(x0, y0, periodX, periodY);
        var b = Lattice(x0 + 1, y0, periodX, periodY);
        var c = Lattice(x0, y0 + 1, periodX, periodY);
        var d = Lattice(x0 + 1, y0 + 1, periodX, periodY);
        return float.Lerp(float.Lerp(a, b, fx), float.Lerp(c, d, fx), fy);
    }

    private static float Smooth(float t) => t * t * (3f - 2f * t);

    /// <summary>A fixed pseudo-random value in 0..1 for each lattice point, the same every run.</summary>
    private static float Lattice(int x, int y, int periodX, int periodY)
    {
        var hash = (uint)(((x % periodX) + periodX) % periodX) * 73856093u ^ (uint)(((y % periodY) + periodY) % periodY) * 19349663u;
        hash ^= hash >> 13;
        hash *= 0x5bd1e995u;
        hash ^= hash >> 15;
        return (hash & 0xffff) / 65535f;
    }
}
