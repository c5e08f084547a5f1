/*
 * Plays the template pages in the headless host by pressing buttons by name and running frames,
 * then reads the labels, the active scene, the log and the coin balance. Tests start from
 * PopUpHost.AtMenu, directly or through AtTemplateMenu, and reach their page by a button or by
 * loading its scene. Reports to the ad policy are checked by counting log lines with a given
 * prefix. Level number and pop-up pages are reached through static members, so a page's instance
 * is read after its scene has loaded and settled.
 */
using Pipebloom.Engine.Hosting;
using Pipebloom.Engine.Ui;
using Pipebloom.Game.AppShell.PopUps;
using Pipebloom.Game.AppShell.Templates;
using Pipebloom.Game.Tests.LevelFlow;
using Pipebloom.Game.Tests.Rewards.Support;
using Pipebloom.Game.Tests.Shell.Support;

namespace Pipebloom.Game.Tests.Shell;

/// <summary>The template pages: their flow, their reports to the ad policy, their rewards and their counters.</summary>
public class TemplatePageTests
{
    /// <summary>
    /// Passes through the game's own menu first, then loads the template menu over it, so the host
    /// is already booted when the template page opens.
    /// </summary>
    private static HeadlessHost AtTemplateMenu()
    {
        var host = PopUpHost.AtMenu();
        host.Engine.Scenes.LoadScene(TemplateScene.Menu);
        host.Settle();
        return host;
    }

    /// <summary>
    /// Counts over the log as it stands, not since the last call, so an expected 1 also means that
    /// no earlier step wrote the line. The match is by prefix: a line ending in LvlNo=10 would
    /// count for LvlNo=1 too.
    /// </summary>
    private static int Reports(HeadlessHost host, string line) => host.Log.Lines.Count(l => l.Message.StartsWith(line, StringComparison.Ordinal));

    /// <summary>
    /// Jumps straight to a scene without the buttons that lead there. Settling before returning
    /// lets callers look up the new page's objects at once.
    /// </summary>
    private static void Load(HeadlessHost host, string scene)
    {
        host.Engine.Scenes.LoadScene(scene);
        host.Settle();
    }

    [Fact]
    public void The_flow_goes_from_the_menu_through_the_selections_into_the_chosen_level_and_each_page_reports_itself()
    {
        var host = AtTemplateMenu();
        // Runs 0.1 s past the manager's own delay, so the test follows that setting if it changes.
        host.StepSeconds(host.Manager().menuAdDelay + 0.1f);
        Assert.Equal(1, Reports(host, "---- RunActions Page=Menu LvlNo=1"));

        host.Press("PlayButton");
        host.Settle();
        Assert.Equal(TemplateScene.LevelSelection, host.SceneName());
        Assert.Equal(1, Reports(host, "---- RunActions Page=LvlSelection LvlNo=1"));
        host.Press("Level3Button");
        host.Settle();
        Assert.Equal(TemplateScene.Upgrade, host.SceneName());
        // Level 3 is already chosen here, yet the report still says 1; the chosen number first
        // shows in the level's own report below.
        Assert.Equal(1, Reports(host, "---- RunActions Page=Upgrade LvlNo=1"));
        host.Press("Upgrade2Button");
        host.Settle();
        Assert.Equal(TemplateScene.InGame, host.SceneName());
        Assert.Equal("Level3", host.Get<InGameSample>().LvlNo.Content);
        Assert.Equal(1, Reports(host, "---- RunActions Page=InGame LvlNo=3"));

        // The back buttons lead back the same way.
        Load(host, TemplateScene.Upgrade);
        host.Press("BackButton");
        host.Settle();
        Assert.Equal(TemplateScene.LevelSelection, host.SceneName());
        host.Press("BackButton");
        host.Settle();
        Assert.Equal(TemplateScene.Menu, host.SceneName());
    }

    [Fact]
    public void A_level_started_without_the_selection_is_level_0_and_its_buttons_answer_only_after_three_seconds()
    {
        var host = PopUpHost.AtMenu();
        Load(host, TemplateScene.InGame);
        var level = host.Get<InGameSample>();
        Assert.Equal("Level0", level.LvlNo.Content);
        Assert.Equal(1, Reports(host, "---- RunActions Page=InGame LvlNo=0"));

        // Stops 0.2 s short of the limit, where both presses must do nothing; the further 0.3 s
        // below ends about 0.1 s past it, where the same press works.
        host.StepSeconds(InGameSample.ButtonsAfter - 0.2f);
        host.Press("CompleteButton");
        host.Press("FailButton");
        // Both pages exist from the load and are merely inactive, which is why their instances can
        // be read before either has opened.
        Assert.False(LevelCompleteSample.instance!.GameObject.ActiveSelf);
        Assert.False(LevelFailSample.instance!.GameObject.ActiveSelf);
        host.StepSeconds(0.3f);
        host.Press("FailButton");
        Assert.True(LevelFailSample.instance!.GameObject.ActiveSelf);
        // One press gives two reports: the failed level as an action, then the fail page as a
        // page.
        Assert.Equal(1, Reports(host, "---- RunActions Action=Lvl_Fail LvlNo=0"));
        Assert.Equal(1, Reports(host, "---- RunActions Page=LFPage LvlNo=0"));
    }

    [Fact]
    public void Next_moves_on_a_level_retry_keeps_it_and_two_doubled_rewards_make_4000()
    {
        // Level 7: the shipped policy opens no milestone pop-up over its complete page.
        var host = PopUpHost.AtMenu();
        // Set before the load, because the level takes its number from this static as it opens;
        // this stands in for the selection page.
        InGameSample.CurrentLvl = 7;
        Load(host, TemplateScene.InGame);
        host.StepSeconds(3.1f);
        host.Press("CompleteButton");

        // The win's interstitial comes over the page first.
        host.Step(2);
        Assert.NotNull(host.Ads.FullScreenAd);
        host.CloseAnyFullScreenAd();

        var complete = LevelCompleteSample.instance!;
        Assert.Equal("Reward:1000", complete.CoinsTxt.Content);
        Assert.Equal(1, Reports(host, "---- RunActions Page=LCPage LvlNo=7"));

        // Each video doubles the amount then shown, not the first one: 1000 to 2000, then 2000 to
        // 4000. A video is made ready anew for each pass.
        for (var video = 0; video < 2; video++)
        {
            host.VideoReady();
            host.StepSeconds(0.5f);
            host.Press("DoubleRewardButton");
            host.WatchVideo();
        }

        Assert.Equal("Reward:4000", complete.CoinsTxt.Content);
        // The doubled reward is still just a label at this point; the balance has not moved from
        // its starting 100.
        Assert.Equal(100, host.Coins());

        host.StepSeconds(0.5f);
        host.Press("RetryButton");
        host.Settle();
        Assert.Equal("Level7", host.Get<InGameSample>().LvlNo.Content);
        host.StepSeconds(3.1f);
        host.Press("CompleteButton");
        // Retry loaded the level again, so the instance is read afresh and the reward is back at
        // 1000, with no doubling carried over.
        Assert.Equal("Reward:1000", LevelCompleteSample.instance!.CoinsTxt.Content);
        host.StepSeconds(0.5f);
        host.Press("NextButton");
        host.Settle();
        Assert.Equal("Level8", host.Get<InGameSample>().LvlNo.Content);
        Assert.Equal(1, Reports(host, "---- RunActions Page=InGame LvlNo=8"));
    }

    [Fact]
    public void The_menus_video_reward_is_offered_in_the_coins_pop_up_and_its_claim_takes_100_to_1100_once()
    {
        var host = AtTemplateMenu();
        host.Manager().RewardToWatchAnotherVideo = 0;
        var menu = host.Get<MenuSample>();
        Assert.Equal("Coins:100", menu.CoinsTxt.Content);

        host.VideoReady();
        host.Press("WatchVideoButton");
        host.WatchVideo();
        var popUp = Assert.IsType<CoinsAddedPopUp>(CoinsAddedPopUp.instance);
        Assert.True(popUp.GameObject.ActiveSelf);
        Assert.Equal("Thank you for Watching!", popUp.Desc.Content);
        // Watching the video pays nothing by itself; the claim below adds the 1000 to the 100.
        Assert.Equal(100, host.Coins());

        host.StepSeconds(3f);
        host.Press("ClaimButton");
        host.StepSeconds(0.3f);
        Assert.Equal(1100, host.Coins());
        // Read from the menu object found before the video, so the label must refresh in place,
        // without a reload.
        Assert.Equal("Coins:1100", menu.CoinsTxt.Content);
        Assert.Equal("1000 coins added successfully", host.ToastText());
    }

    [Fact]
    public void The_rewarded_button_toasts_its_reward_and_the_other_buttons_reach_the_ad_manager()
    {
        var host = AtTemplateMenu();
        host.VideoReady();
        host.Press("RewardedButton");
        host.WatchVideo();
        Assert.Equal(" Rewarded ", host.ToastText());

        host.Press("MoreGamesButton");
        // Compares the whole list, so a second opened address would fail here as well.
        Assert.Equal(["https://play.google.com/store/apps/developer?id=Larkspire+Games"], host.Addresses.Opened);
        host.Press("ShareButton");
        host.Press("LoginButton");
        Assert.Equal(100, host.Coins());

        // The ad test bench, and back to the template menu.
        host.Press("AdsCheckButton");
        host.Settle();
        Assert.Equal(TemplateScene.AdsCheck, host.SceneName());
        // Checks just the remembered scene; the test does not press back.
        Assert.Equal(TemplateScene.Menu, Pipebloom.Game.AppShell.Ads.TestBench.AdsCheckPage.BackScene);
    }

    [Fact]
    public void The_count_displays_show_the_sessions_and_each_pages_visits_and_leave_other_pages_alone()
    {
        var host = AtTemplateMenu();
        host.StepSeconds(1.2f);
        Assert.Equal("SessionCount=1", host.Get("SessionCount").GetComponent<Text>()!.Content);
        Assert.Equal("PageNavigationCount=1", host.Get("MenuCount").GetComponent<Text>()!.Content);

        // The menu counts each visit as it opens; the selection pages count theirs as they report.
        Load(host, TemplateScene.Menu);
        host.StepSeconds(1.2f);
        Assert.Equal("PageNavigationCount=2", host.Get("MenuCount").GetComponent<Text>()!.Content);

        Load(host, TemplateScene.LevelSelection);
        host.StepSeconds(0.6f);
        Assert.Equal("PageNavigationCount=2", host.Get("LevelsCount").GetComponent<Text>()!.Content);

        var pause = host.Get("LevelsCount").AddComponent<Session_N_PageNav_CountDisplay>();
        pause.pageType = Game.AppShell.Ads.AdManager.PageType.Pause;
        host.Get("LevelsCount").GetComponent<Text>()!.Content = "unchanged";
        // Called directly, with no frame run since the text was set, so the display already on
        // this object has no chance to rewrite the label in between.
        pause.SetNavigationCountDisplay();
        Assert.Equal("unchanged", host.Get("LevelsCount").GetComponent<Text>()!.Content);
    }

    [Fact]
    public void The_pre_fail_page_leads_to_the_fail_page_through_its_close_and_its_watch_button_only_hides_it()
    {
        var host = PopUpHost.AtMenu();
        Load(host, TemplateScene.InGame);
        // Opened by hand rather than through the level's fail button, so the fail page can appear
        // only through this page's own buttons.
        var pre = PreLFPage.instance!;
        pre.Open();
        Assert.Equal("You Crashed", pre.Desc.Content);
        Assert.False(pre.ContinueBtn.ActiveSelf);
        host.StepSeconds(1.2f);
        host.Press("WatchToContinueButton");
        Assert.False(pre.GameObject.ActiveSelf);
        Assert.False(LevelFailSample.instance!.GameObject.ActiveSelf);
        // No ad is showing and the fail page stays shut, so this press does no more than hide the
        // page.
        Assert.Null(host.Ads.FullScreenAd);

        // The same instance opens again after being hidden, which lets one load cover both ways
        // out.
        pre.Open();
        host.StepSeconds(1.2f);
        host.Press("PreFailCloseButton");
        Assert.False(pre.GameObject.ActiveSelf);
        Assert.True(LevelFailSample.instance!.GameObject.ActiveSelf);
    }
}
