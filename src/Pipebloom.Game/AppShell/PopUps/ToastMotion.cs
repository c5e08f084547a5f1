using System.Collections;
using System.Numerics;
using Pipebloom.Engine.Core;
using Pipebloom.Engine.Timing;
using Pipebloom.Engine.Tweening;
using Pipebloom.Engine.Ui;

namespace Pipebloom.Game.AppShell.PopUps;

/// <summary>
/// How the toast comes and goes: each time its object is shown it rises a little into place while it
/// fades in, stays about two seconds, fades out and hides its object. It runs on real time, so a toast
/// shown while the game is paused (time scale 0) still goes away by itself.
/// </summary>
public sealed class ToastMotion : Component
{
    public const float InSeconds = 0.25f;
    public const float StaySeconds = 2f;
    public const float OutSeconds = 0.35f;

    /// <summary>From showing to hidden again.</summary>
    public const float ShownSeconds = InSeconds + StaySeconds + OutSeconds;

    /// <summary>How far below its place the toast starts, in canvas units.</summary>
    public float Rise = 48f;

    /// <summary>The toast's pictures and words, faded together.</summary>
    public List<Graphic> Faded = [];

    private Vector2? _rest;

    /// <summary>How opaque the toast is now, 0 to 1.</summary>
    public float Opacity { get; private set; }

    protected override void OnEnable()
    {
        var rect = RectTransform.Of(GameObject);
        // Where the toast was placed for this message.
        _rest = rect.AnchoredPosition;
        StartRoutine(ComeAndGo(rect, _rest.Value));
    }

    private IEnumerator ComeAndGo(RectTransform rect, Vector2 rest)
    {
        for (var t = 0f; t < InSeconds; t += Engine.Time.UnscaledDeltaTime)
        {
            var k = Ease.Evaluate(EaseType.easeOutCubic, t / InSeconds);
            Apply(k);
            rect.AnchoredPosition = rest - new Vector2(0f, Rise * (1f - k));
            yield return null;
        }

        Apply(1f);
        rect.AnchoredPosition = rest;
        yield return new WaitForSecondsRealtime(StaySeconds);

        for (var t = 0f; t < OutSeconds; t += Engine.Time.UnscaledDeltaTime)
        {
            Apply(1f - Ease.Evaluate(EaseType.easeInQuad, t / OutSeconds));
            yield return null;
        }

        Apply(0f);
        GameObject.SetActive(false);
    }

    private void Apply(float opacity)
    {
        Opacity = opacity;
        foreach (var graphic in Faded)
        {
            graphic.FadeAlpha = opacity;
        }
    }
}
