namespace Pipebloom.Engine.Audio;

/// <summary>Names one playing voice between the engine and its output; unique within an engine.</summary>
public readonly record struct VoiceHandle(long Id)
{
    public override string ToString() => $"voice {Id}";
}

/// <summary>
/// Where the engine's voices are heard: the desktop's sound device, a recorder in the headless
/// host, or nothing. The engine mixes nothing itself; it tells the output when a voice starts,
/// changes or is cut short, always with the final volume (source × group × master, 0 when muted)
/// and pitch. Called on the main thread only.
/// </summary>
/// <remarks>
/// A voice that is not looping and reaches the end of its clip is not stopped by the engine: the
/// output lets it finish and forgets it on its own. <see cref="Stop"/> means "cut it off now".
/// Calls for a handle the output no longer knows (one that already finished) are ignored.
/// </remarks>
public interface IAudioOutput
{
    /// <summary>Starts <paramref name="clip"/> from its beginning as a new voice.</summary>
    void Play(VoiceHandle voice, AudioClip clip, float volume, float pitch, bool loop);

    void SetVolume(VoiceHandle voice, float volume);

    void SetPitch(VoiceHandle voice, float pitch);

    void Pause(VoiceHandle voice);

    void Resume(VoiceHandle voice);

    void Stop(VoiceHandle voice);
}

/// <summary>The output of an engine no host has given a sound device: everything is accepted, nothing heard.</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    public static SilentAudioOutput Instance { get; } = new();

    private SilentAudioOutput()
    {
    }

    public void Play(VoiceHandle voice, AudioClip clip, float volume, float pitch, bool loop)
    {
    }

    public void SetVolume(VoiceHandle voice, float volume)
    {
    }

    public void SetPitch(VoiceHandle voice, float pitch)
    {
    }

    public void Pause(VoiceHandle voice)
    {
    }

    public void Resume(VoiceHandle voice)
    {
    }

    public void Stop(VoiceHandle voice)
    {
    }
}
