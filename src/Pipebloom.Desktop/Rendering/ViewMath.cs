using System.Numerics;
using Pipebloom.Engine.Core;
using Pipebloom.Engine.Rendering;

namespace Pipebloom.Desktop.Rendering;

/// <summary>
/// The matrices that put the engine's world on an OpenGL screen. All are System.Numerics matrices
/// in its row-vector convention (a point times the matrix); <see cref="ToRaylib"/> hands one over.
/// </summary>
internal static class ViewMath
{
    /// <summary>
    /// World to OpenGL eye space. The engine's camera looks along its +z with +x to the right, a
    /// left-handed frame; OpenGL's eye looks along −z, so z is mirrored after entering the camera's
    /// frame. The mirror also reverses the winding of every triangle on screen, which the renderer
    /// answers by culling front faces instead of back faces.
    /// </summary>
    public static Matrix4x4 View(Transform camera)
    {
        ArgumentNullException.ThrowIfNull(camera);

        // Scale on a camera object does not change what it sees, as for its rays.
        var cameraToWorld = Matrix4x4.CreateFromQuaternion(camera.Rotation) * Matrix4x4.CreateTranslation(camera.Position);
        Matrix4x4.Invert(cameraToWorld, out var worldToCamera);
        return worldToCamera * Matrix4x4.CreateScale(1f, 1f, -1f);
    }

    /// <summary>OpenGL's perspective projection (clip depth −1 to 1) for the camera's vertical field of view.</summary>
    public static Matrix4x4 Projection(Camera camera, float aspect)
    {
        ArgumentNullException.ThrowIfNull(camera);
        return Projection(camera.FieldOfView, aspect, camera.NearClipPlane, camera.FarClipPlane);
    }

    public static Matrix4x4 Projection(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(fieldOfViewDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + near) / (near - far), -1f,
            0f, 0f, 2f * far * near / (near - far), 0f);
    }

    /// <summary>
    /// Raylib-cs passes System.Numerics matrices to raylib as they lie in memory, and raylib reads
    /// them as column-vector matrices (translation in M14, M24, M34), so a row-vector matrix goes
    /// over transposed.
    /// </summary>
    public static Matrix4x4 ToRaylib(Matrix4x4 rowVector) => Matrix4x4.Transpose(rowVector);

    /// <summary>Where the drawing puts a world point, in pixels from the top left, for a surface of <paramref name="screenSize"/>.</summary>
    public static Vector2 ToScreen(Vector3 world, Matrix4x4 view, Matrix4x4 projection, Vector2 screenSize)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), view * projection);
        var ndc = new Vector2(clip.X, clip.Y) / clip.W;
        return new Vector2((ndc.X + 1f) * 0.5f * screenSize.X, (1f - ndc.Y) * 0.5f * screenSize.Y);
    }

    public static float Aspect(Vector2 screenSize) => screenSize.X > 0f && screenSize.Y > 0f ? screenSize.X / screenSize.Y : 1f;
}
