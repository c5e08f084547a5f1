/*
 * Turns pieces, presses the undo keys and checks that TurnHistory takes the turns back in reverse
 * order, one at a time. TapCell runs a turn to its end, while Tap followed by a few steps leaves
 * one under way, which is how the overlapping cases are set up. Pressing a key only queues it, so
 * frames must be stepped before the history or a rotation changes. Angles are compared through
 * SameAngle, because a yaw near zero may read as just under 360.
 */
using Pipebloom.Engine.Hosting;
using Pipebloom.Engine.Input;
using Pipebloom.Game.Levels;
using Pipebloom.Game.Puzzle;
using Pipebloom.Game.Tests.LevelFlow;

namespace Pipebloom.Game.Tests.Puzzle;

public class UndoTests
{
    public static TheoryData<Key> UndoKeys => [Key.Z, Key.Undo];

    /// <summary>
    /// C#'s % keeps the sign, so Quarter adds a full turn before the second modulo: -90 becomes
    /// (-90 + 360) % 360 = 270.
    /// </summary>
    private static float Yaw(HeadlessHost host, int column, int row) => Quarter(host.Board().At(column, row)!.Transform.EulerAnglesDegrees.Y);

    // An angle brought into [0, 360).
    private static float Quarter(float degrees) => ((degrees % 360f) + 360f) % 360f;

    private static void SameAngle(float expected, float actual)
    {
        // The gap is measured the short way round. For 0 and 359.995 the plain difference is
        // 359.995, but 360 minus that is 0.005, which passes.
        var apart = MathF.Abs(Quarter(expected) - Quarter(actual));
        Assert.True(MathF.Min(apart, 360f - apart) < 0.01f, $"expected {expected} degrees, found {actual}");
    }

    private static void Undo(HeadlessHost host, Key key = Key.Z)
    {
        host.PressKey(key);
        // Two frames more than a turn takes, so the undo has finished and settled before the
        // caller reads anything.
        host.Step(cuderotation.Steps + 2);
    }

    [Theory]
    [MemberData(nameof(UndoKeys))]
    public void Turns_are_undone_newest_first_back_to_the_start_and_never_past_it(Key key)
    {
        var host = KeyboardTests.TwoRows();
        var history = host.Get<TurnHistory>();
        (int Column, int Row)[] cells = [(1, 0), (2, 0), (3, 0), (0, 1), (4, 1)];
        // [3,0] and [0,1] are watched but never tapped, so an undo that moves the wrong piece
        // shows up.
        var start = cells.Select(c => Yaw(host, c.Column, c.Row)).ToArray();
        (int Column, int Row)[] taps = [(1, 0), (2, 0), (2, 0), (4, 1), (1, 0)];
        // Entry 0 is the start and one more is added after each tap, so seen[i] is the board just
        // before tap i. Undoing tap i must therefore restore seen[i], including the first of the
        // two turns of [2,0].
        var seen = new List<float[]> { start };
        foreach (var (column, row) in taps)
        {
            host.TapCell(column, row);
            seen.Add([.. cells.Select(c => Yaw(host, c.Column, c.Row))]);
        }

        Assert.Equal(taps.Length, history.Taps);
        var counts = new List<int>();
        // Subscribed only after the taps, so the list holds the undos alone. The exact match with
        // 4 down to 0 also shows that Changed fires once per undo.
        history.Changed += () => counts.Add(history.Taps);
        for (var i = taps.Length - 1; i >= 0; i--)
        {
            Undo(host, key);
            var now = cells.Select(c => Yaw(host, c.Column, c.Row)).ToArray();
            for (var c = 0; c < cells.Length; c++)
            {
                SameAngle(seen[i][c], now[c]);
            }
        }

        Assert.Equal([4, 3, 2, 1, 0], counts);
        // An undo plays the same sound as a turn: five taps and five undos make ten plays, and
        // taking away the taps leaves five.
        Assert.Equal(taps.Length, host.Audio.PlaysOf("turn").Count() - taps.Length);

        // Nothing is left to undo: another press changes nothing and plays nothing.
        var plays = host.Audio.Plays.Count;
        // The count taken just above covers all sounds and not only "turn", so a press with
        // nothing to undo must be wholly silent.
        Assert.False(history.CanUndo);
        Undo(host, key);
        Assert.Equal(0, history.Taps);
        Assert.Equal(plays, host.Audio.Plays.Count);
        for (var c = 0; c < cells.Length; c++)
        {
            SameAngle(start[c], Yaw(host, cells[c].Column, cells[c].Row));
        }
    }

    [Fact]
    public void An_undo_plays_the_quarter_turn_backwards_in_the_same_steps_and_ends_on_the_old_rotation()
    {
        var host = KeyboardTests.TwoRows();
        var piece = host.Board().At(3, 0)!.Transform;
        var old = piece.Rotation;
        host.TapCell(3, 0);
        Assert.Equal(90f, Yaw(host, 3, 0), 2);

        host.PressKey(Key.Z);
        var angles = new List<float>();
        // Steps one frame at a time, with three beyond the turn's length, to record both the
        // movement and the rest after it.
        for (var frame = 0; frame < cuderotation.Steps + 3; frame++)
        {
            host.Step();
            angles.Add(Yaw(host, 3, 0));
        }

        // Step s should stand at 90 - s × StepDegrees. The list starts at s = 1, so the undo must
        // already move in the first frame after the key press.
        var expected = Enumerable.Range(1, cuderotation.Steps).Select(s => 90f - (s * cuderotation.StepDegrees)).ToList();
        var moving = angles.Take(cuderotation.Steps).ToList();
        for (var i = 0; i < expected.Count; i++)
        {
            SameAngle(expected[i], moving[i]);
        }

        Assert.All(angles.Skip(cuderotation.Steps), a => SameAngle(0f, a));
        // Compares the rotation exactly, without the tolerance used for angles, so rounding left
        // over from the small steps would fail here.
        Assert.Equal(old, piece.Rotation);
        Assert.False(piece.GameObject.GetComponent<cuderotation>()!.Turning);
    }

    [Fact]
    public void A_turn_under_way_ends_before_the_undo_begins_and_undos_asked_together_go_one_after_another()
    {
        var host = KeyboardTests.TwoRows();
        host.TapCell(1, 0);
        // Tap and three frames leave [2,0] in mid-turn, whereas TapCell above has already finished
        // the turn of [1,0].
        host.Tap(host.ScreenPointOf(2, 0));
        host.Step(3);
        var history = host.Get<TurnHistory>();

        host.PressKey(Key.Z);
        host.Step();
        host.PressKey(Key.Z);
        host.Step();
        host.PressKey(Key.Z);
        host.Step();

        // The turn of [2,0] is still under way: both undos wait, and the third press finds nothing left to claim.
        Assert.True(host.Board().At(2, 0)!.GetComponent<cuderotation>()!.Turning);
        // A waiting undo has claimed its turn but not yet taken it back, so Taps stays at 2 while
        // UndosWaiting rises. Three presses against two turns leave only two claims.
        Assert.Equal(2, history.Taps);
        Assert.Equal(2, history.UndosWaiting);

        var second = new List<float>();
        var first = new List<float>();
        // Room for the rest of the turn and two full undos, which together take less than three
        // turn lengths.
        for (var frame = 0; frame < 4 * cuderotation.Steps; frame++)
        {
            host.Step();
            second.Add(Yaw(host, 2, 0));
            first.Add(Yaw(host, 1, 0));
        }

        // [2,0] finishes its turn to 180, then goes back to 90; only then does [1,0] go back.
        var peak = second.IndexOf(second.Max());
        Assert.Equal(180f, second[peak], 2);
        Assert.Equal(90f, second[^1], 2);
        SameAngle(0f, first[^1]);
        var firstMoves = first.FindIndex(a => MathF.Abs(a - 90f) > 0.01f);
        // Both pieces rest at 90 degrees between moves, so these are the first frame [1,0] leaves
        // 90 and the last frame [2,0] is away from it. If [1,0] did not move at all, firstMoves
        // would be -1 and the check below would fail as well.
        var secondStops = second.FindLastIndex(a => MathF.Abs(a - 90f) > 0.01f);
        Assert.True(firstMoves > secondStops, $"[1,0] began turning back at frame {firstMoves}, before [2,0] came to rest at {secondStops}");

        Assert.Equal(0, history.Taps);
        Assert.Equal(0, history.UndosWaiting);
    }

    [Fact]
    public void Once_the_level_is_won_nothing_is_undone()
    {
        var host = KeysTests.Level1();
        KeysTests.Win(host);
        var history = host.Get<TurnHistory>();
        var taps = history.Taps;
        // There must be turns on record, or the refusal to undo would prove nothing about the win.
        Assert.True(taps > 0);
        var board = host.Board();
        var rotations = board.Cells.ToDictionary(c => c.Key, c => c.Value.Transform.Rotation);

        Undo(host);
        host.PressKey(Key.Undo);
        host.Step(cuderotation.Steps + 2);

        // The history still holds its turns, so CanUndo is false because the level is won and not
        // because the list is empty.
        Assert.False(history.CanUndo);
        Assert.Equal(taps, history.Taps);
        Assert.All(board.Cells, c => Assert.Equal(rotations[c.Key], c.Value.Transform.Rotation));
    }

    /// <summary>
    /// The second tap lands at the start, in the middle and near the end of an undo that takes
    /// eighteen frames.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(9)]
    [InlineData(17)]
    public void A_tap_on_a_piece_while_its_turn_is_undone_leaves_it_standing_on_a_quarter(int framesIntoTheUndo)
    {
        var host = KeyboardTests.TwoRows();
        var start = Yaw(host, 1, 0);
        host.TapCell(1, 0);
        host.Step(cuderotation.Steps + 2);
        host.PressKey(Key.Z);
        host.Step(framesIntoTheUndo);
        host.TapCell(1, 0);
        // Leaves time for the rest of the undo and for the new turn, whether they overlap or
        // follow each other.
        host.Step(2 * cuderotation.Steps);

        var yaw = Yaw(host, 1, 0);
        Assert.True(MathF.Abs(yaw - (MathF.Round(yaw / 90f) * 90f)) < 0.01f, $"the piece stands at {yaw} degrees");
        // The turn, its undo and the new turn add up to 90 - 90 + 90, so neither the undo nor the
        // tap may be lost.
        SameAngle(start + 90f, yaw);
    }

    [Fact]
    public void The_level_screens_taps_counter_goes_down_with_each_turn_undone()
    {
        var host = new HeadlessHost(Pipebloom.Game.Scenes.GameScenes.AddTo, settings: Pipebloom.Game.Tests.LevelFlow.FlowHost.Returning()).Boot("level10");
        host.Step(3);
        var counter = host.Get<Pipebloom.Game.LevelFlow.TapCounter>();
        // Fixed pieces do not turn when tapped and would leave the count short, so only turnable
        // ones are picked.
        var pieces = host.Board().Level.Pieces.Where(p => !p.Fixed).Take(2).ToList();
        foreach (var piece in pieces)
        {
            host.TapCell(piece.At[0], piece.At[1]);
        }

        host.StepSeconds(0.5f);
        Assert.Equal(2, counter.Taps);
        host.PressKey(Key.Z);
        host.StepSeconds(0.5f);
        Assert.Equal(1, counter.Taps);
        // Stops before the par figure, which belongs to the level and is not what this test
        // checks.
        Assert.StartsWith("Taps 1 · par ", counter.Label!.Content, StringComparison.Ordinal);
    }
}
