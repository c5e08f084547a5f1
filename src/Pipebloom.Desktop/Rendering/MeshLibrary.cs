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
        _shapes[(int)MeshKind.Cube] = new Shape(Raylib.GenMeshCube(1f, 1f, 1f), Matrix4x4.Identity);
        _shapes[(int)MeshKind.Sphere] = new Shape(Raylib.GenMeshSphere(0.5f, 24, 32), Matrix4x4.Identity);

        // raylib's cylinder stands on its base (y from 0 to the height).
        _shapes[(int)MeshKind.Cylinder] = new Shape(Raylib.GenMeshCylinder(0.5f, 1f, 32), Matrix4x4.CreateTranslation(0f, -0.5f, 0f));
        _shapes[(int)MeshKind.Plane] = new Shape(Raylib.GenMeshPlane(1f, 1f, 1, 1), Matrix4x4.Identity);
        foreach (var kind in BoardMeshes.Kinds)
        {
            _shapes[(int)kind] = new Shape(Upload(BoardMeshes.Build(kind)), Matrix4x4.Identity);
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
            var grey = (byte)MathF.Round(Math.Clamp(data.Shades[i], 0f, 1f) * 255f);
            colors[i] = new Raylib_cs.Color(grey, grey, grey, (byte)255);
        }

        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <param name="MeshToObject">Row-vector transform from the mesh's own space to its object's unit shape.</param>
    internal readonly record struct Shape(Mesh Mesh, Matrix4x4 MeshToObject);
}
