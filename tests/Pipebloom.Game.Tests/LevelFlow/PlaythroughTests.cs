using Pipebloom.Engine.Hosting;
using Pipebloom.Game.Content;
using Pipebloom.Game.LevelFlow;
using Pipebloom.Game.Puzzle;
using Pipebloom.Game.Scenes;
using Pipebloom.Game.Scenes.Levels;
using Pipebloom.Game.Tests.Puzzle.Support;

namespace Pipebloom.Game.Tests.LevelFlow;

public class PlaythroughTests
{
    [Fact]
    public void From_the_menu_a_player_solves_level_one_and_moves_on_to_level_two()
    {
        var host = new HeadlessHost(GameScenes.AddTo).Boot();
        host.Step(3);
        Assert.Equal(GameScenes.Menu, host.SceneName());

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

        // Every pulse a level gives: one per turn, one for the bloom, two for the completion.
        Assert.Equal(Enumerable.Repeat(ui.PulseMilliseconds, 5), host.Vibration.Pulses);
        // The bloom asks whether the level is complete before it plays its own chime.
        Assert.Equal(["turn", "turn", "pop", "bloom", "win"], host.Audio.Plays.Select(p => p.ClipName));

        host.Press("NextButton");
        host.Settle();
        Assert.Equal("level2", host.SceneName());
        Assert.Equal("level 2", host.LevelLabel());
        Assert.Equal(2, host.StoredLevel());
        Assert.DoesNotContain(host.UnexpectedErrors(), e => e != "---- Over LC");
    }

    [Fact]
    public void While_paused_the_water_fade_the_turn_and_the_completion_wait_stand_still_but_taps_still_land()
    {
        var host = new HeadlessHost(GameScenes.AddTo).Boot("level1");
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
