using Pipebloom.Engine.Rendering;

namespace Pipebloom.Game.Puzzle.Visuals;

/// <summary>
/// The board's own mesh kinds, after the engine's plain solids: the tile, the pipe runs, the tunnel
/// mouth and the marks that tell the water colours apart by shape. The host that draws the game
/// builds their geometry; a renderer only names the kind.
/// </summary>
public static class BoardMesh
{
    /// <summary>The base slab of a board cell: 0.92 across, 0.12 high, rounded corners.</summary>
    public const MeshKind Tile = MeshKind.FirstGameKind;

    // Pipe runs, laid in a cell's own frame: the cell spans −0.5..0.5 in x and z, the pipe's axis
    // lies at y = 0, openings reach the cell's edges. North is +z, east +x; tube radius 0.14.

    /// <summary>A run from the cell centre (closed, rounded) out to the north edge.</summary>
    public const MeshKind PipeEnd = MeshKind.FirstGameKind + 1;

    /// <summary>A run from the south edge to the north edge.</summary>
    public const MeshKind PipeStraight = MeshKind.FirstGameKind + 2;

    /// <summary>A quarter bend from the north edge to the east edge.</summary>
    public const MeshKind PipeElbow = MeshKind.FirstGameKind + 3;

    /// <summary>A run from the west edge to the east edge with a branch to the north edge.</summary>
    public const MeshKind PipeTee = MeshKind.FirstGameKind + 4;

    /// <summary>A short ring that dresses an opening at the north edge, a little wider than the tube.</summary>
    public const MeshKind PipeCollar = MeshKind.FirstGameKind + 5;

    /// <summary>An arched portal whose opening faces north (+z), standing on y = 0, one unit across.</summary>
    public const MeshKind TunnelMouth = MeshKind.FirstGameKind + 6;

    // Marks that tell the water colours apart by shape as well as by colour: flat tokens lying in
    // x–z and facing up (+y), the shape's top towards north (+z), within a circle one unit across
    // and one unit thick, centred on their object.

    public const MeshKind MarkCircle = MeshKind.FirstGameKind + 7;
    public const MeshKind MarkTriangle = MeshKind.FirstGameKind + 8;
    public const MeshKind MarkSquare = MeshKind.FirstGameKind + 9;
    public const MeshKind MarkDiamond = MeshKind.FirstGameKind + 10;
    public const MeshKind MarkStar = MeshKind.FirstGameKind + 11;
    public const MeshKind MarkCross = MeshKind.FirstGameKind + 12;
    public const MeshKind MarkHeart = MeshKind.FirstGameKind + 13;

    /// <summary>Two triangles tip to tip, one pointing north, one south.</summary>
    public const MeshKind MarkHourglass = MeshKind.FirstGameKind + 14;

    /// <summary>The water's texture on the pipes' wet parts: light ripples and streaks, tinted by the material colour; it scrolls with the texture offset.</summary>
    public const MaterialTexture WaterTexture = MaterialTexture.FirstGameTexture;

    /// <summary>Every board kind, in order.</summary>
    public static readonly IReadOnlyList<MeshKind> Kinds = [.. Enumerable.Range(0, MarkHourglass - Tile + 1).Select(i => Tile + i)];

    /// <summary>Every mark, in order.</summary>
    public static readonly IReadOnlyList<MeshKind> MarkKinds = [.. Kinds.Where(IsMark)];

    public static bool IsMark(MeshKind kind) => kind is >= MarkCircle and <= MarkHourglass;

    /// <summary>The kind's name as written here, such as "PipeElbow"; an engine kind's own name.</summary>
    public static string Name(MeshKind kind) => Names.TryGetValue(kind, out var name) ? name : kind.ToString();

    private static readonly Dictionary<MeshKind, string> Names = new()
    {
        [Tile] = nameof(Tile),
        [PipeEnd] = nameof(PipeEnd),
        [PipeStraight] = nameof(PipeStraight),
        [PipeElbow] = nameof(PipeElbow),
        [PipeTee] = nameof(PipeTee),
        [PipeCollar] = nameof(PipeCollar),
        [TunnelMouth] = nameof(TunnelMouth),
        [MarkCircle] = nameof(MarkCircle),
        [MarkTriangle] = nameof(MarkTriangle),
        [MarkSquare] = nameof(MarkSquare),
        [MarkDiamond] = nameof(MarkDiamond),
        [MarkStar] = nameof(MarkStar),
        [MarkCross] = nameof(MarkCross),
        [MarkHeart] = nameof(MarkHeart),
        [MarkHourglass] = nameof(MarkHourglass),
    };
}
