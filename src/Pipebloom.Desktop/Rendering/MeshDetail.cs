using System.Numerics;
using Pipebloom.Engine.Rendering;
using Pipebloom.Game.Puzzle.Visuals;

namespace Pipebloom.Desktop.Rendering;

/// <summary>
/// Every mesh the desktop draws, as arrays, in each of its forms. A round mesh (sphere, cylinder,
/// pipe run, collar, and the tile for its rounded corners) comes with a few step counts around, finest first; a renderer is drawn with the
/// coarsest whose flat steps stay within <see cref="PixelTolerance"/> of the true outline at the size
/// it has on screen. Software GL pays for every corner and every covered pixel, and a tree's blossoms
/// or a board's collars are a few pixels across, where 24 or 32 steps are lost on the eye. The other
/// meshes have one form. Nothing here needs a window, so tests can count what a frame would cost.
/// </summary>
internal sealed class MeshDetail
{
    /// <summary>How far a flat step may fall inside the true outline, in pixels, before a finer form is drawn.</summary>
    public const float PixelTolerance = 0.5f;

    /// <summary>The steps of a shape's least form: no round part at all (a tile's plain slab, a pipe's square bar, a collar's square band).</summary>
    public const int Plain = -1;

    /// <summary>
    /// How far a plain form's square corner may stand outside the round outline it replaces, in
    /// pixels: it is drawn only where the shape is a few pixels across, and a pixel there is lost on the eye.
    /// </summary>
    public const float PlainTolerance = 1f;

    // The coarsest forms are for a board of many small pieces: a tube four steps round is a square
    // bar, which at a pixel or two across is all the eye sees of it.
    private static readonly int[] SphereSteps = [32, 24, 16, 12, 8, 6, 4];
    private static readonly int[] CylinderSteps = [32, 24, 16, 12, 8, 4];
    private static readonly int[] TubeSteps = [BoardMeshes.TubeSegments, 16, 12, 8, 4, Plain];
    private static readonly int[] TileSteps = [24, 12, 8, 4, Plain];
    private static readonly int[] SingleForm = [0];

    private readonly MeshData[][] _forms;

    public MeshDetail()
    {
        _forms = new MeshData[(int)Kinds.Max() + 1][];
        foreach (var kind in Kinds)
        {
            _forms[(int)kind] = [.. Steps(kind).Select(steps => Build(kind, steps))];
        }
    }

    /// <summary>Every kind drawn: the engine's plain solids and the board's own.</summary>
    public static IReadOnlyList<MeshKind> Kinds { get; } = [MeshKind.Cube, MeshKind.Sphere, MeshKind.Cylinder, MeshKind.Plane, .. BoardMesh.Kinds];

    /// <summary>The forms of <paramref name="kind"/>, finest first; a form's index is what <see cref="Choose"/> returns.</summary>
    public IReadOnlyList<MeshData> Forms(MeshKind kind) =>
        (uint)kind < (uint)_forms.Length && _forms[(int)kind] is { } forms ? forms : throw new ArgumentOutOfRangeException(nameof(kind), kind, "no mesh is made for this kind");

    /// <summary>Steps around of each form of <paramref name="kind"/>, finest first; 0 for a mesh with no round part, <see cref="Plain"/> for a round one's least form.</summary>
    public static IReadOnlyList<int> Steps(MeshKind kind) => kind switch
    {
        MeshKind.Sphere => SphereSteps,
        MeshKind.Cylinder => CylinderSteps,
        BoardMesh.PipeEnd or BoardMesh.PipeStraight or BoardMesh.PipeElbow or BoardMesh.PipeTee or BoardMesh.PipeCollar => TubeSteps,
        BoardMesh.Tile => TileSteps,
        _ => SingleForm,
    };

    /// <summary>
    /// The form of <paramref name="kind"/> to draw at <paramref name="objectToWorld"/> through
    /// <paramref name="lens"/>: the coarsest whose steps fall at most <see cref="PixelTolerance"/>
    /// inside the outline of its round part there. A mesh at or behind the eye gets the finest.
    /// </summary>
    public static int Choose(MeshKind kind, Matrix4x4 objectToWorld, DetailLens lens)
    {
        var steps = Steps(kind);
        if (steps.Count == 1)
        {
            return 0;
        }

        var pixels = lens.PixelsAcross(objectToWorld, RoundRadius(kind), RoundAxes(kind));
        if (!float.IsFinite(pixels))
        {
            return 0;
        }

        for (var form = steps.Count - 1; form > 0; form--)
        {
            // A square's corner stands r(√2 − 1) outside the circle of radius r it stands for.
            if (steps[form] == Plain)
            {
                if (pixels * (MathF.Sqrt(2f) - 1f) <= PlainTolerance)
                {
                    return form;
                }

                continue;
            }

            // A chord of a circle of radius r over 2π/n falls r(1 − cos(π/n)) inside it at its middle.
            if (pixels * (1f - MathF.Cos(MathF.PI / steps[form])) <= PixelTolerance)
            {
                return form;
            }
        }

        return 0;
    }

    /// <summary>The form <see cref="SceneRenderer"/> draws <paramref name="renderer"/> with through <paramref name="lens"/>.</summary>
    public MeshData FormFor(MeshRenderer renderer, DetailLens lens)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        return Forms(renderer.Mesh)[Choose(renderer.Mesh, renderer.Transform.LocalToWorld, lens)];
    }

    /// <summary>
    /// The triangles of a frame that draws <paramref name="renderers"/> through <paramref name="lens"/>:
    /// every renderer that is not wholly see-through, each in its chosen form, as the scene renderer draws them.
    /// </summary>
    public int TrianglesDrawn(IEnumerable<MeshRenderer> renderers, DetailLens lens)
    {
        ArgumentNullException.ThrowIfNull(renderers);
        var triangles = 0;
        foreach (var renderer in renderers)
        {
            if (renderer.Material.Color.A > 0f)
            {
                triangles += FormFor(renderer, lens).TriangleCount;
            }
        }

        return triangles;
    }

    private static MeshData Build(MeshKind kind, int steps) => kind switch
    {
        MeshKind.Cube or MeshKind.Sphere or MeshKind.Cylinder or MeshKind.Plane => PlainMeshes.Build(kind, steps),
        _ => steps == 0 ? BoardMeshes.Build(kind) : BoardMeshes.Build(kind, steps),
    };

    /// <summary>Radius of the mesh's round part in its own space.</summary>
    private static float RoundRadius(MeshKind kind) => kind switch
    {
        MeshKind.Sphere or MeshKind.Cylinder => 0.5f,
        BoardMesh.PipeCollar => BoardMeshes.CollarOuterRadius,
        BoardMesh.Tile => BoardMeshes.TileCornerRadius,
        _ => BoardMeshes.TubeRadius,
    };

    /// <summary>The axes a scale must stretch to widen the round part: a cylinder's height leaves its circles as they are.</summary>
    private static RoundAxes RoundAxes(MeshKind kind) => kind == MeshKind.Cylinder ? Rendering.RoundAxes.Across : Rendering.RoundAxes.All;
}

/// <summary>Which of an object's axes its round part grows with.</summary>
internal enum RoundAxes
{
    All,

    /// <summary>x and z, not y.</summary>
    Across,
}

/// <summary>
/// What the detail choice needs of a frame's camera: its view, and how many pixels one unit at unit
/// depth spans on a surface of the frame's height.
/// </summary>
internal readonly record struct DetailLens(Matrix4x4 View, float FocalPixels)
{
    public static DetailLens For(Camera camera, Vector2 screenSize)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var projection = ViewMath.Projection(camera, ViewMath.Aspect(screenSize));
        return new DetailLens(ViewMath.View(camera.Transform), projection.M22 * screenSize.Y / 2f);
    }

    /// <summary>
    /// The radius in pixels of a circle of <paramref name="radius"/> in the object's own space, seen
    /// square-on at the object's origin; infinite when the origin is not in front of the eye.
    /// </summary>
    public float PixelsAcross(Matrix4x4 objectToWorld, float radius, RoundAxes axes)
    {
        // Row-vector matrices: the first three rows are the object's axes in the world.
        var x = new Vector3(objectToWorld.M11, objectToWorld.M12, objectToWorld.M13).Length();
        var y = new Vector3(objectToWorld.M21, objectToWorld.M22, objectToWorld.M23).Length();
        var z = new Vector3(objectToWorld.M31, objectToWorld.M32, objectToWorld.M33).Length();
        var scale = axes == RoundAxes.Across ? MathF.Max(x, z) : MathF.Max(x, MathF.Max(y, z));

        // Eye space looks along −z.
        var depth = -Vector3.Transform(objectToWorld.Translation, View).Z;
        return depth > 0f ? radius * scale * FocalPixels / depth : float.PositiveInfinity;
    }
}
