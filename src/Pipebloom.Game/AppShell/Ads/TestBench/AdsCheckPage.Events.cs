using Pipebloom.Engine.Platform.Ads;
using Pipebloom.Engine.Threading;

namespace Pipebloom.Game.AppShell.Ads.TestBench;

// What the page records of the ad events. It subscribes beside the ad controller to each ad object
// the controller makes, after the controller's own handlers; the network raises the events on its
// own thread, where the page only notes the event and that thread and posts the note to the
// main-thread queue. There the note comes right after the controller's handler of the same event,
// so the page sees what that handler did, and is stamped with the game time of the frame that
// handled both.
public sealed partial class AdsCheckPage
{
    /// <summary>How many handled events the page keeps; it lists the last <see cref="EventLines"/>.</summary>
    public const int KeptEvents = 64;

    private readonly List<HandledEvent> _handled = [];
    private readonly List<Action> _unsubscribe = [];
    private readonly Dictionary<AdKind, KindTrack> _tracks = new()
    {
        [AdKind.Interstitial] = new(),
        [AdKind.Rewarded] = new(),
        [AdKind.Banner] = new(),
    };

    private int _mainThreadId;
    private MainThreadQueue? _mainQueue;

    /// <summary>
    /// One event as the page handled it: the game time of the frame that took it, the thread it was
    /// raised on (a page action's is the main thread), the kind of ad (none for the network as a whole),
    /// what happened and any detail.
    /// </summary>
    public readonly record struct HandledEvent(double HandledAt, int ThreadId, string? ThreadName, AdKind? Kind, string What, string? Detail = null);

    /// <summary>The events handled so far, oldest first (at most <see cref="KeptEvents"/>). Main thread.</summary>
    public IReadOnlyList<HandledEvent> Handled => _handled;

    /// <summary>The id of the thread that runs the engine's frames, as this page saw it at start.</summary>
    public int MainThreadId => _mainThreadId;

    private readonly record struct Arrival(AdKind Kind, object? Ad, string What, string? Detail, int ThreadId, string? ThreadName);

    /// <summary>What the page has learnt of a kind's current ad object from its events.</summary>
    private sealed class KindTrack
    {
        public object? Watched;
        public bool OnScreen;
        public bool Failed;
        public string LastAnswer = "none yet";
    }

    /// <summary>Subscribes to the ad objects the controller holds that the page has not seen yet. Main thread.</summary>
    private void WatchAds()
    {
        if (Controller() is not { } controller)
        {
            return;
        }

        if (controller.AdmobInterstitialAd is { } interstitial && Begins(AdKind.Interstitial, interstitial))
        {
            WatchFullScreen(interstitial, AdKind.Interstitial);
        }

        if (controller.AdmobRewardedAd is { } rewarded && Begins(AdKind.Rewarded, rewarded))
        {
            WatchFullScreen(rewarded, AdKind.Rewarded);
            EventHandler<AdError> failedToShow = (sender, error) => Arrive(AdKind.Rewarded, sender, "failed to show", Short(error));
            EventHandler<Reward> earned = (sender, reward) => Arrive(AdKind.Rewarded, sender, "earned reward", $"{reward.Amount} {reward.Type}");
            rewarded.OnAdFailedToShow += failedToShow;
            rewarded.OnUserEarnedReward += earned;
            _unsubscribe.Add(() =>
            {
                rewarded.OnAdFailedToShow -= failedToShow;
                rewarded.OnUserEarnedReward -= earned;
            });
        }

        if (controller.AdmobBannerView is { } banner && Begins(AdKind.Banner, banner))
        {
            EventHandler loaded = (sender, _) => Arrive(AdKind.Banner, sender, "loaded");
            EventHandler<AdError> failed = (sender, error) => Arrive(AdKind.Banner, sender, "failed to load", Short(error));
            EventHandler opening = (sender, _) => Arrive(AdKind.Banner, sender, "opening");
            EventHandler closed = (sender, _) => Arrive(AdKind.Banner, sender, "closed");
            banner.OnAdLoaded += loaded;
            banner.OnAdFailedToLoad += failed;
            banner.OnAdOpening += opening;
            banner.OnAdClosed += closed;
            _unsubscribe.Add(() =>
            {
                banner.OnAdLoaded -= loaded;
                banner.OnAdFailedToLoad -= failed;
                banner.OnAdOpening -= opening;
                banner.OnAdClosed -= closed;
            });
        }
    }

    /// <summary>Whether <paramref name="ad"/> is new to the page; a new object starts the kind afresh.</summary>
    private bool Begins(AdKind kind, object ad)
    {
        var track = _tracks[kind];
        if (ReferenceEquals(track.Watched, ad))
        {
            return false;
        }

        track.Watched = ad;
        track.Failed = false;
        return true;
    }

    private void WatchFullScreen(IFullScreenAd ad, AdKind kind)
    {
        EventHandler loaded = (sender, _) => Arrive(kind, sender, "loaded");
        EventHandler<AdError> failed = (sender, error) => Arrive(kind, sender, "failed to load", Short(error));
        EventHandler opening = (sender, _) => Arrive(kind, sender, "opening");
        EventHandler closed = (sender, _) => Arrive(kind, sender, "closed");
        ad.OnAdLoaded += loaded;
        ad.OnAdFailedToLoad += failed;
        ad.OnAdOpening += opening;
        ad.OnAdClosed += closed;
        _unsubscribe.Add(() =>
        {
            ad.OnAdLoaded -= loaded;
            ad.OnAdFailedToLoad -= failed;
            ad.OnAdOpening -= opening;
            ad.OnAdClosed -= closed;
        });
    }

    /// <summary>The network's thread (any thread): notes the event and where it was raised, and hands the note on.</summary>
    private void Arrive(AdKind kind, object? ad, string what, string? detail = null)
    {
        var arrival = new Arrival(kind, ad, what, detail, Environment.CurrentManagedThreadId, Thread.CurrentThread.Name);
        _mainQueue?.Post(() =>
        {
            if (!IsDestroyed)
            {
                Take(arrival);
            }
        });
    }

    /// <summary>Main thread: one note, after the controller's handler of its event.</summary>
    private void Take(Arrival arrival)
    {
        var now = Engine.Time.Time;
        var track = _tracks[arrival.Kind];
        var current = ReferenceEquals(arrival.Ad, track.Watched);
        switch (arrival.What)
        {
            case "loaded" when current:
                track.Failed = false;
                track.LastAnswer = $"filled at {now:0.00} s";
                break;
            case "failed to load" when current:
                track.Failed = true;
                track.LastAnswer = $"failed at {now:0.00} s, {arrival.Detail}";
                break;
            case "opening":
                track.OnScreen = arrival.Kind != AdKind.Banner;
                break;
            case "closed" or "failed to show":
                track.OnScreen = false;
                if (arrival.Kind == AdKind.Rewarded)
                {
                    VideoLeft();
                }

                break;
        }

        Note(new HandledEvent(now, arrival.ThreadId, arrival.ThreadName, arrival.Kind, arrival.What, arrival.Detail));
    }

    /// <summary>A page action, noted on the main thread where it was made.</summary>
    private void NoteAction(AdKind? kind, string what, string? detail = null) =>
        Note(new HandledEvent(Engine.Time.Time, Environment.CurrentManagedThreadId, "main", kind, what, detail));

    private void Note(HandledEvent handled)
    {
        _handled.Add(handled);
        if (_handled.Count > KeptEvents)
        {
            _handled.RemoveAt(0);
        }
    }

    private void Unsubscribe()
    {
        foreach (var undo in _unsubscribe)
        {
            undo();
        }

        _unsubscribe.Clear();
    }

    /// <summary>An error as a line has room for: "no fill (code 3)".</summary>
    private static string Short(AdError error)
    {
        var colon = error.Message.IndexOf(':', StringComparison.Ordinal);
        var head = colon > 0 ? error.Message[..colon] : error.Message;
        return $"{head.ToLowerInvariant()} (code {error.Code})";
    }

    private static AdController? Controller() =>
        Manager() is not null && AdController.Instance is { } controller && Exists(controller) ? controller : null;
}
