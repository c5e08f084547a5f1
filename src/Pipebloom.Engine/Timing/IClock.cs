using System.Diagnostics;

namespace Pipebloom.Engine.Timing;

/// <summary>
/// Real seconds for the platform's services that keep time of their own (the ad network's
/// latencies and video countdowns), apart from the engine's frame clock: a running clock on the
/// desktop, a manual one that the headless host's frame step advances. Safe on any thread.
/// </summary>
public interface IClock
{
    /// <summary>Seconds since the clock began; never goes back.</summary>
    double Seconds { get; }

    /// <summary>
    /// Raised on the advancing thread after a manual clock has moved on, so that a thread waiting for
    /// a moment looks again. A running clock never raises it.
    /// </summary>
    event Action? Advanced;

    /// <summary>
    /// How long a thread waiting for <paramref name="moment"/> may sleep before it looks at the clock
    /// again: the real time left on a running clock; on a manual clock, which only moves when told,
    /// <see cref="Timeout.InfiniteTimeSpan"/> (<see cref="Advanced"/> wakes the waiter instead).
    /// </summary>
    TimeSpan SleepBefore(double moment);
}

/// <summary>The wall's seconds, from a monotonic stopwatch: the desktop's clock.</summary>
public sealed class RealClock : IClock
{
    private readonly long _start = Stopwatch.GetTimestamp();

    public double Seconds => Stopwatch.GetElapsedTime(_start).TotalSeconds;

    event Action? IClock.Advanced
    {
        add { }
        remove { }
    }

    public TimeSpan SleepBefore(double moment)
    {
        var left = moment - Seconds;
        // Rounded up, so that a waiter never wakes a hair before its moment and spins.
        return left <= 0 ? TimeSpan.Zero : TimeSpan.FromMilliseconds(Math.Ceiling(left * 1000));
    }
}

/// <summary>
/// A clock that stands still until <see cref="Advance(double)"/> moves it: the headless host's,
/// advanced by each frame step, so everything that keeps time by it happens at a known frame.
/// </summary>
public sealed class ManualClock : IClock
{
    private readonly Lock _gate = new();
    private double _seconds;

    public double Seconds
    {
        get
        {
            lock (_gate)
            {
                return _seconds;
            }
        }
    }

    public event Action? Advanced;

    public TimeSpan SleepBefore(double moment) => moment <= Seconds ? TimeSpan.Zero : Timeout.InfiniteTimeSpan;

    /// <summary>Moves the clock on by <paramref name="seconds"/> (zero or more), then wakes its waiters.</summary>
    public void Advance(double seconds)
    {
        if (!(seconds >= 0) || double.IsInfinity(seconds))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a clock moves on by zero or more seconds");
        }

        lock (_gate)
        {
            _seconds += seconds;
        }

        Advanced?.Invoke();
    }

    public void Advance(TimeSpan time) => Advance(time.TotalSeconds);
}
