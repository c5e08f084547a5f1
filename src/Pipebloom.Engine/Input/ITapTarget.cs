using System.Numerics;

namespace Pipebloom.Engine.Input;

/// <summary>
/// A component on the main camera that answers taps on the scene. It says whether a tap at a point
/// would do something now, so that a host can show it (a hand cursor, an overlay that lets a tap
/// through) by the game's own rule instead of a copy of it.
/// </summary>
public interface ITapTarget
{
    /// <summary>Whether a tap at <paramref name="screenPoint"/> would act this frame. Called on the main thread, between frames.</summary>
    bool WouldAct(Vector2 screenPoint);
}
