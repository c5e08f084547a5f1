using System.Numerics;
using Pipebloom.Engine.Core;
using Raylib_cs;

namespace Pipebloom.Desktop.Input;

/// <summary>
/// Shows the pointing hand while the mouse is over a piece a tap would turn, and the default arrow
/// elsewhere. It asks the same question the game's tap does: the first collider a ray from the main
/// camera meets, on an object tagged "turn" that carries the game's turning component. That
/// component is found by its type name, as the desktop host does not depend on the puzzle's types.
/// </summary>
internal sealed class TurnCursor(Action<MouseCursor> setCursor)
{
    public const string TurnTag = "turn";
    public const string TurningComponentName = "cuderotation";
    public const float RayLength = 100f;

    private readonly Action<MouseCursor> _setCursor = setCursor ?? throw new ArgumentNullException(nameof(setCursor));

    /// <summary>What the window shows; it opens with the default arrow.</summary>
    public MouseCursor Shown { get; private set; } = MouseCursor.Default;

    /// <summary>Once per frame after the engine's frame, with the mouse in the engine's screen pixels. Changes the cursor only when the wanted one differs.</summary>
    public void Update(GameEngine engine, Vector2 screenPoint)
    {
        var wanted = Wanted(engine, screenPoint);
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
        if (engine.MainCamera is not { } camera)
        {
            return MouseCursor.Default;
        }

        var ray = camera.ScreenPointToRay(screenPoint);
        return engine.Physics.Raycast(ray, out var hit, RayLength) && IsTurnable(hit.GameObject) ? MouseCursor.PointingHand : MouseCursor.Default;
    }

    private static bool IsTurnable(GameObject target) =>
        target.CompareTag(TurnTag) && target.Components.Any(c => c.GetType().Name == TurningComponentName);
}
