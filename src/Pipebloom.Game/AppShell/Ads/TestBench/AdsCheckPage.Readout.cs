/*
 * Turns the live ad state into the words and colours on the page. Update adds up unscaled time
 * and, once enough has passed, calls Refresh, which looks up the manager and controller afresh and
 * passes them to ShowKinds and ShowPolicy, then runs ShowNetwork and ShowEvents. These write into
 * the Text and Button fields that Build fills, so the page must be built before its Start runs.
 * With the manager or the controller missing, the kind cards and policy lines get placeholders,
 * while the network and event lines are still written.
 */
using Pipebloom.Engine;
using Pipebloom.Engine.Platform.Ads;
using Pipebloom.Engine.Ui;
using Pipebloom.Game.Ui;

namespace Pipebloom.Game.AppShell.Ads.TestBench;

// What the page reads, all on the main thread: the ad manager's and the controller's state, the
// network's, and the events recorded. The words are rewritten a few times a second on real time, so
// they go on changing while an ad has the screen and game time stands still.
public sealed partial class AdsCheckPage
{
    /// <summary>Seconds of real time between two rewrites of the page's words.</summary>
    public const float RefreshEvery = 0.25f;

    public const string NoManagerNotice = "No ad manager: start from the boot to drive it";
    public const string ManagerNotice = "The ad manager is running: the buttons drive it";
    public const string NotTestNetwork = "Not a test network: the next-load switches are off";

    public const string Showing = "SHOWING";
    public const string Loaded = "LOADED";
    public const string Requested = "REQUESTED";
    public const string Failed = "FAILED";
    public const string NotLoaded = "NOT LOADED";

    /// <summary>
    /// Faded ink for a state word with nothing to report: NOT LOADED, or the dash shown when there
    /// is no manager or controller to read.
    /// </summary>
    private static readonly Color None = FlowUi.Ink.WithAlpha(0.45f);

    private float _sinceRefresh;
    private bool _showHistory;

    /// <summary>The events list shows the network's own history rather than the events the page recorded.</summary>
    public bool ShowsHistory => _showHistory;

    /// <summary>Rewrites every line from the state as it is now. Main thread.</summary>
    public void Refresh()
    {
        // Zeroed rather than reduced by RefreshEvery, so a direct call also restarts the wait and
        // a slow frame never causes a burst of rewrites.
        _sinceRefresh = 0f;
        var manager = Manager();
        var controller = Controller();
        Notice.Content = manager is null ? NoManagerNotice : ManagerNotice;
        BootButton.GameObject.SetActive(manager is null);
        foreach (var button in ManagerButtons)
        {
            button.Interactable = manager is not null;
        }

        // ShowPolicy reads the manager alone, but the cards need both objects, so either one
        // missing sends the cards and the policy lines to the placeholders.
        if (manager is not null && controller is not null)
        {
            ShowKinds(manager, controller);
            ShowPolicy(manager);
        }
        else
        {
            foreach (var kind in new[] { Interstitial, Rewarded, Banner })
            {
                Show(kind.State, "-", None);
                // Covers RewardedResult too, since that is the last of the Rewarded card's four
                // lines.
                foreach (var line in kind.Lines)
                {
                    line.Content = "";
                }
            }

            // Must come after the loop, which would otherwise blank it.
            Rewarded.Lines[0].Content = "nothing to read without the ad manager";
            PolicyLines[0].Content = "no ad manager, so no policy flags";
            PolicyLines[1].Content = PolicyLines[2].Content = "";
        }

        ShowNetwork();
        ShowEvents();
    }

    protected override void Start()
    {
        // Taken before Refresh, because EventLine compares thread ids with it to decide which
        // events were raised on the main thread.
        _mainThreadId = Environment.CurrentManagedThreadId;
        _mainQueue = Engine.MainThread;
        // Decided once, from whether a manager exists at this moment; Refresh reads the flag but
        // does not change it.
        _showHistory = Manager() is null;
        WatchAds();
        Refresh();
    }

    /// <summary>Back is the bench's own, under any pop-up open over it.</summary>
    protected override void Awake() => BackLayer.AddTo(GameObject, GoBack, isBase: true);

    protected override void Update()
    {
        // Runs before the refresh check, as SettleAsk does, so whatever they change is in the
        // words written this same frame.
        WatchAds();
        SettleAsk();
        _sinceRefresh += Engine.Time.UnscaledDeltaTime;
        // The real gap is the first frame at or past the limit: with frames of 0.1 s the words are
        // rewritten on every third one, after 0.3 s.
        if (_sinceRefresh >= RefreshEvery)
        {
            Refresh();
        }
    }

    protected override void OnDestroy() => Unsubscribe();

    private void ShowKinds(AdManager manager, AdController controller)
    {
        var configs = manager.M_Ad_Configs;
        var interstitial = _tracks[AdKind.Interstitial];
        var ad = controller.AdmobInterstitialAd;
        // A missing ad makes the call yield null, and null == true is false, so no ad object reads
        // as not loaded. Whether it is on screen or failed comes from the recorded track, the rest
        // from the controller.
        ShowState(Interstitial.State, interstitial.OnScreen, ad?.IsLoaded() == true, controller.IsInterstitialAdRequested, interstitial.Failed);
        Interstitial.Lines[0].Content = Attempts(controller.RequestInterstitialLoopCheckCount, controller.possibleInterstitialRequestTypeCount, controller.InterstitalLoopRequestTest);
        Interstitial.Lines[1].Content = Rotation(manager.AdIndexAtRAdsList, configs.RotationAdsList, controller.Interstital_Pref_Order);
        Interstitial.Lines[2].Content = "last load: " + interstitial.LastAnswer;

        var rewarded = _tracks[AdKind.Rewarded];
        var video = controller.AdmobRewardedAd;
        ShowState(Rewarded.State, rewarded.OnScreen, video?.IsLoaded() == true, controller.IsRewardAdRequested, rewarded.Failed);
        Rewarded.Lines[0].Content = Attempts(controller.RequestRewardedLoopCheckCount, controller.possibleRewardedRequestTypeCount, controller.RewardedLoopRequestTest);
        Rewarded.Lines[1].Content = Rotation(manager.AdIndexAtVideoRAdsList, configs.RotationVideoAdsList, controller.Rewarded_Pref_Order);
        Rewarded.Lines[2].Content = $"last load: {rewarded.LastAnswer}  rewards seen {controller.RewardCheckCount}";
        RewardedResult.Content = _rewardResult;

        var banner = _tracks[AdKind.Banner];
        // Unlike the other two kinds, the banner's on-screen state comes from the controller; its
        // track supplies only the failure and the last answer.
        ShowState(Banner.State, controller.IsShowingAdmobBannerAd, controller.IsAdmobBannerAdLoaded, controller.IsBannerAdRequested, banner.Failed);
        Banner.Lines[0].Content = Attempts(controller.RequestBannerLoopCheckCount, controller.possibleBannerRequestTypeCount, controller.BannerLoopRequestTest);
        Banner.Lines[1].Content = Rotation(manager.AdIndexAtBannerAdsList, configs.RotationBannerAdsList, controller.Banner_Pref_Order);
        Banner.Lines[2].Content = "last load: " + banner.LastAnswer;
    }

    private void ShowPolicy(AdManager manager)
    {
        var configs = manager.M_Ad_Configs;
        var due = configs.LastAdShownTime + configs.AdDelay;
        var now = Engine.Time.Time;
        // Last shown at 40 with a delay of 30 gives due 70; at 52.5 the line reads "next
        // interstitial in 17.5 s", and from exactly 70 on it is allowed. The clock is game time,
        // so the countdown stands still whenever that does.
        var next = now < due ? $"next interstitial in {due - now:0.0} s" : "next interstitial allowed now";
        PolicyLines[0].Content = $"IsAdsOn {configs.IsAdsOn}  AdDelay {configs.AdDelay} s  {next}";
        PolicyLines[1].Content = $"IsShowBannerAd {YesNo(manager.IsShowBannerAd)}  IsForceHideBannerAd {YesNo(manager.IsForceHideBannerAd)}  IsMenuAdShown {YesNo(manager.IsMenuAdShown)}";
        // Only the value 1 means on demand; the raw number is printed beside the word so that any
        // other value can be seen.
        var mode = configs.IsRwdAdBreakEnabled == 1 ? "on demand" : "ahead";
        PolicyLines[2].Content = $"RequestRwdFirstTime {YesNo(manager.RequestRwdFirstTime)}  rewarded {mode} (IsRwdAdBreakEnabled {configs.IsRwdAdBreakEnabled})";
    }

    private void ShowNetwork()
    {
        var ads = Engine.Platform.Ads;
        if (ads is not SimulatedAdNetwork network)
        {
            NetworkLines[0].Content = NotTestNetwork + $" ({ads.GetType().Name})";
            NetworkLines[1].Content = "";
            foreach (var button in NetworkButtons)
            {
                button.Interactable = false;
            }

            return;
        }

        var settings = network.Settings;
        NetworkLines[0].Content = $"Test network {(network.IsInitialized ? "started" : "starting")}  fill {settings.FillRate:0%}  load {settings.LoadLatency:0.##} s  video {settings.RewardedVideoLength:0.##} s";
        var next = network.NextScriptedLoad switch
        {
            LoadOutcome.Fill => "fills (forced)",
            LoadOutcome.NoFill => "fails (forced)",
            LoadOutcome.NetworkError => "fails, network error (scripted)",
            _ => "by the fill rate",
        };
        var screen = network.FullScreenAd is { } up ? $"{up.Kind.ToString().ToLowerInvariant()} up, {up.SecondsLeft:0.0} s left" : "no full-screen ad";
        NetworkLines[1].Content = $"next load {next}  {screen}  banner {(network.Banner is null ? "off screen" : "on screen")}";
        // The label names the opposite end from the current rate: at 0.85 it reads FILL 0%, at 0
        // it reads FILL 100%.
        FillRateLabel.Content = settings.FillRate > 0 ? "FILL 0%" : "FILL 100%";
    }

    private void ShowEvents()
    {
        EventSourceLabel.Content = _showHistory ? "show events" : "show history";
        if (_showHistory)
        {
            EventsHeader.Content = "the network's history, network time";
            var history = Engine.Platform.Ads is SimulatedAdNetwork network ? network.History : [];
            // Keeps the tail of the list in its own order: of 11 entries with 8 lines, 3 are
            // skipped and the fourth to the eleventh shown. With fewer than 8, Max stops the count
            // going negative.
            var lines = history.Skip(Math.Max(0, history.Count - EventLines)).Select(HistoryLine).ToList();
            Fill(lines.Count > 0 ? lines : ["nothing yet"]);
            return;
        }

        EventsHeader.Content = $"game time, raised on thread  (main #{_mainThreadId})";
        var shown = _handled.Skip(Math.Max(0, _handled.Count - EventLines)).Select(EventLine).ToList();
        Fill(shown.Count > 0 ? shown : ["nothing yet: request an ad"]);
    }

    /// <summary>
    /// Blanks the rows past the end of the list, so switching from a long source to a short one
    /// leaves no old text behind.
    /// </summary>
    private void Fill(IReadOnlyList<string> lines)
    {
        for (var i = 0; i < Events.Length; i++)
        {
            Events[i].Content = i < lines.Count ? lines[i] : "";
        }
    }

    private string EventLine(HandledEvent e)
    {
        // The id decides, not the name; a thread without a name is called worker.
        var thread = e.ThreadId == _mainThreadId ? "main" : e.ThreadName ?? "worker";
        return $"{e.HandledAt,7:0.00} s  #{e.ThreadId,-3} {thread,-10}  {e.Kind?.ToString() ?? "network",-12} {e.What}{(e.Detail is null ? "" : ": " + e.Detail)}";
    }

    private static string HistoryLine(AdHistoryEntry e) =>
        $"{e.At,7:0.00} s  {e.Kind,-12} {e.Step}{(e.Detail is null ? "" : ": " + e.Detail)}";

    /// <summary>
    /// The order of the tests is the rule, since several flags can hold at once: a banner both
    /// loaded and on screen reads SHOWING, and a new request after a failure reads REQUESTED even
    /// if the failure is still recorded.
    /// </summary>
    private static void ShowState(Text state, bool onScreen, bool loaded, bool requested, bool failed)
    {
        if (onScreen)
        {
            Show(state, Showing, FlowUi.Water);
        }
        else if (loaded)
        {
            Show(state, Loaded, FlowUi.Leaf);
        }
        else if (requested)
        {
            Show(state, Requested, FlowUi.Sunset);
        }
        else if (failed)
        {
            Show(state, Failed, FlowUi.Berry);
        }
        else
        {
            Show(state, NotLoaded, None);
        }
    }

    private static void Show(Text state, string word, Color color)
    {
        state.Content = word;
        state.Color = color;
    }

    private static string Attempts(int made, int possible, bool loopTest) => $"attempts {made} of {possible}  loop test {(loopTest ? "on" : "off")}";

    /// <summary>
    /// Slot 1 of a rotation 0, 2 reads "slot 1 of [0, 2]". The slot is printed as it stands, not
    /// used as an index, so an empty list or a slot past its end still prints.
    /// </summary>
    private static string Rotation(int slot, List<int> rotation, List<AdController.AdType> order) =>
        $"slot {slot} of [{string.Join(", ", rotation)}]  order {string.Join(" > ", order)}";

    private static string YesNo(bool value) => value ? "yes" : "no";

    /// <summary>
    /// A non-null static reference is not enough, the component must also still exist; failing
    /// either gives null, so callers need only a null test.
    /// </summary>
    private static AdManager? Manager() => AdManager.instance is { } manager && Exists(manager) ? manager : null;
}
