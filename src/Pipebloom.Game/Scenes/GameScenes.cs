using System.Numerics;
using Pipebloom.Engine.Scenes;
using Pipebloom.Game.AppShell;
using Pipebloom.Game.AppShell.Ads;
using Pipebloom.Game.AppShell.Ads.TestBench;
using Pipebloom.Game.AppShell.Boot;
using Pipebloom.Game.AppShell.PopUps;
using Pipebloom.Game.LevelFlow;
using Pipebloom.Game.Levels;
using Pipebloom.Game.Scenes.Showcase;

namespace Pipebloom.Game.Scenes;

/// <summary>
/// The build list: every scene the game can load, in build order. Hosts and tests register it the same
/// way. Position 0 is the boot scene and position 1 the first page it opens; the levels are loaded by
/// name, and the developers' showcase scenes come last. Registering reads the shell's configuration,
/// so a mistake there stops the game at once; the level files are read on a worker thread while the
/// boot's loading screen shows, and the boot hands over to another scene only once every one of them
/// is good.
/// </summary>
public static class GameScenes
{
    public const string Boot = AdManager.BootScene;
    public const string Menu = LevelProgress.MenuScene;

    public static void AddTo(SceneManager scenes) => AddTo(scenes, firstPage: null);

    /// <param name="firstPage">A scene the boot opens in place of the first page (a template page, say), for developers; null for the first page.</param>
    public static void AddTo(SceneManager scenes, string? firstPage) => AddTo(scenes, firstPage, levels: null);

    /// <param name="firstPage">As for <see cref="AddTo(SceneManager, string?)"/>.</param>
    /// <param name="levels">The level files, for a host that started their check earlier; null takes the content root's and starts it now.</param>
    /// <returns>The level files, whose check a host waits for before it loads a level itself and asks at the end of a run.</returns>
    public static LevelCatalog AddTo(SceneManager scenes, string? firstPage, LevelCatalog? levels) => AddTo(scenes, firstPage, levels, shell: null);

    /// <param name="firstPage">As for <see cref="AddTo(SceneManager, string?)"/>.</param>
    /// <param name="levels">As for <see cref="AddTo(SceneManager, string?, LevelCatalog?)"/>.</param>
    /// <param name="shell">The shell's configuration, for a host that read it earlier (<see cref="BootScene.Prepare"/>); null reads it now.</param>
    /// <param name="showPopUp">A pop-up to open over the menu when it first opens, for a developer to look at; null for none.</param>
    public static LevelCatalog AddTo(SceneManager scenes, string? firstPage, LevelCatalog? levels, ShellContent? shell, string? showPopUp = null)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        shell = BootScene.AddTo(scenes, firstPage, shell, showPopUp);
        scenes.Add(Menu, scene => MenuScene.Build(scene, shell.Settings));
        if (levels is null)
        {
            levels = LevelScenes.AddTo(scenes, BuildLevel);
        }
        else
        {
            LevelScenes.AddTo(scenes, levels, BuildLevel);
            levels.StartChecking();
        }

        scenes.Add(LevelSelectScene.SceneName, scene => LevelSelectScene.Build(scene, levels));
        TemplatePages.AddTo(scenes);
        scenes.Add(AdsCheckPage.SceneName, AdsCheckPage.Build);
        ShowcaseScenes.AddTo(scenes);
        HoldForLevels(scenes, levels);
        return levels;
    }

    /// <summary>
    /// Every requested load waits for the level files' check, which is over long before the boot's
    /// loading screen hands over on any machine. A bad file keeps the loading screen up and ends the
    /// run; the host says which file and why, as it would have at start.
    /// </summary>
    private static void HoldForLevels(SceneManager scenes, LevelCatalog levels) =>
        scenes.OpenGate = _ =>
        {
            if (levels.WaitForCheck() is null)
            {
                return true;
            }

            scenes.Engine.Platform.Device.Quit();
            return false;
        };

    /// <summary>
    /// A level of the game: the playable level, with the app shell beside its controls and the coin
    /// balance under the settings button, where a hint's price and a reward's coins are seen to count.
    /// </summary>
    public static void BuildLevel(SceneBuildContext scene, LevelFile level, string name)
    {
        var controls = PlayableLevel.Build(scene, level, name);
        controls.GameObject.AddComponent<LevelShell>();
        var pill = PopUpLayer.BalancePill(scene, controls.GameObject, new Vector2(0f, 1f), new Vector2(250f, 90f), new Vector2(30f, -214f));

        // Among the level's controls, under the pause card and its veil.
        pill.Transform.Parent!.SetSiblingIndex(controls.Transform.Find(LevelHud.SettingsPanelName)!.GetSiblingIndex());
    }
}
