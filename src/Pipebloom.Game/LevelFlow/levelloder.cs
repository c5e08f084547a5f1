using Pipebloom.Engine.Core;
using Pipebloom.Game.AppShell.Ads;
using Pipebloom.Game.Levels;

namespace Pipebloom.Game.LevelFlow;

/// <summary>
/// The menu's start: creates the stored progress on a first launch and loads the current level. The
/// menu reports itself to the ad policy as page Menu, and its play button as action Menu_Play, both
/// with level 0: the menu is outside any level.
/// </summary>
public sealed class levelloder : Component
{
    /// <summary>The play button: the stored level's scene, or from level 30 on a random one (the stored level stays).</summary>
    public void OnStartClick()
    {
        var level = Engine.Settings.GetInt(LevelProgress.LevelKey);
        Engine.Log.Error("OnStart = " + level);
        if (level >= LevelProgress.LastLevelScene)
        {
            level = LevelProgress.RandomReplay(Engine.Random);
        }

        Engine.Scenes.LoadScene(LevelProgress.SceneName(level));
        LevelProgress.Ads()?.RunActions(AdManager.Actiontype.Menu_Play, 0, 0);
    }

    /// <summary>The levels button: the level select.</summary>
    public void OnLevelsClick() => Engine.Scenes.LoadScene(Scenes.LevelSelectScene.SceneName);

    protected override void Start()
    {
        var settings = Engine.Settings;
        if (!settings.HasKey(LevelProgress.LevelKey))
        {
            settings.SetInt(LevelProgress.LevelKey, 1);
        }

        if (!settings.HasKey(LevelProgress.SoundKey))
        {
            settings.SetInt(LevelProgress.SoundKey, 1);
        }

        Engine.Audio.MasterVolume = settings.GetInt(LevelProgress.SoundKey);
        LevelProgress.Ads()?.RunActions(AdManager.PageType.Menu, 0, 0);
    }
}
