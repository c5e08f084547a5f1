using Pipebloom.Engine.Logging;
using Pipebloom.Engine.Timing;

namespace Pipebloom.Engine.Platform.Ads;

/// <summary>
/// A test ad network that behaves as a real one does. Start-up completes after a latency; loads take
/// a latency and are filled by a rate (a seeded random decides each, so a run repeats); an ad object
/// is used once, and its loaded flag clears when it is shown; loads of one kind may overlap;
/// failures carry a code and a message; a destroyed object raises nothing more, and one destroyed on
/// screen leaves the screen at once. A rewarded video counts down, raises earned-reward when it ends
/// and closed when the player closes it (or both at the close, closed first, as a setting says).
/// </summary>
/// <remarks>
/// <para>
/// Calls may come from any thread; every event and the start-up callback are raised on the network's
/// own thread (<see cref="ThreadName"/>), never on the caller's, one at a time and in the order they
/// fell due. The network's state is locked while a handler runs, so a handler may call the network
/// again, but must not wait for another thread that calls it (post to the main-thread queue instead).
/// </para>
/// <para>
/// Time is the <see cref="IClock"/>'s: on a manual clock nothing falls due until it is advanced, and
/// <see cref="WaitForDeliveries"/> returns once everything due has been raised; a network that holds
/// its deliveries raises them only then, so a headless frame never sees one arrive in its middle.
/// The history gives each event the moment it fell due, so it reads the same on every run. The host draws what
/// is on screen (<see cref="FullScreenAd"/>, <see cref="Banner"/>) and passes the player's acts on
/// (<see cref="Close"/>, <see cref="Skip"/>, <see cref="Back"/>, <see cref="TapBanner"/>).
/// </para>
/// </remarks>
public sealed partial class SimulatedAdNetwork : IAdNetwork, IDisposable
{
    public const string ThreadName = "Ad network";

    /// <summary>The one adapter that start-up reports.</summary>
    public const string AdapterName = "Simulated test network";

    public const int InternalErrorCode = 0;
    public const int InvalidRequestCode = 1;
    public const int NetworkErrorCode = 2;
    public const int NoFillCode = 3;

    private static readonly AdError NoFill = new(NoFillCode, "No fill: the test network has no ad to serve right now");
    private static readonly AdError Unreachable = new(NetworkErrorCode, "Network error: the internet cannot be reached");
    private static readonly AdError NoAdUnit = new(InvalidRequestCode, "Invalid request: the ad unit id is empty");

    private readonly object _gate = new();
    private readonly IClock _clock;
    private readonly Random _random;
    private readonly Func<bool> _reachable;
    private readonly bool _holdsDeliveries;
    private readonly Queue<LoadOutcome> _scripted = new();
    private readonly List<AdHistoryEntry> _history = [];
    private SimulatedAdNetworkSettings _settings;
    private RequestConfiguration? _requestConfiguration;
    private double? _initializedAt;
    private bool _initialized;
    private ViewerHabit _habit;

    /// <param name="seed">Seeds the fill decisions, so the same calls with the same seed fill the same way.</param>
    /// <param name="isReachable">Whether the internet can be reached, asked at each load; always when not given.</param>
    /// <param name="holdDeliveries">
    /// Raise events only while someone is in <see cref="WaitForDeliveries"/>, as the headless host is
    /// between frames; otherwise as soon as they fall due.
    /// </param>
    public SimulatedAdNetwork(SimulatedAdNetworkSettings settings, IClock clock, int seed, Func<bool>? isReachable = null, bool holdDeliveries = false)
    {
        _holdsDeliveries = holdDeliveries;
        ArgumentNullException.ThrowIfNull(settings);
        settings.Validate();
        _settings = settings;
        _clock = clock ?? throw new ArgumentNullException(nameof(clock));
        _random = new Random(seed);
        _reachable = isReachable ?? (() => true);
        _clock.Advanced += OnClockAdvanced;
    }

    /// <summary>Where a handler that throws is reported; nowhere until the host sets it.</summary>
    public Logger? Log { get; set; }

    public IClock Clock => _clock;

    /// <summary>The settings in force; a change applies to loads and shows made after it.</summary>
    public SimulatedAdNetworkSettings Settings
    {
        get
        {
            lock (_gate)
            {
                return _settings;
            }
        }

        set
        {
            ArgumentNullException.ThrowIfNull(value);
            value.Validate();
            lock (_gate)
            {
                _settings = value;
            }
        }
    }

    /// <summary>What the player does with each full-screen ad from its next show on; they leave it open unless told.</summary>
    public ViewerHabit Habit
    {
        get
        {
            lock (_gate)
            {
                return _habit;
            }
        }

        set
        {
            lock (_gate)
            {
                _habit = value;
            }
        }
    }

    /// <summary>The request settings last given, or null.</summary>
    public RequestConfiguration? RequestConfiguration
    {
        get
        {
            lock (_gate)
            {
                return _requestConfiguration;
            }
        }
    }

    /// <summary>Whether start-up has completed (its callbacks have been raised).</summary>
    public bool IsInitialized
    {
        get
        {
            lock (_gate)
            {
                return _initialized;
            }
        }
    }

    /// <summary>Every call received and event raised so far, oldest first.</summary>
    public IReadOnlyList<AdHistoryEntry> History
    {
        get
        {
            lock (_gate)
            {
                return [.. _history];
            }
        }
    }

    /// <summary>The history of one step, such as every <see cref="AdStep.Load"/>.</summary>
    public IReadOnlyList<AdHistoryEntry> HistoryOf(AdStep step) => [.. History.Where(e => e.Step == step)];

    /// <summary>
    /// The next loads end as given, in order, whatever the fill rate; a load without a unit id or
    /// made while the internet cannot be reached fails as always and takes none of them.
    /// </summary>
    public void ScriptLoads(params LoadOutcome[] outcomes)
    {
        ArgumentNullException.ThrowIfNull(outcomes);
        lock (_gate)
        {
            foreach (var outcome in outcomes)
            {
                _scripted.Enqueue(outcome);
            }
        }
    }

    /// <summary>
    /// The next load ends as given whatever the fill rate, in place of any outcomes scripted before
    /// (a test bench's switch, which a second press must not stack); null leaves the next load to the
    /// fill rate again.
    /// </summary>
    public void ForceNextLoad(LoadOutcome? outcome)
    {
        lock (_gate)
        {
            _scripted.Clear();
            if (outcome is { } forced)
            {
                _scripted.Enqueue(forced);
            }
        }
    }

    /// <summary>How the next load will end by the script, or null when the fill rate decides it.</summary>
    public LoadOutcome? NextScriptedLoad
    {
        get
        {
            lock (_gate)
            {
                return _scripted.TryPeek(out var next) ? next : null;
            }
        }
    }

    public void SetRequestConfiguration(RequestConfiguration configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        lock (_gate)
        {
            _requestConfiguration = configuration;
        }
    }

    public void Initialize(Action<InitializationStatus> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        lock (_gate)
        {
            // Asked again, it answers when the first start-up completes (at once if it has).
            var due = _initializedAt ??= _clock.Seconds + _settings.InitLatency;
            Schedule(due, null, () =>
            {
                _initialized = true;
                Invoke("the start-up callback", () => onComplete(new InitializationStatus(new Dictionary<string, bool> { [AdapterName] = true })));
            });
        }
    }

    public IInterstitialAd CreateInterstitial(string adUnitId) => new Interstitial(this, adUnitId ?? "");

    public IRewardedAd CreateRewarded(string adUnitId) => new Rewarded(this, adUnitId ?? "");

    public IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position)
    {
        var banner = new SimulatedBanner(this, adUnitId ?? "", size, position);
        lock (_gate)
        {
            _banners.Add(banner);
        }

        return banner;
    }

    /// <summary>How a load made now will end, and the error it fails with. Under the lock.</summary>
    private (bool Fills, AdError? Error) DecideLoad(string adUnitId)
    {
        if (string.IsNullOrWhiteSpace(adUnitId))
        {
            return (false, NoAdUnit);
        }

        if (!_reachable())
        {
            return (false, Unreachable);
        }

        var outcome = _scripted.TryDequeue(out var scripted) ? scripted : _random.NextDouble() < _settings.FillRate ? LoadOutcome.Fill : LoadOutcome.NoFill;
        return outcome switch
        {
            LoadOutcome.Fill => (true, null),
            LoadOutcome.NoFill => (false, NoFill),
            _ => (false, Unreachable),
        };
    }

    /// <summary>Under the lock.</summary>
    private void Record(AdKind kind, string adUnitId, AdStep step, string? detail = null) =>
        _history.Add(new AdHistoryEntry(_raising ?? _clock.Seconds, kind, adUnitId, step, detail));

    /// <summary>Runs a handler on the network's thread; one that throws is reported and the network goes on.</summary>
    private void Invoke(string what, Action handler)
    {
        try
        {
            handler();
        }
        catch (Exception ex)
        {
            Log?.Error($"Ad network: {what} failed: {ex}");
        }
    }
}
