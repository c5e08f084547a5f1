using Pipebloom.Engine.Core;

namespace Pipebloom.Game.Puzzle;

/// <summary>
/// The board's pulses and sounds, through the engine: the device's vibration, and the named sounds of
/// whoever plays them (a sound asked for while no player is registered is not played).
/// </summary>
public static class Feedback
{
    /// <summary>One short haptic pulse: a piece turning, a tree blooming, the level completing.</summary>
    public const int PulseMilliseconds = 20;

    public const string TurnSound = "turn";
    public const string ThudSound = "thud";
    public const string BloomSound = "treebloom";
    public const string PopSound = "pop";
    public const string WinSound = "win";

    public static void Pulse(Component from)
    {
        ArgumentNullException.ThrowIfNull(from);
        from.Engine.Vibration.Vibrate(PulseMilliseconds);
    }

    public static void Play(Component from, string sound)
    {
        ArgumentNullException.ThrowIfNull(from);
        from.Engine.Audio.PlayNamed(sound);
    }
}
