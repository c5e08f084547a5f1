/*
 * Checks the WAV image made from a clip by reading its header fields and samples back at their
 * byte offsets. The caller sizes the buffer with SizeOf and Write fills it, so the two must agree
 * on the length, and a shorter buffer must throw.
 */
using System.Buffers.Binary;
using System.Text;
using Pipebloom.Desktop.Audio;
using Pipebloom.Engine.Audio;

namespace Pipebloom.Desktop.Tests.Audio;

public class PcmWavTests
{
    [Theory]
    [InlineData(1, 44100)]
    [InlineData(2, 22050)]
    public void A_clip_becomes_a_16_bit_pcm_wav_image_that_reads_back_as_the_clip(int channels, int rate)
    {
        // Six samples divide evenly into six mono frames or three stereo ones.
        short[] pcm = [0, 1000, -1000, short.MaxValue, -short.MaxValue, 42];
        var clip = new AudioClip("c", rate, channels, pcm);
        var bytes = new byte[PcmWav.SizeOf(clip)];

        PcmWav.Write(clip, bytes);

        // A 44-byte header and 12 bytes of samples make 56; the RIFF size leaves out its first 8
        // bytes, so it reads 48.
        Assert.Equal(44 + pcm.Length * 2, bytes.Length);
        Assert.Equal("RIFF", Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal(bytes.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4)));
        Assert.Equal("WAVEfmt ", Encoding.ASCII.GetString(bytes, 8, 8));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(20)));
        Assert.Equal(channels, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(22)));
        Assert.Equal(rate, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(24)));
        // Bytes per second: both cases give 88200, as 44100 * 1 * 2 and 22050 * 2 * 2.
        Assert.Equal(rate * channels * 2, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(28)));
        Assert.Equal(channels * 2, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(32)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(34)));
        Assert.Equal("data", Encoding.ASCII.GetString(bytes, 36, 4));
        Assert.Equal(pcm.Length * 2, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40)));
        var read = Enumerable.Range(0, pcm.Length).Select(i => BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + 2 * i))).ToArray();
        Assert.Equal(pcm, read);
    }

    [Fact]
    public void A_buffer_too_small_is_refused()
    {
        var clip = new AudioClip("c", 8000, 1, new float[10]);

        // One byte short is the nearest size that must fail.
        Assert.Throws<ArgumentException>(() => PcmWav.Write(clip, new byte[PcmWav.SizeOf(clip) - 1]));
    }
}
