namespace Pipebloom.Game.AppShell.Ads;

// The banner as the pages want it: the page policy sets IsShowBannerAd and IsForceHideBannerAd at
// each page change and applies them here; the banner's loaded handler applies them again. Banners
// follow the page switches alone, whatever IsAdsOn says.
public sealed partial class AdManager
{
    /// <summary>Applies the policy flags: hides the banner, requests one, or shows the one loaded. Main thread.</summary>
    public void CheckNShowBannerAd()
    {
        Engine.Log.Error($" BBBBBB Check NShowBannerAd IsShowBannerAd={IsShowBannerAd}::IsForceHideBannerAd={IsForceHideBannerAd}");
        var controller = AdController.Instance!;
        if (!IsShowBannerAd || IsForceHideBannerAd)
        {
            if (controller.IsAdmobBannerAdLoaded || controller.IsShowingAdmobBannerAd)
            {
                controller.HideAdmobBannerAd();
            }

            return;
        }

        if (!controller.IsAdmobBannerAdLoaded && !controller.IsIronsourceBannerAdLoaded)
        {
            Request_Banner_Ad();
            return;
        }

        var rotation = M_Ad_Configs.RotationBannerAdsList;
        if (AdIndexAtBannerAdsList >= 0 && AdIndexAtBannerAdsList < rotation.Count && rotation[AdIndexAtBannerAdsList] == AdNetworkCode.Admob)
        {
            controller.ShowAdmobBannerAd();
        }
    }

    /// <summary>Starts a banner request cycle on the banner's rotation slot.</summary>
    public void Request_Banner_Ad()
    {
        var controller = AdController.Instance!;
        controller.RequestBannerLoopCheckCount = 0;
        var rotation = M_Ad_Configs.RotationBannerAdsList;
        if (rotation.Count == 0)
        {
            return;
        }

        try
        {
            if (rotation[AdIndexAtBannerAdsList] == AdNetworkCode.Admob)
            {
                controller.RequestAdmobBanner();
            }
        }
        catch (Exception ex)
        {
            // A slot outside the list, or the SDK refusing the ad object: this request is skipped, and the game goes on.
            Engine.Log.Info("Request Ad With Delay exception=" + ex.Message);
        }
    }

    public void hideBannerAd()
    {
        Engine.Log.Error("--- AdManager HideBanner Ad");
        var controller = AdController.Instance!;
        if (controller.IsAdmobBannerAdLoaded || controller.IsShowingAdmobBannerAd)
        {
            controller.HideAdmobBannerAd();
        }
    }
}
