using Pipebloom.Engine.Scenes;
using Pipebloom.Game.Levels;

namespace Pipebloom.Game.LevelFlow;

/// <summary>A level as a player meets it: the board its file describes, with the level's controls and its complete panel.</summary>
public static class PlayableLevel
{
    /// <summary>Builds the board and the controls around it; returns the level's controller, for the app shell to join.</summary>
    public static ui Build(SceneBuildContext scene, LevelFile level, string levelName = "")
    {
        var board = LevelBuilder.Build(scene, level, levelName);
        var (controls, panel) = LevelHud.BuildWithControls(scene, level);
        board.Completion!.gamecomplete = panel;
        return controls;
    }
}
