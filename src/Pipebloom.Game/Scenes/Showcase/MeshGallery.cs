using System.Numerics;
using Pipebloom.Engine;
using Pipebloom.Engine.Core;
using Pipebloom.Engine.Physics;
using Pipebloom.Engine.Rendering;
using Pipebloom.Engine.Scenes;
using Pipebloom.Game.Puzzle.Visuals;

namespace Pipebloom.Game.Scenes.Showcase;

/// <summary>
/// A small board with one of each of the board's shapes on its tile, and a pool of scrolling
/// water, under a camera set as a level's is: a place to look at the shapes and the water texture
/// drawn for real. Tapping a cell turns it a quarter, to see its other sides.
/// </summary>
public static class MeshGallery
{
    public const string CameraName = "Main Camera";
    public const string PoolName = "Pool";

    /// <summary>Where the pipes run above the floor, as on a level's board.</summary>
    public const float PipeHeight = 0.30f;

    public const float TileCentreHeight = 0.06f;
    public const float TileTop = 0.12f;

    public static readonly Color TileColor = Color.FromRgba(214, 194, 156);
    public static readonly Color WaterColor = Color.FromRgba(70, 160, 232);
    public static readonly Color DryColor = Color.FromRgba(150, 164, 186);
    public static readonly Color CollarColor = Color.FromRgba(226, 178, 76);
    public static readonly Color StoneColor = Color.FromRgba(160, 150, 138);

    public static void Build(SceneBuildContext scene)
    {
        ArgumentNullException.ThrowIfNull(scene);

        var cameraObject = scene.Create(CameraName);
        cameraObject.Transform.LocalPosition = new Vector3(0f, 5.2f, -3.4f);
        cameraObject.Transform.LocalEulerAngles = new Vector3(57f, 0f, 0f);
        Camera.AddMain(cameraObject, 50f, 60f, Color.FromRgba(38, 52, 77));

        var floor = scene.Create("Floor");
        floor.Transform.LocalScale = new Vector3(3.2f, 1f, 5.2f);
        Paint(floor, MeshKind.Plane, Color.FromRgba(96, 124, 104));

        // Two cells across, four deep, far row first; each turn is a quarter about y.
        var straight = Cell(scene, "Straight", new Vector3(-0.5f, 0f, -0.5f), 0, BoardMesh.PipeStraight, WaterColor);
        straight.GetComponent<MeshRenderer>()!.Material.MainTexture = BoardMesh.WaterTexture;
        straight.AddComponent<WaterScroll>();

        // The mouth faces the camera, its back to the north.
        var mouth = Cell(scene, "Tunnel Mouth", new Vector3(-0.5f, 0f, 1.5f), 2, BoardMesh.TunnelMouth, StoneColor);
        mouth.Transform.LocalPosition = new Vector3(0f, TileTop, 0f);

        Cell(scene, "Tee", new Vector3(-0.5f, 0f, 0.5f), 0, BoardMesh.PipeTee, WaterColor);
        Cell(scene, "Elbow", new Vector3(0.5f, 0f, 0.5f), 0, BoardMesh.PipeElbow, WaterColor);
        Cell(scene, "End", new Vector3(0.5f, 0f, -0.5f), 0, BoardMesh.PipeEnd, DryColor);
        Cell(scene, "Collar", new Vector3(-0.5f, 0f, -1.5f), 2, BoardMesh.PipeCollar, CollarColor);

        // The collar as the builder uses it: dressing the opening of a pipe.
        var dressed = Cell(scene, "Dressed End", new Vector3(0.5f, 0f, -1.5f), 3, BoardMesh.PipeEnd, WaterColor);
        var collar = scene.Create("Dressed End Collar", dressed.Transform.Parent!.GameObject);
        collar.Transform.LocalPosition = new Vector3(0f, PipeHeight, 0f);
        Paint(collar, BoardMesh.PipeCollar, CollarColor);

        var pool = scene.Create(PoolName);
        pool.Transform.LocalPosition = new Vector3(0.5f, 0.02f, 1.5f);
        pool.Transform.LocalScale = new Vector3(0.92f, 1f, 0.92f);
        Paint(pool, MeshKind.Plane, Color.FromRgba(120, 196, 236)).Material.MainTexture = BoardMesh.WaterTexture;
        pool.AddComponent<WaterScroll>().Speed = 0.12f;

        scene.Create("Tap Input").AddComponent<TapToTurn>();
    }

    /// <summary>A cell at <paramref name="centre"/> turned <paramref name="quarterTurns"/> quarters: its tile and, above it, the shape.</summary>
    private static GameObject Cell(SceneBuildContext scene, string name, Vector3 centre, int quarterTurns, MeshKind mesh, Color color)
    {
        var root = scene.Create(name + " Cell");
        root.Transform.LocalPosition = centre;
        root.Transform.LocalEulerAngles = new Vector3(0f, 90f * quarterTurns, 0f);
        var tap = root.AddComponent<BoxCollider>();
        tap.Center = new Vector3(0f, 0.65f, 0f);
        tap.Size = new Vector3(0.96f, 0.30f, 0.96f);
        root.AddComponent<QuarterTurn>();

        var tile = scene.Create(name + " Tile", root);
        tile.Transform.LocalPosition = new Vector3(0f, TileCentreHeight, 0f);
        Paint(tile, BoardMesh.Tile, TileColor);

        var shape = scene.Create(name, root);
        shape.Transform.LocalPosition = new Vector3(0f, PipeHeight, 0f);
        Paint(shape, mesh, color);
        return shape;
    }

    private static MeshRenderer Paint(GameObject target, MeshKind mesh, Color color) => MeshRenderer.AddTo(target, mesh, color);
}
