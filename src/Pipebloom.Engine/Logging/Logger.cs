namespace Pipebloom.Engine.Logging;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>Where log lines end up: the console on the desktop, a list in the headless host.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string message)
    {
        var writer = level == LogLevel.Error ? Console.Error : Console.Out;
        writer.WriteLine($"[{level.ToString().ToUpperInvariant()}] {message}");
    }
}

/// <summary>Keeps every line; tests read it to check what was reported.</summary>
public sealed class RecordingLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Message)> _lines = [];

    public IReadOnlyList<(LogLevel Level, string Message)> Lines => _lines;

    public void Write(LogLevel level, string message) => _lines.Add((level, message));

    public void Clear() => _lines.Clear();
}

/// <summary>
/// The one logger of an engine instance. <see cref="Enabled"/> is the single switch that the game
/// sets once at start from its configuration; while it is off nothing reaches the sink.
/// Safe to call from any thread (SDK callbacks log before they are marshalled).
/// </summary>
public sealed class Logger(ILogSink sink)
{
    private readonly Lock _gate = new();

    public bool Enabled { get; set; } = true;

    public ILogSink Sink { get; } = sink;

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        if (!Enabled)
        {
            return;
        }

        lock (_gate)
        {
            Sink.Write(level, message);
        }
    }
}
