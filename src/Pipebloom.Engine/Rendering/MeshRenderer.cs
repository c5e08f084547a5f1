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

    /// <summary>
    /// The first of the kinds a game defines for shapes of its own, as <c>FirstGameKind + n</c>; the
    /// host that draws the game knows their geometry.
    /// </summary>
    FirstGameKind = 64,
}

/// <summary>The main texture of a material; the host makes each one, nothing is loaded.</summary>
public enum MaterialTexture
{
    None,

    /// <summary>The first of the textures a game defines, as <c>FirstGameTexture + n</c>; the host that draws the game makes them.</summary>
    FirstGameTexture = 64,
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
