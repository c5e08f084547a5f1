using Pipebloom.Engine.Core;
using Pipebloom.Engine.Ui;
using Pipebloom.Game.Levels;
using Pipebloom.Game.Puzzle;

namespace Pipebloom.Game.LevelFlow;

/// <summary>
/// The in-level controller, one per level scene: next level, restart, the settings panel (which
/// pauses the game), the sound switch, the level skip and the haptic pulse that the board asks for
/// through <see cref="instance"/>.
/// </summary>
public sealed class ui : Component
{
    public const int PulseMilliseconds = Feedback.PulseMilliseconds;

    static ui() => StaticInstances.ResetOnEngineStart(static () => instance = null);

    /// <summary>The most recently created controller.</summary>
    public static ui? instance { get; private set; }

    /// <summary>The settings panel, shown and hidden by <see cref="OnSettings"/>.</summary>
    public GameObject? _gSettings;

    /// <summary>The sound button's picture.</summary>
    public Image? im_Sound;

    /// <summary>Shown while sound is off (a tap switches it on).</summary>
    public Picture? spr_SoundOn;

    /// <summary>Shown while sound is on (a tap switches it off).</summary>
    public Picture? spr_SoundOff;

    /// <summary>The level-complete panel's account of the win, kept at the win.</summary>
    public WinResult? winResult;

    // The win has stored the next level already; moving on then only loads it.
    private bool _unlockedAtWin;
    private checker? _board;

    /// <summary>
    /// Raises the stored level by one and loads the next level's scene. Once the next number has no
    /// scene of its own (from a stored 30 on) a random one of level1 to level29 is served instead, the
    /// same set the menu picks from. A level replayed behind the stored level leads to the level after it.
    /// After a win the level was raised as the last tree bloomed (<see cref="KeepWin"/>), so this only
    /// moves on to it.
    /// </summary>
    public void nextlevel()
    {
        var settings = Engine.Settings;
        var raised = _unlockedAtWin;
        _unlockedAtWin = false;
        var level = settings.GetInt(LevelProgress.LevelKey) - (raised ? 1 : 0);
        var next = level + 1;
        if (BehindProgress(level) is { } played)
        {
            // A level behind the stored progress (opened from the level select) leads on to the one
            // after it and leaves the progress as it was.
            Engine.Scenes.LoadScene(LevelProgress.SceneName(played + 1));
            return;
        }

        if (next > LevelProgress.LastLevelScene)
        {
            Engine.Log.Info("---- >30");
            Engine.Scenes.LoadScene(LevelProgress.SceneName(LevelProgress.RandomReplay(Engine.Random)));
            Engine.Log.Info(level.ToString());
            if (!raised)
            {
                settings.SetInt(LevelProgress.LevelKey, next);
            }
        }
        else
        {
            if (!raised)
            {
                settings.SetInt(LevelProgress.LevelKey, next);
            }

            Engine.Log.Info("---- U" + next);
            Engine.Scenes.LoadScene(LevelProgress.SceneName(next));
        }

        Engine.Log.Error("---- Next Unlocked : " + settings.GetInt(LevelProgress.LevelKey));
    }

    /// <summary>
    /// The frame the level is won: its stars and best, and the level it unlocks, are stored in one
    /// write, so a game closed or killed at any moment after the last bloom keeps the win. A level
    /// replayed behind the stored progress unlocks nothing.
    /// </summary>
    public void KeepWin()
    {
        var settings = Engine.Settings;
        using (settings.Batch())
        {
            winResult?.Keep();
            var level = settings.GetInt(LevelProgress.LevelKey);
            if (!_unlockedAtWin && BehindProgress(level) is null)
            {
                settings.SetInt(LevelProgress.LevelKey, level + 1);
                _unlockedAtWin = true;
            }
        }
    }

    /// <summary>The level on the board when it is a replay behind the stored <paramref name="level"/>; else null.</summary>
    private int? BehindProgress(int level) =>
        LevelProgress.SceneLevel(Engine.Scenes.ActiveScene?.Name) is { } played && played < level && level < LevelProgress.LastLevelScene ? played : null;

    /// <summary>Loads the current level again; the stored level stays.</summary>
    public void restart() => Engine.Scenes.LoadScene(Engine.Scenes.ActiveScene.BuildIndex);

    /// <summary>The pause card's restart: the game runs again, and the level starts over.</summary>
    public void RestartFromPause()
    {
        OnSettings(false);
        restart();
    }

    /// <summary>Leaves the level for <paramref name="sceneName"/> (the menu, the level select); the game runs again first.</summary>
    public void LeaveFor(string sceneName)
    {
        OnSettings(false);
        Engine.Scenes.LoadScene(sceneName);
    }

    /// <summary>
    /// Opens (true) or closes (false) the settings panel; the game stands still while it is open. The
    /// panel reports nothing to the ad policy: the level's page stays what it was, banner and all.
    /// </summary>
    public void OnSettings(bool _status)
    {
        _gSettings?.SetActive(_status);
        Engine.Time.TimeScale = _status ? 0f : 1f;
        if (Engine.FindObjectOfType<KeyboardCursor>() is { } cursor)
        {
            cursor.Suspended = _status;
        }
    }

    public void OnSoundClick()
    {
        var settings = Engine.Settings;
        switch (settings.GetInt(LevelProgress.SoundKey))
        {
            case 1:
                settings.SetInt(LevelProgress.SoundKey, 0);
                break;
            case 0:
                settings.SetInt(LevelProgress.SoundKey, 1);
                break;
        }

        Check_Sounds();
    }

    /// <summary>The sound button's picture and the master volume, from the stored switch.</summary>
    public void Check_Sounds()
    {
        var sound = Engine.Settings.GetInt(LevelProgress.SoundKey);
        if (im_Sound is not null)
        {
            if (sound == 1)
            {
                im_Sound.Picture = spr_SoundOff;
            }
            else if (sound == 0)
            {
                im_Sound.Picture = spr_SoundOn;
            }
        }

        Engine.Audio.MasterVolume = sound;
    }

    /// <summary>One short haptic pulse: a piece turning, a tree blooming, the level completing.</summary>
    public void Vibrations() => Engine.Vibration.Vibrate(PulseMilliseconds);

    /// <summary>
    /// The skip button: asks the app shell for a rewarded video, answered through
    /// <see cref="OnSkipLevelCallback"/> (the shell tells a player who asks while none is ready, and
    /// asks for another). Without a shell the skip does nothing.
    /// </summary>
    public void OnSkipLevel() => Shell()?.WatchForReward(OnSkipLevelCallback);

    /// <summary>The end of a skip's video: a reward earned advances as the next button does; anything else stays.</summary>
    public void OnSkipLevelCallback(bool result)
    {
        if (result)
        {
            Skipped?.Invoke();
            nextlevel();
        }
    }

    /// <summary>Raised at the end of the controls' set-up, once the sound is applied: the level has started.</summary>
    public event Action? Started;

    /// <summary>Raised when a skip's video was watched, just before the next level is loaded.</summary>
    public event Action? Skipped;

    /// <summary>The app shell beside the controls, if the scene has one.</summary>
    private ILevelShell? Shell() => GetComponent<ILevelShell>();

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (_board is not null)
        {
            _board.Won -= KeepWin;
        }
    }

    protected override void Start()
    {
        if (Engine.FindObjectOfType<checker>() is { } board)
        {
            _board = board;
            board.Won += KeepWin;
        }

        Check_Sounds();
        Started?.Invoke();
    }
}
