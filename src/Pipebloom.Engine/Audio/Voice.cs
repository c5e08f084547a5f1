namespace Pipebloom.Engine.Audio;

/// <summary>One sounding of a clip by a source: the engine's side of what the output plays.</summary>
internal sealed class Voice(VoiceHandle handle, AudioSource source, AudioClip clip, float volumeScale, bool loop, IAudioOutput output, double now)
{
    public VoiceHandle Handle { get; } = handle;

    public AudioSource Source { get; } = source;

    public AudioClip Clip { get; } = clip;

    /// <summary>A one-shot's own scale on top of the source's volume; 1 for the main clip.</summary>
    public float VolumeScale { get; } = volumeScale;

    public bool Loop { get; } = loop;

    /// <summary>The output it was started on; a later change of output does not move it.</summary>
    public IAudioOutput Output { get; } = output;

    /// <summary>Seconds of the clip played so far, advanced by real time times pitch.</summary>
    public float Position { get; set; }

    /// <summary>Unscaled engine time up to which <see cref="Position"/> has been advanced.</summary>
    public double ReachedAt { get; set; } = now;

    public bool Paused { get; set; }

    /// <summary>Cut off or finished; its handle is dead.</summary>
    public bool Ended { get; set; }

    /// <summary>Volume and pitch the output was last told.</summary>
    public float Volume { get; set; }

    public float Pitch { get; set; }
}
