using Pipebloom.Engine.Hosting;
using Pipebloom.Engine.Input;
using Pipebloom.Engine.Settings;
using Pipebloom.Engine.Ui;
using Pipebloom.Game.AppShell.Promo;
using Pipebloom.Game.LevelFlow;
using Pipebloom.Game.Levels;
using Pipebloom.Game.Levels.Solver;
using Pipebloom.Game.Scenes;
using Pipebloom.Game.Tests.Shell.Support;

namespace Pipebloom.Game.Tests.LevelFlow;

/// <summary>Each key on each page a player meets it: what the page shows a few frames after the press.</summary>
public class KeysTests
{
    public enum Page
    {
        Menu,
        Level,
        Card,
        Won,
    }

    /// <summary>
    /// The page, the key, and what is up after it: the scene, then "exit" for the menu's exit pop-up,
    /// "card" for the settings card, "won" for the level-complete panel and "again" for a level loaded
    /// afresh; with the stored level.
    /// </summary>
    public static TheoryData<Page, Key, string> Presses => new()
    {
        { Page.Menu, Key.Enter, "level1, stored 1" },
        { Page.Menu, Key.Space, "level1, stored 1" },
        { Page.Menu, Key.Back, "Menu exit, stored 1" },
        { Page.Menu, Key.R, "Menu, stored 1" },
        { Page.Menu, Key.Z, "Menu, stored 1" },
        { Page.Menu, Key.Left, "Menu, stored 1" },
        { Page.Level, Key.Back, "level1 card, stored 1" },
        { Page.Level, Key.R, "level1 again, stored 1" },
        { Page.Level, Key.Enter, "level1, stored 1" },
        { Page.Level, Key.Space, "level1, stored 1" },
        { Page.Card, Key.Back, "level1, stored 1" },
        { Page.Card, Key.R, "level1 card, stored 1" },
        { Page.Card, Key.Enter, "level1 card, stored 1" },
        { Page.Card, Key.Space, "level1 card, stored 1" },
        { Page.Won, Key.Enter, "level2, stored 2" },
        { Page.Won, Key.Space, "level2, stored 2" },
        { Page.Won, Key.Back, "Menu, stored 2" },
        { Page.Won, Key.R, "level1 won, stored 2" },
        { Page.Won, Key.Z, "level1 won, stored 2" },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void A_key_does_on_each_page_what_its_button_or_the_back_key_does_there(Page page, Key key, string after)
    {
        var host = Open(page);
        var controls = host.Find(LevelHud.ControlsName)?.GetComponent<ui>();

        host.PressKey(key);
        host.Step(3);

        Assert.Equal(after, Seen(host, controls));
        Assert.DoesNotContain(host.UnexpectedErrors(), e => e != "---- Over LC");
    }

    [Fact]
    public void Back_opens_the_pause_card_and_closes_it_again_pausing_and_resuming_the_game()
    {
        var host = Open(Page.Level);

        host.Back();
        Assert.True(host.Get("Settings").ActiveSelf);
        Assert.Equal(0f, host.Engine.Time.TimeScale);

        host.Back();
        Assert.Null(host.Find("Settings"));
        Assert.Equal(1f, host.Engine.Time.TimeScale);
    }

    [Fact]
    public void Enter_on_the_menu_waits_while_a_pop_up_covers_the_play_button()
    {
        var host = ShellHost.Create(settings: Stored(1)).WithoutMenuAdAtBoot();
        host.Back();
        Assert.True(ExitPopUp.instance!.IsOpen);

        host.PressKey(Key.Enter);
        host.Step(3);
        Assert.Equal(GameScenes.Menu, host.SceneName());

        host.Back();
        host.PressKey(Key.Enter);
        host.Settle();
        Assert.Equal("level1", host.SceneName());
    }

    [Fact]
    public void A_tap_on_the_veil_beside_the_card_closes_it_and_a_tap_on_the_card_leaves_it_open()
    {
        var host = Open(Page.Card);
        var card = RectTransform.Of(host.Get("Settings").Transform.Find("Card")!.GameObject).ScreenRect;

        // On the card's face, away from its buttons: the card stays.
        var onCard = new System.Numerics.Vector2(card.X + (card.Width * 0.1f), card.Center.Y);
        Assert.Null(host.Engine.Ui.ButtonAt(onCard));
        host.Tap(onCard);
        host.Step();
        Assert.True(host.Get("Settings").ActiveSelf);

        // Pressed on the card and let go on the veil is no tap on the veil.
        host.PointerDown(onCard);
        host.Step();
        host.PointerUp(new System.Numerics.Vector2(card.Center.X, card.YMax + 20f));
        host.Step();
        Assert.True(host.Get("Settings").ActiveSelf);

        var beside = new System.Numerics.Vector2(card.Center.X, card.YMax + 20f);
        Assert.True(beside.Y < host.ScreenSize.Y);
        host.Tap(beside);
        Assert.Null(host.Find("Settings"));
        Assert.Equal(1f, host.Engine.Time.TimeScale);
    }

    internal static ISettingsStore Stored(int level)
    {
        var settings = FlowHost.Returning();
        settings.SetInt(LevelProgress.LevelKey, level);
        settings.SetInt(LevelProgress.SoundKey, 1);
        return settings;
    }

    /// <summary>A real level 1, loaded without the boot (so no ad covers the win), with level 1 stored.</summary>
    internal static HeadlessHost Level1()
    {
        var host = new HeadlessHost(GameScenes.AddTo, settings: Stored(1)).Boot("level1");
        host.Step(3);
        return host;
    }

    /// <summary>Solves the level on screen by taps and waits for the level-complete panel.</summary>
    internal static void Win(HeadlessHost host)
    {
        foreach (var move in LevelSolver.Solve(host.Board().Level)!.Moves)
        {
            host.TapCell(move.Column, move.Row, move.Taps);
        }

        Assert.True(host.StepUntil(() => host.Find(LevelHud.CompletePanelName) is not null, 10f), "the level-complete panel never came");
    }

    private static HeadlessHost Open(Page page)
    {
        if (page == Page.Menu)
        {
            return ShellHost.Create(settings: Stored(1)).WithoutMenuAdAtBoot();
        }

        var host = Level1();
        if (page == Page.Card)
        {
            host.Press("SettingsButton");
            Assert.True(host.Get("Settings").ActiveSelf);
        }
        else if (page == Page.Won)
        {
            Win(host);
        }

        return host;
    }

    private static string Seen(HeadlessHost host, ui? before)
    {
        var seen = host.SceneName();
        if (ExitPopUp.instance is { IsOpen: true } exit && Engine.Core.Component.Exists(exit))
        {
            seen += " exit";
        }

        if (host.Find("Settings") is not null)
        {
            seen += " card";
        }

        if (host.Find(LevelHud.CompletePanelName) is not null)
        {
            seen += " won";
        }

        if (before is not null && host.SceneName() == "level1" && host.Find(LevelHud.ControlsName)?.GetComponent<ui>() is { } now && !ReferenceEquals(now, before))
        {
            seen += " again";
        }

        return $"{seen}, stored {host.StoredLevel()}";
    }
}

internal static class KeysHostExtensions
{
    /// <summary>Boots to the menu with the menu ad off, so nothing covers the play button.</summary>
    public static HeadlessHost WithoutMenuAdAtBoot(this HeadlessHost host)
    {
        host.Boot();
        host.Step();
        host.WithoutMenuAd();
        return host.UntilMenu();
    }
}
