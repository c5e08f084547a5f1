using System.Numerics;
using Pipebloom.Engine.Core;
using Pipebloom.Engine.Physics;

namespace Pipebloom.Engine.Rendering;

/// <summary>
/// A perspective camera looking along its object's forward axis (+z), with +y up and +x to the
/// right on screen. The camera tagged "MainCamera" is the one the host draws from.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Makes <paramref name="target"/> the scene's main camera: tagged as such, with a camera of these settings.</summary>
    public static Camera AddMain(GameObject target, float fieldOfView, float farClipPlane, Color background)
    {
        ArgumentNullException.ThrowIfNull(target);
        target.Tag = MainCameraTag;
        var camera = target.AddComponent<Camera>();
        camera.FieldOfView = fieldOfView;
        camera.NearClipPlane = 0.3f;
        camera.FarClipPlane = farClipPlane;
        camera.BackgroundColor = background;
        return camera;
    }

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClipPlane { get; set; } = 0.3f;

    public float FarClipPlane { get; set; } = 1000f;

    public Color BackgroundColor { get; set; } = new(0.19f, 0.30f, 0.47f, 1f);

    /// <summary>
    /// The ray from the camera through a screen point (pixels, origin top left, y down) of a screen
    /// of <paramref name="screenSize"/>. It starts on the near plane.
    /// </summary>
    public Ray ScreenPointToRay(Vector2 screenPoint, Vector2 screenSize)
    {
        var aspect = screenSize.Y > 0f ? screenSize.X / screenSize.Y : 1f;
        var ndcX = screenSize.X > 0f ? (screenPoint.X / screenSize.X) * 2f - 1f : 0f;
        var ndcY = screenSize.Y > 0f ? 1f - (screenPoint.Y / screenSize.Y) * 2f : 0f;
        var tanHalf = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var local = new Vector3(ndcX * tanHalf * aspect, ndcY * tanHalf, 1f);
        var direction = Vector3.Normalize(Vector3.Transform(local, Transform.Rotation));
        var origin = Transform.Position + direction * (NearClipPlane / Vector3.Normalize(local).Z);
        return new Ray(origin, direction);
    }

    public Ray ScreenPointToRay(Vector2 screenPoint) => ScreenPointToRay(screenPoint, Engine.ScreenSize);

    /// <summary>Where a world point lands on the screen (pixels, origin top left); z is the depth along the view axis.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world, Vector2 screenSize)
    {
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        var tanHalf = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var aspect = screenSize.Y > 0f ? screenSize.X / screenSize.Y : 1f;
        var ndcX = local.X / (local.Z * tanHalf * aspect);
        var ndcY = local.Y / (local.Z * tanHalf);
        return new Vector3((ndcX + 1f) * 0.5f * screenSize.X, (1f - ndcY) * 0.5f * screenSize.Y, local.Z);
    }

    protected override void OnEnable() => Engine.RegisterCamera(this);

    protected override void OnDisable() => Engine.UnregisterCamera(this);
}
