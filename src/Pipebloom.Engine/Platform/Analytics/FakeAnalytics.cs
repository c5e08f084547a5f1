using Pipebloom.Engine.Logging;

namespace Pipebloom.Engine.Platform.Analytics;

/// <summary>An event the service collected.</summary>
public sealed record CollectedEvent(string Name, IReadOnlyList<(string Name, string Value)> Parameters)
{
    /// <summary>The value of the named parameter, or null when the event has none of that name.</summary>
    public string? this[string parameter] => Parameters.Where(p => p.Name == parameter).Select(p => p.Value).FirstOrDefault();
}

/// <summary>
/// The analytics service as a test scripts it: the status its dependency check reports, whether the
/// check completes at the next frame step or waits for the test's <see cref="Release"/>, and every
/// event and non-fatal report it collected or refused. The headless host's, and the default of an
/// engine that is given none.
/// </summary>
/// <remarks>
/// The check completes on a worker thread, as the real one does, but only while someone waits for it:
/// the host's frame step (<see cref="WaitForChecks"/>, before the frame runs) or the test's
/// <see cref="Release"/>. A continuation that the game attached runs there and has finished when the
/// wait returns, so a run stays deterministic. Every member may be called from any thread.
/// </remarks>
public sealed class FakeAnalytics : IAnalytics
{
    private static readonly TimeSpan StuckContinuation = TimeSpan.FromSeconds(10);

    private readonly Lock _gate = new();
    private readonly List<TaskCompletionSource<DependencyStatus>> _pending = [];
    private readonly List<CollectedEvent> _events = [];
    private readonly List<CollectedEvent> _uncollected = [];
    private readonly List<(CollectedEvent Event, string Problem)> _refused = [];
    private readonly List<Exception> _exceptions = [];
    private volatile bool _analyticsOn;
    private volatile bool _crashesOn;
    private int _checks;
    private int _enabledOnThread;

    /// <summary>Where refusals are told; set by the host once its engine exists.</summary>
    public Logger? Log { get; set; }

    /// <summary>What the dependency check reports.</summary>
    public DependencyStatus Status { get; set; } = DependencyStatus.Available;

    /// <summary>Checks stay pending, whatever frames run, until <see cref="Release"/>.</summary>
    public bool HoldChecks { get; set; }

    /// <summary>Switching collection on raises this error, as an SDK that fails to start would.</summary>
    public Exception? EnableFailure { get; set; }

    /// <summary>Logging an event raises this error, as an SDK in trouble would.</summary>
    public Exception? EventFailure { get; set; }

    /// <summary>The managed id of the thread that last switched analytics collection, or 0 before any did.</summary>
    public int EnabledOnThread => Volatile.Read(ref _enabledOnThread);

    public AnalyticsApp DefaultInstance { get; } = new("[DEFAULT]");

    public bool AnalyticsCollectionEnabled => _analyticsOn;

    public bool CrashCollectionEnabled => _crashesOn;

    /// <summary>How many checks were asked for.</summary>
    public int Checks => Volatile.Read(ref _checks);

    /// <summary>Checks asked for that have not completed.</summary>
    public int PendingChecks
    {
        get
        {
            lock (_gate)
            {
                return _pending.Count;
            }
        }
    }

    /// <summary>The events collected, in order.</summary>
    public IReadOnlyList<CollectedEvent> Events => Snapshot(_events);

    /// <summary>Well-formed events logged while analytics collection was off, which the service drops.</summary>
    public IReadOnlyList<CollectedEvent> Uncollected => Snapshot(_uncollected);

    /// <summary>Events that broke a rule, with the rule they broke.</summary>
    public IReadOnlyList<(CollectedEvent Event, string Problem)> Refused => Snapshot(_refused);

    /// <summary>The non-fatal reports collected.</summary>
    public IReadOnlyList<Exception> Exceptions => Snapshot(_exceptions);

    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        // Continuations run on the thread that completes the check, which is the worker's.
        var check = new TaskCompletionSource<DependencyStatus>();
        Interlocked.Increment(ref _checks);
        lock (_gate)
        {
            _pending.Add(check);
        }

        return check.Task;
    }

    /// <summary>
    /// Completes every pending check that is not held, on a worker thread, and returns once the
    /// continuations attached to them have run. The host calls it at each frame step. Any thread but a
    /// continuation's own.
    /// </summary>
    /// <exception cref="TimeoutException">A continuation has not returned for seconds.</exception>
    public void WaitForChecks()
    {
        if (!HoldChecks)
        {
            Complete();
        }
    }

    /// <summary>Completes every pending check now, held or not, and waits for their continuations as <see cref="WaitForChecks"/> does.</summary>
    public void Release() => Complete();

    public void SetAnalyticsCollectionEnabled(bool enabled)
    {
        if (EnableFailure is { } failure)
        {
            throw failure;
        }

        Volatile.Write(ref _enabledOnThread, Environment.CurrentManagedThreadId);
        _analyticsOn = enabled;
    }

    public void SetCrashCollectionEnabled(bool enabled)
    {
        if (EnableFailure is { } failure)
        {
            throw failure;
        }

        _crashesOn = enabled;
    }

    public void LogEvent(string name, params (string Name, string Value)[] parameters)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        if (EventFailure is { } failure)
        {
            throw failure;
        }

        var logged = new CollectedEvent(name, [.. parameters]);
        var problem = AnalyticsRules.Problem(name, parameters);
        lock (_gate)
        {
            if (problem is not null)
            {
                _refused.Add((logged, problem));
            }
            else
            {
                (_analyticsOn ? _events : _uncollected).Add(logged);
            }
        }

        if (problem is not null)
        {
            Log?.Warning($"Analytics: {problem}; the event is not logged");
        }
    }

    public void LogException(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        if (!_crashesOn)
        {
            return;
        }

        lock (_gate)
        {
            _exceptions.Add(exception);
        }
    }

    private void Complete()
    {
        TaskCompletionSource<DependencyStatus>[] due;
        lock (_gate)
        {
            due = [.. _pending];
            _pending.Clear();
        }

        if (due.Length == 0)
        {
            return;
        }

        var status = Status;
        var worker = new Thread(() =>
        {
            foreach (var check in due)
            {
                check.TrySetResult(status);
            }
        })
        {
            IsBackground = true,
            Name = "Analytics fake",
        };
        worker.Start();
        if (!worker.Join(StuckContinuation))
        {
            throw new TimeoutException($"the analytics check's continuation did not finish within {StuckContinuation.TotalSeconds} s: it may be waiting for the main thread");
        }
    }

    private List<T> Snapshot<T>(List<T> list)
    {
        lock (_gate)
        {
            return [.. list];
        }
    }
}
