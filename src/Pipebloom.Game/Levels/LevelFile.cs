using System.Text;
using Pipebloom.Game.Content;

namespace Pipebloom.Game.Levels;

/// <summary>
/// A level as a designer writes it. The board is a picture of rows, north (far from the player)
/// first: '#' is ground, '.' or ' ' is open space. Everything on the board stands on a cell given
/// as [column, row], counted from the top-left corner.
/// </summary>
public sealed record LevelFile
{
    public string? Title { get; init; }

    /// <summary>
    /// The fewest taps that complete the level, as the level checker proves it: the mark the player's
    /// taps are measured against. Written with the level so the game never has to solve one while it runs.
    /// </summary>
    public int? Par { get; init; }

    public string[] Board { get; init; } = [];

    /// <summary>The colour of a dry pipe, as a palette name or "#rrggbb"; a soft grey when left out.</summary>
    public string? Dry { get; init; }

    public SourceEntry[] Sources { get; init; } = [];

    public PieceEntry[] Pieces { get; init; } = [];

    public TunnelEntry[] Tunnels { get; init; } = [];

    public StreamEntry[] Streams { get; init; } = [];

    public CameraEntry? Camera { get; init; }

    public int Columns => Board.Length == 0 ? 0 : Board.Max(r => r.Length);

    public int Rows => Board.Length;

    /// <summary>Reads and checks a level; a fault throws <see cref="LevelFileException"/> naming the file and the field.</summary>
    public static LevelFile Parse(string json, string fileName)
    {
        ArgumentNullException.ThrowIfNull(json);
        return Parse(Encoding.UTF8.GetBytes(json), fileName);
    }

    /// <inheritdoc cref="Parse(string, string)"/>
    public static LevelFile Parse(ReadOnlyMemory<byte> utf8, string fileName)
    {
        var level = LevelReader.Read(utf8, fileName);
        LevelValidator.Check(level, fileName, playable: true);
        return level;
    }

    /// <summary>
    /// Reads and checks a board as <see cref="Parse(string, string)"/> does, but without asking that it can
    /// be completed (it may have no tree): for boards that show or try out one part of the puzzle.
    /// </summary>
    public static LevelFile ParseBoard(string json, string fileName)
    {
        ArgumentNullException.ThrowIfNull(json);
        var level = LevelReader.Read(Encoding.UTF8.GetBytes(json), fileName);
        LevelValidator.Check(level, fileName, playable: false);
        return level;
    }

    /// <summary>Reads and checks a level file; a file that cannot be read is a <see cref="LevelFileException"/> too.</summary>
    public static LevelFile Load(string path)
    {
        var fileName = Path.GetFileName(path);
        return Parse(ContentFiles.Read(path, LevelLimits.MaxFileBytes, problem => new LevelFileException(fileName, LevelFileException.WholeFile, problem)), fileName);
    }
}

/// <summary>
/// The largest level the game takes. A board is at most 64 by 64 cells, which also bounds every list
/// on it; the camera's numbers stay where the camera can still show the board.
/// </summary>
public static class LevelLimits
{
    public const int MaxRows = 64;

    public const int MaxColumns = 64;

    /// <summary>The most entries in any one list (sources, pieces, tunnels, streams): one per cell.</summary>
    public const int MaxEntries = MaxRows * MaxColumns;

    /// <summary>A level file of the largest board with a piece on every cell fits well within this.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    /// <summary>How deep lists and objects may nest; a level itself nests five deep (a tunnel mouth's cell).</summary>
    public const int MaxNesting = LevelSyntax.MaxNesting;

    public const float MinFieldOfView = 10f;

    public const float MaxFieldOfView = 120f;

    /// <summary>Degrees below the horizon of the automatic framing.</summary>
    public const float MinPitch = 5f;

    public const float MaxPitch = 90f;

    /// <summary>How far from the board's centre, along each axis, a hand-placed camera may stand.</summary>
    public const float MaxCameraOffset = 200f;

    /// <summary>The largest angle, either way, of a hand-placed camera's turns in degrees.</summary>
    public const float MaxEulerDegrees = 360f;
}

public enum PieceKind
{
    End,
    Straight,
    Elbow,
    Tee,
}

/// <param name="Id">The name trees use to say which source's colour they need.</param>
/// <param name="Outlets">The sides that carry an outlet, one to three of "N", "E", "S", "W" in scanner order, e.g. "E" or "NS".</param>
public sealed record SourceEntry(string Id, int[] At, string Color, string Outlets);

/// <param name="Turns">Clockwise quarter turns from the kind's base openings (end N, straight N+S, elbow N+E, tee W+N+E).</param>
/// <param name="Fixed">A fixed piece does not turn when tapped.</param>
/// <param name="Needs">For an end piece, the id of the source whose colour makes its tree bloom.</param>
public sealed record PieceEntry(int[] At, PieceKind Kind, int Turns = 0, bool Fixed = false, string? Needs = null);

public sealed record TunnelEntry(MouthEntry A, MouthEntry B);

/// <param name="Faces">The side the mouth opens to: "N", "E", "S" or "W".</param>
public sealed record MouthEntry(int[] At, string Faces);

/// <summary>A strip of flowing water drawn over cells (ground or open space), scrolled once when its flags are raised.</summary>
public sealed record StreamEntry(int[] At, int[]? Size = null, bool Waterin = false, bool Waterout = false);

/// <summary>Leave out to frame the board automatically; give a position and angles to place the camera by hand.</summary>
public sealed record CameraEntry(float[]? Position = null, float[]? Euler = null, float? FieldOfView = null, float? Pitch = null);
