using System.Numerics;
using Pipebloom.Desktop.Ads;
using Pipebloom.Desktop.Tests.Support;
using Pipebloom.Engine.Hosting;
using Pipebloom.Engine.Platform.Ads;
using Pipebloom.Engine.Ui;
using Pipebloom.Game.Scenes;

namespace Pipebloom.Desktop.Tests.Ads;

/// <summary>The test ads in the real window, as a player sees them and clicks them.</summary>
[Collection(WindowCollection.Name)]
public class TestAdWindowTests
{
    /// <summary>The kind shown over the first level, and words that only its overlay shows.</summary>
    public static TheoryData<string, string> Kinds => new()
    {
        { "interstitial", "Interstitial" },
        { "rewarded", "Reward in" },
        { "banner", "Test banner" },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_test_ad_is_drawn_over_the_game_with_its_test_ad_label(string kind, string words)
    {
        Display.Require();
        using var temp = new TempFolder();
        var shot = Path.Combine(temp.Path, $"{kind}.png");

        // With no latency the ad has the whole 30 frames to come up before the screenshot.
        var run = DesktopProgram.Run(["--scene", "level1", "--show-ad", kind, "--ad-latency", "0", "--windowed", "--frames", "30", "--screenshot", shot, "--data-dir", temp.Path], temp.Path);

        Assert.True(run.ExitCode == ExitCodes.Ok, run.ToString());
        var read = ScreenReader.Read(shot);
        Assert.Contains(AdOverlayRenderer.TestAdLabel, read, StringComparison.Ordinal);
        // The label alone would be there for any kind of test ad; these words tell which kind was
        // drawn.
        Assert.Contains(words, read, StringComparison.Ordinal);
    }

    [Fact]
    public void Offline_no_test_ad_loads_and_the_program_says_why()
    {
        Display.Require();
        using var temp = new TempFolder();
        var shot = Path.Combine(temp.Path, "offline.png");

        var run = DesktopProgram.Run(["--scene", "level1", "--show-ad", "interstitial", "--offline", "--ad-latency", "0", "--windowed", "--frames", "30", "--screenshot", shot, "--data-dir", temp.Path], temp.Path);

        // An ad that cannot load is no failure of the program, which still ends normally.
        Assert.True(run.ExitCode == ExitCodes.Ok, run.ToString());
        // A missing label could also mean a late ad or a poor reading, so the reason has to be in
        // the output as well.
        Assert.Contains("did not load: Network error", run.Output, StringComparison.Ordinal);
        Assert.DoesNotContain(AdOverlayRenderer.TestAdLabel, ScreenReader.Read(shot), StringComparison.Ordinal);
    }

    [LinuxFact]
    public void A_click_under_an_interstitial_does_not_reach_the_game_and_its_close_button_gives_the_game_back()
    {
        Display.Require();
        Tool.Require("xdotool", "xdotool");
        using var temp = new TempFolder();
        var shot = Path.Combine(temp.Path, "after.png");
        var window = new Vector2(DesktopHost.DefaultWidth, DesktopHost.DefaultHeight);
        var play = PlayButtonOnTheMenu(window);
        var closeRect = AdOverlayLayout.For(window, AdKind.Interstitial).Close;
        var close = new Vector2(closeRect.X + closeRect.Width / 2f, closeRect.Y + closeRect.Height / 2f);

        ReturningPlayer.Seed(temp.Path);
        using var game = DesktopProgram.Start(["--show-ad", "interstitial", "--ad-latency", "0", "--windowed", "--frames", "360", "--screenshot", shot, "--data-dir", temp.Path], temp.Path);
        var gameWindow = GameWindow.Of(game.Id);

        // The ad is up a few frames after start; a click where the menu's play button lies stays with the ad.
        Thread.Sleep(1500);
        Assert.False(game.HasExited, "the game ended before it could be clicked");
        gameWindow.QuickClick(play);
        Thread.Sleep(500);
        gameWindow.QuickClick(close);
        var run = game.WaitForExit();

        Assert.True(run.ExitCode == ExitCodes.Ok, run.ToString());
        // Back on the menu, with no test ad over it (the menu's own ad of the makers' games may be up by
        // then): a click that had reached the game would have opened level 1.
        var read = ScreenReader.Read(shot);
        Assert.DoesNotContain(AdOverlayRenderer.TestAdLabel, read, StringComparison.Ordinal);
        Assert.DoesNotContain("OnStart = ", run.Errors + run.Output, StringComparison.Ordinal);
        Assert.Contains("---- RunActions Page=Menu", run.Errors + run.Output, StringComparison.Ordinal);
    }

    /// <summary>
    /// Boots the game headless at the given size and reads the button's centre 30 steps after it
    /// first appears, leaving time for its position to settle. The point fits only a window of that
    /// same size.
    /// </summary>
    private static Vector2 PlayButtonOnTheMenu(Vector2 window)
    {
        var host = new HeadlessHost(GameScenes.AddTo, screenSize: window).Boot();
        Assert.True(host.StepUntil(() => host.Find("PlayButton") is not null, 5f), "the menu's play button never showed");
        host.Step(30);
        return RectTransform.Of(host.Get("PlayButton")).ScreenCenter;
    }

}
