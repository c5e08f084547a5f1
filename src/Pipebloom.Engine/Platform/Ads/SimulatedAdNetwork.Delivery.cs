namespace Pipebloom.Engine.Platform.Ads;

// The network's own thread and the deliveries it makes. The thread starts when something is due and
// ends after a spell with nothing to do, so a network that is left alone (a test's host that is never
// disposed) holds no thread for long.
public sealed partial class SimulatedAdNetwork
{
    // Frame steps add up to a latency only within rounding.
    private const double Tolerance = 1e-9;

    private static readonly TimeSpan IdleLifetime = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan StuckHandler = TimeSpan.FromSeconds(10);

    private readonly PriorityQueue<Delivery, (double Due, long Order)> _deliveries = new();
    private long _scheduled;
    private Thread? _thread;
    private bool _disposed;
    private int _waiters;

    // The moment the delivery being raised fell due, which the history gives as its time.
    private double? _raising;

    /// <summary>
    /// Blocks until every delivery due by the clock's present has been raised on the network's thread.
    /// The headless host calls it after each advance of its clock, before the frame runs, so what fell
    /// due in a frame's time is in the main-thread queue when the frame drains it.
    /// </summary>
    /// <exception cref="InvalidOperationException">Called from the network's thread, which would wait for itself.</exception>
    /// <exception cref="TimeoutException">A handler has not returned for seconds.</exception>
    public void WaitForDeliveries()
    {
        if (Thread.CurrentThread == _thread)
        {
            throw new InvalidOperationException("a handler of the ad network cannot wait for the network's own deliveries");
        }

        lock (_gate)
        {
            _waiters++;
            try
            {
                while (!_disposed && HasDue())
                {
                    EnsureThread();
                    Monitor.PulseAll(_gate);
                    if (!Monitor.Wait(_gate, StuckHandler) && HasDue())
                    {
                        throw new TimeoutException($"the ad network's deliveries did not finish within {StuckHandler.TotalSeconds} s: a handler may be waiting for the main thread");
                    }
                }
            }
            finally
            {
                _waiters--;
            }
        }
    }

    /// <summary>Drops every pending delivery and lets the thread end; later calls do nothing.</summary>
    public void Dispose()
    {
        _clock.Advanced -= OnClockAdvanced;
        lock (_gate)
        {
            _disposed = true;
            _deliveries.Clear();
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>
    /// Raises <paramref name="raise"/> on the network's thread once the clock reaches <paramref name="due"/>,
    /// unless <paramref name="from"/> has been destroyed by then. Under the lock.
    /// </summary>
    private void Schedule(double due, IDestroyable? from, Action raise)
    {
        if (_disposed)
        {
            return;
        }

        _deliveries.Enqueue(new Delivery(from, raise), (due, _scheduled++));
        EnsureThread();
        Monitor.PulseAll(_gate);
    }

    /// <summary>Under the lock.</summary>
    private void ScheduleNow(IDestroyable? from, Action raise) => Schedule(_clock.Seconds, from, raise);

    private bool HasDue() => _deliveries.TryPeek(out _, out var next) && next.Due <= _clock.Seconds + Tolerance;

    // A held network raises nothing between waits, so what a frame's calls set off reaches the game at
    // the next frame's start and never in the middle of a frame.
    private bool MayDeliver() => HasDue() && (!_holdsDeliveries || _waiters > 0);

    private void EnsureThread()
    {
        if (_thread is not null || _disposed)
        {
            return;
        }

        _thread = new Thread(Run) { IsBackground = true, Name = ThreadName };
        _thread.Start();
    }

    private void OnClockAdvanced()
    {
        lock (_gate)
        {
            if (HasDue())
            {
                EnsureThread();
                Monitor.PulseAll(_gate);
            }
        }
    }

    private void Run()
    {
        lock (_gate)
        {
            try
            {
                while (!_disposed)
                {
                    if (MayDeliver())
                    {
                        _deliveries.TryDequeue(out var delivery, out var key);
                        if (delivery.From is not { IsDestroyed: true })
                        {
                            _raising = key.Due;
                            try
                            {
                                delivery.Raise();
                            }
                            finally
                            {
                                _raising = null;
                            }
                        }

                        continue;
                    }

                    // Nothing due: whoever waits for the deliveries may go on.
                    Monitor.PulseAll(_gate);
                    var sleep = _deliveries.TryPeek(out _, out var next) ? _clock.SleepBefore(next.Due) : Timeout.InfiniteTimeSpan;
                    var waitsOnOthers = sleep == Timeout.InfiniteTimeSpan || _holdsDeliveries;
                    if (!Monitor.Wait(_gate, waitsOnOthers ? IdleLifetime : sleep) && waitsOnOthers && !MayDeliver())
                    {
                        return;
                    }
                }
            }
            finally
            {
                if (_thread == Thread.CurrentThread)
                {
                    _thread = null;
                }

                Monitor.PulseAll(_gate);
            }
        }
    }

    /// <summary>An ad object whose deliveries stop when it is destroyed.</summary>
    private interface IDestroyable
    {
        bool IsDestroyed { get; }
    }

    private readonly record struct Delivery(IDestroyable? From, Action Raise);
}
