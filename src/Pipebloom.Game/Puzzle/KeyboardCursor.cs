using System.Numerics;
using Pipebloom.Engine;
using Pipebloom.Engine.Core;
using Pipebloom.Engine.Input;
using Pipebloom.Engine.Rendering;
using Pipebloom.Engine.Scenes;

namespace Pipebloom.Game.Puzzle;

/// <summary>
/// The board's keys, on the main camera beside the taps: the arrow keys move a ring over the cells
/// that something stands on, passing over open space; Space taps what stands under the ring, exactly
/// as a finger would (<see cref="rotater.Press"/>); Z, or the undo chord, undoes the newest turn
/// (<see cref="TurnHistory"/>). The ring shows at the first arrow press and hides at the next press of
/// the pointer, and for good once the level is won. The keys rest while the settings card is open.
/// </summary>
public sealed class KeyboardCursor : Component
{
    public const string RingName = "cursor";

    /// <summary>The level's controls hold the cursor still while a card of theirs is open over the board.</summary>
    public bool Suspended { get; set; }

    private static readonly Color RingColor = Color.FromRgba(255, 214, 64);

    // The ring's frame: bars along the cell's edges, standing a little above the tiles.
    private const float BarHeight = 0.12f;
    private const float BarThickness = 0.07f;
    private const float FrameHalf = 0.49f;
    private const float FrameLift = 0.14f;

    /// <summary>What stands on each cell the ring may visit, by column and row.</summary>
    public Dictionary<(int Column, int Row), GameObject> cells = [];

    /// <summary>The ring drawn on the cell, inactive while hidden.</summary>
    public GameObject? ring;

    /// <summary>The cell under the ring; null while the ring is hidden.</summary>
    public (int Column, int Row)? At { get; private set; }

    public bool Shown => At is not null;

    /// <summary>Gives the camera the board's keys and builds the ring, hidden, over <paramref name="cells"/>.</summary>
    public static KeyboardCursor Build(SceneBuildContext scene, GameObject camera, IReadOnlyDictionary<(int Column, int Row), GameObject> cells)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(camera);
        ArgumentNullException.ThrowIfNull(cells);
        var ring = scene.Create(RingName);
        for (var side = 0; side < 4; side++)
        {
            var bar = scene.Create($"bar {side}", ring);
            var across = side % 2 == 0;
            var sign = side < 2 ? 1f : -1f;
            bar.Transform.LocalPosition = across ? new Vector3(0f, FrameLift, sign * FrameHalf) : new Vector3(sign * FrameHalf, FrameLift, 0f);
            var length = (FrameHalf * 2f) + BarThickness;
            bar.Transform.LocalScale = across ? new Vector3(length, BarHeight, BarThickness) : new Vector3(BarThickness, BarHeight, length);
            MeshRenderer.AddTo(bar, MeshKind.Cube, RingColor);
        }

        ring.SetActive(false);
        var cursor = camera.AddComponent<KeyboardCursor>();
        cursor.ring = ring;
        cursor.cells = new Dictionary<(int Column, int Row), GameObject>(cells);
        return cursor;
    }

    /// <summary>
    /// Moves the ring to the next cell a step of (<paramref name="dc"/>, <paramref name="dr"/>) columns
    /// and rows points to, as an arrow key does (rows count down the board); shows it where it first
    /// stands when hidden, and leaves it where it is when nothing lies that way.
    /// </summary>
    public void Move(int dc, int dr)
    {
        if (At is not { } from)
        {
            Show(FirstStop());
            return;
        }

        (int Column, int Row)? best = null;
        var bestScore = int.MaxValue;
        foreach (var cell in cells.Keys)
        {
            // How far along the arrow the cell lies, and how far off its line; a cell in line wins over
            // one off it that is as near, and nothing behind the ring is ever taken.
            var along = ((cell.Column - from.Column) * dc) + ((cell.Row - from.Row) * dr);
            var off = Math.Abs(((cell.Column - from.Column) * dr) + ((cell.Row - from.Row) * dc));
            var score = along + (2 * off);
            if (along > 0 && (score < bestScore || (score == bestScore && best is { } b && Before(cell, b))))
            {
                best = cell;
                bestScore = score;
            }
        }

        if (best is { } to)
        {
            Show(to);
        }
    }

    public void Hide()
    {
        At = null;
        ring?.SetActive(false);
    }

    protected override void Update()
    {
        var input = Engine.Input;
        if (input.PointerDown)
        {
            Hide();
        }

        if (GetComponent<rotater>() is not { over: true } taps)
        {
            Hide();
            return;
        }

        if (Suspended)
        {
            return;
        }

        foreach (var (key, dc, dr) in Arrows)
        {
            if (input.KeyDown(key))
            {
                Move(dc, dr);
            }
        }

        if (input.KeyDown(Key.Space) && At is { } at && cells.TryGetValue(at, out var target))
        {
            taps.Press(target);
        }

        if (input.KeyDown(Key.Z) || input.KeyDown(Key.Undo))
        {
            GetComponent<TurnHistory>()?.Undo();
        }
    }

    private static readonly (Key Key, int Dc, int Dr)[] Arrows = [(Key.Up, 0, -1), (Key.Right, 1, 0), (Key.Down, 0, 1), (Key.Left, -1, 0)];


    // Reading order: the upper row first, then the left column.
    private static bool Before((int Column, int Row) a, (int Column, int Row) b) => a.Row != b.Row ? a.Row < b.Row : a.Column < b.Column;

    /// <summary>Where the ring first shows: the first turnable piece in reading order, or the first cell when none turns.</summary>
    private (int Column, int Row)? FirstStop()
    {
        (int Column, int Row)? first = null;
        (int Column, int Row)? firstTurnable = null;
        foreach (var (cell, standing) in cells)
        {
            if (first is not { } f || Before(cell, f))
            {
                first = cell;
            }

            if (standing.CompareTag(PuzzleNames.TurnTag) && (firstTurnable is not { } t || Before(cell, t)))
            {
                firstTurnable = cell;
            }
        }

        return firstTurnable ?? first;
    }

    private void Show((int Column, int Row)? cell)
    {
        if (cell is not { } to || ring is null)
        {
            return;
        }

        At = to;
        ring.SetActive(true);
        ring.Transform.Position = cells[to].Transform.Position;
    }
}
