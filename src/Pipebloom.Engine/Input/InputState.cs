using System.Numerics;

namespace Pipebloom.Engine.Input;

/// <summary>Keys the game reads. <see cref="Back"/> is the device's back key (Escape on the desktop).</summary>
public enum Key
{
    Back,
    Enter,
    Space,
    Left,
    Right,
    Up,
    Down,
    R,
    Z,

    /// <summary>The platform's undo chord (Ctrl+Z on the desktop), reported in place of the plain key.</summary>
    Undo,
}

/// <summary>
/// What the player did this frame. The host reports what the window saw before the frame runs; the
/// "this frame" flags are cleared when the frame ends. Screen points are in pixels with the origin at
/// the top left and y pointing down, as the window reports them.
/// </summary>
/// <remarks>
/// Presses, releases and key presses are events, kept in the order they came. A frame takes at most
/// one change of the pointer and one press of each key; the rest wait for the next frames. So a quick
/// click whose press and release both fall between two frames is a press in one frame and a release
/// in the next, exactly as a slower one, and no game code has to expect both at once.
/// </remarks>
public sealed class InputState
{
    private readonly HashSet<Key> _keysDown = [];
    private readonly Queue<Key> _keysPending = new();
    private readonly Queue<(Vector2 Position, bool Held)> _pointerChanges = new();

    // Where the pointer is now and whether it is held once every reported change has been taken.
    private Vector2 _latestPosition;
    private bool _latestHeld;

    /// <summary>The primary pointer (first touch or left mouse button) went down this frame.</summary>
    public bool PointerDown { get; private set; }

    /// <summary>The primary pointer was released this frame.</summary>
    public bool PointerUp { get; private set; }

    public bool PointerHeld { get; private set; }

    /// <summary>Where the pointer is this frame; in a frame with a press or a release, where that happened.</summary>
    public Vector2 PointerPosition { get; private set; }

    public bool KeyDown(Key key) => _keysDown.Contains(key);

    /// <summary>Host side: the pointer went down (<paramref name="held"/>) or was released at a point, in the order the window saw it.</summary>
    public void ChangePointer(Vector2 position, bool held)
    {
        _latestPosition = position;
        if (held != _latestHeld)
        {
            _pointerChanges.Enqueue((position, held));
            _latestHeld = held;
        }
    }

    /// <summary>Host side: a touch the game had down ends at the pointer's latest position, as when something covers the app.</summary>
    public void LiftPointer() => ChangePointer(_latestPosition, held: false);

    /// <summary>Host side: the pointer moved to <paramref name="position"/> without a press or a release.</summary>
    public void MovePointer(Vector2 position) => _latestPosition = position;

    /// <summary>Host side, for a window that is only polled: the pointer is at <paramref name="position"/>, held or not.</summary>
    public void SetPointer(Vector2 position, bool held) => ChangePointer(position, held);

    /// <summary>Host side: a key went down.</summary>
    public void PressKey(Key key) => _keysPending.Enqueue(key);

    /// <summary>Takes this frame's share of what the host reported: one pointer change and one press of each key.</summary>
    internal void BeginFrame()
    {
        if (_pointerChanges.TryDequeue(out var change))
        {
            PointerPosition = change.Position;
            PointerHeld = change.Held;
            PointerDown = change.Held;
            PointerUp = !change.Held;
        }
        else
        {
            PointerPosition = _latestPosition;
        }

        for (var i = _keysPending.Count; i > 0; i--)
        {
            var key = _keysPending.Dequeue();
            if (!_keysDown.Add(key))
            {
                _keysPending.Enqueue(key);
            }
        }
    }

    internal void EndFrame()
    {
        PointerDown = false;
        PointerUp = false;
        _keysDown.Clear();
    }
}
