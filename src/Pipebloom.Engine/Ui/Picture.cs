namespace Pipebloom.Engine.Ui;

/// <summary>
/// An RGBA8 image in memory: rows top to bottom, four bytes a pixel, straight (not premultiplied)
/// alpha. <see cref="Version"/> goes up on every change made through this class or a
/// <see cref="Painter"/>, so a renderer re-uploads a texture only when it moved; code that writes
/// <see cref="Pixels"/> directly calls <see cref="MarkChanged"/>.
/// </summary>
public sealed class Picture
{
    public Picture(int width, int height, string name = "")
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        Name = name;
        Pixels = new byte[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    public string Name { get; set; }

    public byte[] Pixels { get; }

    public int Version { get; private set; }

    /// <summary>Pixels at each edge that a sliced image draws unstretched (rounded corners of a panel).</summary>
    public int SliceBorder { get; set; }

    public void MarkChanged() => Version++;

    public Color GetPixel(int x, int y)
    {
        var i = IndexOf(x, y);
        return Color.FromRgba(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color color)
    {
        var i = IndexOf(x, y);
        Pixels[i] = ToByte(color.R);
        Pixels[i + 1] = ToByte(color.G);
        Pixels[i + 2] = ToByte(color.B);
        Pixels[i + 3] = ToByte(color.A);
        MarkChanged();
    }

    public byte AlphaAt(int x, int y) => Pixels[IndexOf(x, y) + 3];

    public void Fill(Color color)
    {
        var r = ToByte(color.R);
        var g = ToByte(color.G);
        var b = ToByte(color.B);
        var a = ToByte(color.A);
        for (var i = 0; i < Pixels.Length; i += 4)
        {
            Pixels[i] = r;
            Pixels[i + 1] = g;
            Pixels[i + 2] = b;
            Pixels[i + 3] = a;
        }

        MarkChanged();
    }

    public Picture Clone(string? name = null)
    {
        var copy = new Picture(Width, Height, name ?? Name);
        Pixels.CopyTo(copy.Pixels, 0);
        return copy;
    }

    public override string ToString() => $"{Name} ({Width}×{Height})";

    internal static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);

    private int IndexOf(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) is outside {Width}×{Height}");
        }

        return (y * Width + x) * 4;
    }
}
