using System.Collections;
using System.Numerics;
using Pipebloom.Engine.Core;
using Pipebloom.Engine.Timing;

namespace Pipebloom.Game.Puzzle;

/// <summary>
/// A piece that never turns, on its root: a tap on it wobbles what the player sees (the water path,
/// the shell's tile and collars, the tree) a few degrees either way and back, so the tap is seen to
/// land on something that will not move. The piece object with its scanners and the shell's body
/// stay still, so the water's way through the piece never changes.
/// </summary>
public sealed class FixedPiece : Component
{
    /// <summary>Frames a wobble lasts; it ends exactly where it began.</summary>
    public const int ShakeFrames = 14;

    public const float ShakeDegrees = 7f;

    private static readonly WaitForSeconds StepWait = new(0.001f);

    private readonly List<(Transform Part, Quaternion Still)> _parts = [];
    private Routine? _shake;

    /// <summary>A wobble is under way.</summary>
    public bool Shaking => _shake is { IsRunning: true };

    /// <summary>How many wobbles have begun.</summary>
    public int Shakes { get; private set; }

    /// <summary>Starts a wobble; one under way starts over from rest.</summary>
    public void Shake()
    {
        if (_shake is { IsRunning: true })
        {
            StopRoutine(_shake);
            Rest();
        }

        Shakes++;
        _shake = StartRoutine(Wobble());
    }

    protected override void Start()
    {
        // The root's children: the piece object (0), the water path (1), the shell (2), the tree (3).
        for (var i = 1; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i);
            if (i == 2)
            {
                foreach (var part in child.Children)
                {
                    _parts.Add((part, part.LocalRotation));
                }
            }
            else
            {
                _parts.Add((child, child.LocalRotation));
            }
        }
    }

    protected override void OnDisable()
    {
        if (_parts.Count > 0)
        {
            Rest();
        }
    }

    private IEnumerator Wobble()
    {
        for (var frame = 1; frame < ShakeFrames; frame++)
        {
            // Two and a half swings that die away.
            var t = (float)frame / ShakeFrames;
            var yaw = ShakeDegrees * MathF.Sin(t * 5f * MathF.PI) * (1f - t);
            var swing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
            foreach (var (part, rest) in _parts)
            {
                part.LocalRotation = swing * rest;
            }

            yield return StepWait;
        }

        Rest();
    }

    private void Rest()
    {
        foreach (var (part, rest) in _parts)
        {
            part.LocalRotation = rest;
        }
    }
}
