using Pipebloom.Engine.Core;

namespace Pipebloom.Game.AppShell.Ads;

/// <summary>An action's switch: on, the action shows an interstitial. Its label is for the author only.</summary>
public sealed class Ad_ButtonAction
{
    public AdManager.Actiontype CurrentAction;

    public bool IsActive;

    public override string ToString() => $"{CurrentAction}:{IsActive}";
}

/// <summary>A page's banner switch: on, the page shows the banner. Its label is for the author only.</summary>
public sealed class Ad_BannerAtPage
{
    public AdManager.PageType CurrentPage;

    public bool IsActive;

    public override string ToString() => $"{CurrentPage}:{IsActive}";
}

/// <summary>
/// The app shell's configuration: every switch, level list and link of the ad and pop-up policy,
/// authored in <c>content/config/ad_configs.json</c> and loaded with the boot scene, on the ad
/// manager's object, for the whole run. The run changes a few fields in memory (the version label,
/// the cross-promotion address, the two forced rotations, the last show time, the launch ad's
/// switch) and never writes the file back; every run starts from the authored values.
/// </summary>
/// <remarks>
/// The two switch arrays are read by position: the switch of action a is
/// <c>M_Ad_ButtonAction[(int)a]</c> and of page p <c>M_Ad_BannerAtPage[(int)p]</c>, whatever their
/// labels say. The field initialisers are the values of a freshly made record.
/// </remarks>
public sealed class Ad_Configs : Component
{
    /// <summary>Version label; set to "0" at start when the stored settings hold no "Version".</summary>
    public string? CurrentVersion;

    /// <summary>Least game time, in seconds, between two interstitial show attempts.</summary>
    public int AdDelay = 90;

    /// <summary>
    /// Game time of the last interstitial show attempt; minus <see cref="AdDelay"/> at start. Held at the
    /// clock's own precision, so the delay runs out on the very frame it is due.
    /// </summary>
    public double LastAdShownTime;

    /// <summary>1 switches all log output on at start; anything else switches it off.</summary>
    public int IsDebugOn;

    /// <summary>1 enables interstitial requests and the exit ad's picture.</summary>
    public int IsAdsOn;

    /// <summary>1 enables the menu ad.</summary>
    public int IsMenuAdOn;

    public List<int> WatchToUnlockPopList_LC = [];

    public List<int> WatchToUnlockPopList_LF = [];

    public List<int> RatingPopInLevels = [];

    public List<int> SharingPopInLevels = [];

    public List<int> GiftPopInLevels = [];

    /// <summary>The gift box's coin amounts; one is drawn at random.</summary>
    public List<int> GiftBoxCoinsList = [];

    /// <summary>Not consulted.</summary>
    public string? MenuAdImgLink;

    public string? MenuAdLinkTo;

    /// <summary>Not consulted.</summary>
    public string? ExitAdImgLink;

    public string? ExitAdLinkTo;

    /// <summary>The cross-promotion file of the game's category, filled at start; not consulted afterwards.</summary>
    public string MenuAdUrl = "";

    /// <summary>Only its count is consulted: the more-games panel shows only when it is not empty.</summary>
    public List<string> MgImgLinkList = [];

    /// <summary>Store addresses of the more-games entries, position for position with the ad manager's pictures.</summary>
    public List<string> MgLinkToList = [];

    /// <summary>One switch per <see cref="AdManager.Actiontype"/>, by value.</summary>
    public Ad_ButtonAction[]? M_Ad_ButtonAction;

    /// <summary>One banner switch per <see cref="AdManager.PageType"/>, by value.</summary>
    public Ad_BannerAtPage[]? M_Ad_BannerAtPage;

    /// <summary>Interstitial network rotation as network codes (1 AdMob, 3 IronSource); forced to 1 at every start.</summary>
    public List<int> RotationAdsList = [1, 2];

    /// <summary>Rewarded-video network rotation; forced to 1 at every start.</summary>
    public List<int> RotationVideoAdsList = [1, 2];

    /// <summary>Banner network rotation; kept as authored.</summary>
    public List<int> RotationBannerAdsList = [1, 2];

    /// <summary>Element 0: interstitial priority switch; element 1: rewarded priority switch (1 on). Element 2 is not consulted.</summary>
    public List<int> AdPriorityList = [1, 1, 1];

    /// <summary>1: a rewarded video is requested only when the player asks for one; otherwise videos are preloaded.</summary>
    public int IsRwdAdBreakEnabled;

    /// <summary>Above 0: a level's win and fail show no interstitial below this level number. 0: every level's may.</summary>
    public int AdStartFromlvl;

    /// <summary>
    /// The authors' reset of a record to the preset: interstitials on level win and fail only, the
    /// banner on the pause page only, rating at levels 2 and 5, sharing at 50, no ad delay. Nothing
    /// in the running game calls it. A record whose switch arrays do not cover every action and page
    /// gets one switch for each, labelled, so the preset never reaches past an array's end.
    /// </summary>
    public void InitValues()
    {
        AdDelay = 0;
        LastAdShownTime = 0;
        IsDebugOn = 1;
        IsAdsOn = 1;
        IsMenuAdOn = 1;

        WatchToUnlockPopList_LC = [];
        WatchToUnlockPopList_LF = [];
        RatingPopInLevels = [2, 5];
        SharingPopInLevels = [50];
        GiftPopInLevels = [];

        MenuAdImgLink = "";
        MenuAdLinkTo = "";
        ExitAdImgLink = "";
        ExitAdLinkTo = "";
        MenuAdUrl = "";
        MgImgLinkList = [];
        MgLinkToList = [];

        M_Ad_ButtonAction = Covering(M_Ad_ButtonAction, (AdManager.Actiontype a) => new Ad_ButtonAction { CurrentAction = a });
        foreach (var action in M_Ad_ButtonAction)
        {
            action.IsActive = false;
        }

        M_Ad_ButtonAction[(int)AdManager.Actiontype.Lvl_Win].IsActive = true;
        M_Ad_ButtonAction[(int)AdManager.Actiontype.Lvl_Fail].IsActive = true;

        M_Ad_BannerAtPage = Covering(M_Ad_BannerAtPage, (AdManager.PageType p) => new Ad_BannerAtPage { CurrentPage = p });
        foreach (var page in M_Ad_BannerAtPage)
        {
            page.IsActive = false;
        }

        M_Ad_BannerAtPage[(int)AdManager.PageType.Pause].IsActive = true;

        RotationAdsList = [1];
        RotationVideoAdsList = [1];
        RotationBannerAdsList = [1];
        IsRwdAdBreakEnabled = 0;

        Engine.Log.Info($"Ad_Configs InitValues M_Ad_ButtonAction=[{string.Join(", ", M_Ad_ButtonAction.AsEnumerable())}] Length={M_Ad_ButtonAction.Length}");
    }

    protected override void Awake() => Engine.Log.Info("Ad_Configs Awake");

    protected override void OnEnable() => Engine.Log.Info("Ad_Configs OnEnable");

    protected override void OnDisable() => Engine.Log.Info("Ad_Configs OnDisable");

    protected override void OnDestroy() => Engine.Log.Info("Ad_Configs OnDestroy");

    /// <summary>The array as it is when it has an entry for every value, else lengthened with labelled entries.</summary>
    private static T[] Covering<T, TEnum>(T[]? entries, Func<TEnum, T> make)
        where TEnum : struct, Enum
    {
        var values = Enum.GetValues<TEnum>();
        entries ??= [];
        if (entries.Length >= values.Length)
        {
            return entries;
        }

        return [.. entries, .. values.Skip(entries.Length).Select(make)];
    }
}
