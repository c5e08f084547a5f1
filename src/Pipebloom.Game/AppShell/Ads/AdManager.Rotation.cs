using Pipebloom.Engine.Platform;
using Pipebloom.Engine.Platform.Ads;

namespace Pipebloom.Game.AppShell.Ads;

// The networks' rotation: which slot of each kind's rotation list the next request or show uses, the
// ad controller's preference orders built from those lists, and the start of each kind's request cycle.
public sealed partial class AdManager
{
    /// <summary>
    /// Run once, by the boot's first frame: rebuilds the three preference orders and their counts of
    /// possible requests from the rotation lists, and starts each rotation index on its first slot.
    /// </summary>
    public void SetInitialAdIndex()
    {
        SetDefaultValues();
        var controller = AdController.Instance!;
        controller.InterstitialSlot.BuildOrder(M_Ad_Configs.RotationAdsList, static _ => true);

        // Only AdMob entries count for rewarded videos: IronSource keeps its place in the order but is never a request.
        controller.RewardedSlot.BuildOrder(M_Ad_Configs.RotationVideoAdsList, static network => network == AdController.AdType.Admob);
        controller.BannerSlot.BuildOrder(M_Ad_Configs.RotationBannerAdsList, static _ => true);

        AdIndexAtRAdsList = -1;
        setNextInterstitialAdIndex();
        AdIndexAtVideoRAdsList = -1;
        setNextVideoAdIndex();
        AdIndexAtBannerAdsList = -1;
        SetBannerAdIndex();
    }

    /// <summary>
    /// The set-up's first step: no banner until a page allows one, no possible requests, every
    /// rotation index before its first slot, and the ad delay already run out.
    /// </summary>
    public void SetDefaultValues()
    {
        IsForceHideBannerAd = true;
        var controller = AdController.Instance!;
        controller.possibleInterstitialRequestTypeCount = 0;
        controller.possibleRewardedRequestTypeCount = 0;
        controller.possibleBannerRequestTypeCount = 0;
        AdIndexAtRAdsList = -1;
        AdIndexAtVideoRAdsList = -1;
        AdIndexAtBannerAdsList = -1;
        M_Ad_Configs.LastAdShownTime = -M_Ad_Configs.AdDelay;
    }

    /// <summary>
    /// Starts one format's request cycle on its rotation slot: the attempts start again from none,
    /// and a slot on AdMob makes the first attempt, then <paramref name="afterAttempt"/> runs. Main thread.
    /// </summary>
    private void StartRequestCycle<TAd>(AdSlot<TAd> slot, List<int> rotation, int index, Action? afterAttempt = null)
        where TAd : class, IAdObject
    {
        slot.StartCycle();
        if (rotation.Count == 0)
        {
            return;
        }

        try
        {
            if (rotation[index] == AdNetworkCode.Admob)
            {
                slot.Request();
                afterAttempt?.Invoke();
            }
        }
        catch (Exception ex)
        {
            // A slot outside the list, or the SDK refusing the ad object: this request is skipped, and the game goes on.
            Engine.Log.Info("Request Ad With Delay exception=" + ex.Message);
        }
    }

    /// <summary>The next slot of the interstitial rotation, round the list; after each show unless the interstitial priority switch is on.</summary>
    public void setNextInterstitialAdIndex() => AdIndexAtRAdsList = NextSlot(AdIndexAtRAdsList, M_Ad_Configs.RotationAdsList.Count);

    /// <summary>
    /// The next slot of the rewarded-video rotation; the first slot again from the set-up, or always
    /// while the rewarded priority switch (element 1 of the priority list) is on.
    /// </summary>
    public void setNextVideoAdIndex()
    {
        var priorities = M_Ad_Configs.AdPriorityList;
        AdIndexAtVideoRAdsList = AdIndexAtVideoRAdsList == -1 || (priorities.Count > 1 && priorities[1] == 1)
            ? 0
            : NextSlot(AdIndexAtVideoRAdsList, M_Ad_Configs.RotationVideoAdsList.Count);
    }

    /// <summary>The next slot of the banner rotation; only the set-up calls it, so banners keep the first slot.</summary>
    public void SetBannerAdIndex() => AdIndexAtBannerAdsList = NextSlot(AdIndexAtBannerAdsList, M_Ad_Configs.RotationBannerAdsList.Count);

    /// <summary>The internet can be reached, by the carrier's data network or by a local network (Wi-Fi).</summary>
    public bool isWifi_OR_Data_Availble() => Engine.Platform.Device.Reachability is NetworkReachability.ReachableViaCarrierDataNetwork or NetworkReachability.ReachableViaLocalAreaNetwork;

    // An empty list takes no modulo: the index just moves on, and that kind requests and shows nothing.
    private static int NextSlot(int index, int slots) => slots == 0 ? index + 1 : (index + 1) % slots;
}
