using Pipebloom.Engine.Core;
using Pipebloom.Engine.Platform.Ads;
using Pipebloom.Engine.Scenes;
using Pipebloom.Game.Levels;

namespace Pipebloom.Game.AppShell.Ads.TestBench;

// What the page's buttons do. The ad buttons call the ad manager's own operations, as the pages of
// the game do, so what the bench shows is what the game would get; the next-load switches act on the
// test network alone. Every action is noted in the events list, on the main thread where it was made.
public sealed partial class AdsCheckPage
{
    public const string EarnedResult = "result: earned the reward";
    public const string NotEarnedResult = "result: closed without the reward";
    public const string EarnedToast = "Rewarded video: reward earned";
    public const string NotEarnedToast = "Rewarded video: closed without the reward";

    /// <summary>A video that closes without its reward leaves the ask unanswered, as the ad manager promises.</summary>
    public const string UnansweredResult = "result: closed without the reward, no answer";

    private string _rewardResult = "result: no video asked for yet";

    // The page's ask is waiting for its answer; the video shown for it has left the screen.
    private bool _askWaiting;
    private bool _videoLeft;

    static AdsCheckPage() => StaticInstances.ResetOnEngineStart(static () => BackScene = LevelProgress.MenuScene);

    /// <summary>The scene the Back button opens; whoever opens the page sets it first. The menu unless told.</summary>
    public static string BackScene { get; set; } = LevelProgress.MenuScene;

    public void GoBack() => Engine.Scenes.LoadScene(BackScene);

    /// <summary>
    /// Without an ad manager: loads the boot, which makes one and opens the menu, and comes back to
    /// this page as soon as the menu is there.
    /// </summary>
    public void BootAndReturn()
    {
        if (Manager() is not null)
        {
            return;
        }

        var returner = Engine.CreateObject(nameof(ReturnAfterBoot));
        returner.AddComponent<ReturnAfterBoot>();
        Engine.Scenes.DontDestroyOnLoad(returner);
        Engine.Scenes.LoadScene(AdManager.BootScene);
    }

    public void RequestInterstitial() => Act(AdKind.Interstitial, "RequestAd", static manager => manager.RequestAd());

    public void ShowInterstitial() => Act(AdKind.Interstitial, "ShowAd", static manager => manager.ShowAd());

    public void RequestRewarded() => Act(AdKind.Rewarded, "RequestRewardVideo", static manager => manager.RequestRewardVideo());

    /// <summary>Asks for a video as a rewarding feature does; the answer comes to <see cref="OnRewardAnswered"/>.</summary>
    public void ShowRewarded() => Act(AdKind.Rewarded, "ShowRewardVideoWithCallback", manager =>
    {
        _rewardResult = manager.IsRewardVideoReady() || manager.M_Ad_Configs.IsRwdAdBreakEnabled == 1
            ? $"result: asked at {Engine.Time.Time:0.00} s, waiting for the answer"
            : "result: no video was ready; the ask waits for the next one shown";
        _askWaiting = true;
        manager.ShowRewardVideoWithCallback(OnRewardAnswered);
    });

    public void RequestBanner() => Act(AdKind.Banner, "Request_Banner_Ad", static manager => manager.Request_Banner_Ad());

    /// <summary>Turns the page's banner switch on and applies the policy, as a page that wants a banner does.</summary>
    public void ShowBanner() => Act(AdKind.Banner, "CheckNShowBannerAd", static manager =>
    {
        manager.IsShowBannerAd = true;
        manager.CheckNShowBannerAd();
    });

    public void HideBanner() => Act(AdKind.Banner, "hideBannerAd", static manager =>
    {
        manager.IsShowBannerAd = false;
        manager.hideBannerAd();
    });

    /// <summary>Lets the next interstitial show at once, as at start: the delay counts from before the run began.</summary>
    public void EndAdDelay() => Act(AdKind.Interstitial, "end of the ad delay", static manager =>
    {
        var configs = manager.M_Ad_Configs;
        configs.LastAdShownTime = -configs.AdDelay;
    });

    public void ForceNextFill() => OnTestNetwork("next load fills", static network => network.ForceNextLoad(LoadOutcome.Fill));

    public void ForceNextFail() => OnTestNetwork("next load fails", static network => network.ForceNextLoad(LoadOutcome.NoFill));

    public void NextByRate() => OnTestNetwork("next load by the fill rate", static network => network.ForceNextLoad(null));

    /// <summary>Switches the fill rate between every load and none, for all the loads after it.</summary>
    public void SwitchFillRate() => OnTestNetwork("fill rate switched", static network =>
        network.Settings = network.Settings with { FillRate = network.Settings.FillRate > 0 ? 0 : 1 });

    public void SwitchEventSource()
    {
        _showHistory = !_showHistory;
        Refresh();
    }

    /// <summary>The ask's answer, on the main thread (the controller's handlers run there).</summary>
    private void OnRewardAnswered(bool earned)
    {
        if (IsDestroyed)
        {
            return;
        }

        _askWaiting = false;
        _rewardResult = earned ? EarnedResult : NotEarnedResult;
        NoteAction(AdKind.Rewarded, "answered", earned ? "earned" : "not earned");
        Manager()?.ShowToast(earned ? EarnedToast : NotEarnedToast);
        Refresh();
    }

    /// <summary>A video of the page's ask left the screen; whether it answered is seen once the frame's handlers have all run.</summary>
    private void VideoLeft() => _videoLeft = _askWaiting;

    /// <summary>
    /// Each frame, after the main-thread queue: a video that left the screen without answering the
    /// page's ask did not earn its reward, and the ask is not going to be answered by it.
    /// </summary>
    private void SettleAsk()
    {
        if (_videoLeft && _askWaiting)
        {
            _askWaiting = false;
            _rewardResult = UnansweredResult;
        }

        _videoLeft = false;
    }

    private void Act(AdKind kind, string call, Action<AdManager> act)
    {
        if (Manager() is not { } manager)
        {
            return;
        }

        NoteAction(kind, call + "()");
        act(manager);

        // The call may have made a new ad object: the page listens to it before its first event can come.
        WatchAds();
        Refresh();
    }

    private void OnTestNetwork(string what, Action<SimulatedAdNetwork> act)
    {
        if (Engine.Platform.Ads is not SimulatedAdNetwork network)
        {
            return;
        }

        act(network);
        NoteAction(null, what);
        Refresh();
    }
}

/// <summary>Survives the boot's loads and opens the ad test bench once the boot has opened the menu.</summary>
internal sealed class ReturnAfterBoot : Component
{
    protected override void OnEnable() => Engine.Scenes.SceneLoaded += OnSceneLoaded;

    protected override void OnDisable() => Engine.Scenes.SceneLoaded -= OnSceneLoaded;

    private void OnSceneLoaded(Scene scene)
    {
        if (scene.Name != LevelProgress.MenuScene)
        {
            return;
        }

        Engine.Scenes.LoadScene(AdsCheckPage.SceneName);
        Engine.Destroy(GameObject);
    }
}
