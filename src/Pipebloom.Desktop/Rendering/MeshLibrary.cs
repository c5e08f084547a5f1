using System.Numerics;
using Pipebloom.Engine.Rendering;
using Raylib_cs;

namespace Pipebloom.Desktop.Rendering;

/// <summary>
/// One GPU mesh per <see cref="MeshKind"/>, made once when the window is open and shared by every
/// renderer of that kind. The plain solids are one unit across and centred on their object, as the
/// engine promises; <see cref="Shape.MeshToObject"/> corrects raylib's meshes where they differ. The
/// board's shapes are built by <see cref="BoardMeshes"/> in a cell's own frame and drawn as they are.
/// </summary>
internal sealed class MeshLibrary : IDisposable
{
    private readonly Shape[] _shapes;

    public MeshLibrary()
    {
        _shapes = new Shape[Enum.GetValues<MeshKind>().Length];
        _shapes[(int)MeshKind.Cube] = FromRaylib(Raylib.GenMeshCube(1f, 1f, 1f), Matrix4x4.Identity);
        _shapes[(int)MeshKind.Sphere] = FromRaylib(Raylib.GenMeshSphere(0.5f, 24, 32), Matrix4x4.Identity);

        // raylib's cylinder stands on its base (y from 0 to the height).
        _shapes[(int)MeshKind.Cylinder] = FromRaylib(Raylib.GenMeshCylinder(0.5f, 1f, 32), Matrix4x4.CreateTranslation(0f, -0.5f, 0f));
        _shapes[(int)MeshKind.Plane] = FromRaylib(Raylib.GenMeshPlane(1f, 1f, 1, 1), Matrix4x4.Identity);
        foreach (var kind in BoardMeshes.Kinds)
        {
            var data = BoardMeshes.Build(kind);
            _shapes[(int)kind] = new Shape(Upload(data), Matrix4x4.Identity, data);
        }
    }

    public Shape Get(MeshKind kind) =>
        (uint)kind < (uint)_shapes.Length ? _shapes[(int)kind] : throw new ArgumentOutOfRangeException(nameof(kind), kind, "no mesh is made for this kind");

    public void Dispose()
    {
        foreach (var shape in _shapes)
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

    /// <summary>
    /// Takes over one of raylib's meshes as an indexed mesh of our own. raylib lays its sphere and
    /// cylinder out with three fresh corners per triangle, copies of the shared points; software GL
    /// shades every corner, so joining the copies again (only exact ones) draws the same triangles at
    /// a fraction of the cost. Its meshes carry no vertex colours, which the lighting reads as a shade of 1.
    /// </summary>
    private static unsafe Shape FromRaylib(Mesh mesh, Matrix4x4 meshToObject)
    {
        var count = mesh.VertexCount;
        var positions = mesh.VerticesAs<Vector3>();
        var normals = mesh.NormalsAs<Vector3>();
        var texCoords = mesh.TexCoords is null ? new Vector2[count] : mesh.TexCoordsAs<Vector2>().ToArray();
        var corners = mesh.Indices is null ? Enumerable.Range(0, count).ToArray() : mesh.IndicesAs<ushort>().ToArray().Select(i => (int)i).ToArray();
        var data = Weld(positions.ToArray(), normals.ToArray(), texCoords, corners);
        Raylib.UnloadMesh(mesh);
        return new Shape(Upload(data), meshToObject, data);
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

    /// <param name="MeshToObject">Row-vector transform from the mesh's own space to its object's unit shape.</param>
    /// <param name="Data">The mesh's arrays in its own space, as the GPU has them.</param>
    internal readonly record struct Shape(Mesh Mesh, Matrix4x4 MeshToObject, MeshData Data);
}
