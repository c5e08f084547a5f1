namespace Pipebloom.Engine.Tweening;

/// <summary>The one coordinate a move-from tween drives.</summary>
public enum TweenAxis
{
    X,
    Y,
    Z,
}
