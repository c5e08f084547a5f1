using Pipebloom.Engine.Platform.Ads;
using Pipebloom.Game.AppShell.Analytics;

namespace Pipebloom.Game.AppShell.Ads;

// The AdMob interstitial: one request attempt, the show, and the handlers of its events. Requesting
// and showing are apart: a show never requests, and a request never shows. A shown ad is let go when
// it closes; the next one is loaded only when the ad manager asks.
public sealed partial class AdController
{
    /// <summary>
    /// One AdMob request attempt, main thread: refused while a request is under way or an ad is ready,
    /// otherwise counted, and a new interstitial created and loaded in place of any earlier one.
    /// </summary>
    public void RequestAdmobInterstitial() => _interstitial.Request();

    private void SubscribeInterstitial(IInterstitialAd ad)
    {
        ad.OnAdLoaded += OnMainThread(Admob_HandleOnAdLoaded);
        ad.OnAdFailedToLoad += OnMainThread<AdError>(Admob_HandleOnAdFailedToLoad);
        ad.OnAdOpening += OnMainThread(Admob_HandleOnAdOpened);
        ad.OnAdClosed += OnMainThread(Admob_HandleOnAdClosed);
    }

    /// <summary>Shows the AdMob interstitial if it is loaded; otherwise nothing, and no request. Main thread.</summary>
    public void ShowAdmobInterstitial()
    {
        Engine.Log.Info("IIIIIIIIIIIIII ShowAdmobInterstitial");
        if (AdmobInterstitialAd is { } ad && ad.IsLoaded())
        {
            IsInterstitialAdRequested = false;
            ad.Show();
        }
    }

    /// <summary>Walks the interstitial order from the start and shows the first AdMob interstitial that is loaded.</summary>
    public void Show_NextPossible_InterstitialAd()
    {
        foreach (var network in Interstital_Pref_Order)
        {
            if (network == AdType.Admob && AdmobInterstitialAd is { } ad && ad.IsLoaded())
            {
                ShowAdmobInterstitial();
                return;
            }

            Engine.Log.Info("----- Interstital ad not available");
        }
    }

    /// <summary>Loaded, main thread: the ad is ready; the request stays under way until it is shown.</summary>
    public void Admob_HandleOnAdLoaded(object? sender, EventArgs args)
    {
        MainThreadOnly(nameof(Admob_HandleOnAdLoaded));
        if (!CountsOnce(sender, AdmobInterstitialAd, AdEvents.LoadAnswer))
        {
            return;
        }

        Engine.Log.Info("IIIIIIIIIIIIII Admob_HandleOnAdLoaded event received");
    }

    /// <summary>Failed to load, main thread: the request is over and the cycle moves on to the next network. The failed ad stays until the next attempt.</summary>
    public void Admob_HandleOnAdFailedToLoad(object? sender, AdError args)
    {
        MainThreadOnly(nameof(Admob_HandleOnAdFailedToLoad));
        LoadFailed(_interstitial, sender, args, "IIIIIIIIIIIIII HandleFailedToReceiveAd event received with message: ");
    }

    public void Admob_HandleOnAdOpened(object? sender, EventArgs args)
    {
        MainThreadOnly(nameof(Admob_HandleOnAdOpened));
        if (CountsOnce(sender, AdmobInterstitialAd, AdEvents.Opening))
        {
            Engine.Log.Info("IIIIIIIIIIIIII Admob_HandleOnAdOpened event received");
            GameEvents.Impression(GameEvents.Interstitial);
        }
    }

    /// <summary>
    /// Closed, main thread: the shown ad is let go, unless a new request is already under way on it
    /// (a request made while it was up replaced it, and this close belongs to the one replaced).
    /// </summary>
    public void Admob_HandleOnAdClosed(object? sender, EventArgs args)
    {
        MainThreadOnly(nameof(Admob_HandleOnAdClosed));
        if (!CountsOnce(sender, AdmobInterstitialAd, AdEvents.Closed))
        {
            return;
        }

        Engine.Log.Info("IIIIIIIIIIIIII Admob_HandleOnAdClosed event received");
        if (!IsInterstitialAdRequested && AdmobInterstitialAd is { } ad)
        {
            ad.Destroy();
            AdmobInterstitialAd = null;
        }
    }
}
