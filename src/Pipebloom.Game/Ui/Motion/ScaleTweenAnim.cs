using System.Numerics;
using Pipebloom.Engine.Core;
using Pipebloom.Engine.Tweening;

namespace Pipebloom.Game.Ui.Motion;

/// <summary>
/// A pop-in: on activation the element grows from a flat point to <see cref="DefaultScaleValue"/>.
/// With <see cref="IsAnimOncePerSceneActive"/> only the first activation plays.
/// </summary>
public sealed class ScaleTweenAnim : Component
{
    public float AnimTime = 0.5f;
    public float AnimDelay;
    public Vector3 DefaultScaleValue = Vector3.One;
    public EaseType tweenType = EaseType.spring;
    public bool IsAnimOncePerSceneActive;
    public int Animcount;

    protected override void OnEnable()
    {
        if (IsAnimOncePerSceneActive && Animcount > 0)
        {
            return;
        }

        if (Engine.Tweens.IsTweening(GameObject))
        {
            Engine.Tweens.Stop(GameObject);
        }

        Transform.LocalScale = DefaultScaleValue;
        Engine.Tweens.ScaleFrom(GameObject, 0f, 0f, AnimTime, tweenType, AnimDelay);
        Animcount++;
    }
}
