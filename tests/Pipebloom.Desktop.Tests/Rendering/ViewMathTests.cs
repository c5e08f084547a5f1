/*
 * Checks ViewMath, whose matrices place the drawing, against two references: raylib's own maths
 * and the engine's transforms, camera and physics. Two tests compare single matrices, world and
 * projection, with raylib's. The other two chain view, projection and ToScreen to get pixel
 * positions, then hold these against the engine's projection and ray cast, or against the camera's
 * own axes. Each test builds its own HeadlessHost where it needs an engine, so no state passes
 * between them.
 */
using System.Numerics;
using Pipebloom.Desktop.Rendering;
using Pipebloom.Engine.Hosting;
using Pipebloom.Engine.Rendering;
using Pipebloom.Game.Scenes;
using Pipebloom.Game.Scenes.Showcase;
using Raylib_cs;

namespace Pipebloom.Desktop.Tests.Rendering;

/// <summary>
/// The drawing and the engine agree on where things are: raylib reads the matrices as meant, and a
/// point is drawn exactly where the engine's camera projects it, so a tap there hits what is seen.
/// </summary>
public class ViewMathTests
{
    /// <summary>
    /// Position, Euler angles in degrees, then scale. The cases build up from identity through pure
    /// translation to uneven scale with turns about several axes, where the order of scaling and
    /// rotating changes the result.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> Placements => new()
    {
        { Vector3.Zero, Vector3.Zero, Vector3.One },
        { new Vector3(1.5f, -2f, 7f), Vector3.Zero, Vector3.One },
        { new Vector3(0f, 0.35f, 1.6f), new Vector3(0f, 90f, 0f), new Vector3(1.9f, 0.7f, 0.7f) },
        { new Vector3(-3f, 4f, 0.5f), new Vector3(30f, 45f, 60f), new Vector3(2f, 1f, 0.5f) },
    };

    public static TheoryData<float, float> ScreenSizes => new()
    {
        { DesktopHost.DefaultWidth, DesktopHost.DefaultHeight },
        { 1280f, 720f },
        { 333f, 501f },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Raylib_moves_points_with_a_world_matrix_as_the_engine_does(Vector3 position, Vector3 euler, Vector3 scale)
    {
        var host = new HeadlessHost();
        var box = host.Engine.CreateObject("box").Transform;
        box.LocalPosition = position;
        box.LocalEulerAngles = euler;
        box.LocalScale = scale;

        foreach (var corner in new[] { new Vector3(0.5f, 0.5f, 0.5f), new Vector3(-0.5f, 0.5f, -0.5f), new Vector3(0.5f, -0.5f, 0.25f) })
        {
            // For the translation-only placement, corner (0.5, 0.5, 0.5) must land on (2, -1.5,
            // 7.5) by both routes. A conversion that swapped rows and columns would lose the
            // translation.
            var byRaylib = Raymath.Vector3Transform(corner, ViewMath.ToRaylib(box.LocalToWorld));
            AssertClose(box.TransformPoint(corner), byRaylib);
        }
    }

    [Theory]
    [InlineData(60f, 0.6667f, 0.3f, 1000f)]
    [InlineData(50f, 1.7778f, 0.1f, 60f)]
    public void The_projection_is_the_one_raylib_builds_for_OpenGL(float fieldOfView, float aspect, float near, float far)
    {
        // raylib takes the field of view in radians, ViewMath.Projection in degrees: 60 becomes
        // about 1.0472.
        var raylib = Raymath.MatrixPerspective(fieldOfView * MathF.PI / 180f, aspect, near, far);
        var ours = ViewMath.ToRaylib(ViewMath.Projection(fieldOfView, aspect, near, far));

        for (var row = 0; row < 4; row++)
        {
            for (var column = 0; column < 4; column++)
            {
                // OpenGL's depth runs from -1 to 1. With near 0.3 and far 1000 the depth offset is
                // -2 * 1000 * 0.3 / 999.7, about -0.6002; a 0-to-1 depth range would halve it and
                // fail here.
                Assert.Equal(raylib[row, column], ours[row, column], 1e-4f);
            }
        }
    }

    [Theory]
    [MemberData(nameof(ScreenSizes))]
    public void Each_box_is_drawn_where_the_camera_projects_it_and_a_ray_there_meets_it(float width, float height)
    {
        var size = new Vector2(width, height);
        var host = new HeadlessHost(GameScenes.AddTo, screenSize: size).Boot(ShowcaseScenes.Demo);
        var camera = host.Engine.MainCamera!;
        var view = ViewMath.View(camera.Transform);
        var projection = ViewMath.Projection(camera, ViewMath.Aspect(size));

        foreach (var name in DemoScene.BoxNames)
        {
            var centre = host.Get(name).Transform.Position;
            var drawn = ViewMath.ToScreen(centre, view, projection, size);
            var projected = camera.WorldToScreenPoint(centre, size);
            Assert.Equal(projected.X, drawn.X, 0.05f);
            Assert.Equal(projected.Y, drawn.Y, 0.05f);

            // The ray starts from the drawn pixel, not the projected one, so the hit ties picking
            // to the picture itself.
            var ray = camera.ScreenPointToRay(drawn, size);
            Assert.True(host.Engine.Physics.Raycast(ray, out var hit, camera.FarClipPlane), $"a ray through {name} as drawn met nothing");
            Assert.Equal(name, hit.GameObject.Name);
        }
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(52f, 0f, 0f)]
    [InlineData(20f, 135f, 10f)]
    public void What_is_right_of_and_above_the_camera_is_drawn_right_and_up(float pitch, float yaw, float roll)
    {
        var host = new HeadlessHost();
        var cameraObject = host.Engine.CreateObject("camera");
        cameraObject.Transform.LocalPosition = new Vector3(2f, 3f, -4f);
        cameraObject.Transform.LocalEulerAngles = new Vector3(pitch, yaw, roll);
        var camera = cameraObject.AddComponent<Camera>();
        var size = new Vector2(DesktopHost.DefaultWidth, DesktopHost.DefaultHeight);
        var view = ViewMath.View(camera.Transform);
        var projection = ViewMath.Projection(camera, ViewMath.Aspect(size));
        // A point on the view axis falls on the screen's centre whatever the field of view, which
        // gives the two offsets below a known origin.
        var ahead = camera.Transform.Position + camera.Transform.Forward * 6f;

        var right = ViewMath.ToScreen(ahead + camera.Transform.Right, view, projection, size);
        var up = ViewMath.ToScreen(ahead + camera.Transform.Up, view, projection, size);
        var centre = ViewMath.ToScreen(ahead, view, projection, size);

        AssertClose(new Vector3(size / 2f, 0f), new Vector3(centre, 0f), 0.01f);
        Assert.True(right.X > centre.X + 10f && MathF.Abs(right.Y - centre.Y) < 0.01f, $"right of the camera drawn at {right}");
        // Screen Y grows downwards, so up means a smaller Y. The offsets follow the camera's own
        // axes, so even with a roll of 10 degrees each must move along one screen axis only.
        Assert.True(up.Y < centre.Y - 10f && MathF.Abs(up.X - centre.X) < 0.01f, $"above the camera drawn at {up}");
    }

    /// <summary>
    /// The tolerance bounds the straight-line distance, not each component; a NaN coordinate fails
    /// too, as the comparison is then false.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
