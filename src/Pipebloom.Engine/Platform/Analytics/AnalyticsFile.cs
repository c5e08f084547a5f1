using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Pipebloom.Engine.Platform.Analytics;

/// <summary>One line of the analytics file: an event with its parameters, or an error report.</summary>
public sealed record AnalyticsRecord
{
    public const string EventKind = "event";
    public const string ExceptionKind = "exception";

    /// <summary>When it was logged, in universal time.</summary>
    public required DateTime Time { get; init; }

    /// <summary><see cref="EventKind"/> or <see cref="ExceptionKind"/>.</summary>
    public required string Kind { get; init; }

    /// <summary>The event's name; for a report, the error's type.</summary>
    public required string Name { get; init; }

    public IReadOnlyList<(string Name, string Value)> Parameters { get; init; } = [];

    /// <summary>For a report: the error's message.</summary>
    public string? Message { get; init; }

    /// <summary>For a report: the error's stack trace, as the runtime writes it.</summary>
    public string? Stack { get; init; }

    /// <summary>For a report: the error ended the program (not caught by any code).</summary>
    public bool Fatal { get; init; }

    public static AnalyticsRecord Event(DateTime time, string name, IReadOnlyList<(string Name, string Value)> parameters) =>
        new() { Time = time, Kind = EventKind, Name = name, Parameters = parameters };

    public static AnalyticsRecord Exception(DateTime time, Exception error, bool fatal)
    {
        ArgumentNullException.ThrowIfNull(error);
        return new() { Time = time, Kind = ExceptionKind, Name = error.GetType().FullName ?? error.GetType().Name, Message = error.Message, Stack = error.StackTrace ?? "", Fatal = fatal };
    }
}

/// <summary>
/// Appends records to a JSON-lines file (one JSON object a line, UTF-8) on a writer thread of its own,
/// so that a caller on the main thread only hands a record over. The queue holds at most its capacity;
/// a record that finds it full is refused at once rather than making the caller wait. The file and its
/// folder are made at the first record. A file that cannot be written is told once and the records
/// that follow are let go.
/// The file is kept to <see cref="MaxBytes"/>: a line that would take it past that starts a new file,
/// the full one kept as <c>.1</c> and the one before as <c>.2</c> (<see cref="KeptFiles"/>); the
/// oldest is dropped, so a long-lived install never fills its disk with events.
/// </summary>
public sealed class AnalyticsFile : IDisposable
{
    public const string FileName = "analytics.jsonl";
    public const int DefaultCapacity = 256;

    /// <summary>The most one file holds before it is set aside and a new one begun.</summary>
    public const long DefaultMaxBytes = 1024 * 1024;

    /// <summary>How many full files are kept beside the current one, <c>.1</c> the newest.</summary>
    public const int KeptFiles = 2;

    private static readonly JsonWriterOptions WriterOptions = new() { Indented = false };

    private readonly BlockingCollection<AnalyticsRecord> _queue;
    private readonly Action<string> _warn;
    private readonly Thread _writer;
    // A monitor rather than a Lock: flushes wait on it for the writer's progress.
    private readonly object _gate = new();
    private long _accepted;
    private long _done;
    private bool _failed;

    /// <param name="warn">Told, on the writer's thread, when the file cannot be written.</param>
    /// <param name="maxBytes">The most one file holds; see <see cref="DefaultMaxBytes"/>.</param>
    public AnalyticsFile(string path, int capacity, Action<string> warn, long maxBytes = DefaultMaxBytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        ArgumentNullException.ThrowIfNull(warn);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 1);
        Path = path;
        MaxBytes = maxBytes;
        _warn = warn;
        _queue = new BlockingCollection<AnalyticsRecord>(capacity);
        _writer = new Thread(Run) { IsBackground = true, Name = "Analytics writer" };
        _writer.Start();
    }

    public string Path { get; }

    public long MaxBytes { get; }

    /// <summary>The name of the <paramref name="age"/>th full file set aside (1 the newest), or the current one for 0.</summary>
    public static string Rotated(string path, int age) => age == 0 ? path : $"{path}.{age.ToString(CultureInfo.InvariantCulture)}";

    /// <summary>Any thread. Hands the record to the writer; false, at once, when the queue is full or the file closed.</summary>
    public bool TryAppend(AnalyticsRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        lock (_gate)
        {
            try
            {
                if (!_queue.TryAdd(record))
                {
                    return false;
                }
            }
            catch (InvalidOperationException)
            {
                // Closed: the program is ending.
                return false;
            }

            _accepted++;
            return true;
        }
    }

    /// <summary>Any thread but the writer's. Waits until every record accepted so far is in the file, or the time is up; true when it is.</summary>
    public bool Flush(TimeSpan timeout)
    {
        lock (_gate)
        {
            var target = _accepted;
            var deadline = DateTime.UtcNow + timeout;
            while (_done < target)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !_writer.IsAlive)
                {
                    return false;
                }

                Monitor.Wait(_gate, left);
            }

            return true;
        }
    }

    /// <summary>Writes what is queued, then closes the file.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_queue.IsAddingCompleted)
            {
                return;
            }

            _queue.CompleteAdding();
        }

        _writer.Join(TimeSpan.FromSeconds(5));
    }

    /// <summary>The records of a file as <see cref="AnalyticsFile"/> writes them, for tests and tools; a line that is not one throws <see cref="FormatException"/> with its number.</summary>
    public static IReadOnlyList<AnalyticsRecord> Read(string path)
    {
        var records = new List<AnalyticsRecord>();
        var number = 0;
        foreach (var line in File.ReadLines(path, Encoding.UTF8))
        {
            number++;
            try
            {
                records.Add(Parse(line));
            }
            catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
            {
                throw new FormatException($"{System.IO.Path.GetFileName(path)}: line {number} is not an analytics record: {ex.Message}", ex);
            }
        }

        return records;
    }

    /// <summary>One record as one line of JSON, without the line's end.</summary>
    public static string Format(AnalyticsRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, WriterOptions))
        {
            json.WriteStartObject();
            json.WriteString("time", record.Time.ToUniversalTime().ToString("O", CultureInfo.InvariantCulture));
            json.WriteString("kind", record.Kind);
            json.WriteString("name", record.Name);
            if (record.Kind == AnalyticsRecord.EventKind)
            {
                json.WriteStartObject("parameters");
                foreach (var (name, value) in record.Parameters)
                {
                    json.WriteString(name, value);
                }

                json.WriteEndObject();
            }
            else
            {
                json.WriteString("message", record.Message);
                json.WriteString("stack", record.Stack);
                json.WriteBoolean("fatal", record.Fatal);
            }

            json.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    private static AnalyticsRecord Parse(string line)
    {
        using var document = JsonDocument.Parse(line);
        var root = document.RootElement;
        var time = DateTime.Parse(root.GetProperty("time").GetString()!, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);
        var kind = root.GetProperty("kind").GetString()!;
        var name = root.GetProperty("name").GetString()!;
        if (kind == AnalyticsRecord.EventKind)
        {
            var parameters = root.GetProperty("parameters").EnumerateObject().Select(p => (p.Name, p.Value.GetString()!)).ToList();
            return AnalyticsRecord.Event(time, name, parameters);
        }

        return new AnalyticsRecord
        {
            Time = time,
            Kind = kind,
            Name = name,
            Message = root.GetProperty("message").GetString(),
            Stack = root.GetProperty("stack").GetString(),
            Fatal = root.GetProperty("fatal").GetBoolean(),
        };
    }

    private void Run()
    {
        FileStream? file = null;
        try
        {
            foreach (var record in _queue.GetConsumingEnumerable())
            {
                if (!_failed)
                {
                    file = Write(file ?? Open(), record);
                }

                lock (_gate)
                {
                    _done++;
                    Monitor.PulseAll(_gate);
                }
            }
        }
        finally
        {
            file?.Dispose();
            lock (_gate)
            {
                Monitor.PulseAll(_gate);
            }
        }
    }

    private FileStream? Open()
    {
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path))!);
            return new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.Read);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Fail(ex);
            return null;
        }
    }

    // Returns the file to go on with: the same one, a new one after a rotation, or none once writing failed.
    private FileStream? Write(FileStream? file, AnalyticsRecord record)
    {
        if (file is null)
        {
            return null;
        }

        try
        {
            var line = Encoding.UTF8.GetBytes(Format(record) + "\n");

            // A line longer than a whole file still goes, alone, into a new one: a report is never cut.
            if (file.Length > 0 && file.Length + line.Length > MaxBytes)
            {
                file.Dispose();
                Rotate();
                file = Open();
                if (file is null)
                {
                    return null;
                }
            }

            file.Write(line);

            // Handed to the system at once: a crash that follows must not lose what came before it.
            file.Flush();
            return file;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Fail(ex);
            file?.Dispose();
            return null;
        }
    }

    private void Rotate()
    {
        File.Delete(Rotated(Path, KeptFiles));
        for (var age = KeptFiles - 1; age >= 0; age--)
        {
            if (File.Exists(Rotated(Path, age)))
            {
                File.Move(Rotated(Path, age), Rotated(Path, age + 1));
            }
        }
    }

    private void Fail(Exception ex)
    {
        _failed = true;
        _warn($"Analytics: the file '{Path}' cannot be written ({ex.Message}); this run's events are not kept");
    }
}
