using System.Globalization;
using Pipebloom.Engine.Settings;

namespace Pipebloom.Game.Levels;

/// <summary>A level's best result so far: its fewest taps and its most stars.</summary>
public readonly record struct LevelBest(int Taps, int Stars);

/// <summary>
/// Stars for a win, measured in taps against the level's par, and the best result kept for each
/// level: "Best_levelN" holds the fewest taps that completed level N and "Stars_levelN" the most stars.
/// </summary>
public static class LevelResults
{
    public const int MaxStars = 3;

    public const string BestPrefix = "Best_level";

    public const string StarsPrefix = "Stars_level";

    /// <summary>Three stars at par or under, two up to half again as many taps (rounded up), one for any win beyond.</summary>
    public static int Stars(int taps, int par)
    {
        if (taps <= par)
        {
            return MaxStars;
        }

        // Half again, rounded up, in whole numbers: ceil(1.5 × par).
        return taps <= ((3 * par) + 1) / 2 ? 2 : 1;
    }

    public static string BestKey(int level) => BestPrefix + level.ToString(CultureInfo.InvariantCulture);

    public static string StarsKey(int level) => StarsPrefix + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>The stored best of a level, or null for a level never completed.</summary>
    public static LevelBest? Best(ISettingsStore settings, int level)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return settings.HasKey(BestKey(level)) ? new LevelBest(settings.GetInt(BestKey(level)), settings.GetInt(StarsKey(level))) : null;
    }

    /// <summary>
    /// Keeps a win: the fewest taps and the most stars of this and the stored best. Returns whether it
    /// beat a stored best (took fewer taps); a level's first win has nothing to beat.
    /// </summary>
    public static bool Record(ISettingsStore settings, int level, int taps, int stars)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var best = Best(settings, level);
        settings.SetInt(BestKey(level), best is { } b ? Math.Min(b.Taps, taps) : taps);
        settings.SetInt(StarsKey(level), best is { } s ? Math.Max(s.Stars, stars) : stars);
        return best is { } previous && taps < previous.Taps;
    }
}
