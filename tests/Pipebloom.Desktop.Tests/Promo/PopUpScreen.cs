using System.Numerics;
using Pipebloom.Desktop.Ads;
using Pipebloom.Engine.Core;
using Pipebloom.Engine.Hosting;
using Pipebloom.Engine.Platform.Ads;
using Pipebloom.Engine.Settings;
using Pipebloom.Engine.Ui;
using Pipebloom.Game.AppShell.Ads;
using Pipebloom.Game.AppShell.PopUps;
using Pipebloom.Game.AppShell.Promo;
using Pipebloom.Game.Levels;
using Pipebloom.Game.Levels.Solver;
using Pipebloom.Game.Scenes;

namespace Pipebloom.Desktop.Tests.Promo;

/// <summary>
/// Where a player clicks the menu's promotions and the reward pop-ups in the real window, measured
/// by playing the same steps in the headless host at the window's size: the menu with its ad, the
/// exit pop-up, a level won from the menu's play button and the pop-up its panel brings.
/// </summary>
internal static class PopUpScreen
{
    public static readonly Vector2 Window = new(DesktopHost.DefaultWidth, DesktopHost.DefaultHeight);

    /// <summary>The menu's points, and the exit pop-up's buttons, whose white words are read on their own.</summary>
    public sealed record MenuPoints(Vector2 Play, Vector2 MenuAdClose, Rect Stay, Rect Leave);

    /// <summary>The cells to tap on a level, in order, each once per quarter turn.</summary>
    public sealed record LevelPoints(Vector2 Play, IReadOnlyList<Vector2> Taps);

    /// <summary>The rating pop-up's five stars, first first, and its button to the store.</summary>
    public sealed record RatePoints(IReadOnlyList<Vector2> Stars, Rect RateUs);

    /// <summary>
    /// The gift box's open button, and the coins-added pop-up's buttons once grown in: the plain claim
    /// to click, and of each a point of its face clear of its words, which shows the card behind it
    /// until the button grows in.
    /// </summary>
    public sealed record GiftPoints(Vector2 Open, Vector2 ClaimTwiceFace, Vector2 Claim, Vector2 ClaimFace);

    public static MenuPoints Menu()
    {
        var host = OnTheMenu(new MemorySettingsStore());
        var play = CentreOf(host.Get("PlayButton"));
        Assert.True(host.StepUntil(() => MenuAdPage.instance is { GameObject.ActiveSelf: true }, 5f), "the menu ad never showed");
        host.StepSeconds(MenuAdPage.CloseButtonDelay + 1f);
        var close = CentreOf(MenuAdPage.instance!.CloseBtn);

        // The back key closes the menu ad on top first; on the bare menu it opens the exit pop-up.
        host.Back();
        host.Step(30);
        host.Back();
        host.Step(30);
        var exit = ExitPopUp.instance ?? throw new InvalidOperationException("the menu has no exit pop-up");
        Assert.True(exit.IsOpen, "the back key did not open the exit pop-up");
        var card = exit.PopUp_NoAd.Transform.Find("PopUp") ?? throw new InvalidOperationException("the exit pop-up has no card");
        var stay = card.Find("NoButton")?.GameObject ?? throw new InvalidOperationException("the exit pop-up has no stay button");
        var leave = card.Find("YesButton")?.GameObject ?? throw new InvalidOperationException("the exit pop-up has no leave button");
        return new MenuPoints(play, close, RectTransform.Of(stay).ScreenRect, RectTransform.Of(leave).ScreenRect);
    }

    /// <summary>Plays level <paramref name="number"/> from the menu to its panel, and returns the host there.</summary>
    public static (LevelPoints Points, HeadlessHost Host) Level(int number)
    {
        var settings = new MemorySettingsStore();
        settings.SetInt(LevelProgress.LevelKey, number);
        var host = OnTheMenu(settings);
        var play = CentreOf(host.Get("PlayButton"));
        host.Tap(play);
        Assert.True(host.StepUntil(() => host.Engine.FindObjectOfType<LevelBoard>() is not null, 10f), $"play did not open level {number}");
        host.Step(30);
        var solution = LevelSolver.Solve(LevelFile.Load(Path.Combine(HeadlessHost.ShippedContent, "levels", $"level{number}.json")))
            ?? throw new InvalidOperationException($"level {number} has no solution");
        var taps = new List<Vector2>();
        foreach (var move in solution.Moves)
        {
            for (var i = 0; i < move.Taps; i++)
            {
                taps.Add(host.ScreenPointOf(move.Column, move.Row));
            }

            host.TapCell(move.Column, move.Row, move.Taps);
        }

        return (new LevelPoints(play, taps), host);
    }

    public static RatePoints Rate(HeadlessHost host)
    {
        Assert.True(host.StepUntil(() => RatePage.instance is { GameObject.ActiveSelf: true }, 60f), "the rating pop-up never showed");
        CloseTheInterstitial(host);
        host.StepSeconds(2f);
        var page = RatePage.instance!;
        var stars = page.FillStars.Select(filled => CentreOf(filled.Transform.Parent!.GameObject)).ToList();
        host.Tap(stars[3]);
        host.Step(5);
        Assert.True(page.RateBtn.ActiveSelf, "four stars did not bring the rate button");
        return new RatePoints(stars, RectTransform.Of(page.RateBtn).ScreenRect);
    }

    public static GiftPoints Gift(HeadlessHost host)
    {
        Assert.True(host.StepUntil(() => GiftBoxPopUp.instance is { GameObject.ActiveSelf: true }, 60f), "the gift box never showed");
        CloseTheInterstitial(host);
        host.StepSeconds(2f);
        var open = CentreOf(GiftBoxPopUp.instance!.ContinueBtn);
        var coins = CoinsAddedPopUp.instance ?? throw new InvalidOperationException("there is no coins-added pop-up");
        coins.Open(50, Game.AppShell.Ads.AdManager.RewardDescType.Gift);
        host.StepSeconds(3.5f);
        var claim = RectTransform.Of(coins.ClaimBtn).ScreenRect;
        return new GiftPoints(open, FaceOf(RectTransform.Of(coins.Claim2XBtn).ScreenRect), claim.Center, FaceOf(claim));
    }

    /// <summary>The close button of a test ad, drawn by the desktop host over the game.</summary>
    public static Vector2 AdClose(AdKind kind)
    {
        var close = AdOverlayLayout.For(Window, kind).Close;
        return new Vector2(close.X + close.Width / 2f, close.Y + close.Height / 2f);
    }

    /// <summary>The interstitial that a win may bring over the panel, closed as the player closes it.</summary>
    private static void CloseTheInterstitial(HeadlessHost host)
    {
        Assert.True(host.StepUntil(() => host.Ads.FullScreenAd is null || host.Ads.Close(), 10f), "the interstitial over the panel could not be closed");
        host.Step(5);
    }

    // A returning player's menu, as the window's runs have it: no welcome gift.
    private static HeadlessHost OnTheMenu(ISettingsStore settings)
    {
        settings.SetInt(Game.AppShell.TimedGifts.TimedRewards.WelcomeGiftGivenKey, 1);
        var host = new HeadlessHost(GameScenes.AddTo, screenSize: Window, settings: settings).Boot();
        Assert.True(host.StepUntil(() => host.Find("PlayButton") is not null, 10f), "the menu's play button never showed");
        host.Step(30);
        return host;
    }

    /// <summary>A point of a pill button's face, in from its left end and left of its words.</summary>
    private static Vector2 FaceOf(Rect button) => new(button.X + button.Width * 0.07f, button.Y + button.Height / 2f);

    private static Vector2 CentreOf(GameObject gameObject) => RectTransform.Of(gameObject).ScreenCenter;
}
