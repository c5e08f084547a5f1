using System.Numerics;
using Pipebloom.Desktop.Rendering;
using Pipebloom.Engine.Core;
using Pipebloom.Engine.Hosting;
using Pipebloom.Engine.Rendering;
using Pipebloom.Game.Puzzle.Visuals;
using Pipebloom.Game.Scenes;

namespace Pipebloom.Desktop.Tests.Rendering;

/// <summary>
/// Nothing on a cell hides the cells beyond it. Whatever rises above the tops of the tiles is
/// followed along the camera's ray down to that height, and must land within its own cell there:
/// had it landed beyond, it would be drawn over the neighbour's tile. Every vertex of every form
/// drawn counts, through the real camera of every shipped level at both window shapes. Left out
/// are the trees, the one thing let stand tall, and the pipes and their collars, which reach over
/// a cell's edge only where they meet the neighbour's own pipe.
/// </summary>
public class BoardOverhangTests
{
    /// <summary>The top of a tile's slab, which stands 0.06 off the ground, 0.12 thick.</summary>
    private const float TileTops = 0.06f + (BoardMeshes.TileHeight / 2f);

    /// <summary>How far past its cell's edge a part may reach there: under a pixel on the largest board.</summary>
    private const float Slack = 0.01f;

    private static readonly MeshDetail Detail = new();

    public static TheoryData<string, int, int> LevelsAndWindows() => MeshDetailTests.LevelsAndWindows();

    [Theory]
    [MemberData(nameof(LevelsAndWindows))]
    public void Nothing_but_a_tree_reaches_over_a_neighbouring_cell_as_the_camera_sees_it(string level, int width, int height)
    {
        var size = new Vector2(width, height);
        var host = new HeadlessHost(GameScenes.AddTo, screenSize: size).Boot(level);
        host.Step(2);
        var eye = host.Engine.MainCamera!.Transform.Position;
        var board = host.Engine.Find("Board") ?? throw new InvalidOperationException($"{level} has no board");
        var lens = DetailLens.For(host.Engine.MainCamera, size);

        var worst = (Reach: float.MinValue, Part: "");
        var tall = 0;
        foreach (var renderer in host.Engine.Renderers)
        {
            if (renderer.Material.Color.A <= 0f || CellOf(renderer.Transform, board.Transform) is not { } cell || IsTree(renderer.Transform) || IsPipe(renderer.Mesh))
            {
                continue;
            }

            var toWorld = renderer.Transform.LocalToWorld;
            foreach (var local in Detail.FormFor(renderer, lens).Positions)
            {
                var point = Vector3.Transform(local, toWorld);
                if (point.Y <= TileTops)
                {
                    continue;
                }

                tall++;
                var landing = eye + (point - eye) * ((eye.Y - TileTops) / (eye.Y - point.Y));
                var reach = MathF.Max(MathF.Abs(landing.X - cell.X), MathF.Abs(landing.Z - cell.Z)) - 0.5f;
                if (reach > worst.Reach)
                {
                    worst = (reach, $"{renderer.Transform.Parent?.GameObject.Name}/{renderer.GameObject.Name} of {cell.GameObject.Name}");
                }
            }
        }

        Assert.True(tall > 0, $"nothing on {level} rises above the pipes, so the check saw nothing");
        Assert.True(worst.Reach <= Slack, $"{worst.Part} reaches {worst.Reach:0.000} over the next cell on {level} at {width}×{height}");
    }

    /// <summary>The cell object (a piece, a source, a tunnel's mouth) the part belongs to, if it stands on one.</summary>
    private static (float X, float Z, GameObject GameObject)? CellOf(Transform part, Transform board)
    {
        for (var t = part; t.Parent is { } parent; t = parent)
        {
            // A tunnel's mouths stand one level further down, under the tunnel.
            if (parent == board || (parent.Parent == board && parent.GameObject.Tag == Game.Puzzle.PuzzleNames.TunnelTag))
            {
                return t.GameObject.Name.StartsWith("Ground", StringComparison.Ordinal) || t.GameObject.Name == "stream"
                    ? null
                    : (t.Position.X, t.Position.Z, t.GameObject);
            }
        }

        return null;
    }

    private static bool IsPipe(MeshKind mesh) =>
        mesh is BoardMesh.PipeEnd or BoardMesh.PipeStraight or BoardMesh.PipeElbow or BoardMesh.PipeTee or BoardMesh.PipeCollar;

    private static bool IsTree(Transform part)
    {
        for (Transform? t = part; t is not null; t = t.Parent)
        {
            if (t.GameObject.Name == "Tree")
            {
                return true;
            }
        }

        return false;
    }
}
