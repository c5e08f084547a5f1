/*
 * Turns the UTF-8 bytes of a level into a LevelFile, or throws at the first fault met. Read
 * prepares and parses the bytes, then Level walks down the JSON tree with one method per kind of
 * entry. Each of those methods takes an element and its path, passes the element through Fields to
 * refuse unknown or repeated names, then pulls values out with Required and Optional. Only shape
 * and type are judged here, so a number may still be out of range; LevelFile runs LevelValidator
 * on the result for that.
 */
using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using Pipebloom.Game.Content;

namespace Pipebloom.Game.Levels;

/// <summary>
/// Turns a level file's JSON into its entries, field by field, so that every fault is told in the
/// designer's words: the field's path, the value found there and what the field takes. Unknown and
/// repeated fields, missing ones and nulls where an entry belongs are faults too.
/// </summary>
internal sealed class LevelReader
{
    /// <summary>
    /// The names each object accepts, in the order fault messages list them. A name added here must
    /// also be read by the matching method below, or a designer's value would be accepted and then
    /// ignored.
    /// </summary>
    private static readonly string[] LevelFields = ["title", "par", "board", "dry", "sources", "pieces", "tunnels", "streams", "camera"];
    private static readonly string[] SourceFields = ["id", "at", "color", "outlets"];
    private static readonly string[] PieceFields = ["at", "kind", "turns", "fixed", "needs"];
    private static readonly string[] TunnelFields = ["a", "b"];
    private static readonly string[] MouthFields = ["at", "faces"];
    private static readonly string[] StreamFields = ["at", "size", "waterin", "waterout"];
    private static readonly string[] CameraFields = ["position", "euler", "fieldOfView", "pitch"];

    private readonly string _file;

    private LevelReader(string file) => _file = file;

    /// <summary>Reads a level from UTF-8 bytes; any fault throws <see cref="LevelFileException"/>.</summary>
    public static LevelFile Read(ReadOnlyMemory<byte> utf8, string file)
    {
        // The JSON parser takes a leading byte order mark for an invalid first character, so its
        // three bytes are cut off. The size test, the text check and the fault description then
        // all work on the same shortened bytes.
        if (utf8.Span.StartsWith("\uFEFF"u8))
        {
            utf8 = utf8[3..];
        }

        // Tested here as well as when loading from disk, because Parse and ParseBoard can be
        // handed bytes or a string directly. Exactly 1,048,576 bytes pass; one more is refused.
        if (utf8.Length > LevelLimits.MaxFileBytes)
        {
            throw new LevelFileException(file, LevelFileException.WholeFile, $"the file is larger than {LevelLimits.MaxFileBytes / 1024} KB, the most a level file may be");
        }

        // Runs ahead of the parser, so what it refuses is reported before any JSON syntax fault.
        LevelSyntax.CheckText(utf8.Span, file);
        JsonDocument document;
        try
        {
            // Designers may leave comments and trailing commas in a level. Nesting beyond the
            // limit raises a JsonException, so it takes the same way out as a syntax error.
            document = JsonDocument.Parse(utf8, new JsonDocumentOptions
            {
                AllowTrailingCommas = true,
                CommentHandling = JsonCommentHandling.Skip,
                MaxDepth = LevelLimits.MaxNesting,
            });
        }
        catch (JsonException ex)
        {
            throw LevelSyntax.Describe(utf8.Span, file, ex);
        }

        // The elements are views into the document and stop working once it is disposed. Level
        // must therefore finish copying everything into strings, numbers and arrays before the
        // return; a JsonElement or lazy query kept in the result would fail later.
        using (document)
        {
            return new LevelReader(file).Level(document.RootElement);
        }
    }

    private LevelFile Level(JsonElement element)
    {
        // The root's path is empty, so its fields are named plainly, as "board". Values are read
        // in the order written below, not in file order: with both a bad title and a bad piece,
        // the title is reported.
        var fields = Fields(element, "", "a level", LevelFields);
        return new LevelFile
        {
            Title = Optional(fields, "", "title", (e, p) => NullableText(e, p, "a title in double quotes")),
            Par = Optional(fields, "", "par", (e, p) => e.ValueKind == JsonValueKind.Null ? null : (int?)WholeNumber(e, p, LevelValidator.ParWords)),
            Board = Required(fields, "", "a level", "board", Board),
            Dry = Optional(fields, "", "dry", (e, p) => NullableText(e, p, LevelValidator.ColourWords)),
            Sources = Optional(fields, "", "sources", (e, p) => List(e, p, "a list of sources", Source), []),
            Pieces = Optional(fields, "", "pieces", (e, p) => List(e, p, "a list of pieces", Piece), []),
            Tunnels = Optional(fields, "", "tunnels", (e, p) => List(e, p, "a list of tunnels", Tunnel), []),
            Streams = Optional(fields, "", "streams", (e, p) => List(e, p, "a list of streams", Stream), []),
            Camera = Optional(fields, "", "camera", Camera),
        };
    }

    private string[] Board(JsonElement element, string path)
    {
        const string row = "a row of cells in double quotes, such as \"#.#\"";
        if (element.ValueKind != JsonValueKind.Array)
        {
            Fail(path, $"{LevelText.Found(element)} is not a list of rows; the board is a list such as [\"###\", \"#.#\"]");
        }

        var rows = new List<string>();
        var i = 0;
        foreach (var item in element.EnumerateArray())
        {
            // Rows are counted from zero, so a fault in the third row is reported at "board[2]".
            var itemPath = $"{path}[{i++}]";
            if (item.ValueKind == JsonValueKind.Null)
            {
                Fail(itemPath, "a row is needed here, not null");
            }

            rows.Add(Text(item, itemPath, row));
        }

        return [.. rows];
    }

    private SourceEntry Source(JsonElement element, string path)
    {
        var fields = Fields(element, path, "a source", SourceFields);
        return new SourceEntry(
            Required(fields, path, "a source", "id", (e, p) => Text(e, p, "an id in double quotes")),
            Required(fields, path, "a source", "at", Cell),
            Required(fields, path, "a source", "color", (e, p) => Text(e, p, LevelValidator.ColourWords)),
            Required(fields, path, "a source", "outlets", (e, p) => Text(e, p, LevelValidator.OutletWords)));
    }

    private PieceEntry Piece(JsonElement element, string path)
    {
        // Leaving out needs and writing null both give null, but turns and fixed refuse null,
        // since WholeNumber and Flag do. A turns of 7 or -1 gets through here, as any 32-bit
        // integer does.
        var fields = Fields(element, path, "a piece", PieceFields);
        return new PieceEntry(
            Required(fields, path, "a piece", "at", Cell),
            Required(fields, path, "a piece", "kind", Kind),
            Optional(fields, path, "turns", (e, p) => WholeNumber(e, p, LevelValidator.TurnsWords), 0),
            Optional(fields, path, "fixed", Flag, false),
            Optional(fields, path, "needs", (e, p) => NullableText(e, p, "the id of a source in double quotes")));
    }

    private TunnelEntry Tunnel(JsonElement element, string path)
    {
        var fields = Fields(element, path, "a tunnel", TunnelFields);
        return new TunnelEntry(Required(fields, path, "a tunnel", "a", Mouth), Required(fields, path, "a tunnel", "b", Mouth));
    }

    private MouthEntry Mouth(JsonElement element, string path)
    {
        var fields = Fields(element, path, "a tunnel mouth", MouthFields);
        return new MouthEntry(
            Required(fields, path, "a tunnel mouth", "at", Cell),
            Required(fields, path, "a tunnel mouth", "faces", (e, p) => Text(e, p, LevelValidator.FacesWords)));
    }

    private StreamEntry Stream(JsonElement element, string path)
    {
        // A size of null means the same as no size at all.
        var fields = Fields(element, path, "a stream", StreamFields);
        return new StreamEntry(
            Required(fields, path, "a stream", "at", Cell),
            Optional(fields, path, "size", (e, p) => e.ValueKind == JsonValueKind.Null ? null : Pair(e, p, LevelValidator.SizeWords)),
            Optional(fields, path, "waterin", Flag, false),
            Optional(fields, path, "waterout", Flag, false));
    }

    private CameraEntry? Camera(JsonElement element, string path)
    {
        // An explicit null equals leaving the camera out. An empty object does not: it gives a
        // CameraEntry whose values are all null.
        if (element.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        var fields = Fields(element, path, "a camera", CameraFields);
        return new CameraEntry(
            Optional(fields, path, "position", (e, p) => Triple(e, p, LevelValidator.PositionWords)),
            Optional(fields, path, "euler", (e, p) => Triple(e, p, LevelValidator.EulerWords)),
            Optional(fields, path, "fieldOfView", (e, p) => NullableNumber(e, p, LevelValidator.FieldOfViewWords)),
            Optional(fields, path, "pitch", (e, p) => NullableNumber(e, p, LevelValidator.PitchWords)));
    }

    private PieceKind Kind(JsonElement element, string path)
    {
        const string kinds = "a piece kind: end, straight, elbow or tee";
        var text = Text(element, path, kinds);
        // Names are compared one by one, ignoring case, so "Elbow" and "ELBOW" match.
        // Enum.TryParse would also take "1" as Straight. A kind added to PieceKind is accepted at
        // once, but the wording above has to be extended by hand.
        foreach (var kind in Enum.GetValues<PieceKind>())
        {
            if (string.Equals(text, kind.ToString(), StringComparison.OrdinalIgnoreCase))
            {
                return kind;
            }
        }

        Fail(path, $"{LevelText.Quoted(text)} is not {kinds}");
        return default;
    }

    private int[] Cell(JsonElement element, string path) => Pair(element, path, LevelValidator.CellWords);

    /// <summary>The fields of an object by name, once each, all of them known.</summary>
    private Dictionary<string, JsonElement> Fields(JsonElement element, string path, string what, string[] known)
    {
        // A fault in the root object has no path to show, so it is reported against the whole
        // file.
        if (element.ValueKind != JsonValueKind.Object)
        {
            Fail(path.Length == 0 ? LevelFileException.WholeFile : path, $"{LevelText.Found(element)} is not {what}; {what} is an object {{ … }} with the fields {Names(known)}");
        }

        return ContentJson.Properties(
            element,
            known,
            unknown: name =>
            {
                // Catches a slip in case only: "fieldofview" is answered with 'fieldOfView', while
                // "colour" gets no hint.
                var near = known.FirstOrDefault(k => string.Equals(k, name, StringComparison.OrdinalIgnoreCase));
                var hint = near is null ? "" : $" (did you mean '{near}'?)";
                Fail(Join(path, name), $"{what} has no field {LevelText.Quoted(name)}{hint}; its fields are {Names(known)}");
            },
            repeated: name => Fail(Join(path, name), $"the field '{name}' is given twice"));
    }

    private T Required<T>(Dictionary<string, JsonElement> fields, string path, string what, string name, Func<JsonElement, string, T> read)
    {
        // Only absence is judged here. A field present as null goes on to its reader, which
        // decides whether null is allowed.
        var fieldPath = Join(path, name);
        if (!fields.TryGetValue(name, out var value))
        {
            Fail(fieldPath, $"{what} needs '{name}'");
        }

        return read(value, fieldPath);
    }

    /// <summary>
    /// The absent value stands in for a missing field only, never for null. Left out, it is the
    /// default of T: par's reader returns int?, so a missing par is null and not 0.
    /// </summary>
    private static T Optional<T>(Dictionary<string, JsonElement> fields, string path, string name, Func<JsonElement, string, T> read, T absent = default!) =>
        fields.TryGetValue(name, out var value) ? read(value, Join(path, name)) : absent;

    private T[] List<T>(JsonElement element, string path, string what, Func<JsonElement, string, T> read)
    {
        if (element.ValueKind != JsonValueKind.Array)
        {
            Fail(path, $"{LevelText.Found(element)} is not {what}; write [ ] around the entries");
        }

        var items = new List<T>();
        var i = 0;
        foreach (var item in element.EnumerateArray())
        {
            // The index becomes part of the path handed to the entry's reader, so faults deeper
            // down read like "pieces[4].at". An empty list is fine and gives an empty array.
            var itemPath = $"{path}[{i++}]";
            if (item.ValueKind == JsonValueKind.Null)
            {
                Fail(itemPath, "an entry is needed here, not null");
            }

            items.Add(read(item, itemPath));
        }

        return [.. items];
    }

    private string Text(JsonElement element, string path, string what)
    {
        // A null problem means the element is usable text; only then does the out value count.
        if (LevelText.TextProblem(element, what, out var text) is { } problem)
        {
            Fail(path, problem);
        }

        return text;
    }

    private string? NullableText(JsonElement element, string path, string what) =>
        element.ValueKind == JsonValueKind.Null ? null : Text(element, path, what);

    private int WholeNumber(JsonElement element, string path, string what)
    {
        // The kind is tested first because TryGetInt32 throws on anything but a number. Fractions
        // such as 1.5 and values beyond 32 bits such as 3000000000 are refused.
        if (element.ValueKind != JsonValueKind.Number || !element.TryGetInt32(out var value))
        {
            Fail(path, $"{LevelText.Found(element)} is not {what}");
            return 0;
        }

        return value;
    }

    private bool Flag(JsonElement element, string path)
    {
        // Strict: 1, "true" and null are all refused.
        if (element.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
        {
            Fail(path, $"{LevelText.Found(element)} is not true or false");
        }

        return element.ValueKind == JsonValueKind.True;
    }

    /// <summary>A number that a float holds as a finite value.</summary>
    private float Number(JsonElement element, string path, string what)
    {
        // The finite test is made after narrowing to float: 1e39 is an ordinary double but becomes
        // infinity as a float, so it is refused.
        if (element.ValueKind != JsonValueKind.Number || !element.TryGetDouble(out var value) || !float.IsFinite((float)value))
        {
            Fail(path, $"{LevelText.Found(element)} is not {what}");
            return 0f;
        }

        return (float)value;
    }

    private float? NullableNumber(JsonElement element, string path, string what) =>
        element.ValueKind == JsonValueKind.Null ? null : Number(element, path, what);

    private int[] Pair(JsonElement element, string path, string what)
    {
        // The order matters, since GetArrayLength throws on anything but an array. Once this
        // passes, the GetInt32 calls below cannot fail. Signs are not looked at, so [-1, 0] passes
        // as a cell.
        if (element.ValueKind != JsonValueKind.Array || element.GetArrayLength() != 2
            || element.EnumerateArray().Any(e => e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out _)))
        {
            Fail(path, $"{LevelText.Found(element)} is not {what}");
        }

        return [.. element.EnumerateArray().Select(e => e.GetInt32())];
    }

    private float[]? Triple(JsonElement element, string path, string what)
    {
        if (element.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        // Holds each of the three numbers to the same finite float rule as Number; one bad number
        // refuses the whole triple.
        if (element.ValueKind != JsonValueKind.Array || element.GetArrayLength() != 3
            || element.EnumerateArray().Any(e => e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out var d) || !float.IsFinite((float)d)))
        {
            Fail(path, $"{LevelText.Found(element)} is not {what}");
        }

        return [.. element.EnumerateArray().Select(e => (float)e.GetDouble())];
    }

    /// <summary>
    /// Gives "at and faces" for two names and "position, euler, fieldOfView and pitch" for four.
    /// The list must not be empty.
    /// </summary>
    private static string Names(string[] names) => string.Join(", ", names[..^1]) + " and " + names[^1];

    private static string Join(string path, string name)
    {
        // A name that FieldName shows in brackets is attached without a dot, as list indexes are;
        // others get one, as in "camera.pitch".
        var shown = LevelText.FieldName(name);
        return path.Length == 0 ? shown : shown[0] == '[' ? path + shown : $"{path}.{shown}";
    }

    /// <summary>
    /// The attribute informs null analysis only; the compiler still sees code after a call as
    /// reachable. That is why Kind, WholeNumber and Number return a value after it that is never
    /// used.
    /// </summary>
    [DoesNotReturn]
    private void Fail(string field, string problem) => throw new LevelFileException(_file, field, problem);
}
