using System.Numerics;

namespace Pipebloom.Desktop.Rendering;

/// <summary>
/// A mesh as plain arrays, ready to hand to the GPU: one position, normal, texture coordinate and
/// shade per vertex, three indices per triangle. Triangles are wound counter-clockwise seen from
/// outside in the engine's world coordinates, as raylib's own meshes are, so the cross product of
/// the first two edges points out of the solid. Shade darkens a vertex's colour (1 leaves it as is).
/// </summary>
internal sealed record MeshData(Vector3[] Positions, Vector3[] Normals, Vector2[] TexCoords, float[] Shades, ushort[] Indices)
{
    public int VertexCount => Positions.Length;

    public int TriangleCount => Indices.Length / 3;
}

/// <summary>
/// One cross-section of a swept tube: a circle of <paramref name="Radius"/> about <paramref name="Centre"/>
/// in the plane across <paramref name="Axis"/>, starting at <paramref name="Across"/> and turning
/// counter-clockwise seen from the tip of the axis. Its normal leans between the radial direction and
/// the axis by the two weights of <paramref name="Normal"/> (radial, axial); a radius of 0 is a pole.
/// Texture coordinates wrap once round the tube with v = <paramref name="V"/>, or, for a ring of a
/// flat disc (<paramref name="FlatTexture"/>), lie flat across it, so the disc's texture does not
/// pinch together at its centre.
/// </summary>
internal readonly record struct Ring(Vector3 Centre, Vector3 Axis, Vector3 Across, float Radius, Vector2 Normal, float V, bool FlatTexture = false);

/// <summary>Collects vertices and triangles, and the few surface patterns every board mesh is made of.</summary>
internal sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<Vector2> _texCoords = [];
    private readonly List<float> _shades = [];
    private readonly List<ushort> _indices = [];

    public int VertexCount => _positions.Count;

    public int Vertex(Vector3 position, Vector3 normal, Vector2 texCoord, float shade = 1f)
    {
        // Indices are 16-bit, as raylib's meshes are.
        if (_positions.Count > ushort.MaxValue)
        {
            throw new InvalidOperationException("a mesh holds at most 65,536 vertices");
        }

        _positions.Add(position);
        _normals.Add(Vector3.Normalize(normal));
        _texCoords.Add(texCoord);
        _shades.Add(shade);
        return _positions.Count - 1;
    }

    public void Triangle(int a, int b, int c)
    {
        _indices.Add((ushort)a);
        _indices.Add((ushort)b);
        _indices.Add((ushort)c);
    }

    /// <summary>
    /// Triangles over a grid of vertices made by <paramref name="at"/>, <paramref name="rows"/> by
    /// <paramref name="columns"/>. The outside is where the column direction crossed with the row
    /// direction points. A triangle whose corners meet in one point (a pole) is left out.
    /// </summary>
    public void Grid(int rows, int columns, Func<int, int, (Vector3 Position, Vector3 Normal, Vector2 TexCoord, float Shade)> at)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(rows, 2);
        ArgumentOutOfRangeException.ThrowIfLessThan(columns, 2);
        ArgumentNullException.ThrowIfNull(at);

        var first = VertexCount;
        for (var row = 0; row < rows; row++)
        {
            for (var column = 0; column < columns; column++)
            {
                var (position, normal, texCoord, shade) = at(row, column);
                Vertex(position, normal, texCoord, shade);
            }
        }

        for (var row = 0; row + 1 < rows; row++)
        {
            for (var column = 0; column + 1 < columns; column++)
            {
                var a = first + row * columns + column;
                var b = a + 1;
                var c = a + columns;
                var d = c + 1;
                TriangleUnlessDegenerate(a, b, c);
                TriangleUnlessDegenerate(b, d, c);
            }
        }
    }

    /// <summary>
    /// A tube through the rings in order, <paramref name="segments"/> around. Seen in the plane of
    /// radius against axis, the outside lies to the right of the way the rings go (rings that run
    /// along their axis face outward). Two rings in the same place make a hard edge: nothing is drawn
    /// between them, and each carries its own normal.
    /// </summary>
    public void Sweep(IReadOnlyList<Ring> rings, int segments)
    {
        ArgumentNullException.ThrowIfNull(rings);
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);

        var run = new List<Ring>();
        for (var i = 0; i < rings.Count; i++)
        {
            if (run.Count > 0 && SamePlace(run[^1], rings[i]))
            {
                SweepRun(run, segments);
                run.Clear();
            }

            run.Add(rings[i]);
        }

        SweepRun(run, segments);
    }

    /// <summary>A flat fan from <paramref name="centre"/> to each edge of the closed outline, facing <paramref name="normal"/>.</summary>
    public void Fan(Vector3 centre, IReadOnlyList<Vector3> outline, Vector3 normal, Func<Vector3, Vector2> texCoord, float shade = 1f)
    {
        ArgumentNullException.ThrowIfNull(outline);
        ArgumentNullException.ThrowIfNull(texCoord);

        var hub = Vertex(centre, normal, texCoord(centre), shade);
        var first = VertexCount;
        foreach (var point in outline)
        {
            Vertex(point, normal, texCoord(point), shade);
        }

        for (var i = 0; i < outline.Count; i++)
        {
            var a = first + i;
            var b = first + (i + 1) % outline.Count;
            var faceNormal = Vector3.Cross(outline[i] - centre, outline[(i + 1) % outline.Count] - centre);
            if (Vector3.Dot(faceNormal, normal) >= 0f)
            {
                TriangleUnlessDegenerate(hub, a, b);
            }
            else
            {
                TriangleUnlessDegenerate(hub, b, a);
            }
        }
    }

    public MeshData ToMeshData() => new([.. _positions], [.. _normals], [.. _texCoords], [.. _shades], [.. _indices]);

    private static bool SamePlace(Ring a, Ring b) => a.Centre == b.Centre && a.Radius == b.Radius;

    private void SweepRun(List<Ring> run, int segments)
    {
        if (run.Count < 2)
        {
            return;
        }

        Grid(run.Count, segments + 1, (row, column) =>
        {
            var ring = run[row];

            // Across × sideways = axis, so the angle turns counter-clockwise about the axis.
            var sideways = Vector3.Cross(ring.Axis, ring.Across);
            var angle = 2f * MathF.PI * column / segments;
            var radial = MathF.Cos(angle) * ring.Across + MathF.Sin(angle) * sideways;
            var position = ring.Centre + radial * ring.Radius;
            var normal = ring.Normal.X * radial + ring.Normal.Y * ring.Axis;
            var texCoord = ring.FlatTexture
                ? new Vector2(0.5f + ring.Radius * MathF.Sin(angle), ring.V + ring.Radius * MathF.Cos(angle))
                : new Vector2((float)column / segments, ring.V);
            return (position, normal, texCoord, 1f);
        });
    }

    private void TriangleUnlessDegenerate(int a, int b, int c)
    {
        if (_positions[a] == _positions[b] || _positions[b] == _positions[c] || _positions[c] == _positions[a])
        {
            return;
        }

        Triangle(a, b, c);
    }
}
