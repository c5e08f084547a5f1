/*
 * Builds the image in memory the caller provides: SizeOf gives the bytes to allocate, and Write
 * fills them with a fixed header followed by the clip's samples as little-endian 16-bit values.
 */
using System.Buffers.Binary;
using Pipebloom.Engine.Audio;

namespace Pipebloom.Desktop.Audio;

/// <summary>A clip as a 16-bit PCM WAV file image, the form raylib's music streams read from memory.</summary>
internal static class PcmWav
{
    /// <summary>
    /// 12 bytes of RIFF header, 24 of fmt chunk and 8 of data chunk header.
    /// </summary>
    public const int HeaderSize = 44;

    public static int SizeOf(AudioClip clip) => HeaderSize + clip.Samples.Length * sizeof(short);

    public static void Write(AudioClip clip, Span<byte> into)
    {
        var dataSize = clip.Samples.Length * sizeof(short);
        // Checked before anything is written; a longer span is accepted and its tail left
        // untouched.
        if (into.Length < HeaderSize + dataSize)
        {
            throw new ArgumentException($"{into.Length} bytes cannot hold clip '{clip.Name}' ({HeaderSize + dataSize} bytes)", nameof(into));
        }

        "RIFF"u8.CopyTo(into);
        // RIFF counts only the bytes after this field, so 8 of the 44 header bytes are left out.
        BinaryPrimitives.WriteInt32LittleEndian(into[4..], 36 + dataSize);
        "WAVE"u8.CopyTo(into[8..]);
        "fmt "u8.CopyTo(into[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(into[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(into[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(into[22..], (short)clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(into[24..], clip.SampleRate);
        // Bytes per second: 44100 Hz in stereo gives 44100 * 2 * 2 = 176400.
        BinaryPrimitives.WriteInt32LittleEndian(into[28..], clip.SampleRate * clip.Channels * sizeof(short));
        BinaryPrimitives.WriteInt16LittleEndian(into[32..], (short)(clip.Channels * sizeof(short)));
        BinaryPrimitives.WriteInt16LittleEndian(into[34..], 16);
        "data"u8.CopyTo(into[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(into[40..], dataSize);
        var pcm = clip.ToPcm16();
        for (var i = 0; i < pcm.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(into[(HeaderSize + i * sizeof(short))..], pcm[i]);
        }
    }
}
