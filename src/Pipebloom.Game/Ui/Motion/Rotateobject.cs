using System.Numerics;
using Pipebloom.Engine.Core;

namespace Pipebloom.Game.Ui.Motion;

/// <summary>A steady spin about the object's own forward axis, <see cref="speed"/> degrees per second of game time.</summary>
public sealed class Rotateobject : Component
{
    public enum Direction
    {
        clockwise = 0,
        anticlockwise = 1,
    }

    public float speed = 5f;
    public Direction direction = Direction.clockwise;

    /// <summary>+1 for clockwise, −1 for anticlockwise; set on every activation.</summary>
    public int directionmodifier;

    protected override void OnEnable() => directionmodifier = direction == Direction.clockwise ? 1 : -1;

    protected override void Update()
    {
        var degrees = speed * directionmodifier * Engine.Time.DeltaTime;

        // The forward axis points away from the viewer, so a clockwise turn as the player sees it
        // is a negative turn about that axis by the right-hand rule of the rotation maths.
        Transform.Rotate(Vector3.UnitZ, -degrees);
    }
}
