/*
 * Presses the buttons of the ad test page on a headless host and compares what its labels say with
 * the state of the simulated network and the ad manager. Tests start either from the boot, where
 * an ad manager is running, or directly on the page's scene, where there is none. Loads end after
 * a latency and are reported from another thread, so a test steps the host until the page shows
 * the expected state, and each wait has a limit that turns a missing change into a failure.
 */
using Pipebloom.Engine.Hosting;
using Pipebloom.Engine.Platform.Ads;
using Pipebloom.Game.AppShell.Ads.TestBench;
using Pipebloom.Game.Levels;
using Pipebloom.Game.Scenes;
using Pipebloom.Game.Tests.LevelFlow;
using Pipebloom.Game.Tests.Rewards.Support;
using Pipebloom.Game.Tests.Shell.Support;

namespace Pipebloom.Game.Tests.Shell;

/// <summary>
/// The ad test bench on the real boot and the simulated network: its buttons drive the ad manager and
/// the page follows each kind through requested, loaded and showing; its switches decide how the next
/// load ends; its events list tells the network's thread from the main one; started on its own it
/// says that there is no ad manager and still shows the network.
/// </summary>
public class AdsCheckPageTests
{
    private static HeadlessHost FromBoot() => AdsCheckHost.FromBoot();

    /// <summary>
    /// The host comes back not yet booted, so the caller picks the first scene.
    /// </summary>
    private static HeadlessHost Create() => AdsCheckHost.Create();

    [Fact]
    public void An_interstitial_requested_from_the_page_shows_requested_then_loaded_then_showing_and_not_loaded_once_closed()
    {
        var host = FromBoot();
        var page = host.Page();
        Assert.Equal(AdsCheckPage.ManagerNotice, page.Notice.Content);
        Assert.Equal(AdsCheckPage.NotLoaded, page.Interstitial.State.Content);

        host.Press(AdsCheckPage.RequestInterstitialName);
        // Read straight after the press, before the test steps on: once the load has ended the
        // label would say loaded instead.
        Assert.Equal(AdsCheckPage.Requested, page.Interstitial.State.Content);
        Assert.True(host.Shows(p => p.Interstitial.State, AdsCheckPage.Loaded), "the page never showed the interstitial loaded");
        // The third line tells how the last load ended and the first how many attempts it took; a
        // load that fills at the first try must count one.
        Assert.StartsWith("last load: filled", page.Interstitial.Lines[2].Content, StringComparison.Ordinal);
        Assert.Contains("attempts 1 of", page.Interstitial.Lines[0].Content, StringComparison.Ordinal);

        host.Press(AdsCheckPage.ShowInterstitialName);
        // Asks the network before the page, so a failure tells whether the ad did not come up or
        // the page did not follow it.
        Assert.True(host.StepUntil(() => host.Ads.FullScreenAd?.Kind == AdKind.Interstitial, 2f), "no interstitial came up");
        Assert.True(host.Shows(p => p.Interstitial.State, AdsCheckPage.Showing), "the page never showed the interstitial on screen");

        Assert.True(host.Ads.Close());
        Assert.True(host.Shows(p => p.Interstitial.State, AdsCheckPage.NotLoaded), "the page still shows the closed interstitial");
        // The controller lets go of a closed interstitial and holds no new one, unlike the
        // rewarded video, which is loaded again at once.
        Assert.Null(host.Controller().AdmobInterstitialAd);
        Assert.Empty(host.UnexpectedErrors());
    }

    /// <summary>
    /// Picks how the rewarded video ends: watched to the reward, or left early without one.
    /// </summary>
    public enum Viewer
    {
        Watches,
        Skips,
    }

    /// <summary>
    /// A null toast means that no toast may appear: a skipped video still gets a result line, but
    /// ToastText has to return null.
    /// </summary>
    [Theory]
    [InlineData(Viewer.Watches, AdsCheckPage.EarnedResult, AdsCheckPage.EarnedToast)]
    [InlineData(Viewer.Skips, AdsCheckPage.UnansweredResult, null)]
    public void A_rewarded_video_shown_from_the_page_answers_in_its_result_line_and_a_toast(Viewer viewer, string result, string? toast)
    {
        var host = FromBoot();
        host.Press(AdsCheckPage.RequestRewardedName);
        Assert.True(host.Shows(p => p.Rewarded.State, AdsCheckPage.Loaded), "the page never showed the video loaded");

        host.Press(AdsCheckPage.ShowRewardedName);
        // The line must say it is waiting before the video is ended below; the final text depends
        // on how the viewer leaves it.
        Assert.Contains("waiting for the answer", host.Page().RewardedResult.Content, StringComparison.Ordinal);
        if (viewer == Viewer.Watches)
        {
            host.WatchVideo();
        }
        else
        {
            host.SkipVideo();
        }

        Assert.True(host.Shows(p => p.RewardedResult, result), $"the result line says '{host.Page().RewardedResult.Content}'");
        Assert.Equal(toast, host.ToastText());

        // Loading ahead, the next video is on its way at once.
        Assert.True(host.Shows(p => p.Rewarded.State, AdsCheckPage.Loaded), "the next video never showed loaded");
    }

    [Fact]
    public void The_fail_switch_makes_the_next_load_fail_once_and_the_page_shows_the_failure()
    {
        var host = FromBoot();
        host.Press(AdsCheckPage.NextFailsName);
        // The second press must neither cancel the forced failure nor queue another one; the
        // outcome stays a single NoFill.
        host.Press(AdsCheckPage.NextFailsName);
        Assert.Equal(LoadOutcome.NoFill, host.Ads.NextScriptedLoad);
        Assert.Contains("next load fails (forced)", host.Page().NetworkLines[1].Content, StringComparison.Ordinal);

        host.Press(AdsCheckPage.RequestInterstitialName);
        Assert.True(host.Shows(p => p.Interstitial.State, AdsCheckPage.Failed), "the page never showed the failed load");
        var page = host.Page();
        Assert.Contains("no fill (code 3)", page.Interstitial.Lines[2].Content, StringComparison.Ordinal);
        // The failed load has used up the forced outcome, so the network line goes from "next load
        // fails (forced)" back to the fill rate.
        Assert.Contains("next load by the fill rate", page.NetworkLines[1].Content, StringComparison.Ordinal);

        // Pressed twice, the switch still fails one load only: the next one fills by the rate.
        host.Press(AdsCheckPage.RequestInterstitialName);
        Assert.True(host.Shows(p => p.Interstitial.State, AdsCheckPage.Loaded), "the load after the failed one did not fill");
    }

    [Fact]
    public void The_fill_switches_decide_loads_until_switched_back_and_the_fills_switch_beats_a_zero_rate()
    {
        var host = FromBoot();
        host.Press(AdsCheckPage.FillRateName);
        Assert.Equal(0, host.Ads.Settings.FillRate);
        // The label names the rate the next press would set, not the current one: at rate 0 it
        // offers 100%, and at rate 1 it offers 0%.
        Assert.Equal("FILL 100%", host.Page().FillRateLabel.Content);

        host.Press(AdsCheckPage.RequestBannerName);
        Assert.True(host.Shows(p => p.Banner.State, AdsCheckPage.Failed), "the banner load did not fail at a zero rate");

        // The rate is still 0 here, so the banner can load only because a forced outcome is taken
        // before the rate is looked at.
        host.Press(AdsCheckPage.NextFillsName);
        host.Press(AdsCheckPage.RequestBannerName);
        Assert.True(host.Shows(p => p.Banner.State, AdsCheckPage.Loaded), "the forced fill did not load the banner");

        host.Press(AdsCheckPage.FillRateName);
        Assert.Equal(1, host.Ads.Settings.FillRate);
        Assert.Equal("FILL 0%", host.Page().FillRateLabel.Content);
    }

    [Fact]
    public void The_banner_buttons_set_the_page_switch_and_show_and_hide_the_banner()
    {
        var host = FromBoot();
        host.Press(AdsCheckPage.ShowBannerName);
        Assert.True(host.Manager().IsShowBannerAd);
        // The manager's switch flips with the press, but the banner itself may take some time to
        // come up, so this waits up to three seconds.
        Assert.True(host.StepUntil(() => host.Ads.Banner is not null, 3f), "the banner never came up");
        Assert.True(host.Shows(p => p.Banner.State, AdsCheckPage.Showing), "the page never showed the banner up");
        Assert.Contains("IsShowBannerAd yes", host.Page().PolicyLines[1].Content, StringComparison.Ordinal);

        host.Press(AdsCheckPage.HideBannerName);
        Assert.False(host.Manager().IsShowBannerAd);
        // Hiding takes the state from showing back to loaded, not to not loaded, while the network
        // reports no banner on screen.
        Assert.True(host.Shows(p => p.Banner.State, AdsCheckPage.Loaded), "the hidden banner is still shown as up");
        Assert.Null(host.Ads.Banner);
    }

    [Fact]
    public void The_policy_card_counts_down_the_ad_delay_after_a_show_and_the_end_delay_button_allows_the_next()
    {
        var host = FromBoot();
        // Nothing has been shown yet, so no delay is running; this is the state the end delay
        // button has to bring back.
        Assert.Contains("next interstitial allowed now", host.Page().PolicyLines[0].Content, StringComparison.Ordinal);
        host.Press(AdsCheckPage.RequestInterstitialName);
        Assert.True(host.Shows(p => p.Interstitial.State, AdsCheckPage.Loaded));
        host.Press(AdsCheckPage.ShowInterstitialName);
        Assert.True(host.Ads.Close());
        // One second is less than the delay, so the line must now show a countdown.
        host.StepSeconds(1f);

        var delay = host.Configs().AdDelay;
        // The remaining time depends on the steps taken, so only its form is checked: digits, a
        // point and one decimal, as in "3.4 s". The full delay is read from the configuration,
        // which keeps the test valid when that setting changes.
        Assert.Matches(@"next interstitial in \d+\.\d s", host.Page().PolicyLines[0].Content);
        Assert.Contains($"AdDelay {delay} s", host.Page().PolicyLines[0].Content, StringComparison.Ordinal);

        host.Press(AdsCheckPage.EndDelayName);
        // No time is stepped after the press, so the delay has been ended by the button and has
        // not simply run out.
        Assert.Contains("next interstitial allowed now", host.Page().PolicyLines[0].Content, StringComparison.Ordinal);
    }

    [Fact]
    public void The_events_list_gives_network_events_the_network_thread_and_page_actions_the_main_thread()
    {
        var host = FromBoot();
        var page = host.Page();
        // Taken before the press, because the handling time of the load event is measured from it
        // below.
        var requestedAt = host.Engine.Time.Time;
        host.Press(AdsCheckPage.RequestInterstitialName);
        Assert.True(host.Shows(p => p.Interstitial.State, AdsCheckPage.Loaded));
        // Waits one refresh interval, so that the text lines read below have taken in the load
        // event.
        host.StepSeconds(AdsCheckPage.RefreshEvery);

        // Single fails on a second match as well as on none, so one press must record exactly one
        // request, and one load exactly one loaded event.
        var action = Assert.Single(page.Handled, e => e.What == "RequestAd()");
        Assert.Equal(page.MainThreadId, action.ThreadId);
        var loaded = Assert.Single(page.Handled, e => e is { Kind: AdKind.Interstitial, What: "loaded" });
        Assert.NotEqual(page.MainThreadId, loaded.ThreadId);
        Assert.Equal(SimulatedAdNetwork.ThreadName, loaded.ThreadName);

        // Stamped with the game time the frame handled it, a load latency after the request.
        Assert.InRange(loaded.HandledAt, requestedAt + (float)host.Ads.Settings.LoadLatency, requestedAt + (float)host.Ads.Settings.LoadLatency + 0.2f);

        var text = host.EventsText();
        Assert.Contains($"#{loaded.ThreadId}", text, StringComparison.Ordinal);
        Assert.Contains(SimulatedAdNetwork.ThreadName, text, StringComparison.Ordinal);
        Assert.Contains("main", text, StringComparison.Ordinal);
        Assert.Contains($"main #{page.MainThreadId}", page.EventsHeader.Content, StringComparison.Ordinal);
        // The network raises its events on its own thread; a handler that called the engine from
        // there, instead of passing the event to the main thread, would raise this count.
        Assert.Equal(0, host.Engine.MainThread.OffThreadCalls);
    }

    [Fact]
    public void The_events_list_keeps_the_last_eight_and_switches_to_the_network_history()
    {
        var host = FromBoot();
        // Two presses more than the list has lines, so older entries are pushed out and each
        // visible line must come from this button.
        for (var i = 0; i < AdsCheckPage.EventLines + 2; i++)
        {
            host.Press(AdsCheckPage.NextFailsName);
        }

        host.StepSeconds(AdsCheckPage.RefreshEvery);
        var page = host.Page();
        Assert.All(page.Events, line => Assert.Contains("next load fails", line.Content, StringComparison.Ordinal));
        // The record of handled events holds more than the list can show: only the view is cut to
        // its last lines.
        Assert.True(page.Handled.Count > AdsCheckPage.EventLines);

        host.Press(AdsCheckPage.RequestInterstitialName);
        host.Press(AdsCheckPage.EventSourceName);
        Assert.True(page.ShowsHistory);
        // The failure forced by the presses above decides this load, so the network's history must
        // come to hold a FailedToLoad entry. The list's own text serves as the failure message.
        Assert.True(host.StepUntil(() => host.EventsText().Contains("FailedToLoad", StringComparison.Ordinal), 3f), host.EventsText());
        Assert.Contains("Interstitial", host.EventsText(), StringComparison.Ordinal);
    }

    [Fact]
    public void Started_without_the_boot_it_says_so_keeps_its_ad_buttons_off_and_still_shows_the_network_and_its_history()
    {
        var host = Create().Boot(AdsCheckPage.SceneName);
        host.Step(20);
        var page = host.Page();
        Assert.Equal(AdsCheckPage.NoManagerNotice, page.Notice.Content);
        Assert.True(page.BootButton.GameObject.ActiveSelf);
        Assert.All(page.ManagerButtons, button => Assert.False(button.Interactable));
        Assert.StartsWith("Test network", page.NetworkLines[0].Content, StringComparison.Ordinal);
        // With no manager the page starts on the network's history by itself, without a press on
        // the source button.
        Assert.True(page.ShowsHistory);

        host.Press(AdsCheckPage.RequestInterstitialName);
        host.Press(AdsCheckPage.ShowRewardedName);
        // The presses on the switched-off buttons must not reach the network; a request that got
        // through would stand in this history.
        Assert.Empty(host.Ads.History);

        // The switches act on the network without an ad manager, and its own loads are listed.
        host.Press(AdsCheckPage.NextFailsName);
        Assert.Equal(LoadOutcome.NoFill, host.Ads.NextScriptedLoad);
        // Loads straight from the network, past the missing manager. The NoFill set just before
        // makes this load fail, which gives the history the entry waited for below.
        host.Ads.CreateRewarded("bench-probe").LoadAd(new AdRequest());
        Assert.True(host.StepUntil(() => host.EventsText().Contains("FailedToLoad", StringComparison.Ordinal), 3f), host.EventsText());
        Assert.Contains("Rewarded", host.EventsText(), StringComparison.Ordinal);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Started_without_the_boot_the_boot_button_boots_and_comes_back_with_the_ad_manager_running()
    {
        var host = Create().Boot(AdsCheckPage.SceneName);
        host.Step();
        host.Press(AdsCheckPage.BootButtonName);
        Assert.True(host.StepUntil(() => host.SceneName() == AdsCheckPage.SceneName && host.Find(AdsCheckPage.NoticeName) is not null, 8f), "the page did not come back after the boot");
        host.StepSeconds(AdsCheckPage.RefreshEvery);

        Assert.Equal(AdsCheckPage.ManagerNotice, host.Page().Notice.Content);
        // The boot button is offered only while there is no manager: it is active in the test that
        // starts without the boot and hidden here.
        Assert.False(host.Page().BootButton.GameObject.ActiveSelf);
        host.Press(AdsCheckPage.RequestInterstitialName);
        Assert.True(host.Shows(p => p.Interstitial.State, AdsCheckPage.Loaded), "the booted ad manager did not load an interstitial");
    }

    [Fact]
    public void The_game_build_list_opens_the_page_by_its_name_without_a_fault()
    {
        // Builds the host from the game's own scene list instead of the test bench's helper, so
        // the page must be registered there under its name.
        var host = new HeadlessHost(GameScenes.AddTo).Boot(AdsCheckPage.SceneName);
        host.Step(30);

        Assert.Equal(AdsCheckPage.NoManagerNotice, host.Page().Notice.Content);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Back_opens_the_scene_the_opener_named_and_the_menu_unless_told()
    {
        var host = FromBoot();
        host.Press(AdsCheckPage.BackButtonName);
        host.Settle();
        // No opener has named a scene in this run, so the way back falls to the menu.
        Assert.Equal(GameScenes.Menu, host.SceneName());

        // BackScene is static, so it can be set before the page exists and lasts through the scene
        // load that opens it.
        AdsCheckPage.BackScene = LevelProgress.SceneName(3);
        host.Engine.Scenes.LoadScene(AdsCheckPage.SceneName);
        host.Settle();
        // The back key this time, not the button on the page: both must follow the same choice.
        host.Back();
        host.Settle();
        Assert.Equal(LevelProgress.SceneName(3), host.SceneName());

        // A new engine starts the opener's choice afresh.
        Create();
        // Without this reset the static would still name level 3 and would leak into the next test
        // that opens the page.
        Assert.Equal(GameScenes.Menu, AdsCheckPage.BackScene);
    }
}
