/*
 * Turns a level file into a playable board: ground, sources, pieces, tunnels and streams, followed
 * by the camera, the keyboard cursor, the celebration and the completion check. Build runs the
 * steps in an order that matters, since end pieces look up the sources made before them and the
 * cursor receives the cells that the earlier steps put on the board. Static helpers do the work
 * and keep nothing between calls; what they share is passed along as the LevelBoard and a
 * dictionary of sources by id. Parts that stay put in one colour are marked static, while parts
 * that turn, scroll or change colour are not.
 */
using System.Numerics;
using Pipebloom.Engine;
using Pipebloom.Engine.Core;
using Pipebloom.Engine.Physics;
using Pipebloom.Engine.Rendering;
using Pipebloom.Engine.Scenes;
using Pipebloom.Game.Content;
using Pipebloom.Game.LevelFlow;
using Pipebloom.Game.Puzzle;
using Pipebloom.Game.Puzzle.Visuals;

namespace Pipebloom.Game.Scenes.Levels;

/// <summary>
/// Expands a level file into the objects the puzzle components expect. Child positions matter:
/// a piece root holds the piece object (0), the water path (1), the shell (2) and, for an end
/// piece, the tree (3); a source assembly holds its tank (0), water path (1), source object (2)
/// and markers (3); a tunnel holds its two mouths, each with its scanner first.
/// </summary>
public static class LevelBuilder
{
    private static readonly Color Ground = Color.FromRgba(132, 190, 110);
    private static readonly Color GroundSide = Color.FromRgba(112, 84, 60);
    private static readonly Color TileColor = Color.FromRgba(238, 226, 200);
    private static readonly Color FixedTileColor = Color.FromRgba(196, 186, 168);
    private static readonly Color CollarColor = Color.FromRgba(92, 100, 116);
    private static readonly Color TankColor = Color.FromRgba(236, 240, 246);
    private static readonly Color Background = Color.FromRgba(40, 58, 86);
    // Light stone shades, one per tunnel, so the two mouths of a pair match and no mouth reads as a hole in the board.
    private static readonly Color[] TunnelAccents = [Color.FromRgba(248, 242, 228), Color.FromRgba(214, 124, 88), Color.FromRgba(226, 184, 86)];

    /// <summary>
    /// Goes into the bounds the camera is fitted to, so that trees on the far and near rows count
    /// as part of the board and not just its flat ground.
    /// </summary>
    private const float TreeHeight = 1.5f;

    /// <summary>
    /// Returns the board component after everything has been created around it. Level and LevelName
    /// are set before any helper runs.
    /// </summary>
    public static LevelBoard Build(SceneBuildContext scene, LevelFile level, string levelName = "")
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(level);

        var boardObject = scene.Create("Board");
        var board = boardObject.AddComponent<LevelBoard>();
        board.Level = level;
        board.LevelName = levelName;

        BuildGround(scene, level, boardObject);
        // Holds the inner source object for each id, not its assembly, since end pieces read the
        // waterstart component from it. Ids are compared exactly, with case, and a repeated id
        // would keep the last source.
        var sources = new Dictionary<string, GameObject>(StringComparer.Ordinal);
        foreach (var entry in level.Sources)
        {
            sources[entry.Id] = BuildSource(scene, level, board, entry);
        }

        // A level may name its own colour for pipes without water; a missing or unreadable name
        // falls back to the palette's.
        var dry = level.Dry is not null && Palette.TryParse(level.Dry, out var d) ? d : Palette.DryPipe;
        foreach (var entry in level.Pieces)
        {
            BuildPiece(scene, level, board, entry, dry, sources);
        }

        for (var i = 0; i < level.Tunnels.Length; i++)
        {
            BuildTunnel(scene, level, board, level.Tunnels[i], i);
        }

        foreach (var entry in level.Streams)
        {
            BuildStream(scene, level, boardObject, entry);
        }

        var camera = BuildCamera(scene, level);
        // Comes after sources, pieces and tunnels, because their builders fill board.Cells through
        // Put, and after the camera, which it also needs.
        KeyboardCursor.Build(scene, camera, board.Cells);
        Celebration.Build(scene, new Vector3(0f, 0.6f, 0f));

        var checkerObject = scene.Create(PuzzleNames.Checker);
        var completion = checkerObject.AddComponent<checker>();
        // The checker gets the object the HUD builder returns, so the HUD has to be built with the
        // level and not later.
        completion.gamecomplete = LevelHud.Build(scene, level);
        return board;
    }

    /// <summary>
    /// Lays a block under each '#' of the level's rows and leaves other characters empty. Each row
    /// is read to its own length, so a short row simply ends early, but Board must hold at least
    /// Rows lines.
    /// </summary>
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
                // A unit cube scaled to 0.4 and lowered by 0.2 has its top face exactly at the
                // height of the cell centre, which is the level the pieces stand on.
                cell.Transform.LocalPosition = BoardGeometry.CellCentre(level, col, row) + new Vector3(0f, -0.2f, 0f);
                cell.Transform.LocalScale = new Vector3(1f, 0.4f, 1f);
                PaintStatic(cell, MeshKind.Cube, GroundSide);

                var turf = scene.Create("turf", cell);
                // The turf is a child of the scaled block, so its numbers are shares of that
                // block: 0.5 is the top face, and 0.0025 of a height of 0.4 is a sheet 0.001
                // thick.
                turf.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
                turf.Transform.LocalScale = new Vector3(1f, 0.0025f, 1f);
                // Cells whose column and row add up to an even number get the full green and the
                // others 94 percent of it, which gives a chequerboard.
                PaintStatic(turf, MeshKind.Cube, (col + row) % 2 == 0 ? Ground : Shade(Ground, 0.94f));
            }
        }
    }

    /// <summary>
    /// Builds the tank, water, source object and markers in that order, as other code finds them by
    /// child position. The board cell gets the whole assembly, but the method returns the inner
    /// source object, the one that carries waterstart and the scanners.
    /// </summary>
    private static GameObject BuildSource(SceneBuildContext scene, LevelFile level, LevelBoard board, SourceEntry entry)
    {
        Palette.TryParse(entry.Color, out var color);
        var (col, row) = (entry.At[0], entry.At[1]);
        var assembly = scene.Create($"source {entry.Id}", board.GameObject);
        assembly.Transform.LocalPosition = BoardGeometry.CellCentre(level, col, row);
        board.Put(col, row, assembly);

        // Made into an array because the sides are walked twice, once for the visible stubs and
        // once for the scanners; the two must agree for water to leave where a stub is seen.
        var outlets = entry.Outlets.Select(Sides.Parse).ToArray();
        var tank = scene.Create("tank", assembly);
        AddBody(tank);
        var barrel = scene.Create("barrel", tank);
        barrel.Transform.LocalPosition = new Vector3(0f, 0.36f, 0f);
        barrel.Transform.LocalScale = new Vector3(0.66f, 0.72f, 0.66f);
        PaintStatic(barrel, MeshKind.Cylinder, TankColor);
        foreach (var side in outlets)
        {
            var stub = scene.Create($"outlet {side}", tank);
            stub.Transform.LocalPosition = new Vector3(0f, BoardGeometry.PipeHeight, 0f);
            stub.Transform.LocalEulerAngles = new Vector3(0f, side.Yaw(), 0f);
            PaintStatic(stub, MeshKind.PipeEnd, color);
            AddCollar(scene, tank, side, BoardGeometry.PipeHeight, still: true);
        }

        var water = scene.Create("water", assembly);
        water.Transform.LocalPosition = new Vector3(0f, 0.73f, 0f);
        water.Transform.LocalScale = new Vector3(0.56f, 0.02f, 0.56f);
        // Painted without the static flag, unlike the barrel and the stubs, so its renderer stays
        // separate; the markers below are treated alike.
        Paint(water, MeshKind.Cylinder, color);

        var source = scene.Create(PuzzleNames.Source, assembly);
        source.AddComponent<waterstart>().startcolor = color;
        foreach (var side in outlets)
        {
            AddScanner(scene, source, side);
        }

        var markers = scene.Create("markers", assembly);
        for (var i = 0; i < 4; i++)
        {
            var marker = scene.Create($"marker {i}", markers);
            // Starts at 45 degrees and goes on by quarter turns, so the four markers sit between
            // the four sides and not over an outlet. Marker 0 lands at x and z of about 0.23, from
            // 0.33 * sin 45.
            var angle = (i * MathF.PI / 2f) + (MathF.PI / 4f);
            marker.Transform.LocalPosition = new Vector3(MathF.Sin(angle) * 0.33f, 0.74f, MathF.Cos(angle) * 0.33f);
            marker.Transform.LocalScale = new Vector3(0.12f, 0.12f, 0.12f);
            Paint(marker, MeshKind.Sphere, color);
        }

        return source;
    }

    /// <summary>
    /// Builds a pipe piece under one root that carries the turn, the tag and the tap collider. The
    /// piece object, water path and shell must be created in this order, with an end's tree last,
    /// since their child positions are relied on. An end piece also needs its source to be in the
    /// dictionary already.
    /// </summary>
    private static void BuildPiece(SceneBuildContext scene, LevelFile level, LevelBoard board, PieceEntry entry, Color dry, Dictionary<string, GameObject> sources)
    {
        var (col, row) = (entry.At[0], entry.At[1]);
        var root = scene.Create($"{entry.Kind.ToString().ToLowerInvariant()} {col},{row}", board.GameObject);
        root.Transform.LocalPosition = BoardGeometry.CellCentre(level, col, row);
        // The file counts quarter turns, so 3 turns become a yaw of 270 degrees. All the children
        // follow the root.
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

        // These are the openings of the unturned kind. The root's yaw already carries scanners,
        // collars and water path to their real sides, so adding the turns here would count them
        // twice.
        var openings = BoardGeometry.BaseOpenings(entry.Kind);
        var pieceObject = scene.Create($"piece {col},{row}", root);
        var piece = pieceObject.AddComponent<headofrays>();
        // Both colours start dry, so a piece looks the same before and after the first check until
        // water reaches it.
        piece.nowatercolor = dry;
        piece.watercolor = dry;
        foreach (var side in openings)
        {
            AddScanner(scene, pieceObject, side);
        }

        var path = scene.Create("water path", root);
        path.Transform.LocalPosition = new Vector3(0f, BoardGeometry.PipeHeight, 0f);
        // The last arm takes every kind not named above it, so a new kind would be drawn as a tee
        // until it gets an arm of its own.
        Paint(path, entry.Kind switch
        {
            PieceKind.End => MeshKind.PipeEnd,
            PieceKind.Straight => MeshKind.PipeStraight,
            PieceKind.Elbow => MeshKind.PipeElbow,
            _ => MeshKind.PipeTee,
        }, dry);

        var shell = scene.Create("shell", root);
        AddBody(shell);
        var tile = scene.Create("tile", shell);
        tile.Transform.LocalPosition = new Vector3(0f, 0.06f, 0f);
        // A fixed piece's shell never turns; its water path is left out, as flowing water recolours it.
        Paint(tile, MeshKind.Tile, entry.Fixed ? FixedTileColor : TileColor).IsStatic = entry.Fixed;
        foreach (var side in openings)
        {
            AddCollar(scene, shell, side, BoardGeometry.PipeHeight, still: entry.Fixed);
        }

        if (entry.Kind == PieceKind.End)
        {
            // An end has to name its source: a null or unknown id throws here and stops the build.
            // The source's start colour then decides the tree's tint, so tree and water match
            // without a second colour in the file.
            var source = sources[entry.Needs!];
            piece.sourceofwaterforcolor = source;
            BuildTree(scene, root, source.GetComponent<waterstart>()!.startcolor);
        }
    }

    /// <summary>
    /// Hung on the piece root, so the offset is in the piece's own axes and the tree swings round
    /// with it when it turns.
    /// </summary>
    private static void BuildTree(SceneBuildContext scene, GameObject root, Color needs)
    {
        // A little behind the centre, so the pipe's end in front of the trunk stays in sight.
        var tree = TreeModel.Build(scene, root, TreeModel.BlossomTint(needs));
        tree.Transform.LocalPosition = new Vector3(0f, 0.12f, -0.12f);
    }

    /// <summary>
    /// A tunnel is one tagged object with two mouths, a and then b, each put on its own board cell.
    /// It begins in the dry colour until water comes through.
    /// </summary>
    private static void BuildTunnel(SceneBuildContext scene, LevelFile level, LevelBoard board, TunnelEntry entry, int index)
    {
        var tunnelObject = scene.Create($"tunnel {index + 1}", board.GameObject);
        tunnelObject.Tag = PuzzleNames.TunnelTag;
        tunnelObject.AddComponent<tunnel>().watercolor = Palette.DryPipe;
        // The index wraps round, so the fourth tunnel, index 3, takes the first accent again.
        var accent = TunnelAccents[index % TunnelAccents.Length];
        BuildMouth(scene, level, board, tunnelObject, entry.A, "a", accent);
        BuildMouth(scene, level, board, tunnelObject, entry.B, "b", accent);
    }

    /// <summary>
    /// The mouth object itself stays unturned. The scanner therefore gets the facing side directly,
    /// and has to be created before the portal to remain the first child. Only the first entry of
    /// Faces is read, and it must exist.
    /// </summary>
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
        PaintStatic(portal, MeshKind.TunnelMouth, accent);
        // North, as the body has already been turned to the facing side; passing that side here
        // would turn the collar twice.
        AddCollar(scene, body, Side.N, BoardGeometry.PipeHeight, still: true);
    }

    /// <summary>
    /// Stretches one plane over a rectangle of cells, one cell when the file gives no size. The
    /// plane is centred between the first and last cell: at [2, 3] with size [3, 1] they are
    /// columns 2 and 4, so the centre is column 3 and the scale is 3 by 1.
    /// </summary>
    private static void BuildStream(SceneBuildContext scene, LevelFile level, GameObject board, StreamEntry entry)
    {
        var size = entry.Size ?? [1, 1];
        var first = BoardGeometry.CellCentre(level, entry.At[0], entry.At[1]);
        var last = BoardGeometry.CellCentre(level, entry.At[0] + size[0] - 1, entry.At[1] + size[1] - 1);
        var stream = scene.Create("stream", board);
        // Lowered by 0.08, which puts the water below the top of the ground; a ground block on the
        // same cell would hide it.
        stream.Transform.LocalPosition = ((first + last) / 2f) + new Vector3(0f, -0.08f, 0f);
        stream.Transform.LocalScale = new Vector3(size[0], 1f, size[1]);
        var renderer = Paint(stream, MeshKind.Plane, Color.FromRgba(120, 196, 255));
        renderer.Material.MainTexture = MaterialTexture.Water;
        var scroll = stream.AddComponent<offsettest>();
        scroll.waterin = entry.Waterin;
        scroll.waterout = entry.Waterout;
    }

    /// <summary>
    /// Uses the file's position and angles only when both are given, and then returns early, so a
    /// pitch in the same file has no effect. Otherwise a BoardFraming component places the camera
    /// from the board's bounds.
    /// </summary>
    private static GameObject BuildCamera(SceneBuildContext scene, LevelFile level)
    {
        var cameraObject = scene.Create(PuzzleNames.MainCamera);
        Camera.AddMain(cameraObject, level.Camera?.FieldOfView ?? 40f, 200f, Background);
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
        // Only the corner cell is measured and the opposite edges are its mirror image, which
        // relies on the board being centred on the origin. A corner at x = -2, z = 1.5 gives x
        // from -2.5 to 2.5 and z from -2 to 2, the half unit reaching from cell centre to cell
        // edge.
        framing.Board = new BoardBounds(corner.X - 0.5f, -corner.X + 0.5f, -corner.Z - 0.5f, corner.Z + 0.5f, TreeHeight);
        if (level.Camera?.Pitch is { } pitch)
        {
            // Has to be set before Fit, which works out the view from the settings it finds.
            framing.Pitch = pitch;
        }

        framing.Fit();
        return cameraObject;
    }

    /// <summary>An opening's probe target: a small box at the cell edge, its forward axis out of the opening.</summary>
    private static void AddScanner(SceneBuildContext scene, GameObject parent, Side side)
    {
        var scanner = scene.Create($"scanner {side}", parent);
        scanner.Tag = PuzzleNames.ScannerTag;
        // Yaw 0 points along +z and 90 along +x, so sine gives x and cosine gives z. The position
        // is local to the parent, and a scanner on a piece thus moves to the next side with each
        // turn.
        var yaw = side.Yaw() * MathF.PI / 180f;
        scanner.Transform.LocalPosition = new Vector3(MathF.Sin(yaw) * BoardGeometry.ScannerOffset, BoardGeometry.PipeHeight, MathF.Cos(yaw) * BoardGeometry.ScannerOffset);
        scanner.Transform.LocalEulerAngles = new Vector3(0f, side.Yaw(), 0f);
        scanner.AddComponent<BoxCollider>().Size = new Vector3(BoardGeometry.ScannerSize);
    }

    /// <summary>
    /// Gives the object a box collider around the pipe's height; the width is stored as a half,
    /// hence the doubling.
    /// </summary>
    private static void AddBody(GameObject shell)
    {
        var body = shell.AddComponent<BoxCollider>();
        body.Center = new Vector3(0f, BoardGeometry.PipeHeight, 0f);
        body.Size = new Vector3(BoardGeometry.BodyHalfWidth * 2f, BoardGeometry.BodyHeight, BoardGeometry.BodyHalfWidth * 2f);
    }

    /// <summary>
    /// A collar sits at the parent's centre and reaches its side through yaw alone. Pass still as
    /// false when the parent can turn, since a static part may be merged with others.
    /// </summary>
    private static void AddCollar(SceneBuildContext scene, GameObject parent, Side side, float height, bool still)
    {
        var collar = scene.Create($"collar {side}", parent);
        collar.Transform.LocalPosition = new Vector3(0f, height, 0f);
        collar.Transform.LocalEulerAngles = new Vector3(0f, side.Yaw(), 0f);
        Paint(collar, MeshKind.PipeCollar, CollarColor).IsStatic = still;
    }

    /// <summary>
    /// Hands back the renderer so that callers can still set the static flag or the texture.
    /// </summary>
    private static MeshRenderer Paint(GameObject target, MeshKind mesh, Color color) => MeshRenderer.AddTo(target, mesh, color);

    /// <summary>Paints a part that stays put in its colour for as long as the level is loaded, so the desktop may merge it with others.</summary>
    private static void PaintStatic(GameObject target, MeshKind mesh, Color color) => Paint(target, mesh, color).IsStatic = true;

    /// <summary>
    /// Scales the three colour channels and leaves alpha alone; a factor from 0 to 1 darkens and
    /// keeps them in range.
    /// </summary>
    private static Color Shade(Color c, float f) => new(c.R * f, c.G * f, c.B * f, c.A);
}
