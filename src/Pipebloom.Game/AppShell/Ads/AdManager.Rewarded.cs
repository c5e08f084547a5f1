namespace Pipebloom.Game.AppShell.Ads;

// Rewarded videos and the ask of the feature that rewards one. There is one ask at a time, the
// latest wins, and it is answered at most once: with true, when the video shown for it has been both
// watched to its reward and closed. Loading ahead of time (the default) shows a video that is ready
// at the ask; on demand (IsRwdAdBreakEnabled 1) the ask starts the request, and the video is shown
// when it loads.
public sealed partial class AdManager
{
    /// <summary>Asks made so far in this run; the video shown for an ask answers that ask only.</summary>
    internal int RewardAskCount;

    /// <summary>
    /// The ask of a feature that rewards a video, main thread: keeps <paramref name="SuccessCallback"/>
    /// in place of any earlier ask (which is then never answered) and shows the ready video, or on
    /// demand, requests one.
    /// </summary>
    public void ShowRewardVideoWithCallback(RewardVideoCallback SuccessCallback)
    {
        Engine.Log.Info("RRRRRRRR ShowRewardVideoWithCallback");
        RewardSuccessEvent = SuccessCallback;
        RewardAskCount++;
        var controller = AdController.Instance!;
        if (M_Ad_Configs.IsRwdAdBreakEnabled == 1)
        {
            // A video loaded for an earlier ask that was never shown serves this one.
            if (controller.AdmobRewardedAd is { } ready && ready.IsLoaded())
            {
                controller.ShowAdmobRewardedAd();
                return;
            }

            RequestRewardVideo();
            return;
        }

        var rotation = M_Ad_Configs.RotationVideoAdsList;
        if (AdIndexAtVideoRAdsList >= 0 && AdIndexAtVideoRAdsList < rotation.Count && rotation[AdIndexAtVideoRAdsList] == AdNetworkCode.Admob)
        {
            controller.ShowAdmobRewardedAd();
        }

        setNextVideoAdIndex();
    }

    /// <summary>A rewarded video of the current slot is loaded and waiting to be shown.</summary>
    public bool IsRewardVideoReady() => AdController.Instance is { } controller && controller.AdmobRewardedAd is { } ad && ad.IsLoaded();

    /// <summary>Starts a rewarded request cycle on the current rotation slot. Main thread, or a rewarded handler's (which runs there).</summary>
    public void RequestRewardVideo()
    {
        Engine.Log.Info("RRRRRRRR RequestRewardVideo");
        StartRequestCycle(AdController.Instance!.RewardedSlot, M_Ad_Configs.RotationVideoAdsList, AdIndexAtVideoRAdsList, () =>
        {
            // On demand, each ask's request takes the next slot of the rotation.
            if (M_Ad_Configs.IsRwdAdBreakEnabled == 1)
            {
                setNextVideoAdIndex();
            }
        });
    }

    /// <summary>Answers the ask with <paramref name="isRewarded"/>, if there is one, and lets it go.</summary>
    public void VideoWatchedSuccessfully(bool isRewarded)
    {
        if (RewardSuccessEvent is { } callback)
        {
            callback(isRewarded);
            RewardSuccessEvent = null;
        }
    }

    /// <summary>
    /// The rewarded handlers' answer, main thread: the ask <paramref name="ask"/> is answered if it is
    /// still the one waiting. A callback that throws is logged with <paramref name="failurePrefix"/>
    /// and its ask stays, unanswered, until the next ask replaces it.
    /// </summary>
    internal void AnswerRewardAsk(int ask, bool isRewarded, string failurePrefix)
    {
        if (ask != RewardAskCount || RewardSuccessEvent is not { } callback)
        {
            return;
        }

        try
        {
            callback(isRewarded);
            RewardSuccessEvent = null;
        }
        catch (Exception ex)
        {
            // A consumer's fault must not stop the handler: the preload still follows.
            Engine.Log.Error(failurePrefix + ex.Message);
        }
    }
}
