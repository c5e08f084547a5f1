using Pipebloom.Engine.Core;
using Pipebloom.Engine.Tweening;
using Pipebloom.Engine.Ui;

namespace Pipebloom.Game.Ui.Motion;

/// <summary>
/// Fades the alpha of the image on its object on every activation: from 0 (<see cref="eFADE_MODE.FadeIn"/>)
/// or 1 (<see cref="eFADE_MODE.fadeOut"/>) to <see cref="fadeAmount"/> over <see cref="fadeTime"/>.
/// </summary>
public sealed class FadeEffectHandler : Component
{
    public enum eFADE_MODE
    {
        FadeIn = 0,
        fadeOut = 1,
    }

    public eFADE_MODE _fademode = eFADE_MODE.FadeIn;
    public float fadeAmount;
    public float fadeTime;
    public float fadeDelay;

    public void SetToDefaultValue() => OnUpdateProcess(_fademode == eFADE_MODE.fadeOut ? 1f : 0f);

    public void RequestToFadeFrom(float _fd_time, float _fd_delay, float _fd_Amount)
    {
        var from = _fademode == eFADE_MODE.fadeOut ? 1f : 0f;
        Engine.Tweens.Value(GameObject, from, _fd_Amount, _fd_time, EaseType.linear, this, nameof(OnUpdateProcess), _fd_delay);
    }

    /// <summary>Called by the value tween with every alpha; the image keeps its red, green and blue.</summary>
    public void OnUpdateProcess(float _value)
    {
        if (GameObject.GetComponent<Image>() is { } image)
        {
            image.Color = image.Color.WithAlpha(_value);
        }
    }

    protected override void OnEnable()
    {
        if (Engine.Tweens.IsTweening(GameObject))
        {
            Engine.Tweens.Stop(GameObject);
        }

        SetToDefaultValue();
        RequestToFadeFrom(fadeTime, fadeDelay, fadeAmount);
    }
}
