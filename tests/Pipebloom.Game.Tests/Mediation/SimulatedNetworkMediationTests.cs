/*
 * Plays interstitials and rewarded videos through the ad manager on the host's simulated network,
 * from request to close. The tests set fill, video length and viewer habit on host.Ads, then step
 * frames until a condition holds or a time limit in seconds runs out. Outcomes are read from the
 * controller's ad objects, the engine's pause state, the log and a RewardConsumer that keeps each
 * answer.
 */
using Pipebloom.Engine.Platform.Ads;
using Pipebloom.Game.Tests.Mediation.Support;
using Pipebloom.Game.Tests.Shell.Support;

namespace Pipebloom.Game.Tests.Mediation;

/// <summary>Interstitials and rewarded videos end to end on the simulated network the headless host runs: latency, fill, the player's acts and the game paused under an ad.</summary>
public class SimulatedNetworkMediationTests
{
    [Fact]
    public void An_interstitial_loads_shows_with_the_game_paused_and_is_let_go_when_the_player_closes_it()
    {
        var host = ShellHost.Started().UntilMenu();
        var manager = host.Manager();
        var controller = host.Controller();

        manager.RequestAd();
        Assert.True(host.StepUntil(() => controller.AdmobInterstitialAd?.IsLoaded() == true, 5f), "the interstitial never loaded");
        manager.ShowAd();
        host.Step();

        Assert.Equal(AdKind.Interstitial, host.Ads.FullScreenAd?.Kind);
        Assert.True(host.Engine.Paused);
        // Close acts as the player and reports whether it worked; the two frames after it let the
        // game resume and drop the ad before the checks.
        Assert.True(host.Ads.Close());
        host.Step(2);

        Assert.Null(host.Ads.FullScreenAd);
        Assert.False(host.Engine.Paused);
        Assert.Null(controller.AdmobInterstitialAd);
        Assert.False(controller.IsInterstitialAdRequested);
    }

    /// <summary>
    /// Columns: whether the reward event comes before the close event, what the viewer does, and
    /// whether an answer is expected. Both event orders must answer; leaving at once must not.
    /// </summary>
    public static TheoryData<bool, ViewerHabit, bool> Viewers => new()
    {
        { true, ViewerHabit.ClosesWhenAble, true },
        { false, ViewerHabit.ClosesWhenAble, true },
        { true, ViewerHabit.LeavesAtOnce, false },
    };

    [Theory]
    [MemberData(nameof(Viewers))]
    public void A_rewarded_video_answers_the_ask_once_only_when_watched_to_its_reward_and_the_next_one_loads_ahead(bool rewardBeforeClose, ViewerHabit habit, bool answered)
    {
        var host = ShellHost.Started().UntilMenu();
        // Set before the request, so that the video runs under these settings.
        host.Ads.Settings = host.Ads.Settings with { RewardBeforeClose = rewardBeforeClose, RewardedVideoLength = 2 };
        host.Ads.Habit = habit;
        var manager = host.Manager();
        var controller = host.Controller();
        manager.RequestRewardVideo();
        Assert.True(host.StepUntil(() => controller.AdmobRewardedAd?.IsLoaded() == true, 5f), "the video never loaded");
        // Kept so that the wait below can tell when the controller has let go of this ad, whether
        // it then holds nothing or the next one.
        var shown = controller.AdmobRewardedAd;

        var consumer = new RewardConsumer();
        manager.ShowRewardVideoWithCallback(consumer.Callback);
        Assert.True(host.StepUntil(() => host.Ads.FullScreenAd is null && controller.AdmobRewardedAd != shown, 10f), "the video never closed");
        host.Step(3);

        Assert.Equal(answered ? [true] : [], consumer.Answers);
        Assert.True(controller.IsRewardAdRequested);
        Assert.True(host.StepUntil(() => controller.AdmobRewardedAd?.IsLoaded() == true, 5f), "the next video never loaded");
        // Checked again after the next video has loaded, since that load must not bring a second
        // answer.
        Assert.Equal(answered ? [true] : [], consumer.Answers);
    }

    [Fact]
    public void On_demand_with_no_fill_the_player_is_told_once_and_with_fill_the_video_plays_and_answers()
    {
        var host = ShellHost.Started().UntilMenu();
        var manager = host.Manager();
        manager.M_Ad_Configs.IsRwdAdBreakEnabled = 1;
        host.Ads.Settings = host.Ads.Settings with { FillRate = 0, RewardedVideoLength = 1 };
        host.Ads.Habit = ViewerHabit.ClosesWhenAble;
        var consumer = new RewardConsumer();

        // No video was requested beforehand: on demand, the ask itself starts the request, which a
        // fill rate of 0 turns down.
        manager.ShowRewardVideoWithCallback(consumer.Callback);
        host.StepSeconds(3);
        Assert.Equal(1, host.Log.Lines.Count(l => l.Message == "ShowToast " + MediationRig.NotAvailable));
        Assert.Empty(consumer.Answers);

        host.Ads.Settings = host.Ads.Settings with { FillRate = 1 };
        manager.ShowRewardVideoWithCallback(consumer.Callback);
        Assert.True(host.StepUntil(() => host.Ads.FullScreenAd is not null, 5f), "the video never came up");
        host.Step();
        Assert.True(host.Engine.Paused);
        Assert.True(host.StepUntil(() => consumer.Answers.Count > 0, 10f), "the ask was never answered");
        // Two more seconds give a repeated answer or toast time to appear. The same consumer
        // served both asks, so a single true also shows that the unfilled one was not answered
        // later.
        host.StepSeconds(2);

        Assert.Equal([true], consumer.Answers);
        Assert.Equal(1, host.Log.Lines.Count(l => l.Message == "ShowToast " + MediationRig.NotAvailable));
        Assert.False(host.Engine.Paused);
    }
}
