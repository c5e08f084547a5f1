using System.Numerics;
using Pipebloom.Engine.Core;

namespace Pipebloom.Engine.Tweening;

/// <summary>What a running tween writes each frame.</summary>
internal enum TweenChannel
{
    LocalPosition,
    WorldPosition,
    LocalScale,
    Value,
}

/// <summary>One running tween. Plain mutable state so that stepping it allocates nothing.</summary>
internal sealed class Tween
{
    public required GameObject Target { get; init; }

    public required TweenChannel Channel { get; init; }

    /// <summary>Which of x, y and z the tween drives; the others are left to whoever else moves the object.</summary>
    public bool DriveX { get; init; }

    public bool DriveY { get; init; }

    public bool DriveZ { get; init; }

    /// <summary>The start is the value found when the delay runs out, not one given up front.</summary>
    public bool StartsFromCurrent { get; init; }

    public required float Duration { get; init; }

    public required EaseType Ease { get; init; }

    public required LoopType Loop { get; init; }

    /// <summary>Frame in which the tween was requested; it advances from the next frame on.</summary>
    public required int RequestFrame { get; init; }

    public Action<float>? OnValue { get; init; }

    /// <summary>The component whose operation a value tween calls; the tween ends with it.</summary>
    public Component? Receiver { get; init; }

    public Vector3 From { get; set; }

    public Vector3 To { get; set; }

    public double DelayLeft { get; set; }

    public double Elapsed { get; set; }

    public bool Begun { get; set; }

    /// <summary>Something has been written since the tween began; a zero step can then be skipped.</summary>
    public bool Written { get; set; }

    public bool Done { get; set; }

    public bool IsAlive => !Done && !Target.IsDestroyed && Receiver is not { IsDestroyed: true };
}
