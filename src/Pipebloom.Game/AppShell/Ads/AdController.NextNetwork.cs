namespace Pipebloom.Game.AppShell.Ads;

// The next-network step, one per kind: after an AdMob load of that kind has failed, the request cycle
// moves on to the network after the first AdMob entry of the kind's preference order, while the
// cycle's attempts stay below the kind's count of possible requests. Landing on IronSource, which has
// no client, ends the cycle.
public sealed partial class AdController
{
    public const string RewardAdNotAvailable = "Reward Ad not available at this time";

    public void Request_NextPossible_InterstitialAd()
    {
        const string step = "IIIIIIII Request_NextPossible_InterstitialAd";
        Engine.Log.Info($"{step} CurrentInterstitialAdType_Request={CurrentInterstitialAdType_Request}");
        if (RequestInterstitialLoopCheckCount >= possibleInterstitialRequestTypeCount)
        {
            Engine.Log.Info($"{step} Loop Check Finished");
            return;
        }

        if (LandsOnAdmob(step, Interstital_Pref_Order, CurrentInterstitialAdType_Request))
        {
            RequestAdmobInterstitial();
        }
    }

    public void Request_NextPossible_RewardedAd()
    {
        const string step = "RRRRRRRR Request_NextPossible_RewardedAd";
        Engine.Log.Info($"{step} CurrentRewardAdType_Request={CurrentRewardAdType_Request}");
        if (RequestRewardedLoopCheckCount >= possibleRewardedRequestTypeCount)
        {
            Engine.Log.Info($"{step} Loop Check Finished");
            Engine.Log.Info($"{step} Loop Check Finished checking for ironsource again");

            // Asked for on demand, the player is waiting for a video that no network could supply.
            if (AdManager.instance is { } manager && Exists(manager) && manager.M_Ad_Configs.IsRwdAdBreakEnabled == 1)
            {
                manager.ShowToast(RewardAdNotAvailable);
            }

            return;
        }

        if (LandsOnAdmob(step, Rewarded_Pref_Order, CurrentRewardAdType_Request))
        {
            RequestAdmobRewardedAd();
        }
    }

    public void Request_NextPossible_BannerAd()
    {
        const string step = "BBBBBBBB Request_NextPossible_BannerAd";
        Engine.Log.Info(step);
        if (RequestBannerLoopCheckCount >= possibleBannerRequestTypeCount)
        {
            Engine.Log.Info($"{step} Loop Check Finished");
            return;
        }

        if (LandsOnAdmob(step, Banner_Pref_Order, CurrentBannerAdType_Request))
        {
            RequestAdmobBanner();
        }
    }

    /// <summary>
    /// The entry after the first one of the latest attempt's network, round the order. As the latest
    /// attempt is always an AdMob one, this is the entry after the first AdMob entry.
    /// </summary>
    private bool LandsOnAdmob(string step, List<AdType> order, AdType latest)
    {
        if (order.Count == 0)
        {
            return false;
        }

        var next = order[(order.IndexOf(latest) + 1) % order.Count];
        if (next == AdType.Admob)
        {
            Engine.Log.Info($"{step} next network Admob");
            return true;
        }

        Engine.Log.Info($"{step} next network IronSource has no client: the request cycle ends");
        return false;
    }
}
