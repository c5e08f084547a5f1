using Pipebloom.Engine;
using Pipebloom.Engine.Core;
using Pipebloom.Engine.Settings;
using Pipebloom.Game.Shell;

namespace Pipebloom.Game.LevelFlow;

/// <summary>The stored progress and the names of the level scenes.</summary>
public static class LevelProgress
{
    /// <summary>Stored settings key of the current level number, which only ever grows.</summary>
    public const string LevelKey = "level";

    /// <summary>Stored settings key of the sound switch: 1 on, 0 off; also the master volume.</summary>
    public const string SoundKey = "Sound";

    /// <summary>Levels 1 to this have scenes of their own; beyond it levels are served at random.</summary>
    public const int LastLevelScene = 30;

    public static string SceneName(int level) => "level" + level;

    /// <summary>
    /// The number of the level being played, as its label shows it: the stored level, which only the
    /// next-level step raises. The ad policy's reports from a level carry it (0 outside a level).
    /// </summary>
    public static int LevelInPlay(ISettingsStore settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return settings.GetInt(LevelKey, 1);
    }

    /// <summary>The ad manager, when the run has one; every report to the ad policy is skipped without it.</summary>
    public static AdManager? Ads() => AdManager.instance is { } ads && Component.Exists(ads) ? ads : null;

    /// <summary>A level to serve past the last one: uniformly one of level1 to level29, for the menu and the next button alike.</summary>
    public static int RandomReplay(GameRandom random)
    {
        ArgumentNullException.ThrowIfNull(random);
        return random.Range(1, LastLevelScene);
    }
}
