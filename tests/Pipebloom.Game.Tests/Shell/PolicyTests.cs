/*
 * Reports pages and actions to the ad manager of a booted headless host, by calling RunActions or
 * by pressing the game's own buttons, and checks which pop-ups, ads, banner flags and stored
 * counts follow. Two probes carry most tests: Count reads the manager's log by prefix, and a
 * list's Add put in PopUpOpener records pop-ups in order instead of opening them. Configuration
 * switches are changed on the running host before the report they should affect. The log and ad
 * history keep growing through a run, so a test either takes a count beforehand or expects the
 * total since boot.
 */
using Pipebloom.Engine.Platform;
using Pipebloom.Engine.Platform.Ads;
using Pipebloom.Engine.Settings;
using Pipebloom.Game.AppShell.Ads;
using Pipebloom.Game.Levels;
using Pipebloom.Game.Tests.LevelFlow;
using Pipebloom.Game.Tests.LevelFlow.Support;
using Pipebloom.Game.Tests.Shell.Support;
using static Pipebloom.Game.AppShell.Ads.AdManager;

namespace Pipebloom.Game.Tests.Shell;

/// <summary>The page and action policy on the real boot, menu and level controls, over the shipped configuration.</summary>
public class PolicyTests
{
    private const string RequestAdLine = "-------- Request Ad";

    /// <summary>
    /// Matches by prefix over the whole log, so the text has to begin exactly as logged, leading
    /// space included. A prefix ending in a number is open-ended: "LvlNo=1" would also count a line
    /// with "LvlNo=10".
    /// </summary>
    private static int Count(Engine.Hosting.HeadlessHost host, string prefix) =>
        host.Log.Lines.Count(l => l.Message.StartsWith(prefix, StringComparison.Ordinal));

    /// <summary>
    /// Follows two flags through two menu reports: the first opens the menu ad and sets both
    /// IsMenuAdShown and IsForceHideBannerAd, the second finds the ad already shown and clears the
    /// force-hide.
    /// </summary>
    [Fact]
    public void The_menu_reported_twice_opens_the_menu_ad_only_the_first_time_and_the_second_report_lets_the_banner_back()
    {
        var host = ShellHost.Started();
        var manager = host.Manager();
        var opened = new List<PolicyPopUp>();
        // Has to be in place before UntilMenu, because the first menu report comes while the menu
        // loads. As the recorder opens no real page, nothing closes it either, and the test sends
        // the second report itself.
        manager.PopUpOpener = opened.Add;

        host.UntilMenu();
        Assert.Equal([PolicyPopUp.MenuAd], opened);
        Assert.True(manager.IsMenuAdShown);
        Assert.True(manager.IsForceHideBannerAd);

        // The menu ad reports the menu again when it closes.
        manager.RunActions(PageType.Menu, 0, 0);
        Assert.Equal([PolicyPopUp.MenuAd], opened);
        Assert.False(manager.IsForceHideBannerAd);
        // One banner check per menu report, including the one that holds the banner back.
        Assert.Equal(2, Count(host, " BBBBBB Check NShowBannerAd"));
    }

    /// <summary>
    /// Runs the same first-time menu report twice, with the menu ad page and then without it, so
    /// the difference in the flags comes from the page alone. PopUpOpener keeps its default here,
    /// since the default is what looks for the page and logs that there is none.
    /// </summary>
    [Fact]
    public void A_menu_without_the_menu_ad_page_neither_counts_it_as_shown_nor_holds_the_banner_back()
    {
        var host = ShellHost.Started().UntilMenu();
        var manager = host.Manager();
        Assert.True(manager.IsMenuAdShown);
        Assert.True(manager.IsForceHideBannerAd);

        // The same report on a menu built without the page.
        host.Engine.Destroy(Assert.IsType<MenuAdPage>(MenuAdPage.instance).GameObject);
        host.Step();
        // Without this reset the flag from the first report would make the next one count as a
        // repeat, which lifts the banner hold without trying the pop-up, and the test would pass
        // for the wrong reason.
        manager.IsMenuAdShown = false;
        manager.RunActions(PageType.Menu, 0, 0);

        Assert.False(manager.IsMenuAdShown);
        Assert.False(manager.IsForceHideBannerAd);
        Assert.Contains(host.Log.Lines, l => l.Message == "---- MenuAd pop-up asked for, but the loaded scenes have none");
    }

    [Fact]
    public void Without_a_menu_ad_picture_the_menu_ad_never_opens()
    {
        var host = ShellHost.Started();
        var manager = host.Manager();
        var opened = new List<PolicyPopUp>();
        manager.PopUpOpener = opened.Add;
        // Cleared before the menu loads so that the very first report already finds no picture.
        // The later report then shows that a repeat doesn't open it either.
        manager.MenuAdTexture = null;

        host.UntilMenu();
        manager.RunActions(PageType.Menu, 0, 0);
        Assert.Empty(opened);
        Assert.False(manager.IsForceHideBannerAd);
    }

    [Fact]
    public void The_launch_ad_is_tried_once_per_run_three_seconds_after_the_first_game_scene_and_shows_the_interstitial_the_menu_asked_for()
    {
        var host = ShellHost.Started().WithoutMenuAd();
        var configs = host.Configs();
        // Both switches are turned on before UntilMenu, so they are in force when the menu reports
        // and when the launch ad is scheduled.
        configs.M_Ad_ButtonAction![(int)Actiontype.Launch_Ad].IsActive = true;
        configs.M_Ad_ButtonAction[(int)Actiontype.Menu_Play].IsActive = true;
        host.UntilMenu();
        var manager = host.Manager();
        Assert.True(manager.IsLaunchAdChecked);
        Assert.True(manager.IsInvoking(nameof(AdManager.CallForLaunchAd)));

        // The two waits straddle the delay: 0.1 s short of it nothing has been reported, and 0.2 s
        // more ends 0.1 s past it, when the action has run.
        host.StepSeconds(LaunchAdDelay - 0.1f);
        Assert.Equal(0, Count(host, "---- RunActions Action=Launch_Ad"));
        Assert.Null(host.Ads.FullScreenAd);
        host.StepSeconds(0.2f);
        host.Step();
        Assert.Equal(1, Count(host, "---- RunActions Action=Launch_Ad LvlNo=0"));
        Assert.Equal(AdKind.Interstitial, host.Ads.FullScreenAd?.Kind);
        // The attempt switches its own action off, so the direct call to CallForLaunchAd further
        // down finds it inactive.
        Assert.False(configs.M_Ad_ButtonAction[(int)Actiontype.Launch_Ad].IsActive);
        Assert.True(host.Ads.Close());
        host.Step(2);

        // A second game scene does not schedule it again, and reported again it shows nothing.
        host.Press("PlayButton");
        host.Settle();
        Assert.Equal("level1", host.SceneName());
        Assert.False(manager.IsInvoking(nameof(AdManager.CallForLaunchAd)));
        // Waits out the ad delay as well, so the spacing between ads can't be what keeps the
        // second call from showing one. With a delay of 120 s and a launch delay of 3 s this is
        // 124 s.
        host.StepSeconds(AdDelayOf(configs) + LaunchAdDelay + 1f);
        manager.CallForLaunchAd();
        host.Step(2);
        Assert.Null(host.Ads.FullScreenAd);
        // Counts interstitials shown over the whole run, so it also proves that pressing Play
        // showed none although Menu_Play was switched on.
        Assert.Equal(1, host.Ads.HistoryOf(AdStep.Show).Count(e => e.Kind == AdKind.Interstitial));
    }

    private static float AdDelayOf(Ad_Configs configs) => configs.AdDelay;

    /// <summary>
    /// An empty store counts as 1, so the first report gives 2 and the second 3. PageNavigateCount
    /// holds the count of the page last reported, which is why it drops back to 2 once the upgrade
    /// page is reported, while each page's total stays under its own key.
    /// </summary>
    [Fact]
    public void Each_level_selection_report_adds_one_to_the_count_and_stores_the_new_value()
    {
        var settings = new MemorySettingsStore();
        var host = ShellHost.Started(settings: settings).UntilMenu();
        var manager = host.Manager();

        manager.RunActions(PageType.LvlSelection, 0, 0);
        Assert.Equal(2, manager.PageNavigateCount);
        Assert.Equal(2, settings.GetInt(LevelsPageNavigationCountKey));
        manager.RunActions(PageType.LvlSelection, 0, 0);
        Assert.Equal(3, manager.PageNavigateCount);
        Assert.Equal(3, settings.GetInt(LevelsPageNavigationCountKey));

        // The upgrade page keeps a count of its own.
        manager.RunActions(PageType.Upgrade, 0, 0);
        Assert.Equal(2, manager.PageNavigateCount);
        Assert.Equal(2, settings.GetInt(UpgradePageNavigationCountKey));
    }

    [Fact]
    public void Page_Pause_only_sets_the_banner_from_the_pause_page_switch()
    {
        var host = ShellHost.Started().UntilMenu();
        var manager = host.Manager();
        // Forced on beforehand to tell the two flags apart: the pause report sets IsShowBannerAd
        // from its switch but leaves the force-hide as it was, so no banner is loaded.
        manager.IsForceHideBannerAd = true;
        var requests = Count(host, RequestAdLine);
        var nav = manager.PageNavigateCount;

        manager.RunActions(PageType.Pause, 0, 0);
        Assert.True(manager.IsShowBannerAd);
        Assert.True(manager.IsForceHideBannerAd);
        Assert.Equal(requests, Count(host, RequestAdLine));
        Assert.Equal(nav, manager.PageNavigateCount);
        Assert.Contains(host.Log.Lines, l => l.Message == " BBBBBB Check NShowBannerAd IsShowBannerAd=True::IsForceHideBannerAd=True");
        Assert.DoesNotContain(host.Ads.History, e => e.Kind == AdKind.Banner);
    }

    /// <summary>
    /// The settings card and the win panel's Next report nothing: the pause page's banner switch and
    /// the Pause_Click, Pause_Home and LC_Next action switches change nothing in play.
    /// </summary>
    [Fact]
    public void The_level_settings_card_and_the_next_button_report_nothing_so_their_switches_change_nothing()
    {
        var host = new Engine.Hosting.HeadlessHost(Game.Scenes.GameScenes.AddTo, settings: FlowHost.Returning()).BootToMenu();
        var manager = host.Manager();
        var configs = manager.M_Ad_Configs;
        // Each switch is set so that a report would leave a trace: Pause off would turn
        // IsShowBannerAd false, and the three actions are on. The unchanged banner below therefore
        // means that no report was made.
        configs.M_Ad_BannerAtPage![(int)PageType.Pause].IsActive = false;
        configs.M_Ad_ButtonAction![(int)Actiontype.Pause_Click].IsActive = true;
        configs.M_Ad_ButtonAction[(int)Actiontype.Pause_Home].IsActive = true;
        configs.M_Ad_ButtonAction[(int)Actiontype.LC_Next].IsActive = true;
        host.Press("PlayButton");
        host.Settle();
        // The banner must really be up first, or the later checks that it is still there would
        // prove nothing.
        Assert.True(host.StepUntil(() => host.Ads.Banner is not null, 5f), "the level's banner never came");
        // Taken after the level's own reports, so equality after opening and closing the card
        // rules out a report of any kind.
        var reports = Count(host, "---- RunActions");
        Assert.Equal("level1", host.SceneName());

        host.Press("SettingsButton");
        host.Settle();
        Assert.True(manager.IsShowBannerAd);
        Assert.NotNull(host.Ads.Banner);
        host.Press("ResumeButton");
        host.Settle();
        Assert.Equal(reports, Count(host, "---- RunActions"));
        Assert.NotNull(host.Ads.Banner);

        host.Solve();
        host.UntilWinPanel();
        host.Step();
        host.Ads.Close(); // the win's own interstitial, if one was ready
        host.StepSeconds(1);
        host.Press("NextButton");
        host.Settle();
        Assert.Equal("level2", host.SceneName());
        // From here the total no longer serves, because loading level2 adds its own page report.
        // Each unwanted report is looked for by name instead.
        Assert.Equal(0, Count(host, "---- RunActions Action=LC_Next"));
        Assert.Equal(0, Count(host, "---- RunActions Action=Pause_Click"));
        Assert.Equal(0, Count(host, "---- RunActions Page=Pause"));
    }

    [Fact]
    public void Reports_carry_the_level_in_play_and_0_at_the_menu()
    {
        var settings = new MemorySettingsStore();
        // Stored before the host starts, so Play opens level5 rather than level1.
        settings.SetInt(LevelProgress.LevelKey, 5);
        var host = ShellHost.Started(settings: settings).UntilMenu();

        host.Press("PlayButton");
        host.Settle();
        Assert.Equal("level5", host.SceneName());
        Assert.Equal(1, Count(host, "---- RunActions Page=Menu LvlNo=0"));
        Assert.Equal(1, Count(host, "---- RunActions Action=Menu_Play LvlNo=0 Value=1"));
        Assert.Equal(1, Count(host, "---- RunActions Page=InGame LvlNo=5"));

        host.Press("RestartButton");
        host.Settle();
        // A restart loads the scene again and reports the same level once more, making two; moving
        // on to the next level then reports 6 for the first time.
        Assert.Equal(2, Count(host, "---- RunActions Page=InGame LvlNo=5"));
        host.Controls().nextlevel();
        host.Settle();
        Assert.Equal(1, Count(host, "---- RunActions Page=InGame LvlNo=6"));
    }

    /// <summary>
    /// Each row gives the connection, the completed level and the pop-ups in the order they open.
    /// Level 2 is in both the rating and the sharing list, and rating takes the place of sharing;
    /// level 3 is in the sharing and watch lists; level 4 is in none. Wi-Fi and mobile data give
    /// the same result.
    /// </summary>
    public static TheoryData<NetworkReachability, int, PolicyPopUp[]> CompletePages => new()
    {
        // Rating before the player has rated, then the gift box on the same page.
        { NetworkReachability.ReachableViaLocalAreaNetwork, 2, [PolicyPopUp.Rate, PolicyPopUp.GiftBox] },
        { NetworkReachability.ReachableViaCarrierDataNetwork, 2, [PolicyPopUp.Rate, PolicyPopUp.GiftBox] },
        { NetworkReachability.ReachableViaLocalAreaNetwork, 3, [PolicyPopUp.Share, PolicyPopUp.WatchToUnlock] },
        { NetworkReachability.ReachableViaLocalAreaNetwork, 4, [] },
        { NetworkReachability.NotReachable, 2, [] },
        { NetworkReachability.NotReachable, 3, [] },
    };

    /// <summary>
    /// Offline, the page still logs its pop-up check and its banner check, so being offline stops
    /// the pop-ups and not the report as a whole.
    /// </summary>
    [Theory]
    [MemberData(nameof(CompletePages))]
    public void The_level_complete_page_opens_the_milestone_pop_ups_of_its_level_only_with_internet(NetworkReachability reachability, int level, PolicyPopUp[] expected)
    {
        var host = ShellHost.Started().UntilMenu();
        var manager = host.Manager();
        var configs = host.Configs();
        configs.RatingPopInLevels = [2];
        configs.SharingPopInLevels = [2, 3];
        configs.GiftPopInLevels = [2];
        configs.WatchToUnlockPopList_LC = [3];
        var opened = new List<PolicyPopUp>();
        manager.PopUpOpener = opened.Add;
        host.Device.Reachability = reachability;
        var checks = Count(host, " BBBBBB Check NShowBannerAd");

        manager.RunActions(PageType.LCPage, level, 0);

        Assert.Equal(expected, opened);
        Assert.Equal(1, Count(host, $"---- CheckAndDisplayRateNSharePopUp LvlNo={level}"));
        Assert.Equal(checks + 1, Count(host, " BBBBBB Check NShowBannerAd"));
        Assert.False(manager.IsShowBannerAd);
    }

    /// <summary>
    /// Level 2 is in both watch lists, so only the page differs between the two reports. Both keys
    /// are written after the menu is up, which works because they are read when the page is
    /// reported.
    /// </summary>
    [Fact]
    public void Once_rated_the_sharing_pop_up_comes_instead_and_an_item_unlocked_by_watching_keeps_watch_to_unlock_off_the_complete_page_only()
    {
        var settings = new MemorySettingsStore();
        var host = ShellHost.Started(settings: settings).UntilMenu();
        var manager = host.Manager();
        var configs = host.Configs();
        configs.RatingPopInLevels = [2];
        configs.SharingPopInLevels = [2];
        configs.WatchToUnlockPopList_LC = [2];
        configs.WatchToUnlockPopList_LF = [2];
        var opened = new List<PolicyPopUp>();
        manager.PopUpOpener = opened.Add;
        settings.SetString(IsRatedKey, "true");
        settings.SetInt(UpgradeSingleItemWatchKey, 1);

        manager.RunActions(PageType.LCPage, 2, 0);
        Assert.Equal([PolicyPopUp.Share], opened);
        manager.RunActions(PageType.LFPage, 2, 0);
        // The list keeps the Share of the first report, so the second one added WatchToUnlock
        // alone.
        Assert.Equal([PolicyPopUp.Share, PolicyPopUp.WatchToUnlock], opened);
    }

    /// <summary>
    /// Three pages are reported offline: the level's own page from Play, then complete and failed.
    /// Each checks the banner, giving 3 more checks, while the level page alone adds a request.
    /// Both end pages have a pop-up listed for level 1, so the empty list is due to the connection.
    /// </summary>
    [Fact]
    public void Without_internet_the_level_page_still_requests_its_interstitial_and_checks_the_banner_while_no_pop_up_opens()
    {
        var host = ShellHost.Started().UntilMenu();
        var manager = host.Manager();
        host.Configs().GiftPopInLevels = [1];
        host.Configs().WatchToUnlockPopList_LF = [1];
        var opened = new List<PolicyPopUp>();
        manager.PopUpOpener = opened.Add;
        host.Device.Reachability = NetworkReachability.NotReachable;
        var requests = Count(host, RequestAdLine);
        var checks = Count(host, " BBBBBB Check NShowBannerAd");

        host.Press("PlayButton");
        host.Settle();
        manager.RunActions(PageType.LCPage, 1, 0);
        manager.RunActions(PageType.LFPage, 1, 0);

        Assert.Equal(requests + 1, Count(host, RequestAdLine));
        Assert.Equal(checks + 3, Count(host, " BBBBBB Check NShowBannerAd"));
        Assert.Single(host.Ads.HistoryOf(AdStep.Load), e => e.Kind == AdKind.Interstitial);
        Assert.Empty(opened);
    }

    /// <summary>
    /// RequestRwdFirstTime is still false at the menu, since page reports don't set it. The first
    /// action sets it and requests the video; the second finds it set, so one request and one load
    /// remain.
    /// </summary>
    [Fact]
    public void The_first_action_of_the_run_asks_for_a_rewarded_video_ahead_once()
    {
        var host = ShellHost.Started().UntilMenu();
        var manager = host.Manager();
        Assert.False(manager.RequestRwdFirstTime);

        manager.RunActions(Actiontype.Pause_Home, 0, 0);
        manager.RunActions(Actiontype.LC_Next, 0, 0);

        Assert.True(manager.RequestRwdFirstTime);
        Assert.Equal(1, Count(host, "RRRRRRRR RequestRewardVideo"));
        Assert.Single(host.Ads.HistoryOf(AdStep.Load), e => e.Kind == AdKind.Rewarded);
    }

    [Fact]
    public void On_demand_the_first_action_asks_for_no_video()
    {
        var host = ShellHost.Started().UntilMenu();
        var manager = host.Manager();
        // Set before any action is reported, because the first action decides. With 1 here the
        // request is skipped and the flag stays false.
        manager.M_Ad_Configs.IsRwdAdBreakEnabled = 1;

        manager.RunActions(Actiontype.Lvl_Win, 1, 0);

        Assert.False(manager.RequestRwdFirstTime);
        Assert.Equal(0, Count(host, "RRRRRRRR RequestRewardVideo"));
    }
}
