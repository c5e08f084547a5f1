using Pipebloom.Engine.Hosting;

namespace Pipebloom.Engine.Audio;

/// <summary>
/// Sound data: interleaved PCM frames at a sample rate, mono or stereo, every sample within -1..1.
/// A clip never changes once made, so many sources can share it and an output may convert it once
/// and keep the result for as long as it holds the clip. A synthesised clip knows its name and length
/// at once but makes its samples on their first use (<see cref="IsSynthesised"/>), so a sound that is
/// never heard, or a run without a sound device, costs no synthesis; any thread may be the first.
/// </summary>
public sealed class AudioClip
{
    private readonly float[]? _samples;
    private readonly Lazy<float[]>? _deferred;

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
        FrameCount = samples.Length / channels;
        _samples = samples;
    }

    private AudioClip(string name, int sampleRate, int channels, int frames, Func<float[]> synthesise)
    {
        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        FrameCount = frames;
        _deferred = new Lazy<float[]>(() =>
        {
            var samples = synthesise();
            if (samples.Length != frames * channels)
            {
                throw new InvalidOperationException($"clip '{name}' was to have {frames} frames and was made with {samples.Length / channels}");
            }

            // The same checks as a clip made at once, on the samples as they come.
            var made = new AudioClip(name, sampleRate, channels, samples);
            StartupTrace.Mark("clip synthesised " + name);
            return made._samples!;
        });
    }

    public string Name { get; }

    /// <summary>Frames per second.</summary>
    public int SampleRate { get; }

    public int Channels { get; }

    /// <summary>Interleaved samples, <see cref="Channels"/> per frame; a synthesised clip makes them now if this is their first use.</summary>
    public ReadOnlySpan<float> Samples => Data;

    public int FrameCount { get; }

    /// <summary>The samples exist: the clip was made from them, or they have been used once.</summary>
    public bool IsSynthesised => _deferred is not { IsValueCreated: false };

    private float[] Data => _samples ?? _deferred!.Value;

    /// <summary>Duration in seconds at pitch 1.</summary>
    public float Length => FrameCount / (float)SampleRate;

    /// <summary>The samples as 16-bit PCM, for outputs that take integer data.</summary>
    public short[] ToPcm16()
    {
        var samples = Data;
        var pcm = new short[samples.Length];
        for (var i = 0; i < pcm.Length; i++)
        {
            pcm[i] = (short)MathF.Round(samples[i] * short.MaxValue);
        }

        return pcm;
    }

    public override string ToString() => $"{Name} ({Length:0.###} s, {SampleRate} Hz, {Channels} ch)";

    /// <summary>Takes <paramref name="samples"/> as they are, without a copy; for clips made in this assembly.</summary>
    internal static AudioClip Own(string name, int sampleRate, int channels, float[] samples) => new(name, sampleRate, channels, samples);

    /// <summary>A clip of <paramref name="frames"/> frames whose samples <paramref name="synthesise"/> makes on their first use; for the synthesiser.</summary>
    internal static AudioClip Deferred(string name, int sampleRate, int channels, int frames, Func<float[]> synthesise)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frames);
        if (channels is not (1 or 2))
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "a clip is mono or stereo");
        }

        return new AudioClip(name, sampleRate, channels, frames, synthesise);
    }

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
