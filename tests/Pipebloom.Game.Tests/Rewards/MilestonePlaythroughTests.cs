/*
 * Plays one continuous session from the first menu to level 4, so each step depends on the state
 * left by the one before. Win solves and taps through the current level, after which the test
 * handles whatever pop-up that win brings. The running balance is 100, plus the welcome gift, plus
 * the doubled gift, and it is checked again after events that must not pay. Waits matter
 * throughout, because pop-ups and their buttons appear some time after their trigger.
 */
using Pipebloom.Engine.Hosting;
using Pipebloom.Engine.Settings;
using Pipebloom.Game.AppShell.Ads;
using Pipebloom.Game.AppShell.PopUps;
using Pipebloom.Game.Levels;
using Pipebloom.Game.Levels.Solver;
using Pipebloom.Game.Puzzle;
using Pipebloom.Game.Scenes;
using Pipebloom.Game.Tests.LevelFlow;
using Pipebloom.Game.Tests.Rewards.Support;
using Pipebloom.Game.Tests.Shell.Support;
using static Pipebloom.Game.AppShell.Ads.AdManager;

namespace Pipebloom.Game.Tests.Rewards;

/// <summary>A player's road through the shipped levels and configuration, meeting the milestone pop-ups.</summary>
public class MilestonePlaythroughTests
{
    [Fact]
    public void A_player_rates_the_game_after_level_2_and_doubles_the_gift_of_level_3_through_a_video()
    {
        var settings = new MemorySettingsStore();
        // Only the level is stored, so Play leads to level 2 while the rest of the session still
        // behaves as a first run.
        settings.SetInt(LevelProgress.LevelKey, 2);
        var host = new HeadlessHost(GameScenes.AddTo, settings: settings).BootToMenu();
        // The with expression replaces the video length alone and leaves the other ad settings as
        // shipped.
        host.Ads.Settings = host.Ads.Settings with { RewardedVideoLength = PopUpHost.VideoSeconds };
        Assert.Equal(100, host.Coins());

        // A first run: the welcome gift, then the menu ad, closed as soon as its close button is there.
        var welcome = host.Manager().WelcomeGiftReward;
        host.StepSeconds(0.6f);
        host.Press("WelcomeClaimButton");
        Assert.Equal(100 + welcome, host.Coins());
        // The menu ad shows its close button after a delay, so the test polls for up to 6 s
        // instead of assuming a fixed time.
        Assert.True(host.StepUntil(() => host.Pressable(MenuAdPage.instance!.CloseBtn), 6f), "the menu ad never offered its close button");
        host.Press("MenuAdCloseButton");
        host.Press("PlayButton");
        host.Settle();
        Assert.Equal("level2", host.SceneName());

        // Level 2 won: no interstitial before level 3, and the rating pop-up over the panel.
        Win(host);
        Assert.Null(host.Ads.FullScreenAd);
        host.StepSeconds(0.6f);
        var rate = Assert.IsType<RatePage>(RatePage.instance);
        Assert.True(rate.GameObject.ActiveSelf);
        host.Press("Star4");
        host.Press("RateButton");
        Assert.False(rate.GameObject.ActiveSelf);
        Assert.Equal("true", settings.GetString(IsRatedKey));
        // Comparing the whole list also proves that the store page was opened only once.
        Assert.Equal(["https://play.google.com/store/apps/details?id=" + host.Device.PackageId], host.Addresses.Opened);
        // Rating the game pays no coins.
        Assert.Equal(100 + welcome, host.Coins());

        host.Press("NextButton");
        host.Settle();
        Assert.Equal("level3", host.SceneName());

        // Level 3 won: the gift box, opened for a video, then its amount doubled for another.
        host.VideoReady();
        Win(host);
        // Clears any ad that the win brought up, which would otherwise cover the gift box.
        host.CloseAnyFullScreenAd();

        host.StepSeconds(0.6f);
        var gift = Assert.IsType<GiftBoxPopUp>(GiftBoxPopUp.instance);
        Assert.True(gift.GameObject.ActiveSelf);
        Assert.False(rate.GameObject.ActiveSelf);
        host.Press("ContinueButton");
        host.WatchVideo();
        var coinsAdded = Assert.IsType<CoinsAddedPopUp>(CoinsAddedPopUp.instance);
        Assert.True(coinsAdded.GameObject.ActiveSelf);
        // The amount is picked from a configured list, so the test reads it and checks membership
        // instead of expecting a fixed number.
        var amount = coinsAdded.gotCoins;
        Assert.Contains(amount, host.Manager().M_Ad_Configs.GiftBoxCoinsList);
        // Watching the first video only reveals the amount; nothing is credited until it is
        // claimed.
        Assert.Equal(100 + welcome, host.Coins());

        // The gift box has used up the earlier video, so another must be ready for the doubling.
        host.VideoReady();
        host.StepSeconds(0.6f);
        host.Press("Claim2XButton");
        host.WatchVideo();
        // The bonus is added after doubling: an amount of 500 with a bonus of 50 would give 1050.
        var figure = 2 * amount + host.Manager().RewardToWatchAnotherVideo;
        Assert.Equal(figure + " coins added successfully", host.ToastText());
        Assert.Equal(100 + welcome + figure, host.Coins());
        host.StepSeconds(1f);
        Assert.False(coinsAdded.GameObject.ActiveSelf);

        host.Press("NextButton");
        host.Settle();
        Assert.Equal("level4", host.SceneName());
        Assert.Equal(100 + welcome + figure, host.Coins());
        // This one logged message is tolerated; any other unexpected error during the whole
        // session fails the test.
        Assert.DoesNotContain(host.UnexpectedErrors(), e => e != "---- Over LC");
    }

    // Solves the level in play with the fewest taps and waits for the level-complete panel.
    private static void Win(HeadlessHost host)
    {
        // The solver works on the level of the board now loaded, so Win must be called after the
        // scene has settled.
        var solution = LevelSolver.Solve(host.Board().Level)!;
        foreach (var move in solution.Moves)
        {
            host.TapCell(move.Column, move.Row, move.Taps);
        }

        var checker = host.Get<checker>();
        // The last tap does not end the level: water still has to flow and trees to bloom, hence
        // the generous limit.
        Assert.True(host.StepUntil(() => checker.gamecomplete!.ActiveSelf, 40f), "the level never showed its panel");
        host.Step();
    }
}
