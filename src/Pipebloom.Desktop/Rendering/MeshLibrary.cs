using System.Numerics;
using Pipebloom.Engine.Rendering;
using Raylib_cs;

namespace Pipebloom.Desktop.Rendering;

/// <summary>
/// One GPU mesh per form of each <see cref="MeshKind"/> that <see cref="MeshDetail"/> describes, made
/// once when the window is open and shared by every renderer of that kind. Every mesh lies in its
/// object's own space as the engine promises (plain solids one unit across and centred, board shapes
/// in a cell's frame), so it is drawn at its object's transform as it is.
/// </summary>
internal sealed class MeshLibrary : IDisposable
{
    private readonly Shape[][] _shapes;

    public MeshLibrary(MeshDetail detail)
    {
        ArgumentNullException.ThrowIfNull(detail);
        Detail = detail;
        _shapes = new Shape[(int)MeshDetail.Kinds.Max() + 1][];
        foreach (var kind in MeshDetail.Kinds)
        {
            _shapes[(int)kind] = [.. detail.Forms(kind).Select(data => new Shape(Upload(data), data))];
        }
    }

    public MeshDetail Detail { get; }

    /// <summary>The finest form of <paramref name="kind"/>.</summary>
    public Shape Get(MeshKind kind) => Get(kind, 0);

    public Shape Get(MeshKind kind, int form) =>
        (uint)kind < (uint)_shapes.Length && _shapes[(int)kind] is { } forms ? forms[form] : throw new ArgumentOutOfRangeException(nameof(kind), kind, "no mesh is made for this kind");

    public void Dispose()
    {
        foreach (var shape in _shapes.Where(forms => forms is not null).SelectMany(forms => forms))
        {
            Raylib.UnloadMesh(shape.Mesh);
        }
    }

    /// <summary>Copies the arrays into memory raylib owns (UnloadMesh frees it) and hands them to the GPU.</summary>
    private static Mesh Upload(MeshData data)
    {
        var mesh = new Mesh(data.VertexCount, data.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocColors();
        mesh.AllocIndices();
        data.Positions.CopyTo(mesh.VerticesAs<Vector3>());
        data.Normals.CopyTo(mesh.NormalsAs<Vector3>());
        data.TexCoords.CopyTo(mesh.TexCoordsAs<Vector2>());
        data.Indices.CopyTo(mesh.IndicesAs<ushort>());
        var colors = mesh.ColorsAs<Raylib_cs.Color>();
        for (var i = 0; i < data.VertexCount; i++)
        {
            var grey = StaticBatch.ShadeByte(data.Shades[i]);
            colors[i] = new Raylib_cs.Color(grey, grey, grey, (byte)255);
        }

        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>One vertex per distinct position, normal and texture coordinate, triangles kept in order.</summary>
    internal static MeshData Weld(Vector3[] positions, Vector3[] normals, Vector2[] texCoords, int[] corners)
    {
        var seen = new Dictionary<(Vector3, Vector3, Vector2), ushort>();
        var outPositions = new List<Vector3>();
        var outNormals = new List<Vector3>();
        var outTexCoords = new List<Vector2>();
        var indices = new ushort[corners.Length];
        for (var i = 0; i < corners.Length; i++)
        {
            var c = corners[i];
            var key = (positions[c], normals[c], texCoords[c]);
            if (!seen.TryGetValue(key, out var index))
            {
                index = checked((ushort)outPositions.Count);
                seen.Add(key, index);
                outPositions.Add(positions[c]);
                outNormals.Add(normals[c]);
                outTexCoords.Add(texCoords[c]);
            }

            indices[i] = index;
        }

        var shades = new float[outPositions.Count];
        Array.Fill(shades, 1f);
        return new MeshData([.. outPositions], [.. outNormals], [.. outTexCoords], shades, indices);
    }

    /// <param name="Data">The mesh's arrays in its own space, as the GPU has them.</param>
    internal readonly record struct Shape(Mesh Mesh, MeshData Data);
}
