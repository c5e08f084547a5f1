using System.Numerics;
using Pipebloom.Engine.Core;

namespace Pipebloom.Game.Scenes.Showcase;

/// <summary>
/// Turns its object a quarter clockwise (seen from above) about the vertical axis, eased over
/// <see cref="TurnSeconds"/> of game time. A turn asked for mid-turn is added to the one in
/// progress, so quick taps are never lost.
/// </summary>
public sealed class QuarterTurn : Component
{
    public float TurnSeconds = 0.25f;

    private Quaternion _rest = Quaternion.Identity;
    private float _shownDegrees;
    private float _fromDegrees;
    private float _elapsed;

    /// <summary>Quarter turns asked for since the scene loaded; the object ends up at this many times 90 degrees.</summary>
    public int Turns { get; private set; }

    public bool IsTurning => _shownDegrees != TargetDegrees;

    private float TargetDegrees => Turns * 90f;

    public void TurnOnce()
    {
        _fromDegrees = _shownDegrees;
        _elapsed = 0f;
        Turns++;
    }

    protected override void Awake() => _rest = Transform.LocalRotation;

    protected override void Update()
    {
        if (!IsTurning)
        {
            return;
        }

        _elapsed += Engine.Time.DeltaTime;
        var t = TurnSeconds > 0f ? Math.Clamp(_elapsed / TurnSeconds, 0f, 1f) : 1f;
        var eased = 1f - (1f - t) * (1f - t) * (1f - t);
        _shownDegrees = t >= 1f ? TargetDegrees : _fromDegrees + (TargetDegrees - _fromDegrees) * eased;
        var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _shownDegrees * MathF.PI / 180f);
        Transform.LocalRotation = yaw * _rest;
    }
}
