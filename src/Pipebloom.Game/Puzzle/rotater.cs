using System.Numerics;
using Pipebloom.Engine.Core;
using Pipebloom.Engine.Input;
using Pipebloom.Engine.Physics;
using Pipebloom.Engine.Rendering;

namespace Pipebloom.Game.Puzzle;

/// <summary>
/// Tap input, on the main camera: a pointer press casts a ray from the camera and hands a hit on
/// a turnable object to its <see cref="cuderotation"/>. A press on the interface (a button, an open
/// card or panel: anything of the interface that takes the pointer) is the interface's alone, so one
/// tap never both presses a button and turns the piece beneath it. A tap on a piece that never turns
/// shakes it with a dull knock instead.
/// </summary>
public sealed class rotater : Component, ITapTarget
{
    private const float TapRayLength = 100f;

    public BoxCollider? hit;

    /// <summary>Taps are handled only while true; the level's completion clears it.</summary>
    public bool over;

    protected override void Start() => over = true;

    protected override void Update()
    {
        var input = Engine.Input;
        if (!input.PointerDown || !over || Engine.MainCamera is not { } camera || Engine.Ui.IsOverUi(input.PointerPosition))
        {
            return;
        }

        hit = FirstHit(camera, input.PointerPosition);
        if (hit is not null)
        {
            Press(hit.GameObject);
        }
    }

    /// <summary>
    /// What a tap on <paramref name="target"/> does, whether a finger or the keyboard's cursor gave it:
    /// a turnable piece turns (with its pulse and sound, and goes into the <see cref="TurnHistory"/>),
    /// a fixed one shakes; anything else is left alone. Returns whether the tap met a piece. Nothing
    /// happens while taps are off.
    /// </summary>
    public bool Press(GameObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (!over)
        {
            return false;
        }

        if (target.CompareTag(PuzzleNames.TurnTag) && target.GetComponent<cuderotation>() is { } turnable)
        {
            turnable.rotate();
            GetComponent<TurnHistory>()?.Record(turnable);
            Feedback.Pulse(this);
            Feedback.Play(this, Feedback.TurnSound);
            return true;
        }

        if (target.CompareTag(PuzzleNames.FixedTag) && target.GetComponent<FixedPiece>() is { } still)
        {
            still.Shake();
            Feedback.Play(this, Feedback.ThudSound);
            return true;
        }

        return false;
    }

    /// <summary>Whether a tap at the point would turn a piece now: taps are on and the ray's first hit is a turnable piece.</summary>
    public bool WouldAct(Vector2 screenPoint) =>
        IsActiveAndEnabled && over && Engine.MainCamera is { } camera && !Engine.Ui.IsOverUi(screenPoint) && Turnable(FirstHit(camera, screenPoint)) is not null;

    private BoxCollider? FirstHit(Camera camera, Vector2 screenPoint) =>
        Engine.Physics.Raycast(camera.ScreenPointToRay(screenPoint), out var met, TapRayLength) ? met.Collider : null;

    private static cuderotation? Turnable(BoxCollider? collider) =>
        collider is not null && collider.GameObject.CompareTag(PuzzleNames.TurnTag) ? collider.GameObject.GetComponent<cuderotation>() : null;
}
