using Pipebloom.Engine.Core;

namespace Pipebloom.Game.LevelFlow;

/// <summary>The menu's start: creates the stored progress on a first launch and loads the current level.</summary>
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

        // ad manager: the action Menu_Play is reported here once the ad policy exists.
    }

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

        // ad manager: the page Menu is reported here once the ad policy exists.
    }
}
