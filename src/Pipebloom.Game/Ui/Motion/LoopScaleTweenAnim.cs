using System.Numerics;
using Pipebloom.Engine.Core;
using Pipebloom.Engine.Tweening;

namespace Pipebloom.Game.Ui.Motion;

/// <summary>
/// An idle pulse: after <see cref="_delay"/> the element's x and y scale run to
/// (<see cref="_xx"/>, <see cref="_yy"/>) and back, for as long as it exists. Each activation
/// starts over, waiting the full delay again.
/// </summary>
public sealed class LoopScaleTweenAnim : Component
{
    public float _xx = 1.1f;
    public float _yy = 1.1f;
    public float _time = 0.5f;
    public float _delay;
    public EaseType _easetype = EaseType.linear;
    public LoopType _looptype = LoopType.pingPong;

    /// <summary>Begins the pulse; called by the delayed call that activation schedules.</summary>
    public void StartAnim()
    {
        if (Engine.Tweens.IsTweening(GameObject))
        {
            Engine.Tweens.Stop(GameObject);
        }

        Transform.LocalScale = Vector3.One;
        Engine.Tweens.ScaleTo(GameObject, _xx, _yy, _time, _easetype, loop: _looptype);
    }

    protected override void OnEnable()
    {
        CancelInvoke(nameof(StartAnim));
        Transform.LocalScale = Vector3.One;
        Invoke(nameof(StartAnim), _delay);
    }
}
