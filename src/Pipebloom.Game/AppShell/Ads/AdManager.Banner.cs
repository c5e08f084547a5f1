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
    public void Request_Banner_Ad() => StartRequestCycle(AdController.Instance!.BannerSlot, M_Ad_Configs.RotationBannerAdsList, AdIndexAtBannerAdsList);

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
