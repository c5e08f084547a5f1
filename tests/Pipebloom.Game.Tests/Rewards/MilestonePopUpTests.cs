/*
 * Drives the milestone pop-ups through a headless run of the real boot and menu. Each test starts
 * its own host with PopUpHost.AtMenu, then opens a pop-up directly, by a menu button or through
 * the manager's RunActions, steps time and presses buttons by name. Results are read from the
 * pop-up's objects, the settings store, the log and the opened addresses. The static accessors
 * look the pop-up up at each use, so they must not be touched before a host has reached the menu.
 */
using Pipebloom.Engine.Ui;
using Pipebloom.Game.AppShell.PopUps;
using Pipebloom.Game.Tests.Rewards.Support;
using Pipebloom.Game.Tests.Shell.Support;
using static Pipebloom.Game.AppShell.Ads.AdManager;

namespace Pipebloom.Game.Tests.Rewards;

/// <summary>The pop-ups of the level milestones: gift box, watch-to-unlock, rating and sharing.</summary>
public class MilestonePopUpTests
{
    /// <summary>
    /// Reads the static instance anew at each use, so a reloaded menu cannot leave a test holding
    /// an old object. Assert.IsType also fails on null and on a derived type, which gives a clear
    /// failure when the pop-up was not built.
    /// </summary>
    private static GiftBoxPopUp Gift => Assert.IsType<GiftBoxPopUp>(GiftBoxPopUp.instance);

    private static WatchToUnlockPopUp Unlock => Assert.IsType<WatchToUnlockPopUp>(WatchToUnlockPopUp.instance);

    private static RatePage Rate => Assert.IsType<RatePage>(RatePage.instance);

    private static CoinsAddedPopUp CoinsAdded => Assert.IsType<CoinsAddedPopUp>(CoinsAddedPopUp.instance);

    /// <summary>
    /// Entry level - 1 of the list holds what that level opened, so level 3 is the third entry,
    /// GiftBoxPopUp. Levels 1 and 7 must give an empty text, and a level that opened two pop-ups
    /// would show both names joined by a plus.
    /// </summary>
    [Fact]
    public void The_shipped_policy_opens_each_milestone_pop_up_on_the_level_complete_page_of_levels_2_to_10()
    {
        var host = PopUpHost.AtMenu();
        var manager = host.Manager();
        Engine.Core.Component[] popUps = [Rate, Assert.IsType<SharePage>(SharePage.instance), Gift, Unlock];
        var opened = new List<string>();
        for (var level = 1; level <= 10; level++)
        {
            manager.RunActions(PageType.LCPage, level, 0);
            host.Step();
            opened.Add(string.Join("+", popUps.Where(p => p.GameObject.ActiveSelf).Select(p => p.GetType().Name)));
            // Closed by hand after each level. A pop-up left open would be counted again for the
            // next level.
            foreach (var popUp in popUps)
            {
                popUp.GameObject.SetActive(false);
            }
        }

        Assert.Equal(["", "RatePage", "GiftBoxPopUp", "SharePage", "WatchToUnlockPopUp", "GiftBoxPopUp", "", "RatePage", "WatchToUnlockPopUp", "SharePage"], opened);

        // Rated, the rating's levels open nothing more; offline, no milestone opens at all.
        host.Engine.Settings.SetString(IsRatedKey, "true");
        // Level 8 opened RatePage in the loop above, so only the rated key set just before can
        // keep it closed now.
        manager.RunActions(PageType.LCPage, 8, 0);
        host.Device.Reachability = Engine.Platform.NetworkReachability.NotReachable;
        // Level 3 opened the gift box while online and has nothing to do with rating, so this call
        // isolates the lost connection.
        manager.RunActions(PageType.LCPage, 3, 0);
        Assert.All(popUps, p => Assert.False(p.GameObject.ActiveSelf));
    }

    [Fact]
    public void A_watched_gift_box_gives_way_to_the_coins_added_pop_up_with_one_of_its_amounts_and_declining_closes_it()
    {
        var host = PopUpHost.AtMenu();
        host.Configs().GiftBoxCoinsList = [100, 200, 300];
        // Collects the distinct amounts over twelve rounds. If the three amounts are equally
        // likely, the chance of drawing a single one throughout is 3 × (1/3)^12, about 1 in
        // 177,000, so more than one value is expected.
        var offered = new HashSet<int>();
        for (var round = 0; round < 12; round++)
        {
            // Needed in each round, because the press on ContinueButton relies on a loaded video
            // and the round before has used one up.
            host.VideoReady();
            Gift.Open();
            host.StepSeconds(0.5f);
            host.Press("ContinueButton");
            host.WatchVideo();
            Assert.False(Gift.GameObject.ActiveSelf);
            Assert.True(CoinsAdded.GameObject.ActiveSelf);
            Assert.Equal("Claim your gift.", CoinsAdded.Desc.Content);
            offered.Add(CoinsAdded.gotCoins);
            // Closing here makes the next round's check on CoinsAdded prove a new opening rather
            // than a leftover one.
            CoinsAdded.Close();
        }

        Assert.Subset(new HashSet<int> { 100, 200, 300 }, offered);
        Assert.True(offered.Count > 1, "every gift drew the same amount");

        // The decline button grows in after 1.5 s and closes the box with nothing else.
        Gift.Open();
        // Checked just before the 1.5 s mark, then again at 1.4 + 0.8 = 2.2 s, when the button has
        // grown enough to be pressed.
        host.StepSeconds(1.4f);
        Assert.False(host.Pressable(Gift.NoThanksBtn));
        host.StepSeconds(0.8f);
        host.Press("NoThanksButton");
        Assert.False(Gift.GameObject.ActiveSelf);
        Assert.False(CoinsAdded.GameObject.ActiveSelf);
        // Still the starting balance. The twelve coin pop-ups above were dismissed with Close,
        // which credits nothing, and declining adds nothing either.
        Assert.Equal(100, host.Coins());
    }

    [Fact]
    public void Without_amounts_the_gift_box_is_not_offered_and_says_why()
    {
        var host = PopUpHost.AtMenu();
        host.Configs().GiftBoxCoinsList = [];
        Gift.Open();
        host.Step();
        Assert.False(Gift.GameObject.ActiveSelf);
        // The warning must name the setting, so that whoever emptied the list can find the cause
        // in the log.
        Assert.Contains(host.Log.Lines, l => l.Level == Engine.Logging.LogLevel.Warning && l.Message.Contains("GiftBoxCoinsList", StringComparison.Ordinal));
    }

    [Fact]
    public void Watch_to_unlock_offers_the_next_locked_item_unlocks_it_for_a_video_and_then_congratulates_it()
    {
        var host = PopUpHost.AtMenu();
        var settings = host.Engine.Settings;
        // Two numberings meet here. The list holds item numbers, which form the settings keys,
        // while SelectedUpgradeIndex and the stored key hold positions in the list. Position 2 is
        // therefore item 8, stored under Quillmoth_8.
        Unlock.UnlockUpgradeIndexs = [3, 5, 8];
        settings.SetInt("Quillmoth_5", 1);
        // The search begins after the stored position. From 0 it tries position 1, finds item 5
        // already unlocked and settles on position 2, although item 3 at position 0 is locked as
        // well.
        settings.SetInt(WatchToUnlockPopUp.CurrentUpgradeIndexKey, 0);

        host.VideoReady();
        Unlock.Open();
        host.Step();
        Assert.Equal(2, Unlock.SelectedUpgradeIndex);
        // The new position is stored on opening, before the player has answered. That is why
        // declining also moves the offer on.
        Assert.Equal(2, settings.GetInt(WatchToUnlockPopUp.CurrentUpgradeIndexKey));
        Assert.True(Unlock.WatchTounlockPop.ActiveSelf);
        Assert.True(host.Manager().Upgrades_N_Camera.ActiveSelf);
        // The preview objects go by list position, so only the third is lit for item 8.
        Assert.Equal([false, false, true], Unlock.AllUpgrades.Take(3).Select(i => i.ActiveSelf));

        host.StepSeconds(0.6f);
        host.Press("WatchButton");
        host.WatchVideo();
        Assert.Equal(1, settings.GetInt("Quillmoth_8"));
        Assert.True(Unlock.CongratulationsPop.ActiveSelf);
        Assert.False(Unlock.WatchTounlockPop.ActiveSelf);
        Assert.True(Unlock.AllUpgrades[2].ActiveSelf);
        Assert.Equal(1, settings.GetInt(UpgradeSingleItemWatchKey));

        host.StepSeconds(0.6f);
        host.Press("GreatButton");
        Assert.False(Unlock.GameObject.ActiveSelf);
        Assert.False(host.Manager().Upgrades_N_Camera.ActiveSelf);

        // For the rest of this pop-up's life an opening congratulates the same item, even with one left locked.
        Unlock.Open();
        // Item 3 is the one still locked. The pop-up keeps congratulating item 8 because it
        // remembers the unlock itself, not because the search found nothing.
        Assert.True(Unlock.CongratulationsPop.ActiveSelf);
        Assert.Equal(2, Unlock.SelectedUpgradeIndex);
    }

    [Fact]
    public void Declining_still_moves_the_offer_on_and_the_search_wraps_round_to_the_first_locked_item()
    {
        var host = PopUpHost.AtMenu();
        var settings = host.Engine.Settings;
        Unlock.UnlockUpgradeIndexs = [3, 5, 8];
        settings.SetInt("Quillmoth_3", 1);
        var shown = new List<int>();
        for (var i = 0; i < 4; i++)
        {
            Unlock.Open();
            shown.Add(Unlock.SelectedUpgradeIndex);
            // Called directly instead of pressing the button, so no time has to pass for the
            // button to appear.
            Unlock.ContinueBtnClick();
        }

        // With position 0 unlocked, the first search stops at 1 and the next at 2. The third wraps
        // past 0 back to 1, and the fourth gives 2 again.
        Assert.Equal([1, 2, 1, 2], shown);

        // A stored position past the end (the list was shortened) starts again at the front.
        settings.SetInt(WatchToUnlockPopUp.CurrentUpgradeIndexKey, 9);
        Unlock.Open();
        Assert.Equal(1, Unlock.SelectedUpgradeIndex);
    }

    [Fact]
    public void With_every_item_unlocked_and_none_in_this_run_opening_shows_nothing()
    {
        var host = PopUpHost.AtMenu();
        // Takes the items from the pop-up's own list and the keys from UnlockKey, so the test
        // still covers them all when the list changes.
        foreach (var item in Unlock.UnlockUpgradeIndexs)
        {
            host.Engine.Settings.SetInt(WatchToUnlockPopUp.UnlockKey(item), 1);
        }

        Unlock.Open();
        host.Step();
        Assert.False(Unlock.GameObject.ActiveSelf);
        Assert.False(host.Manager().Upgrades_N_Camera.ActiveSelf);
    }

    [Fact]
    public void The_decline_label_is_invisible_at_opening_and_fades_in_between_two_and_four_seconds()
    {
        var host = PopUpHost.AtMenu();
        Unlock.Open();
        // The fading text is the button's first child, so the alpha is read from there and not
        // from the button.
        var label = Unlock.NoThanksBtn.Transform.GetChild(0).GameObject.GetComponent<Text>()!;
        host.Step();
        Assert.Equal(0f, label.FadeAlpha);
        host.StepSeconds(1.9f);
        Assert.Equal(0f, label.FadeAlpha);
        host.StepSeconds(1.1f);
        // About 3 s after opening, halfway through the fade from 2 s to 4 s, so the alpha should
        // be near (3 - 2) / 2 = 0.5. The range leaves room for frame steps.
        Assert.InRange(label.FadeAlpha, 0.3f, 0.7f);
        host.StepSeconds(1.1f);
        Assert.Equal(1f, label.FadeAlpha);
    }

    [Fact]
    public void The_stars_show_exactly_the_count_chosen_last_with_the_button_it_earns()
    {
        var host = PopUpHost.AtMenu();
        Rate.Open();
        host.StepSeconds(0.6f);
        Assert.All(Rate.FillStars, s => Assert.False(s.ActiveSelf));
        Assert.False(Rate.RateBtn.ActiveSelf || Rate.ThankYouBtn.ActiveSelf);

        var seen = new List<(int Filled, bool Rate, bool Thanks)>();
        // The order goes up and down on purpose: going from 5 to 2 must put out three stars, which
        // a rising order would never show. Four or five stars earn the rate button, three or fewer
        // the thank-you button.
        foreach (var stars in (int[])[3, 5, 2, 4, 1])
        {
            host.Press("Star" + stars);
            seen.Add((Rate.FillStars.Count(s => s.ActiveSelf), Rate.RateBtn.ActiveSelf, Rate.ThankYouBtn.ActiveSelf));
        }

        Assert.Equal([(3, false, true), (5, true, false), (2, false, true), (4, true, false), (1, false, true)], seen);
        Assert.Equal([true, false, false, false, false], Rate.FillStars.Select(s => s.ActiveSelf));
    }

    [Theory]
    [InlineData(5, "RateButton", true)]
    [InlineData(4, "RateButton", true)]
    [InlineData(2, "ThankYouButton", false)]
    public void Leaving_the_rating_marks_the_game_rated_tells_the_rate_buttons_and_only_high_ratings_open_the_store(int stars, string button, bool store)
    {
        var host = PopUpHost.AtMenu();
        // Looked up before the rating opens, so the reference stays on the menu's button. Pressing
        // RateButton here opens the page, while the later press, with the page up, leaves it.
        var rateButton = host.Get("RateButton").GetComponent<Button>()!;
        Assert.True(rateButton.Interactable);

        host.Press("RateButton");
        Assert.True(Rate.GameObject.ActiveSelf);
        host.StepSeconds(0.6f);
        host.Press("Star" + stars);
        host.Press(button);

        Assert.False(Rate.GameObject.ActiveSelf);
        Assert.Equal("true", host.Engine.Settings.GetString(IsRatedKey));
        Assert.False(rateButton.Interactable);
        Assert.Equal(store ? ["https://play.google.com/store/apps/details?id=" + host.Device.PackageId] : [], host.Addresses.Opened);
        Assert.Empty(host.Addresses.Refused);
    }

    [Fact]
    public void A_rate_button_made_after_the_player_rated_starts_without_answering()
    {
        var host = PopUpHost.AtMenu();
        host.Engine.Settings.SetString(IsRatedKey, "true");
        // The menu is loaded again so that its rate button is built with the rated key already
        // stored.
        host.Engine.Scenes.LoadScene(Pipebloom.Game.Scenes.GameScenes.Menu);
        host.Settle();

        var rateButton = host.Get("RateButton").GetComponent<Button>()!;
        Assert.False(rateButton.Interactable);
        Assert.Equal(0, rateButton.OnClick.ListenerCount);
        // Switched on by hand to show that the button has no listener at all: even an interactable
        // one opens nothing.
        rateButton.Interactable = true;
        host.Press("RateButton");
        Assert.False(Rate.GameObject.ActiveSelf);
    }

    [Fact]
    public void Sharing_stores_that_the_player_shared_closes_and_the_close_button_grows_in_after_2_5_s()
    {
        var host = PopUpHost.AtMenu();
        var share = Assert.IsType<SharePage>(SharePage.instance);
        share.Open();
        // Just short of 2.5 s the button cannot be pressed; at 2.4 + 0.8 = 3.2 s it can.
        host.StepSeconds(2.4f);
        Assert.False(host.Pressable(share.CloseBtn));
        host.StepSeconds(0.8f);
        Assert.True(host.Pressable(share.CloseBtn));

        host.Press("ShareButton");
        Assert.False(share.GameObject.ActiveSelf);
        Assert.Equal("true", host.Engine.Settings.GetString(SharePage.IsFBSharedKey));
        // Sharing pays no coins; the balance stays at its starting 100.
        Assert.Equal(100, host.Coins());
        Assert.Equal(SharePage.ThanksText, host.ToastText());
    }
}
