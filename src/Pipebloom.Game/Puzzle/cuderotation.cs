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

    // Quarter turns under way, either way round.
    private int _turning;

    /// <summary>A quarter turn, or its undoing, is under way.</summary>
    public bool Turning => _turning > 0;

    protected override void Start() => rot = Transform.Rotation.Y;

    /// <summary>Raised as each quarter turn begins, whoever asked for it: a tap, a hint.</summary>
    public event Action<cuderotation>? TurnStarted;

    /// <summary>Begins a quarter turn; its first step happens before this returns.</summary>
    public void rotate()
    {
        TurnStarted?.Invoke(this);
        StartRoutine(Turn());
    }

    /// <summary>
    /// Begins a quarter turn the other way, with the same steps, for an undo; its first step happens
    /// before this returns. Started from rest, it ends exactly where the turn it undoes began: a piece
    /// at rest stands on a quarter turn, so the end is the quarter nearest a turn back.
    /// </summary>
    public void unrotate()
    {
        TurnUndone?.Invoke(this);
        StartRoutine(TurnBack(MathF.Round((Transform.EulerAnglesDegrees.Y - (Steps * StepDegrees)) / 90f) * 90f));
    }

    /// <summary>Raised as an undo of a quarter turn begins.</summary>
    public event Action<cuderotation>? TurnUndone;

    // Deactivation ends the routines without letting them finish.
    protected override void OnDisable() => _turning = 0;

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
    /// <remarks>Each routine ends with its last step, so the piece counts as at rest in the frame it gets there.</remarks>
    private IEnumerator Turn()
    {
        _turning++;
        for (var step = 0; step < Steps; step++)
        {
            if (step > 0)
            {
                yield return StepWait;
            }

            // Only the vertical angle survives: a tilt about another axis is lost on the first step.
            var y = Transform.EulerAnglesDegrees.Y;
            Transform.EulerAnglesDegrees = new Vector3(0f, y + StepDegrees, 0f);
        }

        _turning--;
    }

    private IEnumerator TurnBack(float end)
    {
        _turning++;
        for (var step = 0; step < Steps; step++)
        {
            if (step > 0)
            {
                yield return StepWait;
            }

            var y = Transform.EulerAnglesDegrees.Y;
            Transform.EulerAnglesDegrees = new Vector3(0f, y - StepDegrees, 0f);
        }

        // Alone, the undo lands on the angle itself, so it leaves none of the hundredths of a degree
        // that stepping through rotations gathers. A tap that turned the piece while it went back is
        // still under way and brings it to its own quarter, so the angle is left to it.
        if (_turning == 1)
        {
            Transform.EulerAnglesDegrees = new Vector3(0f, end, 0f);
        }

        _turning--;
    }
}
