/*
 * Boots the game headlessly to the menu and checks what its promotions do to settings, coins,
 * opened addresses and the log. Each test makes a host, acts through button presses, the back key
 * or direct calls, and steps game time by hand, so delays are checked by stepping to just before
 * and just after they fall due. A restart is played by handing the same MemorySettingsStore to a
 * second host, which keeps only what was stored. The pages are reached through static instance
 * fields, so they have to be read after a host has reached the menu.
 */
using Pipebloom.Engine.Logging;
using Pipebloom.Engine.Settings;
using Pipebloom.Engine.Ui;
using Pipebloom.Game.AppShell.Ads;
using Pipebloom.Game.AppShell.Coins;
using Pipebloom.Game.AppShell.Promo;
using Pipebloom.Game.Tests.LevelFlow;
using Pipebloom.Game.Tests.Rewards.Support;
using Pipebloom.Game.Tests.Shell.Support;

namespace Pipebloom.Game.Tests.Promo;

/// <summary>The menu's promotions: the social button, the more-games card, the menu ad, the exit pop-up and the makers' links.</summary>
public class PromoTests
{
    /// <summary>
    /// Looked up on every use rather than kept, so it follows whatever instance the latest boot
    /// left; a missing or differently typed controller fails the test here.
    /// </summary>
    private static SocialBtnsController Social => Assert.IsType<SocialBtnsController>(SocialBtnsController.instance);

    /// <summary>
    /// SingleOrDefault throws when two buttons are active, so every use also checks that at most
    /// one network is shown; null means that none is.
    /// </summary>
    private static string? ShownNetwork() =>
        new[] { Social.FacebookBtn, Social.YoutubeBtn, Social.TwitterBtn, Social.InstagramBtn }.SingleOrDefault(b => b.ActiveSelf)?.Name;

    [Theory]
    [InlineData("", 0, "FacebookButton", 1)]
    [InlineData("F", 0, "YoutubeButton", 2)]
    [InlineData("", 4, "FacebookButton", 1)]
    [InlineData("", 3, "InstagramButton", 4)]
    [InlineData("FYT", 1, "InstagramButton", 4)]
    [InlineData("I", 3, "FacebookButton", 1)]
    [InlineData("", -7, "FacebookButton", 1)]
    [InlineData("FYTI", 2, null, 2)]
    public void The_selection_shows_the_first_network_not_yet_used_from_the_stored_position_and_stores_the_next(string used, int start, string? shown, int stored)
    {
        var host = PopUpHost.AtMenu();
        var settings = host.Engine.Settings;
        for (var n = 0; n < 4; n++)
        {
            // Every key is written, "false" included, so the row alone decides which networks
            // count as used. UsedKeys has to keep the order of the letters in "FYTI".
            settings.SetString(SocialBtnsController.UsedKeys[n], used.Contains("FYTI"[n], StringComparison.Ordinal) ? "true" : "false");
        }

        // Set only after the boot, because reaching the menu already runs a selection that moves
        // the stored position on.
        settings.SetInt(SocialBtnsController.ScocialBtnTypeKey, start);
        Social.GetBtnDisplay();

        Assert.Equal(shown, ShownNetwork());
        Assert.Equal(shown is not null, Social.IsFoundPossibility);
        Assert.Equal(stored, settings.GetInt(SocialBtnsController.ScocialBtnTypeKey));
    }

    /// <summary>
    /// The press marks the network used at once but pays later, so a stored promise has to carry
    /// the 50 coins across a restart. Three boots share one store: the first promises, the second
    /// pays, the third must find nothing left to pay.
    /// </summary>
    [Fact]
    public void Coins_promised_by_a_link_when_the_game_closed_too_soon_are_paid_once_at_the_next_start_with_their_toast()
    {
        var settings = new MemorySettingsStore();
        var host = PopUpHost.AtMenu(settings: FlowHost.Returning(settings));
        host.Press("FacebookButton");
        // One second is short of the two second delay, so the balance is still 100 while the
        // network is already marked used.
        host.StepSeconds(1f);
        Assert.Equal(("true", 100), (settings.GetString("FacebookUsed"), host.Coins()));
        Assert.Single(PendingGrants.Read(settings));

        // The game is closed before the coins are due; the next run pays them as it reaches the menu.
        var next = PopUpHost.AtMenu(settings: settings);
        Assert.Equal(150, next.Coins());
        Assert.Equal("50" + AdManager.CoinsAddedText, next.ToastText());
        Assert.Empty(PendingGrants.Read(settings));

        // A promise left behind by the second run would be paid again here and give 200.
        PopUpHost.AtMenu(settings: settings);
        Assert.Equal(150, CoinBalance.Read(settings));
    }

    /// <summary>
    /// The callback's result decides the promise's fate: false keeps it in the store, true removes
    /// it. This runs on the store alone, without a host.
    /// </summary>
    [Fact]
    public void A_promise_that_could_not_be_paid_is_kept_for_the_next_start_and_paid_once()
    {
        var settings = new MemorySettingsStore();
        var id = PendingGrants.Promise(settings, 50, AdManager.RewardDescType.Sharing);
        var paid = new List<int>();

        Assert.False(PendingGrants.Settle(settings, id, (_, _) => false));
        Assert.Single(PendingGrants.Read(settings));
        // SettleAll returns the promises it settled, so one entry comes back now and none on the
        // second pass. Both passes add to the same list, and a double payment would read [50, 50].
        Assert.Single(PendingGrants.SettleAll(settings, (coins, _) =>
        {
            paid.Add(coins);
            return true;
        }));
        Assert.Empty(PendingGrants.SettleAll(settings, (coins, _) =>
        {
            paid.Add(coins);
            return true;
        }));
        Assert.Equal([50], paid);
        // Settling the last promise removes the key itself instead of leaving an empty value
        // behind.
        Assert.False(settings.HasKey(PendingGrants.Key));
    }

    /// <summary>
    /// The counterpart of the early close: the run lasts past the delay, so the payment in the run
    /// must also clear the promise, or the next boot would raise 150 to 200.
    /// </summary>
    [Fact]
    public void A_promise_paid_when_due_leaves_nothing_for_the_next_start()
    {
        var settings = new MemorySettingsStore();
        var host = PopUpHost.AtMenu(settings: FlowHost.Returning(settings));
        host.Press("FacebookButton");
        host.StepSeconds(2.2f);
        Assert.Equal(150, host.Coins());
        Assert.Empty(PendingGrants.Read(settings));

        var next = PopUpHost.AtMenu(settings: settings);
        Assert.Equal(150, next.Coins());
    }

    [Fact]
    public void A_network_button_opens_the_makers_page_marks_it_used_moves_on_and_grants_its_coins_two_seconds_later()
    {
        var host = PopUpHost.AtMenu();
        Assert.Equal("FacebookButton", ShownNetwork());
        Assert.Equal("+50", Social.FBCoinsTxt.Content);

        // The address, the used mark and the move to the next network are all checked before any
        // time is stepped, so they must happen within the press; only the coins wait.
        host.Press("FacebookButton");
        Assert.Equal(["https://social.larkspire.example/facebook"], host.Addresses.Opened);
        Assert.Equal("true", host.Engine.Settings.GetString("FacebookUsed"));
        Assert.Equal("YoutubeButton", ShownNetwork());
        // 1.8 s is just short of the delay and the further 0.4 s makes 2.2 s, so the two checks
        // enclose the two second mark.
        host.StepSeconds(1.8f);
        Assert.Equal(100, host.Coins());
        host.StepSeconds(0.4f);
        Assert.Equal(150, host.Coins());

        // A reward of 0 still opens the page and marks the network, and grants nothing.
        Social.YoutubeRewardCoins = 0;
        host.Press("YoutubeButton");
        // Three seconds is well past the delay, so a grant made in spite of the zero reward would
        // have shown up by now.
        host.StepSeconds(3f);
        Assert.Equal("true", host.Engine.Settings.GetString("YoutubeUsed"));
        Assert.Equal(150, host.Coins());
        Assert.Equal(2, host.Addresses.Opened.Count);

        // Sharing does nothing at all.
        host.Manager().FacebookShare(500);
        host.StepSeconds(3f);
        Assert.Equal(150, host.Coins());
        Assert.Equal(2, host.Addresses.Opened.Count);
    }

    [Fact]
    public void Opening_a_hidden_social_panel_runs_the_selection_on_activation_and_again_in_the_opening()
    {
        var host = PopUpHost.AtMenu();
        var settings = host.Engine.Settings;
        // The panel must be hidden first, since only a change from inactive to active adds the
        // extra selection. From position 0 the first selection shows Facebook and stores 1, the
        // second shows Youtube and stores 2.
        Social.Close();
        settings.SetInt(SocialBtnsController.ScocialBtnTypeKey, 0);
        host.Manager().ShowSocialBtns();
        Assert.Equal("YoutubeButton", ShownNetwork());
        Assert.Equal(2, settings.GetInt(SocialBtnsController.ScocialBtnTypeKey));

        // The panel is already active, so only the opening's own selection runs and moves one
        // step, from position 2 to Twitter.
        host.Manager().ShowSocialBtns();
        Assert.Equal("TwitterButton", ShownNetwork());
        host.Manager().HideSocialBtns();
        Assert.False(Social.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Each run sees two openings, one at the boot and one when the card is switched off and on.
    /// Run one gives 0 and 1; run two goes on from the store with 2 and wraps to 0.
    /// </summary>
    [Fact]
    public void The_more_games_card_shows_the_next_picture_at_each_opening_and_goes_on_in_the_next_run()
    {
        var settings = new MemorySettingsStore();
        var seen = new List<int>();
        for (var run = 0; run < 2; run++)
        {
            var host = PopUpHost.AtMenu(settings);
            var card = host.Get<OtherGameController>();
            seen.Add(card.OtherGameIndex);
            Assert.Same(host.Manager().MgImgList[card.OtherGameIndex], card.OtherGameImage.Picture);
            card.GameObject.SetActive(false);
            card.GameObject.SetActive(true);
            seen.Add(card.OtherGameIndex);
        }

        Assert.Equal([0, 1, 2, 0], seen);
        // The key holds the index shown last, not the one due next.
        Assert.Equal(0, settings.GetInt(OtherGameController.LastShownMGIndexKey));
    }

    [Fact]
    public void The_more_games_card_restarts_past_the_end_and_hides_without_pictures_or_links_and_a_tap_opens_its_store_page()
    {
        var settings = new MemorySettingsStore();
        // An index beyond the picture list, such as one stored when the list was longer, must
        // start over at 0 rather than fail.
        settings.SetInt(OtherGameController.LastShownMGIndexKey, 7);
        var host = PopUpHost.AtMenu(settings);
        var card = host.Get<OtherGameController>();
        Assert.Equal(0, card.OtherGameIndex);
        host.StepSeconds(1.5f);

        host.Press(nameof(OtherGameController));
        Assert.Equal(["https://play.google.com/store/apps/details?id=com.larkspire.tidewright"], host.Addresses.Opened);
        Assert.False(card.GameObject.ActiveSelf);

        // With no links the card switches itself off during its own activation, so it is inactive
        // again as soon as SetActive returns.
        host.Configs().MgImgLinkList.Clear();
        card.GameObject.SetActive(true);
        Assert.False(card.GameObject.ActiveSelf);
        // A link is put back before the pictures are cleared, so that the second case hides the
        // card for want of pictures alone.
        host.Configs().MgImgLinkList.Add("https://promo.larkspire.example/moregames/x.png");
        host.Manager().MgImgList.Clear();
        card.GameObject.SetActive(true);
        Assert.False(card.GameObject.ActiveSelf);
        // Having nothing to promote is a normal state, so hiding the card must not log a warning.
        Assert.DoesNotContain(host.Log.Lines, l => l.Level == LogLevel.Warning);
    }

    [Fact]
    public void The_back_key_opens_the_exit_pop_up_and_closes_it_and_leaving_asks_the_device_to_end_the_app()
    {
        var host = PopUpHost.AtMenu();
        var exit = Assert.IsType<ExitPopUp>(ExitPopUp.instance);
        Assert.False(exit.PopUp_NoAd.ActiveSelf);

        // The back key toggles: it opens the pop-up when closed and closes it when open. Here the
        // variant without an ad is the one used, and closing must switch that variant off as well.
        host.Back();
        Assert.True(exit.IsOpen);
        Assert.True(exit.PopUp_NoAd.ActiveSelf);
        Assert.False(exit.PopUp_Ad_Portrait.ActiveSelf || exit.PopUp_Ad_Landscape.ActiveSelf);
        host.Back();
        Assert.False(exit.IsOpen);
        Assert.False(exit.PopUp_NoAd.ActiveSelf);

        host.Back();
        host.StepSeconds(0.5f);
        host.Press("NoButton");
        Assert.False(exit.IsOpen);
        host.Back();
        Assert.True(exit.IsOpen);

        // The pop-up is over everything on the menu, so the play button below cannot be pressed.
        Assert.Null(host.Engine.Ui.ButtonAt(UiSystem.ScreenCenterOf(host.Get("PlayButton").GetComponent<Button>()!)));
        host.StepSeconds(0.5f);
        host.Press("YesButton");
        // Leaving is only a request counted by the test's device, so the host lives on and the
        // count can be read.
        Assert.Equal(1, host.Device.QuitRequests);
    }

    [Fact]
    public void The_exit_ad_picture_goes_into_the_variant_of_the_orientation_and_its_address_opens_when_set()
    {
        var host = PopUpHost.AtMenu();
        var exit = Assert.IsType<ExitPopUp>(ExitPopUp.instance);
        exit.SetExitAdTexture();
        // The host counts as portrait here, so only the portrait image gets the texture and the
        // landscape one stays empty.
        Assert.Same(host.Manager().ExitAdTexture, exit.ExitAdImg_P.Texture);
        Assert.Null(exit.ExitAdImg_L.Texture);

        exit.ExitAdClick();
        Assert.Equal(["https://play.google.com/store/apps/details?id=com.larkspire.emberfold"], host.Addresses.Opened);
        host.Configs().ExitAdLinkTo = "";
        exit.ExitAdClick();
        Assert.Single(host.Addresses.Opened);
        // An empty exit address is skipped before it reaches the opener. That differs from an
        // empty privacy address, which is passed on and refused with a warning.
        Assert.Empty(host.Addresses.Refused);
    }

    [Fact]
    public void The_menu_ad_comes_once_a_run_its_close_button_after_2_5_s_and_closing_reports_the_menu_again_and_frees_the_banner()
    {
        var host = ShellHost.Started().UntilMenu();
        var manager = host.Manager();
        var menuAd = Assert.IsType<MenuAdPage>(MenuAdPage.instance);
        // The banner is held back from the start, before the ad is even visible, and is released
        // only when the ad closes.
        Assert.True(manager.IsForceHideBannerAd);
        Assert.False(menuAd.GameObject.ActiveSelf);
        host.StepSeconds(manager.menuAdDelay + 0.05f);
        Assert.True(menuAd.GameObject.ActiveSelf);

        // The check at 0.1 s before the delay must find the button not pressable; the next 0.6 s
        // lead 0.5 s past it, by when the picture has also faded in fully.
        host.StepSeconds(MenuAdPage.CloseButtonDelay - 0.1f);
        Assert.False(host.Pressable(menuAd.CloseBtn));
        host.StepSeconds(0.6f);
        Assert.True(host.Pressable(menuAd.CloseBtn));
        Assert.Equal(1f, menuAd.MenuAdImg.FadeAlpha);

        // Reaching the menu may have logged such reports already, so they are counted first and
        // closing must add exactly one.
        var reports = host.Log.Lines.Count(l => l.Message.StartsWith("---- RunActions Page=Menu", StringComparison.Ordinal));
        host.Press("MenuAdCloseButton");
        Assert.False(menuAd.GameObject.ActiveSelf);
        Assert.Equal(reports + 1, host.Log.Lines.Count(l => l.Message.StartsWith("---- RunActions Page=Menu", StringComparison.Ordinal)));
        Assert.False(manager.IsForceHideBannerAd);
        Assert.Empty(host.Addresses.Opened);

        // Back on the menu later in the run, it does not come again.
        host.Engine.Scenes.LoadScene(Pipebloom.Game.Scenes.GameScenes.Menu);
        host.Settle();
        // Four seconds is longer than the ad needed to come up the first time, so its absence
        // means it was held back and not merely late.
        host.StepSeconds(4f);
        Assert.False(Assert.IsType<MenuAdPage>(MenuAdPage.instance).GameObject.ActiveSelf);
    }

    /// <summary>
    /// The ad falls due while the rate page is open. It must wait rather than cover the page or be
    /// dropped, and then appear within 0.6 s of the page closing.
    /// </summary>
    [Fact]
    public void A_pop_up_the_player_opens_before_the_menu_ad_stays_on_top_and_the_ad_comes_once_it_is_closed()
    {
        var host = ShellHost.Started().UntilMenu();
        var menuAd = Assert.IsType<MenuAdPage>(MenuAdPage.instance);
        host.Press("RateButton");
        var rate = Assert.IsType<Game.AppShell.PopUps.RatePage>(Game.AppShell.PopUps.RatePage.instance);
        Assert.True(rate.GameObject.ActiveSelf);

        host.StepSeconds(3f);
        Assert.False(menuAd.GameObject.ActiveSelf);
        rate.Close();
        host.StepSeconds(0.6f);
        Assert.True(menuAd.GameObject.ActiveSelf);
    }

    [Fact]
    public void Tapping_the_menu_ad_opens_the_promoted_app_and_closes_the_ad()
    {
        var host = ShellHost.Started().UntilMenu();
        host.StepSeconds(2.5f);
        host.Press("MenuAdImg");
        Assert.Equal(["https://play.google.com/store/apps/details?id=com.larkspire.tidewright"], host.Addresses.Opened);
        Assert.False(MenuAdPage.instance!.GameObject.ActiveSelf);
        // The configured link is a market address and is logged as such, while the address opened
        // above is its https store page, so the link is converted between the two.
        Assert.Contains(host.Log.Lines, l => l.Message == "MenuAdLink=market://details?id=com.larkspire.tidewright");
    }

    [Fact]
    public void The_menu_buttons_open_the_makers_pages_from_the_configuration()
    {
        var host = PopUpHost.AtMenu();
        host.Press("MoreGamesButton");
        host.Press("PrivacyButton");
        // The list keeps the order of the presses, so this also checks that each button leads to
        // its own page.
        Assert.Equal(["https://play.google.com/store/apps/developer?id=Larkspire+Games", "https://www.larkspire.example/privacy"], host.Addresses.Opened);
    }

    /// <summary>
    /// Each row is refused for its scheme, for a character such as a backtick, pipe, space or line
    /// break, or for being empty or null. Every row also tries an otherwise ordinary address of
    /// 3020 characters, which is refused for its length, hence two refusals and two warnings each
    /// time.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("https://example.com/`reboot`")]
    [InlineData("https://example.com/a|sh")]
    [InlineData("https://example.com/ ; rm -rf ~")]
    [InlineData("https://example.com/a\nb")]
    [InlineData("")]
    [InlineData(null)]
    public void A_hostile_or_empty_address_is_refused_with_a_warning_and_never_opened(string? address)
    {
        var host = PopUpHost.AtMenu();
        host.Manager().PrivacyPolicyUrl = address!;
        host.Manager().PrivayPolicyClick();
        host.Manager().OpenAddress("https://example.com/" + new string('a', 3000));

        Assert.Empty(host.Addresses.Opened);
        Assert.Equal(2, host.Addresses.Refused.Count);
        var warnings = host.Log.Lines.Where(l => l.Level == LogLevel.Warning && l.Message.Contains("was not opened", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, warnings.Count);
        // The warning must stay a short single line whatever the address holds, so the long
        // address cannot be logged whole and a line break in an address cannot split the log
        // entry.
        Assert.All(warnings, w => Assert.True(w.Message.Length < 400 && !w.Message.Contains('\n', StringComparison.Ordinal), w.Message));
    }
}
