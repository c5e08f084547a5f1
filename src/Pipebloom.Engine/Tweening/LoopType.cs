namespace Pipebloom.Engine.Tweening;

/// <summary>What a tween does when it reaches its end. Numbers are stored in scenes.</summary>
public enum LoopType
{
    /// <summary>Stops at the end value.</summary>
    none = 0,

    /// <summary>Jumps back to the start value and runs again, forever.</summary>
    loop = 1,

    /// <summary>Runs back to the start value along the same curve, then forward again, forever.</summary>
    pingPong = 2,
}
