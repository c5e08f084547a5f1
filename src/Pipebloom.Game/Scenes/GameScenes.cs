using Pipebloom.Engine.Scenes;
using Pipebloom.Game.Scenes.BoardVisuals;
using Pipebloom.Game.Scenes.Demo;
using Pipebloom.Game.Scenes.Levels;

namespace Pipebloom.Game.Scenes;

/// <summary>
/// The build list: every scene the game can load, in build order. Hosts and tests register it the same
/// way. Position 0 is the boot scene and position 1 the first page it opens; the levels and the rest
/// are loaded by name.
/// </summary>
public static class GameScenes
{
    public const string Boot = "Boot";
    public const string Menu = "Menu";
    public const string Demo = "Demo";
    public const string BoardVisuals = "BoardVisuals";
    public const string MeshGallery = "MeshGallery";

    public static void AddTo(SceneManager scenes)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        scenes.Add(Boot, BootScene.Build);
        scenes.Add(Menu, MenuScene.Build);
        LevelScenes.AddTo(scenes);
        scenes.Add(Demo, DemoScene.Build);
        scenes.Add(BoardVisuals, BoardVisualsScene.Build);
        scenes.Add(MeshGallery, Scenes.MeshGallery.Build);
    }
}
