using System.Numerics;
using Pipebloom.Engine;
using Pipebloom.Engine.Core;
using Pipebloom.Engine.Rendering;
using Pipebloom.Engine.Scenes;
using Pipebloom.Engine.Ui;
using Pipebloom.Game.Puzzle.Visuals;

namespace Pipebloom.Game.Scenes.Showcase;

/// <summary>
/// A look at the board's dressing before there are levels: a small board of tiles with three trees
/// of different colours under the framed camera. After a second the first tree blooms and the
/// celebration bursts; the UI bars are drawn as shaded bands so the framing can be judged.
/// </summary>
public static class BoardVisualsScene
{
    public const string CameraName = "Main Camera";

    public static readonly IReadOnlyList<string> TreeNames = ["Pink Tree", "Blue Tree", "Sun Tree"];

    public static readonly IReadOnlyList<Color> Waters =
    [
        Color.FromRgba(236, 64, 146),
        Color.FromRgba(52, 132, 236),
        Color.FromRgba(246, 184, 32),
    ];

    private const int Columns = 5;
    private const int Rows = 6;
    private const float TileTop = 0.12f;

    private static readonly Color TileColor = Color.FromRgba(222, 206, 178);
    private static readonly Color PipeColor = Color.FromRgba(132, 150, 170);

    // Each tree's cell and the cell of the wet pipe that leads to it, far row first.
    private static readonly (Vector3 Tree, Vector3 Pipe)[] TreeCells =
    [
        (new(0f, 0f, 5f), new(0f, 0f, 4f)),
        (new(4f, 0f, 4f), new(3f, 0f, 4f)),
        (new(2f, 0f, 0f), new(2f, 0f, 1f)),
    ];

    public static void Build(SceneBuildContext scene)
    {
        ArgumentNullException.ThrowIfNull(scene);

        var board = BoardBounds.FromCells(0, Columns - 1, 0, Rows - 1, TileTop + TreeModel.Height);
        var cameraObject = scene.Create(CameraName);
        Camera.AddMain(cameraObject, 40f, 80f, Color.FromRgba(150, 206, 224));
        var framing = cameraObject.AddComponent<BoardFraming>();
        framing.Board = board;
        framing.Fit();

        var ground = scene.Create("Ground");
        ground.Transform.LocalPosition = new Vector3(board.Centre.X, -0.01f, board.Centre.Z);
        ground.Transform.LocalScale = new Vector3(40f, 1f, 40f);
        Paint(ground, MeshKind.Plane, Color.FromRgba(136, 190, 110));

        for (var x = 0; x < Columns; x++)
        {
            for (var z = 0; z < Rows; z++)
            {
                var tile = scene.Create($"Tile {x},{z}");
                tile.Transform.LocalPosition = new Vector3(x, TileTop * 0.5f, z);

                // The desktop has no tile mesh yet; a flat cube of the tile's size stands in.
                tile.Transform.LocalScale = new Vector3(0.92f, TileTop, 0.92f);
                Paint(tile, MeshKind.Cube, TileColor);
            }
        }

        var trees = new GameObject[TreeNames.Count];
        for (var i = 0; i < trees.Length; i++)
        {
            var (cell, pipeCell) = TreeCells[i];
            var spot = scene.Create(TreeNames[i]);
            spot.Transform.LocalPosition = cell with { Y = TileTop };
            trees[i] = TreeModel.Build(scene, spot, TreeModel.BlossomTint(Waters[i]));
            Pipe(scene, pipeCell, cell - pipeCell, Waters[i]);
        }

        Pipe(scene, new Vector3(1f, 0f, 2f), Vector3.UnitX, PipeColor);
        Pipe(scene, new Vector3(3f, 0f, 2f), Vector3.UnitZ, PipeColor);

        Celebration.Build(scene, new Vector3(board.Centre.X, 0.7f, board.Centre.Z));
        BuildBars(scene, framing);

        var show = scene.Create("Show").AddComponent<BoardVisualsShow>();
        show.FirstTree = trees[0];
    }

    /// <summary>A straight run through a cell along <paramref name="direction"/>, at the pipes' height, standing in for the pipe mesh.</summary>
    private static void Pipe(SceneBuildContext scene, Vector3 cell, Vector3 direction, Color water)
    {
        var pipe = scene.Create("Pipe");
        pipe.Transform.LocalPosition = cell with { Y = 0.3f };
        pipe.Transform.LocalEulerAngles = new Vector3(90f, direction.X != 0f ? 90f : 0f, 0f);
        pipe.Transform.LocalScale = new Vector3(0.28f, 1f, 0.28f);
        Paint(pipe, MeshKind.Cylinder, water);
    }

    private static void BuildBars(SceneBuildContext scene, BoardFraming framing)
    {
        var canvasObject = scene.Create("Canvas");
        canvasObject.AddComponent<Canvas>();
        var shade = new Color(0.08f, 0.12f, 0.2f, 0.45f);
        var top = scene.Create("Top Bar", canvasObject).AddComponent<Image>();
        top.Color = shade;
        var bottom = scene.Create("Bottom Bar", canvasObject).AddComponent<Image>();
        bottom.Color = shade;
        var bars = canvasObject.AddComponent<BarBands>();
        bars.Framing = framing;
        bars.Top = RectTransform.Of(top.GameObject);
        bars.Bottom = RectTransform.Of(bottom.GameObject);
    }

    private static void Paint(GameObject target, MeshKind mesh, Color color) => MeshRenderer.AddTo(target, mesh, color);
}

/// <summary>Hides the celebration at start as a level's checker does, then after a second blooms one tree and shows it.</summary>
public sealed class BoardVisualsShow : Component
{
    public const float Delay = 1f;

    public GameObject? FirstTree;

    private GameObject? _pop;

    protected override void Start()
    {
        _pop = Engine.Find(Celebration.ObjectName);
        _pop?.SetActive(false);
        Invoke(nameof(Bloom), Delay);
    }

    private void Bloom()
    {
        FirstTree?.Transform.GetChild(0).GameObject.GetComponent<Animator>()?.SetTrigger(TreeModel.BloomTrigger);
        _pop?.SetActive(true);
    }
}

/// <summary>Keeps the shaded bands over the screen's UI bars (the bottom one with the banner's strip), which differ between portrait and landscape.</summary>
public sealed class BarBands : Component
{
    public BoardFraming? Framing;
    public RectTransform? Top;
    public RectTransform? Bottom;

    protected override void Update()
    {
        if (Framing is null || Top is null || Bottom is null)
        {
            return;
        }

        // The bottom band takes in the banner's strip under the bar: the framing leaves both free.
        var screen = Engine.ScreenSize;
        var (top, bottom) = Framing.FreeRows(screen);
        var height = MathF.Max(1f, screen.Y);
        Top.SetAnchors(new Vector2(0f, 1f - (top / height)), Vector2.One);
        Top.SizeDelta = Vector2.Zero;
        Bottom.SetAnchors(Vector2.Zero, new Vector2(1f, 1f - (bottom / height)));
        Bottom.SizeDelta = Vector2.Zero;
    }
}
