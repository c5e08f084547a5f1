using Pipebloom.Engine.Platform.Ads;
using Pipebloom.Game.AppShell.Analytics;

namespace Pipebloom.Game.AppShell.Ads;

// The AdMob rewarded video: one request attempt, the show, and the handlers of its six events. The
// ad manager holds the consumer's ask; the earned-reward and closed events of the video shown for
// that ask answer it, once, at whichever of the two comes second.
public sealed partial class AdController
{
    // The video last shown, and the ask it was shown for: only its earned and closed events count,
    // so a video of an earlier ask never answers a later one.
    private IRewardedAd? _shownRewarded;
    private int _askOfShownVideo;

    /// <summary>
    /// One AdMob request attempt, main thread: refused while a request is under way, a video is ready
    /// or one is on screen; otherwise counted, and a new video created and loaded in place of one that failed.
    /// </summary>
    public void RequestAdmobRewardedAd() => _rewarded.Request();

    private void SubscribeRewarded(IRewardedAd ad)
    {
        ad.OnAdLoaded += OnMainThread(HandleRewardedAdLoaded);
        ad.OnAdFailedToLoad += OnMainThread<AdError>(HandleRewardedAdFailedToLoad);
        ad.OnAdOpening += OnMainThread(HandleRewardedAdOpening);
        ad.OnAdFailedToShow += OnMainThread<AdError>(HandleRewardedAdFailedToShow);
        ad.OnUserEarnedReward += OnMainThread<Reward>(HandleUserEarnedReward);
        ad.OnAdClosed += OnMainThread(HandleRewardedAdClosed);
    }

    /// <summary>Shows the AdMob video for the ad manager's latest ask if it is loaded; otherwise only says so. Main thread.</summary>
    public void ShowAdmobRewardedAd()
    {
        Engine.Log.Info("RRRRRRRR ShowAdmobRewardedAd");
        if (AdmobRewardedAd is { } ad && ad.IsLoaded())
        {
            RewardCheckCount = 0;
            _shownRewarded = ad;
            _askOfShownVideo = CurrentAsk();
            ad.Show();
            return;
        }

        Engine.Log.Info("RRRRR Show Admob reward ad not ready try other");
    }

    /// <summary>Walks the rewarded order from the start and shows the first AdMob video that is loaded; with none, tells the player.</summary>
    public void Show_NextPossible_RewardAd()
    {
        Engine.Log.Info("RRRRRRR Show_NextPossible_RewardAd Rewarded_Pref_Order.Count=" + Rewarded_Pref_Order.Count);
        foreach (var network in Rewarded_Pref_Order)
        {
            if (network == AdType.Admob && AdmobRewardedAd is { } ad && ad.IsLoaded())
            {
                ShowAdmobRewardedAd();
                return;
            }
        }

        Engine.Log.Info("RRRRRRR Rewarded ad not available");
        Manager()?.ShowToast(RewardAdNotAvailable);
    }

    /// <summary>
    /// Loaded, main thread. Loaded ahead of time, the video waits for an ask; loaded on demand, it is
    /// what the latest ask is waiting for, and is shown at once.
    /// </summary>
    public void HandleRewardedAdLoaded(object? sender, EventArgs args)
    {
        MainThreadOnly(nameof(HandleRewardedAdLoaded));
        if (!CountsOnce(sender, AdmobRewardedAd, AdEvents.LoadAnswer))
        {
            return;
        }

        Engine.Log.Info("RRRRRRRR HandleRewardedAdLoaded event received");
        if (Manager() is { } manager && manager.M_Ad_Configs.IsRwdAdBreakEnabled == 1 && manager.RewardSuccessEvent is not null && _askOfShownVideo != CurrentAsk())
        {
            ShowAdmobRewardedAd();
        }
    }

    /// <summary>Failed to load, main thread: the request is over and the cycle moves on to the next network.</summary>
    public void HandleRewardedAdFailedToLoad(object? sender, AdError args)
    {
        MainThreadOnly(nameof(HandleRewardedAdFailedToLoad));
        LoadFailed(_rewarded, sender, args, "RRRRRRRR admob HandleRewardedAdFailedToLoad event received with message: ");
    }

    public void HandleRewardedAdOpening(object? sender, EventArgs args)
    {
        MainThreadOnly(nameof(HandleRewardedAdOpening));
        if (CountsOnce(sender, _shownRewarded, AdEvents.Opening))
        {
            Engine.Log.Info("RRRRRRRR HandleRewardedAdOpening event received");
            GameEvents.Impression(GameEvents.Rewarded);
        }
    }

    /// <summary>
    /// Failed to show, main thread: the video is let go and the request state cleared, so that the
    /// next request is not refused; the player is told, and ahead-of-time loading asks for the next one.
    /// </summary>
    public void HandleRewardedAdFailedToShow(object? sender, AdError args)
    {
        MainThreadOnly(nameof(HandleRewardedAdFailedToShow));
        if (HasCounted(sender, AdEvents.Closed) || !CountsOnce(sender, _shownRewarded, AdEvents.FailedToShow))
        {
            return;
        }

        Engine.Log.Info("RRRRRRRR HandleRewardedAdFailedToShow event received with message: " + args);
        _shownRewarded = null;
        if (ReferenceEquals(sender, AdmobRewardedAd))
        {
            AdmobRewardedAd!.Destroy();
            AdmobRewardedAd = null;
            IsRewardAdRequested = false;
        }

        if (Manager() is { } manager)
        {
            manager.ShowToast(RewardAdNotAvailable);
            if (manager.M_Ad_Configs.IsRwdAdBreakEnabled != 1)
            {
                manager.RequestRewardVideo();
            }
        }
    }

    /// <summary>Earned the reward, main thread: the second of the shown video's two events answers its ask.</summary>
    public void HandleUserEarnedReward(object? sender, Reward args)
    {
        MainThreadOnly(nameof(HandleUserEarnedReward));
        if (HasCounted(sender, AdEvents.FailedToShow) || !CountsOnce(sender, _shownRewarded, AdEvents.EarnedReward))
        {
            return;
        }

        Engine.Log.Info("RRRRRRRR HandleUserEarnedReward event received: " + args);
        IsVideoRewarded = true;
        RewardCheckCount++;
        if (RewardCheckCount == 2)
        {
            Manager()?.AnswerRewardAsk(_askOfShownVideo, true, "RRRRRRRR Admob Exception e=");
        }
    }

    /// <summary>
    /// Closed, main thread: the video is let go and the request state cleared; the second of the two
    /// events answers the ask; then, loading ahead of time, the next video is requested.
    /// </summary>
    public void HandleRewardedAdClosed(object? sender, EventArgs args)
    {
        MainThreadOnly(nameof(HandleRewardedAdClosed));
        if (HasCounted(sender, AdEvents.FailedToShow) || !CountsOnce(sender, _shownRewarded, AdEvents.Closed))
        {
            return;
        }

        Engine.Log.Info("RRRRRRRR HandleRewardedAdClosed event received");
        if (ReferenceEquals(sender, AdmobRewardedAd))
        {
            IsRewardAdRequested = false;
            AdmobRewardedAd!.Destroy();
            AdmobRewardedAd = null;
        }

        RewardCheckCount++;
        var manager = Manager();
        if (RewardCheckCount == 2)
        {
            manager?.AnswerRewardAsk(_askOfShownVideo, IsVideoRewarded, "RRRRRRRR Admob reward Exception e=");
        }

        if (manager is not null && manager.M_Ad_Configs.IsRwdAdBreakEnabled != 1)
        {
            manager.RequestRewardVideo();
        }
    }

    private static AdManager? Manager() => AdManager.instance is { } manager && Exists(manager) ? manager : null;

    private static int CurrentAsk() => Manager()?.RewardAskCount ?? 0;
}
