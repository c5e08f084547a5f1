using System.Numerics;
using Pipebloom.Engine.Core;

namespace Pipebloom.Engine.Rendering;

/// <summary>The shapes a renderer can draw; each is centred on its object and one unit across.</summary>
public enum MeshKind
{
    Cube,
    Sphere,
    Cylinder,
    Plane,

    /// <summary>The base slab of a board cell: 0.92 across, 0.12 high, rounded corners.</summary>
    Tile,

    // Pipe runs, laid in a cell's own frame: the cell spans −0.5..0.5 in x and z, the pipe's axis
    // lies at y = 0, openings reach the cell's edges. North is +z, east +x; tube radius 0.14.

    /// <summary>A run from the cell centre (closed, rounded) out to the north edge.</summary>
    PipeEnd,

    /// <summary>A run from the south edge to the north edge.</summary>
    PipeStraight,

    /// <summary>A quarter bend from the north edge to the east edge.</summary>
    PipeElbow,

    /// <summary>A run from the west edge to the east edge with a branch to the north edge.</summary>
    PipeTee,

    /// <summary>A short ring that dresses an opening at the north edge, a little wider than the tube.</summary>
    PipeCollar,

    /// <summary>An arched portal whose opening faces north (+z), standing on y = 0, one unit across.</summary>
    TunnelMouth,

    // Marks that tell the water colours apart by shape as well as by colour: flat tokens lying in
    // x–z and facing up (+y), the shape's top towards north (+z), within a circle one unit across
    // and one unit thick, centred on their object.

    MarkCircle,
    MarkTriangle,
    MarkSquare,
    MarkDiamond,
    MarkStar,
    MarkCross,
    MarkHeart,

    /// <summary>Two triangles tip to tip, one pointing north, one south.</summary>
    MarkHourglass,
}

/// <summary>The main texture of a material; the desktop host makes each one, nothing is loaded.</summary>
public enum MaterialTexture
{
    None,

    /// <summary>Light ripples and streaks, tinted by the material colour; scrolls with the texture offset.</summary>
    Water,
}

/// <summary>Surface of one renderer. Each renderer owns its material, so colouring one colours no other.</summary>
public sealed class Material
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Offset of the main texture, in texture units; scrolling water moves it.</summary>
    public Vector2 MainTextureOffset { get; set; }

    public MaterialTexture MainTexture { get; set; }

    public Material Clone() => new() { Color = Color, MainTextureOffset = MainTextureOffset, MainTexture = MainTexture };
}

/// <summary>Draws a mesh of <see cref="Mesh"/> kind with its own material at its object's transform.</summary>
public sealed class MeshRenderer : Component
{
    public MeshKind Mesh { get; set; } = MeshKind.Cube;

    public Material Material { get; set; } = new();

    /// <summary>
    /// A promise that this renderer's object never moves, scales or turns and its material never
    /// changes while its scene is loaded, so a host may merge it with others and draw them at once.
    /// A host still checks the promise and draws a renderer that broke it on its own.
    /// </summary>
    public bool IsStatic { get; set; }

    /// <summary>Gives <paramref name="target"/> a renderer of <paramref name="mesh"/> in its own material of <paramref name="color"/>.</summary>
    public static MeshRenderer AddTo(GameObject target, MeshKind mesh, Color color)
    {
        ArgumentNullException.ThrowIfNull(target);
        var renderer = target.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material.Color = color;
        return renderer;
    }

    protected override void OnEnable() => Engine.RegisterRenderer(this);

    protected override void OnDisable() => Engine.UnregisterRenderer(this);
}
