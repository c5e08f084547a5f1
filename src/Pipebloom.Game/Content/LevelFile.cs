using System.Text.Json;
using System.Text.Json.Serialization;

namespace Pipebloom.Game.Content;

/// <summary>
/// A level as a designer writes it. The board is a picture of rows, north (far from the player)
/// first: '#' is ground, '.' or ' ' is open space. Everything on the board stands on a cell given
/// as [column, row], counted from the top-left corner.
/// </summary>
public sealed record LevelFile
{
    public string? Title { get; init; }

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

    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        RespectNullableAnnotations = true,
        RespectRequiredConstructorParameters = true,
        Converters = { new JsonStringEnumConverter(JsonNamingPolicy.CamelCase, allowIntegerValues: false) },
    };

    /// <summary>Reads and checks a level; a fault throws <see cref="LevelFileException"/> naming the file and the field.</summary>
    public static LevelFile Parse(string json, string fileName)
    {
        LevelFile? level;
        try
        {
            level = JsonSerializer.Deserialize<LevelFile>(json, Options);
        }
        catch (JsonException ex)
        {
            var field = string.IsNullOrEmpty(ex.Path) || ex.Path == "$" ? "(file)" : ex.Path.TrimStart('$', '.');
            throw new LevelFileException(fileName, field, FirstSentence(ex.Message));
        }

        if (level is null)
        {
            throw new LevelFileException(fileName, "(file)", "the file holds no level");
        }

        LevelValidator.Check(level, fileName);
        return level;
    }

    public static LevelFile Load(string path) => Parse(File.ReadAllText(path), Path.GetFileName(path));

    private static string FirstSentence(string message)
    {
        var cut = message.IndexOf(". Path:", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }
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

public sealed class LevelFileException : Exception
{
    public LevelFileException(string fileName, string field, string problem)
        : base($"{fileName}: {field}: {problem}")
    {
        FileName = fileName;
        Field = field;
    }

    public LevelFileException()
    {
    }

    public LevelFileException(string message)
        : base(message)
    {
    }

    public LevelFileException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    public string FileName { get; } = "";

    public string Field { get; } = "";
}
