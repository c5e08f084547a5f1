using Pipebloom.Engine.Core;
using Pipebloom.Game.AppShell.Ads;
using Pipebloom.Game.AppShell.Analytics;
using Pipebloom.Game.AppShell.Coins;
using Pipebloom.Game.LevelFlow;
using Pipebloom.Game.Levels;
using Pipebloom.Game.Puzzle;

namespace Pipebloom.Game.AppShell;

/// <summary>
/// The app shell in a level, beside the level's controls: it answers what the controls ask of it (a
/// rewarded video, the coins a hint costs) and reports what the level and its board tell, each at the
/// moment they tell it: the level's start (the analytics event, then page InGame to the ad policy),
/// its win (the analytics event, in the frame the last tree blooms), its complete panel (action
/// Lvl_Win, then page LCPage) and a skip (the analytics event). Every report carries the level on the
/// board; an ad report is skipped while the run has no ad manager.
/// </summary>
public sealed class LevelShell : Component, ILevelShell
{
    private ui? _controls;
    private checker? _board;

    public int Coins => CoinBalance.Read(Engine.Settings);

    public bool VideosReachable => AdManager.Live?.isWifi_OR_Data_Availble() ?? false;

    public void Spend(int coins) => CoinBalance.Add(Engine.Settings, -coins);

    /// <summary>
    /// Asks the ad manager for a rewarded video. A player who asks while none is ready (and videos are
    /// loaded ahead) is told so rather than left with a button that does nothing, and another video is
    /// asked to load (a request already under way, or a video loaded meanwhile, is left alone).
    /// </summary>
    public void WatchForReward(Action<bool> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        if (AdManager.Live is not { } ads)
        {
            return;
        }

        var preloaded = ads.M_Ad_Configs.IsRwdAdBreakEnabled != 1;
        var ready = ads.IsRewardVideoReady();
        ads.ShowRewardVideoWithCallback(done.Invoke);
        if (preloaded && !ready)
        {
            ads.ShowToast(AdController.RewardAdNotAvailable);
            ads.RequestRewardVideo();
        }
    }

    // Joined at creation, before the controls' set-up tells that the level has started.
    protected override void Awake()
    {
        _controls = GetComponent<ui>();
        if (_controls is not null)
        {
            _controls.Started += OnStarted;
            _controls.Skipped += OnSkipped;
        }
    }

    protected override void Start()
    {
        _board = Engine.FindObjectOfType<checker>();
        if (_board is not null)
        {
            _board.Won += OnWon;
            _board.Completed += OnCompleted;
        }
    }

    protected override void OnDestroy()
    {
        if (_controls is not null)
        {
            _controls.Started -= OnStarted;
            _controls.Skipped -= OnSkipped;
        }

        if (_board is not null)
        {
            _board.Won -= OnWon;
            _board.Completed -= OnCompleted;
        }
    }

    private int Level() => LevelProgress.LevelInPlay(Engine);

    private void OnStarted()
    {
        var level = Level();
        GameEvents.Level(GameEvents.LevelStart, level);
        AdManager.Live?.RunActions(AdManager.PageType.InGame, level, 0);
    }

    private void OnSkipped() => GameEvents.Level(GameEvents.LevelSkip, Level());

    private void OnWon() => GameEvents.Level(GameEvents.LevelWin, Level());

    private void OnCompleted()
    {
        if (AdManager.Live is { } ads)
        {
            var level = Level();
            ads.RunActions(AdManager.Actiontype.Lvl_Win, level, 0);
            ads.RunActions(AdManager.PageType.LCPage, level, 0);
        }
    }
}
