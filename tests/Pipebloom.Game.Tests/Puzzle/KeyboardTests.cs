/*
 * Drives the board by keyboard on a small two-row level and checks the ring, the turns made with
 * Space and the shake of fixed pieces. TwoRows loads the level and steps it once; the tests then
 * send keys or taps and step the host so that the input takes effect. Results are read from
 * KeyboardCursor for the ring, TurnHistory for counted taps, FixedPiece for shakes, and the host's
 * recorded sounds and vibration. Where a key and a tap should do the same, both are tried and held
 * to the same expectations.
 */
using System.Numerics;
using Pipebloom.Engine.Hosting;
using Pipebloom.Engine.Input;
using Pipebloom.Game.Levels;
using Pipebloom.Game.Puzzle;
using Pipebloom.Game.Tests.Puzzle.Support;

namespace Pipebloom.Game.Tests.Puzzle;

/// <summary>The board by keyboard: the ring the arrows move, Space under it, and a tap or Space on a fixed piece.</summary>
public class KeyboardTests
{
    // Row 0 runs from the source through three straights to a fixed tree; row 1 holds an elbow, a fixed
    // straight and an elbow with open space between them.
    private const string Board = """["#####", "#.#.#"]""";
    private const string Sources = """[{ "id": "blue", "at": [0, 0], "color": "blue", "outlets": "E" }]""";
    /// <summary>
    /// A straight with turns 0 stands north-south and with turns 1 lies east-west, so [1,0] and
    /// [3,0] block the row and the tree is not fed at the start.
    /// </summary>
    private const string Pieces = """
        [{ "at": [1, 0], "kind": "straight", "turns": 0 }, { "at": [2, 0], "kind": "straight", "turns": 1 }, { "at": [3, 0], "kind": "straight", "turns": 0 },
         { "at": [4, 0], "kind": "end", "turns": 3, "fixed": true, "needs": "blue" },
         { "at": [0, 1], "kind": "elbow", "turns": 0 }, { "at": [2, 1], "kind": "straight", "turns": 0, "fixed": true }, { "at": [4, 1], "kind": "elbow", "turns": 1 }]
        """;

    internal static HeadlessHost TwoRows()
    {
        var host = Boards.Load(Boards.Level(Board, Sources, Pieces));
        host.Step();
        return host;
    }

    /// <summary>Arrow presses from a hidden ring, and the cell under the ring after them.</summary>
    public static TheoryData<string, int, int> Walks => new()
    {
        // The first press shows the ring on the first turnable piece, reading from the top left.
        { "R", 1, 0 },
        { "D", 1, 0 },
        { "R R", 2, 0 },
        { "R R R R", 4, 0 },
        // Nothing lies to the right of the tree: the ring stays.
        { "R R R R R", 4, 0 },
        { "L L", 0, 0 },
        { "U U", 1, 0 },
        // Down from [1,0] has two cells as near, and the left one is taken; right from there passes the
        // open space at [1,1] and [3,1].
        { "D D", 0, 1 },
        { "D D R", 2, 1 },
        { "D D R R", 4, 1 },
        { "D D R R U", 4, 0 },
        { "D D R R U L", 3, 0 },
        { "D D R R L L", 0, 1 },
        { "R R R R D", 4, 1 },
    };

    /// <summary>
    /// The ring also stands on sources and fixed pieces: "L L" ends on the source at [0,0]. The
    /// first press shows the ring without moving it, so "D D R R U" goes [1,0], [0,1], [2,1],
    /// [4,1], [4,0].
    /// </summary>
    [Theory]
    [MemberData(nameof(Walks))]
    public void The_arrows_move_the_ring_over_what_stands_on_the_board_passing_open_space(string presses, int column, int row)
    {
        var host = TwoRows();
        var cursor = host.Get<KeyboardCursor>();
        Assert.False(cursor.Shown);
        Assert.Null(host.Find(KeyboardCursor.RingName));

        foreach (var press in presses.Split(' '))
        {
            // Letters other than L, R and U count as Down, so a mistyped walk would not be
            // reported as such.
            host.PressKey(press switch { "L" => Key.Left, "R" => Key.Right, "U" => Key.Up, _ => Key.Down });
            host.Step();
        }

        Assert.Equal((column, row), cursor.At);
        var ring = host.Get(KeyboardCursor.RingName);
        var cell = host.Board().At(column, row)!.Transform.Position;
        // The ring must lie over the cell in the board's plane, X and Z; its height is left free.
        Assert.Equal(cell.X, ring.Transform.Position.X, 3);
        Assert.Equal(cell.Z, ring.Transform.Position.Z, 3);
    }

    [Fact]
    public void The_ring_hides_at_the_next_press_of_the_pointer_and_comes_back_where_it_first_shows()
    {
        var host = TwoRows();
        var cursor = host.Get<KeyboardCursor>();
        host.PressKey(Key.Right);
        host.Step();
        host.PressKey(Key.Right);
        host.Step();
        Assert.Equal((2, 0), cursor.At);

        host.Tap(10f, 10f);
        Assert.False(cursor.Shown);
        Assert.Null(host.Find(KeyboardCursor.RingName));

        // Space with the ring hidden taps nothing.
        host.PressKey(Key.Space);
        // A whole turn's worth of frames passes, so a turn started by mistake would have run its
        // course before the count is read.
        host.Step(cuderotation.Steps);
        Assert.Equal(0, host.Get<TurnHistory>().Taps);

        host.PressKey(Key.Left);
        host.Step();
        Assert.Equal((1, 0), cursor.At);
    }

    [Fact]
    public void Space_turns_the_piece_under_the_ring_exactly_as_a_tap_on_it_does()
    {
        // Two separate hosts start from the same board, one tapped and one keyed, so that sounds,
        // pulses and counts do not add up across the two ways.
        var tapped = TwoRows();
        tapped.TapCell(2, 0);

        var keyed = TwoRows();
        keyed.PressKey(Key.Right);
        keyed.Step();
        keyed.PressKey(Key.Right);
        keyed.Step();
        var before = keyed.Board().At(2, 0)!.Transform.EulerAnglesDegrees.Y;
        keyed.PressKey(Key.Space);
        keyed.Step();
        // One frame after Space the piece has moved by exactly one step of the turn, which shows
        // that the turn starts in the frame of the press.
        Assert.Equal(before + cuderotation.StepDegrees, keyed.Board().At(2, 0)!.Transform.EulerAnglesDegrees.Y, 2);
        keyed.Step(cuderotation.Steps);

        foreach (var host in new[] { tapped, keyed })
        {
            // The straight starts at 90 degrees and one turn brings it to 180. The absolute value
            // is taken because the same rotation may read as -180.
            Assert.Equal(180f, MathF.Abs(host.Board().At(2, 0)!.Transform.EulerAnglesDegrees.Y), 2);
            Assert.Equal(["turn"], host.Audio.Plays.Select(p => p.ClipName));
            Assert.Equal([Game.LevelFlow.ui.PulseMilliseconds], host.Vibration.Pulses);
            Assert.Equal(1, host.Get<TurnHistory>().Taps);
        }
    }

    public static TheoryData<string> Ways => ["tap", "space"];

    /// <summary>
    /// Both ways must reach the fixed straight at [2,1]. Child 0 of a piece holds its scanners,
    /// child 1 its water path, and the tile is the first child of child 2; path and tile may swing,
    /// while the root and the scanners must not.
    /// </summary>
    [Theory]
    [MemberData(nameof(Ways))]
    public void A_fixed_piece_shakes_with_a_dull_knock_and_comes_back_to_rest_its_water_untouched(string way)
    {
        var host = TwoRows();
        var root = host.Board().At(2, 1)!;
        var path = root.Transform.GetChild(1);
        var tile = root.Transform.GetChild(2).GetChild(0);
        var rest = (Root: root.Transform.Rotation, Path: path.Rotation, Tile: tile.Rotation);
        // ToList copies the positions before the shake; a lazy query would read the later ones and
        // compare them with themselves.
        var scanners = root.Transform.GetChild(0).Children.Select(c => c.Position).ToList();

        if (way == "tap")
        {
            host.Tap(host.ScreenPointOf(2, 1));
        }
        else
        {
            // The keys show the ring at [1,0], move it to [0,1], then to [2,1], and act there.
            foreach (var key in new[] { Key.Down, Key.Down, Key.Right, Key.Space })
            {
                host.PressKey(key);
                host.Step();
            }
        }

        var shake = root.GetComponent<FixedPiece>()!;
        Assert.Equal(1, shake.Shakes);
        Assert.True(shake.Shaking);
        // A refused turn has its own sound, gives no vibration and does not count as a tap in the
        // history.
        Assert.Equal(["thud"], host.Audio.Plays.Select(p => p.ClipName));
        Assert.Empty(host.Vibration.Pulses);
        Assert.Equal(0, host.Get<TurnHistory>().Taps);

        // What the player sees swings; the piece and its openings stay where they are.
        var swung = 0f;
        // The angle is read before each step, so the frame in which the shake began is measured
        // too, and the loop ends just when the shake should be over.
        for (var frame = 0; frame < FixedPiece.ShakeFrames; frame++)
        {
            swung = MathF.Max(swung, Angle(path.Rotation, rest.Path));
            Assert.Equal(rest.Root, root.Transform.Rotation);
            Assert.Equal(scanners, root.Transform.GetChild(0).Children.Select(c => c.Position));
            host.Step();
        }

        // The lower bound makes sure that the swing is visible at all, and the upper one that it
        // stays within its set limit.
        Assert.InRange(swung, 2f, FixedPiece.ShakeDegrees);
        Assert.False(shake.Shaking);
        Assert.True(Angle(path.Rotation, rest.Path) < 0.01f);
        Assert.True(Angle(tile.Rotation, rest.Tile) < 0.01f);
    }

    [Fact]
    public void Taps_on_a_shaking_piece_start_the_shake_over_and_it_still_ends_at_rest()
    {
        var host = TwoRows();
        var root = host.Board().At(4, 0)!;
        // An end piece has its tree as child 3, and that is the part seen to swing here.
        var tree = root.Transform.GetChild(3);
        var rest = tree.Rotation;

        for (var i = 0; i < 3; i++)
        {
            host.Tap(host.ScreenPointOf(4, 0));
        }

        Assert.Equal(3, root.GetComponent<FixedPiece>()!.Shakes);
        Assert.Equal(3, host.Audio.Plays.Count(p => p.ClipName == "thud"));
        // One shake's length after the last tap is enough, since a new tap restarts the shake
        // instead of queueing another. Comparing with the rotation from before the first tap shows
        // that no half-swung pose was taken for the rest position.
        host.Step(FixedPiece.ShakeFrames);
        Assert.True(Angle(tree.Rotation, rest) < 0.01f);
    }

    [Fact]
    public void The_keys_rest_while_the_settings_card_is_open()
    {
        var host = TwoRows();
        host.Press("SettingsButton");
        // Right would show the ring and Space would then turn the piece under it, so keys getting
        // past the card would show in the checks below.
        foreach (var key in new[] { Key.Right, Key.Space, Key.Z })
        {
            host.PressKey(key);
            host.Step();
        }

        Assert.False(host.Get<KeyboardCursor>().Shown);
        Assert.Equal(0, host.Get<TurnHistory>().Taps);
    }

    // Degrees between two rotations.
    private static float Angle(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 0f, 1f)) * 180f / MathF.PI;
}
