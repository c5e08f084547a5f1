using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using Pipebloom.Engine.Content;

namespace Pipebloom.Game.Content;

/// <summary>
/// A configuration file under <c>content/config/</c> that the game cannot use, told in one line as
/// level files are: the file, the field, and what is wrong.
/// </summary>
public sealed class ConfigFileException : ContentFileException
{
    // Found values and unknown names may hold any character; the line keeps every one visible and on one line.
    public ConfigFileException(string fileName, string field, string problem, int? line = null, int? column = null)
        : base(fileName, LevelText.OneLine(field), LevelText.OneLine(problem), line, column)
    {
    }

    public ConfigFileException()
    {
    }

    public ConfigFileException(string message)
        : base(message)
    {
    }

    public ConfigFileException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}

/// <summary>
/// Reads a configuration file field by field, as the level reader does a level: every fault is
/// told in the designer's words with the field's path, the value found and what the field takes.
/// A configuration holds every one of its fields: a missing field is a fault, as are unknown and
/// repeated ones, and values of the wrong kind.
/// </summary>
public sealed class ConfigReader(string file)
{
    /// <summary>The folder of the authored configuration in a content root.</summary>
    public const string FolderName = "config";

    public static string Folder(string contentRoot) => Path.Combine(contentRoot, FolderName);

    /// <summary>A configuration file is small; anything this large is not one.</summary>
    public const int MaxFileBytes = 256 * 1024;

    private const int MaxNesting = 16;

    public string File { get; } = file;

    /// <summary>A configuration file's bytes; a file that cannot be read throws <see cref="ConfigFileException"/>.</summary>
    public static byte[] ReadFile(string path)
    {
        var file = Path.GetFileName(path);
        return ContentFiles.Read(path, MaxFileBytes, problem => new ConfigFileException(file, ContentFileException.WholeFile, problem));
    }

    /// <summary>A configuration file's JSON; one that is not well-formed throws <see cref="ConfigFileException"/> with the line and column.</summary>
    public static JsonDocument Parse(ReadOnlyMemory<byte> utf8, string file, string exampleField)
    {
        if (utf8.Span.StartsWith("\uFEFF"u8))
        {
            utf8 = utf8[3..];
        }

        if (utf8.Length > MaxFileBytes)
        {
            throw new ConfigFileException(file, ContentFileException.WholeFile, $"the file is larger than {MaxFileBytes / 1024} KB, the most a configuration file may be");
        }

        try
        {
            LevelSyntax.CheckText(utf8.Span, file);
            try
            {
                return JsonDocument.Parse(utf8, new JsonDocumentOptions
                {
                    AllowTrailingCommas = true,
                    CommentHandling = JsonCommentHandling.Skip,
                    MaxDepth = MaxNesting,
                });
            }
            catch (JsonException ex)
            {
                throw LevelSyntax.Describe(utf8.Span, file, ex, "configuration", exampleField);
            }
        }
        catch (LevelFileException ex)
        {
            // The written form's faults are told the same way for every content file.
            throw new ConfigFileException(ex.FileName, ex.Field, ex.Problem, ex.Line, ex.Column);
        }
    }

    /// <summary>
    /// A flat settings file of the shell's folder in <paramref name="contentRoot"/>: its one object,
    /// holding every one of <paramref name="known"/> once and no other, made into a value by
    /// <paramref name="build"/>. Any fault throws <see cref="ConfigFileException"/> naming the file and the field.
    /// </summary>
    public static T ReadSettings<T>(string contentRoot, string file, string what, IReadOnlyList<string> known, Func<ConfigFields, T> build)
    {
        ArgumentNullException.ThrowIfNull(contentRoot);
        var bytes = ReadFile(Path.Combine(Folder(contentRoot), file));
        using var document = Parse(bytes, file, known[0]);
        return build(new ConfigReader(file).Fields(document.RootElement, "", what, known));
    }

    /// <summary>The fields of an object by name, every one of <paramref name="known"/> present once, and no other.</summary>
    public ConfigFields Fields(JsonElement element, string path, string what, IReadOnlyList<string> known)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            Fail(path.Length == 0 ? ContentFileException.WholeFile : path, $"{LevelText.Found(element)} is not {what}; {what} is an object {{ … }} with its fields");
        }

        var fields = ContentJson.Properties(
            element,
            known,
            unknown: name => Fail(Join(path, name), $"{what} has no field {LevelText.Quoted(name)}{Hint(name, known)}"),
            repeated: name => Fail(Join(path, name), $"the field '{name}' is given twice"));

        foreach (var name in known)
        {
            if (!fields.ContainsKey(name))
            {
                Fail(Join(path, name), $"{what} needs '{name}'");
            }
        }

        return new ConfigFields(this, path, fields);
    }

    public int WholeNumber(JsonElement element, string path, string what, int min = int.MinValue, int max = int.MaxValue)
    {
        if (element.ValueKind != JsonValueKind.Number || !element.TryGetInt32(out var value) || value < min || value > max)
        {
            Fail(path, $"{LevelText.Found(element)} is not {what}");
            return 0;
        }

        return value;
    }

    /// <summary>A number that a float holds as a finite value.</summary>
    public float Number(JsonElement element, string path, string what)
    {
        if (element.ValueKind != JsonValueKind.Number || !element.TryGetDouble(out var value) || !float.IsFinite((float)value))
        {
            Fail(path, $"{LevelText.Found(element)} is not {what}");
            return 0f;
        }

        return (float)value;
    }

    public bool Flag(JsonElement element, string path)
    {
        if (element.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
        {
            Fail(path, $"{LevelText.Found(element)} is not true or false");
        }

        return element.ValueKind == JsonValueKind.True;
    }

    public string Text(JsonElement element, string path, string what)
    {
        if (LevelText.TextProblem(element, what, out var text) is { } problem)
        {
            Fail(path, problem);
        }

        return text;
    }

    /// <summary>An address the game may open or name: empty when <paramref name="mayBeEmpty"/>, else http, https or the store's market scheme.</summary>
    public string Address(JsonElement element, string path, bool mayBeEmpty)
    {
        var what = mayBeEmpty ? "an address (http, https or market) in double quotes, or \"\" for none" : "an address (http, https or market) in double quotes";
        var text = Text(element, path, what);
        if (text.Length == 0 && mayBeEmpty)
        {
            return text;
        }

        // The same check the game makes before it opens one, so a shipped address is one it will open.
        if (Pipebloom.Engine.Platform.WebAddress.Check(text).Refusal is { } refusal)
        {
            Fail(path, text.Length == 0 ? $"\"\" is not {what}" : $"{LevelText.Quoted(text)} is not {what}: {refusal}");
        }

        return text;
    }

    /// <summary>One of an enumeration's names (or of <paramref name="allowed"/> among them), written exactly.</summary>
    public T Name<T>(JsonElement element, string path, string what, IReadOnlyList<T>? allowed = null)
        where T : struct, Enum
    {
        var names = allowed is null ? Enum.GetNames<T>() : [.. allowed.Select(value => value.ToString())];
        var words = $"{what}: {Names(names, "or")}";
        var text = Text(element, path, words);
        if (!names.Contains(text, StringComparer.Ordinal))
        {
            Fail(path, $"{LevelText.Quoted(text)} is not {words}{Hint(text, names)}");
        }

        return Enum.Parse<T>(text);
    }

    public List<T> List<T>(JsonElement element, string path, string what, Func<JsonElement, string, T> read)
    {
        if (element.ValueKind != JsonValueKind.Array)
        {
            Fail(path, $"{LevelText.Found(element)} is not {what}; write [ ] around the entries");
        }

        var items = new List<T>();
        var i = 0;
        foreach (var item in element.EnumerateArray())
        {
            items.Add(read(item, $"{path}[{i++}]"));
        }

        return items;
    }

    [DoesNotReturn]
    public void Fail(string field, string problem) => throw new ConfigFileException(File, field, problem);

    public static string Join(string path, string name)
    {
        // The configuration's own names join words with underscores (M_Ad_Configs); they are shown as they are.
        var shown = name.Length is > 0 and <= 40 && name.All(c => char.IsAsciiLetterOrDigit(c) || c == '_') ? name : LevelText.FieldName(name);
        return path.Length == 0 ? shown : shown[0] == '[' ? path + shown : $"{path}.{shown}";
    }

    /// <summary>Names joined for a sentence: "a, b or c".</summary>
    public static string Names(IReadOnlyList<string> names, string last = "and") =>
        names.Count == 1 ? names[0] : string.Join(", ", names.Take(names.Count - 1)) + $" {last} " + names[^1];

    /// <summary>" (did you mean 'X'?)" for a name one or two edits from a known one, else nothing.</summary>
    private static string Hint(string name, IReadOnlyList<string> known)
    {
        var near = known
            .Select(k => (Name: k, Distance: Distance(name.ToUpperInvariant(), k.ToUpperInvariant())))
            .Where(k => k.Distance <= 2)
            .OrderBy(k => k.Distance)
            .Select(k => k.Name)
            .FirstOrDefault();
        return near is null ? "" : $" (did you mean '{near}'?)";
    }

    private static int Distance(string a, string b)
    {
        if (Math.Abs(a.Length - b.Length) > 2)
        {
            return int.MaxValue;
        }

        var row = Enumerable.Range(0, b.Length + 1).ToArray();
        for (var i = 1; i <= a.Length; i++)
        {
            var diagonal = row[0];
            row[0] = i;
            for (var j = 1; j <= b.Length; j++)
            {
                var above = row[j];
                row[j] = Math.Min(Math.Min(row[j] + 1, row[j - 1] + 1), diagonal + (a[i - 1] == b[j - 1] ? 0 : 1));
                diagonal = above;
            }
        }

        return row[b.Length];
    }
}

/// <summary>The fields of one object of a configuration file, each read by name with its path.</summary>
public sealed class ConfigFields(ConfigReader reader, string path, Dictionary<string, JsonElement> fields)
{
    public string PathOf(string name) => ConfigReader.Join(path, name);

    public JsonElement this[string name] => fields[name];

    public int WholeNumber(string name, string what, int min = int.MinValue, int max = int.MaxValue) => reader.WholeNumber(fields[name], PathOf(name), what, min, max);

    public float Number(string name, string what) => reader.Number(fields[name], PathOf(name), what);

    public bool Flag(string name) => reader.Flag(fields[name], PathOf(name));

    public string Text(string name, string what) => reader.Text(fields[name], PathOf(name), what);

    public string Address(string name, bool mayBeEmpty) => reader.Address(fields[name], PathOf(name), mayBeEmpty);

    public T Name<T>(string name, string what)
        where T : struct, Enum => reader.Name<T>(fields[name], PathOf(name), what);

    public List<int> WholeNumbers(string name, string listWhat, string itemWhat, int min = int.MinValue, int max = int.MaxValue) =>
        reader.List(fields[name], PathOf(name), listWhat, (e, p) => reader.WholeNumber(e, p, itemWhat, min, max));

    public List<string> Addresses(string name) =>
        reader.List(fields[name], PathOf(name), "a list of addresses", (e, p) => reader.Address(e, p, mayBeEmpty: false));

    public List<T> List<T>(string name, string what, Func<JsonElement, string, T> read) => reader.List(fields[name], PathOf(name), what, read);
}
