/*
 * Presses the back key over each pop-up on the screens where it can appear, and checks that the
 * pop-up closes before the screen itself reacts. The cases come from pairing the two enums: On
 * brings a host to the screen, and Open raises the pop-up and returns the object whose active
 * state tells whether it is open. Further tests cover the coins of a gift closed with the key, two
 * pop-ups at once, and a menu ad held back by the exit question.
 */
using Pipebloom.Engine.Core;
using Pipebloom.Engine.Hosting;
using Pipebloom.Game.AppShell.Ads;
using Pipebloom.Game.AppShell.PopUps;
using Pipebloom.Game.AppShell.Promo;
using Pipebloom.Game.AppShell.TimedGifts;
using Pipebloom.Game.Levels;
using Pipebloom.Game.Scenes;
using Pipebloom.Game.Tests.LevelFlow;

namespace Pipebloom.Game.Tests.Shell;

/// <summary>The back key closes the top layer: a pop-up over any screen first, the screen's own back only over a bare screen.</summary>
public class BackKeyTests
{
    public enum PopUp
    {
        Rate,
        Share,
        GiftBox,
        WatchToUnlock,
        CoinsAdded,
        Daily,
        Offline,
        MenuAd,
        Exit,
    }

    public enum Under
    {
        Menu,
        Level,
        LevelSelect,
    }

    /// <summary>
    /// Seven pop-ups over three screens and two over the menu alone give 23 cases; a new value in
    /// either enum adds its own.
    /// </summary>
    public static TheoryData<PopUp, Under> Cases()
    {
        var data = new TheoryData<PopUp, Under>();
        foreach (var popUp in Enum.GetValues<PopUp>())
        {
            foreach (var under in Enum.GetValues<Under>())
            {
                // The menu ad and the exit question belong to the menu.
                if (under == Under.Menu || popUp is not (PopUp.MenuAd or PopUp.Exit))
                {
                    data.Add(popUp, under);
                }
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Back_closes_the_pop_up_on_top_and_then_does_what_the_screen_under_it_does(PopUp popUp, Under under)
    {
        var host = On(under);
        var layer = Open(host, popUp);
        host.StepSeconds(0.6f);
        Assert.True(layer.ActiveInHierarchy, $"{popUp} did not open over the {under}");

        // A card whose claim is its way out closes a moment after the claim.
        host.Back();
        host.StepSeconds(2f);

        Assert.False(layer.ActiveInHierarchy, $"the back key left {popUp} open over the {under}");
        Assert.Equal(SceneOf(under), host.SceneName());
        // Away from the menu the static instance may still point at a destroyed pop-up, so an open
        // state counts only if the component exists.
        Assert.False(ExitPopUp.instance is { IsOpen: true } && Component.Exists(ExitPopUp.instance), "the back key opened the exit question over a pop-up");
        // A screen without a Settings object gives null here, which does not match the pattern and
        // so passes.
        Assert.False(host.Find("Settings") is { ActiveSelf: true }, "the back key opened the pause card over a pop-up");

        // Now the screen is bare: its own back.
        host.Back();
        host.Settle();
        // For the Exit pop-up on the menu this means that the first key closed the question and
        // the second opens it again.
        switch (under)
        {
            case Under.Menu:
                Assert.True(ExitPopUp.instance!.IsOpen);
                break;
            case Under.Level:
                Assert.True(host.Get("Settings").ActiveSelf);
                break;
            default:
                Assert.Equal(LevelProgress.MenuScene, host.SceneName());
                break;
        }
    }

    [Theory]
    [InlineData(PopUp.Daily)]
    [InlineData(PopUp.Offline)]
    [InlineData(PopUp.CoinsAdded)]
    public void Back_on_a_gift_already_given_by_opening_it_claims_it_rather_than_losing_it(PopUp popUp)
    {
        var host = On(Under.Menu);
        // Read before the pop-up opens, so the comparison holds whether the coins are credited on
        // opening or on the claim.
        var before = Pipebloom.Game.AppShell.Coins.CoinBalance.Read(host.Engine.Settings);
        Open(host, popUp);
        host.StepSeconds(0.6f);

        host.Back();
        host.StepSeconds(2f);

        Assert.True(Pipebloom.Game.AppShell.Coins.CoinBalance.Read(host.Engine.Settings) > before, $"the back key closed {popUp} without its coins");
    }

    [Fact]
    public void Two_pop_ups_opened_together_close_one_at_a_time_the_one_on_top_first()
    {
        var host = On(Under.Level);
        var rate = Open(host, PopUp.Rate);
        // Opened second, so it lies on top: the first key must leave (true, false) and the second
        // (false, false).
        var gift = Open(host, PopUp.GiftBox);
        host.StepSeconds(0.6f);

        host.Back();
        host.Step();
        Assert.Equal((true, false), (rate.ActiveInHierarchy, gift.ActiveInHierarchy));

        host.Back();
        host.Step();
        Assert.Equal((false, false), (rate.ActiveInHierarchy, gift.ActiveInHierarchy));
        // The second key was used up by the rating pop-up and must not also open the pause card.
        Assert.False(host.Find("Settings") is { ActiveSelf: true });
    }

    [Fact]
    public void The_menu_ad_waits_while_the_exit_question_is_open()
    {
        var host = On(Under.Menu);
        host.Back();
        host.Step();
        Assert.True(ExitPopUp.instance!.IsOpen);

        // Open asks for the ad without forcing it up: three seconds later its object is still
        // inactive because the question is open.
        MenuAdPage.instance!.Open();
        host.StepSeconds(3f);
        Assert.False(MenuAdPage.instance.GameObject.ActiveSelf);

        host.Back();
        host.StepSeconds(1f);
        Assert.False(ExitPopUp.instance.IsOpen);
        // There is no second Open call: the earlier request has to stay pending and bring the ad
        // up once the question is closed.
        Assert.True(MenuAdPage.instance.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Holds back the menu ad at boot, which would otherwise be a layer the test did not open. For
    /// the menu no scene is loaded, as the host is already there.
    /// </summary>
    private static HeadlessHost On(Under under)
    {
        var host = new HeadlessHost(GameScenes.AddTo, settings: FlowHost.Returning()).WithoutMenuAdAtBoot();
        if (under != Under.Menu)
        {
            host.Engine.Scenes.LoadScene(SceneOf(under));
            host.Settle();
        }

        return host;
    }

    private static string SceneOf(Under under) => under switch
    {
        Under.Menu => LevelProgress.MenuScene,
        Under.Level => LevelProgress.SceneName(1),
        _ => LevelProgress.LevelSelectScene,
    };

    // Opens the pop-up as the game does and gives back the object that is active while it is open.
    private static GameObject Open(HeadlessHost host, PopUp popUp)
    {
        switch (popUp)
        {
            case PopUp.Rate:
                RatePage.instance!.Open();
                return RatePage.instance.GameObject;
            case PopUp.Share:
                SharePage.instance!.Open();
                return SharePage.instance.GameObject;
            case PopUp.GiftBox:
                GiftBoxPopUp.instance!.Open();
                return GiftBoxPopUp.instance.GameObject;
            case PopUp.WatchToUnlock:
                WatchToUnlockPopUp.instance!.Open();
                return WatchToUnlockPopUp.instance.GameObject;
            case PopUp.CoinsAdded:
                CoinsAddedPopUp.instance!.Open(50, AdManager.RewardDescType.Gift);
                return CoinsAddedPopUp.instance.GameObject;
            case PopUp.Daily:
                DailyGiftPage.Instance!.Open();
                return DailyGiftPage.Instance.GameObject;
            case PopUp.Offline:
                OfflineEarningsPage.Instance!.Open(2);
                return OfflineEarningsPage.Instance.GameObject;
            case PopUp.MenuAd:
                // Calls showMenuAd instead of Open, since Open may make the ad wait.
                MenuAdPage.instance!.showMenuAd();
                return MenuAdPage.instance.GameObject;
            // The exit question is raised by the back key itself, which works only over a bare
            // menu; Cases pairs it with no other screen. Its open state is read from PopUp_NoAd,
            // not from the component's own object.
            default:
                host.Back();
                host.Step();
                return ExitPopUp.instance!.PopUp_NoAd;
        }
    }
}
