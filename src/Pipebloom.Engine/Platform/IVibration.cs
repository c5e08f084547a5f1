namespace Pipebloom.Engine.Platform;

/// <summary>
/// The device's vibrator, for short haptic pulses. A platform without one accepts the request and
/// does nothing; callers never need to ask first. Main thread only.
/// </summary>
public interface IVibration
{
    void Vibrate(int milliseconds);
}

/// <summary>The desktop's: a computer has no vibrator, so every pulse is dropped.</summary>
public sealed class NoVibration : IVibration
{
    public static NoVibration Instance { get; } = new();

    public void Vibrate(int milliseconds)
    {
    }
}

/// <summary>The headless host's: keeps every pulse asked for, in order, so tests can count them.</summary>
public sealed class RecordingVibration : IVibration
{
    private readonly List<int> _pulses = [];

    /// <summary>The length of each pulse asked for, in milliseconds.</summary>
    public IReadOnlyList<int> Pulses => _pulses;

    public void Vibrate(int milliseconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(milliseconds);
        _pulses.Add(milliseconds);
    }

    public void Clear() => _pulses.Clear();
}
