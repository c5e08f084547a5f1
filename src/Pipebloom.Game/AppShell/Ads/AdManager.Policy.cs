using Pipebloom.Engine.Core;
using Pipebloom.Game.AppShell.PopUps;

namespace Pipebloom.Game.AppShell.Ads;

// The page and action policy: every page reports itself when it opens and every ad-relevant action
// when it happens, and the reports turn into interstitial requests and shows, the banner's
// visibility, the menu ad, the launch ad and the level-milestone pop-ups, under the configuration's
// switches and level lists. The policy neither loads nor draws an ad itself. Reports come on the main
// thread only, as does the launch ad's timer.
public sealed partial class AdManager
{
    public const string LevelsPageNavigationCountKey = "LevelsPageNavigationCount";
    public const string UpgradePageNavigationCountKey = "UpgradePageNavigationCount";
    public const string IsRatedKey = "IsRated";
    public const string UpgradeSingleItemWatchKey = "UpgradeSingleItemWatch";

    /// <summary>Seconds from the first game scene's load to the launch ad's attempt.</summary>
    public const float LaunchAdDelay = 3f;

    /// <summary>The pop-ups the policy opens.</summary>
    public enum PolicyPopUp
    {
        MenuAd,
        Rate,
        Share,
        GiftBox,
        WatchToUnlock,
    }

    /// <summary>Opens the policy's pop-ups in place of the real ones when set: tests see what would open.</summary>
    internal Action<PolicyPopUp>? PopUpOpener;

    /// <summary>The level number of the page last reported (0 outside a level); the launch ad reports with it.</summary>
    internal int ReportedLevelNo;

    /// <summary>Page policy: the page's banner switch, its interstitial request and further steps, then the banner check. Main thread.</summary>
    public void RunActions(PageType CurrentPage, int LvlNo, int score)
    {
        var configs = M_Ad_Configs;
        IsShowBannerAd = configs.M_Ad_BannerAtPage![(int)CurrentPage].IsActive;
        ReportedLevelNo = LvlNo;
        Engine.Log.Error($"---- RunActions Page={CurrentPage} LvlNo={LvlNo}");
        switch (CurrentPage)
        {
            case PageType.Menu:
                if (ActionSwitch(Actiontype.Menu_Play))
                {
                    RequestAd();
                }

                MenuAdDecision();
                break;
            case PageType.LvlSelection:
                if (ActionSwitch(Actiontype.LvlSelection_Play))
                {
                    RequestAd();
                }

                CountNavigation(LevelsPageNavigationCountKey);
                break;
            case PageType.Upgrade:
                if (ActionSwitch(Actiontype.Upgrade_Play))
                {
                    RequestAd();
                }

                CountNavigation(UpgradePageNavigationCountKey);
                break;
            case PageType.InGame:
                if (configs.IsAdsOn == 1)
                {
                    RequestAd();
                }

                IsForceHideBannerAd = false;
                break;
            case PageType.LCPage:
                CheckAndDisplayRateNSharePopUp(LvlNo);
                CheckAndDisplayLCpopUp(LvlNo);
                break;
            case PageType.LFPage:
                CheckAndDisplayLFpopUp(LvlNo);
                break;
        }

        CheckNShowBannerAd();
    }

    /// <summary>
    /// Action policy: the run's advance rewarded request at its first action, then the action's
    /// interstitial show when its switch is on. The launch ad switches itself off after its first use.
    /// A level's win and fail show nothing below <c>AdStartFromlvl</c> when that is above 0, so a new
    /// player finishes a few levels before the first interstitial. Main thread.
    /// </summary>
    public void RunActions(Actiontype CurrentAction, int LvlNo, int score)
    {
        Engine.Log.Error($"---- RunActions Action={CurrentAction} LvlNo={LvlNo} Value={(int)CurrentAction}");
        if (M_Ad_Configs.IsRwdAdBreakEnabled != 1 && !RequestRwdFirstTime)
        {
            RequestRewardVideo();
            RequestRwdFirstTime = true;
        }

        if (CurrentAction is Actiontype.Lvl_Win or Actiontype.Lvl_Fail && M_Ad_Configs.AdStartFromlvl > 0 && LvlNo < M_Ad_Configs.AdStartFromlvl)
        {
            Engine.Log.Info($"---- No interstitial before level {M_Ad_Configs.AdStartFromlvl}: LvlNo={LvlNo}");
            return;
        }

        if (ActionSwitch(CurrentAction))
        {
            ShowAd();
            if (CurrentAction == Actiontype.Launch_Ad)
            {
                M_Ad_Configs.M_Ad_ButtonAction![(int)Actiontype.Launch_Ad].IsActive = false;
            }
        }
    }

    /// <summary>The launch ad's timer, once per run: reports the launch ad action.</summary>
    public void CallForLaunchAd() => RunActions(Actiontype.Launch_Ad, ReportedLevelNo, 0);

    /// <summary>Rating or sharing pop-up on the level-complete page, for the level just won. Always false.</summary>
    public bool CheckAndDisplayRateNSharePopUp(int LvlNo)
    {
        Engine.Log.Error($"---- CheckAndDisplayRateNSharePopUp LvlNo={LvlNo}");
        var online = isWifi_OR_Data_Availble();
        if (online && M_Ad_Configs.RatingPopInLevels.Contains(LvlNo) && Engine.Settings.GetString(IsRatedKey, "false") == "false")
        {
            Engine.Log.Error($"---- Open RatePage LvlNo={LvlNo}");
            OpenPopUp(PolicyPopUp.Rate);
        }
        else if (online && M_Ad_Configs.SharingPopInLevels.Contains(LvlNo))
        {
            OpenPopUp(PolicyPopUp.Share);
        }

        return false;
    }

    /// <summary>Gift box or watch-to-unlock pop-up on the level-complete page; runs after the rating or sharing check.</summary>
    public void CheckAndDisplayLCpopUp(int LvlNo)
    {
        if (!isWifi_OR_Data_Availble())
        {
            return;
        }

        if (M_Ad_Configs.GiftPopInLevels.Contains(LvlNo))
        {
            OpenPopUp(PolicyPopUp.GiftBox);
            return;
        }

        if (M_Ad_Configs.WatchToUnlockPopList_LC.Contains(LvlNo) && Engine.Settings.GetInt(UpgradeSingleItemWatchKey, 0) == 0)
        {
            OpenPopUp(PolicyPopUp.WatchToUnlock);
        }
    }

    /// <summary>Watch-to-unlock pop-up on the level-fail page, whether or not an item was unlocked by watching before.</summary>
    public void CheckAndDisplayLFpopUp(int LvlNo)
    {
        if (isWifi_OR_Data_Availble() && M_Ad_Configs.WatchToUnlockPopList_LF.Contains(LvlNo))
        {
            OpenPopUp(PolicyPopUp.WatchToUnlock);
        }
    }

    /// <summary>Schedules the launch ad once, from the first game scene's load.</summary>
    private void ScheduleLaunchAd() => Invoke(nameof(CallForLaunchAd), LaunchAdDelay);

    private bool ActionSwitch(Actiontype action) => M_Ad_Configs.M_Ad_ButtonAction![(int)action].IsActive;

    /// <summary>
    /// The menu ad opens once per run, and the banner is held back while it is up. A menu without
    /// the menu ad's page cannot open it, so it neither holds the banner back nor counts it as shown:
    /// the banner would otherwise stay hidden for the whole run, with no menu ad to close.
    /// </summary>
    private void MenuAdDecision()
    {
        Engine.Log.Info($"---- Menu ad IsMenuAdOn={M_Ad_Configs.IsMenuAdOn} IsMenuAdShown={IsMenuAdShown} MenuAdTexture={MenuAdTexture?.Name ?? "none"}");
        var due = M_Ad_Configs.IsMenuAdOn == 1 && !IsMenuAdShown && MenuAdTexture is not null;
        if (due && PopUpOpener is null && !Exists(MenuAdPage.instance))
        {
            Engine.Log.Warning("---- MenuAd pop-up asked for, but the loaded scenes have none");
            IsForceHideBannerAd = false;
        }
        else if (due)
        {
            IsForceHideBannerAd = true;
            OpenPopUp(PolicyPopUp.MenuAd);
            IsMenuAdShown = true;
        }
        else
        {
            IsForceHideBannerAd = false;
        }
    }

    /// <summary>The n-th visit reads n and counts itself: the field and the stored value both become n + 1.</summary>
    private void CountNavigation(string key)
    {
        var settings = Engine.Settings;
        PageNavigateCount = settings.GetInt(key, 1);
        PageNavigateCount++;
        settings.SetInt(key, PageNavigateCount);
    }

    private void OpenPopUp(PolicyPopUp popUp)
    {
        if (PopUpOpener is { } open)
        {
            open(popUp);
            return;
        }

        Action? opener = popUp switch
        {
            PolicyPopUp.MenuAd => Found(MenuAdPage.instance) is { } menuAd ? menuAd.Open : null,
            PolicyPopUp.Rate => Found(RatePage.instance) is { } rate ? rate.Open : null,
            PolicyPopUp.Share => Found(SharePage.instance) is { } share ? share.Open : null,
            PolicyPopUp.GiftBox => Found(GiftBoxPopUp.instance) is { } gift ? gift.Open : null,
            _ => Found(WatchToUnlockPopUp.instance) is { } unlock ? unlock.Open : null,
        };
        if (opener is null)
        {
            Engine.Log.Warning($"---- {popUp} pop-up asked for, but the loaded scenes have none");
            return;
        }

        opener();
    }

    private static T? Found<T>(T? component)
        where T : Component => Exists(component) ? component : null;
}
