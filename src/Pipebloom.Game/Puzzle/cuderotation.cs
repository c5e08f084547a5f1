using System.Collections;
using System.Numerics;
using Pipebloom.Engine.Core;
using Pipebloom.Engine.Timing;

namespace Pipebloom.Game.Puzzle;

/// <summary>
/// Turns its object a quarter turn about the vertical axis in 18 steps of 5 degrees, one per
/// frame. The water follows on its own, since every opening is probed again each frame.
/// </summary>
public sealed class cuderotation : Component
{
    public const int Steps = 18;
    public const float StepDegrees = 5f;

    // Shorter than any frame, so each step waits exactly one frame of game time.
    private static readonly WaitForSeconds StepWait = new(0.001f);

    /// <summary>The y component of the rotation quaternion at set-up (a quaternion component, not an angle).</summary>
    public float rot;

    /// <summary>Switches on the per-frame easing below; nothing in the game sets it.</summary>
    public bool istorot;

    public float tostop;

    protected override void Start() => rot = Transform.Rotation.Y;

    /// <summary>Raised as each quarter turn begins, whoever asked for it: a tap, a hint.</summary>
    public event Action<cuderotation>? TurnStarted;

    /// <summary>Quarter turns begun and not yet finished; the piece is at rest at zero.</summary>
    public int Turning { get; private set; }

    /// <summary>Begins a quarter turn; its first step happens before this returns.</summary>
    public void rotate()
    {
        Turning++;
        TurnStarted?.Invoke(this);
        StartRoutine(Turn());
    }

    protected override void Update()
    {
        if (!istorot)
        {
            return;
        }

        var q = Transform.Rotation;
        var t = Engine.Time.DeltaTime * 10f;
        var target = EulerAngles.ToQuaternion(new Vector3(0f, q.Y + rot, 0f));
        Transform.Rotation = Quaternion.Slerp(q, target, Math.Clamp(t, 0f, 1f));
        if (tostop == Transform.Rotation.Y)
        {
            istorot = false;
        }
    }

    /// <summary>Two taps during one turn run two of these side by side, each adding its 5 degrees a frame.</summary>
    private IEnumerator Turn()
    {
        for (var step = 0; step < Steps; step++)
        {
            // Only the vertical angle survives: a tilt about another axis is lost on the first step.
            var y = Transform.EulerAnglesDegrees.Y;
            Transform.EulerAnglesDegrees = new Vector3(0f, y + StepDegrees, 0f);
            yield return StepWait;
        }

        Turning--;
    }
}
