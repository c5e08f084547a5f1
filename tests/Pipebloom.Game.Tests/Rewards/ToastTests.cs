/*
 * Shows toasts through the manager and follows them on the toast's own objects. ToastHandler holds
 * the text and visibility, and ToastMotion the opacity and the lengths of the phases, which the
 * tests use instead of fixed numbers. The first class checks timing, replacement and drawing
 * order; the second compares screen rectangles to see that the toast covers nothing important.
 */
using System.Numerics;
using Pipebloom.Engine.Hosting;
using Pipebloom.Engine.Ui;
using Pipebloom.Game.AppShell.Ads;
using Pipebloom.Game.AppShell.PopUps;
using Pipebloom.Game.Scenes;
using Pipebloom.Game.Tests.LevelFlow;
using Pipebloom.Game.Tests.Rewards.Support;
using Pipebloom.Game.Tests.Shell.Support;

namespace Pipebloom.Game.Tests.Rewards;

/// <summary>The toast over the pages: how it comes, how long it stays, and a second one on top of the first.</summary>
public class ToastTests
{
    private static HeadlessHost InMenu() => ShellHost.Create().Boot().UntilMenu();

    private static ToastHandler Toast => Assert.IsType<ToastHandler>(ToastHandler.Instance);

    private static ToastMotion Motion => Toast.GetComponent<ToastMotion>()!;

    private static bool Shown => Toast.GameObject.ActiveSelf;

    [Fact]
    public void The_toast_is_hidden_until_the_first_message_then_comes_in_stays_about_two_seconds_and_goes_by_itself()
    {
        var host = InMenu();
        Assert.False(Shown);

        host.Manager().ShowToast("Hello there");
        host.Step();
        Assert.True(Shown);
        Assert.Equal("Hello there", Toast.ToastTxt.Content);
        // One frame in, the toast must already be visible but not yet full, which tells a fade
        // from a sudden appearance.
        Assert.InRange(Motion.Opacity, 0.01f, 0.5f);

        host.StepSeconds(ToastMotion.InSeconds + 0.1f);
        Assert.Equal(1f, Motion.Opacity);
        Assert.Equal(1f, Toast.ToastTxt.FadeAlpha);

        // Together with the wait before, this ends 0.2 s before the stay is over, so the toast
        // must still be up.
        host.StepSeconds(ToastMotion.StaySeconds - 0.3f);
        Assert.True(Shown);

        // The waits now add up to the in, stay and out phases plus 0.1 s, just past the end.
        host.StepSeconds(ToastMotion.OutSeconds + 0.3f);
        Assert.False(Shown);
        Assert.Contains(host.Log.Lines, l => l.Message == "ShowToast Hello there");
    }

    [Fact]
    public void A_second_toast_replaces_the_first_text_and_starts_its_showing_over()
    {
        var host = InMenu();
        host.Manager().ShowToast("+100 coins");
        // The first toast must be fully in before it is replaced; otherwise the low opacity below
        // would not prove a restart.
        host.StepSeconds(1.5f);
        Assert.Equal(1f, Motion.Opacity);

        host.Manager().ShowToast("Reward Ad not available at this time");
        host.Step();

        Assert.Equal("Reward Ad not available at this time", Toast.ToastTxt.Content);
        Assert.InRange(Motion.Opacity, 0.01f, 0.5f);

        // The first toast would be gone by now; the second stays its own full time.
        host.StepSeconds(ToastMotion.ShownSeconds - 1.5f + 0.2f);
        Assert.True(Shown);
        Assert.Equal(1f, Motion.Opacity);
        host.StepSeconds(1.5f);
        Assert.False(Shown);
    }

    [Fact]
    public void A_toast_with_no_text_still_comes_up()
    {
        var host = InMenu();

        host.Manager().ShowToast("");
        host.Step();

        Assert.True(Shown);
        Assert.Equal("", Toast.ToastTxt.Content);
    }

    [Fact]
    public void While_the_game_is_paused_a_toast_still_goes_away_by_itself()
    {
        var host = InMenu();
        // Scaled time stands still at 0, so the toast can only go away if its motion runs on
        // unscaled time.
        host.Engine.Time.TimeScale = 0f;

        host.Manager().ShowToast("Paused");
        host.StepSeconds(ToastMotion.ShownSeconds + 0.2f);

        Assert.False(Shown);
    }

    [Fact]
    public void The_toast_draws_over_the_page_of_any_scene_it_is_shown_in()
    {
        var host = InMenu();
        host.Press("PlayButton");
        host.Settle();
        Assert.Equal("level1", host.SceneName());

        host.Manager().ShowToast("Over the level");
        host.Step();

        Assert.True(Shown);
        // The last canvas in drawing order is the one on top.
        var top = host.CanvasesInDrawOrder()[^1];
        Assert.Same(Toast.ToastTxt.Canvas, top);
        Assert.Equal(BootScene.ToastSortOrder, top.SortOrder);
        // Neither the text nor the faded graphics take pointer hits, so a toast never swallows a
        // press meant for the page below.
        Assert.False(Toast.ToastTxt.RaycastTarget || Motion.Faded.Any(g => g.RaycastTarget));
    }
}

/// <summary>Where a toast stands: clear of every button, ribbon and balance on screen and of the board's centre, at both window shapes.</summary>
public class ToastPlacementTests
{
    public enum Screen
    {
        Level,
        WinPanel,
        ClaimCard,
    }

    /// <summary>
    /// Pairs each screen with a wide and a tall window, because the layout, and with it the free
    /// space, depends on the shape.
    /// </summary>
    public static TheoryData<Screen, int, int> Cases()
    {
        var data = new TheoryData<Screen, int, int>();
        foreach (var screen in Enum.GetValues<Screen>())
        {
            data.Add(screen, 1280, 720);
            data.Add(screen, 640, 960);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_toast_covers_no_button_ribbon_or_balance_and_not_the_boards_centre(Screen screen, int width, int height)
    {
        // Built directly rather than through ShellHost so that the window size can be given.
        var host = new HeadlessHost(GameScenes.AddTo, screenSize: new Vector2(width, height), settings: FlowHost.Returning()).WithoutMenuAdAtBoot();
        host.Engine.Scenes.LoadScene("level1");
        host.Settle();
        // Screen.Level takes neither branch and is measured as the level stands.
        if (screen == Screen.WinPanel)
        {
            KeysTests.Win(host);
            host.CloseAnyFullScreenAd();
            host.StepSeconds(2f);
        }
        else if (screen == Screen.ClaimCard)
        {
            CoinsAddedPopUp.instance!.Open(50, AdManager.RewardDescType.Gift);
            // Leaves the card time to finish coming in, so that the rectangles measured are those
            // the player sees.
            host.StepSeconds(3.5f);
        }

        host.Manager().ShowToast(AdController.RewardAdNotAvailable);
        host.StepSeconds(0.5f);

        var toast = RectTransform.Of(ToastHandler.Instance!.GameObject).ScreenRect;
        Assert.False(toast.Contains(host.Engine.ScreenSize / 2f), "the toast covers the board's centre");
        // Buttons that are hidden or do not answer are left out, as covering them takes nothing
        // from the player.
        foreach (var button in host.Engine.Ui.Buttons.Where(b => b.GameObject.ActiveInHierarchy && b.Interactable))
        {
            var rect = RectTransform.Of(button.GameObject).ScreenRect;
            Assert.False(rect.Overlaps(toast), $"the toast covers {button.GameObject.Name}");
        }

        // The names come from ToastHandler itself, so the test follows its list. A name that is
        // absent or inactive on this screen is passed over.
        foreach (var name in ToastHandler.KeptClear)
        {
            if (host.Find(name) is { ActiveInHierarchy: true } kept)
            {
                Assert.False(RectTransform.Of(kept).ScreenRect.Overlaps(toast), $"the toast covers the {name}");
            }
        }
    }
}
