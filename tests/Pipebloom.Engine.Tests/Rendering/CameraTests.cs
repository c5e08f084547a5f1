/*
 * Checks which camera the engine takes as its main one and how a camera turns screen points into
 * world rays and back. Each test builds its own headless engine, so nothing carries over between
 * them, and MakeCamera supplies the tagged camera. Screen points are pixels of an 800 by 600 view,
 * with y growing downwards.
 */
using System.Numerics;
using Pipebloom.Engine.Core;
using Pipebloom.Engine.Hosting;
using Pipebloom.Engine.Rendering;

namespace Pipebloom.Engine.Tests.Rendering;

public class CameraTests
{
    private static readonly Vector2 Screen = new(800, 600);

    private static Camera MakeCamera(GameEngine engine, Vector3 position, Vector3 euler)
    {
        var go = engine.CreateObject("Main Camera");
        go.Tag = Camera.MainCameraTag;
        go.Transform.Position = position;
        go.Transform.EulerAnglesDegrees = euler;
        var camera = go.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        return camera;
    }

    [Fact]
    public void The_main_camera_is_the_enabled_one_tagged_main_camera()
    {
        var engine = new HeadlessHost().Engine;
        // Enabled but untagged, so it must lose to the tagged camera and must not step in once
        // that one is disabled.
        engine.CreateObject("other").AddComponent<Camera>();
        var main = MakeCamera(engine, Vector3.Zero, Vector3.Zero);

        Assert.Same(main, engine.MainCamera);
        main.Enabled = false;
        Assert.Null(engine.MainCamera);
    }

    /// <summary>
    /// The 60 degree field of view is vertical: the top edge lies 30 degrees up, giving sin 30 =
    /// 0.5 and cos 30 = 0.8660. At the right edge x/z is tan 30 * 800/600 = 0.7698, which
    /// normalises to 0.6100 and 0.7924.
    /// </summary>
    public static TheoryData<float, float, float, float, float> ScreenPoints => new()
    {
        // screen x, screen y, expected direction x, y, z (camera at rest looks along +z)
        { 400, 300, 0, 0, 1 },
        { 800, 300, 0.6100f, 0, 0.7924f },
        { 400, 0, 0, 0.5f, 0.8660f },
        { 400, 600, 0, -0.5f, 0.8660f },
    };

    [Theory]
    [MemberData(nameof(ScreenPoints))]
    public void A_screen_point_gives_the_ray_through_the_view_frustum(float sx, float sy, float dx, float dy, float dz)
    {
        var camera = MakeCamera(new HeadlessHost().Engine, Vector3.Zero, Vector3.Zero);

        var ray = camera.ScreenPointToRay(new Vector2(sx, sy), Screen);

        Assert.True(Vector3.Distance(new Vector3(dx, dy, dz), ray.Direction) < 1e-3f, $"direction {ray.Direction}");
    }

    [Fact]
    public void A_ray_through_a_projected_point_passes_through_that_point_from_a_tilted_camera()
    {
        var camera = MakeCamera(new HeadlessHost().Engine, new Vector3(1, 8, -6), new Vector3(50, 10, 0));
        var target = new Vector3(2.5f, 0.5f, 1.5f);

        var screen = camera.WorldToScreenPoint(target, Screen);
        var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y), Screen);

        // With a unit direction this is the distance along the ray to its point nearest the
        // target; a negative value would put the target behind the camera.
        var along = Vector3.Dot(target - ray.Origin, ray.Direction);
        var closest = ray.Origin + ray.Direction * along;
        Assert.True(Vector3.Distance(target, closest) < 1e-3f, $"missed by {Vector3.Distance(target, closest)}");
        Assert.True(along > 0f);
    }
}
