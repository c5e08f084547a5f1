namespace Pipebloom.Game.Content;

/// <summary>
/// An authored file the game cannot use (a level, the shell's configuration), told in one line: the
/// file, the field (a path such as <c>pieces[2].kind</c>, or <see cref="WholeFile"/>), for a fault in
/// the written form the line and column, and what is wrong. The game stops at start on one.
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
        Problem = LevelText.OneLine(problem);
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
        return LevelText.OneLine($"{fileName}: {where}{what}{problem}");
    }
}

/// <summary>Reading authored files whole, with the reasons a designer can act on when they cannot be read.</summary>
internal static class ContentFiles
{
    /// <summary>
    /// The file's bytes, no more than one chunk past <paramref name="maxBytes"/>, so a huge or endless
    /// file is refused unread; a file that cannot be read throws what <paramref name="cannotRead"/> makes of the reason.
    /// </summary>
    public static byte[] Read(string path, int maxBytes, Func<string, Exception> cannotRead)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            var buffer = new MemoryStream();
            var chunk = new byte[64 * 1024];
            int read;
            while (buffer.Length <= maxBytes && (read = stream.Read(chunk)) > 0)
            {
                buffer.Write(chunk, 0, read);
            }

            return buffer.ToArray();
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            throw cannotRead("the file cannot be read: it is missing, or a link to a file that is not there");
        }
        catch (UnauthorizedAccessException) when (Directory.Exists(path))
        {
            throw cannotRead("the file cannot be read: it is a folder");
        }
        catch (UnauthorizedAccessException)
        {
            throw cannotRead("the file cannot be read: permission is denied");
        }
        catch (IOException ex)
        {
            throw cannotRead($"the file cannot be read: {ex.Message}");
        }
    }
}
