using System.Text;
using System.Text.Json;

namespace Pipebloom.Game.Content;

/// <summary>
/// Says where and how a level file breaks the written form of JSON: the line and column
/// (from 1, counted in characters), the field being read there, and the fault in a designer's words.
/// </summary>
internal static class LevelSyntax
{
    /// <summary>How deep lists and objects may nest in an authored file; a level itself nests five deep (a tunnel mouth's cell).</summary>
    public const int MaxNesting = 16;

    public static JsonReaderOptions ReaderOptions => new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = MaxNesting,
    };

    /// <summary>Fails on bytes that are not UTF-8 text, at the first of them.</summary>
    public static void CheckText(ReadOnlySpan<byte> utf8, string file)
    {
        if (System.Text.Unicode.Utf8.IsValid(utf8))
        {
            return;
        }

        var index = 0;
        while (Rune.DecodeFromUtf8(utf8[index..], out _, out var used) == System.Buffers.OperationStatus.Done)
        {
            index += used;
        }

        var (line, column) = Position(utf8, index);
        throw new LevelFileException(file, LevelFileException.WholeFile, "the file is not UTF-8 text here; save it as UTF-8", line, column);
    }

    /// <summary>
    /// Reads the file again, keeping track of the field it is in, up to the fault that <paramref name="failure"/>
    /// reported, and describes that fault.
    /// </summary>
    /// <param name="noun">What the file holds, for the messages: "level", "configuration".</param>
    /// <param name="exampleField">A field of such a file, to show how a field name is written.</param>
    public static LevelFileException Describe(ReadOnlySpan<byte> utf8, string file, JsonException failure, string noun = "level", string exampleField = "board")
    {
        var frames = new List<Frame>();
        var last = JsonTokenType.None;
        var reader = new Utf8JsonReader(utf8, ReaderOptions);
        try
        {
            while (reader.Read())
            {
                Track(ref reader, frames);
                last = reader.TokenType;
            }
        }
        catch (JsonException ex)
        {
            failure = ex;
        }

        var index = Index(utf8, failure.LineNumber ?? 0, failure.BytePositionInLine ?? 0);
        if (failure.Message.Contains("literal", StringComparison.Ordinal))
        {
            // The reader stops after a bare word it cannot read; the designer looks for where the word starts.
            while (index > 0 && char.IsAsciiLetter((char)utf8[index - 1]))
            {
                index--;
            }
        }

        var (line, column) = Position(utf8, index);
        var field = Path(frames, last);
        return new LevelFileException(file, field.Length == 0 ? LevelFileException.WholeFile : field, Problem(failure.Message, utf8, index, frames.Count, noun, exampleField), line, column);
    }

    private sealed class Frame(bool isArray)
    {
        public bool IsArray { get; } = isArray;

        public int Index { get; set; } = -1;

        public string? Property { get; set; }
    }

    private static void Track(ref Utf8JsonReader reader, List<Frame> frames)
    {
        var top = frames.Count > 0 ? frames[^1] : null;
        switch (reader.TokenType)
        {
            case JsonTokenType.PropertyName:
                top!.Property = PropertyName(ref reader);
                break;
            case JsonTokenType.StartObject or JsonTokenType.StartArray:
                if (top is { IsArray: true })
                {
                    top.Index++;
                }

                frames.Add(new Frame(reader.TokenType == JsonTokenType.StartArray));
                break;
            case JsonTokenType.EndObject or JsonTokenType.EndArray:
                frames.RemoveAt(frames.Count - 1);
                break;
            default:
                if (top is { IsArray: true })
                {
                    top.Index++;
                }

                break;
        }
    }

    private static string PropertyName(ref Utf8JsonReader reader)
    {
        try
        {
            return reader.GetString() ?? "";
        }
        catch (InvalidOperationException)
        {
            return "\uFFFD";
        }
    }

    /// <summary>
    /// The field being read when the fault came: every open list or object on the way down, then, in the
    /// innermost, the entry after the last one read (a list) or the field whose value was due (an object).
    /// </summary>
    private static string Path(List<Frame> frames, JsonTokenType last)
    {
        var path = new StringBuilder();
        for (var i = 0; i < frames.Count; i++)
        {
            var frame = frames[i];
            var innermost = i == frames.Count - 1;
            if (frame.IsArray)
            {
                path.Append('[').Append(innermost ? frame.Index + 1 : frame.Index).Append(']');
            }
            else if (frame.Property is { } name && (!innermost || last == JsonTokenType.PropertyName))
            {
                var shown = LevelText.FieldName(name);
                path.Append(path.Length > 0 && shown[0] != '[' ? "." : "").Append(shown);
            }
        }

        return path.ToString();
    }

    private static string Problem(string readerMessage, ReadOnlySpan<byte> utf8, int index, int open, string noun, string exampleField)
    {
        // The reader's own words end with its position, given here as line and column instead.
        var cut = readerMessage.IndexOf(" LineNumber:", StringComparison.Ordinal);
        var message = cut > 0 ? readerMessage[..cut] : readerMessage;
        var atEnd = utf8[Math.Min(index, utf8.Length)..].Trim(" \t\r\n"u8).IsEmpty;
        var found = atEnd ? "the end of the file" : Rune.DecodeFromUtf8(utf8[index..], out var rune, out _) == System.Buffers.OperationStatus.Done ? LevelText.Character(rune) : "a broken character";
        bool Says(string words) => message.Contains(words, StringComparison.OrdinalIgnoreCase);

        if (Says("does not contain any JSON tokens"))
        {
            return $"the file is empty; a {noun} is one object in braces, {{ … }}";
        }

        if (Says("maximum configured depth"))
        {
            return $"lists and objects are nested more than {MaxNesting} deep";
        }

        if (Says("end of string"))
        {
            return "the file ends inside a text; a text needs its closing '\"'";
        }

        if (Says("end of comment"))
        {
            return "the file ends inside a comment; close it with */";
        }

        if (Says("after a single JSON value"))
        {
            return $"{found} follows the end of the {noun}; a file holds one {noun}, in one pair of braces";
        }

        if (atEnd || Says("end of data") || Says("depth to be zero"))
        {
            return open switch
            {
                0 => $"the file ends before the {noun} is complete",
                1 => "the file ends too early: an open '{' or '[' is never closed",
                _ => $"the file ends too early: {open} open '{{' or '[' are never closed",
            };
        }

        if (Says("start of a property name"))
        {
            return $"{found} cannot begin a field name; a field name is written in double quotes, like \"{exampleField}\"";
        }

        if (Says("after a property name"))
        {
            return $"{found} follows a field name, where a ':' belongs";
        }

        if (Says("after a value"))
        {
            return $"{found} follows a value, where a ',' belongs (or the closing '}}' or ']')";
        }

        if (Says("literal"))
        {
            return "a bare word here is not a value; the only bare words are true, false and null";
        }

        if (Says("escapable character") || Says("hex"))
        {
            return "a text holds a '\\' that starts no escape; write \\\\ for a backslash, \\\" for a quote, \\n for a line break";
        }

        if (Says("number") || Says("leading zero") || Says("digit"))
        {
            return "a number is written wrongly here; numbers look like 3, -1 or 0.5";
        }

        if (Says("within a JSON string"))
        {
            return $"a text holds {found}, which it cannot hold as it is; write \\t for a tab and \\n for a line break";
        }

        if (Says("start of a value"))
        {
            return $"{found} cannot begin a value; a value is a number, a text in double quotes, true, false, null, a list [ … ] or an object {{ … }}";
        }

        return "the file is not well-formed here: " + LevelText.OneLine(message);
    }

    /// <summary>The byte index of a reader position (line from 0, bytes into that line).</summary>
    private static int Index(ReadOnlySpan<byte> utf8, long line, long bytesInLine)
    {
        var start = 0;
        for (var l = 0L; l < line; l++)
        {
            var next = utf8[start..].IndexOf((byte)'\n');
            if (next < 0)
            {
                break;
            }

            start += next + 1;
        }

        return (int)Math.Min(utf8.Length, start + bytesInLine);
    }

    /// <summary>Line and column, both from 1, of a byte index; the column counts characters, not bytes.</summary>
    public static (int Line, int Column) Position(ReadOnlySpan<byte> utf8, int index)
    {
        var before = utf8[..Math.Min(index, utf8.Length)];
        var line = before.Count((byte)'\n') + 1;
        var lineStart = before.LastIndexOf((byte)'\n') + 1;
        var column = 1;
        for (var rest = before[lineStart..]; !rest.IsEmpty; column++)
        {
            Rune.DecodeFromUtf8(rest, out _, out var used);
            rest = rest[Math.Max(used, 1)..];
        }

        return (line, column);
    }
}
