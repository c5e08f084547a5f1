using Pipebloom.Engine.Core;
using Pipebloom.Engine.Platform.Ads;

namespace Pipebloom.Desktop.Ads;

/// <summary>
/// <c>--show-ad KIND</c>: a test ad of one kind, loaded at start and shown once it has loaded, as a
/// game shows one: its events come on the network's thread and are handed to the main thread.
/// </summary>
internal static class ShowTestAd
{
    public static string UnitId(AdKind kind) => $"show-ad-{kind.ToString().ToLowerInvariant()}";

    public static void Start(GameEngine engine, AdKind kind)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var ads = engine.Platform.Ads;
        var unit = UnitId(kind);
        void Failed(object? sender, AdError error) => engine.Log.Warning($"The test ad asked for by --show-ad did not load: {error}");

        switch (kind)
        {
            case AdKind.Interstitial:
                var interstitial = ads.CreateInterstitial(unit);
                interstitial.OnAdLoaded += (_, _) => engine.MainThread.Post(interstitial.Show);
                interstitial.OnAdFailedToLoad += Failed;
                interstitial.LoadAd(new AdRequest());
                break;
            case AdKind.Rewarded:
                var rewarded = ads.CreateRewarded(unit);
                rewarded.OnAdLoaded += (_, _) => engine.MainThread.Post(rewarded.Show);
                rewarded.OnAdFailedToLoad += Failed;
                rewarded.LoadAd(new AdRequest());
                break;
            default:
                // A banner view shows itself once its ad has come.
                var banner = ads.CreateBanner(unit, AdSize.Banner, AdPosition.Bottom);
                banner.OnAdFailedToLoad += Failed;
                banner.LoadAd(new AdRequest());
                break;
        }
    }
}
