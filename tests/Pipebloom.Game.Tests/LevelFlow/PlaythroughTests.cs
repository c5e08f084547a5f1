using Pipebloom.Engine.Hosting;
using Pipebloom.Engine.Input;
using Pipebloom.Engine.Platform.Ads;
using Pipebloom.Game.AppShell.Ads;
using Pipebloom.Game.LevelFlow;
using Pipebloom.Game.Levels;
using Pipebloom.Game.Levels.Solver;
using Pipebloom.Game.Puzzle;
using Pipebloom.Game.Scenes;
using Pipebloom.Game.Tests.Puzzle.Support;
using Pipebloom.Game.Tests.Shell.Support;

namespace Pipebloom.Game.Tests.LevelFlow;

public class PlaythroughTests
{
    [Fact]
    public void From_the_menu_a_player_solves_level_one_and_moves_on_to_level_two()
    {
        var host = new HeadlessHost(GameScenes.AddTo).BootToMenu();
        host.Configs().AdStartFromlvl = 0; // with 0 in the record, level 1's win shows its interstitial too

        // A first launch greets the player with the welcome gift; claimed, the menu is theirs.
        host.StepSeconds(0.6f);
        host.Press("WelcomeClaimButton");
        Assert.Equal(100 + host.Get<Pipebloom.Game.AppShell.Ads.AdManager>().WelcomeGiftReward, Pipebloom.Game.AppShell.Coins.CoinBalance.Read(host.Engine.Settings));
        host.Press("PlayButton");
        host.Settle();
        Assert.Equal("level1", host.SceneName());
        Assert.Equal("level 1", host.LevelLabel());

        var solution = LevelSolver.Solve(host.Board().Level)!;
        foreach (var move in solution.Moves)
        {
            host.TapCell(move.Column, move.Row, move.Taps);
        }

        var checker = host.Get<checker>();
        Assert.True(host.StepUntil(() => checker.Completions == 1, 30f));
        Assert.True(host.Get(PuzzleNames.Celebration).ActiveSelf);
        host.StepSeconds(2.1f);
        Assert.True(checker.gamecomplete!.ActiveSelf);

        // The win shows the interstitial that the level asked for when it opened, over the panel; the
        // game stands still under it, and the panel's Next button waits for its close.
        host.Step();
        Assert.Equal(AdKind.Interstitial, host.Ads.FullScreenAd?.Kind);
        Assert.True(host.Engine.Paused);
        host.Press("NextButton");
        host.Settle();
        Assert.Equal("level1", host.SceneName());
        Assert.True(host.Ads.Close());
        host.StepSeconds(1);
        Assert.Null(host.Ads.FullScreenAd);

        // Every pulse a level gives: one per turn, one per bloom, two for the completion.
        var trees = checker.nooftrees;
        Assert.Equal(Enumerable.Repeat(ui.PulseMilliseconds, solution.Taps + trees + 2), host.Vibration.Pulses);

        // The last bloom asks whether the level is complete before it plays its own chime.
        var clips = host.Audio.Plays.Select(p => p.ClipName).ToList();
        Assert.Equal(solution.Taps, clips.Count(c => c == "turn"));
        Assert.Equal(trees, clips.Count(c => c == "bloom"));
        Assert.Equal(["pop", "bloom", "win"], clips.Skip(clips.Count - 3));

        host.Press("NextButton");
        host.Settle();
        Assert.True(host.SceneName() == "level2", string.Join("\n", host.Log.Lines.TakeLast(40)) + "\n" + string.Join("\n", host.Ads.History.TakeLast(10)));
        Assert.Equal("level 2", host.LevelLabel());
        Assert.Equal(2, host.StoredLevel());

        // Level 2 is skipped for the rewarded video loaded ahead since the first action: watched to
        // its reward and closed, it moves on to level 3 once.
        host.Ads.Settings = host.Ads.Settings with { RewardedVideoLength = 2 };
        Assert.True(host.StepUntil(() => AdController.Instance!.AdmobRewardedAd?.IsLoaded() == true, 5f), "no video was loaded ahead");
        host.Press("SkipButton");
        host.Step();
        Assert.Equal(AdKind.Rewarded, host.Ads.FullScreenAd?.Kind);
        host.StepSeconds(2.5f);
        Assert.True(host.Ads.Close());
        host.Settle();
        Assert.Equal("level3", host.SceneName());
        Assert.Equal("level 3", host.LevelLabel());
        host.StepSeconds(3);
        Assert.Equal(3, host.StoredLevel());
        Assert.Equal("level3", host.SceneName());
        Assert.DoesNotContain(host.UnexpectedErrors(), e => e != "---- Over LC");
    }

    [Fact]
    public void By_keys_alone_a_player_plays_from_the_menu_solves_level_one_and_goes_on_to_level_two()
    {
        var host = new HeadlessHost(GameScenes.AddTo, settings: FlowHost.Returning()).WithoutMenuAdAtBoot();
        host.Configs().AdStartFromlvl = 0; // with 0 in the record, level 1's win shows its interstitial too
        host.PressKey(Key.Enter);
        host.Settle();
        Assert.Equal("level1", host.SceneName());

        var cursor = host.Get<KeyboardCursor>();
        var solution = LevelSolver.Solve(host.Board().Level)!;
        foreach (var move in solution.Moves)
        {
            // Arrows toward the cell, the column first, until the ring stands on it.
            for (var press = 0; cursor.At != (move.Column, move.Row); press++)
            {
                Assert.True(press < 20, $"the ring never reached [{move.Column}, {move.Row}]; it stands on {cursor.At}");
                var (column, row) = cursor.At ?? (-1, -1);
                host.PressKey(!cursor.Shown ? Key.Right : column < move.Column ? Key.Right : column > move.Column ? Key.Left : row < move.Row ? Key.Down : Key.Up);
                host.Step();
            }

            for (var tap = 0; tap < move.Taps; tap++)
            {
                host.PressKey(Key.Space);
                host.Step(cuderotation.Steps);
            }
        }

        var checker = host.Get<checker>();
        Assert.True(host.StepUntil(() => checker.Completions == 1, 30f));
        Assert.Equal(solution.Taps, host.Get<TurnHistory>().Taps);
        Assert.Equal(solution.Taps, host.Audio.PlaysOf("turn").Count());
        Assert.True(host.StepUntil(() => checker.gamecomplete!.ActiveSelf, 5f));
        Assert.False(cursor.Shown);

        // The win's interstitial has the screen and the keys; closed, Enter is the panel's Next.
        host.Step();
        Assert.Equal(AdKind.Interstitial, host.Ads.FullScreenAd?.Kind);
        host.PressKey(Key.Enter);
        host.Step(3);
        Assert.Equal("level1", host.SceneName());
        Assert.True(host.Ads.Close());
        host.StepSeconds(1);
        host.PressKey(Key.Enter);
        host.Settle();
        Assert.Equal("level2", host.SceneName());
        Assert.Equal(2, host.StoredLevel());
        Assert.DoesNotContain(host.UnexpectedErrors(), e => e != "---- Over LC");
    }

    [Fact]
    public void While_paused_the_water_fade_the_turn_and_the_completion_wait_stand_still_but_taps_still_land()
    {
        // A row from the source to a tree: the pieces at [1,1] and [3,1] each need one tap.
        var host = Boards.Load(Boards.Level("""["#####", "#####", "#####"]""", """[{ "id": "blue", "at": [0, 1], "color": "blue", "outlets": "E" }]""",
            """[{ "at": [1, 1], "kind": "straight", "turns": 0 }, { "at": [2, 1], "kind": "straight", "turns": 1 }, { "at": [3, 1], "kind": "straight", "turns": 0 }, { "at": [4, 1], "kind": "end", "turns": 3, "fixed": true, "needs": "blue" }]"""));
        host.Step();
        host.TapCell(1, 1);
        var tree = host.PieceAt(4, 1);

        host.Engine.Time.TimeScale = 0f;
        host.Tap(host.ScreenPointOf(3, 1));
        host.Step(30);
        Assert.Equal(5f, host.Board().At(3, 1)!.Transform.EulerAnglesDegrees.Y, 2);

        // The turn finishes once play resumes; paused again at once, the water still finds its way
        // to the tree, since probes run every frame, but its colour does not fade in.
        host.Engine.Time.TimeScale = 1f;
        host.Step(17);
        Assert.Equal(90f, host.Board().At(3, 1)!.Transform.EulerAnglesDegrees.Y, 2);
        host.Engine.Time.TimeScale = 0f;
        Assert.True(host.StepUntil(() => tree.waterinthis, 0.5f));
        var colour = tree.PathColor;
        host.Step(120);
        Assert.Equal(colour, tree.PathColor);
        Assert.True(tree.sender);

        host.Engine.Time.TimeScale = 1f;
        var checker = host.Get<checker>();
        Assert.True(host.StepUntil(() => checker.Completions == 1, 30f));
        host.Engine.Time.TimeScale = 0f;
        host.StepSeconds(4f);
        Assert.False(checker.gamecomplete!.ActiveSelf);
        host.Engine.Time.TimeScale = 1f;
        host.StepSeconds(2.1f);
        Assert.True(checker.gamecomplete.ActiveSelf);
    }
}
