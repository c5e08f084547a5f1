using Pipebloom.Engine.Platform.Ads;

namespace Pipebloom.Game.AppShell.Ads;

// The AdMob banner: one view, loaded once and kept for the run; pages only show and hide it. A view
// that failed to load is destroyed before the next attempt makes a new one, so only the newest is held.
// A banner counts as ready once it is loaded, so no second view is made beside it.
public sealed partial class AdController
{
    /// <summary>One AdMob request attempt, main thread: refused while a request is under way or a banner is loaded.</summary>
    public void RequestAdmobBanner() => _banner.Request();

    private void SubscribeBanner(IBannerView view)
    {
        view.OnAdLoaded += OnMainThread(HandleOnBannerAdLoaded);
        view.OnAdFailedToLoad += OnMainThread<AdError>(HandleOnBannerAdFailedToLoad);
        view.OnAdOpening += OnMainThread(HandleOnBannerAdOpened);
        view.OnAdClosed += OnMainThread(HandleOnBannerAdClosed);
    }

    /// <summary>Shows the loaded AdMob banner; one not loaded, or already up, goes to the walk of the banner order instead.</summary>
    public void ShowAdmobBannerAd()
    {
        Engine.Log.Info($"BBBBBBBB ShowAdmobBannerAd IsAdmobBanner Loaded={IsAdmobBannerAdLoaded}:::IsShowingAdmobBannerAd={IsShowingAdmobBannerAd}");
        if (!IsAdmobBannerAdLoaded || IsShowingAdmobBannerAd)
        {
            IsBannerAdRequested = false;
            Show_NextPossible_BannerAd();
            return;
        }

        AdmobBannerView!.Show();
        IsShowingAdmobBannerAd = true;
    }

    /// <summary>Walks the banner order for a loaded AdMob banner that is not up yet, and shows it.</summary>
    public void Show_NextPossible_BannerAd()
    {
        foreach (var network in Banner_Pref_Order)
        {
            if (network == AdType.Admob && IsAdmobBannerAdLoaded && !IsShowingAdmobBannerAd && AdmobBannerView is { } view)
            {
                view.Show();
                IsShowingAdmobBannerAd = true;
                return;
            }

            Engine.Log.Info("----- Banner ad not available");
        }
    }

    public void HideAdmobBannerAd()
    {
        Engine.Log.Info("BBBBBBBB HideAdmobBannerAd AdmobBannerView=" + (AdmobBannerView?.ToString() ?? "null"));
        if (AdmobBannerView is { } view && IsAdmobBannerAdLoaded)
        {
            view.Hide();
            IsShowingAdmobBannerAd = false;
        }
    }

    public void HideAllBannerAds()
    {
        if (IsAdmobBannerAdLoaded || IsShowingAdmobBannerAd)
        {
            HideAdmobBannerAd();
        }
    }

    /// <summary>A banner is loaded and can be shown (an IronSource one never is here).</summary>
    public bool IsBannerAdAvailable() => IsAdmobBannerAdLoaded || IsIronsourceBannerAdLoaded;

    /// <summary>Loaded, main thread: the banner is kept, and the current page's wish applied to it at once.</summary>
    public void HandleOnBannerAdLoaded(object? sender, EventArgs args)
    {
        MainThreadOnly(nameof(HandleOnBannerAdLoaded));
        if (!CountsOnce(sender, AdmobBannerView, AdEvents.LoadAnswer))
        {
            return;
        }

        IsAdmobBannerAdLoaded = true;
        Manager()?.CheckNShowBannerAd();
        Engine.Log.Info("BBBBBBBB HandleOnBannerAdLoaded event received");
    }

    /// <summary>Failed to load, main thread: the request is over and the cycle moves on; the view stays until the next attempt.</summary>
    public void HandleOnBannerAdFailedToLoad(object? sender, AdError args)
    {
        MainThreadOnly(nameof(HandleOnBannerAdFailedToLoad));
        LoadFailed(_banner, sender, args, "BBBBBBBB admob HandleFailedToReceiveBannerAd event received with message: ");
    }

    public void HandleOnBannerAdOpened(object? sender, EventArgs args)
    {
        MainThreadOnly(nameof(HandleOnBannerAdOpened));
        // A banner opens and closes each time the player taps it, so these are not counted once.
        if (ReferenceEquals(sender, AdmobBannerView))
        {
            Engine.Log.Info("BBBBBBBB HandleOnBannerAdOpened event received");
        }
    }

    public void HandleOnBannerAdClosed(object? sender, EventArgs args)
    {
        MainThreadOnly(nameof(HandleOnBannerAdClosed));
        if (ReferenceEquals(sender, AdmobBannerView))
        {
            Engine.Log.Info("BBBBBBBB HandleOnBannerAdClosed event received");
        }
    }
}
