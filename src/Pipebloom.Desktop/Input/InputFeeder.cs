using System.Numerics;
using Pipebloom.Engine.Input;
using Raylib_cs;

namespace Pipebloom.Desktop.Input;

/// <summary>Hands what the window saw since the last frame to the engine's input, once per frame before it runs.</summary>
internal static class InputFeeder
{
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
    ];

    public static void Feed(InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);

        if (ButtonEvents.Installed)
        {
            // Every press and release since the last frame, in order, then where the pointer is now.
            while (ButtonEvents.TryTake(out var at, out var pressed))
            {
                input.ChangePointer(ToRenderPixels(at), pressed);
            }

            input.MovePointer(MousePosition());
        }
        else
        {
            // Polled: the first touch is the pointer when there is one; otherwise the mouse with its left button.
            var touching = Raylib.GetTouchPointCount() > 0;
            var position = touching ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
            input.SetPointer(ToRenderPixels(position), touching || Raylib.IsMouseButtonDown(MouseButton.Left));
        }

        // The window's queue of pressed keys keeps a press even when its release came before this frame.
        for (var pressed = (KeyboardKey)Raylib.GetKeyPressed(); pressed != KeyboardKey.Null; pressed = (KeyboardKey)Raylib.GetKeyPressed())
        {
            foreach (var (window, game) in KeyMap)
            {
                if (window == pressed)
                {
                    input.PressKey(game);
                }
            }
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
