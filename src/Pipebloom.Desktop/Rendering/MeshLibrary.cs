using System.Numerics;
using Pipebloom.Engine.Rendering;
using Raylib_cs;

namespace Pipebloom.Desktop.Rendering;

/// <summary>
/// One GPU mesh per <see cref="MeshKind"/>, made once when the window is open and shared by every
/// renderer of that kind. Each shape is one unit across and centred on its object, as the engine
/// promises; <see cref="Shape.MeshToObject"/> corrects raylib's meshes where they differ.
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

    /// <param name="MeshToObject">Row-vector transform from the mesh's own space to its object's unit shape.</param>
    internal readonly record struct Shape(Mesh Mesh, Matrix4x4 MeshToObject);
}
