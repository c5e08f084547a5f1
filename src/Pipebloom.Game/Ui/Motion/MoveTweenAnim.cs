using System.Numerics;
using Pipebloom.Engine;
using Pipebloom.Engine.Core;
using Pipebloom.Engine.Tweening;
using Pipebloom.Engine.Ui;

namespace Pipebloom.Game.Ui.Motion;

/// <summary>
/// A slide-in: on every activation the element jumps back to its resting position and slides in
/// from <see cref="defaultValue"/> units away on the side <see cref="_moveMode"/> names.
/// </summary>
public sealed class MoveTweenAnim : Component
{
    public enum eMOVE_MODE
    {
        Up = 0,
        Down = 1,
        Left = 2,
        Right = 3,
    }

    public eMOVE_MODE _moveMode = eMOVE_MODE.Up;
    public float moveTime = 0.5f;
    public float moveDelay;
    public float defaultValue = 1000f;

    /// <summary>The resting local position, taken on the first activation (and again while it is (0, 0, 0)).</summary>
    public Vector3 _InitialPosition;

    public EaseType tweenType = EaseType.spring;

    protected override void OnEnable()
    {
        if (IsZero(_InitialPosition))
        {
            _InitialPosition = Transform.LocalPosition;
        }

        if (Engine.Tweens.IsTweening(GameObject))
        {
            Engine.Tweens.Stop(GameObject);
        }

        Transform.LocalPosition = _InitialPosition;

        // The start value comes from the world position even where the slide runs in local
        // coordinates (user-interface elements), as the layouts were tuned that way.
        var world = Transform.Position;
        (TweenAxis Axis, float Start)? slide = _moveMode switch
        {
            eMOVE_MODE.Up => (TweenAxis.Y, world.Y + defaultValue),
            eMOVE_MODE.Down => (TweenAxis.Y, world.Y - defaultValue),
            eMOVE_MODE.Left => (TweenAxis.X, world.X - defaultValue),
            eMOVE_MODE.Right => (TweenAxis.X, world.X + defaultValue),
            _ => null,
        };
        if (slide is not { } s)
        {
            return;
        }

        var isUiElement = GameObject.GetComponent<RectTransform>() is not null;
        Engine.Tweens.MoveFrom(GameObject, s.Axis, s.Start, moveTime, tweenType, local: isUiElement, delay: moveDelay);
    }

    private static bool IsZero(Vector3 v) => v.LengthSquared() < Color.EqualityTolerance;
}
