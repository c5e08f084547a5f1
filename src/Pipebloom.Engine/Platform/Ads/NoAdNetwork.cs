/*
 * Answers ad calls without an SDK or any inventory, so callers can run the same load and failure
 * path they use with a real network. The shared instance keeps no state; each create call returns
 * a fresh ad, which holds its own handlers and destroyed flag. Start-up and load answers are
 * queued to the thread pool, so handlers must not assume the main thread.
 */
namespace Pipebloom.Engine.Platform.Ads;

/// <summary>
/// An ad network that never fills: start-up completes and every load fails, each on a thread of the
/// pool, as a network without inventory would answer. The default of an engine given no network.
/// </summary>
public sealed class NoAdNetwork : IAdNetwork
{
    public const int NoFillCode = 3;

    public static NoAdNetwork Instance { get; } = new();

    /// <summary>
    /// Static initialisers run in textual order, so this is still null while Instance is being
    /// constructed; a constructor must not read it.
    /// </summary>
    private static readonly AdError NoFill = new(NoFillCode, "No fill: no ad network is available");

    public void SetRequestConfiguration(RequestConfiguration configuration) => ArgumentNullException.ThrowIfNull(configuration);

    public void Initialize(Action<InitializationStatus> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        // The adapter map is empty, so a callback must not expect an entry for any name.
        ThreadPool.QueueUserWorkItem(_ => onComplete(new InitializationStatus(new Dictionary<string, bool>())));
    }

    public IInterstitialAd CreateInterstitial(string adUnitId) => new EmptyAd();

    public IRewardedAd CreateRewarded(string adUnitId) => new EmptyAd();

    public IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position) => new EmptyAd();

    /// <summary>
    /// One class serves all three kinds because its public members satisfy the matching members of
    /// each interface.
    /// </summary>
    private sealed class EmptyAd : IInterstitialAd, IRewardedAd, IBannerView
    {
        /// <summary>
        /// Volatile because Destroy sets it on the caller's thread while a pool thread reads it.
        /// </summary>
        private volatile bool _destroyed;

        /// <summary>
        /// Handlers are discarded, since no load succeeds and this event is never raised.
        /// </summary>
        public event EventHandler? OnAdLoaded
        {
            add { }
            remove { }
        }

        public event EventHandler<AdError>? OnAdFailedToLoad;

        public event EventHandler? OnAdOpening
        {
            add { }
            remove { }
        }

        public event EventHandler? OnAdClosed
        {
            add { }
            remove { }
        }

        public event EventHandler<AdError>? OnAdFailedToShow
        {
            add { }
            remove { }
        }

        public event EventHandler<Reward>? OnUserEarnedReward
        {
            add { }
            remove { }
        }

        public void LoadAd(AdRequest request)
        {
            ArgumentNullException.ThrowIfNull(request);
            ThreadPool.QueueUserWorkItem(_ =>
            {
                // Checked when the work runs rather than when it is queued, so destroying the ad
                // in between silences the pending failure.
                if (!_destroyed)
                {
                    OnAdFailedToLoad?.Invoke(this, NoFill);
                }
            });
        }

        public bool IsLoaded() => false;

        public void Show()
        {
        }

        public void Hide()
        {
        }

        public void Destroy() => _destroyed = true;
    }
}
