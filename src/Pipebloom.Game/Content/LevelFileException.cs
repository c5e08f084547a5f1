using Pipebloom.Engine.Content;

namespace Pipebloom.Game.Content;

/// <summary>
/// A level file that cannot be played, told in one line: the file, the field (a path such as
/// <c>pieces[2].kind</c>, or <see cref="ContentFileException.WholeFile"/>), for a fault in the written
/// form the line and column, and what is wrong.
/// </summary>
public sealed class LevelFileException : ContentFileException
{
    // Found values and unknown names may hold any character; the line keeps every one visible and on one line.
    public LevelFileException(string fileName, string field, string problem, int? line = null, int? column = null)
        : base(fileName, LevelText.OneLine(field), LevelText.OneLine(problem), line, column)
    {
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
}
