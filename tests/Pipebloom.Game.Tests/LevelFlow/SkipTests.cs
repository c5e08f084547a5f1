/*
 * Takes the level skip from the booted menu into level 5 and through a simulated rewarded video,
 * then checks the scene, the stored level and the label. InLevelFive prepares the host, and its
 * fill rate decides whether a video can be loaded at all. Tests wait until a video is loaded
 * before they press a skip that should play it, because a skip without one shows a toast and
 * leaves the player in the level.
 */
using Pipebloom.Engine.Hosting;
using Pipebloom.Engine.Platform.Ads;
using Pipebloom.Engine.Settings;
using Pipebloom.Game.AppShell.Ads;
using Pipebloom.Game.Levels;
using Pipebloom.Game.Scenes;

namespace Pipebloom.Game.Tests.LevelFlow;

/// <summary>The level skip end to end: the real boot, menu and levels on the simulated network, the player at the video.</summary>
public class SkipTests
{
    public enum AtTheVideo
    {
        WatchesAndCloses,
        SkipsIt,
        TapsSkipTwiceThenWatches,
    }

    private static HeadlessHost InLevelFive(double fillRate = 1)
    {
        var settings = new MemorySettingsStore();
        settings.SetInt(LevelProgress.LevelKey, 5);
        var host = new HeadlessHost(GameScenes.AddTo, settings: FlowHost.Returning(settings)).BootToMenu();
        // A video of length 2 is over after the waits of 2.5 seconds used below, and still running
        // at 0.5 seconds, where one of the players skips it.
        host.Ads.Settings = host.Ads.Settings with { RewardedVideoLength = 2, FillRate = fillRate };
        host.Press("PlayButton");
        host.Settle();
        Assert.Equal("level5", host.SceneName());
        return host;
    }

    public static TheoryData<AtTheVideo, string, int> Players => new()
    {
        { AtTheVideo.WatchesAndCloses, "level6", 6 },
        { AtTheVideo.TapsSkipTwiceThenWatches, "level6", 6 },
        { AtTheVideo.SkipsIt, "level5", 5 },
    };

    [Theory]
    [MemberData(nameof(Players))]
    public void A_skip_moves_on_once_only_for_a_video_watched_to_its_reward_and_closed(AtTheVideo player, string scene, int stored)
    {
        var host = InLevelFive();
        Assert.True(host.StepUntil(() => AdController.Instance!.AdmobRewardedAd?.IsLoaded() == true, 5f), "no video was loaded ahead");

        host.Press("SkipButton");
        host.Step();
        Assert.Equal(AdKind.Rewarded, host.Ads.FullScreenAd?.Kind);
        switch (player)
        {
            case AtTheVideo.WatchesAndCloses:
                host.StepSeconds(2.5f);
                Assert.True(host.Ads.Close());
                break;
            case AtTheVideo.SkipsIt:
                host.StepSeconds(0.5f);
                Assert.True(host.Ads.Skip());
                break;
            case AtTheVideo.TapsSkipTwiceThenWatches:
                // The video takes the tap; the button under it is not pressed again.
                host.Press("SkipButton");
                host.StepSeconds(2.5f);
                Assert.True(host.Ads.Close());
                break;
        }

        host.Settle();
        // The extra time would let a second move show itself: after the double tap the stored
        // level must be 6 and not 7.
        host.StepSeconds(3f);
        Assert.Equal(scene, host.SceneName());
        Assert.Equal(stored, host.StoredLevel());
        Assert.Equal("level " + stored, host.LevelLabel());
        Assert.Null(host.Ads.FullScreenAd);
    }

    [Fact]
    public void A_skip_with_no_video_ready_tells_the_player_stays_and_asks_for_one_that_a_second_skip_then_plays()
    {
        var host = InLevelFive(fillRate: 0);
        host.StepSeconds(3f);
        // Comparing with true accepts both a missing ad object and one that has not loaded.
        Assert.NotEqual(true, AdController.Instance!.AdmobRewardedAd?.IsLoaded());

        // Videos can be filled from here on, but none has been loaded yet, so the next press still
        // finds nothing to play. That press is also what has to ask for the video awaited further
        // down.
        host.Ads.Settings = host.Ads.Settings with { FillRate = 1 };
        host.Press("SkipButton");
        host.Step();
        Assert.Null(host.Ads.FullScreenAd);
        Assert.Equal(1, host.Log.Lines.Count(l => l.Message == "ShowToast " + AdController.RewardAdNotAvailable));
        Assert.Equal(AdController.RewardAdNotAvailable, Pipebloom.Game.AppShell.PopUps.ToastHandler.Instance!.ToastTxt.Content);
        Assert.Equal("level5", host.SceneName());

        Assert.True(host.StepUntil(() => AdController.Instance!.AdmobRewardedAd?.IsLoaded() == true, 5f), "the skip asked for no video");
        host.Press("SkipButton");
        host.Step();
        Assert.Equal(AdKind.Rewarded, host.Ads.FullScreenAd?.Kind);
        host.StepSeconds(2.5f);
        Assert.True(host.Ads.Close());
        host.Settle();
        Assert.Equal("level6", host.SceneName());
        // The count is still one, so the second skip played its video without showing the toast
        // again.
        Assert.Equal(1, host.Log.Lines.Count(l => l.Message == "ShowToast " + AdController.RewardAdNotAvailable));
    }
}
