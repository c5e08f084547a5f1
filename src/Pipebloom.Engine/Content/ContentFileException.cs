namespace Pipebloom.Engine.Content;

/// <summary>
/// An authored file the game cannot use (a level, a configuration, the test ad network's settings),
/// told in one line: the file, the field (a path such as <c>pieces[2].kind</c>, or
/// <see cref="WholeFile"/>), for a fault in the written form the line and column, and what was found
/// and what the field takes, such as <c>ad_network.json: fillRate: 1.5 is not a fill rate from 0 to
/// 1</c>. Start-up stops on one.
/// </summary>
public class ContentFileException : Exception
{
    /// <summary>The field of a fault that belongs to no one field: the file cannot be read, or breaks off.</summary>
    public const string WholeFile = "(file)";

    public ContentFileException(string fileName, string field, string problem, int? line = null, int? column = null)
        : base(Describe(fileName, field, problem, line, column))
    {
        FileName = fileName;
        Field = field;
        Problem = problem;
        Line = line;
        Column = column;
    }

    public ContentFileException()
    {
    }

    public ContentFileException(string message)
        : base(message)
    {
    }

    public ContentFileException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    public string FileName { get; } = "";

    public string Field { get; } = "";

    /// <summary>What is wrong, without the file and the field.</summary>
    public string Problem { get; } = "";

    /// <summary>For a fault in the written form, its line, from 1.</summary>
    public int? Line { get; }

    /// <summary>For a fault in the written form, its column in characters, from 1.</summary>
    public int? Column { get; }

    private static string Describe(string fileName, string field, string problem, int? line, int? column)
    {
        var where = line is { } l ? $"line {l}, column {column ?? 1}: " : "";
        var what = field == WholeFile || field.Length == 0 ? "" : field + ": ";
        return $"{fileName}: {where}{what}{problem}".ReplaceLineEndings(" ");
    }
}
