using Pipebloom.Engine.Logging;

namespace Pipebloom.Engine.Platform.Analytics;

/// <summary>
/// The desktop's analytics and crash-reporting service: what a phone would send to the service is
/// appended to a JSON-lines file (<see cref="AnalyticsFile"/>) in the data folder. It holds to the
/// service's rules (<see cref="AnalyticsRules"/>), refusing a malformed event with a warning; events
/// and non-fatal reports are kept only once their collection is on. The dependency check completes on
/// a worker thread with the status it was made with (available unless a setting or option forces
/// another). Like the service's own hooks, <see cref="InstallCrashHook"/> files an error that no code
/// handles as a fatal report before the program ends. Any thread.
/// </summary>
public sealed class LocalAnalytics : IAnalytics, IDisposable
{
    /// <summary>How long the end of the program waits for the queued records to reach the file.</summary>
    public static readonly TimeSpan FlushTimeout = TimeSpan.FromSeconds(2);

    private readonly AnalyticsFile _file;
    private readonly DependencyStatus _status;
    private readonly Func<DateTime> _utcNow;
    private volatile bool _analyticsOn;
    private volatile bool _crashesOn;
    private volatile bool _full;
    private bool _hooked;

    /// <param name="path">The JSON-lines file; made, with its folder, at the first record.</param>
    /// <param name="status">What the dependency check reports.</param>
    /// <param name="utcNow">The clock of the records' times; the system's by default.</param>
    public LocalAnalytics(string path, DependencyStatus status = DependencyStatus.Available, int queueCapacity = AnalyticsFile.DefaultCapacity, Func<DateTime>? utcNow = null)
    {
        _status = status;
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
        _file = new AnalyticsFile(path, queueCapacity, message => Warn(message));
    }

    /// <summary>Where refusals and write faults are told; set by the host once its engine exists.</summary>
    public Logger? Log { get; set; }

    public string Path => _file.Path;

    public AnalyticsApp DefaultInstance { get; } = new("[DEFAULT]");

    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.Run(() => _status);

    public void SetAnalyticsCollectionEnabled(bool enabled) => _analyticsOn = enabled;

    public void SetCrashCollectionEnabled(bool enabled) => _crashesOn = enabled;

    public void LogEvent(string name, params (string Name, string Value)[] parameters)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        if (AnalyticsRules.Problem(name, parameters) is { } problem)
        {
            Warn($"Analytics: {problem}; the event is not logged");
            return;
        }

        if (_analyticsOn)
        {
            Append(AnalyticsRecord.Event(_utcNow(), name, [.. parameters]));
        }
    }

    public void LogException(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        if (_crashesOn)
        {
            Append(AnalyticsRecord.Exception(_utcNow(), exception, fatal: false));
        }
    }

    /// <summary>From now on an error that no code handles, on any thread, is filed as a fatal report (while crash collection is on) and the file flushed before the program ends.</summary>
    public void InstallCrashHook()
    {
        if (!_hooked)
        {
            _hooked = true;
            AppDomain.CurrentDomain.UnhandledException += OnUnhandledException;
        }
    }

    /// <summary>Waits a little for the queued records to reach the file; true when they have.</summary>
    public bool Flush() => _file.Flush(FlushTimeout);

    /// <summary>Writes what is queued and closes the file.</summary>
    public void Dispose()
    {
        if (_hooked)
        {
            AppDomain.CurrentDomain.UnhandledException -= OnUnhandledException;
            _hooked = false;
        }

        _file.Dispose();
    }

    private void OnUnhandledException(object? sender, UnhandledExceptionEventArgs args)
    {
        if (_crashesOn && args.ExceptionObject is Exception error)
        {
            Append(AnalyticsRecord.Exception(_utcNow(), error, fatal: true));
        }

        Flush();
    }

    private void Append(AnalyticsRecord record)
    {
        if (_file.TryAppend(record))
        {
            _full = false;
        }
        else if (!_full)
        {
            // Told once for each burst that overflows the queue, not once for each record lost.
            _full = true;
            Warn($"Analytics: the writer is behind; records are dropped until it catches up");
        }
    }

    private void Warn(string message)
    {
        if (Log is { } log)
        {
            log.Warning(message);
        }
        else
        {
            Console.Error.WriteLine($"[WARNING] {message}");
        }
    }
}
