/*
 * Checks how rotation lists become the state that steers ad requests: a preference order, a count
 * of possible requests and a current slot for each ad format. Banner lists reach the boot through
 * a ConfigFolder, while interstitial and rewarded lists are set on the running host, because the
 * boot replaces whatever was authored for them. SetInitialAdIndex then has to run again to rebuild
 * the derived state. Where a cycle goes after a failure is read from the log by NextStep.
 */
using System.Text.Json;
using Pipebloom.Engine.Hosting;
using Pipebloom.Game.AppShell.Ads;
using Pipebloom.Game.Tests.Shell.Support;
using static Pipebloom.Game.AppShell.Ads.AdController.AdType;

namespace Pipebloom.Game.Tests.Mediation;

/// <summary>The networks' rotation lists as the boot turns them into preference orders, request counts and rotation slots.</summary>
public class RotationTests
{
    /// <summary>Where a request cycle goes after its first AdMob attempt has failed.</summary>
    public enum AfterFailure
    {
        AnotherAdmobAttempt,
        /// <summary>
        /// The cycle stops here with attempts still left in its count, because IronSource has no
        /// client to make one.
        /// </summary>
        EndsOnIronSource,
        AttemptsUsedUp,
    }

    /// <summary>
    /// A rotation list; the preference order it gives; the possible requests of an interstitial or
    /// banner cycle and of a rewarded one; and where each cycle goes after one failed AdMob attempt.
    /// </summary>
    public static TheoryData<int[], AdController.AdType[], int, int, AfterFailure, AfterFailure> Lists => new()
    {
        { [1, 3], [Admob, IronSource], 2, 1, AfterFailure.EndsOnIronSource, AfterFailure.AttemptsUsedUp },
        { [1, 2], [Admob], 1, 1, AfterFailure.AttemptsUsedUp, AfterFailure.AttemptsUsedUp },
        { [3, 1], [IronSource, Admob], 2, 1, AfterFailure.EndsOnIronSource, AfterFailure.AttemptsUsedUp },
        { [1, 1, 1], [Admob, Admob, Admob], 3, 3, AfterFailure.AnotherAdmobAttempt, AfterFailure.AnotherAdmobAttempt },
        { [], [], 0, 0, AfterFailure.AttemptsUsedUp, AfterFailure.AttemptsUsedUp },
    };

    /// <summary>
    /// In these lists 1 gives Admob, 3 gives IronSource and 2 gives no entry, so [1, 2] has a count
    /// of 1. For [3, 1] one used attempt leads to IronSource, as it does for [1, 3], so the loop
    /// count alone does not pick the entry.
    /// </summary>
    [Theory]
    [MemberData(nameof(Lists))]
    public void A_banner_rotation_is_kept_as_authored_and_gives_its_order_count_and_next_network(int[] list, AdController.AdType[] order, int count, int rewardedCount, AfterFailure after, AfterFailure rewardedAfter)
    {
        // The rewarded columns belong to the next test; a banner cycle counts every network's entries.
        _ = (rewardedCount, rewardedAfter);
        // Written before the start, so the order and count below are the boot's own work.
        using var config = new ConfigFolder().Set("RotationBannerAdsList", JsonSerializer.Serialize(list));
        var host = ShellHost.Started(config.Root);
        var controller = host.Controller();

        Assert.Equal(list, host.Configs().RotationBannerAdsList);
        Assert.Equal(order, controller.Banner_Pref_Order);
        Assert.Equal(count, controller.possibleBannerRequestTypeCount);
        Assert.Equal(0, host.Manager().AdIndexAtBannerAdsList);

        // Stands in for one failed attempt without running a request. With [1, 2] that is 1 of 1
        // and the cycle is used up; with [1, 3] it is 1 of 2 and the step looks for the next
        // network.
        controller.RequestBannerLoopCheckCount = 1;
        Assert.Equal(after, NextStep(host, controller.Request_NextPossible_BannerAd));
    }

    [Theory]
    [MemberData(nameof(Lists))]
    public void Set_up_over_interstitial_and_rewarded_rotations_counts_only_admob_for_rewarded_videos(int[] list, AdController.AdType[] order, int count, int rewardedCount, AfterFailure after, AfterFailure rewardedAfter)
    {
        var host = ShellHost.Started();
        var manager = host.Manager();
        var controller = host.Controller();
        // Set after the boot, which would have cut both lists down to [1].
        manager.M_Ad_Configs.RotationAdsList = [.. list];
        manager.M_Ad_Configs.RotationVideoAdsList = [.. list];

        // Changing a list does not by itself change what was derived from it; this call rebuilds
        // orders, counts and slots.
        manager.SetInitialAdIndex();

        Assert.Equal(order, controller.Interstital_Pref_Order);
        Assert.Equal(count, controller.possibleInterstitialRequestTypeCount);
        Assert.Equal(order, controller.Rewarded_Pref_Order);
        // The rewarded order keeps its IronSource entry, but the count leaves it out: [1, 3] gives
        // two entries and one possible request.
        Assert.Equal(rewardedCount, controller.possibleRewardedRequestTypeCount);
        Assert.Equal((0, 0), (manager.AdIndexAtRAdsList, manager.AdIndexAtVideoRAdsList));

        controller.RequestInterstitialLoopCheckCount = 1;
        controller.RequestRewardedLoopCheckCount = 1;
        Assert.Equal(after, NextStep(host, controller.Request_NextPossible_InterstitialAd));
        // With [1, 3] the same single failure ends the two cycles differently: the interstitial
        // one has 1 of 2 used and reaches IronSource, the rewarded one has 1 of 1 used and is
        // finished.
        Assert.Equal(rewardedAfter, NextStep(host, controller.Request_NextPossible_RewardedAd));
    }

    [Fact]
    public void Whatever_is_authored_interstitials_and_rewarded_videos_rotate_over_admob_alone_after_boot()
    {
        using var config = new ConfigFolder()
            .Set("RotationAdsList", "[1, 3]")
            .Set("RotationVideoAdsList", "[3, 1, 2]")
            .Set("RotationBannerAdsList", "[1, 3]");

        var host = ShellHost.Started(config.Root);
        var configs = host.Configs();
        var controller = host.Controller();

        // Both lists were authored with other networks, and both come out as AdMob alone; only the
        // banner list keeps its 3.
        Assert.Equal([1], configs.RotationAdsList);
        Assert.Equal([1], configs.RotationVideoAdsList);
        Assert.Equal([1, 3], configs.RotationBannerAdsList);
        Assert.Equal([Admob], controller.Interstital_Pref_Order);
        Assert.Equal([Admob], controller.Rewarded_Pref_Order);
        Assert.Equal([Admob, IronSource], controller.Banner_Pref_Order);
        Assert.Equal((1, 1, 2), (controller.possibleInterstitialRequestTypeCount, controller.possibleRewardedRequestTypeCount, controller.possibleBannerRequestTypeCount));
    }

    [Fact]
    public void The_set_up_holds_the_banner_back_and_lets_the_first_interstitial_through_at_once()
    {
        using var config = new ConfigFolder().Set("AdDelay", "45");
        var host = ShellHost.Started(config.Root);

        Assert.True(host.Manager().IsForceHideBannerAd);
        // The last show is set one whole delay before time zero: -45 + 45 = 0, so the delay has
        // already run out when the clock starts.
        Assert.Equal(-45f, host.Configs().LastAdShownTime);
        Assert.True(host.Engine.Time.Time >= host.Configs().LastAdShownTime + host.Configs().AdDelay);
    }

    /// <summary>The rewarded priority switch, a two-slot list, and the slots after the set-up and three advances.</summary>
    [Theory]
    [InlineData(1, new[] { 0, 0, 0, 0 })]
    [InlineData(0, new[] { 0, 1, 0, 1 })]
    public void With_the_rewarded_priority_switch_on_every_rewarded_video_uses_the_first_slot(int priority, int[] slots)
    {
        var host = ShellHost.Started();
        var manager = host.Manager();
        // Only the middle entry varies, the one for rewarded videos.
        manager.M_Ad_Configs.AdPriorityList = [1, priority, 1];
        manager.M_Ad_Configs.RotationVideoAdsList = [1, 1];
        manager.SetInitialAdIndex();

        // The slot left by the set-up is recorded first, so three advances give the four values of
        // the row.
        var seen = new List<int> { manager.AdIndexAtVideoRAdsList };
        for (var i = 0; i < 3; i++)
        {
            manager.setNextVideoAdIndex();
            seen.Add(manager.AdIndexAtVideoRAdsList);
        }

        Assert.Equal(slots, seen);
    }

    /// <summary>An interstitial or banner rotation, and the slots after the set-up and three advances: round the list, or on and on when it is empty.</summary>
    [Theory]
    [InlineData(new[] { 1, 3 }, new[] { 0, 1, 0, 1 })]
    [InlineData(new[] { 1, 1, 3 }, new[] { 0, 1, 2, 0 })]
    [InlineData(new int[0], new[] { 0, 1, 2, 3 })]
    public void The_interstitial_and_banner_slots_go_round_their_lists(int[] list, int[] slots)
    {
        var host = ShellHost.Started();
        var manager = host.Manager();
        manager.M_Ad_Configs.RotationAdsList = [.. list];
        manager.M_Ad_Configs.RotationBannerAdsList = [.. list];
        // Puts both indexes back to 0 for the new lists before the advances are counted.
        manager.SetInitialAdIndex();

        var seen = new List<(int, int)> { (manager.AdIndexAtRAdsList, manager.AdIndexAtBannerAdsList) };
        for (var i = 0; i < 3; i++)
        {
            // Both indexes advance together and are kept as pairs. With [1, 1, 3] they go 0, 1, 2
            // and then back to 0.
            manager.setNextInterstitialAdIndex();
            manager.SetBannerAdIndex();
            seen.Add((manager.AdIndexAtRAdsList, manager.AdIndexAtBannerAdsList));
        }

        Assert.Equal(slots.Select(s => (s, s)), seen);
    }

    [Fact]
    public void On_demand_a_rewarded_cycle_that_runs_out_tells_the_player_and_preloading_stays_silent()
    {
        var host = ShellHost.Started();
        var manager = host.Manager();
        var controller = host.Controller();
        var told = new List<string?>();

        // Preloading goes first, so its silence is checked before any toast of the on-demand pass.
        foreach (var onDemand in new[] { 0, 1 })
        {
            manager.M_Ad_Configs.IsRwdAdBreakEnabled = onDemand;
            // The log keeps growing over both passes, so a new toast is recognised by a higher
            // count than before the step.
            var toasts = host.Log.Lines.Count(l => l.Message.StartsWith("ShowToast ", StringComparison.Ordinal));
            // Puts the loop count at its limit, so the step finds no attempt left and ends the
            // cycle at once.
            controller.RequestRewardedLoopCheckCount = controller.possibleRewardedRequestTypeCount;
            controller.Request_NextPossible_RewardedAd();
            // The toast's text is read only when a new toast was logged, since text left from an
            // earlier one would prove nothing.
            told.Add(host.Log.Lines.Count(l => l.Message.StartsWith("ShowToast ", StringComparison.Ordinal)) > toasts
                ? Pipebloom.Game.AppShell.PopUps.ToastHandler.Instance!.ToastTxt.Content
                : null);
        }

        Assert.Equal([null, AdController.RewardAdNotAvailable], told);
        Assert.Contains(host.Log.Lines, l => l.Message == "RRRRRRRR Request_NextPossible_RewardedAd Loop Check Finished checking for ironsource again");
    }

    /// <summary>
    /// Runs a next-network step and reads from its own verdict line where the cycle went; an AdMob
    /// attempt that the step makes logs its own lines after it.
    /// </summary>
    private static AfterFailure NextStep(HeadlessHost host, Action step)
    {
        // Marks where the log stands, so verdicts from the boot or an earlier step are not read
        // again.
        var before = host.Log.Lines.Count;
        step();
        var lines = host.Log.Lines.Skip(before).Select(l => l.Message).ToList();
        // Goes through the lines in order and takes the first verdict, because lines of an attempt
        // made by the step come after it.
        foreach (var line in lines)
        {
            // Matches the end of the line on purpose: the rewarded step can also log a line in
            // which more words follow these, and that one is not a verdict.
            if (line.EndsWith("Loop Check Finished", StringComparison.Ordinal))
            {
                return AfterFailure.AttemptsUsedUp;
            }

            if (line.EndsWith("next network Admob", StringComparison.Ordinal))
            {
                return AfterFailure.AnotherAdmobAttempt;
            }

            if (line.EndsWith("next network IronSource has no client: the request cycle ends", StringComparison.Ordinal))
            {
                return AfterFailure.EndsOnIronSource;
            }
        }

        // A step without a known verdict fails the test and names its last line, which is where a
        // reworded log message would show up.
        throw new InvalidOperationException($"the step ended with '{lines.LastOrDefault()}'");
    }
}
