using Pipebloom.Engine.Core;

namespace Pipebloom.Game.LevelFlow;

/// <summary>The in-level controller. Puzzle pieces reach it through <see cref="instance"/> for haptic pulses.</summary>
public sealed class ui : Component
{
    static ui() => StaticInstances.ResetOnEngineStart(static () => instance = null);

    /// <summary>The most recently created controller.</summary>
    public static ui? instance { get; private set; }

    /// <summary>Pulses asked for so far; the vibration service is wired in with the level controls.</summary>
    public int VibrationCount { get; private set; }

    public void Vibrations() => VibrationCount++;

    protected override void Awake() => instance = this;
}
