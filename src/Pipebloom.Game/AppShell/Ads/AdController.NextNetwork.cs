namespace Pipebloom.Game.AppShell.Ads;

// The next-network step, one per kind, each the step of its kind's request cycle: after an AdMob load
// of that kind has failed, the cycle moves on to the network after the first AdMob entry of the kind's
// preference order, while the cycle's attempts stay below the kind's count of possible requests.
// Landing on IronSource, which has no client, ends the cycle.
public sealed partial class AdController
{
    public const string RewardAdNotAvailable = "Reward Ad not available at this time";

    public void Request_NextPossible_InterstitialAd() => _interstitial.NextNetwork();

    public void Request_NextPossible_RewardedAd() => _rewarded.NextNetwork();

    public void Request_NextPossible_BannerAd() => _banner.NextNetwork();

    /// <summary>The rewarded cycle's end with no video: asked for on demand, the player is waiting for one that no network could supply.</summary>
    private void RewardedCycleEnded()
    {
        Engine.Log.Info("RRRRRRRR Request_NextPossible_RewardedAd Loop Check Finished checking for ironsource again");
        if (AdManager.instance is { } manager && Exists(manager) && manager.M_Ad_Configs.IsRwdAdBreakEnabled == 1)
        {
            manager.ShowToast(RewardAdNotAvailable);
        }
    }
}
