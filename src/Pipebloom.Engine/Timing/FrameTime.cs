namespace Pipebloom.Engine.Timing;

/// <summary>
/// The engine's clocks. Game time advances by the frame's real duration times <see cref="TimeScale"/>,
/// and not at all while the app is paused; unscaled time always advances. A change of time scale or
/// of the pause takes effect from the next frame.
/// </summary>
public sealed class FrameTime
{
    private float _timeScale = 1f;

    /// <summary>Scaled seconds since the engine started.</summary>
    public float Time { get; private set; }

    /// <summary>Scaled duration of the current frame.</summary>
    public float DeltaTime { get; private set; }

    public float UnscaledTime { get; private set; }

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

    internal void Advance(float realSeconds)
    {
        FrameCount++;
        UnscaledDeltaTime = realSeconds;
        UnscaledTime += realSeconds;
        DeltaTime = IsPaused ? 0f : realSeconds * _timeScale;
        Time += DeltaTime;
    }
}
