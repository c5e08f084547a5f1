namespace Pipebloom.Engine.Audio;

/// <summary>
/// The loudness of a synthesised sound over its life: a smooth rise from silence over
/// <see cref="Attack"/> seconds, an exponential fall with time constant <see cref="Decay"/> (0 holds
/// full level), and a smooth fall back to silence over the last <see cref="Release"/> seconds.
/// </summary>
public readonly record struct Envelope(float Attack, float Release, float Decay = 0f)
{
    /// <summary>Struck or plucked: an almost instant rise, then a fall with the given time constant.</summary>
    public static Envelope Pluck(float decay) => new(0.002f, Math.Min(0.03f, decay), decay);

    /// <summary>Gain from 0 to 1 at <paramref name="time"/> seconds into a sound <paramref name="length"/> seconds long.</summary>
    public float GainAt(float time, float length)
    {
        if (time <= 0f || time >= length)
        {
            return 0f;
        }

        var gain = Attack > 0f ? Ramp(time / Attack) : 1f;
        if (Decay > 0f && time > Attack)
        {
            gain *= MathF.Exp(-(time - Attack) / Decay);
        }

        if (Release > 0f)
        {
            gain *= Ramp((length - time) / Release);
        }

        return gain;
    }

    // A raised-cosine ramp: its slope is zero where it meets silence, so edges never click.
    private static float Ramp(float x) => x >= 1f ? 1f : 0.5f - 0.5f * MathF.Cos(MathF.PI * x);
}
