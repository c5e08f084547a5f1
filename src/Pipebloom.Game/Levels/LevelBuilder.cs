using System.Numerics;
using Pipebloom.Engine;
using Pipebloom.Engine.Core;
using Pipebloom.Engine.Physics;
using Pipebloom.Engine.Rendering;
using Pipebloom.Engine.Scenes;
using Pipebloom.Game.Puzzle;
using Pipebloom.Game.Puzzle.Visuals;

namespace Pipebloom.Game.Levels;

/// <summary>
/// Expands a level file into the objects the puzzle components expect. Child positions matter:
/// a piece root holds the piece object (0), the water path (1), the shell (2) and, for an end
/// piece, the tree (3) with the mark of the colour it needs; a source assembly holds its tank (0), water path (1),
/// source object (2), its four colour markers (3), built white and painted by the source itself, and the
/// shape of its colour (4); a tunnel holds its two mouths, each with its
/// scanner first. Nothing stands so tall or so far out that the camera sees it over a neighbouring
/// cell's pipes, the trees alone excepted.
/// </summary>
public static class LevelBuilder
{
    private static readonly Color Ground = Color.FromRgba(132, 190, 110);
    private static readonly Color GroundSide = Color.FromRgba(112, 84, 60);
    private static readonly Color TileColor = Color.FromRgba(238, 226, 200);
    // A fixed piece sits on a slate plate held down by a bolt in each corner, far from the cream of the turnable ones.
    private static readonly Color FixedTileColor = Color.FromRgba(122, 128, 142);
    private static readonly Color BoltColor = Color.FromRgba(214, 218, 226);
    private static readonly Color CollarColor = Color.FromRgba(92, 100, 116);
    private static readonly Color TankColor = Color.FromRgba(236, 240, 246);

    // The disc a colour's mark is set on: dark, so that every water colour stands out on it, in a light rim.
    private static readonly Color MarkInk = Color.FromRgba(30, 36, 50);
    private static readonly Color MarkRim = Color.FromRgba(250, 250, 246);
    private static readonly Color Background = Color.FromRgba(40, 58, 86);
    // Light stone shades, one per tunnel, so the two mouths of a pair match and no mouth reads as a hole in the board.
    private static readonly Color[] TunnelAccents = [Color.FromRgba(248, 242, 228), Color.FromRgba(214, 124, 88), Color.FromRgba(226, 184, 86)];

    private const float TreeHeight = 1.5f;

    /// <summary>The tallest thing on the board but the trees: the tunnel mouths, a little over the tanks.</summary>
    private const float BoardHeight = 0.55f;

    /// <summary>A tall window shows the board more from above, so that it fills more of the window's height.</summary>
    private const float PortraitPitch = 64f;

    /// <summary>
    /// The tank's height and width, and how far south of its cell's centre it stands: low, narrow and
    /// near enough the camera that its top stays over its own cell as the camera sees it, and just
    /// tall enough to hide the inner ends of its outlets.
    /// </summary>
    public const float TankHeight = 0.46f;

    public const float TankWidth = 0.6f;

    public const float TankSouth = 0.14f;

    /// <summary>Across one of a source's four colour markers on its rim.</summary>
    public const float MarkerSize = 0.07f;

    private const float MouthSouth = 0.09f;

    /// <summary>Across the shape of a tree's mark; its dark disc and the rim take a little more.</summary>
    public const float MarkSize = 0.34f;

    /// <summary>Across the shape on a source's lid, whose disc leaves a thin ring of the water showing round it.</summary>
    public const float LidMarkSize = 0.34f;

    /// <summary>Degrees the tree's mark leans back from upright, to face a camera looking down at about 55°.</summary>
    private const float MarkLean = 35f;

    private const float MarkThickness = 0.012f;

    /// <summary>The top of a tile's slab in the tile object's frame (the slab is 0.12 high, centred on it).</summary>
    private const float TileTop = 0.06f;

    public static LevelBoard Build(SceneBuildContext scene, LevelFile level, string levelName = "")
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(level);

        var boardObject = scene.Create("Board");
        var board = boardObject.AddComponent<LevelBoard>();
        board.Level = level;
        board.LevelName = levelName;
        var settings = scene.Engine.Settings;
        board.Blossom = BoardLooks.Chosen(settings, BoardLooks.Blossoms, BoardLooks.BlossomKey);
        board.Theme = BoardLooks.Chosen(settings, BoardLooks.Themes, BoardLooks.ThemeKey);

        BuildGround(scene, level, boardObject);
        var sources = new Dictionary<string, GameObject>(StringComparer.Ordinal);
        var marks = WaterMarks.ForLevel(level);
        var trees = new List<Vector3>();
        foreach (var entry in level.Sources)
        {
            sources[entry.Id] = BuildSource(scene, level, board, entry, marks);
        }

        var dry = level.Dry is not null && Palette.TryParse(level.Dry, out var d) ? d : Palette.DryPipe;
        foreach (var entry in level.Pieces)
        {
            if (BuildPiece(scene, level, board, entry, dry, sources, marks) is { } tree)
            {
                trees.Add(tree.Transform.Position);
            }
        }

        for (var i = 0; i < level.Tunnels.Length; i++)
        {
            BuildTunnel(scene, level, board, level.Tunnels[i], i);
        }

        foreach (var entry in level.Streams)
        {
            BuildStream(scene, level, boardObject, entry);
        }

        var camera = BuildCamera(scene, level, trees, board.Theme.Sky ?? Background);
        KeyboardCursor.Build(scene, camera, board.Cells);
        Celebration.Build(scene, new Vector3(0f, 0.6f, 0f));

        board.Completion = scene.Create(PuzzleNames.Checker).AddComponent<checker>();
        return board;
    }

    private static void BuildGround(SceneBuildContext scene, LevelFile level, GameObject board)
    {
        var ground = scene.Create("Ground", board);
        for (var row = 0; row < level.Rows; row++)
        {
            var line = level.Board[row];
            for (var col = 0; col < line.Length; col++)
            {
                if (line[col] != '#')
                {
                    continue;
                }

                var cell = scene.Create($"ground {col},{row}", ground);
                cell.Transform.LocalPosition = BoardGeometry.CellCentre(level, col, row) + new Vector3(0f, -0.2f, 0f);
                cell.Transform.LocalScale = new Vector3(1f, 0.4f, 1f);
                PaintStatic(cell, MeshKind.Cube, GroundSide);

                var turf = scene.Create("turf", cell);
                turf.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
                turf.Transform.LocalScale = new Vector3(1f, 0.0025f, 1f);
                PaintStatic(turf, MeshKind.Cube, (col + row) % 2 == 0 ? Ground : Shade(Ground, 0.94f));
            }
        }
    }

    private static GameObject BuildSource(SceneBuildContext scene, LevelFile level, LevelBoard board, SourceEntry entry, IReadOnlyDictionary<Color, MeshKind> marks)
    {
        Palette.TryParse(entry.Color, out var color);
        var (col, row) = (entry.At[0], entry.At[1]);
        var assembly = scene.Create($"source {entry.Id}", board.GameObject);
        assembly.Transform.LocalPosition = BoardGeometry.CellCentre(level, col, row);
        board.Put(col, row, assembly);

        var outlets = entry.Outlets.Select(Sides.Parse).ToArray();
        var tank = scene.Create("tank", assembly);
        AddBody(tank);
        var barrel = scene.Create("barrel", tank);
        barrel.Transform.LocalPosition = new Vector3(0f, TankHeight / 2f, -TankSouth);
        barrel.Transform.LocalScale = new Vector3(TankWidth, TankHeight, TankWidth);
        PaintStatic(barrel, MeshKind.Cylinder, TankColor);
        foreach (var side in outlets)
        {
            var stub = scene.Create($"outlet {side}", tank);
            stub.Transform.LocalPosition = new Vector3(0f, BoardGeometry.PipeHeight, 0f);
            stub.Transform.LocalEulerAngles = new Vector3(0f, side.Yaw(), 0f);
            PaintStatic(stub, BoardMesh.PipeEnd, color);
            AddCollar(scene, tank, side, BoardGeometry.PipeHeight, still: true);
        }

        // The lid is the water, with the colour's mark on a dark disc in the middle of it.
        var water = scene.Create("water", assembly);
        water.Transform.LocalPosition = new Vector3(0f, TankHeight + 0.005f, -TankSouth);
        water.Transform.LocalScale = new Vector3(TankWidth - 0.08f, 0.01f, TankWidth - 0.08f);
        Paint(water, MeshKind.Cylinder, color);
        var lid = scene.Create("mark disc", tank);
        lid.Transform.LocalPosition = new Vector3(0f, TankHeight + 0.01f + MarkThickness, -TankSouth);
        AddMarkDisc(scene, lid, LidMarkSize, rim: false);

        var source = scene.Create(PuzzleNames.Source, assembly);
        source.AddComponent<waterstart>().startcolor = color;
        foreach (var side in outlets)
        {
            AddScanner(scene, source, side);
        }

        AddColourMarkers(scene, assembly);
        var mark = scene.Create("mark", assembly);
        mark.Transform.LocalPosition = lid.Transform.LocalPosition + new Vector3(0f, MarkThickness, 0f);
        AddMarkShape(mark, marks[color], color, LidMarkSize);

        return source;
    }

    /// <summary>Builds the piece, and returns its tree if it has one.</summary>
    private static GameObject? BuildPiece(SceneBuildContext scene, LevelFile level, LevelBoard board, PieceEntry entry, Color dry, Dictionary<string, GameObject> sources, IReadOnlyDictionary<Color, MeshKind> marks)
    {
        var (col, row) = (entry.At[0], entry.At[1]);
        var root = scene.Create($"{entry.Kind.ToString().ToLowerInvariant()} {col},{row}", board.GameObject);
        root.Transform.LocalPosition = BoardGeometry.CellCentre(level, col, row);
        root.Transform.LocalEulerAngles = new Vector3(0f, entry.Turns * 90f, 0f);
        board.Put(col, row, root);
        // A fixed piece takes taps too, on the same cap, so that one is seen to land on it.
        root.Tag = entry.Fixed ? PuzzleNames.FixedTag : PuzzleNames.TurnTag;
        var cap = root.AddComponent<BoxCollider>();
        cap.Center = new Vector3(0f, BoardGeometry.TapCapCentre, 0f);
        cap.Size = new Vector3(BoardGeometry.TapCapWidth, BoardGeometry.TapCapHeight, BoardGeometry.TapCapWidth);
        if (entry.Fixed)
        {
            root.AddComponent<FixedPiece>();
        }
        else
        {
            root.AddComponent<cuderotation>();
        }

        var openings = BoardGeometry.BaseOpenings(entry.Kind);
        var pieceObject = scene.Create($"piece {col},{row}", root);
        var piece = pieceObject.AddComponent<headofrays>();
        piece.nowatercolor = dry;
        piece.watercolor = dry;
        foreach (var side in openings)
        {
            AddScanner(scene, pieceObject, side);
        }

        var path = scene.Create("water path", root);
        path.Transform.LocalPosition = new Vector3(0f, BoardGeometry.PipeHeight, 0f);
        Paint(path, entry.Kind switch
        {
            PieceKind.End => BoardMesh.PipeEnd,
            PieceKind.Straight => BoardMesh.PipeStraight,
            PieceKind.Elbow => BoardMesh.PipeElbow,
            _ => BoardMesh.PipeTee,
        }, dry);

        var shell = scene.Create("shell", root);
        AddBody(shell);
        var tile = scene.Create("tile", shell);
        tile.Transform.LocalPosition = new Vector3(0f, 0.06f, 0f);
        // A fixed piece's shell never turns; its water path is left out, as flowing water recolours it.
        Paint(tile, BoardMesh.Tile, entry.Fixed ? FixedTileColor : board.Theme.Tiles ?? TileColor).IsStatic = entry.Fixed;
        if (entry.Fixed)
        {
            AddBolts(scene, tile);
        }

        foreach (var side in openings)
        {
            AddCollar(scene, shell, side, BoardGeometry.PipeHeight, still: entry.Fixed);
        }

        if (entry.Kind == PieceKind.End)
        {
            var source = sources[entry.Needs!];
            piece.sourceofwaterforcolor = source;
            var needs = source.GetComponent<waterstart>()!.startcolor;
            return BuildTree(scene, root, needs, marks[needs], board.Blossom.Trees);
        }

        return null;
    }

    private static GameObject BuildTree(SceneBuildContext scene, GameObject root, Color needs, MeshKind mark, TreeLook? look)
    {
        // A little behind the centre, so the pipe's end in front of the trunk stays in sight.
        var tree = TreeModel.Build(scene, root, TreeModel.BlossomTint(needs), look);
        tree.Transform.LocalPosition = new Vector3(0f, 0.12f, -0.12f);

        // The colour it wants, as a sign hung on the front of its crown, turned to the camera whichever
        // way the piece faces and below the blossoms, so that they never cover it. It is the tree's, and wobbles with it.
        var sign = scene.Create("need mark", tree);
        var lean = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MarkLean * MathF.PI / 180f);
        sign.Transform.Position = tree.Transform.Position + TreeModel.CrownCentre + new Vector3(0f, -0.18f, -(TreeModel.CrownRadius + 0.14f));
        sign.Transform.Rotation = lean;
        AddMarkDisc(scene, sign, MarkSize, rim: true);
        var shape = scene.Create("shape", sign);
        shape.Transform.LocalPosition = new Vector3(0f, MarkThickness, 0f);
        AddMarkShape(shape, mark, needs, MarkSize);
        return tree;
    }

    /// <summary>The dark disc a mark lies on, on its object's origin and facing its up, and, where the mark stands on something light or busy, a light rim round it.</summary>
    private static void AddMarkDisc(SceneBuildContext scene, GameObject target, float size, bool rim)
    {
        var ink = scene.Create("disc", target);
        ink.Transform.LocalScale = new Vector3(size * 1.4f, MarkThickness, size * 1.4f);
        Paint(ink, MeshKind.Cylinder, MarkInk);
        if (rim)
        {
            var ring = scene.Create("rim", target);
            ring.Transform.LocalPosition = new Vector3(0f, -MarkThickness, 0f);
            ring.Transform.LocalScale = new Vector3(size * 1.65f, MarkThickness, size * 1.65f);
            Paint(ring, MeshKind.Cylinder, MarkRim);
        }
    }

    private static void AddMarkShape(GameObject target, MeshKind mark, Color color, float size)
    {
        target.Transform.LocalScale = new Vector3(size, MarkThickness, size);
        Paint(target, mark, color);
    }

    /// <summary>
    /// Four beads on the tank's rim, at its diagonals, clear of the outlets: white as built, the source
    /// paints them its colour when it sets itself up.
    /// </summary>
    private static void AddColourMarkers(SceneBuildContext scene, GameObject assembly)
    {
        var markers = scene.Create("colour markers", assembly);
        markers.Transform.LocalPosition = new Vector3(0f, TankHeight + 0.01f, -TankSouth);
        var reach = TankWidth / 2f * 0.72f;
        for (var i = 0; i < 4; i++)
        {
            var bead = scene.Create($"marker {i}", markers);
            bead.Transform.LocalPosition = new Vector3((i & 1) == 0 ? -reach : reach, 0f, (i & 2) == 0 ? -reach : reach);
            bead.Transform.LocalScale = new Vector3(MarkerSize, MarkerSize * 0.6f, MarkerSize);
            Paint(bead, MeshKind.Sphere, Color.White);
        }
    }

    /// <summary>A bolt head in each corner of a fixed piece's plate.</summary>
    private static void AddBolts(SceneBuildContext scene, GameObject tile)
    {
        const float inset = 0.34f;
        for (var i = 0; i < 4; i++)
        {
            var bolt = scene.Create($"bolt {i}", tile);
            bolt.Transform.LocalPosition = new Vector3((i & 1) == 0 ? -inset : inset, TileTop + 0.012f, (i & 2) == 0 ? -inset : inset);
            bolt.Transform.LocalScale = new Vector3(0.09f, 0.024f, 0.09f);
            PaintStatic(bolt, MeshKind.Cylinder, BoltColor);
        }
    }

    private static void BuildTunnel(SceneBuildContext scene, LevelFile level, LevelBoard board, TunnelEntry entry, int index)
    {
        var tunnelObject = scene.Create($"tunnel {index + 1}", board.GameObject);
        tunnelObject.Tag = PuzzleNames.TunnelTag;
        tunnelObject.AddComponent<tunnel>().watercolor = Palette.DryPipe;
        var accent = TunnelAccents[index % TunnelAccents.Length];
        BuildMouth(scene, level, board, tunnelObject, entry.A, "a", accent);
        BuildMouth(scene, level, board, tunnelObject, entry.B, "b", accent);
    }

    private static void BuildMouth(SceneBuildContext scene, LevelFile level, LevelBoard board, GameObject tunnelObject, MouthEntry entry, string name, Color accent)
    {
        var (col, row) = (entry.At[0], entry.At[1]);
        var side = Sides.Parse(entry.Faces[0]);
        var mouth = scene.Create($"mouth {name}", tunnelObject);
        mouth.Transform.LocalPosition = BoardGeometry.CellCentre(level, col, row);
        board.Put(col, row, mouth);

        // The scanner is laid out for a north-facing mouth; the mouth's body turns with it.
        AddScanner(scene, mouth, side);
        var body = scene.Create("portal", mouth);
        body.Transform.LocalEulerAngles = new Vector3(0f, side.Yaw(), 0f);
        AddBody(body);
        var portal = scene.Create("arch", body);

        // A mouth facing north or south stands a little south of the cell's centre, so that its top
        // edge on the far side stays over its own cell as the camera sees it.
        if (side is Side.N or Side.S)
        {
            portal.Transform.Position = mouth.Transform.Position + new Vector3(0f, 0f, -MouthSouth);
        }

        PaintStatic(portal, BoardMesh.TunnelMouth, accent);
        AddCollar(scene, body, Side.N, BoardGeometry.PipeHeight, still: true);
    }

    private static void BuildStream(SceneBuildContext scene, LevelFile level, GameObject board, StreamEntry entry)
    {
        var size = entry.Size ?? [1, 1];
        var first = BoardGeometry.CellCentre(level, entry.At[0], entry.At[1]);
        var last = BoardGeometry.CellCentre(level, entry.At[0] + size[0] - 1, entry.At[1] + size[1] - 1);
        var stream = scene.Create("stream", board);
        stream.Transform.LocalPosition = ((first + last) / 2f) + new Vector3(0f, -0.08f, 0f);
        stream.Transform.LocalScale = new Vector3(size[0], 1f, size[1]);
        var renderer = Paint(stream, MeshKind.Plane, Color.FromRgba(120, 196, 255));
        renderer.Material.MainTexture = BoardMesh.WaterTexture;
        var scroll = stream.AddComponent<offsettest>();
        scroll.waterin = entry.Waterin;
        scroll.waterout = entry.Waterout;
    }

    /// <summary>The top of a bloomed tree's crown above the floor, and how far out from its trunk it reaches.</summary>
    private static IEnumerable<Vector3> TreeTops(Vector3 trunk)
    {
        const float reach = TreeModel.CrownRadius + 0.08f;
        for (var i = 0; i < 4; i++)
        {
            yield return new Vector3(trunk.X + ((i & 1) == 0 ? -reach : reach), TreeHeight, trunk.Z + ((i & 2) == 0 ? -reach : reach));
        }
    }

    private static GameObject BuildCamera(SceneBuildContext scene, LevelFile level, IReadOnlyList<Vector3> trees, Color sky)
    {
        var cameraObject = scene.Create(PuzzleNames.MainCamera);
        Camera.AddMain(cameraObject, level.Camera?.FieldOfView ?? 40f, 200f, sky);
        cameraObject.AddComponent<rotater>();
        cameraObject.AddComponent<TurnHistory>();
        if (level.Camera is { Position: { } position, Euler: { } euler })
        {
            cameraObject.Transform.LocalPosition = new Vector3(position[0], position[1], position[2]);
            cameraObject.Transform.LocalEulerAngles = new Vector3(euler[0], euler[1], euler[2]);
            return cameraObject;
        }

        var framing = cameraObject.AddComponent<BoardFraming>();
        var corner = BoardGeometry.CellCentre(level, 0, 0);

        // The box is as tall as the tanks and mouths; only the trees stand taller, and only where they stand.
        framing.Board = new BoardBounds(corner.X - 0.5f, -corner.X + 0.5f, -corner.Z - 0.5f, corner.Z + 0.5f, BoardHeight);
        framing.Peaks = [.. trees.SelectMany(TreeTops)];
        framing.PortraitPitch = PortraitPitch;
        if (level.Camera?.Pitch is { } pitch)
        {
            framing.Pitch = pitch;
            framing.PortraitPitch = pitch;
        }

        framing.Fit();
        return cameraObject;
    }

    /// <summary>An opening's probe target: a small box at the cell edge, its forward axis out of the opening.</summary>
    private static void AddScanner(SceneBuildContext scene, GameObject parent, Side side)
    {
        var scanner = scene.Create($"scanner {side}", parent);
        scanner.Tag = PuzzleNames.ScannerTag;
        var yaw = side.Yaw() * MathF.PI / 180f;
        scanner.Transform.LocalPosition = new Vector3(MathF.Sin(yaw) * BoardGeometry.ScannerOffset, BoardGeometry.PipeHeight, MathF.Cos(yaw) * BoardGeometry.ScannerOffset);
        scanner.Transform.LocalEulerAngles = new Vector3(0f, side.Yaw(), 0f);
        scanner.AddComponent<BoxCollider>().Size = new Vector3(BoardGeometry.ScannerSize);
    }

    private static void AddBody(GameObject shell)
    {
        var body = shell.AddComponent<BoxCollider>();
        body.Center = new Vector3(0f, BoardGeometry.PipeHeight, 0f);
        body.Size = new Vector3(BoardGeometry.BodyHalfWidth * 2f, BoardGeometry.BodyHeight, BoardGeometry.BodyHalfWidth * 2f);
    }

    private static void AddCollar(SceneBuildContext scene, GameObject parent, Side side, float height, bool still)
    {
        var collar = scene.Create($"collar {side}", parent);
        collar.Transform.LocalPosition = new Vector3(0f, height, 0f);
        collar.Transform.LocalEulerAngles = new Vector3(0f, side.Yaw(), 0f);
        Paint(collar, BoardMesh.PipeCollar, CollarColor).IsStatic = still;
    }

    private static MeshRenderer Paint(GameObject target, MeshKind mesh, Color color) => MeshRenderer.AddTo(target, mesh, color);

    /// <summary>Paints a part that stays put in its colour for as long as the level is loaded, so the desktop may merge it with others.</summary>
    private static void PaintStatic(GameObject target, MeshKind mesh, Color color) => Paint(target, mesh, color).IsStatic = true;

    private static Color Shade(Color c, float f) => new(c.R * f, c.G * f, c.B * f, c.A);
}
