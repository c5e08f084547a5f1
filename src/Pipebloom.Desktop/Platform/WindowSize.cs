using System.Globalization;

namespace Pipebloom.Desktop.Platform;

/// <summary>A window's size in screen units, as <c>--size WxH</c> writes it.</summary>
public readonly record struct WindowSize(int Width, int Height)
{
    public static readonly WindowSize Smallest = new(320, 240);
    public static readonly WindowSize Largest = new(7680, 4320);

    /// <summary>Within <see cref="Smallest"/> and <see cref="Largest"/>, both ways.</summary>
    public bool IsAllowed => Width >= Smallest.Width && Height >= Smallest.Height && Width <= Largest.Width && Height <= Largest.Height;

    /// <summary>Reads "1280x720" (or "1280X720"): plain digits either side, no spaces or signs; the bounds are not checked here.</summary>
    public static bool TryParse(string text, out WindowSize size)
    {
        ArgumentNullException.ThrowIfNull(text);
        size = default;
        var x = text.IndexOfAny(['x', 'X']);
        if (x < 0
            || !int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out var width)
            || !int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var height))
        {
            return false;
        }

        size = new WindowSize(width, height);
        return true;
    }

    /// <summary>No larger than <paramref name="bounds"/> either way (a monitor), and no smaller than <see cref="Smallest"/>.</summary>
    public WindowSize FitWithin(WindowSize bounds) => new(
        Math.Max(Smallest.Width, Math.Min(Width, bounds.Width)),
        Math.Max(Smallest.Height, Math.Min(Height, bounds.Height)));

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Width}x{Height}");
}
