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
}

/// <summary>
/// What the player did this frame. The host writes it before the frame runs; the "this frame" flags
/// are cleared when the frame ends. Screen points are in pixels with the origin at the top left and y
/// pointing down, as the window reports them.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> _keysDown = [];

    /// <summary>The primary pointer (first touch or left mouse button) went down this frame.</summary>
    public bool PointerDown { get; private set; }

    /// <summary>The primary pointer was released this frame.</summary>
    public bool PointerUp { get; private set; }

    public bool PointerHeld { get; private set; }

    public Vector2 PointerPosition { get; private set; }

    public bool KeyDown(Key key) => _keysDown.Contains(key);

    /// <summary>Host side: the pointer is at <paramref name="position"/>, held or not.</summary>
    public void SetPointer(Vector2 position, bool held)
    {
        PointerPosition = position;
        if (held && !PointerHeld)
        {
            PointerDown = true;
        }
        else if (!held && PointerHeld)
        {
            PointerUp = true;
        }

        PointerHeld = held;
    }

    /// <summary>Host side: a key went down this frame.</summary>
    public void PressKey(Key key) => _keysDown.Add(key);

    internal void EndFrame()
    {
        PointerDown = false;
        PointerUp = false;
        _keysDown.Clear();
    }
}
