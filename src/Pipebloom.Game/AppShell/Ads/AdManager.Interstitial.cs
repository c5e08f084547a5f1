namespace Pipebloom.Game.AppShell.Ads;

// Interstitials as the page and action policy asks for them: a request when a page opens, a show
// when an action's switch is on. The ad delay counts game time, so it stands still while the time
// scale is 0 and while the app is paused.
public sealed partial class AdManager
{
    /// <summary>Starts an interstitial request cycle on the current rotation slot, if interstitials are on. Main thread.</summary>
    public void RequestAd()
    {
        Engine.Log.Error("-------- Request Ad");
        if (M_Ad_Configs.IsAdsOn != 1)
        {
            return;
        }

        StartRequestCycle(AdController.Instance!.InterstitialSlot, M_Ad_Configs.RotationAdsList, AdIndexAtRAdsList);
    }

    /// <summary>
    /// Spends the show chance once the ad delay has run out: shows the loaded interstitial of the
    /// current rotation slot, if any, and starts the delay again either way. Main thread.
    /// </summary>
    public void ShowAd()
    {
        Engine.Log.Info("------------- ShowAd ");
        var configs = M_Ad_Configs;
        var now = Engine.Time.Time;
        if (AdIndexAtRAdsList < 0 || configs.RotationAdsList.Count == 0 || now < configs.LastAdShownTime + configs.AdDelay)
        {
            Engine.Log.Error("------- Wait for addelay or Ads Not Activated");
            return;
        }

        if (AdIndexAtRAdsList < configs.RotationAdsList.Count && configs.RotationAdsList[AdIndexAtRAdsList] == AdNetworkCode.Admob)
        {
            Engine.Log.Info("----- Show Admob Interstitial Ad");
            AdController.Instance!.ShowAdmobInterstitial();
        }
        else
        {
            Engine.Log.Error("----------- Ads Not Activated");
        }

        configs.LastAdShownTime = now;
        if (configs.AdPriorityList.Count == 0 || configs.AdPriorityList[0] != 1)
        {
            setNextInterstitialAdIndex();
        }
    }
}
