/*
 * Covers coins from grant to display: the stored balance and its default, the pop-up that offers a
 * plain or a video-doubled claim, the delayed grant, and the menu counter that runs up to a new
 * total. Each test boots its own host at the menu, then drives the game through button presses,
 * direct calls and stepped time. Pop-up and callbacks are reached through static instances, so the
 * host must be booted before either is used. Unless a test stores a balance, sums start from the
 * default of 100.
 */
using Pipebloom.Engine.Settings;
using Pipebloom.Game.AppShell.Coins;
using Pipebloom.Game.AppShell.PopUps;
using Pipebloom.Game.Tests.Rewards.Support;
using Pipebloom.Game.Tests.Shell.Support;
using static Pipebloom.Game.AppShell.Ads.AdManager;

namespace Pipebloom.Game.Tests.Rewards;

/// <summary>The coin balance, the coins-added pop-up and its claims, and the delayed grant.</summary>
public class CoinsTests
{
    /// <summary>
    /// Read afresh on each use, so it follows the current static instance and fails with a clear
    /// assertion if there is none.
    /// </summary>
    private static CoinsAddedPopUp PopUp => Assert.IsType<CoinsAddedPopUp>(CoinsAddedPopUp.instance);

    [Fact]
    public void A_player_who_never_earned_coins_has_100_and_a_grant_of_1000_stores_1100_once()
    {
        var settings = new MemorySettingsStore();
        var host = PopUpHost.AtMenu(settings);
        // The 100 is a default given on reading, not a stored value; the key first appears with a
        // grant.
        Assert.False(settings.HasKey(CoinBalance.Key));
        Assert.Equal(100, host.Coins());

        Assert.IsType<CallbacksController>(CallbacksController.instance).AddCoins(1000, RewardDescType.Gift, RewardType.Coins);
        // The fallback of -1 tells a missing key apart from a real balance.
        Assert.Equal(1100, settings.GetInt(CoinBalance.Key, -1));

        // A sum past the largest whole number stays there instead of turning into a debt.
        settings.SetInt(CoinBalance.Key, int.MaxValue - 5);
        // The plain sum would be 5 past the maximum and would wrap round to a negative number.
        CallbacksController.instance!.AddCoins(10);
        Assert.Equal(int.MaxValue, host.Coins());
    }

    [Theory]
    [InlineData(0, false, 500)]
    [InlineData(0, true, 1000)]
    [InlineData(50, false, 550)]
    [InlineData(50, true, 1050)]
    public void A_claim_credits_exactly_the_figure_its_toast_announces(int bonus, bool doubled, int figure)
    {
        var host = PopUpHost.AtMenu();
        // The bonus is added once and is not doubled: 500 + 50 = 550 for a plain claim, 2 × 500 +
        // 50 = 1050 for a doubled one.
        host.Manager().RewardToWatchAnotherVideo = bonus;
        host.VideoReady();
        PopUp.Open(500, RewardDescType.Gift);
        host.StepSeconds(3.2f);

        if (doubled)
        {
            host.Press("Claim2XButton");
            host.WatchVideo();
            Assert.True(PopUp.GameObject.ActiveSelf);
            // A doubled claim leaves the card up for a short delay, and the extra 0.05 s steps
            // past its end. The plain claim closes at once and needs no wait.
            host.StepSeconds(CoinsAddedPopUp.CloseAfterDoubleClaim + 0.05f);
        }
        else
        {
            host.Press("ClaimButton");
        }

        Assert.False(PopUp.GameObject.ActiveSelf);
        Assert.Equal(figure + " coins added successfully", host.ToastText());
        Assert.Equal(100 + figure, host.Coins());
    }

    [Fact]
    public void The_double_offer_grows_in_from_0_4_s_and_the_plain_claim_only_from_2_5_s()
    {
        var host = PopUpHost.AtMenu();
        PopUp.Open(500, RewardDescType.Gift);
        host.Step();

        (bool Twice, bool Once) Seen() => (host.Pressable(PopUp.Claim2XBtn), host.Pressable(PopUp.ClaimBtn));
        Assert.Equal((false, false), Seen());
        // The checks fall just either side of each threshold: about 0.35 s and 0.95 s around 0.4,
        // then 2.35 s and 2.95 s around 2.5.
        host.StepSeconds(0.35f);
        Assert.Equal((false, false), Seen());
        host.StepSeconds(0.6f);
        Assert.Equal((true, false), Seen());
        host.StepSeconds(1.4f);
        Assert.Equal((true, false), Seen());
        host.StepSeconds(0.6f);
        Assert.Equal((true, true), Seen());
        Assert.Equal("500", PopUp.RewardDesc.Content);
        Assert.Equal("Claim your gift.", PopUp.Desc.Content);
    }

    [Fact]
    public void A_claim_is_taken_once_the_buttons_stop_answering_during_the_closing_delay()
    {
        var host = PopUpHost.AtMenu();
        // Without a bonus the doubled claim is exactly 2 × 500, which makes the balance 1100.
        host.Manager().RewardToWatchAnotherVideo = 0;
        host.VideoReady();
        PopUp.Open(500, RewardDescType.Gift);
        host.StepSeconds(3f);
        host.Press("Claim2XButton");
        host.WatchVideo();
        Assert.Equal(1100, host.Coins());

        // Still on screen for its closing half second; a press of either claim now does nothing.
        Assert.True(PopUp.GameObject.ActiveSelf);
        Assert.False(host.Pressable(PopUp.ClaimBtn));
        // Calling the handlers directly bypasses the disabled buttons, so this tests that the
        // handlers themselves refuse a second claim.
        PopUp.ClaimBtnClick();
        PopUp.Claim2XBtnClick();
        host.StepSeconds(1f);
        Assert.Equal(1100, host.Coins());
        // No ad on screen shows that the second double claim did not start another video.
        Assert.Null(host.Ads.FullScreenAd);

        // The next opening answers again.
        PopUp.Open(200, RewardDescType.WatchVideo);
        host.StepSeconds(3f);
        host.Press("ClaimButton");
        Assert.Equal(1300, host.Coins());
    }

    [Fact]
    public void A_double_claim_whose_video_is_left_early_changes_nothing_and_both_buttons_keep_working()
    {
        var host = PopUpHost.AtMenu();
        host.VideoReady();
        PopUp.Open(500, RewardDescType.Gift);
        host.StepSeconds(3f);
        host.Press("Claim2XButton");
        host.SkipVideo();
        // Longer than the closing delay, so a close wrongly started by the abandoned video would
        // show.
        host.StepSeconds(1f);

        Assert.True(PopUp.GameObject.ActiveSelf);
        Assert.Equal(100, host.Coins());
        Assert.True(host.Pressable(PopUp.ClaimBtn));
        Assert.True(host.Pressable(PopUp.Claim2XBtn));
        host.Press("ClaimButton");
        // This test leaves the configured bonus in place, so the plain claim includes it.
        Assert.Equal(100 + 500 + host.Manager().RewardToWatchAnotherVideo, host.Coins());
    }

    [Fact]
    public void The_description_follows_why_the_coins_come_and_a_welcome_gift_leaves_the_line_as_it_was()
    {
        var host = PopUpHost.AtMenu();
        var lines = new List<string>();
        // Order matters, because the same label is reused without closing the card: WelcomeGift
        // directly follows Sharing and so still shows Sharing's line. Notification and Other blank
        // the line, and the value cast from 42 ends on the same text as Gift.
        foreach (var why in (RewardDescType[])[RewardDescType.Sharing, RewardDescType.WelcomeGift, RewardDescType.Rating, RewardDescType.Notification, RewardDescType.WatchVideo, RewardDescType.Other, RewardDescType.Gift, (RewardDescType)42])
        {
            PopUp.Open(10, why);
            lines.Add(PopUp.Desc.Content);
        }

        Assert.Equal(["Thank you for Sharing!", "Thank you for Sharing!", "Thank you for Rating!", "", "Thank you for Watching!", "", "Claim your gift.", "Claim your gift."], lines);
    }

    [Fact]
    public void The_delayed_grant_reaches_the_balance_two_seconds_of_game_time_later_and_not_while_the_game_stands_still()
    {
        var host = PopUpHost.AtMenu();
        var manager = host.Manager();
        manager.StartRoutine(manager.AddCoinsWithDelay(2f, 70, RewardDescType.Sharing));

        host.StepSeconds(1.9f);
        Assert.Equal(100, host.Coins());
        // The delay counts scaled time, so five seconds of frames at scale 0 add nothing. Only 1.9
        // s + 0.2 s = 2.1 s count, just past the 2 s delay.
        host.Engine.Time.TimeScale = 0f;
        host.StepSeconds(5f);
        Assert.Equal(100, host.Coins());
        host.Engine.Time.TimeScale = 1f;
        host.StepSeconds(0.2f);
        Assert.Equal(170, host.Coins());
        // Further time shows that the routine grants once and does not repeat.
        host.StepSeconds(3f);
        Assert.Equal(170, host.Coins());
    }

    [Fact]
    public void The_menu_shows_the_balance_and_counts_up_to_a_grant()
    {
        var host = PopUpHost.AtMenu();
        var counter = host.Get("CoinBalance").GetComponentInChildren<CoinCounter>()!;
        Assert.Equal("100", counter.Label.Content);

        CallbacksController.instance!.AddCoins(1000);
        host.StepSeconds(0.3f);
        // Strictly between 100 and 1100 proves the label is still counting. Its commas are removed
        // because int.Parse rejects them by default.
        Assert.InRange(int.Parse(counter.Label.Content.Replace(",", "", StringComparison.Ordinal), System.Globalization.CultureInfo.InvariantCulture), 101, 1099);
        host.StepSeconds(1f);
        Assert.Equal("1,100", counter.Label.Content);
    }

    [Fact]
    public void The_particle_camera_switches_leave_the_camera_as_the_scene_made_it()
    {
        var host = PopUpHost.AtMenu();
        var manager = host.Manager();
        var camera = manager.ParticlesCamera!;
        manager.EnableParticlesCamera();
        Assert.True(camera.ActiveSelf);
        // Switched off by hand so that an enable call with any effect would be seen turning it
        // back on; the disable call is then tried on an active camera.
        camera.SetActive(false);
        manager.EnableParticlesCamera();
        Assert.False(camera.ActiveSelf);
        camera.SetActive(true);
        manager.DisableParticlesCamera();
        Assert.True(camera.ActiveSelf);
    }
}
