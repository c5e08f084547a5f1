using System.Collections.Concurrent;
using Pipebloom.Engine.Platform.Ads;
using Pipebloom.Engine.Timing;

namespace Pipebloom.Engine.Tests.Platform.Ads;

/// <summary>
/// A simulated network on a manual clock that holds its deliveries until asked, as the headless
/// host's does, with every event of the ads made through it written down
/// (name and thread) as handlers see them.
/// </summary>
internal sealed class AdNetworkRig : IDisposable
{
    public const string InterstitialUnit = "test-interstitial";
    public const string RewardedUnit = "test-rewarded";
    public const string BannerUnit = "test-banner";

    private readonly ConcurrentQueue<(string Event, int Thread, string? ThreadName)> _seen = new();

    public AdNetworkRig(SimulatedAdNetworkSettings? settings = null, int seed = 7, Func<bool>? reachable = null)
    {
        Network = new SimulatedAdNetwork(settings ?? new SimulatedAdNetworkSettings(), Clock, seed, reachable, holdDeliveries: true);
    }

    public ManualClock Clock { get; } = new();

    public SimulatedAdNetwork Network { get; }

    /// <summary>Every event seen, in order, as "unit:event" (with the error code for a failure).</summary>
    public IReadOnlyList<string> Events => [.. _seen.Select(s => s.Event)];

    public IReadOnlyList<(string Event, int Thread, string? ThreadName)> Seen => [.. _seen];

    /// <summary>Moves the network's time on and waits until what fell due has been raised.</summary>
    public void Advance(double seconds)
    {
        Clock.Advance(seconds);
        Network.WaitForDeliveries();
    }

    /// <summary>Raises what is due now without moving time.</summary>
    public void Deliver() => Network.WaitForDeliveries();

    public IInterstitialAd Interstitial(string unit = InterstitialUnit)
    {
        var ad = Network.CreateInterstitial(unit);
        Watch(ad, unit);
        return ad;
    }

    public IRewardedAd Rewarded(string unit = RewardedUnit)
    {
        var ad = Network.CreateRewarded(unit);
        Watch(ad, unit);
        ad.OnAdFailedToShow += (_, e) => See($"{unit}:failed to show {e.Code}");
        ad.OnUserEarnedReward += (_, r) => See($"{unit}:earned {r.Amount} {r.Type}");
        return ad;
    }

    public IBannerView Banner(string unit = BannerUnit)
    {
        var banner = Network.CreateBanner(unit, AdSize.Banner, AdPosition.Bottom);
        banner.OnAdLoaded += (_, _) => See($"{unit}:loaded");
        banner.OnAdFailedToLoad += (_, e) => See($"{unit}:failed to load {e.Code}");
        banner.OnAdOpening += (_, _) => See($"{unit}:opening");
        banner.OnAdClosed += (_, _) => See($"{unit}:closed");
        return banner;
    }

    /// <summary>A loaded ad of the kind, made and loaded through the network.</summary>
    public T Loaded<T>(T ad)
        where T : IFullScreenAd
    {
        ad.LoadAd(new AdRequest());
        Advance(Network.Settings.LoadLatency);
        Assert.True(ad.IsLoaded(), "the ad did not load");
        return ad;
    }

    public void Clear() => _seen.Clear();

    public void Dispose() => Network.Dispose();

    private void Watch(IFullScreenAd ad, string unit)
    {
        ad.OnAdLoaded += (_, _) => See($"{unit}:loaded");
        ad.OnAdFailedToLoad += (_, e) => See($"{unit}:failed to load {e.Code}");
        ad.OnAdOpening += (_, _) => See($"{unit}:opening");
        ad.OnAdClosed += (_, _) => See($"{unit}:closed");
    }

    private void See(string what) => _seen.Enqueue((what, Environment.CurrentManagedThreadId, Thread.CurrentThread.Name));
}
