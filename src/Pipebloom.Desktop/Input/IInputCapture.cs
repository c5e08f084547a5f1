using System.Numerics;
using Raylib_cs;

namespace Pipebloom.Desktop.Input;

/// <summary>
/// Something drawn over the game that takes the input that falls on it before the game sees it, by
/// its own hit test (the ad overlay). Asked once per event, in order, before the frame runs.
/// </summary>
internal interface IInputCapture
{
    /// <summary>The game is covered: nothing reaches it, and a finger it had down is lifted for it.</summary>
    bool CoversGame { get; }

    /// <summary>A press (<paramref name="pressed"/>) or a release at a point in screen pixels; true when it is taken from the game.</summary>
    bool TakePointer(Vector2 point, bool pressed);

    /// <summary>A key the window reported; true when it is taken from the game.</summary>
    bool TakeKey(KeyboardKey key);
}
