using Pipebloom.Engine.Core;
using Pipebloom.Engine.Platform.Ads;

namespace Pipebloom.Game.AppShell.Ads;

/// <summary>
/// The ad mediation's controller, for the whole run on the ad manager's object: it sets up the ad
/// network's SDK, owns the ad objects, keeps each kind's request state and the three preference orders
/// that decide where a request goes after a load fails. The ad manager builds the orders
/// (<c>SetInitialAdIndex</c>); the next-network step is in <c>AdController.NextNetwork.cs</c>, each
/// kind's request, show and handlers in <c>AdController.Interstitial.cs</c>, <c>.Rewarded.cs</c> and
/// <c>.Banner.cs</c>, and the way the SDK's events reach the handlers in <c>.Events.cs</c>.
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

    public IInterstitialAd? AdmobInterstitialAd;

    public IRewardedAd? AdmobRewardedAd;

    public IBannerView? AdmobBannerView;

    /// <summary>An interstitial request is under way, or its ad is loaded and not yet shown.</summary>
    public bool IsInterstitialAdRequested;

    /// <summary>A rewarded request is under way, or its ad is loaded or on screen and not yet closed.</summary>
    public bool IsRewardAdRequested;

    /// <summary>A banner request is under way (or its banner loaded).</summary>
    public bool IsBannerAdRequested;

    public bool IsAdmobBannerAdLoaded;

    public bool IsShowingAdmobBannerAd;

    /// <summary>No client sets these; the first still takes part in the banner-loaded tests.</summary>
    public bool IsIronsourceBannerAdLoaded;

    public bool IsShowingIronsourceBannerAd;

    /// <summary>Most request attempts in one interstitial request cycle; rebuilt at set-up.</summary>
    public int possibleInterstitialRequestTypeCount = 2;

    public int possibleRewardedRequestTypeCount = 1;

    public int possibleBannerRequestTypeCount = 1;

    /// <summary>Request attempts made in the current interstitial request cycle.</summary>
    public int RequestInterstitialLoopCheckCount;

    public int RequestRewardedLoopCheckCount;

    public int RequestBannerLoopCheckCount;

    /// <summary>The network of the latest interstitial request attempt.</summary>
    public AdType CurrentInterstitialAdType_Request = AdType.Admob;

    public AdType CurrentRewardAdType_Request = AdType.Admob;

    public AdType CurrentBannerAdType_Request = AdType.Admob;

    public List<AdType> Interstital_Pref_Order = [AdType.Admob, AdType.IronSource];

    public List<AdType> Rewarded_Pref_Order = [AdType.Admob, AdType.IronSource];

    public List<AdType> Banner_Pref_Order = [AdType.Admob, AdType.IronSource];

    /// <summary>The player earned the reward of the rewarded video on screen.</summary>
    public bool IsVideoRewarded;

    /// <summary>
    /// Debugging switches, on from construction until the controller starts: while one is on, a request
    /// of that kind counts as an attempt and goes straight to the next-network step without reaching
    /// the SDK. No request consults the rewarded one.
    /// </summary>
    public bool InterstitalLoopRequestTest = true;

    public bool RewardedLoopRequestTest = true;

    public bool BannerLoopRequestTest = true;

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
