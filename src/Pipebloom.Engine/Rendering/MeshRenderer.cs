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
}

/// <summary>Surface of one renderer. Each renderer owns its material, so colouring one colours no other.</summary>
public sealed class Material
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Offset of the main texture, in texture units; scrolling water moves it.</summary>
    public Vector2 MainTextureOffset { get; set; }

    public Material Clone() => new() { Color = Color, MainTextureOffset = MainTextureOffset };
}

/// <summary>Draws a mesh of <see cref="Mesh"/> kind with its own material at its object's transform.</summary>
public sealed class MeshRenderer : Component
{
    public MeshKind Mesh { get; set; } = MeshKind.Cube;

    public Material Material { get; set; } = new();

    protected override void OnEnable() => Engine.RegisterRenderer(this);

    protected override void OnDisable() => Engine.UnregisterRenderer(this);
}
