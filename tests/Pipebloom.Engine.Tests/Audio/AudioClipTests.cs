/*
 * Pins down what an AudioClip accepts and what it reports: its length in frames and seconds, the
 * conversion between 16-bit and float samples, and its independence from the caller's array. The
 * last two tests cover input that the constructor must refuse.
 */
using Pipebloom.Engine.Audio;

namespace Pipebloom.Engine.Tests.Audio;

public class AudioClipTests
{
    [Theory]
    [InlineData(1, 44100, 44100, 1f)]
    [InlineData(2, 44100, 44100, 0.5f)]
    [InlineData(1, 8000, 2000, 0.25f)]
    public void Length_is_frames_over_sample_rate(int channels, int sampleRate, int samples, float seconds)
    {
        var clip = new AudioClip("c", sampleRate, channels, new float[samples]);

        Assert.Equal(samples / channels, clip.FrameCount);
        Assert.Equal(seconds, clip.Length, 5);
    }

    [Fact]
    public void Sixteen_bit_samples_come_back_as_they_went_in()
    {
        // The largest value maps to 1 and its negative to -1, so the scale is 32767 in both
        // directions.
        short[] pcm = [0, 1, -1, short.MaxValue, -short.MaxValue, 12345, -23456];

        var clip = new AudioClip("pcm", 22050, 1, pcm);

        Assert.Equal(pcm, clip.ToPcm16());
        Assert.Equal(1f, clip.Samples[3]);
        Assert.Equal(-1f, clip.Samples[4]);
    }

    [Fact]
    public void A_clip_keeps_its_own_copy_of_the_samples()
    {
        var samples = new float[] { 0.1f, 0.2f };
        var clip = new AudioClip("copy", 1000, 1, samples);

        samples[0] = 0.9f;

        Assert.Equal(0.1f, clip.Samples[0]);
    }

    /// <summary>
    /// The first two rows fail on a sample, 1.01 and NaN, and the last two on the channel count, 3
    /// and 0.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 0f, 1.01f })]
    [InlineData(1, new[] { float.NaN })]
    [InlineData(3, new[] { 0f, 0f, 0f })]
    [InlineData(0, new float[0])]
    public void Samples_beyond_full_scale_or_unsupported_channel_counts_are_refused(int channels, float[] samples) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("bad", 44100, channels, samples));

    [Fact]
    public void Samples_that_do_not_fill_whole_stereo_frames_are_refused() =>
        Assert.Throws<ArgumentException>(() => new AudioClip("odd", 44100, 2, new float[3]));
}
