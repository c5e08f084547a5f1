using Pipebloom.Engine.Scenes;
using Pipebloom.Game.Scenes.Levels;
using Pipebloom.Game.Scenes.Showcase;

namespace Pipebloom.Game.Scenes;

/// <summary>
/// The build list: every scene the game can load, in build order. Hosts and tests register it the same
/// way. Position 0 is the boot scene and position 1 the first page it opens; the levels are loaded by
/// name, and the developers' showcase scenes come last. Registering reads the shell's configuration
/// and every level file, so a mistake in one stops the game at start.
/// </summary>
public static class GameScenes
{
    public const string Boot = "Boot";
    public const string Menu = "Menu";

    public static void AddTo(SceneManager scenes) => AddTo(scenes, firstPage: null);

    /// <param name="firstPage">A scene the boot opens in place of the first page (a template page, say), for developers; null for the first page.</param>
    public static void AddTo(SceneManager scenes, string? firstPage)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        var shell = BootScene.AddTo(scenes, firstPage);
        scenes.Add(Menu, scene => MenuScene.Build(scene, shell.Settings));
        LevelScenes.AddTo(scenes);
        scenes.Add(LevelSelectScene.SceneName, LevelSelectScene.Build);
        TemplatePages.AddTo(scenes);
        scenes.Add(AdsCheckPage.SceneName, AdsCheckPage.Build);
        ShowcaseScenes.AddTo(scenes);
    }
}
