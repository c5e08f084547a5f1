using System.Numerics;
using Pipebloom.Engine.Hosting;
using Pipebloom.Game.Levels;
using Pipebloom.Game.Puzzle;
using Pipebloom.Game.Tests.Puzzle.Support;

namespace Pipebloom.Game.Tests.Puzzle;

/// <summary>
/// Water must trace back to a running source. A ring of pieces fed by one source is the board
/// where a one-step check lets water chase itself round the ring for ever once the source is
/// gone: every piece sees a wet neighbour upstream, whatever order the pieces run in.
/// </summary>
public class UpstreamTests
{
    // The tee at [1,1] takes from the source west of it and feeds a 2×2 ring with the elbows at [1,0], [2,0] and [2,1].
    private static readonly string[] RingPieces =
    [
        """{ "at": [1, 1], "kind": "tee", "turns": 0 }""",
        """{ "at": [1, 0], "kind": "elbow", "turns": 1 }""",
        """{ "at": [2, 0], "kind": "elbow", "turns": 2 }""",
        """{ "at": [2, 1], "kind": "elbow", "turns": 3 }""",
    ];

    private static readonly (int Column, int Row)[] RingCells = [(1, 1), (1, 0), (2, 0), (2, 1)];

    public static TheoryData<int[]> EveryUpdateOrder()
    {
        var data = new TheoryData<int[]>();
        foreach (var order in Permutations([0, 1, 2, 3]))
        {
            data.Add(order);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(EveryUpdateOrder))]
    public void Cutting_off_the_source_dries_the_whole_ring_within_a_few_frames(int[] order)
    {
        var host = Ring(order);
        host.Step(10);
        Assert.All(RingCells, c => Assert.True(host.PieceAt(c.Column, c.Row).waterinthis));

        // Lift the source off the board: its outlet now meets nothing and it stops running.
        host.Board().At(0, 1)!.Transform.Position += new Vector3(0f, 50f, 0f);
        host.Step(6);
        Assert.False(host.SourceAt(0, 1).waterinthis);
        for (var frame = 0; frame < 60; frame++)
        {
            Assert.All(RingCells, c => Assert.False(host.PieceAt(c.Column, c.Row).waterinthis, $"[{c.Column},{c.Row}] frame {frame}"));

            // And the pipes show it: dry, not a colour that goes on filling.
            Assert.All(RingCells, c => Assert.Equal(host.PieceAt(c.Column, c.Row).nowatercolor, host.PieceAt(c.Column, c.Row).PathColor));
            host.Step();
        }
    }

    /// <summary>Frame by frame, which of the two pieces after the source runs last.</summary>
    public static TheoryData<string, int> OrderSchedules => new()
    {
        { "fixed", 0 },
        { "alternating", 1 },
        { "random", 7 },
        { "random", 42 },
        { "random", 1234 },
    };

    [Theory]
    [MemberData(nameof(OrderSchedules))]
    public void Cutting_off_the_source_dries_a_chain_even_when_the_update_order_changes_between_frames(string schedule, int seed)
    {
        var host = Boards.Load(Boards.Level("""["###"]""", """[{ "id": "b", "at": [0, 0], "color": "blue", "outlets": "E" }]""",
            """[{ "at": [1, 0], "kind": "straight", "turns": 1 }, { "at": [2, 0], "kind": "straight", "turns": 1 }]"""));
        host.Step(5);
        var near = host.PieceAt(1, 0);
        var far = host.PieceAt(2, 0);
        Assert.True(near.waterinthis && far.waterinthis);

        host.Board().At(0, 0)!.Transform.Position += new Vector3(0f, 50f, 0f);
        var random = new Random(seed);
        for (var frame = 0; frame < 60; frame++)
        {
            // The far piece runs first in the frame the source goes, the near one first in the next:
            // the order in which two pieces would keep handing the water back and forth.
            var last = schedule switch
            {
                "fixed" => near,
                "alternating" => frame % 2 == 0 ? near : far,
                _ => random.Next(2) == 0 ? near : far,
            };
            RunLast(last);
            host.Step();
            if (frame >= 3)
            {
                Assert.False(near.waterinthis || far.waterinthis, $"{schedule} {seed}: water left at frame {frame}");
                Assert.Equal((near.nowatercolor, far.nowatercolor), (near.PathColor, far.PathColor));
            }
        }
    }

    [Fact]
    public void Two_pieces_left_feeding_each_other_dry_on_the_next_frame()
    {
        var host = Ring([0, 1, 2, 3]);
        host.Step(10);
        var a = host.PieceAt(1, 0);
        var b = host.PieceAt(2, 0);

        // The state a one-step check would keep for ever: each names the other as upstream.
        a.watercameinbecause = b.GameObject;
        b.watercameinbecause = a.GameObject;
        host.Step();
        Assert.False(a.waterinthis);
        Assert.False(b.waterinthis);
    }

    [Fact]
    public void While_the_source_runs_the_ring_keeps_its_water_and_the_source_stays_upstream()
    {
        var host = Ring([3, 2, 1, 0]);
        host.Step(120);
        foreach (var (column, row) in RingCells)
        {
            var piece = host.PieceAt(column, row);
            Assert.True(piece.waterinthis);
            var node = piece.watercameinbecause;
            for (var hops = 0; node is not null && node.Name != PuzzleNames.Source && hops < 8; hops++)
            {
                node = node.GetComponent<headofrays>()!.watercameinbecause;
            }

            Assert.Same(host.SourceAt(0, 1).GameObject, node);
        }
    }

    public static TheoryData<string, bool> UnusualUpstreams => new()
    {
        { "main", true },
        { "plain", true },
    };

    [Theory]
    [MemberData(nameof(UnusualUpstreams))]
    public void An_upstream_object_without_the_expected_component_passes(string name, bool passes)
    {
        var host = Ring([0, 1, 2, 3]);
        host.Step();
        var stranger = host.Engine.CreateObject(name);
        Assert.Equal(passes, Upstream.Passes(stranger, null));
    }

    /// <summary>Re-enabling a component moves it to the end of the engine's update order.</summary>
    private static void RunLast(headofrays piece)
    {
        piece.GameObject.SetActive(false);
        piece.GameObject.SetActive(true);
    }

    private static HeadlessHost Ring(int[] order) => Boards.Load(Boards.Level("""["###", "###"]""",
        """[{ "id": "b", "at": [0, 1], "color": "blue", "outlets": "E" }]""",
        "[" + string.Join(", ", order.Select(i => RingPieces[i])) + "]"));

    private static IEnumerable<int[]> Permutations(int[] items)
    {
        if (items.Length <= 1)
        {
            yield return items;
            yield break;
        }

        for (var i = 0; i < items.Length; i++)
        {
            var rest = items.Where((_, j) => j != i).ToArray();
            foreach (var tail in Permutations(rest))
            {
                yield return [items[i], .. tail];
            }
        }
    }
}
