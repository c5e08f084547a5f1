using Pipebloom.Engine;
using Pipebloom.Engine.Core;

namespace Pipebloom.Game.Levels;

/// <summary>The stored progress and the names of the level scenes.</summary>
public static class LevelProgress
{
    /// <summary>Stored settings key of the current level number, which only ever grows.</summary>
    public const string LevelKey = "level";

    /// <summary>Stored settings key of the sound switch: 1 on, 0 off; also the master volume.</summary>
    public const string SoundKey = "Sound";

    /// <summary>Levels 1 to this have scenes of their own; beyond it levels are served at random.</summary>
    public const int LastLevelScene = 30;

    /// <summary>The menu's scene, where a level's way home leads.</summary>
    public const string MenuScene = "Menu";

    /// <summary>The level select's scene.</summary>
    public const string LevelSelectScene = "LevelSelect";

    public static string SceneName(int level) => "level" + level;

    /// <summary>
    /// The number of the level being played, as its label shows it: the level of the board on
    /// screen (a replay past the last level too, or a shipped board played in a scene of another
    /// name), or the stored level where there is no board. The ad policy's reports and the analytics
    /// events from a level carry it.
    /// </summary>
    public static int LevelInPlay(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return BoardLevel(engine) ?? engine.Settings.GetInt(LevelKey, 1);
    }

    private static int? BoardLevel(GameEngine engine) =>
        SceneLevel(engine.FindObjectOfType<LevelBoard>()?.LevelName) ?? SceneLevel(engine.Scenes.ActiveScene?.Name);

    /// <summary>The level a scene name ("level12") stands for, or null for any other scene.</summary>
    public static int? SceneLevel(string? sceneName) =>
        sceneName is { Length: > 5 } && sceneName.StartsWith("level", StringComparison.Ordinal)
        && int.TryParse(sceneName.AsSpan(5), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var level)
            ? level
            : null;

    /// <summary>Whether the level in play is a replay: the stored progress has gone past the last level scene.</summary>
    public static bool IsReplay(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return BoardLevel(engine) is { } level && level < LastLevelScene && engine.Settings.GetInt(LevelKey, 1) >= LastLevelScene;
    }

    /// <summary>A level to serve past the last one: uniformly one of level1 to level29, for the menu and the next button alike.</summary>
    public static int RandomReplay(GameRandom random)
    {
        ArgumentNullException.ThrowIfNull(random);
        return random.Range(1, LastLevelScene);
    }
}
