namespace Pipebloom.Engine.Audio;

/// <summary>
/// Makes the game's sounds in code: tones and filtered noise shaped by an <see cref="Envelope"/>,
/// laid together with <see cref="Mix"/> (a one-shot) or <see cref="MixLoop"/> (a seamless loop).
/// Everything is mono at <see cref="SampleRate"/>, deterministic (noise takes a seed), and never
/// louder than <see cref="MaxPeak"/>. The named sounds of the game are in ClipSynth.Sounds.cs. A clip
/// made here is checked and measured at once and synthesised on the first use of its samples, so
/// making the game's sounds costs nothing until one is heard.
/// </summary>
public static partial class ClipSynth
{
    public const int SampleRate = 44100;

    /// <summary>A mix whose parts add up louder than this is scaled down to it, keeping headroom below full scale.</summary>
    public const float MaxPeak = 0.95f;

    // Shortest rise and fall any sound gets; below a few milliseconds an edge is heard as a click.
    private const float MinRampSeconds = 0.004f;

    /// <summary>The frequency of a MIDI note number (69 is A4, 440 Hz; 60 is middle C).</summary>
    public static float NoteHz(int midiNote) => 440f * MathF.Pow(2f, (midiNote - 69) / 12f);

    /// <summary>
    /// A tone of <paramref name="seconds"/> with peak <paramref name="amplitude"/>, optionally gliding
    /// (evenly in pitch) to <paramref name="endFrequency"/>.
    /// </summary>
    public static AudioClip Tone(
        float frequency,
        float seconds,
        Envelope envelope,
        float amplitude = 0.5f,
        Waveform waveform = Waveform.Sine,
        float? endFrequency = null,
        string name = "tone")
    {
        CheckFrequency(frequency, nameof(frequency));
        CheckFrequency(endFrequency ?? frequency, nameof(endFrequency));
        CheckAmplitude(amplitude);
        var frames = Frames(seconds);
        var length = (frames - 1) / (float)SampleRate;
        var shape = Smoothed(envelope);
        var glide = endFrequency is { } end ? end / frequency : 1f;
        return AudioClip.Deferred(name, SampleRate, 1, frames, () =>
        {
            var samples = new float[frames];
            var phase = 0.0;
            for (var i = 0; i < frames; i++)
            {
                var t = i / (float)SampleRate;
                samples[i] = Wave(waveform, (float)phase) * amplitude * shape.GainAt(t, length);
                var hz = glide == 1f ? frequency : frequency * MathF.Pow(glide, t / length);
                phase += hz / (double)SampleRate;
                phase -= Math.Floor(phase);
            }

            return samples;
        });
    }

    /// <summary>
    /// Noise through a low-pass filter whose corner moves from <paramref name="lowPassHz"/> to
    /// <paramref name="endLowPassHz"/> (a whoosh when it rises), normalised to peak
    /// <paramref name="amplitude"/>. The same seed always gives the same sound.
    /// </summary>
    public static AudioClip Noise(
        float seconds,
        Envelope envelope,
        int seed,
        float amplitude = 0.5f,
        float lowPassHz = 4000f,
        float? endLowPassHz = null,
        string name = "noise")
    {
        CheckFrequency(lowPassHz, nameof(lowPassHz));
        CheckFrequency(endLowPassHz ?? lowPassHz, nameof(endLowPassHz));
        CheckAmplitude(amplitude);
        var frames = Frames(seconds);
        var length = (frames - 1) / (float)SampleRate;
        var end = endLowPassHz ?? lowPassHz;
        var shape = Smoothed(envelope);
        return AudioClip.Deferred(name, SampleRate, 1, frames, () =>
        {
            var samples = new float[frames];
            var state = seed == 0 ? 0x9E3779B9u : (uint)seed;
            var y = 0f;
            var peak = 0f;
            for (var i = 0; i < frames; i++)
            {
                // xorshift32: tiny, fast and the same on every runtime, unlike a library generator.
                state ^= state << 13;
                state ^= state >> 17;
                state ^= state << 5;
                var white = state / (float)uint.MaxValue * 2f - 1f;
                var corner = lowPassHz * MathF.Pow(end / lowPassHz, i / (float)(frames - 1));
                y += (1f - MathF.Exp(-2f * MathF.PI * corner / SampleRate)) * (white - y);
                samples[i] = y;
                peak = Math.Max(peak, MathF.Abs(y));
            }

            var scale = peak > 0f ? amplitude / peak : 0f;
            for (var i = 0; i < frames; i++)
            {
                samples[i] *= scale * shape.GainAt(i / (float)SampleRate, length);
            }

            return samples;
        });
    }

    /// <summary>
    /// Lays the parts over each other; the result lasts until the last part ends, is scaled down to
    /// <see cref="MaxPeak"/> if the parts add up louder, and fades in and out over a few milliseconds.
    /// </summary>
    public static AudioClip Mix(string name, params ReadOnlySpan<ClipPart> parts)
    {
        var channels = CheckParts(parts);
        var frames = 0;
        foreach (var part in parts)
        {
            frames = Math.Max(frames, StartFrame(part) + part.Clip.FrameCount);
        }

        var laid = parts.ToArray();
        return AudioClip.Deferred(name, SampleRate, channels, frames, () =>
        {
            var samples = new float[frames * channels];
            foreach (var part in laid)
            {
                var source = part.Clip.Samples;
                var offset = StartFrame(part) * channels;
                for (var i = 0; i < source.Length; i++)
                {
                    samples[offset + i] += source[i] * part.Gain;
                }
            }

            Limit(samples);
            FadeEdges(samples, channels);
            return samples;
        });
    }

    /// <summary>
    /// A loop of exactly <paramref name="seconds"/>: a part that runs past the end carries on from the
    /// start, so the last sample leads into the first as smoothly as any two neighbours inside.
    /// Scaled down to <see cref="MaxPeak"/> if the parts add up louder; no fades.
    /// </summary>
    public static AudioClip MixLoop(string name, float seconds, params ReadOnlySpan<ClipPart> parts)
    {
        var channels = CheckParts(parts);
        var frames = Frames(seconds);
        var laid = parts.ToArray();
        return AudioClip.Deferred(name, SampleRate, channels, frames, () =>
        {
            var samples = new float[frames * channels];
            foreach (var part in laid)
            {
                var source = part.Clip.Samples;
                var start = StartFrame(part) % frames;
                for (var frame = 0; frame < part.Clip.FrameCount; frame++)
                {
                    var target = (start + frame) % frames * channels;
                    for (var c = 0; c < channels; c++)
                    {
                        samples[target + c] += source[frame * channels + c] * part.Gain;
                    }
                }
            }

            Limit(samples);
            return samples;
        });
    }

    private static float Wave(Waveform waveform, float phase) => waveform switch
    {
        Waveform.Sine => MathF.Sin(2f * MathF.PI * phase),
        Waveform.Triangle => phase < 0.25f ? 4f * phase : phase < 0.75f ? 2f - 4f * phase : 4f * phase - 4f,
        Waveform.Square => phase < 0.5f ? 1f : -1f,
        _ => throw new ArgumentOutOfRangeException(nameof(waveform), waveform, null),
    };

    private static Envelope Smoothed(Envelope e)
    {
        if (!(e.Attack >= 0f && e.Release >= 0f && e.Decay >= 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(e), e, "envelope times are zero or more");
        }

        return e with { Attack = Math.Max(e.Attack, MinRampSeconds), Release = Math.Max(e.Release, MinRampSeconds) };
    }

    private static int Frames(float seconds)
    {
        if (!(seconds > 0f && seconds <= 600f))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a synthesised sound lasts more than 0 and at most 600 seconds");
        }

        return Math.Max(2, (int)MathF.Round(seconds * SampleRate));
    }

    private static void CheckFrequency(float hz, string what)
    {
        if (!(hz > 0f && hz < SampleRate / 2f))
        {
            throw new ArgumentOutOfRangeException(what, hz, $"frequencies lie between 0 and {SampleRate / 2} Hz");
        }
    }

    private static void CheckAmplitude(float amplitude)
    {
        if (!(amplitude > 0f && amplitude <= 1f))
        {
            throw new ArgumentOutOfRangeException(nameof(amplitude), amplitude, "amplitude is more than 0 and at most 1");
        }
    }

    private static int CheckParts(ReadOnlySpan<ClipPart> parts)
    {
        if (parts.IsEmpty)
        {
            throw new ArgumentException("a mix needs at least one part", nameof(parts));
        }

        ArgumentNullException.ThrowIfNull(parts[0].Clip, nameof(parts));
        var channels = parts[0].Clip.Channels;
        foreach (var part in parts)
        {
            ArgumentNullException.ThrowIfNull(part.Clip, nameof(parts));
            if (part.Clip.SampleRate != SampleRate || part.Clip.Channels != channels)
            {
                throw new ArgumentException($"part '{part.Clip.Name}' is {part.Clip.SampleRate} Hz, {part.Clip.Channels} ch; the mix is {SampleRate} Hz, {channels} ch", nameof(parts));
            }

            if (!(part.At >= 0f && part.Gain >= 0f && float.IsFinite(part.At) && float.IsFinite(part.Gain)))
            {
                throw new ArgumentOutOfRangeException(nameof(parts), part, "a part starts at 0 s or later with a gain of 0 or more");
            }
        }

        return channels;
    }

    private static int StartFrame(ClipPart part) => (int)MathF.Round(part.At * SampleRate);

    private static void Limit(float[] samples)
    {
        var peak = 0f;
        foreach (var s in samples)
        {
            peak = Math.Max(peak, MathF.Abs(s));
        }

        if (peak > MaxPeak)
        {
            var scale = MaxPeak / peak;
            for (var i = 0; i < samples.Length; i++)
            {
                samples[i] *= scale;
            }
        }
    }

    private static void FadeEdges(float[] samples, int channels)
    {
        var frames = samples.Length / channels;
        var fade = Math.Min(frames / 2, (int)(MinRampSeconds * SampleRate));
        for (var f = 0; f < fade; f++)
        {
            var gain = 0.5f - 0.5f * MathF.Cos(MathF.PI * f / fade);
            for (var c = 0; c < channels; c++)
            {
                samples[f * channels + c] *= gain;
                samples[(frames - 1 - f) * channels + c] *= gain;
            }
        }
    }
}
