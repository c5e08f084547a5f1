using System.Numerics;
using Pipebloom.Engine.Rendering;

namespace Pipebloom.Desktop.Rendering;

/// <summary>
/// The engine's plain solids, one unit across and centred on their object: the cube, the sphere, the
/// cylinder (standing along y) and the plane (lying in x–z, facing up). They are built here rather
/// than by raylib so that their size is known without a window, and the round ones come in as many
/// steps around as a caller asks for.
/// </summary>
internal static class PlainMeshes
{
    private static readonly Vector3 Up = Vector3.UnitY;
    private static readonly Vector3 North = Vector3.UnitZ;

    public static MeshData Build(MeshKind kind, int steps) => kind switch
    {
        MeshKind.Cube => Cube(),
        MeshKind.Sphere => Sphere(steps),
        MeshKind.Cylinder => Cylinder(steps),
        MeshKind.Plane => Plane(),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "not a plain solid"),
    };

    /// <summary>
    /// A globe of <paramref name="steps"/> meridians and half as many bands from pole to pole. The
    /// bands are as tall as the meridians are apart at the equator, the least that keeps its outline
    /// as round seen from the side as from above.
    /// </summary>
    private static MeshData Sphere(int steps)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(steps, 4);
        var bands = Math.Max(2, steps / 2);
        var rings = new List<Ring>();
        for (var band = 0; band <= bands; band++)
        {
            // From the south pole up; the poles sit exactly on the axis, so their slivers are left out.
            var latitude = MathF.PI * ((float)band / bands - 0.5f);
            var radius = band == 0 || band == bands ? 0f : 0.5f * MathF.Cos(latitude);
            var normal = new Vector2(MathF.Cos(latitude), MathF.Sin(latitude));
            rings.Add(new Ring(0.5f * MathF.Sin(latitude) * Up, Up, North, radius, normal, (float)band / bands));
        }

        var builder = new MeshBuilder();
        builder.Sweep(rings, steps);
        return builder.ToMeshData();
    }

    /// <summary>A round post with flat ends: one band up its side, a fan on each end, hard edges between.</summary>
    private static MeshData Cylinder(int steps)
    {
        var bottom = -0.5f * Up;
        var top = 0.5f * Up;
        Ring[] rings =
        [
            new(bottom, Up, North, 0f, -Vector2.UnitY, 0f, FlatTexture: true),
            new(bottom, Up, North, 0.5f, -Vector2.UnitY, 0f, FlatTexture: true),
            new(bottom, Up, North, 0.5f, Vector2.UnitX, 0f),
            new(top, Up, North, 0.5f, Vector2.UnitX, 1f),
            new(top, Up, North, 0.5f, Vector2.UnitY, 1f, FlatTexture: true),
            new(top, Up, North, 0f, Vector2.UnitY, 1f, FlatTexture: true),
        ];
        var builder = new MeshBuilder();
        builder.Sweep(rings, steps);
        return builder.ToMeshData();
    }

    /// <summary>
    /// A box from <paramref name="min"/> to <paramref name="max"/> without its bottom face, for a
    /// board's smallest shapes: the camera looks down on the board, so that face is never seen.
    /// </summary>
    public static MeshData Box(Vector3 min, Vector3 max)
    {
        var cube = Cube(withBottom: false);
        var size = max - min;
        var centre = (min + max) / 2f;
        return cube with { Positions = [.. cube.Positions.Select(p => centre + p * size)] };
    }

    /// <summary>Six square faces (or five), each with its own four corners so that its edges stay sharp.</summary>
    private static MeshData Cube(bool withBottom = true)
    {
        var builder = new MeshBuilder();
        foreach (var normal in new[] { Vector3.UnitX, -Vector3.UnitX, Up, -Up, North, -North })
        {
            if (!withBottom && normal == -Up)
            {
                continue;
            }

            // Two directions across the face whose cross product is its normal, as Grid wants them.
            var column = MathF.Abs(normal.Y) > 0f ? Vector3.UnitX : Up;
            var row = Vector3.Cross(normal, column);
            builder.Grid(2, 2, (r, c) => (0.5f * normal + (c - 0.5f) * column + (r - 0.5f) * row, normal, new Vector2(c, r), 1f));
        }

        return builder.ToMeshData();
    }

    /// <summary>A single square; its texture runs with x and z as raylib's plane's does, so scrolling water keeps its way.</summary>
    private static MeshData Plane()
    {
        var builder = new MeshBuilder();
        builder.Grid(2, 2, (row, column) =>
        {
            var position = new Vector3(row - 0.5f, 0f, column - 0.5f);
            return (position, Up, new Vector2(position.X + 0.5f, position.Z + 0.5f), 1f);
        });
        return builder.ToMeshData();
    }
}
