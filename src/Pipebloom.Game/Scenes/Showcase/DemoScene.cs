using System.Numerics;
using Pipebloom.Engine;
using Pipebloom.Engine.Core;
using Pipebloom.Engine.Physics;
using Pipebloom.Engine.Rendering;
using Pipebloom.Engine.Scenes;

namespace Pipebloom.Game.Scenes.Showcase;

/// <summary>
/// A small table of bars under a tilted camera: tap a bar and it makes a quarter turn. It exercises
/// the whole path a puzzle needs (camera, lit meshes, colliders, tap rays) before there are levels.
/// </summary>
public static class DemoScene
{
    public const string CameraName = "Main Camera";

    /// <summary>The turnable bars: the far row left to right as the camera sees it, then the near row.</summary>
    public static readonly IReadOnlyList<string> BoxNames = ["Violet Box", "Coral Box", "Teal Box", "Sun Box"];

    public static void Build(SceneBuildContext scene)
    {
        ArgumentNullException.ThrowIfNull(scene);

        var cameraObject = scene.Create(CameraName);
        cameraObject.Transform.LocalPosition = new Vector3(0f, 8.2f, -6.4f);
        cameraObject.Transform.LocalEulerAngles = new Vector3(52f, 0f, 0f);
        Camera.AddMain(cameraObject, 50f, 60f, Color.FromRgba(38, 52, 77));

        var floor = scene.Create("Floor");
        floor.Transform.LocalScale = new Vector3(6.4f, 1f, 8.4f);
        Paint(floor, MeshKind.Plane, Color.FromRgba(226, 216, 196));

        // Bars rather than cubes, so that a quarter turn is plain to see from above.
        AddBox(scene, "Violet Box", new Vector3(-1.35f, 0f, 1.6f), 0f, Color.FromRgba(138, 107, 222));
        AddBox(scene, "Coral Box", new Vector3(1.35f, 0f, 1.6f), 90f, Color.FromRgba(240, 108, 96));
        AddBox(scene, "Teal Box", new Vector3(-1.35f, 0f, -1.1f), 90f, Color.FromRgba(46, 176, 164));
        AddBox(scene, "Sun Box", new Vector3(1.35f, 0f, -1.1f), 0f, Color.FromRgba(247, 196, 64));

        var post = scene.Create("Post");
        post.Transform.LocalPosition = new Vector3(0f, 0.45f, 0.25f);
        post.Transform.LocalScale = new Vector3(0.55f, 0.9f, 0.55f);
        Paint(post, MeshKind.Cylinder, Color.FromRgba(96, 160, 226));

        var ball = scene.Create("Ball");
        ball.Transform.LocalPosition = new Vector3(0f, 1.2f, 0.25f);
        ball.Transform.LocalScale = new Vector3(0.6f, 0.6f, 0.6f);
        Paint(ball, MeshKind.Sphere, Color.FromRgba(244, 150, 190));

        scene.Create("Tap Input").AddComponent<TapToTurn>();
        DemoOverlay.Build(scene);
    }

    private static void AddBox(SceneBuildContext scene, string name, Vector3 floorPoint, float yawDegrees, Color color)
    {
        var size = new Vector3(1.9f, 0.7f, 0.7f);
        var box = scene.Create(name);
        box.Transform.LocalPosition = floorPoint + new Vector3(0f, size.Y * 0.5f, 0f);
        box.Transform.LocalEulerAngles = new Vector3(0f, yawDegrees, 0f);
        box.Transform.LocalScale = size;
        Paint(box, MeshKind.Cube, color);
        box.AddComponent<BoxCollider>();
        box.AddComponent<QuarterTurn>();
    }

    private static void Paint(GameObject target, MeshKind mesh, Color color) => MeshRenderer.AddTo(target, mesh, color);
}
