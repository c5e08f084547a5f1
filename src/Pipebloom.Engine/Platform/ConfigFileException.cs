namespace Pipebloom.Engine.Platform;

/// <summary>
/// A settings file under the content's config folder that cannot be used; the message is one line
/// that names the file and the field and says what was found and what the field takes, such as
/// <c>ad_network.json: fillRate: 1.5 is not a fill rate from 0 to 1</c>. Start-up stops on it.
/// </summary>
public sealed class ConfigFileException : Exception
{
    /// <summary>The field of a fault that belongs to no one field: the file cannot be read, or is not JSON.</summary>
    public const string WholeFile = "(file)";

    public ConfigFileException(string fileName, string field, string problem, int? line = null, int? column = null)
        : base(Describe(fileName, field, problem, line, column))
    {
        FileName = fileName;
        Field = field;
        Problem = problem;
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

    public string FileName { get; } = "";

    public string Field { get; } = "";

    /// <summary>What is wrong, without the file and the field.</summary>
    public string Problem { get; } = "";

    private static string Describe(string fileName, string field, string problem, int? line, int? column)
    {
        var where = line is { } l ? $"line {l}, column {column ?? 1}: " : "";
        var what = field == WholeFile || field.Length == 0 ? "" : field + ": ";
        return $"{fileName}: {where}{what}{problem}".ReplaceLineEndings(" ");
    }
}
