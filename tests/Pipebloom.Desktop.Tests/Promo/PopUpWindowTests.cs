/*
 * Checks the menu ad and the pop-ups in two stages: click points are measured in a headless host,
 * then used on the running program, whose last frame is judged by its pixels and the words read
 * from it. The measured points sit in static lazy fields that the tests share, while each test
 * case starts its own WindowPlayer with its own data folder. A moment enum decides how far a run
 * goes before it stops. Except in the leave test, where the program ends by itself,
 * CloseForTheShot must come before the picture is loaded or the stored settings are opened, since
 * closing the window saves the frame and ends the program.
 */
using System.Numerics;
using System.Text.Json;
using Pipebloom.Desktop.Ads;
using Pipebloom.Desktop.Tests.Support;
using Pipebloom.Engine.Hosting;
using Pipebloom.Engine.Platform;
using Pipebloom.Engine.Ui;
using Pipebloom.Game.AppShell.Ads;
using Pipebloom.Game.AppShell.Coins;
using Pipebloom.Game.AppShell.PopUps;
using Pipebloom.Game.Content;

namespace Pipebloom.Desktop.Tests.Promo;

/// <summary>
/// The menu's promotions and the reward pop-ups in the real window, played from the boot as a
/// player meets them: the menu ad and its close button, the exit pop-up on the back key and its
/// leave button, the rating pop-up over level 2's panel and the gift box over level 3's, with the
/// rewarded video it asks for and the coins it gives. Each run ends on the moment it looks at, and
/// the frame then on the screen is read back: its words, and the colours where a button or a star
/// should be.
/// </summary>
[Collection(WindowCollection.Name)]
public class PopUpWindowTests
{
    /// <summary>
    /// Each value is a place for a run to stop; Name also turns it into part of the screenshot's
    /// file name.
    /// </summary>
    public enum MenuAdMoment
    {
        Up,
        ClosedWithItsButton,
    }

    public enum BackKeyMoment
    {
        PressedOnce,
        PressedTwice,
    }

    public enum RateMoment
    {
        FourStarsChosen,
        RateUsPressed,
    }

    public enum GiftMoment
    {
        RewardedVideo,
        CoinsAddedGrowingIn,
        Claimed,
    }

    /// <summary>
    /// Tells whether the menu is uncovered: it must be unreadable while the ad is up, and readable
    /// once the ad or the exit pop-up has gone.
    /// </summary>
    private const string MenuWords = "Guide the water";

    /// <summary>
    /// Measured at first use and then kept for the other tests. Lazy keeps a failure too, so one
    /// failed measurement fails each test that asks for these points.
    /// </summary>
    private static readonly Lazy<PopUpScreen.MenuPoints> Menu = new(PopUpScreen.Menu);

    /// <summary>
    /// Rate goes on with the host that Level leaves at the won level, so the two calls must stay in
    /// this order and share that host.
    /// </summary>
    private static readonly Lazy<(PopUpScreen.LevelPoints Level, PopUpScreen.RatePoints Rate)> Level2 = new(() =>
    {
        var (level, host) = PopUpScreen.Level(2);
        return (level, PopUpScreen.Rate(host));
    });

    /// <summary>
    /// Gift opens the coins-added pop-up directly on the headless host, so its buttons are measured
    /// without watching a video.
    /// </summary>
    private static readonly Lazy<(PopUpScreen.LevelPoints Level, PopUpScreen.GiftPoints Gift)> Level3 = new(() =>
    {
        var (level, host) = PopUpScreen.Level(3);
        return (level, PopUpScreen.Gift(host));
    });

    /// <summary>
    /// Taking the picture ends the program, so the ad's two states need two runs.
    /// </summary>
    [LinuxTheory]
    [InlineData(MenuAdMoment.Up)]
    [InlineData(MenuAdMoment.ClosedWithItsButton)]
    public void The_menu_ad_comes_over_the_menu_and_its_close_button_takes_it_away(MenuAdMoment moment)
    {
        var menu = Menu.Value;
        using var player = new WindowPlayer($"menu-ad-{Name(moment)}.png");
        player.WaitForTheMenuAd();
        if (moment == MenuAdMoment.ClosedWithItsButton)
        {
            player.CloseTheMenuAd(menu);
        }

        player.CloseForTheShot();
        var image = PngImage.Load(player.Shot);
        var words = Words(player.Shot);
        // The same point is tested both ways, and the menu's words go the opposite way to the
        // button, so a blank frame fails in either case.
        if (moment == MenuAdMoment.Up)
        {
            Assert.True(CloseButtonAt(image, menu.MenuAdClose), $"no close button drawn at {menu.MenuAdClose} over the menu ad");
            Assert.DoesNotContain(MenuWords, words, StringComparison.Ordinal);
        }
        else
        {
            Assert.False(CloseButtonAt(image, menu.MenuAdClose), "the menu ad's close button is still drawn after it closed the ad");
            Assert.Contains(MenuWords, words, StringComparison.Ordinal);
        }
    }

    [LinuxTheory]
    [InlineData(BackKeyMoment.PressedOnce)]
    [InlineData(BackKeyMoment.PressedTwice)]
    public void The_back_key_opens_the_exit_pop_up_over_the_menu_and_closes_it_again(BackKeyMoment moment)
    {
        var menu = Menu.Value;
        using var player = new WindowPlayer($"exit-pop-up-{Name(moment)}.png");
        player.WaitForTheMenuAd();
        // The ad has to go first: while it is on top, the back key closes it and does not open the
        // exit pop-up.
        player.CloseTheMenuAd(menu);
        player.Key("Escape");
        // No log line is awaited after the key, so a fixed pause gives the pop-up time to move
        // before the next key or the picture.
        WindowPlayer.Pause(0.8);
        if (moment == BackKeyMoment.PressedTwice)
        {
            player.Key("Escape");
            WindowPlayer.Pause(0.8);
        }

        player.CloseForTheShot();
        var words = Words(player.Shot);
        if (moment == BackKeyMoment.PressedOnce)
        {
            Assert.Contains("Your progress is saved for next time.", words, StringComparison.Ordinal);
            Assert.Contains("Stay", Label(player.Shot, menu.Stay), StringComparison.Ordinal);
            Assert.Contains("Leave", Label(player.Shot, menu.Leave), StringComparison.Ordinal);
        }
        else
        {
            // Only the start of the sentence is looked for here, so a pop-up that is read in part
            // still counts as open.
            Assert.DoesNotContain("Your progress is saved", words, StringComparison.Ordinal);
            Assert.Contains(MenuWords, words, StringComparison.Ordinal);
        }
    }

    [LinuxFact]
    public void Leave_on_the_exit_pop_up_ends_the_program_cleanly()
    {
        var menu = Menu.Value;
        using var player = new WindowPlayer("exit-pop-up-left.png");
        player.WaitForTheMenuAd();
        player.CloseTheMenuAd(menu);
        player.Key("Escape");
        WindowPlayer.Pause(0.8);
        player.Click(menu.Leave.Center);

        // The click itself should end the program, so the run is waited for. CloseForTheShot would
        // fail here, as it demands a game that is still running.
        var run = player.WaitForTheEnd(TimeSpan.FromSeconds(10));
        Assert.True(run.ExitCode == ExitCodes.Ok, run.ToString());
        // The exit code shows only that the program ended well; this line ties the ending to the
        // pop-up.
        Assert.Contains("ExitPopUp leaving the app", run.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("Unhandled exception", run.Errors, StringComparison.Ordinal);
    }

    [LinuxTheory]
    [InlineData(RateMoment.FourStarsChosen)]
    [InlineData(RateMoment.RateUsPressed)]
    public void Level_2_won_brings_the_rating_pop_up_over_its_panel_and_four_stars_lead_to_the_store(RateMoment moment)
    {
        var menu = Menu.Value;
        var (level, rate) = Level2.Value;
        using var player = new WindowPlayer($"rate-{Name(moment)}.png", storedLevel: 2);
        player.WinTheStoredLevel(2, menu, level);
        player.WaitFor("---- Open RatePage LvlNo=2");
        // No interstitial before level 3: the card slides in over the panel.
        WindowPlayer.Pause(1);
        // Index 3 is the fourth star. Rate tapped the same star before it measured the store
        // button, so this click must come before the one on RateUs.
        player.Click(rate.Stars[3]);
        WindowPlayer.Pause(0.6);
        if (moment == RateMoment.RateUsPressed)
        {
            player.Click(rate.RateUs.Center);
            WindowPlayer.Pause(0.8);
        }

        var run = player.CloseForTheShot();
        var image = PngImage.Load(player.Shot);
        var words = Words(player.Shot);
        if (moment == RateMoment.FourStarsChosen)
        {
            // One flag for each star, first to last: a click on the fourth must fill the three
            // before it as well and leave the fifth empty.
            var filled = rate.Stars.Select(star => IsGold(image, star)).ToList();
            Assert.Equal([true, true, true, true, false], filled);
            Assert.Contains("How many stars would you give it?", words, StringComparison.Ordinal);
            Assert.Contains("Rate us", Label(player.Shot, rate.RateUs), StringComparison.Ordinal);
        }
        else
        {
            Assert.DoesNotContain("How many stars", words, StringComparison.Ordinal);
            Assert.Contains("The trees are in bloom!", words, StringComparison.Ordinal);
            // The store's page of this app went to the desktop's opener: opened where there is one,
            // refused with the reason where there is none.
            var store = RatePage.StoreAddressPrefix + AppIdentity.PackageId;
            // Output and errors are searched as one text, so it does not matter which stream
            // carries the line.
            var log = run.Output + run.Errors;
            Assert.True(
                log.Contains("Open address " + WebAddress.StorePage + AppIdentity.PackageId, StringComparison.Ordinal)
                    || log.Contains($"The address \"{store}\" was not opened: ", StringComparison.Ordinal),
                $"the store's page {store} was never asked for\n{run}");
            using var stored = player.StoredSettings();
            // The flag is stored as text, and the fallback "false" makes a missing key fail.
            Assert.Equal("true", stored.GetString(AdManager.IsRatedKey, "false"));
        }
    }

    [LinuxTheory]
    [InlineData(GiftMoment.RewardedVideo)]
    [InlineData(GiftMoment.CoinsAddedGrowingIn)]
    [InlineData(GiftMoment.Claimed)]
    public void Level_3_won_brings_the_gift_box_whose_video_gives_coins_to_claim(GiftMoment moment)
    {
        var menu = Menu.Value;
        var (level, gift) = Level3.Value;
        using var player = new WindowPlayer($"gift-{Name(moment)}.png", storedLevel: 3);
        player.WinTheStoredLevel(3, menu, level);
        player.WaitFor("---- GiftBoxPopUp Open");
        // Winning level 3 brings an interstitial, unlike level 2, and it must be closed before the
        // gift box can be clicked.
        player.CloseTheInterstitial();
        WindowPlayer.Pause(1.2);
        player.Click(gift.Open);
        player.WaitFor("HandleRewardedAdOpening");
        if (moment == GiftMoment.RewardedVideo)
        {
            // Stops well inside the video's five seconds, so the ad is still on the screen when
            // the window closes.
            WindowPlayer.Pause(1.5);
        }
        else
        {
            // Watched to its end: the video's five seconds, then its close button.
            WindowPlayer.Pause(5.8);
            // This point comes from the desktop's overlay layout and not from the headless run,
            // because the host draws the test ad over the game.
            player.Click(PopUpScreen.AdClose(Engine.Platform.Ads.AdKind.Rewarded));
            player.WaitFor("GiftBoxPopUp video watched");
            if (moment == GiftMoment.CoinsAddedGrowingIn)
            {
                // "Claim 2x" has grown in (from 0.4 s, in 0.5 s); "Claim" waits for 2.5 s.
                WindowPlayer.Pause(1.5);
            }
            else
            {
                // The plain claim starts to come at 2.5 s, so 3.8 s leaves it over a second to
                // reach its place before the click.
                WindowPlayer.Pause(3.8);
                player.Click(gift.Claim);
                player.WaitFor("AddCoins ");
                WindowPlayer.Pause(0.6);
            }
        }

        var run = player.CloseForTheShot();
        var image = PngImage.Load(player.Shot);
        var words = Words(player.Shot);
        switch (moment)
        {
            case GiftMoment.RewardedVideo:
                Assert.Contains(AdOverlayRenderer.TestAdLabel, words, StringComparison.Ordinal);
                Assert.Contains("Reward", words, StringComparison.Ordinal);
                break;
            case GiftMoment.CoinsAddedGrowingIn:
                Assert.Contains("Claim your gift.", words, StringComparison.Ordinal);
                Assert.Contains("Claim 2x", words, StringComparison.Ordinal);
                // Green here and white at the plain claim's point together place the picture
                // between the arrivals of the two buttons.
                Assert.True(IsGreen(image, gift.ClaimTwiceFace), $"no green \"Claim 2x\" button at {gift.ClaimTwiceFace}: {image[(int)gift.ClaimTwiceFace.X, (int)gift.ClaimTwiceFace.Y]}");
                Assert.True(IsWhite(image, gift.ClaimFace), $"the plain claim shows at {gift.ClaimFace} before its time: {image[(int)gift.ClaimFace.X, (int)gift.ClaimFace.Y]}");
                break;
            default:
                using (var stored = player.StoredSettings())
                {
                    // The run starts in a fresh data folder with no balance stored, so what
                    // exceeds the default was gained in this run. If nothing was stored, this
                    // gives 0.
                    var added = stored.GetInt(CoinBalance.Key, CoinBalance.Default) - CoinBalance.Default;
                    // The gain must be a listed gift amount plus the bonus. With a bonus of 20 and
                    // a listed 50, for example, a gain of 70 passes because 70 - 20 = 50.
                    Assert.Contains(added - ShippedBonus(), ShippedGiftAmounts());
                    Assert.Contains($"AddCoins {added} for Gift", run.Output, StringComparison.Ordinal);
                    Assert.Contains(added + AdManager.CoinsAddedText, words, StringComparison.Ordinal);
                }

                Assert.DoesNotContain("Claim your gift.", words, StringComparison.Ordinal);
                break;
        }
    }

    /// <summary>The words read on a screenshot, as one line: a label that wraps reads as it is written.</summary>
    private static string Words(string shot) =>
        string.Join(' ', ScreenReader.Read(shot).Split((char[])[' ', '\n', '\r', '\t'], StringSplitOptions.RemoveEmptyEntries));

    /// <summary>The white words of a button, read on the button alone.</summary>
    private static string Label(string shot, Rect button) =>
        ScreenReader.ReadPanel(shot, (int)button.X, (int)button.Y, (int)button.Width, (int)button.Height).Trim();

    /// <summary>The round close button: a white cross on a dark disc, white at its middle and dark between its arms.</summary>
    private static bool CloseButtonAt(PngImage image, Vector2 centre)
    {
        // Eighteen pixels from the middle along the vertical falls between the cross's arms, on
        // the disc. The second point is needed because a plain white area would pass the first
        // check: its brightest channel there is 255, not under 110.
        var between = centre - new Vector2(0f, 18f);
        return IsWhite(image, centre) && Brightest(image, between) < 110;
    }

    /// <summary>
    /// Reads a single pixel, with the point's fractions cut off. Each colour channel must be above
    /// 230, and alpha is ignored.
    /// </summary>
    private static bool IsWhite(PngImage image, Vector2 at)
    {
        var (r, g, b, _) = image[(int)at.X, (int)at.Y];
        return r > 230 && g > 230 && b > 230;
    }

    /// <summary>
    /// The limit on blue keeps white out: 255, 200, 60 passes and 255, 255, 255 does not.
    /// </summary>
    private static bool IsGold(PngImage image, Vector2 at)
    {
        var (r, g, b, _) = image[(int)at.X, (int)at.Y];
        return r > 200 && g > 140 && b < 120;
    }

    /// <summary>
    /// Green must lead red and blue by more than 50, so 90, 200, 80 passes, while white, with equal
    /// channels, fails however bright it is.
    /// </summary>
    private static bool IsGreen(PngImage image, Vector2 at)
    {
        var (r, g, b, _) = image[(int)at.X, (int)at.Y];
        return g > 140 && g > r + 50 && g > b + 50;
    }

    /// <summary>
    /// Takes the strongest channel and not an average, so a strong pure colour such as 200, 0, 0
    /// does not pass for dark.
    /// </summary>
    private static int Brightest(PngImage image, Vector2 at)
    {
        var (r, g, b, _) = image[(int)at.X, (int)at.Y];
        return Math.Max(r, Math.Max(g, b));
    }

    /// <summary>
    /// Read from the shipped configuration, so the test follows a changed bonus; a missing property
    /// throws and fails the test.
    /// </summary>
    private static int ShippedBonus() =>
        ShippedConfig("shell.json").GetProperty("AdManager").GetProperty("RewardToWatchAnotherVideo").GetInt32();

    private static List<int> ShippedGiftAmounts() =>
        [.. ShippedConfig("ad_configs.json").GetProperty("GiftBoxCoinsList").EnumerateArray().Select(n => n.GetInt32())];

    private static JsonElement ShippedConfig(string file)
    {
        var text = File.ReadAllText(Path.Combine(HeadlessHost.ShippedContent, "config", file));
        // The parser is strict by default and would throw on a comment or a trailing comma, so
        // both are allowed here.
        using var document = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        // The document is disposed on return and its elements with it; the clone stays readable
        // for the caller.
        return document.RootElement.Clone();
    }

    /// <summary>A moment's name as a file name: "ClosedWithItsButton" is "closed-with-its-button".</summary>
    private static string Name(Enum moment) =>
        string.Concat(moment.ToString().Select((c, i) => char.IsUpper(c) && i > 0 ? "-" + char.ToLowerInvariant(c) : char.ToLowerInvariant(c).ToString()));
}
