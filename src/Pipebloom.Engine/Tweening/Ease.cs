namespace Pipebloom.Engine.Tweening;

/// <summary>
/// The ease curves as functions of progress. Every curve maps 0 to 0 and 1 to 1 exactly, except
/// <see cref="EaseType.punch"/>, a decaying shake that leaves from 0 and settles back on 0.
/// Back, elastic and spring pass beyond 1 (and back and elastic below 0) on the way.
/// </summary>
public static class Ease
{
    private const float BackOvershoot = 1.70158f;
    private const float BackInOutOvershoot = BackOvershoot * 1.525f;
    private const float ElasticPeriod = 0.3f;
    private const float ElasticInOutPeriod = ElasticPeriod * 1.5f;
    private const float PunchPeriod = 0.3f;
    private const float HalfPi = MathF.PI / 2f;
    private const float TwoPi = MathF.PI * 2f;

    /// <summary>Eased progress for progress <paramref name="t"/>, which is clamped to 0..1.</summary>
    public static float Evaluate(EaseType type, float t)
    {
        // The ends are pinned rather than computed: cos(PI/2) and friends are not exactly 0 in
        // floating point, and a tween that ends must land exactly on its end value.
        if (!(t > 0f))
        {
            return 0f;
        }

        if (t >= 1f)
        {
            return type == EaseType.punch ? 0f : 1f;
        }

        return type switch
        {
            EaseType.easeInQuad => t * t,
            EaseType.easeOutQuad => 1f - ((1f - t) * (1f - t)),
            EaseType.easeInOutQuad => InOut(t, 2f),
            EaseType.easeInCubic => t * t * t,
            EaseType.easeOutCubic => 1f - Cube(1f - t),
            EaseType.easeInOutCubic => InOut(t, 3f),
            EaseType.easeInQuart => t * t * t * t,
            EaseType.easeOutQuart => 1f - MathF.Pow(1f - t, 4f),
            EaseType.easeInOutQuart => InOut(t, 4f),
            EaseType.easeInQuint => MathF.Pow(t, 5f),
            EaseType.easeOutQuint => 1f - MathF.Pow(1f - t, 5f),
            EaseType.easeInOutQuint => InOut(t, 5f),
            EaseType.easeInSine => 1f - MathF.Cos(t * HalfPi),
            EaseType.easeOutSine => MathF.Sin(t * HalfPi),
            EaseType.easeInOutSine => (1f - MathF.Cos(t * MathF.PI)) / 2f,
            EaseType.easeInExpo => MathF.Pow(2f, 10f * (t - 1f)),
            EaseType.easeOutExpo => 1f - MathF.Pow(2f, -10f * t),
            EaseType.easeInOutExpo => t < 0.5f
                ? MathF.Pow(2f, (20f * t) - 10f) / 2f
                : (2f - MathF.Pow(2f, 10f - (20f * t))) / 2f,
            EaseType.easeInCirc => 1f - MathF.Sqrt(1f - (t * t)),
            EaseType.easeOutCirc => MathF.Sqrt(1f - ((t - 1f) * (t - 1f))),
            EaseType.easeInOutCirc => t < 0.5f
                ? (1f - MathF.Sqrt(1f - (4f * t * t))) / 2f
                : (MathF.Sqrt(1f - Square((2f * t) - 2f)) + 1f) / 2f,
            EaseType.linear => t,
            EaseType.spring => Spring(t),
            EaseType.easeInBounce => 1f - OutBounce(1f - t),
            EaseType.easeOutBounce => OutBounce(t),
            EaseType.easeInOutBounce => t < 0.5f
                ? (1f - OutBounce(1f - (2f * t))) / 2f
                : (OutBounce((2f * t) - 1f) / 2f) + 0.5f,
            EaseType.easeInBack => t * t * (((BackOvershoot + 1f) * t) - BackOvershoot),
            EaseType.easeOutBack => OutBack(t),
            EaseType.easeInOutBack => InOutBack(t),
            EaseType.easeInElastic => InElastic(t, ElasticPeriod),
            EaseType.easeOutElastic => 1f - InElastic(1f - t, ElasticPeriod),
            EaseType.easeInOutElastic => t < 0.5f
                ? InElastic(2f * t, ElasticInOutPeriod) / 2f
                : 1f - (InElastic(2f - (2f * t), ElasticInOutPeriod) / 2f),
            EaseType.punch => MathF.Pow(2f, -10f * t) * MathF.Sin(t * TwoPi / PunchPeriod),
            _ => t,
        };
    }

    /// <summary>
    /// The value between <paramref name="start"/> and <paramref name="end"/> at progress
    /// <paramref name="t"/> (clamped to 0..1). The result is not clamped, so overshooting curves
    /// pass beyond the two values; at t = 1 it is exactly <paramref name="end"/> (exactly
    /// <paramref name="start"/> for punch, which shakes towards <paramref name="end"/> and back).
    /// </summary>
    public static float Apply(EaseType type, float start, float end, float t) => Lerp(start, end, Evaluate(type, t), type != EaseType.punch && t >= 1f);

    internal static float Lerp(float start, float end, float eased, bool atEnd) => atEnd ? end : start + ((end - start) * eased);

    private static float Square(float x) => x * x;

    private static float Cube(float x) => x * x * x;

    private static float InOut(float t, float power) => t < 0.5f
        ? MathF.Pow(2f, power - 1f) * MathF.Pow(t, power)
        : 1f - (MathF.Pow((-2f * t) + 2f, power) / 2f);

    private static float Spring(float t) =>
        ((MathF.Sin(t * MathF.PI * (0.2f + (2.5f * t * t * t))) * MathF.Pow(1f - t, 2.2f)) + t) * (1f + (1.2f * (1f - t)));

    private static float OutBounce(float t)
    {
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d)
        {
            return n * t * t;
        }

        if (t < 2f / d)
        {
            t -= 1.5f / d;
            return (n * t * t) + 0.75f;
        }

        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return (n * t * t) + 0.9375f;
        }

        t -= 2.625f / d;
        return (n * t * t) + 0.984375f;
    }

    private static float OutBack(float t)
    {
        var u = t - 1f;
        return 1f + ((BackOvershoot + 1f) * u * u * u) + (BackOvershoot * u * u);
    }

    private static float InOutBack(float t)
    {
        const float s = BackInOutOvershoot;
        if (t < 0.5f)
        {
            var u = 2f * t;
            return u * u * (((s + 1f) * u) - s) / 2f;
        }

        var v = (2f * t) - 2f;
        return ((v * v * (((s + 1f) * v) + s)) + 2f) / 2f;
    }

    // Amplitude 1, so the phase shift is a quarter period and the curve reaches exactly 1 at t = 1.
    private static float InElastic(float t, float period)
    {
        var u = t - 1f;
        return -(MathF.Pow(2f, 10f * u) * MathF.Sin((u - (period / 4f)) * TwoPi / period));
    }
}
