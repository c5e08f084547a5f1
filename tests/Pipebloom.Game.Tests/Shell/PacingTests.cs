using Pipebloom.Engine.Hosting;
using Pipebloom.Engine.Platform.Ads;
using Pipebloom.Game.AppShell.Ads;
using Pipebloom.Game.Levels;
using Pipebloom.Game.Scenes;
using Pipebloom.Game.Tests.LevelFlow;
using Pipebloom.Game.Tests.Shell.Support;

namespace Pipebloom.Game.Tests.Shell;

/// <summary>How often the shipped configuration interrupts a player with an interstitial.</summary>
public class PacingTests
{
    [Fact]
    public void A_new_player_meets_the_first_interstitial_at_level_3_and_the_next_only_once_the_ad_delay_has_run_out()
    {
        var host = Started();
        var configs = host.Configs();
        Assert.Equal((3, 120), (configs.AdStartFromlvl, configs.AdDelay));

        var shown = new List<int>();
        foreach (var level in new[] { 1, 2, 3, 4, 5 })
        {
            if (WinShowsInterstitial(host, level))
            {
                shown.Add(level);
            }
        }

        // Levels 1 and 2 are held back; 4 and 5 come within two minutes of level 3's ad.
        Assert.Equal([3], shown);
        host.StepSeconds(configs.AdDelay);
        Assert.True(WinShowsInterstitial(host, 6), "the first win after the ad delay showed no interstitial");
    }

    [Theory]
    [InlineData(0, new[] { 1, 2 })]
    [InlineData(2, new[] { 2 })]
    public void A_record_that_starts_ads_lower_lets_those_levels_show_theirs(int startFrom, int[] expected)
    {
        var host = Started();
        host.Configs().AdStartFromlvl = startFrom;
        host.Configs().AdDelay = 0;

        var shown = new[] { 1, 2 }.Where(level => WinShowsInterstitial(host, level)).ToArray();

        Assert.Equal(expected, shown);
    }

    // The milestone pop-ups over the panels stay out of the way: only the ads are counted here.
    private static HeadlessHost Started()
    {
        var host = new HeadlessHost(GameScenes.AddTo, settings: FlowHost.Returning()).WithoutMenuAdAtBoot();
        var configs = host.Configs();
        configs.RatingPopInLevels = [];
        configs.SharingPopInLevels = [];
        configs.GiftPopInLevels = [];
        configs.WatchToUnlockPopList_LC = [];
        return host;
    }

    // Opens the level, lets its interstitial load, wins it and says whether the win put one on screen; closes it.
    private static bool WinShowsInterstitial(HeadlessHost host, int level)
    {
        host.Engine.Scenes.LoadScene(LevelProgress.SceneName(level));
        host.Settle();
        Assert.True(host.StepUntil(() => AdController.Instance!.AdmobInterstitialAd?.IsLoaded() == true, 5f), $"level {level}'s interstitial never loaded");
        KeysTests.Win(host);
        host.Step();
        if (host.Ads.FullScreenAd is not { Kind: AdKind.Interstitial })
        {
            return false;
        }

        Assert.True(host.Ads.Close());
        host.StepSeconds(0.5f);
        return true;
    }
}
