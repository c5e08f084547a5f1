/*
 * Plays the ad network against a booted game to pin down how interstitials are requested, shown
 * and released. RequestAd makes an ad object in rig.Network and raises the request flag; the test
 * answers with Fill, NoFill or Close, and a later step applies that answer on the main thread.
 * ShowAd then checks the ad delay, stamps LastAdShownTime and shows the loaded ad. Because answers
 * wait for a frame, results are asserted after a step, and asserts placed before one check that
 * nothing has changed yet. The last two tests run the same failure through all three ad formats.
 */
using Pipebloom.Engine.Logging;
using Pipebloom.Game.Tests.Mediation.Support;
using static Pipebloom.Game.AppShell.Ads.AdController.AdType;

namespace Pipebloom.Game.Tests.Mediation;

/// <summary>Interstitials on the real boot: the request cycle and its fall-back, the show under the ad delay, the handlers and the release on close.</summary>
public class InterstitialTests
{
    /// <summary>
    /// Counted in the log as written here, so a reworded log line fails the tests. In spite of its
    /// wording it is also logged while the first ad is still loading, as the first test checks
    /// before it calls Fill.
    /// </summary>
    private const string AlreadyReady = "IIIIIIIIIIIIII Admob Ad Ready Already(interstitial) so returning";
    /// <summary>
    /// Logged at error level for a show refused by the delay; a count that stays the same is how
    /// the tests prove that a later show was let through.
    /// </summary>
    private const string Wait = "------- Wait for addelay or Ads Not Activated";
    private const string NotActivated = "----------- Ads Not Activated";

    [Fact]
    public void Two_requests_in_a_row_make_one_attempt_and_the_second_logs_the_ready_line()
    {
        var rig = MediationRig.AtMenu();

        rig.Manager.RequestAd();
        rig.Manager.RequestAd();

        // A second ad object or a second load of the same one would both mean the repeat got
        // through, so both are counted.
        var ad = Assert.Single(rig.Network.Interstitials);
        Assert.Equal(1, ad.Loads);
        Assert.Equal(rig.Controller.AdmobInterstialID, ad.AdUnitId);
        Assert.Equal(1, rig.Count(LogLevel.Info, AlreadyReady));
        // The request line is logged before the repeat is turned away, so two calls give two lines
        // though only one ad is made.
        Assert.Equal(2, rig.Count(LogLevel.Error, "-------- Request Ad"));
        Assert.True(rig.Controller.IsInterstitialAdRequested);

        // Loaded, it is still refused: the request stays under way until the ad is shown.
        ad.Fill();
        rig.Step();
        rig.Manager.RequestAd();
        Assert.Single(rig.Network.Interstitials);
        Assert.Equal(2, rig.Count(LogLevel.Info, AlreadyReady));
    }

    [Fact]
    public void The_first_show_is_at_once_and_a_second_within_the_ad_delay_is_refused_and_changes_nothing()
    {
        var rig = MediationRig.AtMenu();
        rig.Manager.RequestAd();
        rig.Network.LastInterstitial.Fill();
        rig.Step();

        rig.Manager.ShowAd();

        var ad = rig.Network.LastInterstitial;
        Assert.Equal(1, ad.Shows);
        // Showing drops the request flag, and that is what lets the next RequestAd make a new ad
        // while the delay is still running.
        Assert.False(rig.Controller.IsInterstitialAdRequested);
        var shownAt = rig.Configs.LastAdShownTime;
        Assert.Equal(rig.Host.Engine.Time.Time, shownAt);

        // The delay runs out on the very frame it is due: refused one frame before, allowed on it.
        var dueFrame = rig.Host.Engine.Time.FrameCount + (rig.Configs.AdDelay * 60);
        rig.Manager.RequestAd();
        rig.Network.LastInterstitial.Fill();
        // Stops one frame short of the due frame. The Fill above has no step of its own, so these
        // frames deliver it too.
        rig.Host.Step(dueFrame - 1 - rig.Host.Engine.Time.FrameCount);
        rig.Manager.ShowAd();

        // The refusal must leave the time stamp, the flag and the loaded ad as they were; a moved
        // stamp would push the due frame back with each refused try.
        Assert.Equal(1, rig.Count(LogLevel.Error, Wait));
        Assert.Equal(shownAt, rig.Configs.LastAdShownTime);
        Assert.Equal(0, rig.Network.LastInterstitial.Shows);
        Assert.True(rig.Controller.IsInterstitialAdRequested);

        rig.Step();
        Assert.Equal(dueFrame, rig.Host.Engine.Time.FrameCount);
        rig.Manager.ShowAd();
        Assert.Equal(1, rig.Network.LastInterstitial.Shows);
    }

    [Fact]
    public void A_show_with_nothing_loaded_shows_nothing_yet_starts_the_delay_again_and_moves_the_rotation_on()
    {
        var rig = MediationRig.AtMenu();
        // Entry 0 is the interstitial priority switch, and 0 turns it off. The slot added below
        // gives the rotation somewhere to move to.
        rig.Configs.AdPriorityList[0] = 0;
        rig.Configs.RotationAdsList.Add(1);
        Assert.Equal(0, rig.Manager.AdIndexAtRAdsList);

        rig.Manager.ShowAd();

        Assert.Empty(rig.Network.Interstitials);
        // The stamp is written even though no ad was there to show, so an empty chance costs the
        // player's next one the full delay.
        Assert.Equal(rig.Host.Engine.Time.Time, rig.Configs.LastAdShownTime);
        Assert.Equal(1, rig.Manager.AdIndexAtRAdsList);
        // One second is well inside the delay. The refused show must not advance the rotation,
        // which in a list of two would go from 1 back to 0.
        rig.Host.StepSeconds(1);
        rig.Manager.ShowAd();
        Assert.Equal(1, rig.Count(LogLevel.Error, Wait));
        Assert.Equal(1, rig.Manager.AdIndexAtRAdsList);
    }

    [Fact]
    public void While_the_time_scale_is_0_the_ad_delay_does_not_run_down()
    {
        var rig = MediationRig.AtMenu();
        // Nothing is loaded, but the show still stamps the time, which is all this test needs to
        // start the delay.
        rig.Manager.ShowAd();
        var firstShow = rig.Configs.LastAdShownTime;
        rig.Host.Engine.Time.TimeScale = 0f;

        // More frames than the delay needs go by, but at time scale 0 the game clock stands still
        // and the show is refused.
        rig.Host.StepSeconds(rig.Configs.AdDelay + 5);
        rig.Manager.ShowAd();
        Assert.Equal(1, rig.Count(LogLevel.Error, Wait));
        Assert.Equal(firstShow, rig.Configs.LastAdShownTime);

        rig.Host.Engine.Time.TimeScale = 1f;
        // The extra 0.1 second keeps the check clear of the exact due frame, which another test
        // covers.
        rig.Host.StepSeconds(rig.Configs.AdDelay + 0.1f);
        rig.Manager.ShowAd();
        // Still one refusal in the log, so this show passed, and the stamp below has moved to the
        // present.
        Assert.Equal(1, rig.Count(LogLevel.Error, Wait));
        Assert.Equal(rig.Host.Engine.Time.Time, rig.Configs.LastAdShownTime);
    }

    [Fact]
    public void With_AdMob_and_IronSource_in_rotation_and_the_priority_switch_off_every_second_show_chance_lands_on_IronSource()
    {
        var rig = MediationRig.AtMenu();
        // Without a delay, four shows in quick succession are decided by the rotation alone.
        rig.Configs.AdDelay = 0;
        rig.Configs.AdPriorityList[0] = 0;
        // 3 stands for IronSource in a rotation list, so slot 0 is AdMob and slot 1 is IronSource.
        rig.Configs.RotationAdsList.Add(3);
        var shown = new List<int>();

        for (var chance = 0; chance < 4; chance++)
        {
            rig.Manager.RequestAd();
            // Fills only an ad still waiting for its answer. An IronSource chance makes no ad, so
            // the newest one is an old one that has been used already.
            if (rig.Network.Interstitials.Count > 0 && rig.Controller.IsInterstitialAdRequested && !rig.Network.LastInterstitial.IsLoaded())
            {
                rig.Network.LastInterstitial.Fill();
                rig.Step();
            }

            // Ads stay in the network's list after use, so a chance is judged by how much the
            // total of shows grows: 0 to 1, 1 to 1, 1 to 2, 2 to 2.
            var before = rig.Network.Interstitials.Sum(a => a.Shows);
            rig.Manager.ShowAd();
            shown.Add(rig.Network.Interstitials.Sum(a => a.Shows) - before);
            rig.Network.LastInterstitial.Close();
            rig.Step();
        }

        Assert.Equal([1, 0, 1, 0], shown);
        Assert.Equal(2, rig.Count(LogLevel.Error, NotActivated));
        Assert.Equal(2, rig.Network.Interstitials.Count);
    }

    /// <summary>An interstitial order, its possible attempts, and the attempts one cycle makes when every load fails.</summary>
    public static TheoryData<Pipebloom.Game.AppShell.Ads.AdController.AdType[], int, int> Orders => new()
    {
        { [Admob], 1, 1 },
        { [Admob, Admob], 2, 2 },
        { [Admob, IronSource], 2, 1 },
        { [Admob, Admob, Admob], 3, 3 },
    };

    /// <summary>
    /// The possible count and the attempts differ for [Admob, IronSource]: two entries are
    /// possible, but the cycle ends on reaching IronSource, so only the first makes an ad.
    /// </summary>
    [Theory]
    [MemberData(nameof(Orders))]
    public void A_cycle_whose_loads_all_fail_makes_the_attempts_its_order_allows_each_right_after_the_failure(Pipebloom.Game.AppShell.Ads.AdController.AdType[] order, int possible, int attempts)
    {
        var rig = MediationRig.AtMenu();
        rig.Controller.Interstital_Pref_Order = [.. order];
        // The count is held apart from the order, so a test that replaces one has to set the other
        // to match.
        rig.Controller.possibleInterstitialRequestTypeCount = possible;

        rig.Manager.RequestAd();
        // Each pass fails the newest ad and lets the cycle react. The limit of 5 is above the
        // largest expected count, 3, so a cycle that never ended would fail the asserts and not
        // hang.
        for (var i = 0; i < 5 && !rig.Network.LastInterstitial.Destroyed && rig.Controller.IsInterstitialAdRequested; i++)
        {
            rig.Network.LastInterstitial.NoFill();
            rig.Step();
        }

        Assert.Equal(attempts, rig.Network.Interstitials.Count);
        Assert.Equal(attempts, rig.Controller.RequestInterstitialLoopCheckCount);
        Assert.False(rig.Controller.IsInterstitialAdRequested);
        // Each new attempt destroys the ad before it, but the last failed ad has no successor yet
        // and is kept until the next request.
        Assert.All(rig.Network.Interstitials.SkipLast(1), a => Assert.True(a.Destroyed));
        Assert.Equal(attempts, rig.Count(LogLevel.Info, "IIIIIIIIIIIIII HandleFailedToReceiveAd event received with message: No fill (code 3)"));

        // The next request starts a new cycle and lets the failed ad go.
        rig.Manager.RequestAd();
        Assert.Equal(attempts + 1, rig.Network.Interstitials.Count);
        // The new ad is now last in the list, so the failed one from the finished cycle is second
        // from the end.
        Assert.True(rig.Network.Interstitials[^2].Destroyed);
    }

    [Fact]
    public void With_interstitials_off_a_request_does_nothing_so_a_show_finds_nothing()
    {
        var rig = MediationRig.AtMenu();
        rig.Configs.IsAdsOn = 0;

        rig.Manager.RequestAd();
        rig.Manager.ShowAd();

        Assert.Empty(rig.Network.Interstitials);
        // The request stops before it raises the flag, so no cycle is left waiting for an ad that
        // was never made.
        Assert.False(rig.Controller.IsInterstitialAdRequested);
    }

    [Fact]
    public void A_shown_ad_is_let_go_when_it_closes_and_no_new_one_is_requested_there()
    {
        var rig = MediationRig.AtMenu();
        rig.Manager.RequestAd();
        var ad = rig.Network.LastInterstitial;
        ad.Fill();
        rig.Step();
        rig.Manager.ShowAd();

        ad.Open();
        ad.Close();
        // The close has arrived but no frame has run, so the controller still holds the ad.
        Assert.Same(ad, rig.Controller.AdmobInterstitialAd);
        rig.Step();

        Assert.True(ad.Destroyed);
        Assert.Null(rig.Controller.AdmobInterstitialAd);
        // Closing an interstitial does not load the next, unlike closing a preloaded rewarded
        // video.
        Assert.Single(rig.Network.Interstitials);
    }

    [Fact]
    public void A_request_while_an_ad_is_up_replaces_it_and_the_late_close_leaves_the_new_one_alone()
    {
        var rig = MediationRig.AtMenu();
        rig.Manager.RequestAd();
        var shown = rig.Network.LastInterstitial;
        shown.Fill();
        rig.Step();
        rig.Manager.ShowAd();

        // The show has already dropped the request flag, so this request is accepted although the
        // first ad is still on screen.
        rig.Manager.RequestAd();
        var next = rig.Network.LastInterstitial;
        Assert.NotSame(shown, next);
        Assert.True(shown.Destroyed);
        // The controller now holds the new ad. A close, even a repeated one, must be matched to
        // the ad it came from, or it would release the wrong one.
        shown.Close();
        shown.Close();
        rig.Step();

        Assert.Same(next, rig.Controller.AdmobInterstitialAd);
        Assert.False(next.Destroyed);
        Assert.True(rig.Controller.IsInterstitialAdRequested);
    }

    [Fact]
    public void A_repeated_failure_counts_once_and_one_of_a_replaced_ad_not_at_all()
    {
        var rig = MediationRig.AtMenu();
        rig.Controller.Interstital_Pref_Order = [Admob, Admob];
        rig.Controller.possibleInterstitialRequestTypeCount = 2;
        rig.Manager.RequestAd();
        var first = rig.Network.LastInterstitial;

        // Both failures arrive before one step. If both counted, they would use up the two
        // attempts and end the cycle; counted once, they leave the second attempt running.
        first.NoFill();
        first.NoFill();
        rig.Step();
        Assert.Equal(2, rig.Network.Interstitials.Count);

        // The first ad's failure, again, after the second attempt has begun: the second stays under way.
        first.NoFill();
        rig.Step();
        Assert.Equal(2, rig.Network.Interstitials.Count);
        Assert.True(rig.Controller.IsInterstitialAdRequested);
        Assert.Same(rig.Network.LastInterstitial, rig.Controller.AdmobInterstitialAd);
    }

    [Fact]
    public void An_answer_from_the_networks_thread_is_applied_at_the_next_frame_on_the_main_thread()
    {
        var rig = MediationRig.AtMenu();
        rig.Manager.RequestAd();
        // Taken before the answer, so the assert below can show that applying one answer costs
        // exactly one main-thread check.
        var checks = rig.Host.Engine.MainThread.Checks;

        rig.Network.LastInterstitial.NoFill();
        Assert.NotEqual(Environment.CurrentManagedThreadId, rig.Network.AnsweringThread);
        // The answer came on another thread and only waits at this point; state changes in the
        // step below.
        Assert.True(rig.Controller.IsInterstitialAdRequested);

        rig.Step();
        Assert.False(rig.Controller.IsInterstitialAdRequested);
        Assert.Equal(checks + 1, rig.Host.Engine.MainThread.Checks);
        Assert.Equal(0, rig.Host.Engine.MainThread.OffThreadCalls);
    }

    /// <summary>
    /// Picks the ad format for the two theories below; each format has its own slot index, request
    /// call and request flag.
    /// </summary>
    public enum Kind
    {
        Interstitial,
        Rewarded,
        Banner,
    }

    [Theory]
    [InlineData(Kind.Interstitial)]
    [InlineData(Kind.Rewarded)]
    [InlineData(Kind.Banner)]
    public void A_rotation_slot_outside_its_list_is_caught_and_logged_and_nothing_is_requested(Kind kind)
    {
        var rig = MediationRig.AtMenu();
        var manager = rig.Manager;
        switch (kind)
        {
            case Kind.Interstitial:
                manager.AdIndexAtRAdsList = 4;
                manager.RequestAd();
                break;
            case Kind.Rewarded:
                manager.AdIndexAtVideoRAdsList = 4;
                manager.RequestRewardVideo();
                break;
            default:
                manager.AdIndexAtBannerAdsList = 4;
                // Banners are requested through a check, so the wish to show one is set first.
                manager.IsShowBannerAd = true;
                manager.CheckNShowBannerAd();
                break;
        }

        // Only the start is compared, because the text after the equals sign is the runtime's own
        // exception message.
        Assert.Single(rig.Host.Log.Lines, l => l.Level == LogLevel.Info && l.Message.StartsWith("Request Ad With Delay exception=", StringComparison.Ordinal));
        Assert.Empty(rig.Network.Interstitials);
        Assert.Empty(rig.Network.Rewardeds);
        Assert.Empty(rig.Network.Banners);
        Assert.False(rig.Controller.IsInterstitialAdRequested || rig.Controller.IsRewardAdRequested || rig.Controller.IsBannerAdRequested);
    }

    [Theory]
    [InlineData(Kind.Interstitial)]
    [InlineData(Kind.Rewarded)]
    [InlineData(Kind.Banner)]
    public void An_sdk_that_refuses_to_make_the_ad_object_is_caught_and_logged_and_leaves_no_request_stuck(Kind kind)
    {
        var rig = MediationRig.AtMenu();
        var manager = rig.Manager;
        // Run twice, first against a refusing network and then against a willing one, so that both
        // requests take the same path.
        void Request()
        {
            switch (kind)
            {
                case Kind.Interstitial:
                    manager.RequestAd();
                    break;
                case Kind.Rewarded:
                    manager.RequestRewardVideo();
                    break;
                default:
                    manager.IsShowBannerAd = true;
                    manager.CheckNShowBannerAd();
                    break;
            }
        }

        rig.Network.RefusesAdObjects = true;
        Request();

        // The whole line can be compared here, since the exception text comes from the test
        // network.
        Assert.Single(rig.Host.Log.Lines, l => l == (LogLevel.Info, "Request Ad With Delay exception=the SDK is not ready"));
        Assert.False(rig.Controller.IsInterstitialAdRequested || rig.Controller.IsRewardAdRequested || rig.Controller.IsBannerAdRequested);

        rig.Network.RefusesAdObjects = false;
        Request();
        // A flag left up by the refused request would turn this one away and leave the total at 0.
        Assert.Equal(1, rig.Network.Interstitials.Count + rig.Network.Rewardeds.Count + rig.Network.Banners.Count);
    }
}
