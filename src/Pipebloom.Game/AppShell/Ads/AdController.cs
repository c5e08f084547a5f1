using Pipebloom.Engine.Core;
using Pipebloom.Engine.Platform.Ads;

namespace Pipebloom.Game.AppShell.Ads;

/// <summary>
/// The ad mediation's controller, for the whole run on the ad manager's object: it sets up the ad
/// network's SDK, owns the ad objects, keeps each kind's request state and the three preference orders
/// that decide where a request goes after a load fails. The ad manager builds the orders
/// (<c>SetInitialAdIndex</c>). Every kind's request cycle is the one of <see cref="AdSlot{TAd}"/>;
/// the next-network steps are in <c>AdController.NextNetwork.cs</c>, each kind's show and handlers in
/// <c>AdController.Interstitial.cs</c>, <c>.Rewarded.cs</c> and <c>.Banner.cs</c>, and the way the
/// SDK's events reach the handlers in <c>.Events.cs</c>.
/// </summary>
/// <remarks>
/// The SDK raises its events on its own thread. Every handler here is handed to the engine's
/// main-thread queue first, so the request state is only ever touched between frames on the main thread.
/// </remarks>
public sealed partial class AdController : Component
{
    /// <summary>The device id under which the SDK serves test ads to this build.</summary>
    public const string TestDeviceId = "SIMULATOR";

    /// <summary>The networks of the preference orders.</summary>
    public enum AdType
    {
        Admob = 0,
        IronSource = 1,
    }

    static AdController() => StaticInstances.ResetOnEngineStart(static () => Instance = null);

    /// <summary>The one controller, set when it is created.</summary>
    public static AdController? Instance { get; private set; }

    public string AdmobInterstialID = "";

    public string AdmobRewardedID = "";

    public string AdmobBannerID = "";

    // One request cycle a format; the members below, in each format's own names, read and write them.
    private readonly AdSlot<IInterstitialAd> _interstitial;
    private readonly AdSlot<IRewardedAd> _rewarded;
    private readonly AdSlot<IBannerView> _banner;

    public AdController()
    {
        _interstitial = new AdSlot<IInterstitialAd>(
            new AdSlotLines(
                "IIIIIIIIIIIIII RequestAdmobInterstitial",
                "IIIIIIIIIIIIII Admob Ad Ready Already(interstitial) so returning",
                "IIIIIIII Request_NextPossible_InterstitialAd",
                nameof(CurrentInterstitialAdType_Request)),
            () => Engine.Log,
            () => Engine.Platform.Ads.CreateInterstitial(AdmobInterstialID),
            SubscribeInterstitial,
            static ad => ad is { } ready && ready.IsLoaded(),
            consultsLoopTest: true,
            possibleAttempts: 2);
        _rewarded = new AdSlot<IRewardedAd>(
            new AdSlotLines(
                "RRRRRRRR RequestAdmobRewardedAd",
                "RRRRRRRR RequestAdmobRewardedAd already requested or loaded so returning",
                "RRRRRRRR Request_NextPossible_RewardedAd",
                nameof(CurrentRewardAdType_Request)),
            () => Engine.Log,
            () => Engine.Platform.Ads.CreateRewarded(AdmobRewardedID),
            SubscribeRewarded,
            static ad => ad is { } ready && ready.IsLoaded(),
            consultsLoopTest: false,
            possibleAttempts: 1,
            RewardedCycleEnded);
        _banner = new AdSlot<IBannerView>(
            new AdSlotLines(
                "BBBBBBBB RequestAdmobBanner",
                "BBBBBBBB ----- RequestAdmobBanner already request or loaded so returning",
                "BBBBBBBB Request_NextPossible_BannerAd",
                LatestName: null),
            () => Engine.Log,
            () => Engine.Platform.Ads.CreateBanner(AdmobBannerID, AdSize.Banner, AdPosition.Bottom),
            SubscribeBanner,
            _ => IsAdmobBannerAdLoaded,
            consultsLoopTest: true,
            possibleAttempts: 1);
    }

    public IInterstitialAd? AdmobInterstitialAd { get => _interstitial.Ad; set => _interstitial.Ad = value; }

    public IRewardedAd? AdmobRewardedAd { get => _rewarded.Ad; set => _rewarded.Ad = value; }

    public IBannerView? AdmobBannerView { get => _banner.Ad; set => _banner.Ad = value; }

    /// <summary>An interstitial request is under way, or its ad is loaded and not yet shown.</summary>
    public bool IsInterstitialAdRequested { get => _interstitial.Requested; set => _interstitial.Requested = value; }

    /// <summary>A rewarded request is under way, or its ad is loaded or on screen and not yet closed.</summary>
    public bool IsRewardAdRequested { get => _rewarded.Requested; set => _rewarded.Requested = value; }

    /// <summary>A banner request is under way (or its banner loaded).</summary>
    public bool IsBannerAdRequested { get => _banner.Requested; set => _banner.Requested = value; }

    public bool IsAdmobBannerAdLoaded;

    public bool IsShowingAdmobBannerAd;

    /// <summary>No client sets these; the first still takes part in the banner-loaded tests.</summary>
    public bool IsIronsourceBannerAdLoaded;

    public bool IsShowingIronsourceBannerAd;

    /// <summary>Most request attempts in one interstitial request cycle; rebuilt at set-up.</summary>
    public int possibleInterstitialRequestTypeCount { get => _interstitial.PossibleAttempts; set => _interstitial.PossibleAttempts = value; }

    public int possibleRewardedRequestTypeCount { get => _rewarded.PossibleAttempts; set => _rewarded.PossibleAttempts = value; }

    public int possibleBannerRequestTypeCount { get => _banner.PossibleAttempts; set => _banner.PossibleAttempts = value; }

    /// <summary>Request attempts made in the current interstitial request cycle.</summary>
    public int RequestInterstitialLoopCheckCount { get => _interstitial.Attempts; set => _interstitial.Attempts = value; }

    public int RequestRewardedLoopCheckCount { get => _rewarded.Attempts; set => _rewarded.Attempts = value; }

    public int RequestBannerLoopCheckCount { get => _banner.Attempts; set => _banner.Attempts = value; }

    /// <summary>The network of the latest interstitial request attempt.</summary>
    public AdType CurrentInterstitialAdType_Request { get => _interstitial.Latest; set => _interstitial.Latest = value; }

    public AdType CurrentRewardAdType_Request { get => _rewarded.Latest; set => _rewarded.Latest = value; }

    public AdType CurrentBannerAdType_Request { get => _banner.Latest; set => _banner.Latest = value; }

    public List<AdType> Interstital_Pref_Order { get => _interstitial.Order; set => _interstitial.Order = value; }

    public List<AdType> Rewarded_Pref_Order { get => _rewarded.Order; set => _rewarded.Order = value; }

    public List<AdType> Banner_Pref_Order { get => _banner.Order; set => _banner.Order = value; }

    /// <summary>The player earned the reward of the rewarded video on screen.</summary>
    public bool IsVideoRewarded;

    /// <summary>
    /// Debugging switches, on from construction until the controller starts: while one is on, a request
    /// of that kind counts as an attempt and goes straight to the next-network step without reaching
    /// the SDK. No request consults the rewarded one.
    /// </summary>
    public bool InterstitalLoopRequestTest { get => _interstitial.LoopTest; set => _interstitial.LoopTest = value; }

    public bool RewardedLoopRequestTest { get => _rewarded.LoopTest; set => _rewarded.LoopTest = value; }

    public bool BannerLoopRequestTest { get => _banner.LoopTest; set => _banner.LoopTest = value; }

    /// <summary>The request cycles of the three formats, for the ad manager to start.</summary>
    internal AdSlot<IInterstitialAd> InterstitialSlot => _interstitial;

    internal AdSlot<IRewardedAd> RewardedSlot => _rewarded;

    internal AdSlot<IBannerView> BannerSlot => _banner;

    /// <summary>Reward events seen since the last rewarded show.</summary>
    public int RewardCheckCount;

    /// <summary>The same reset of the request flags as at start, without setting up the SDK. Nothing calls it.</summary>
    public void Init() => ResetFlags();

    /// <summary>Destroys the banner view, once the run is over.</summary>
    public void DestroyAdmobBannerAd()
    {
        Engine.Log.Info("BBBBBBBB Destroy AdmobBannerAd");
        if (AdmobBannerView is { } view)
        {
            IsAdmobBannerAdLoaded = false;
            IsShowingAdmobBannerAd = false;
            view.Destroy();
        }
    }

    /// <summary>The SDK's start-up callback, on the main thread: it only says so.</summary>
    public void HandleInitCompleteAction(InitializationStatus initStatus) => Engine.Log.Info("IIIIIIIIIIIII Admob Init Complete");

    protected override void Awake() => Instance = this;

    /// <summary>
    /// Clears the request flags and the debugging switches, then sets up the SDK: test ads for this
    /// device, no child-directed tag, and start-up. Requests do not wait for the start-up to complete.
    /// </summary>
    protected override void Start()
    {
        ResetFlags();
        var sdk = Engine.Platform.Ads;
        sdk.SetRequestConfiguration(new RequestConfiguration(TagForChildDirectedTreatment.Unspecified, [TestDeviceId]));
        var mainThread = Engine.MainThread;
        sdk.Initialize(status => mainThread.Post(() => HandleInitCompleteAction(status)));
    }

    protected override void OnDestroy()
    {
        Engine.Log.Info("AdController OnDestroy");
        DestroyAdmobBannerAd();
    }

    private void ResetFlags()
    {
        IsShowingIronsourceBannerAd = false;
        IsShowingAdmobBannerAd = false;
        IsIronsourceBannerAdLoaded = false;
        IsInterstitialAdRequested = false;
        IsRewardAdRequested = false;
        IsBannerAdRequested = false;
        IsAdmobBannerAdLoaded = false;
        IsVideoRewarded = false;
        InterstitalLoopRequestTest = false;
        RewardedLoopRequestTest = false;
        BannerLoopRequestTest = false;
    }
}
