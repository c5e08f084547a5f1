/*
 * Follows rewarded videos from request to reward, with the test answering as the ad network. A
 * video is loaded ahead by RequestRewardVideo or, when IsRwdAdBreakEnabled is 1, fetched by the
 * ask itself and shown once it loads. ShowRewardVideoWithCallback keeps its callback in
 * RewardSuccessEvent, and the callback runs only after the video shown for that ask has been both
 * earned and closed. Each network event takes effect at the next step, and RewardConsumer collects
 * the answers so that none, one and two can be told apart.
 */
using Pipebloom.Engine.Logging;
using Pipebloom.Game.Tests.Mediation.Support;

namespace Pipebloom.Game.Tests.Mediation;

/// <summary>Rewarded videos on the real boot: preload and on-demand requests, the ask, the six handlers and the callback contract.</summary>
public class RewardedTests
{
    /// <summary>
    /// Logged when an ask or request comes while a video is still loading; as with the text below,
    /// the tests count it as written.
    /// </summary>
    private const string AlreadyRequested = "RRRRRRRR RequestAdmobRewardedAd already requested or loaded so returning";
    private const string NotReady = "RRRRR Show Admob reward ad not ready try other";

    /// <summary>A rig loading ahead of time, with a video loaded and waiting.</summary>
    private static MediationRig Preloaded()
    {
        var rig = MediationRig.AtMenu();
        rig.Manager.RequestRewardVideo();
        rig.Network.LastRewarded.Fill();
        rig.Step();
        // Checks the starting state here, so that a preload that breaks is reported as such and
        // not as a missing reward.
        Assert.True(rig.Controller.AdmobRewardedAd!.IsLoaded());
        return rig;
    }

    /// <summary>
    /// The network may send the two events either way round, and both orders have to end in the
    /// same state.
    /// </summary>
    public enum Order
    {
        EarnedThenClosed,
        ClosedThenEarned,
    }

    [Theory]
    [InlineData(Order.EarnedThenClosed)]
    [InlineData(Order.ClosedThenEarned)]
    public void Earned_and_closed_in_either_order_answer_the_ask_once_with_true_at_the_second_and_the_next_video_is_requested(Order order)
    {
        var rig = Preloaded();
        var consumer = new RewardConsumer();
        rig.Manager.ShowRewardVideoWithCallback(consumer.Callback);
        var video = rig.Network.LastRewarded;
        Assert.Equal(1, video.Shows);
        Assert.Equal(0, rig.Controller.RewardCheckCount);

        video.Open();
        if (order == Order.EarnedThenClosed)
        {
            // Earning alone neither answers the ask nor requests another video; both wait for the
            // close.
            video.Earn();
            rig.Step();
            Assert.Empty(consumer.Answers);
            Assert.Single(rig.Network.Rewardeds);
            video.Close();
            rig.Step();
        }
        else
        {
            // Closing requests the next video at once, before the reward is known. The earned
            // event that follows therefore belongs to a video the controller no longer holds, and
            // it must still be answered.
            video.Close();
            rig.Step();
            Assert.Empty(consumer.Answers);
            Assert.Equal(2, rig.Network.Rewardeds.Count);
            video.Earn();
            rig.Step();
        }

        Assert.Equal([true], consumer.Answers);
        // The ask is cleared once answered, so no later event can pay the same reward twice.
        Assert.Null(rig.Manager.RewardSuccessEvent);
        Assert.True(video.Destroyed);
        Assert.Equal(2, rig.Network.Rewardeds.Count);
        Assert.Same(rig.Network.LastRewarded, rig.Controller.AdmobRewardedAd);
        Assert.True(rig.Controller.IsRewardAdRequested);
        Assert.True(rig.Controller.IsVideoRewarded);

        // Repeats of both events answer nothing more.
        video.Earn();
        video.Close();
        rig.Step();
        Assert.Equal([true], consumer.Answers);
        Assert.Equal(2, rig.Network.Rewardeds.Count);
    }

    [Fact]
    public void A_video_closed_without_its_reward_answers_nothing_and_the_ask_stays_until_the_next_replaces_it()
    {
        var rig = Preloaded();
        var consumer = new RewardConsumer();
        rig.Manager.ShowRewardVideoWithCallback(consumer.Callback);
        var video = rig.Network.LastRewarded;

        video.Close();
        rig.Step();

        Assert.Empty(consumer.Answers);
        // A close without a reward counts as no answer at all: the consumer is not told false, and
        // its callback stays stored.
        Assert.NotNull(rig.Manager.RewardSuccessEvent);

        // The next video, shown for a new ask, answers the new consumer only.
        rig.Network.LastRewarded.Fill();
        rig.Step();
        var next = new RewardConsumer();
        rig.Manager.ShowRewardVideoWithCallback(next.Callback);
        // The newest video is the one requested when the first was closed, so this finishes the
        // second ask's own video.
        rig.Network.LastRewarded.WatchAndClose();
        // The first video's reward arrives late and completes its pair, but its ask has been
        // replaced. It must not reach the old consumer or answer the new one a second time.
        video.Earn();
        rig.Step();
        Assert.Empty(consumer.Answers);
        Assert.Equal([true], next.Answers);
    }

    [Fact]
    public void Of_two_asks_only_the_one_a_video_is_shown_for_is_answered()
    {
        var rig = MediationRig.AtMenu();
        rig.Manager.RequestRewardVideo();
        var first = new RewardConsumer();
        var second = new RewardConsumer();

        // The video is still loading, so this ask shows nothing. When loading ahead, a later Fill
        // does not show the video for it either.
        rig.Manager.ShowRewardVideoWithCallback(first.Callback);
        rig.Network.LastRewarded.Fill();
        rig.Step();
        // Replaces the stored callback and shows the loaded video, which ties that video to the
        // second ask.
        rig.Manager.ShowRewardVideoWithCallback(second.Callback);
        rig.Network.LastRewarded.WatchAndClose();
        rig.Step();

        Assert.Empty(first.Answers);
        Assert.Equal([true], second.Answers);
    }

    [Fact]
    public void An_ask_made_while_a_video_is_up_is_not_answered_by_that_video()
    {
        var rig = Preloaded();
        var watching = new RewardConsumer();
        var latecomer = new RewardConsumer();
        rig.Manager.ShowRewardVideoWithCallback(watching.Callback);

        // The latecomer's callback takes the stored place while the video belongs to the first
        // ask. The finished video matches neither: the first ask is gone and the second has had no
        // video shown for it.
        rig.Manager.ShowRewardVideoWithCallback(latecomer.Callback);
        rig.Network.LastRewarded.WatchAndClose();
        rig.Step();

        Assert.Empty(watching.Answers);
        Assert.Empty(latecomer.Answers);
        Assert.NotNull(rig.Manager.RewardSuccessEvent);
    }

    [Fact]
    public void An_ask_with_no_ready_video_shows_nothing_requests_nothing_and_still_moves_the_rotation_on()
    {
        var rig = MediationRig.AtMenu();
        // Entry 1 is the rewarded priority switch; with it off and a second slot added, the index
        // can go from 0 to 1.
        rig.Configs.AdPriorityList[1] = 0;
        rig.Configs.RotationVideoAdsList.Add(1);
        var consumer = new RewardConsumer();

        rig.Manager.ShowRewardVideoWithCallback(consumer.Callback);

        Assert.Empty(rig.Network.Rewardeds);
        Assert.Equal(1, rig.Count(LogLevel.Info, NotReady));
        Assert.Equal(1, rig.Manager.AdIndexAtVideoRAdsList);
        // Compares the targets of the two delegates, so it holds even if the stored delegate is
        // another object for the same consumer.
        Assert.Same(consumer.Callback.Target, rig.Manager.RewardSuccessEvent!.Target);
        // When loading ahead, an ask that finds no video is not announced to the player; only the
        // log tells of it.
        Assert.Equal(0, rig.NotAvailableToasts);
    }

    [Fact]
    public void With_the_priority_switch_on_every_ask_uses_the_first_slot()
    {
        var rig = MediationRig.AtMenu();
        // A second slot is needed for the test to mean anything: with one slot the index would
        // stay at 0 whatever the switch said.
        rig.Configs.RotationVideoAdsList.Add(3);

        var slots = new List<int>();
        for (var ask = 0; ask < 3; ask++)
        {
            rig.Manager.ShowRewardVideoWithCallback(_ => { });
            slots.Add(rig.Manager.AdIndexAtVideoRAdsList);
        }

        Assert.Equal([0, 0, 0], slots);
    }

    [Fact]
    public void On_demand_an_ask_whose_every_attempt_fails_tells_the_player_once()
    {
        var rig = MediationRig.AtMenu();
        // From here on an ask starts its own request cycle when no video is ready.
        rig.Configs.IsRwdAdBreakEnabled = 1;
        rig.Controller.Rewarded_Pref_Order = [Pipebloom.Game.AppShell.Ads.AdController.AdType.Admob, Pipebloom.Game.AppShell.Ads.AdController.AdType.Admob];
        rig.Controller.possibleRewardedRequestTypeCount = 2;
        var consumer = new RewardConsumer();

        rig.Manager.ShowRewardVideoWithCallback(consumer.Callback);
        // The limit of 4 is above the two attempts allowed, so a cycle that went on too long would
        // show up in the counts below.
        for (var i = 0; i < 4 && rig.Controller.IsRewardAdRequested; i++)
        {
            rig.Network.LastRewarded.NoFill();
            // No step lies between the two calls, so both fail the same video. The repeat must not
            // use up an attempt or bring a second toast.
            rig.Network.LastRewarded.NoFill();
            rig.Step();
        }

        Assert.Equal(2, rig.Network.Rewardeds.Count);
        Assert.Equal(1, rig.NotAvailableToasts);
        Assert.Equal(MediationRig.NotAvailable, Pipebloom.Game.AppShell.PopUps.ToastHandler.Instance!.ToastTxt.Content);
        Assert.Empty(consumer.Answers);

        // A second ask is a new cycle, with its own toast.
        rig.Manager.ShowRewardVideoWithCallback(consumer.Callback);
        // Two failures again, one for each attempt, before this cycle runs out and its toast
        // appears.
        rig.Network.LastRewarded.NoFill();
        rig.Step();
        rig.Network.LastRewarded.NoFill();
        rig.Step();
        Assert.Equal(2, rig.NotAvailableToasts);
    }

    [Fact]
    public void On_demand_a_video_that_loads_is_shown_for_the_ask_and_answers_it_once_and_nothing_is_loaded_ahead()
    {
        var rig = MediationRig.AtMenu();
        rig.Configs.IsRwdAdBreakEnabled = 1;
        var consumer = new RewardConsumer();

        rig.Manager.ShowRewardVideoWithCallback(consumer.Callback);
        var video = rig.Network.LastRewarded;
        // The ask has made the video but cannot show it before it is loaded.
        Assert.Equal(0, video.Shows);

        // A second ask while it loads is refused by the request, and the video serves the latest ask.
        var latest = new RewardConsumer();
        rig.Manager.ShowRewardVideoWithCallback(latest.Callback);
        Assert.Single(rig.Network.Rewardeds);
        Assert.Equal(1, rig.Count(LogLevel.Info, AlreadyRequested));

        video.Fill();
        // A repeated load answer must not show the video a second time.
        video.Fill();
        rig.Step();
        Assert.Equal(1, video.Shows);

        video.WatchAndClose();
        video.WatchAndClose();
        rig.Step();
        Assert.Empty(consumer.Answers);
        Assert.Equal([true], latest.Answers);
        // On demand, the close does not request a successor, so the flag below is down until
        // somebody asks again.
        Assert.Single(rig.Network.Rewardeds);
        Assert.False(rig.Controller.IsRewardAdRequested);
        Assert.Equal(0, rig.NotAvailableToasts);
    }

    /// <summary>
    /// Names the event that comes second, and so the handler in which the callback runs and throws.
    /// </summary>
    public enum Handler
    {
        Earned,
        Closed,
    }

    [Theory]
    [InlineData(Handler.Earned, "RRRRRRRR Admob Exception e=the shop is shut")]
    [InlineData(Handler.Closed, "RRRRRRRR Admob reward Exception e=the shop is shut")]
    public void A_callback_that_throws_is_logged_at_error_level_its_ask_stays_and_the_preload_still_follows(Handler second, string logged)
    {
        var rig = Preloaded();
        var calls = 0;
        rig.Manager.ShowRewardVideoWithCallback(_ =>
        {
            // Counted before the throw, so that a callback tried again would be noticed.
            calls++;
            throw new InvalidOperationException("the shop is shut");
        });
        var video = rig.Network.LastRewarded;

        if (second == Handler.Earned)
        {
            // The first event gets its own step, which leaves the second to complete the pair and
            // run the callback.
            video.Close();
            rig.Step();
            video.Earn();
        }
        else
        {
            video.Earn();
            rig.Step();
            video.Close();
        }

        rig.Step();

        Assert.Equal(1, calls);
        Assert.Equal(1, rig.Count(LogLevel.Error, logged));
        // The throw comes before the ask is cleared, so the callback is still stored.
        Assert.NotNull(rig.Manager.RewardSuccessEvent);
        // If the close came first, the next video was already requested; if it came second, the
        // request has to survive the exception thrown in the same handler.
        Assert.Equal(2, rig.Network.Rewardeds.Count);
        Assert.True(rig.Controller.IsRewardAdRequested);
    }

    /// <summary>
    /// The columns are the on-demand switch and the videos made by the time the failure is handled:
    /// loading ahead adds a second one, on demand does not.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, 1)]
    public void A_video_that_fails_to_show_is_let_go_the_player_told_and_loading_ahead_asks_for_the_next(int onDemand, int videos)
    {
        var rig = Preloaded();
        // Switched only after the preload, so both rows begin with a loaded video that the ask
        // shows at once.
        rig.Configs.IsRwdAdBreakEnabled = onDemand;
        var consumer = new RewardConsumer();
        rig.Manager.ShowRewardVideoWithCallback(consumer.Callback);
        var video = rig.Network.LastRewarded;
        Assert.Equal(1, video.Shows);

        video.FailToShow();
        // The repeated failure must not bring a second toast or a further request.
        video.FailToShow();
        rig.Step();

        Assert.True(video.Destroyed);
        Assert.Equal(1, rig.NotAvailableToasts);
        Assert.Equal(videos, rig.Network.Rewardeds.Count);
        Assert.Equal(onDemand == 0, rig.Controller.IsRewardAdRequested);
        Assert.Empty(consumer.Answers);

        // Its late events change nothing; the next ask gets a video again.
        video.WatchAndClose();
        rig.Step();
        Assert.Empty(consumer.Answers);
        Assert.Equal(videos, rig.Network.Rewardeds.Count);
        rig.Manager.ShowRewardVideoWithCallback(consumer.Callback);
        rig.Network.LastRewarded.Fill();
        rig.Step();
        // On demand, the ask above requested a video that was shown when it loaded. Loading ahead,
        // that ask found the video unready, so a second ask is needed to show it.
        if (onDemand == 0)
        {
            rig.Manager.ShowRewardVideoWithCallback(consumer.Callback);
        }

        rig.Network.LastRewarded.WatchAndClose();
        rig.Step();
        Assert.Equal([true], consumer.Answers);
    }

    [Fact]
    public void Preloading_a_failed_cycle_is_silent_and_not_repeated_and_a_request_replaces_the_failed_video()
    {
        var rig = MediationRig.AtMenu();
        rig.Manager.RequestRewardVideo();
        var failed = rig.Network.LastRewarded;

        failed.NoFill();
        // Thirty frames give a retry the time to show itself; the single video below proves there
        // was none.
        rig.Step(30);

        Assert.Single(rig.Network.Rewardeds);
        Assert.Equal(0, rig.NotAvailableToasts);
        Assert.False(rig.Controller.IsRewardAdRequested);
        // The failed video is kept until the next request, which destroys it and makes another.
        Assert.Same(failed, rig.Controller.AdmobRewardedAd);

        rig.Manager.RequestRewardVideo();
        Assert.True(failed.Destroyed);
        Assert.Equal(2, rig.Network.Rewardeds.Count);
        Assert.Equal(rig.Controller.AdmobRewardedID, rig.Network.LastRewarded.AdUnitId);
    }

    [Fact]
    public void VideoWatchedSuccessfully_answers_the_ask_with_its_argument_and_lets_it_go()
    {
        var rig = MediationRig.AtMenu();
        var consumer = new RewardConsumer();
        rig.Manager.ShowRewardVideoWithCallback(consumer.Callback);

        // The first call hands on its argument, false, and clears the ask; the second finds no ask
        // and so answers nobody.
        rig.Manager.VideoWatchedSuccessfully(false);
        rig.Manager.VideoWatchedSuccessfully(true);

        Assert.Equal([false], consumer.Answers);
        Assert.Null(rig.Manager.RewardSuccessEvent);
    }

    [Fact]
    public void Show_NextPossible_RewardAd_shows_a_loaded_video_or_else_tells_the_player()
    {
        var rig = MediationRig.AtMenu();
        // With nothing loaded this tells the player even when loading ahead, where an ordinary ask
        // stays silent.
        rig.Controller.Show_NextPossible_RewardAd();
        Assert.Equal(1, rig.NotAvailableToasts);
        Assert.Equal(1, rig.Count(LogLevel.Info, "RRRRRRR Rewarded ad not available"));

        rig.Manager.RequestRewardVideo();
        rig.Network.LastRewarded.Fill();
        rig.Step();
        rig.Controller.Show_NextPossible_RewardAd();
        Assert.Equal(1, rig.Network.LastRewarded.Shows);
        // Still the one toast from the first call, as the second call found a video to show.
        Assert.Equal(1, rig.NotAvailableToasts);
    }
}
