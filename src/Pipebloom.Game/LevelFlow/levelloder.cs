using Pipebloom.Engine.Core;
using Pipebloom.Game.Levels;

namespace Pipebloom.Game.LevelFlow;

/// <summary>
/// The menu's start: creates the stored progress on a first launch and loads the current level. It
/// tells when the menu has opened and when its play button was pressed, for the app shell to report
/// (page Menu and action Menu_Play, with level 0: the menu is outside any level).
/// </summary>
public sealed class levelloder : Component
{
    /// <summary>Raised at the end of the menu's set-up.</summary>
    public event Action? Opened;

    /// <summary>Raised when the play button has asked for the level's scene.</summary>
    public event Action? Played;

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
        Played?.Invoke();
    }

    /// <summary>The levels button: the level select.</summary>
    public void OnLevelsClick() => Engine.Scenes.LoadScene(LevelProgress.LevelSelectScene);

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
        Opened?.Invoke();
    }
}
