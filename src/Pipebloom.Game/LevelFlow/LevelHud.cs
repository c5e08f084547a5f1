using Pipebloom.Engine.Core;
using Pipebloom.Engine.Scenes;

namespace Pipebloom.Game.LevelFlow;

/// <summary>The in-level controls that every level scene carries on top of its board.</summary>
public static class LevelHud
{
    /// <summary>Builds the level's controls and returns its level-complete panel, which the board shows on completion.</summary>
    public static GameObject Build(SceneBuildContext scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        scene.Create("ui").AddComponent<ui>();
        return scene.Create("Level Complete");
    }
}
