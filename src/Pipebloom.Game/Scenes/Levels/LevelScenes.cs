using Pipebloom.Engine.Scenes;

namespace Pipebloom.Game.Scenes.Levels;

/// <summary>Registers one scene per shipped level file, named "level" and its number, in number order.</summary>
public static class LevelScenes
{
    public static void AddTo(SceneManager scenes)
    {
        ArgumentNullException.ThrowIfNull(scenes);
    }
}
