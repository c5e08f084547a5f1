namespace Pipebloom.Engine.Timing;

/// <summary>
/// The engine's clocks. Game time advances by the frame's real duration times <see cref="TimeScale"/>,
/// and not at all while the app is paused; unscaled time always advances. A change of time scale or
/// of the pause takes effect from the next frame.
/// </summary>
/// <remarks>
/// Both clocks count whole ticks of 1/<see cref="TicksPerSecond"/> s rather than summing float seconds,
/// so they never drift: the common frame rates (30, 50, 60, 120, 144, 240 Hz) are whole numbers of ticks,
/// n steps of 1/60 s read exactly n/60 s, and a wait or timer of 1 s set at a frame boundary ends
/// exactly 60 frames later. Waits are held in ticks too (<see cref="TicksOf"/>).
/// </remarks>
public sealed class FrameTime
{
    /// <summary>Ticks in a second: divisible by every common frame rate, and fine enough (0.28 µs) for any other.</summary>
    public const long TicksPerSecond = 3_600_000;

    private float _timeScale = 1f;

    /// <summary>Scaled seconds since the engine started.</summary>
    public double Time => (double)Ticks / TicksPerSecond;

    /// <summary>Scaled ticks since the engine started.</summary>
    public long Ticks { get; private set; }

    /// <summary>Scaled duration of the current frame.</summary>
    public float DeltaTime { get; private set; }

    public double UnscaledTime => (double)UnscaledTicks / TicksPerSecond;

    public long UnscaledTicks { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Frames begun so far; the first frame is number 1.</summary>
    public int FrameCount { get; private set; }

    /// <summary>
    /// The app is paused (the engine's <c>Paused</c>): game time stands still whatever the time scale,
    /// which stays as the game set it.
    /// </summary>
    public bool IsPaused { get; internal set; }

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? throw new ArgumentOutOfRangeException(nameof(value), value, "time scale must be zero or more") : value;
    }

    /// <summary>
    /// A span of seconds in whole ticks, rounded to the nearest: 1/60f reads as exactly a sixtieth of a
    /// second. Negative and NaN spans are none; a span beyond the clock's range is as good as forever.
    /// </summary>
    public static long TicksOf(double seconds)
    {
        if (!(seconds > 0))
        {
            return 0;
        }

        var ticks = Math.Round(seconds * TicksPerSecond);
        return ticks >= long.MaxValue / 2 ? long.MaxValue / 2 : (long)ticks;
    }

    internal void Advance(float realSeconds)
    {
        FrameCount++;
        var realTicks = TicksOf(realSeconds);
        UnscaledDeltaTime = (float)realTicks / TicksPerSecond;
        UnscaledTicks += realTicks;
        var scaledTicks = IsPaused ? 0 : _timeScale == 1f ? realTicks : TicksOf(realTicks * (double)_timeScale / TicksPerSecond);
        DeltaTime = (float)scaledTicks / TicksPerSecond;
        Ticks += scaledTicks;
    }
}
