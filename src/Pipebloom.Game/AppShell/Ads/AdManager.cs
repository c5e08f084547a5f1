using Pipebloom.Engine.Core;
using Pipebloom.Engine.Timing;
using Pipebloom.Engine.Ui;

namespace Pipebloom.Game.AppShell.Ads;

/// <summary>
/// The app shell's one persistent controller: it lives on the boot scene's object that survives every
/// load, carries the shell's run-time state and the values its scene gives it, and is reached through
/// <see cref="instance"/>. Its concerns are split by file: the fields and shared enumerations here,
/// the boot and loading screen (<c>AdManager.Boot.cs</c>), the networks' rotation
/// (<c>AdManager.Rotation.cs</c>), interstitials (<c>AdManager.Interstitial.cs</c>), rewarded videos
/// and their asks (<c>AdManager.Rewarded.cs</c>), the banner (<c>AdManager.Banner.cs</c>), the page
/// and action policy that decides when each is asked for (<c>AdManager.Policy.cs</c>) and the toast
/// (<c>AdManager.Toast.cs</c>).
/// </summary>
/// <remarks>
/// Fields that only the shell itself reads or writes are <c>internal</c> (tests read them); the
/// others are set by the scene that builds the object, as a designer would set them.
/// </remarks>
public sealed partial class AdManager : Component
{
    /// <summary>What a page reports itself as; also the position of its banner switch in the configuration.</summary>
    public enum PageType
    {
        Menu = 0,
        LvlSelection = 1,
        Upgrade = 2,
        InGame = 3,
        LCPage = 4,
        LFPage = 5,
        Pause = 6,
        Settings = 7,
        Store = 8,
        Loading = 9,
    }

    /// <summary>A player action or event that may show an interstitial; also the position of its action switch.</summary>
    public enum Actiontype
    {
        Launch_Ad = 0,
        Menu_Play = 1,
        LvlSelection_Play = 2,
        Upgrade_Play = 3,
        Lvl_Win = 4,
        Lvl_Fail = 5,
        Pause_Home = 6,
        Pause_Click = 7,
        LC_Next = 8,
    }

    /// <summary>The game's genre, which picks the cross-promotion file's address at start.</summary>
    public enum GameCategory
    {
        Driving = 0,
        Simulation = 1,
        Action = 2,
        Racing = 3,
        Casual = 4,
        Tapping = 5,
        Match3 = 6,
        Other = 7,
    }

    /// <summary>The kind of a coin grant.</summary>
    public enum RewardType
    {
        WelcomeGift = 0,
        Coins = 1,
        DoubleCoins = 2,
        Resume = 3,
        WatchVideoAgain = 4,
        Gift = 5,
    }

    /// <summary>Why coins were granted; picks the wording of the coins pop-up.</summary>
    public enum RewardDescType
    {
        WelcomeGift = 0,
        WatchVideo = 1,
        Sharing = 2,
        Rating = 3,
        Notification = 4,
        Gift = 5,
        Other = 6,
    }

    /// <summary>The publisher's brand. Nothing reads it.</summary>
    public enum e_publisher
    {
        Larkspire = 0,
        Vontrelle = 1,
        Mirrowfen = 2,
    }

    /// <summary>
    /// Told once whether the player earned a rewarded video's reward: true when the video was both
    /// watched to its reward and closed.
    /// </summary>
    public delegate void RewardVideoCallback(bool success);

    static AdManager() => StaticInstances.ResetOnEngineStart(static () => instance = null);

    /// <summary>The one ad manager, set when it is created. Callers test <see cref="Component.Exists"/> first.</summary>
    public static AdManager? instance { get; private set; }

    /// <summary>The ad manager while it exists (set and not destroyed); null otherwise, when every ad report and ask is skipped.</summary>
    public static AdManager? Live => instance is { } ads && Exists(ads) ? ads : null;

    /// <summary>The makers' common ad file. Nothing fetches it.</summary>
    public string AllCommonUrl = "";

    public GameCategory Game_Category = GameCategory.Other;

    /// <summary>The app runs in landscape (picks the landscape exit ad picture).</summary>
    public bool b_IslandScape;

    /// <summary>Seconds before the menu ad shows, and before the template menu reports itself.</summary>
    public float menuAdDelay = 1f;

    /// <summary>Navigation count of the level-selection or upgrade page last reported.</summary>
    internal int PageNavigateCount;

    /// <summary>Sessions before this one, read at start.</summary>
    internal int SessionCount;

    public int WelcomeGiftReward;

    /// <summary>Added to the amounts the coin-claim toasts show.</summary>
    public int RewardToWatchAnotherVideo;

    public int OfflineBonus_Hour = 200;

    public int DailyBonus = 1000;

    /// <summary>The configuration. Required.</summary>
    public Ad_Configs M_Ad_Configs = null!;

    /// <summary>The loading screen. Required.</summary>
    public GameObject Loading = null!;

    /// <summary>The coin particles' camera; nothing here switches it.</summary>
    public GameObject? ParticlesCamera;

    /// <summary>The camera that shows upgrade items inside pop-ups; hidden at start. Required.</summary>
    public GameObject Upgrades_N_Camera = null!;

    /// <summary>The loading screen's label. Required.</summary>
    public Text LoadingTxt = null!;

    /// <summary>The loading screen's bar, filled from 0 to 1. Required.</summary>
    public Image LoadingBar = null!;

    /// <summary>Its presence means that a menu ad exists.</summary>
    public Picture? MenuAdTexture;

    public Picture? ExitAdTexture;

    /// <summary>The more-games panel's pictures.</summary>
    public List<Picture> MgImgList = [];

    /// <summary>The load of the first game scene has been started.</summary>
    public bool IsMenuLoaded;

    /// <summary>The menu ad has been shown in this run.</summary>
    public bool IsMenuAdShown;

    /// <summary>The banner stays hidden whatever the page's banner switch says.</summary>
    public bool IsForceHideBannerAd;

    /// <summary>Slot of the interstitial rotation that the next request and show use; -1 during set-up.</summary>
    internal int AdIndexAtRAdsList;

    /// <summary>Slot of the rewarded-video rotation; -1 during set-up.</summary>
    internal int AdIndexAtVideoRAdsList;

    /// <summary>Slot of the banner rotation; -1 during set-up.</summary>
    internal int AdIndexAtBannerAdsList;

    /// <summary>The pending rewarded-video callback.</summary>
    public RewardVideoCallback? RewardSuccessEvent;

    /// <summary>The banner switch of the page last reported.</summary>
    internal bool IsShowBannerAd;

    /// <summary>The advance rewarded-video request of this run has been made.</summary>
    internal bool RequestRwdFirstTime;

    /// <summary>The routine that opens the first game scene.</summary>
    public Routine? OpenMenuRoutine;

    /// <summary>Where the dummy loading progress heads, drawn at start between 0.3 and 0.7.</summary>
    public float DummyLoadingvalue;

    /// <summary>The dummy loading progress so far, 0 to 1.</summary>
    public float DummyLoadingPercentage;

    /// <summary>The real load progress last seen, 0 to 1.</summary>
    public float FinalLoadingPercentage;

    /// <summary>The end of boot has been handled, once per run: where the launch ad is scheduled.</summary>
    internal bool IsLaunchAdChecked;

    /// <summary>
    /// The address of each category's cross-promotion file, by <see cref="GameCategory"/> value; a
    /// setting of the shipped content. Nothing fetches them.
    /// </summary>
    public IReadOnlyList<string> CategoryPromoUrls = [];
}
