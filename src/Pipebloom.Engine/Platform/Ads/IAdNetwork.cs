namespace Pipebloom.Engine.Platform.Ads;

/// <summary>
/// An ad network's SDK: request settings, start-up, and ad objects of three kinds. Calls are made
/// on the main thread; every event (and the start-up callback) is raised on the SDK's own thread, so
/// a handler that touches game state must go through the engine's main-thread queue.
/// </summary>
public interface IAdNetwork
{
    /// <summary>Settings that apply to every later ad request.</summary>
    void SetRequestConfiguration(RequestConfiguration configuration);

    /// <summary>Starts the SDK; <paramref name="onComplete"/> is called once, on the SDK's thread, when it is ready.</summary>
    void Initialize(Action<InitializationStatus> onComplete);

    IInterstitialAd CreateInterstitial(string adUnitId);

    IRewardedAd CreateRewarded(string adUnitId);

    IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position);
}

/// <summary>
/// What every ad object has: created, its handlers subscribed, loaded, destroyed. After a load exactly
/// one of loaded or failed-to-load is raised; opening and closed follow what the player sees. A
/// destroyed ad raises nothing more.
/// </summary>
public interface IAdObject
{
    event EventHandler? OnAdLoaded;

    event EventHandler<AdError>? OnAdFailedToLoad;

    event EventHandler? OnAdOpening;

    event EventHandler? OnAdClosed;

    void LoadAd(AdRequest request);

    void Destroy();
}

/// <summary>
/// A full-screen ad, used once: created, its handlers subscribed, loaded, shown, destroyed. The
/// loaded flag is set on load and cleared when the ad is shown. After a show, opening, and closed
/// when the player dismisses it. One destroyed while on screen leaves the screen at once.
/// </summary>
public interface IFullScreenAd : IAdObject
{
    bool IsLoaded();

    void Show();
}

public interface IInterstitialAd : IFullScreenAd
{
}

/// <summary>A rewarded video: besides the full-screen events, failed-to-show and earned-reward, which may come before or after closed.</summary>
public interface IRewardedAd : IFullScreenAd
{
    event EventHandler<AdError>? OnAdFailedToShow;

    event EventHandler<Reward>? OnUserEarnedReward;
}

/// <summary>A banner strip: loaded, then shown and hidden at will until destroyed; it opens and closes each time the player taps it.</summary>
public interface IBannerView : IAdObject
{
    void Show();

    void Hide();
}

public enum TagForChildDirectedTreatment
{
    Unspecified,
    True,
    False,
}

public sealed record RequestConfiguration(TagForChildDirectedTreatment TagForChildDirectedTreatment, IReadOnlyList<string> TestDeviceIds);

/// <summary>What the SDK reports when it is ready: each adapter by name with whether it started.</summary>
public sealed record InitializationStatus(IReadOnlyDictionary<string, bool> Adapters);

/// <summary>The request passed to every load; built empty (no keywords, no extras).</summary>
public sealed record AdRequest;

public sealed record AdError(int Code, string Message)
{
    public override string ToString() => $"{Message} (code {Code})";
}

public sealed record Reward(string Type, double Amount);

/// <summary>A banner's size in density-independent pixels.</summary>
public readonly record struct AdSize(int Width, int Height)
{
    /// <summary>The standard banner, 320 by 50.</summary>
    public static AdSize Banner => new(320, 50);
}

public enum AdPosition
{
    Top,
    Bottom,
}
