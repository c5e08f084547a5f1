using System.Numerics;
using Pipebloom.Engine.Core;
using Pipebloom.Game.Puzzle;

namespace Pipebloom.Game.Levels;

/// <summary>
/// The board's root object: keeps the level it was built from and which object stands on each
/// cell, so tools and tests can find a piece by its cell. The puzzle itself never reads it.
/// </summary>
public sealed class LevelBoard : Component
{
    private readonly Dictionary<(int, int), GameObject> _cells = [];

    public LevelFile Level { get; internal set; } = new();

    public string LevelName { get; internal set; } = "";

    /// <summary>The blossom kind the board's trees were grown in: the player's choice when it was built.</summary>
    public BoardLook Blossom { get; internal set; } = BoardLooks.Blossoms[0];

    /// <summary>The theme of the board's tiles and sky: the player's choice when it was built.</summary>
    public BoardLook Theme { get; internal set; } = BoardLooks.Themes[0];

    /// <summary>The board's completion test, made with it.</summary>
    public checker? Completion { get; internal set; }

    /// <summary>The object standing on a cell: a piece root, a source assembly or a tunnel mouth.</summary>
    public GameObject? At(int column, int row) => _cells.GetValueOrDefault((column, row));

    /// <summary>Where a tap turns the piece on a cell: the centre of the top of its tap target.</summary>
    public Vector3 TapPoint(int column, int row) =>
        BoardGeometry.CellCentre(Level, column, row) + new Vector3(0f, BoardGeometry.TapCapTop, 0f);

    /// <summary>Every cell that something stands on, with what stands there.</summary>
    public IReadOnlyDictionary<(int Column, int Row), GameObject> Cells => _cells;

    internal void Put(int column, int row, GameObject standing) => _cells[(column, row)] = standing;
}
