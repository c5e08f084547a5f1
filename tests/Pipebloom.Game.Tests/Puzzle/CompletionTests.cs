/*
 * Checks when a level counts as finished, by running boards headlessly and reading the `checker`
 * component after chosen stretches of play. The boards are written inline as JSON, except in the
 * last test, which boots the shipped levels. Water needs simulated time to reach a tree, so the
 * tests step until a condition holds, within a limit in seconds, and then read the counts, the
 * celebration and the end panel. TwoTrees and Face serve the tests that need two trees in bloom
 * together.
 */
using System.Numerics;
using Pipebloom.Engine.Hosting;
using Pipebloom.Game.Levels;
using Pipebloom.Game.Puzzle;
using Pipebloom.Game.Tests.Puzzle.Support;

namespace Pipebloom.Game.Tests.Puzzle;

public class CompletionTests
{
    // Two trees at the ends of the row, each fed straight from the source beside it once turned to face it.
    private static HeadlessHost TwoTrees() => Boards.Load(Boards.Level("""["####"]""",
        """[{ "id": "b", "at": [1, 0], "color": "blue", "outlets": "W" }, { "id": "c", "at": [2, 0], "color": "blue", "outlets": "E" }]""",
        """[{ "at": [0, 0], "kind": "end", "turns": 0, "needs": "b" }, { "at": [3, 0], "kind": "end", "turns": 0, "needs": "c" }]"""));

    /// <summary>
    /// Sets the yaw directly instead of tapping, so the piece has its new facing at once. A tree at
    /// yaw 0 opens north; 90 turns it east, towards the source on its right, and 270 turns it west,
    /// towards the source on its left.
    /// </summary>
    private static void Face(HeadlessHost host, int column, float yaw) =>
        host.Board().At(column, 0)!.Transform.EulerAnglesDegrees = new Vector3(0f, yaw, 0f);

    [Fact]
    public void The_level_completes_only_when_both_trees_are_in_bloom_at_once()
    {
        var host = TwoTrees();
        host.Step();
        var checker = host.Get<checker>();
        Assert.Equal(2, checker.nooftrees);
        Assert.False(checker.pop!.ActiveSelf);
        Assert.False(checker.gamecomplete!.ActiveSelf);

        Face(host, 0, 90f);
        var left = host.PieceAt(0, 0);
        // A tree's `sender` has gone false once it is in bloom, and by that same step the count of
        // connecting trees includes it.
        Assert.True(host.StepUntil(() => !left.sender, 30f));
        Assert.Equal(1, checker.connectingtrees);
        Assert.Equal(0, checker.Completions);

        // The first tree wilts before the second blooms: the count goes back and the level waits.
        Face(host, 0, 0f);
        host.Step();
        Assert.Equal(0, checker.connectingtrees);
        Face(host, 3, 270f);
        var right = host.PieceAt(3, 0);
        Assert.True(host.StepUntil(() => !right.sender, 30f));
        Assert.Equal(1, checker.connectingtrees);
        Assert.Equal(0, checker.Completions);

        Face(host, 0, 90f);
        Assert.True(host.StepUntil(() => !left.sender, 5f));
        Assert.Equal(1, checker.Completions);
        Assert.True(checker.pop.ActiveSelf);
        // Despite its name, `over` is false after completion; in the level without trees, which
        // stays unfinished, it is still true.
        Assert.False(host.Get(PuzzleNames.MainCamera).GetComponent<rotater>()!.over);
        Assert.Contains(host.Log.Lines, l => l.Level == Pipebloom.Engine.Logging.LogLevel.Error && l.Message == "---- Over LC");

        // The panel follows completion by two seconds: 1.95 s is too early, and 0.1 s more makes
        // 2.05 s.
        host.StepSeconds(1.95f);
        Assert.False(checker.gamecomplete.ActiveSelf);
        host.StepSeconds(0.1f);
        Assert.True(checker.gamecomplete.ActiveSelf);
    }

    [Fact]
    public void Pausing_during_the_wait_delays_the_panel_until_play_resumes()
    {
        var host = TwoTrees();
        host.Step();
        Face(host, 0, 90f);
        Face(host, 3, 270f);
        var checker = host.Get<checker>();
        Assert.True(host.StepUntil(() => checker.Completions == 1, 30f));
        host.StepSeconds(1f);
        // With a time scale of 0 these five seconds do not count towards the wait: 1 s before and
        // 1.05 s after make 2.05 s of play.
        host.Engine.Time.TimeScale = 0f;
        host.StepSeconds(5f);
        Assert.False(checker.gamecomplete!.ActiveSelf);
        host.Engine.Time.TimeScale = 1f;
        host.StepSeconds(1.05f);
        Assert.True(checker.gamecomplete.ActiveSelf);
    }

    [Fact]
    public void Taps_after_completion_turn_nothing()
    {
        // The fixed tree at [1,0] already faces its source, so the level completes without a tap
        // and leaves a turnable straight at yaw 0 to try.
        var host = Boards.Load(Boards.Level("""["###"]""", """[{ "id": "b", "at": [0, 0], "color": "blue", "outlets": "E" }]""",
            """[{ "at": [1, 0], "kind": "end", "turns": 3, "fixed": true, "needs": "b" }, { "at": [2, 0], "kind": "straight", "turns": 0 }]"""));
        var checker = host.Get<checker>();
        Assert.True(host.StepUntil(() => checker.Completions == 1, 30f));
        host.TapCell(2, 0);
        Assert.Equal(0f, host.Board().At(2, 0)!.Transform.EulerAnglesDegrees.Y);
    }

    [Fact]
    public void A_level_without_trees_never_completes()
    {
        var host = Boards.Load(Boards.Level("""["##"]""", """[{ "id": "b", "at": [0, 0], "color": "blue", "outlets": "E" }]""",
            """[{ "at": [1, 0], "kind": "straight", "turns": 1 }]"""));
        host.StepSeconds(20f);
        var checker = host.Get<checker>();
        // No trees in bloom equals no trees on the board here, and that match of 0 with 0 must not
        // pass for a completion.
        Assert.Equal(0, checker.nooftrees);
        Assert.Equal(0, checker.Completions);
        Assert.False(checker.pop!.ActiveSelf);
        Assert.True(host.Get(PuzzleNames.MainCamera).GetComponent<rotater>()!.over);
    }

    [Fact]
    public void Left_alone_no_shipped_level_waters_a_tree_or_completes()
    {
        foreach (var (number, _) in LevelScenes.Files(LevelScenes.Folder(HeadlessHost.ShippedContent)))
        {
            var host = new HeadlessHost(Pipebloom.Game.Scenes.GameScenes.AddTo).Boot($"level{number}");
            host.StepSeconds(30f);
            var checker = host.Get<checker>();
            // Without a tree the two zero checks below would hold for a trivial reason.
            Assert.True(checker.nooftrees > 0, $"level{number}");
            Assert.Equal(0, checker.connectingtrees);
            Assert.Equal(0, checker.Completions);
        }
    }
}
