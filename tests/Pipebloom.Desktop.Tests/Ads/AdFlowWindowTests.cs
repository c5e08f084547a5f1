using System.Globalization;
using System.Numerics;
using Pipebloom.Desktop.Ads;
using Pipebloom.Desktop.Tests.Support;
using Pipebloom.Engine.Hosting;
using Pipebloom.Engine.Ui;
using Pipebloom.Game.Levels;
using Pipebloom.Game.Scenes;

namespace Pipebloom.Desktop.Tests.Ads;

/// <summary>
/// The game's own ad flows in the real window, played as a player plays them from the boot: level 1
/// won with its one tap and the interstitial over its panel; Skip on level 1 and the rewarded video
/// up; watched to its reward and closed, level 2 with the banner at its bottom.
/// </summary>
[Collection(WindowCollection.Name)]
public class AdFlowWindowTests
{
    public enum Stage
    {
        InterstitialAfterTheWin,
        RewardedVideoAfterSkip,
        NextLevelAfterTheVideo,
    }

    /// <summary>How far the player goes, and words on the last frame that only that moment shows.</summary>
    public static TheoryData<Stage, string[]> Stages => new()
    {
        { Stage.InterstitialAfterTheWin, [AdOverlayRenderer.TestAdLabel, "Interstitial"] },
        { Stage.RewardedVideoAfterSkip, [AdOverlayRenderer.TestAdLabel, "Reward"] },
        { Stage.NextLevelAfterTheVideo, ["level 2", "Test banner"] },
    };

    [LinuxTheory]
    [MemberData(nameof(Stages))]
    public void From_the_boot_a_player_meets_each_ad_where_the_game_shows_it(Stage stage, string[] words)
    {
        Display.Require();
        Tool.Require("xdotool", "xdotool");
        using var temp = new TempFolder();
        var shot = Path.Combine(temp.Path, $"{stage}.png");
        var points = Points.Value;

        // Frames enough for every step below at 60 a second, with a wide margin: what the last frame
        // shows stays on the screen until the player acts (an ad that waits for its close, a level).
        var frames = stage switch
        {
            Stage.InterstitialAfterTheWin => 1720,
            Stage.RewardedVideoAfterSkip => 1300,
            _ => 1900,
        };
        ReturningPlayer.Seed(temp.Path);

        // Level 1's win shows its interstitial when the record starts ads from the first level.
        using var program = new ProgramCopy();
        var record = program.ConfigPath("ad_configs.json");
        var shipped = File.ReadAllText(record);
        Assert.Contains("\"AdStartFromlvl\": 3", shipped, StringComparison.Ordinal);
        File.WriteAllText(record, shipped.Replace("\"AdStartFromlvl\": 3", "\"AdStartFromlvl\": 0", StringComparison.Ordinal));
        using var game = DesktopProgram.Start(["--windowed", "--ad-latency", "0.2", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--screenshot", shot, "--data-dir", temp.Path], temp.Path, assemblyPath: program.AssemblyPath);
        var window = GameWindow.Of(game.Id);

        // The menu ad comes a second after the menu, its close button 2.5 s later; the player closes it first.
        Click(game, window, points.MenuAdClose, after: 6000);
        Click(game, window, points.Play, after: 800);
        if (stage == Stage.InterstitialAfterTheWin)
        {
            // The panel comes two seconds after the bloom, and the interstitial with it.
            Click(game, window, points.Elbow, after: 2500);
            Thread.Sleep(3500);
        }
        else
        {
            Click(game, window, points.Skip, after: 2500);
            if (stage == Stage.NextLevelAfterTheVideo)
            {
                // The video counts down its five seconds before it can be closed; Escape before that
                // would skip it, without the reward.
                Thread.Sleep(9000);
                window.Key("Escape");
            }
        }

        var run = game.WaitForExit();
        Assert.True(run.ExitCode == ExitCodes.Ok, run.ToString());
        var read = ScreenReader.Read(shot);
        foreach (var word in words)
        {
            Assert.Contains(word, read, StringComparison.Ordinal);
        }
    }

    private static void Click(DesktopProgram.Running game, GameWindow window, Vector2 at, int after)
    {
        Thread.Sleep(after);
        Assert.False(game.HasExited, "the game ended before it could be clicked");
        window.Click(at);
    }

    private sealed record Screen(Vector2 MenuAdClose, Vector2 Play, Vector2 Elbow, Vector2 Skip);

    private static readonly Lazy<Screen> Points = new(Measure);

    /// <summary>The points a player clicks, measured in the headless host at the window's size.</summary>
    private static Screen Measure()
    {
        var size = new Vector2(DesktopHost.DefaultWidth, DesktopHost.DefaultHeight);
        var menu = new HeadlessHost(GameScenes.AddTo, screenSize: size).Boot();
        Assert.True(menu.StepUntil(() => menu.Find("PlayButton") is not null, 5f), "the menu's play button never showed");
        menu.Step(30);
        var play = RectTransform.Of(menu.Get("PlayButton")).ScreenCenter;

        var level = new HeadlessHost(GameScenes.AddTo, screenSize: size).Boot("level1");
        level.Step();
        var elbow = level.ScreenPointOf(2, 2);
        var skip = RectTransform.Of(level.Get("SkipButton")).ScreenCenter;
        return new Screen(Promo.PopUpScreen.Menu().MenuAdClose, play, elbow, skip);
    }

}
