using Pipebloom.Engine.Platform.Ads;

namespace Pipebloom.Game.Tests.Mediation.Support;

/// <summary>
/// An ad network a test drives: it keeps every ad object the game made, and answers on a thread of
/// its own when the test says so, waiting for that thread, so that the answer has certainly been
/// given (off the main thread) before the test steps the next frame. Unlike a well-behaved SDK it
/// raises whatever it is told to, also for an ad that was destroyed, so tests can send late and
/// repeated events.
/// </summary>
internal sealed class ScriptedAdNetwork : IAdNetwork
{
    private readonly List<RequestConfiguration> _configurations = [];
    private readonly List<Action<InitializationStatus>> _initializations = [];
    private readonly Lock _gate = new();

    public IReadOnlyList<RequestConfiguration> Configurations => _configurations;

    public int Initializations => _initializations.Count;

    public List<ScriptedBanner> Banners { get; } = [];

    public List<ScriptedFullScreenAd> Interstitials { get; } = [];

    public List<ScriptedFullScreenAd> Rewardeds { get; } = [];

    /// <summary>While set, the network refuses to make ad objects, as an SDK that is not ready throws.</summary>
    public bool RefusesAdObjects { get; set; }

    /// <summary>The id of the thread that gave the last answer.</summary>
    public int AnsweringThread { get; private set; }

    public ScriptedFullScreenAd LastInterstitial => Interstitials[^1];

    public ScriptedFullScreenAd LastRewarded => Rewardeds[^1];

    public ScriptedBanner LastBanner => Banners[^1];

    public void SetRequestConfiguration(RequestConfiguration configuration) => _configurations.Add(configuration);

    public void Initialize(Action<InitializationStatus> onComplete) => _initializations.Add(onComplete);

    /// <summary>Reports every start-up as complete, from the network's own thread.</summary>
    public void CompleteInitialization()
    {
        var status = new InitializationStatus(new Dictionary<string, bool> { ["Scripted"] = true });
        Answer(() =>
        {
            foreach (var done in _initializations)
            {
                done(status);
            }
        });
    }

    public IInterstitialAd CreateInterstitial(string adUnitId)
    {
        Refuse();
        var ad = new ScriptedFullScreenAd(this, adUnitId);
        lock (_gate)
        {
            Interstitials.Add(ad);
        }

        return ad;
    }

    public IRewardedAd CreateRewarded(string adUnitId)
    {
        Refuse();
        var ad = new ScriptedFullScreenAd(this, adUnitId);
        lock (_gate)
        {
            Rewardeds.Add(ad);
        }

        return ad;
    }

    public IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position)
    {
        Refuse();
        var banner = new ScriptedBanner(this);
        lock (_gate)
        {
            Banners.Add(banner);
        }

        return banner;
    }

    private void Refuse()
    {
        if (RefusesAdObjects)
        {
            throw new InvalidOperationException("the SDK is not ready");
        }
    }

    /// <summary>Runs <paramref name="answer"/> on a thread of the network's own and waits for it.</summary>
    public void Answer(Action answer)
    {
        var thread = new Thread(() =>
        {
            AnsweringThread = Environment.CurrentManagedThreadId;
            answer();
        });
        thread.Start();
        thread.Join();
    }
}

/// <summary>
/// An interstitial or rewarded video. The test fills or fails its load and acts as the player; each
/// such answer is raised from the network's thread. The <c>Raise…</c> operations raise on the
/// caller's thread, for tests that bring their own threads.
/// </summary>
internal sealed class ScriptedFullScreenAd(ScriptedAdNetwork network, string adUnitId) : IInterstitialAd, IRewardedAd
{
    private volatile bool _loaded;
    private volatile bool _destroyed;
    private int _loads;
    private int _shows;

    public event EventHandler? OnAdLoaded;

    public event EventHandler<AdError>? OnAdFailedToLoad;

    public event EventHandler? OnAdOpening;

    public event EventHandler? OnAdClosed;

    public event EventHandler<AdError>? OnAdFailedToShow;

    public event EventHandler<Reward>? OnUserEarnedReward;

    public string AdUnitId { get; } = adUnitId;

    public int Loads => Volatile.Read(ref _loads);

    public int Shows => Volatile.Read(ref _shows);

    public bool Destroyed => _destroyed;

    public void LoadAd(AdRequest request) => Interlocked.Increment(ref _loads);

    public bool IsLoaded() => _loaded && !_destroyed;

    public void Show()
    {
        Interlocked.Increment(ref _shows);
        _loaded = false;
    }

    public void Destroy()
    {
        _destroyed = true;
        _loaded = false;
    }

    /// <summary>The load is filled: the loaded flag is set, then the event raised.</summary>
    public void Fill() => network.Answer(RaiseLoaded);

    public void NoFill() => network.Answer(RaiseFailedToLoad);

    public void Open() => network.Answer(RaiseOpening);

    public void Earn() => network.Answer(RaiseEarned);

    public void Close() => network.Answer(RaiseClosed);

    public void FailToShow() => network.Answer(RaiseFailedToShow);

    /// <summary>The player watches to the reward, then closes.</summary>
    public void WatchAndClose() => network.Answer(() =>
    {
        RaiseOpening();
        RaiseEarned();
        RaiseClosed();
    });

    public void RaiseLoaded()
    {
        _loaded = !_destroyed;
        OnAdLoaded?.Invoke(this, EventArgs.Empty);
    }

    public void RaiseFailedToLoad() => OnAdFailedToLoad?.Invoke(this, new AdError(3, "No fill"));

    public void RaiseOpening() => OnAdOpening?.Invoke(this, EventArgs.Empty);

    public void RaiseEarned() => OnUserEarnedReward?.Invoke(this, new Reward("coins", 10));

    public void RaiseClosed() => OnAdClosed?.Invoke(this, EventArgs.Empty);

    public void RaiseFailedToShow() => OnAdFailedToShow?.Invoke(this, new AdError(0, "Internal error"));
}

/// <summary>A banner view that keeps whether it is shown and destroyed, and raises what the test tells it to.</summary>
internal sealed class ScriptedBanner(ScriptedAdNetwork? network = null) : IBannerView
{
    private volatile bool _shown;
    private volatile bool _destroyed;
    private int _loads;

    public event EventHandler? OnAdLoaded;

    public event EventHandler<AdError>? OnAdFailedToLoad;

    public event EventHandler? OnAdOpening;

    public event EventHandler? OnAdClosed;

    public bool Destroyed => _destroyed;

    public bool Shown => _shown;

    public int Loads => Volatile.Read(ref _loads);

    public void LoadAd(AdRequest request) => Interlocked.Increment(ref _loads);

    public void Show() => _shown = true;

    public void Hide() => _shown = false;

    public void Destroy() => _destroyed = true;

    public void Fill() => Answer(RaiseLoaded);

    public void NoFill() => Answer(RaiseFailedToLoad);

    public void RaiseLoaded() => OnAdLoaded?.Invoke(this, EventArgs.Empty);

    public void RaiseFailedToLoad() => OnAdFailedToLoad?.Invoke(this, new AdError(3, "No fill"));

    public void RaiseOpening() => OnAdOpening?.Invoke(this, EventArgs.Empty);

    public void RaiseClosed() => OnAdClosed?.Invoke(this, EventArgs.Empty);

    private void Answer(Action raise) => (network ?? throw new InvalidOperationException("a banner made outside a network cannot answer")).Answer(raise);
}
