using Pipebloom.Engine.Platform.Ads;

namespace Pipebloom.Game.Tests.Mediation.Support;

/// <summary>
/// An ad network a test drives: it keeps what the game asked of it, and answers on a thread of its
/// own when the test says so, waiting for that thread, so that the answer has certainly been given
/// (off the main thread) before the test steps the next frame.
/// </summary>
internal sealed class ScriptedAdNetwork : IAdNetwork
{
    private readonly List<RequestConfiguration> _configurations = [];
    private readonly List<Action<InitializationStatus>> _initializations = [];

    public IReadOnlyList<RequestConfiguration> Configurations => _configurations;

    public int Initializations => _initializations.Count;

    public List<ScriptedBanner> Banners { get; } = [];

    /// <summary>The id of the thread that gave the last answer.</summary>
    public int AnsweringThread { get; private set; }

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

    public IInterstitialAd CreateInterstitial(string adUnitId) => throw new NotSupportedException("no interstitials are scripted here");

    public IRewardedAd CreateRewarded(string adUnitId) => throw new NotSupportedException("no rewarded videos are scripted here");

    public IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position)
    {
        var banner = new ScriptedBanner();
        Banners.Add(banner);
        return banner;
    }

    private void Answer(Action answer)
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

/// <summary>A banner that only keeps whether it is shown and whether it was destroyed; it never raises an event.</summary>
internal sealed class ScriptedBanner : IBannerView
{
    public event EventHandler? OnAdLoaded
    {
        add { }
        remove { }
    }

    public event EventHandler<AdError>? OnAdFailedToLoad
    {
        add { }
        remove { }
    }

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

    public bool Destroyed { get; private set; }

    public bool Shown { get; private set; }

    public void LoadAd(AdRequest request)
    {
    }

    public void Show() => Shown = true;

    public void Hide() => Shown = false;

    public void Destroy() => Destroyed = true;
}
