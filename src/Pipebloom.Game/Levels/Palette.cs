/*
 * Turns colour texts into colours. TryParse looks for a name first, then for a # with six hex
 * digits; LevelValidator uses it to refuse a text, and LevelSolver to number the colours of the
 * sources.
 */
using System.Globalization;
using Pipebloom.Engine;

namespace Pipebloom.Game.Levels;

/// <summary>Water colours by name, picked to stay far apart in hue and brightness on the board.</summary>
public static class Palette
{
    public static readonly Color DryPipe = Color.FromRgba(158, 166, 180);

    /// <summary>
    /// Names match by exact case, so "Blue" is not found.
    /// </summary>
    private static readonly Dictionary<string, Color> Named = new(StringComparer.Ordinal)
    {
        ["blue"] = Color.FromRgba(36, 128, 255),
        ["red"] = Color.FromRgba(236, 62, 72),
        ["yellow"] = Color.FromRgba(255, 204, 26),
        ["green"] = Color.FromRgba(46, 196, 96),
        ["purple"] = Color.FromRgba(156, 84, 232),
        ["orange"] = Color.FromRgba(255, 132, 24),
        ["pink"] = Color.FromRgba(255, 104, 190),
        ["cyan"] = Color.FromRgba(30, 210, 220),
    };

    public static IReadOnlyCollection<string> Names => Named.Keys;

    /// <summary>A palette name or "#rrggbb".</summary>
    public static bool TryParse(string? text, out Color color)
    {
        color = default;
        if (text is null)
        {
            return false;
        }

        if (Named.TryGetValue(text, out color))
        {
            return true;
        }

        // A length of 7 leaves exactly six digits, and the hex style takes no sign or spaces.
        // "#ff8000" gives 255, 128, 0, as each cast keeps the lowest 8 bits.
        if (text.Length == 7 && text[0] == '#' && uint.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var rgb))
        {
            color = Color.FromRgba((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
            return true;
        }

        return false;
    }
}
