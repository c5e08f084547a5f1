namespace Pipebloom.Desktop.Tests.Support;

/// <summary>
/// What a player would notice about a screenshot's colours, tolerant of shading and edges: which
/// hue families clearly appear, how much of the picture one exact colour covers, and whether the
/// pixels of one hue come in several shades (lit faces) or one (flat colour).
/// </summary>
internal sealed class ColourCensus
{
    private const int HueBins = 12;

    private readonly List<float>[] _valuesByHue = [.. Enumerable.Range(0, HueBins).Select(_ => new List<float>())];

    public ColourCensus(PngImage image)
    {
        Image = image;
        for (var y = 0; y < image.Height; y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                var (r, g, b, _) = image[x, y];
                var (hue, saturation, value) = ToHsv(r, g, b);
                if (saturation >= 0.3f && value >= 0.2f)
                {
                    _valuesByHue[(int)(hue / (360f / HueBins)) % HueBins].Add(value);
                }
            }
        }
    }

    public PngImage Image { get; }

    private int PixelCount => Image.Width * Image.Height;

    /// <summary>Hue families (bins of 30 degrees) of clearly coloured pixels covering at least <paramref name="minShare"/> of the picture.</summary>
    public List<int> HueFamilies(float minShare) =>
        [.. Enumerable.Range(0, HueBins).Where(h => _valuesByHue[h].Count >= minShare * PixelCount).Select(h => h * 360 / HueBins)];

    /// <summary>The spread of brightness between the darker and the lighter tenth of one hue family's pixels.</summary>
    public float ShadeSpread(int hueFamilyDegrees)
    {
        var values = _valuesByHue[hueFamilyDegrees * HueBins / 360].Order().ToList();
        return values.Count == 0 ? 0f : values[(int)(values.Count * 0.9f)] - values[(int)(values.Count * 0.1f)];
    }

    public float ShareNear(byte r, byte g, byte b, int tolerance)
    {
        var near = 0;
        for (var y = 0; y < Image.Height; y++)
        {
            for (var x = 0; x < Image.Width; x++)
            {
                var p = Image[x, y];
                if (Math.Abs(p.R - r) <= tolerance && Math.Abs(p.G - g) <= tolerance && Math.Abs(p.B - b) <= tolerance)
                {
                    near++;
                }
            }
        }

        return near / (float)PixelCount;
    }

    private static (float Hue, float Saturation, float Value) ToHsv(byte r, byte g, byte b)
    {
        float max = Math.Max(r, Math.Max(g, b)), min = Math.Min(r, Math.Min(g, b));
        var delta = max - min;
        if (max == 0f || delta == 0f)
        {
            return (0f, 0f, max / 255f);
        }

        var hue = max == r ? (g - b) / delta : max == g ? 2f + (b - r) / delta : 4f + (r - g) / delta;
        hue *= 60f;
        return (hue < 0f ? hue + 360f : hue, delta / max, max / 255f);
    }
}
