using System.Numerics;

namespace Pipebloom.Game.Levels;

/// <summary>
/// Where things sit in a cell. Cells are one unit apart in x (east) and z (north). An opening's
/// scanner sits 0.45 from its cell's centre, so two facing scanners' boxes touch at the cell edge
/// and a 0.2 probe meets the other at 0.05, before any body (bodies stop 0.42 from their centre,
/// so a probe facing a closed side meets that body at 0.13).
/// </summary>
public static class BoardGeometry
{
    public const float PipeHeight = 0.30f;
    public const float ScannerOffset = 0.45f;
    public const float ScannerSize = 0.1f;
    public const float BodyHalfWidth = 0.42f;
    public const float BodyHeight = 0.30f;

    /// <summary>The tap target of a turnable piece lies above the pipes, where probes never reach.</summary>
    public const float TapCapCentre = 0.65f;
    public const float TapCapHeight = 0.30f;
    public const float TapCapWidth = 0.96f;

    public static float TapCapTop => TapCapCentre + (TapCapHeight / 2f);

    /// <summary>Openings of each kind before turning, in scanner order.</summary>
    public static IReadOnlyList<Side> BaseOpenings(PieceKind kind) => kind switch
    {
        PieceKind.End => [Side.N],
        PieceKind.Straight => [Side.N, Side.S],
        PieceKind.Elbow => [Side.N, Side.E],
        PieceKind.Tee => [Side.W, Side.N, Side.E],
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, null),
    };

    /// <summary>A cell's centre on the floor, with the board centred on the origin.</summary>
    public static Vector3 CellCentre(LevelFile level, int column, int row)
    {
        ArgumentNullException.ThrowIfNull(level);
        return new Vector3(column - ((level.Columns - 1) / 2f), 0f, ((level.Rows - 1) / 2f) - row);
    }
}

/// <summary>The four sides of a cell, clockwise from north; a quarter turn moves each to the next.</summary>
public enum Side
{
    N,
    E,
    S,
    W,
}

public static class Sides
{
    public static Side Parse(char letter) => letter switch
    {
        'N' => Side.N,
        'E' => Side.E,
        'S' => Side.S,
        'W' => Side.W,
        _ => throw new ArgumentOutOfRangeException(nameof(letter), letter, "a side is N, E, S or W"),
    };

    public static Side Turned(this Side side, int quarterTurns) => (Side)((((int)side + quarterTurns) % 4 + 4) % 4);

    public static Side Opposite(this Side side) => side.Turned(2);

    /// <summary>Degrees about the vertical axis that turn north onto this side.</summary>
    public static float Yaw(this Side side) => (int)side * 90f;

    public static (int Column, int Row) Step(this Side side) => side switch
    {
        Side.N => (0, -1),
        Side.E => (1, 0),
        Side.S => (0, 1),
        _ => (-1, 0),
    };
}
