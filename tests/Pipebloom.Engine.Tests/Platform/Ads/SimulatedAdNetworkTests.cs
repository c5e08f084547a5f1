/*
 * Exercises the simulated ad network through its public calls, mostly on a clock that the test
 * moves by hand. A typical test builds an AdNetworkRig, makes ads through it so that their events
 * are written down, calls Advance or Deliver, and only then asserts. Those two calls block until
 * the network's own thread has raised what is due, which lets the test thread read the results
 * without racing it. Show, Close, Skip, Hide and Destroy change what is on screen at once, whereas
 * the events they cause wait for the next delivery. One test leaves the rig aside and uses a real
 * clock, to see events arrive unasked.
 */
using Pipebloom.Engine.Logging;
using Pipebloom.Engine.Platform.Ads;
using Pipebloom.Engine.Timing;
using static Pipebloom.Engine.Tests.Platform.Ads.AdNetworkRig;

namespace Pipebloom.Engine.Tests.Platform.Ads;

public class SimulatedAdNetworkTests
{
    /// <summary>
    /// One request without options serves the loads made directly in these tests; the rig's Loaded
    /// helper makes its own.
    /// </summary>
    private static readonly AdRequest Request = new();

    [Fact]
    public void Start_up_completes_after_its_latency_with_the_test_adapter()
    {
        using var rig = new AdNetworkRig(new SimulatedAdNetworkSettings { InitLatency = 0.5 });
        InitializationStatus? status = null;
        // The callback runs on the network's thread, so status may be read only after Advance has
        // waited for deliveries.
        rig.Network.Initialize(s => status = s);

        // 0.49 s falls just short of the 0.5 s latency; the further 0.01 s below reaches it, which
        // pins the moment from both sides.
        rig.Advance(0.49);
        Assert.Null(status);
        Assert.False(rig.Network.IsInitialized);

        rig.Advance(0.01);
        Assert.True(rig.Network.IsInitialized);
        Assert.Equal(new Dictionary<string, bool> { [SimulatedAdNetwork.AdapterName] = true }, status!.Adapters);
    }

    [Fact]
    public void Asked_to_start_again_it_answers_when_the_first_start_completes_or_at_once_after()
    {
        using var rig = new AdNetworkRig(new SimulatedAdNetworkSettings { InitLatency = 1 });
        var answers = new List<string>();
        rig.Network.Initialize(_ => answers.Add("first"));
        rig.Advance(0.5);
        // Asked halfway through the first start, this call must join it. With a latency of its own
        // it would answer at 1.5 s, not at 1 s with the first.
        rig.Network.Initialize(_ => answers.Add("second"));

        rig.Advance(0.5);
        Assert.Equal(["first", "second"], answers);

        rig.Network.Initialize(_ => answers.Add("third"));
        // Time stands still here, so the third answer can come only if a finished start-up is not
        // run again with its one-second latency.
        rig.Deliver();
        Assert.Equal(["first", "second", "third"], answers);
    }

    [Fact]
    public void A_load_takes_its_latency_then_raises_loaded_and_sets_the_loaded_flag()
    {
        using var rig = new AdNetworkRig(new SimulatedAdNetworkSettings { LoadLatency = 1.5 });
        var ad = rig.Interstitial();
        ad.LoadAd(Request);

        // The clock stands at 1.4 s of the 1.5 s latency, so neither the event nor the flag may
        // show yet; the 0.1 s step below completes it.
        rig.Advance(1.4);
        Assert.Empty(rig.Events);
        Assert.False(ad.IsLoaded());

        rig.Advance(0.1);
        Assert.Equal([$"{InterstitialUnit}:loaded"], rig.Events);
        Assert.True(ad.IsLoaded());
    }

    [Fact]
    public void Loads_wait_for_the_clock_and_sixty_frame_steps_make_a_second()
    {
        using var rig = new AdNetworkRig(new SimulatedAdNetworkSettings { LoadLatency = 1 });
        var ad = rig.Rewarded();
        ad.LoadAd(Request);

        // However long real time runs, a manual clock that stands still brings nothing due.
        Thread.Sleep(50);
        // Waiting for deliveries makes the empty list mean that nothing was due, not that the
        // network's thread had yet to run.
        rig.Deliver();
        Assert.Empty(rig.Events);

        // Fifty-nine steps of 1/60 s leave the load one frame short. Since 1/60 has no exact
        // binary form, the sum of sixty need not be exactly 1, yet the sixtieth step must still
        // bring the load due.
        for (var frame = 1; frame < 60; frame++)
        {
            rig.Advance(1.0 / 60);
        }

        Assert.Empty(rig.Events);
        rig.Advance(1.0 / 60);
        Assert.Equal([$"{RewardedUnit}:loaded"], rig.Events);
    }

    /// <summary>
    /// Pairs of a fill rate and the number of loads it fills out of forty. At both ends of the
    /// range chance plays no part, so the counts are exact whatever the seed.
    /// </summary>
    public static TheoryData<double, int> FillRates => new()
    {
        { 1, 40 },
        { 0, 0 },
    };

    [Theory]
    [MemberData(nameof(FillRates))]
    public void A_fill_rate_of_one_fills_every_load_and_zero_none(double fillRate, int filled)
    {
        using var rig = new AdNetworkRig(new SimulatedAdNetworkSettings { FillRate = fillRate });

        Assert.Equal(filled, LoadMany(rig, 40).Count(loaded => loaded));
    }

    [Fact]
    public void A_partial_fill_rate_is_drawn_from_the_seed_so_a_run_repeats()
    {
        var settings = new SimulatedAdNetworkSettings { FillRate = 0.5 };
        // Each run gets a fresh rig, because the draws of one network depend on how many were made
        // before; only a new network starts again from its seed.
        bool[] Run(int seed)
        {
            using var rig = new AdNetworkRig(settings, seed);
            return LoadMany(rig, 200);
        }

        var first = Run(11);
        Assert.Equal(first, Run(11));
        Assert.NotEqual(first, Run(12));
        // Half of 200 is 100 with a standard deviation of about 7, so 70 to 130 leaves some four
        // deviations each way. The seed is fixed, so the count is the same on each run and the
        // check does not come and go.
        Assert.InRange(first.Count(loaded => loaded), 70, 130);
    }

    /// <summary>Why a load fails, and the code and the words its error carries.</summary>
    public static TheoryData<string, int, string> LoadFailures => new()
    {
        { "no fill", SimulatedAdNetwork.NoFillCode, "No fill" },
        { "offline", SimulatedAdNetwork.NetworkErrorCode, "the internet cannot be reached" },
        { "no ad unit", SimulatedAdNetwork.InvalidRequestCode, "the ad unit id is empty" },
        { "loaded already", SimulatedAdNetwork.InvalidRequestCode, "an ad is used once" },
        { "loading already", SimulatedAdNetwork.InvalidRequestCode, "a load of this ad is under way already" },
        { "shown already", SimulatedAdNetwork.InvalidRequestCode, "an ad is used once" },
    };

    [Theory]
    [MemberData(nameof(LoadFailures))]
    public void A_failed_load_raises_failed_to_load_with_a_code_and_a_message(string why, int code, string words)
    {
        // The network asks for reachability through the delegate below; it is false in the
        // "offline" case alone.
        var online = why != "offline";
        // The fill rate is zero only for "no fill". In the other cases a load would be filled, so
        // a failure there has to come from the reason under test.
        using var rig = new AdNetworkRig(new SimulatedAdNetworkSettings { FillRate = why == "no fill" ? 0 : 1 }, reachable: () => online);
        // A blank id of one space must be treated like an empty one. The ad is made on the network
        // itself because the test listens for the whole error, while the rig writes down only its
        // code.
        var ad = rig.Network.CreateRewarded(why == "no ad unit" ? " " : RewardedUnit);
        AdError? error = null;
        ad.OnAdFailedToLoad += (_, e) => error = e;
        // These cases bring the ad into a state in which the load after the switch is its second
        // one. The remaining cases need no preparation, as their first load already fails.
        switch (why)
        {
            case "loaded already":
                rig.Loaded(ad);
                break;
            // This load is left pending on purpose: the clock does not move before the second
            // request arrives.
            case "loading already":
                ad.LoadAd(Request);
                break;
            case "shown already":
                rig.Loaded(ad).Show();
                // A rewarded video refuses to close before its full length has passed, so the
                // clock must move first for Close to return true.
                rig.Advance(rig.Network.Settings.RewardedVideoLength);
                Assert.True(rig.Network.Close());
                break;
        }

        ad.LoadAd(Request);
        // A full latency brings the failure out whether the network reports it at once or at the
        // end of the load.
        rig.Advance(rig.Network.Settings.LoadLatency);

        Assert.NotNull(error);
        Assert.Equal(code, error.Code);
        Assert.Contains(words, error.Message, StringComparison.Ordinal);
        Assert.Contains($"code {code}", error.ToString(), StringComparison.Ordinal);
        // The history must carry the same text as the error given to the handler, so that a log of
        // steps can be matched with what the game saw.
        Assert.Contains(rig.Network.History, e => e.Step == AdStep.FailedToLoad && e.Detail == error.ToString());
    }

    [Fact]
    public void An_ad_is_used_once_its_loaded_flag_clears_when_shown_and_a_second_show_does_nothing()
    {
        using var rig = new AdNetworkRig();
        var ad = rig.Loaded(rig.Interstitial());

        ad.Show();
        Assert.False(ad.IsLoaded());
        rig.Deliver();
        // Close succeeds without the clock having moved, so this relies on the default settings
        // giving interstitials no close delay.
        Assert.True(rig.Network.Close());
        rig.Deliver();
        // The ad has been shown and closed, so this show must be refused. The refusal is looked
        // for in the history, whose last Show entry is this one, since the event list must stay at
        // three.
        ad.Show();
        rig.Advance(1);

        Assert.Null(rig.Network.FullScreenAd);
        Assert.Equal([$"{InterstitialUnit}:loaded", $"{InterstitialUnit}:opening", $"{InterstitialUnit}:closed"], rig.Events);
        Assert.Contains("not ready", rig.Network.HistoryOf(AdStep.Show)[^1].Detail, StringComparison.Ordinal);
    }

    [Fact]
    public void A_rewarded_video_that_is_not_loaded_fails_to_show_instead()
    {
        using var rig = new AdNetworkRig();
        var ad = rig.Rewarded();

        ad.Show();
        // No time needs to pass: the refusal is due at once and only waits to be delivered.
        rig.Deliver();

        Assert.Equal([$"{RewardedUnit}:failed to show {SimulatedAdNetwork.InternalErrorCode}"], rig.Events);
        Assert.Null(rig.Network.FullScreenAd);
    }

    [Fact]
    public void Loads_of_one_kind_overlap_and_each_ad_answers_for_itself()
    {
        using var rig = new AdNetworkRig(new SimulatedAdNetworkSettings { LoadLatency = 1 });
        var first = rig.Interstitial("first");
        var second = rig.Interstitial("second");
        var video = rig.Rewarded("video");

        first.LoadAd(Request);
        rig.Advance(0.5);
        // Started at 0.5 s, these two loads fall due at 1.5 s, while the first falls due at 1 s.
        // Each load therefore keeps its own timer, and loads due together are raised in the order
        // they were asked for.
        second.LoadAd(Request);
        video.LoadAd(Request);
        rig.Advance(0.5);
        Assert.Equal(["first:loaded"], rig.Events);

        rig.Advance(0.5);
        Assert.Equal(["first:loaded", "second:loaded", "video:loaded"], rig.Events);
        Assert.True(first.IsLoaded() && second.IsLoaded() && video.IsLoaded());
    }

    [Fact]
    public void An_ad_destroyed_while_it_loads_raises_nothing_more()
    {
        using var rig = new AdNetworkRig();
        var ad = rig.Interstitial();
        ad.LoadAd(Request);

        ad.Destroy();
        rig.Advance(5);

        Assert.Empty(rig.Events);
        Assert.False(ad.IsLoaded());
        // The history is checked as well as the events, to show that the load itself was dropped
        // and not merely kept from the handlers.
        Assert.DoesNotContain(rig.Network.History, e => e.Step == AdStep.Loaded);
    }

    [Fact]
    public void An_ad_destroyed_on_screen_leaves_the_screen_at_once_and_raises_no_closed_event()
    {
        using var rig = new AdNetworkRig();
        var ad = rig.Loaded(rig.Rewarded());
        ad.Show();
        rig.Deliver();
        Assert.NotNull(rig.Network.FullScreenAd);

        ad.Destroy();

        Assert.Null(rig.Network.FullScreenAd);
        // This goes one second past the end of the video, so a reward or a close still scheduled
        // for the destroyed ad would show up in the list below.
        rig.Advance(rig.Network.Settings.RewardedVideoLength + 1);
        Assert.Equal([$"{RewardedUnit}:loaded", $"{RewardedUnit}:opening"], rig.Events);
        Assert.False(rig.Network.Close());
    }

    /// <summary>The setting, and the events a watched video raises from its show to its close.</summary>
    public static TheoryData<bool, string[]> RewardOrders => new()
    {
        { true, ["opening", "earned 1 coins", "closed"] },
        { false, ["opening", "closed", "earned 1 coins"] },
    };

    [Theory]
    [MemberData(nameof(RewardOrders))]
    public void A_watched_video_raises_earned_and_closed_in_the_order_the_setting_picks(bool rewardBeforeClose, string[] expected)
    {
        // Only the reward's type is set here; the amount of 1 in the expected text is what the
        // network gives without being told.
        using var rig = new AdNetworkRig(new SimulatedAdNetworkSettings { RewardBeforeClose = rewardBeforeClose, RewardedVideoLength = 3, RewardType = "coins" });
        var ad = rig.Loaded(rig.Rewarded());
        // Drops the loaded event, so that the comparisons start at the show.
        rig.Clear();

        ad.Show();
        rig.Advance(3);
        // The reward comes with the end of the video when it comes first; otherwise it waits for the close.
        Assert.Equal(rewardBeforeClose ? expected[..2] : expected[..1], Unprefixed(rig.Events));
        Assert.True(rig.Network.Close());
        rig.Deliver();

        Assert.Equal(expected, Unprefixed(rig.Events));
    }

    [Fact]
    public void A_video_counts_down_before_it_can_be_closed_and_the_back_key_waits_for_it()
    {
        using var rig = new AdNetworkRig(new SimulatedAdNetworkSettings { RewardedVideoLength = 5 });
        var ad = rig.Loaded(rig.Rewarded());
        ad.Show();

        // Two of the five seconds have been shown and three are left, so the video can be skipped
        // but not closed.
        rig.Advance(2);
        var shown = rig.Network.FullScreenAd!;
        Assert.Equal((AdKind.Rewarded, RewardedUnit, false, true), (shown.Kind, shown.AdUnitId, shown.CanClose, shown.CanSkip));
        Assert.Equal(3, shown.SecondsLeft, 6);
        Assert.Equal(2, shown.SecondsShown, 6);
        Assert.False(rig.Network.Close());
        // True means that the ad took the key, not that it closed: the ad is still on screen after
        // it. A caller can thus keep the key from reaching the game underneath.
        Assert.True(rig.Network.Back());
        Assert.NotNull(rig.Network.FullScreenAd);

        rig.Advance(3);
        Assert.Equal((0.0, true, false), (rig.Network.FullScreenAd!.SecondsLeft, rig.Network.FullScreenAd.CanClose, rig.Network.FullScreenAd.CanSkip));
        Assert.True(rig.Network.Back());
        Assert.Null(rig.Network.FullScreenAd);
        // With no ad on screen the key is not taken, and false leaves it to the caller.
        Assert.False(rig.Network.Back());
    }

    [Fact]
    public void A_video_skipped_before_its_end_closes_without_its_reward()
    {
        // With the reward set to follow the close, a skip treated as an ordinary close would hand
        // it out, so this setting puts the rule to the test.
        using var rig = new AdNetworkRig(new SimulatedAdNetworkSettings { RewardedVideoLength = 5, RewardBeforeClose = false });
        var ad = rig.Loaded(rig.Rewarded());
        rig.Clear();
        ad.Show();
        rig.Advance(1);

        Assert.True(rig.Network.Skip());
        // Runs well beyond the five-second end, so a reward timer that survived the skip would
        // have fired.
        rig.Advance(10);

        Assert.Equal(["opening", "closed"], Unprefixed(rig.Events));
        Assert.DoesNotContain(rig.Network.History, e => e.Step == AdStep.EarnedReward);
    }

    [Fact]
    public void Only_a_video_that_is_still_counting_down_can_be_skipped()
    {
        using var rig = new AdNetworkRig(new SimulatedAdNetworkSettings { RewardedVideoLength = 2, InterstitialCloseDelay = 2 });
        var interstitial = rig.Loaded(rig.Interstitial());
        interstitial.Show();
        // The interstitial is still inside its close delay, but waiting to be closable does not
        // make it skippable; that belongs to rewarded videos.
        Assert.False(rig.Network.Skip());
        rig.Advance(2);
        // The screen has to be freed before the video can be shown, as only one full-screen ad is
        // allowed at a time.
        Assert.True(rig.Network.Close());

        var video = rig.Loaded(rig.Rewarded());
        video.Show();
        rig.Advance(2);
        // At the end of the countdown the two answers swap: skipping is refused and closing is
        // allowed.
        Assert.False(rig.Network.Skip());
        Assert.True(rig.Network.Close());
    }

    [Fact]
    public void An_interstitial_can_be_closed_once_its_close_delay_has_passed()
    {
        using var rig = new AdNetworkRig(new SimulatedAdNetworkSettings { InterstitialCloseDelay = 1.5 });
        var ad = rig.Loaded(rig.Interstitial());
        ad.Show();

        // One second is short of the 1.5 s delay, and the half second added later reaches it
        // exactly.
        rig.Advance(1);
        Assert.Equal((AdKind.Interstitial, false, false), (rig.Network.FullScreenAd!.Kind, rig.Network.FullScreenAd.CanClose, rig.Network.FullScreenAd.CanSkip));
        Assert.False(rig.Network.Close());

        rig.Advance(0.5);
        Assert.True(rig.Network.Close());
        rig.Deliver();
        Assert.Equal($"{InterstitialUnit}:closed", rig.Events[^1]);
    }

    [Fact]
    public void One_full_screen_ad_at_a_time_a_second_show_is_refused()
    {
        using var rig = new AdNetworkRig();
        var interstitial = rig.Loaded(rig.Interstitial());
        var video = rig.Loaded(rig.Rewarded());
        // A second interstitial is tried next to the video, so that the refusal is seen both
        // within one kind and across kinds.
        var other = rig.Loaded(rig.Interstitial("other"));
        interstitial.Show();

        video.Show();
        other.Show();
        rig.Deliver();

        Assert.Equal(InterstitialUnit, rig.Network.FullScreenAd!.AdUnitId);
        Assert.Contains($"{RewardedUnit}:failed to show {SimulatedAdNetwork.InternalErrorCode}", rig.Events);
        // Refused shows use nothing up: both stay loaded for later.
        Assert.True(video.IsLoaded() && other.IsLoaded());
    }

    [Fact]
    public void A_banner_shows_itself_at_the_bottom_once_loaded_and_show_and_hide_say_whether_it_is_seen()
    {
        using var rig = new AdNetworkRig();
        var banner = rig.Banner();
        banner.LoadAd(Request);
        Assert.Null(rig.Network.Banner);

        rig.Advance(rig.Network.Settings.LoadLatency);
        // The banner appears without a call to Show: finishing its load is enough, unlike for
        // full-screen ads.
        Assert.Equal(new BannerOnScreen(BannerUnit, new AdSize(320, 50), AdPosition.Bottom), rig.Network.Banner);

        banner.Hide();
        Assert.Null(rig.Network.Banner);
        banner.Show();
        Assert.NotNull(rig.Network.Banner);

        banner.Destroy();
        Assert.Null(rig.Network.Banner);
        Assert.Equal([$"{BannerUnit}:loaded"], rig.Events);
    }

    [Fact]
    public void A_banner_hidden_before_it_loads_stays_hidden_and_a_failed_reload_keeps_its_ad()
    {
        using var rig = new AdNetworkRig();
        var banner = rig.Banner();
        // The wish to stay hidden is given before there is an ad to hide, and it has to outlast
        // the load.
        banner.Hide();
        banner.LoadAd(Request);
        rig.Advance(rig.Network.Settings.LoadLatency);
        Assert.Null(rig.Network.Banner);

        banner.Show();
        // Scripts one outcome, so only the reload fails. The banner must go on showing the ad of
        // its first load.
        rig.Network.ScriptLoads(LoadOutcome.NoFill);
        banner.LoadAd(Request);
        rig.Advance(rig.Network.Settings.LoadLatency);

        Assert.Equal([$"{BannerUnit}:loaded", $"{BannerUnit}:failed to load {SimulatedAdNetwork.NoFillCode}"], rig.Events);
        Assert.NotNull(rig.Network.Banner);
    }

    [Fact]
    public void A_tapped_banner_opens_its_page_and_closes_it_when_the_player_comes_back()
    {
        using var rig = new AdNetworkRig();
        // With no banner on screen there is nothing to tap, and the call says so by returning
        // false.
        Assert.False(rig.Network.TapBanner());
        var banner = rig.Banner();
        banner.LoadAd(Request);
        rig.Advance(rig.Network.Settings.LoadLatency);

        Assert.True(rig.Network.TapBanner());
        // One delivery without moving the clock raises both opening and closed, so the visit to
        // the page takes no simulated time.
        rig.Deliver();

        Assert.Equal(["loaded", "opening", "closed"], Unprefixed(rig.Events));
    }

    [Fact]
    public void Of_two_banners_the_one_last_brought_forward_is_on_screen()
    {
        using var rig = new AdNetworkRig();
        var first = rig.Banner("first");
        var second = rig.Banner("second");
        first.LoadAd(Request);
        second.LoadAd(Request);
        rig.Advance(rig.Network.Settings.LoadLatency);
        // Both loads come due in the same step and the second is raised last, which puts it in
        // front.
        Assert.Equal("second", rig.Network.Banner!.AdUnitId);

        // Show on a banner that is already visible brings it forward; hiding it then uncovers the
        // other, which stayed loaded behind it.
        first.Show();
        Assert.Equal("first", rig.Network.Banner!.AdUnitId);
        first.Hide();
        Assert.Equal("second", rig.Network.Banner!.AdUnitId);
    }

    /// <summary>The player's habit, the kind shown, and what happens from the show on.</summary>
    public static TheoryData<ViewerHabit, AdKind, string[]> Habits => new()
    {
        { ViewerHabit.LeavesItOpen, AdKind.Interstitial, ["opening"] },
        { ViewerHabit.LeavesItOpen, AdKind.Rewarded, ["opening", "earned 1 coins"] },
        { ViewerHabit.ClosesWhenAble, AdKind.Interstitial, ["opening", "closed"] },
        { ViewerHabit.ClosesWhenAble, AdKind.Rewarded, ["opening", "earned 1 coins", "closed"] },
        { ViewerHabit.LeavesAtOnce, AdKind.Interstitial, ["opening", "closed"] },
        { ViewerHabit.LeavesAtOnce, AdKind.Rewarded, ["opening", "closed"] },
    };

    [Theory]
    [MemberData(nameof(Habits))]
    public void The_players_habit_decides_how_each_ad_leaves_the_screen(ViewerHabit habit, AdKind kind, string[] expected)
    {
        using var rig = new AdNetworkRig(new SimulatedAdNetworkSettings { InterstitialCloseDelay = 1, RewardedVideoLength = 2, RewardType = "coins" });
        rig.Network.Habit = habit;
        IFullScreenAd ad = kind == AdKind.Rewarded ? rig.Loaded(rig.Rewarded()) : rig.Loaded(rig.Interstitial());
        rig.Clear();

        ad.Show();
        // Ten seconds outlast both the one-second close delay and the two-second video, so whether
        // the ad is still up depends on the habit alone. A viewer who leaves a video at once gets
        // no reward, while one who leaves it open earns it and stays.
        rig.Advance(10);

        Assert.Equal(expected, Unprefixed(rig.Events));
        Assert.Equal(habit == ViewerHabit.LeavesItOpen, rig.Network.FullScreenAd is not null);
    }

    [Fact]
    public void Every_event_and_the_start_up_callback_arrive_on_the_networks_own_thread()
    {
        using var rig = new AdNetworkRig();
        var caller = Environment.CurrentManagedThreadId;
        (int Thread, string? Name)? startUp = null;
        rig.Network.Initialize(_ => startUp = (Environment.CurrentManagedThreadId, Thread.CurrentThread.Name));
        var interstitial = rig.Loaded(rig.Interstitial());
        var video = rig.Loaded(rig.Rewarded());
        var banner = rig.Banner();
        banner.LoadAd(Request);
        rig.Network.CreateInterstitial("").LoadAd(Request);
        interstitial.Show();
        rig.Advance(1);
        // The interstitial must be gone before the video is shown, or that show would be refused
        // and its events would be missing from the count.
        rig.Network.Close();
        video.Show();
        rig.Advance(rig.Network.Settings.RewardedVideoLength);
        rig.Network.Close();
        rig.Network.TapBanner();
        rig.Deliver();

        // Guards the checks below, which would pass on an empty list. The ten are three loaded,
        // three opening, three closed and one earned, over the interstitial, the video and the
        // banner.
        Assert.True(rig.Seen.Count >= 10, string.Join(", ", rig.Events));
        Assert.All(rig.Seen, seen => Assert.NotEqual(caller, seen.Thread));
        Assert.All(rig.Seen, seen => Assert.Equal(SimulatedAdNetwork.ThreadName, seen.ThreadName));
        Assert.NotNull(startUp);
        Assert.NotEqual(caller, startUp.Value.Thread);
        Assert.Equal(SimulatedAdNetwork.ThreadName, startUp.Value.Name);
    }

    [Fact]
    public void On_a_running_clock_events_come_by_themselves_from_the_networks_thread()
    {
        // Deliveries are not held here and the clock is a real one, so the network's thread has to
        // raise the event by itself after about 0.05 s.
        using var network = new SimulatedAdNetwork(new SimulatedAdNetworkSettings { LoadLatency = 0.05, InitLatency = 0 }, new RealClock(), seed: 1);
        using var loaded = new ManualResetEventSlim();
        string? thread = null;
        var ad = network.CreateInterstitial(InterstitialUnit);
        ad.OnAdLoaded += (_, _) =>
        {
            thread = Thread.CurrentThread.Name;
            // Signals only after the thread name is stored, so the waiting test thread is sure to
            // see it.
            loaded.Set();
        };

        ad.LoadAd(Request);

        Assert.False(ad.IsLoaded());
        // Ten seconds is only a ceiling for a slow machine; the wait ends as soon as the handler
        // signals.
        Assert.True(loaded.Wait(TimeSpan.FromSeconds(10)), "the load never completed");
        Assert.Equal(SimulatedAdNetwork.ThreadName, thread);
        // Relies on the flag being up by the time handlers run, since the test goes on as soon as
        // the handler has signalled.
        Assert.True(ad.IsLoaded());
    }

    [Fact]
    public void A_held_network_raises_what_falls_due_only_when_it_is_waited_for()
    {
        using var rig = new AdNetworkRig(new SimulatedAdNetworkSettings { LoadLatency = 0 });
        var ad = rig.Interstitial();
        ad.LoadAd(Request);

        // A latency of zero makes the load due at once. The pause gives the network's thread time
        // to raise it wrongly, so the checks below mean that it is really held.
        Thread.Sleep(50);
        Assert.False(ad.IsLoaded());
        Assert.Empty(rig.Events);

        rig.Deliver();
        Assert.True(ad.IsLoaded());
    }

    [Fact]
    public void A_handler_may_call_the_network_again_but_cannot_wait_for_its_deliveries()
    {
        using var rig = new AdNetworkRig();
        var ad = rig.Interstitial();
        Exception? waited = null;
        IInterstitialAd? next = null;
        ad.OnAdFailedToLoad += (_, _) =>
        {
            // As a mediation does: the next attempt, from within the failure.
            next = rig.Interstitial("next");
            next.LoadAd(Request);
            // The handler runs on the thread that makes the deliveries, so waiting here would be
            // waiting for itself; the network must throw instead. The exception is caught and
            // kept, so that it does not leave the handler.
            waited = Record.Exception(rig.Network.WaitForDeliveries);
        };
        rig.Network.ScriptLoads(LoadOutcome.NoFill);

        ad.LoadAd(Request);
        rig.Advance(rig.Network.Settings.LoadLatency);
        // The second load starts only when the first failure is delivered, at the end of the first
        // step, so it needs a latency of its own.
        rig.Advance(rig.Network.Settings.LoadLatency);

        Assert.IsType<InvalidOperationException>(waited);
        Assert.True(next!.IsLoaded());
    }

    [Fact]
    public void Scripted_loads_end_as_told_then_the_fill_rate_decides_again()
    {
        using var rig = new AdNetworkRig();
        // Three outcomes are scripted for four loads. The fourth falls back to the fill rate,
        // which is 1 by default, and is filled.
        rig.Network.ScriptLoads(LoadOutcome.NoFill, LoadOutcome.NetworkError, LoadOutcome.Fill);

        var errors = new List<int?>();
        for (var i = 0; i < 4; i++)
        {
            var ad = rig.Network.CreateInterstitial(InterstitialUnit);
            int? code = null;
            ad.OnAdFailedToLoad += (_, e) => code = e.Code;
            ad.LoadAd(Request);
            rig.Advance(rig.Network.Settings.LoadLatency);
            // A null in the list stands for an ad that loaded, so the expected list ends in two
            // nulls: the scripted fill and the one decided by the fill rate.
            errors.Add(ad.IsLoaded() ? null : code);
        }

        Assert.Equal([SimulatedAdNetwork.NoFillCode, SimulatedAdNetwork.NetworkErrorCode, null, null], errors);
    }

    [Fact]
    public void A_forced_next_load_replaces_what_was_scripted_takes_one_load_and_can_be_taken_back()
    {
        // With a fill rate of zero, a load can succeed here only because it was forced.
        using var rig = new AdNetworkRig(new SimulatedAdNetworkSettings { FillRate = 0 });
        rig.Network.ScriptLoads(LoadOutcome.NoFill, LoadOutcome.NoFill);
        rig.Network.ForceNextLoad(LoadOutcome.Fill);
        rig.Network.ForceNextLoad(LoadOutcome.Fill);
        Assert.Equal(LoadOutcome.Fill, rig.Network.NextScriptedLoad);

        var loaded = new List<bool>();
        for (var i = 0; i < 2; i++)
        {
            var ad = rig.Interstitial($"forced-{i}");
            ad.LoadAd(Request);
            rig.Advance(rig.Network.Settings.LoadLatency);
            loaded.Add(ad.IsLoaded());
        }

        // One fill only, though it was forced twice, and the two loads scripted before it are gone.
        Assert.Equal([true, false], loaded);
        Assert.Null(rig.Network.NextScriptedLoad);

        // The rate is turned round to 1, so that a forced failure which was not taken back would
        // show as an ad that did not load.
        rig.Network.Settings = rig.Network.Settings with { FillRate = 1 };
        rig.Network.ForceNextLoad(LoadOutcome.NoFill);
        rig.Network.ForceNextLoad(null);
        Assert.Null(rig.Network.NextScriptedLoad);
        var byRate = rig.Interstitial("by-rate");
        byRate.LoadAd(Request);
        rig.Advance(rig.Network.Settings.LoadLatency);
        Assert.True(byRate.IsLoaded());
    }

    [Fact]
    public void New_settings_apply_to_the_loads_made_after_them()
    {
        using var rig = new AdNetworkRig(new SimulatedAdNetworkSettings { LoadLatency = 1 });
        var early = rig.Interstitial("early");
        early.LoadAd(Request);
        // Changed while the early load is under way. That load keeps its one second and its fill,
        // while the late one is due at 3 s and goes unfilled.
        rig.Network.Settings = rig.Network.Settings with { LoadLatency = 3, FillRate = 0 };
        var late = rig.Interstitial("late");
        late.LoadAd(Request);

        rig.Advance(1);
        Assert.Equal(["early:loaded"], rig.Events);
        rig.Advance(2);
        Assert.Equal(["early:loaded", $"late:failed to load {SimulatedAdNetwork.NoFillCode}"], rig.Events);
    }

    [Fact]
    public void Settings_out_of_range_are_refused_by_name()
    {
        using var rig = new AdNetworkRig();

        var error = Assert.Throws<ArgumentOutOfRangeException>(() => rig.Network.Settings = new SimulatedAdNetworkSettings { FillRate = 1.5 });

        Assert.Equal(nameof(SimulatedAdNetworkSettings.FillRate), error.ParamName);
        // The refused assignment must leave the former settings in force, here the default fill
        // rate of 1.
        Assert.Equal(1, rig.Network.Settings.FillRate);
    }

    [Fact]
    public void A_handler_that_throws_is_logged_and_the_network_goes_on()
    {
        using var rig = new AdNetworkRig();
        var log = new RecordingLogSink();
        rig.Network.Log = new Logger(log);
        var ad = rig.Interstitial();
        ad.OnAdLoaded += (_, _) => throw new InvalidOperationException("handler fault");
        ad.LoadAd(Request);
        rig.Advance(rig.Network.Settings.LoadLatency);

        // A second ad that loads normally proves that the delivery thread outlived the exception.
        var later = rig.Loaded(rig.Interstitial("later"));

        Assert.True(later.IsLoaded());
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains("handler fault", line.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_history_keeps_calls_and_raised_events_in_order_with_the_networks_time()
    {
        using var rig = new AdNetworkRig(new SimulatedAdNetworkSettings { LoadLatency = 0.5 });
        var ad = rig.Loaded(rig.Interstitial());
        ad.Show();
        // The opening is delivered by this step, when the clock already reads 0.75 s, but the
        // history stamps it 0.5 s, the moment it fell due. The times used are exact in binary, so
        // they can be compared without a tolerance.
        rig.Advance(0.25);
        rig.Network.Close();
        rig.Deliver();
        ad.Destroy();

        var history = rig.Network.History.Select(e => (e.At, e.Step)).ToList();

        Assert.Equal(
            [(0, AdStep.Load), (0.5, AdStep.Loaded), (0.5, AdStep.Show), (0.5, AdStep.Opening), (0.75, AdStep.Closed), (0.75, AdStep.Destroy)],
            history);
    }

    [Fact]
    public void A_disposed_network_drops_what_was_pending()
    {
        // Not in a using statement, because disposing of the rig is itself the step under test.
        var rig = new AdNetworkRig();
        var ad = rig.Interstitial();
        ad.LoadAd(Request);

        rig.Dispose();
        // Moving time and waiting for deliveries on a disposed network must return quietly, with
        // the pending load gone.
        rig.Advance(5);

        Assert.Empty(rig.Events);
    }

    /// <summary>
    /// Loads count new ads in one go and returns, in the order of their loads, which of them were
    /// filled. A new ad is needed for each load, as an ad is used once.
    /// </summary>
    private static bool[] LoadMany(AdNetworkRig rig, int count)
    {
        // The list is built once here; left as a lazy query, it would create new, unloaded ads
        // when read again for the result.
        var ads = Enumerable.Range(0, count).Select(i => rig.Network.CreateInterstitial($"unit-{i}")).ToList();
        foreach (var ad in ads)
        {
            ad.LoadAd(Request);
        }

        rig.Advance(rig.Network.Settings.LoadLatency);
        return [.. ads.Select(ad => ad.IsLoaded())];
    }

    /// <summary>
    /// Cuts each entry after its first colon, so "test-rewarded:opening" becomes "opening". An
    /// entry without a colon stays whole, because the -1 for not found plus one starts the slice at
    /// zero. Unit ids used with it must contain no colon.
    /// </summary>
    private static string[] Unprefixed(IEnumerable<string> events) => [.. events.Select(e => e[(e.IndexOf(':', StringComparison.Ordinal) + 1)..])];
}
