using Pipebloom.Engine.Core;
using Pipebloom.Engine.Physics;

namespace Pipebloom.Game.Puzzle;

/// <summary>
/// Tap input, on the main camera: a pointer press casts a ray from the camera and hands a hit on
/// a turnable object to its <see cref="cuderotation"/>. User-interface elements do not filter taps.
/// </summary>
public sealed class rotater : Component
{
    private const float TapRayLength = 100f;

    public BoxCollider? hit;

    /// <summary>Taps are handled only while true; the level's completion clears it.</summary>
    public bool over;

    protected override void Start() => over = true;

    protected override void Update()
    {
        var input = Engine.Input;
        if (!input.PointerDown || !over || Engine.MainCamera is not { } camera)
        {
            return;
        }

        var ray = camera.ScreenPointToRay(input.PointerPosition);
        hit = Engine.Physics.Raycast(ray, out var met, TapRayLength) ? met.Collider : null;
        if (hit is null || !hit.GameObject.CompareTag(PuzzleNames.TurnTag) || hit.GameObject.GetComponent<cuderotation>() is not { } turnable)
        {
            return;
        }

        turnable.rotate();
        Feedback.Pulse();
        Feedback.Play("turn");
    }
}
