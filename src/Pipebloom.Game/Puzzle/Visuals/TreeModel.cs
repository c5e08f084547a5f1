using System.Numerics;
using Pipebloom.Engine;
using Pipebloom.Engine.Core;
using Pipebloom.Engine.Rendering;
using Pipebloom.Engine.Scenes;
using Pipebloom.Engine.Tweening;

namespace Pipebloom.Game.Puzzle.Visuals;

/// <summary>
/// The tree that stands at the end of a pipe run: a trunk, a lumpy canopy and a crown of blossoms
/// that grow when the tree blooms and shrink back to buds when it wilts. Children by index: 0 the
/// blossoms (with the <see cref="Animator"/> that answers <see cref="BloomTrigger"/> and
/// <see cref="WiltTrigger"/>), 1 the trunk, 2 the canopy. The tree stands on its parent's y = 0,
/// about <see cref="Height"/> tall, within a square of <see cref="Footprint"/> across.
/// </summary>
public static class TreeModel
{
    public const string BloomTrigger = "scaleup";
    public const string WiltTrigger = "scaledown";

    public const float BloomSeconds = 0.6f;
    public const float WiltSeconds = 0.4f;

    /// <summary>Scale of the blossom group while the tree waits for water.</summary>
    public const float BudScale = 0.45f;

    public const float Height = 1.34f;
    public const float Footprint = 0.9f;

    public const int BlossomCount = 12;

    // The crown sphere, the one the blossoms sit on.
    internal const float CrownRadius = 0.3f;
    internal static readonly Vector3 CrownCentre = new(0f, 0.94f, 0f);

    private const float BlossomRadius = 0.075f;

    // Blossoms are lifted a little off the crown so their colour is never swallowed by the leaves.
    private const float BlossomLift = 0.02f;

    // The blossoms grow out of a point just above the crown's top rather than from the crown's
    // centre, so that at bud scale they cluster on top of the canopy where the camera sees them and
    // the player can tell which colour the tree wants before it blooms.
    private static readonly Vector3 BlossomPivot = new(0f, 1.28f, 0f);

    private static readonly Color Bark = Color.FromRgba(106, 72, 46);
    private static readonly Color Leaves = Color.FromRgba(82, 168, 88);
    private static readonly Color DeepLeaves = Color.FromRgba(58, 136, 74);
    private static readonly Color Shadow = new(0.05f, 0.12f, 0.05f, 0.28f);

    /// <summary>Blossom colour for a tree that needs <paramref name="water"/>: a light tint of it, fully opaque.</summary>
    public static Color BlossomTint(Color water) => Color.Lerp(water, Color.White, 0.35f).WithAlpha(1f);

    /// <summary>
    /// Builds the tree as a child of <paramref name="parent"/>, at its local origin, with its blossoms in
    /// bud; <paramref name="look"/> (a blossom kind the player chose) tints its canopy and blossoms.
    /// </summary>
    public static GameObject Build(SceneBuildContext scene, GameObject parent, Color blossom, TreeLook? look = null)
    {
        look ??= TreeLook.Meadow;
        blossom = look.Blossom(blossom);
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(parent);

        var tree = scene.Create("Tree", parent);

        var blossoms = scene.Create("Blossoms", tree);
        blossoms.Transform.LocalPosition = BlossomPivot;
        blossoms.Transform.LocalScale = new Vector3(BudScale);
        blossoms.AddComponent<Animator>()
            .AddState(BloomTrigger, Vector3.One, BloomSeconds, EaseType.easeOutBack)
            .AddState(WiltTrigger, new Vector3(BudScale), WiltSeconds, EaseType.easeInOutQuad);
        AddBlossoms(scene, blossoms, blossom);

        // Tall enough to show under the canopy from a camera high in the south.
        Part(scene, tree, "Trunk", MeshKind.Cylinder, new Vector3(0f, 0.36f, 0f), new Vector3(0.17f, 0.72f, 0.17f), Bark);

        var canopy = scene.Create("Canopy", tree);
        canopy.Transform.LocalPosition = CrownCentre;
        Part(scene, canopy, "Crown", MeshKind.Sphere, Vector3.Zero, new Vector3(CrownRadius * 2f), look.Leaves ?? Leaves);

        // Lower lumps break up the ball shape: one behind, two either side of the trunk as the camera sees it.
        for (var i = 0; i < 3; i++)
        {
            var angle = (i * 120f + 90f) * MathF.PI / 180f;
            var at = new Vector3(MathF.Cos(angle) * 0.2f, -0.08f, MathF.Sin(angle) * 0.2f);
            Part(scene, canopy, "Leaves", MeshKind.Sphere, at, new Vector3(0.38f), look.DeepLeaves ?? DeepLeaves);
        }

        // The canopy's shadow on the ground stands the tree on the board.
        Part(scene, canopy, "Shadow", MeshKind.Cylinder, new Vector3(0f, 0.004f - CrownCentre.Y, 0f), new Vector3(0.72f, 0.008f, 0.72f), Shadow);

        return tree;
    }

    /// <summary>Where the blossoms sit at full size, in the tree's frame: one on top, rings below it.</summary>
    internal static IEnumerable<Vector3> BlossomSpots()
    {
        yield return Spot(90f, 0f);
        for (var i = 0; i < 5; i++)
        {
            yield return Spot(52f, i * 72f + 18f);
        }

        for (var i = 0; i < 6; i++)
        {
            yield return Spot(12f, i * 60f);
        }
    }

    private static Vector3 Spot(float elevationDegrees, float azimuthDegrees)
    {
        var e = elevationDegrees * MathF.PI / 180f;
        var a = azimuthDegrees * MathF.PI / 180f;
        var direction = new Vector3(MathF.Cos(e) * MathF.Cos(a), MathF.Sin(e), MathF.Cos(e) * MathF.Sin(a));
        return CrownCentre + direction * (CrownRadius + BlossomLift);
    }

    private static void AddBlossoms(SceneBuildContext scene, GameObject group, Color color)
    {
        foreach (var spot in BlossomSpots())
        {
            Part(scene, group, "Blossom", MeshKind.Sphere, spot - BlossomPivot, new Vector3(BlossomRadius * 2f), color);
        }
    }

    private static GameObject Part(SceneBuildContext scene, GameObject parent, string name, MeshKind mesh, Vector3 at, Vector3 size, Color color)
    {
        var part = scene.Create(name, parent);
        part.Transform.LocalPosition = at;
        part.Transform.LocalScale = size;
        MeshRenderer.AddTo(part, mesh, color);
        return part;
    }
}
