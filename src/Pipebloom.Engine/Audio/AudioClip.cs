namespace Pipebloom.Engine.Audio;

/// <summary>
/// Sound data: interleaved PCM frames at a sample rate, mono or stereo, every sample within -1..1.
/// A clip never changes once made, so many sources can share it and an output may convert it once
/// and keep the result for as long as it holds the clip.
/// </summary>
public sealed class AudioClip
{
    private readonly float[] _samples;

    public AudioClip(string name, int sampleRate, int channels, ReadOnlySpan<float> samples)
        : this(name, sampleRate, channels, samples.ToArray())
    {
    }

    /// <summary>16-bit PCM, as a decoder or a file would hand it over.</summary>
    public AudioClip(string name, int sampleRate, int channels, ReadOnlySpan<short> samples)
        : this(name, sampleRate, channels, FromPcm16(samples))
    {
    }

    private AudioClip(string name, int sampleRate, int channels, float[] samples)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        if (channels is not (1 or 2))
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "a clip is mono or stereo");
        }

        if (samples.Length % channels != 0)
        {
            throw new ArgumentException($"{samples.Length} samples do not make whole frames of {channels} channels", nameof(samples));
        }

        for (var i = 0; i < samples.Length; i++)
        {
            // Out-of-range samples would be clipped by every output; refuse them where they are made.
            if (!(MathF.Abs(samples[i]) <= 1f))
            {
                throw new ArgumentOutOfRangeException(nameof(samples), samples[i], $"sample {i} of clip '{name}' is outside -1..1");
            }
        }

        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        _samples = samples;
    }

    public string Name { get; }

    /// <summary>Frames per second.</summary>
    public int SampleRate { get; }

    public int Channels { get; }

    /// <summary>Interleaved samples, <see cref="Channels"/> per frame.</summary>
    public ReadOnlySpan<float> Samples => _samples;

    public int FrameCount => _samples.Length / Channels;

    /// <summary>Duration in seconds at pitch 1.</summary>
    public float Length => FrameCount / (float)SampleRate;

    /// <summary>The samples as 16-bit PCM, for outputs that take integer data.</summary>
    public short[] ToPcm16()
    {
        var pcm = new short[_samples.Length];
        for (var i = 0; i < pcm.Length; i++)
        {
            pcm[i] = (short)MathF.Round(_samples[i] * short.MaxValue);
        }

        return pcm;
    }

    public override string ToString() => $"{Name} ({Length:0.###} s, {SampleRate} Hz, {Channels} ch)";

    /// <summary>Takes <paramref name="samples"/> as they are, without a copy; for clips made in this assembly.</summary>
    internal static AudioClip Own(string name, int sampleRate, int channels, float[] samples) => new(name, sampleRate, channels, samples);

    private static float[] FromPcm16(ReadOnlySpan<short> pcm)
    {
        var samples = new float[pcm.Length];
        for (var i = 0; i < pcm.Length; i++)
        {
            // short.MinValue would map just below -1.
            samples[i] = Math.Max(pcm[i], (short)-short.MaxValue) / (float)short.MaxValue;
        }

        return samples;
    }
}
