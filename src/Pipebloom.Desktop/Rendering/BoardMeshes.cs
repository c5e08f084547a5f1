using System.Numerics;
using Pipebloom.Engine.Rendering;
using Pipebloom.Game.Puzzle.Visuals;

namespace Pipebloom.Desktop.Rendering;

/// <summary>
/// The board's own shapes, in a cell's frame: the cell spans −0.5..0.5 in x and z, north is +z and
/// east +x, and pipes run at y = 0 so that the level builder only lifts them to the pipe height.
/// Openings end exactly on the cell's edges, so the pipes of neighbouring cells meet flush.
/// </summary>
internal static partial class BoardMeshes
{
    public const float TubeRadius = 0.14f;

    /// <summary>
    /// Steps around a tube at its finest; <see cref="Build(MeshKind, int)"/> takes fewer for a pipe
    /// seen small. Any count is divisible by four, so that a tube's extremes are vertices.
    /// </summary>
    public const int TubeSegments = 24;

    public const float ElbowBendRadius = 0.5f;

    public static readonly IReadOnlyList<MeshKind> Kinds =
    [
        BoardMesh.Tile,
        BoardMesh.PipeEnd,
        BoardMesh.PipeStraight,
        BoardMesh.PipeElbow,
        BoardMesh.PipeTee,
        BoardMesh.PipeCollar,
        BoardMesh.TunnelMouth,
    ];


    private static readonly Vector3 North = Vector3.UnitZ;
    private static readonly Vector3 East = Vector3.UnitX;
    private static readonly Vector3 Up = Vector3.UnitY;

    public static MeshData Build(MeshKind kind) => Build(kind, TubeSegments);

    /// <summary>
    /// The shape with <paramref name="tubeSteps"/> around its tubes and rings (the tile: round a whole
    /// circle of its corners), and the bends and rounded ends stepped to match. The tunnel mouth and
    /// the marks have only the one form.
    /// </summary>
    public static MeshData Build(MeshKind kind, int tubeSteps)
    {
        if (tubeSteps == MeshDetail.Plain)
        {
            return Plain(kind);
        }

        if (tubeSteps < 4 || tubeSteps % 4 != 0)
        {
            throw new ArgumentOutOfRangeException(nameof(tubeSteps), tubeSteps, "a tube takes a multiple of four steps, at least four");
        }

        return kind switch
        {
            BoardMesh.Tile => Tile(tubeSteps),
            BoardMesh.PipeEnd => PipeEnd(tubeSteps),
            BoardMesh.PipeStraight => PipeStraight(tubeSteps),
            BoardMesh.PipeElbow => PipeElbow(tubeSteps),
            BoardMesh.PipeTee => PipeTee(tubeSteps),
            BoardMesh.PipeCollar => PipeCollar(tubeSteps),
            BoardMesh.TunnelMouth => TunnelMouth(),
            _ when BoardMesh.IsMark(kind) => Mark(kind),
            _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "not a board shape"),
        };
    }

    /// <summary>
    /// The least form of a shape with round parts, for a piece a few pixels across: a tile's slab
    /// without its rounded corners and edges, a collar's square band.
    /// </summary>
    private static MeshData Plain(MeshKind kind) => kind switch
    {
        BoardMesh.PipeStraight => Bar(-0.5f * North, 0.5f * North),
        BoardMesh.PipeEnd => Bar(-TubeRadius * North, 0.5f * North),
        BoardMesh.PipeTee => Merge(Bar(-0.5f * East, 0.5f * East), Bar(Vector3.Zero, 0.5f * North)),
        BoardMesh.PipeElbow => PlainElbow(),
        BoardMesh.Tile => PlainMeshes.Box(new Vector3(-TileWidth / 2f, -TileHeight / 2f, -TileWidth / 2f), new Vector3(TileWidth / 2f, TileHeight / 2f, TileWidth / 2f)),
        BoardMesh.PipeCollar => PlainMeshes.Box(new Vector3(-CollarOuterRadius, -CollarOuterRadius, CollarCentreZ - CollarLength / 2f), new Vector3(CollarOuterRadius, CollarOuterRadius, CollarCentreZ + CollarLength / 2f)),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "has no plain form"),
    };

    /// <summary>A square bar as thick as the tube, from <paramref name="from"/> to <paramref name="to"/> along north or east.</summary>
    private static MeshData Bar(Vector3 from, Vector3 to)
    {
        var across = new Vector3(TubeRadius, TubeRadius, TubeRadius);
        return PlainMeshes.Box(Vector3.Min(from, to) - across * Vector3.Abs(Vector3.Normalize(to - from) - Vector3.One), Vector3.Max(from, to) + across * Vector3.Abs(Vector3.Normalize(to - from) - Vector3.One));
    }

    /// <summary>The bend as a square tube in two straight steps, open at its ends, where the neighbours' collars meet it.</summary>
    private static MeshData PlainElbow()
    {
        var corner = new Vector3(0.5f, 0f, 0.5f);
        var rings = new List<Ring>();
        for (var step = 0; step <= 2; step++)
        {
            var angle = MathF.PI / 4f * step;
            var centre = corner - ElbowBendRadius * new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
            var heading = new Vector3(MathF.Sin(angle), 0f, -MathF.Cos(angle));
            rings.Add(new Ring(centre, heading, Up, TubeRadius, Vector2.UnitX, ElbowBendRadius * angle));
        }

        var builder = new MeshBuilder();
        builder.Sweep(rings, 4);
        return builder.ToMeshData();
    }

    private static MeshData Merge(MeshData a, MeshData b) => new(
        [.. a.Positions, .. b.Positions],
        [.. a.Normals, .. b.Normals],
        [.. a.TexCoords, .. b.TexCoords],
        [.. a.Shades, .. b.Shades],
        [.. a.Indices, .. b.Indices.Select(i => (ushort)(i + a.VertexCount))]);

    private static MeshData PipeStraight(int tubeSteps)
    {
        var builder = new MeshBuilder();
        builder.Sweep(StraightRun(-0.5f * North, 0.5f * North, capStart: true), tubeSteps);
        return builder.ToMeshData();
    }

    private static MeshData PipeEnd(int tubeSteps)
    {
        // A quarter of the way round the tube, so the rounded end is as smooth as the tube's outline.
        var endRoundSteps = tubeSteps / 4;
        var rings = new List<Ring>();

        // A half ball closes the run at the cell centre, from its pole on the south side round to the tube.
        for (var step = 0; step <= endRoundSteps; step++)
        {
            var lean = MathF.PI / 2f * (1f - (float)step / endRoundSteps);
            var z = -TubeRadius * MathF.Sin(lean);

            // The pole sits exactly on the axis, so that its would-be triangles collapse and are left out.
            var radius = step == 0 ? 0f : TubeRadius * MathF.Cos(lean);
            rings.Add(new Ring(z * North, North, Up, radius, new Vector2(MathF.Cos(lean), -MathF.Sin(lean)), z));
        }

        rings.AddRange(StraightRun(Vector3.Zero, 0.5f * North, capStart: false).Skip(1));
        var builder = new MeshBuilder();
        builder.Sweep(rings, tubeSteps);
        return builder.ToMeshData();
    }

    private static MeshData PipeElbow(int tubeSteps)
    {
        // The bend's outer wall is about 4.6 times as far from its axis as the tube's wall is from
        // the tube's; two thirds of the tube's steps along the quarter bend keep it as smooth.
        var elbowSteps = Math.Max(4, (int)MathF.Round(tubeSteps * 2f / 3f));

        // The bend turns about the cell's north-east corner, from the middle of the north edge to the
        // middle of the east edge.
        var corner = new Vector3(0.5f, 0f, 0.5f);
        var rings = new List<Ring>();
        for (var step = 0; step <= elbowSteps; step++)
        {
            var angle = MathF.PI / 2f * step / elbowSteps;
            var centre = corner - ElbowBendRadius * new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
            var heading = new Vector3(MathF.Sin(angle), 0f, -MathF.Cos(angle));
            var along = ElbowBendRadius * angle;
            if (step == 0)
            {
                rings.AddRange(Cap(centre, heading, along, facingForward: false));
            }

            rings.Add(new Ring(centre, heading, Up, TubeRadius, Vector2.UnitX, along));
            if (step == elbowSteps)
            {
                rings.AddRange(Cap(centre, heading, along, facingForward: true));
            }
        }

        var builder = new MeshBuilder();
        builder.Sweep(rings, tubeSteps);
        return builder.ToMeshData();
    }

    private static MeshData PipeTee(int tubeSteps)
    {
        var builder = new MeshBuilder();
        builder.Sweep(StraightRun(-0.5f * East, 0.5f * East, capStart: true), tubeSteps);

        // The branch is a closed tube of its own that starts at the centre, inside the through run,
        // where its start and the run's wall within it are hidden.
        builder.Sweep(StraightRun(Vector3.Zero, 0.5f * North, capStart: true), tubeSteps);
        return builder.ToMeshData();
    }

    /// <summary>A straight tube from <paramref name="from"/> to <paramref name="to"/>, capped flat where it ends.</summary>
    private static List<Ring> StraightRun(Vector3 from, Vector3 to, bool capStart)
    {
        var axis = Vector3.Normalize(to - from);
        var length = Vector3.Distance(from, to);
        var rings = new List<Ring>();
        if (capStart)
        {
            rings.AddRange(Cap(from, axis, 0f, facingForward: false));
        }

        rings.Add(new Ring(from, axis, Up, TubeRadius, Vector2.UnitX, 0f));
        rings.Add(new Ring(to, axis, Up, TubeRadius, Vector2.UnitX, length));
        rings.AddRange(Cap(to, axis, length, facingForward: true));
        return rings;
    }

    /// <summary>
    /// A flat disc closing a tube: from the pole to the rim when it faces back along the axis (the
    /// tube follows it), from the rim to the pole when it faces forward (it follows the tube).
    /// </summary>
    private static Ring[] Cap(Vector3 centre, Vector3 axis, float v, bool facingForward)
    {
        var normal = facingForward ? Vector2.UnitY : -Vector2.UnitY;
        var pole = new Ring(centre, axis, Up, 0f, normal, v, FlatTexture: true);
        var rim = new Ring(centre, axis, Up, TubeRadius, normal, v, FlatTexture: true);
        return facingForward ? [rim, pole] : [pole, rim];
    }
}
