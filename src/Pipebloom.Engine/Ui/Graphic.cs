using Pipebloom.Engine.Core;

namespace Pipebloom.Engine.Ui;

/// <summary>
/// Something a canvas draws in its element's rectangle. What the renderer uses is
/// <see cref="DrawColor"/>: <see cref="Color"/> times <see cref="TintColor"/> (set by buttons), with the
/// alpha also multiplied by <see cref="FadeAlpha"/>. The tint and the fade alpha move by cross-fades
/// and never overwrite <see cref="Color"/>, so game code may set the colour during a fade.
/// </summary>
/// <remarks>
/// Cross-fades advance once a frame after updates, on game time (standing still at time scale 0) or
/// on real time. A fade started on a hidden graphic, or one whose object is hidden mid-way, lands on
/// its target at once: there is nothing to show the motion on, and the element should come back in
/// the state the fade meant to leave it in.
/// </remarks>
public abstract class Graphic : Component
{
    private Fade<float> _alphaFade;
    private Fade<Color> _tintFade;
    private float _fadeAlpha = 1f;
    private Color _tint = Color.White;
    private bool _queued;

    public Color Color { get; set; } = Color.White;

    /// <summary>Whether this graphic takes the pointer: a target with no button above it stops clicks to what is behind.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The cross-fade alpha; setting it stops a running alpha fade.</summary>
    public float FadeAlpha
    {
        get => _fadeAlpha;
        set
        {
            _alphaFade.Running = false;
            _fadeAlpha = value;
        }
    }

    /// <summary>The multiplying tint; setting it stops a running tint fade.</summary>
    public Color TintColor
    {
        get => _tint;
        set
        {
            _tintFade.Running = false;
            _tint = value;
        }
    }

    public bool IsFading => _alphaFade.Running || _tintFade.Running;

    public Color DrawColor => new(Color.R * _tint.R, Color.G * _tint.G, Color.B * _tint.B, Color.A * _tint.A * _fadeAlpha);

    public RectTransform RectTransform => RectTransform.Of(GameObject);

    public Canvas? Canvas => UiLayout.RootCanvasOf(Transform);

    /// <summary>
    /// Fades <see cref="FadeAlpha"/> from its current value to <paramref name="alpha"/> over
    /// <paramref name="duration"/> seconds of game time, or of real time with
    /// <paramref name="ignoreTimeScale"/>. A new alpha fade replaces a running one.
    /// </summary>
    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale)
    {
        if (!CanAnimate(duration))
        {
            FadeAlpha = alpha;
            return;
        }

        _alphaFade = new Fade<float>(_fadeAlpha, alpha, duration, ignoreTimeScale);
        Enqueue();
    }

    /// <summary>Fades <see cref="TintColor"/> to <paramref name="tint"/>, as <see cref="CrossFadeAlpha"/> does the alpha.</summary>
    public void CrossFadeColor(Color tint, float duration, bool ignoreTimeScale)
    {
        if (!CanAnimate(duration))
        {
            TintColor = tint;
            return;
        }

        _tintFade = new Fade<Color>(_tint, tint, duration, ignoreTimeScale);
        Enqueue();
    }

    /// <summary>Frame step of the UI system; false once no fade is running and the graphic can leave the list.</summary>
    internal bool AdvanceFades(float gameDelta, float realDelta)
    {
        if (IsDestroyed)
        {
            _queued = false;
            return false;
        }

        var finish = !GameObject.ActiveInHierarchy;
        if (_alphaFade.Running)
        {
            var t = _alphaFade.Advance(finish ? float.PositiveInfinity : _alphaFade.RealTime ? realDelta : gameDelta);
            _fadeAlpha = _alphaFade.From + (_alphaFade.To - _alphaFade.From) * t;
        }

        if (_tintFade.Running)
        {
            var t = _tintFade.Advance(finish ? float.PositiveInfinity : _tintFade.RealTime ? realDelta : gameDelta);
            _tint = Color.Lerp(_tintFade.From, _tintFade.To, t);
        }

        _queued = IsFading;
        return _queued;
    }

    private bool CanAnimate(float duration) => duration > 0f && GameObject is not null && !IsDestroyed && GameObject.ActiveInHierarchy;

    private void Enqueue()
    {
        if (!_queued)
        {
            _queued = true;
            Engine.Ui.AddFading(this);
        }
    }

    private struct Fade<T>(T from, T to, float duration, bool realTime)
    {
        public readonly T From = from;
        public readonly T To = to;
        public readonly float Duration = duration;
        public readonly bool RealTime = realTime;
        public bool Running = true;
        private float _elapsed;

        /// <summary>Adds elapsed time and returns the progress 0..1; reaching 1 ends the fade.</summary>
        public float Advance(float seconds)
        {
            _elapsed += seconds;
            if (_elapsed >= Duration)
            {
                Running = false;
                return 1f;
            }

            return _elapsed / Duration;
        }
    }
}
