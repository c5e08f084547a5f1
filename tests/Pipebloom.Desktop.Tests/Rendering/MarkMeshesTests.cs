using System.Numerics;
using Pipebloom.Desktop.Rendering;
using Pipebloom.Engine.Rendering;
using Pipebloom.Game.Levels;
using Pipebloom.Game.Puzzle.Visuals;

namespace Pipebloom.Desktop.Tests.Rendering;

/// <summary>
/// The marks that tell the water colours apart by shape: each fits the circle the builder sizes it
/// by, and seen from above (as the camera sees a source's lid) no two cover nearly the same pixels.
/// </summary>
public class MarkMeshesTests
{
    private const int Grid = 40;

    public static TheoryData<MeshKind> Marks => [.. WaterMarks.All];

    [Fact]
    public void The_desktop_draws_every_mark_the_game_hands_out()
    {
        Assert.Equal(WaterMarks.All.Order(), BoardMesh.MarkKinds.Order());
    }

    [Theory]
    [MemberData(nameof(Marks))]
    public void A_mark_lies_within_the_unit_circle_one_unit_thick_and_fills_a_fair_part_of_it(MeshKind mark)
    {
        var mesh = BoardMeshes.Build(mark);

        Assert.All(mesh.Positions, p => Assert.True(new Vector2(p.X, p.Z).Length() <= 0.5f + 1e-4f, $"{mark} reaches {p}, outside the circle"));
        Assert.Equal(-0.5f, mesh.Positions.Min(p => p.Y), 1e-5f);
        Assert.Equal(0.5f, mesh.Positions.Max(p => p.Y), 1e-5f);

        // A mark a player must read at a glance is not a sliver: at least a fifth of its circle.
        var share = Silhouette(mesh).Count(b => b) / (MathF.PI * Grid * Grid / 4f);
        Assert.True(share >= 0.2f, $"{mark} covers only {share:P0} of its circle");
    }

    [Fact]
    public void No_two_marks_cover_nearly_the_same_pixels_seen_from_above()
    {
        var silhouettes = WaterMarks.All.ToDictionary(m => m, m => Silhouette(BoardMeshes.Build(m)));
        foreach (var a in WaterMarks.All)
        {
            foreach (var b in WaterMarks.All.Where(b => b > a))
            {
                var differ = silhouettes[a].Zip(silhouettes[b]).Count(p => p.First != p.Second);
                var either = silhouettes[a].Zip(silhouettes[b]).Count(p => p.First || p.Second);
                Assert.True(differ >= 0.25f * either, $"{a} and {b} differ in only {differ} of the {either} pixels either covers");
            }
        }
    }

    /// <summary>Which cells of a grid over the unit square the mark's upward faces cover, tested at each cell's centre.</summary>
    private static bool[] Silhouette(MeshData mesh)
    {
        var covered = new bool[Grid * Grid];
        for (var t = 0; t < mesh.TriangleCount; t++)
        {
            var a = mesh.Positions[mesh.Indices[t * 3]];
            var b = mesh.Positions[mesh.Indices[(t * 3) + 1]];
            var c = mesh.Positions[mesh.Indices[(t * 3) + 2]];
            if (Vector3.Cross(b - a, c - a).Y <= 1e-6f)
            {
                continue;
            }

            for (var i = 0; i < covered.Length; i++)
            {
                var p = new Vector2((((i % Grid) + 0.5f) / Grid) - 0.5f, (((i / Grid) + 0.5f) / Grid) - 0.5f);
                covered[i] |= Inside(p, new Vector2(a.X, a.Z), new Vector2(b.X, b.Z), new Vector2(c.X, c.Z));
            }
        }

        return covered;
    }

    private static bool Inside(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Side(Vector2 p, Vector2 from, Vector2 to) => ((to.X - from.X) * (p.Y - from.Y)) - ((to.Y - from.Y) * (p.X - from.X));
        var (d1, d2, d3) = (Side(p, a, b), Side(p, b, c), Side(p, c, a));
        return !((d1 < 0 || d2 < 0 || d3 < 0) && (d1 > 0 || d2 > 0 || d3 > 0));
    }
}
