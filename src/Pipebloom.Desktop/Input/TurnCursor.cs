using System.Numerics;
using Pipebloom.Engine.Core;
using Pipebloom.Engine.Input;
using Raylib_cs;

namespace Pipebloom.Desktop.Input;

/// <summary>
/// Shows the pointing hand while the mouse is over something a tap would act on, and the default
/// arrow elsewhere. The main camera's tap component answers by the game's own rule.
/// </summary>
internal sealed class TurnCursor(Action<MouseCursor> setCursor)
{
    private readonly Action<MouseCursor> _setCursor = setCursor ?? throw new ArgumentNullException(nameof(setCursor));

    /// <summary>What the window shows; it opens with the default arrow.</summary>
    public MouseCursor Shown { get; private set; } = MouseCursor.Default;

    /// <summary>
    /// Once per frame after the engine's frame, with the mouse in the engine's screen pixels; what an
    /// overlay over the game wants there comes first. Changes the cursor only when the wanted one differs.
    /// </summary>
    public void Update(GameEngine engine, Vector2 screenPoint, MouseCursor? overlay = null)
    {
        var wanted = overlay ?? Wanted(engine, screenPoint);
        if (wanted == Shown)
        {
            return;
        }

        _setCursor(wanted);
        Shown = wanted;
    }

    public static MouseCursor Wanted(GameEngine engine, Vector2 screenPoint)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.MainCamera?.GetComponent<ITapTarget>() is { } target && target.WouldAct(screenPoint) ? MouseCursor.PointingHand : MouseCursor.Default;
    }
}
