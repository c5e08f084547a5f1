using System.Numerics;
using Pipebloom.Engine.Input;
using Raylib_cs;

namespace Pipebloom.Desktop.Input;

/// <summary>
/// Hands what the window saw since the last frame to the engine's input, once per frame before it
/// runs; what falls on an overlay that takes it (<see cref="IInputCapture"/>) goes there instead.
/// </summary>
internal static class InputFeeder
{
    /// <summary>The window's own key for full screen, never the game's.</summary>
    public const KeyboardKey FullScreenKey = KeyboardKey.F11;

    // Whether the window's pointer was down at the last poll, to turn polled states into presses and releases.
    private static bool _polledHeld;
    private static Vector2 _lastHover;

    private static readonly (KeyboardKey Window, Key Game)[] KeyMap =
    [
        (KeyboardKey.Escape, Key.Back),
        (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Space, Key.Space),
        (KeyboardKey.Left, Key.Left),
        (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Up, Key.Up),
        (KeyboardKey.Down, Key.Down),
        (KeyboardKey.R, Key.R),
        (KeyboardKey.Z, Key.Z),
    ];

    /// <summary>Whether the last frame fed had anything from the player: a press, a release, a key, or the pointer moved.</summary>
    public static bool PlayerActed { get; private set; }

    /// <summary>Feeds the frame's input; returns whether the player pressed <see cref="FullScreenKey"/>.</summary>
    public static bool Feed(InputState input, IInputCapture? capture = null)
    {
        ArgumentNullException.ThrowIfNull(input);
        var acted = false;

        Vector2 hover;
        if (ButtonEvents.Installed)
        {
            // Every press and release since the last frame, in order, then where the pointer is now.
            while (ButtonEvents.TryTake(out var at, out var pressed))
            {
                Pointer(input, capture, ToRenderPixels(at), pressed);
                acted = true;
            }

            hover = MousePosition();
        }
        else
        {
            // Polled: the first touch is the pointer when there is one; otherwise the mouse with its left button.
            var touching = Raylib.GetTouchPointCount() > 0;
            var position = ToRenderPixels(touching ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition());
            var held = touching || Raylib.IsMouseButtonDown(MouseButton.Left);
            if (held != _polledHeld)
            {
                acted = true;
                _polledHeld = held;
                Pointer(input, capture, position, held);
            }

            hover = position;
        }

        // Under a cover the game's touch ends where it was, before any key can close the cover; the
        // host's cover rule then keeps it lifted for the frame.
        if (capture is { CoversGame: true })
        {
            input.LiftPointer();
        }
        else
        {
            input.MovePointer(hover);
        }

        // The window's queue of pressed keys keeps a press even when its release came before this frame.
        var fullScreenKey = false;
        acted |= hover != _lastHover;
        _lastHover = hover;
        for (var pressed = (KeyboardKey)Raylib.GetKeyPressed(); pressed != KeyboardKey.Null; pressed = (KeyboardKey)Raylib.GetKeyPressed())
        {
            acted = true;
            if (pressed == FullScreenKey)
            {
                fullScreenKey = true;
                continue;
            }

            if (capture?.TakeKey(pressed) == true)
            {
                continue;
            }

            if (pressed == KeyboardKey.Z && ControlHeld())
            {
                input.PressKey(Key.Undo);
                continue;
            }

            if (GameKey(pressed) is { } game)
            {
                input.PressKey(game);
            }
        }

        PlayerActed = acted;
        return fullScreenKey;
    }

    /// <summary>The game's key for a window key, or null for one the game has no use for.</summary>
    public static Key? GameKey(KeyboardKey key)
    {
        foreach (var (window, game) in KeyMap)
        {
            if (window == key)
            {
                return game;
            }
        }

        return null;
    }

    // Read when the chord's key comes out of the queue, so a Ctrl let go within the same frame may be missed; a player holds it.
    private static bool ControlHeld() => Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);

    private static void Pointer(InputState input, IInputCapture? capture, Vector2 point, bool pressed)
    {
        if (capture?.TakePointer(point, pressed) != true)
        {
            input.ChangePointer(point, pressed);
        }
    }

    /// <summary>Where the mouse is, in the engine's screen pixels, whether or not a touch is down.</summary>
    public static Vector2 MousePosition() => ToRenderPixels(Raylib.GetMousePosition());

    // The window reports the pointer in its own units; on a high-density screen the drawing surface,
    // which the engine's screen points refer to, has more pixels than that.
    private static Vector2 ToRenderPixels(Vector2 windowPoint)
    {
        var windowSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var renderSize = new Vector2(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        return windowSize.X > 0f && windowSize.Y > 0f ? windowPoint * renderSize / windowSize : windowPoint;
    }
}
