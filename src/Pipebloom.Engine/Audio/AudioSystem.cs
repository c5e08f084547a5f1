using Pipebloom.Engine.Core;

namespace Pipebloom.Engine.Audio;

/// <summary>
/// The engine's audio: the master volume (like a listener's), the output the host plugs in, and
/// the voices of every <see cref="AudioSource"/>. Audio runs on real time: a voice advances by
/// unscaled time times its pitch, so a time scale of 0 does not hold it; only pausing its source
/// does. Once a frame, after the updates, finished voices are retired and changes of volume (source,
/// group, master, mute, the app's pause) and pitch are passed to the output. Reached as
/// <c>engine.Audio</c>; main thread only.
/// </summary>
public sealed class AudioSystem
{
    // A voice this close to its clip's end has ended; frame steps do not add up to a length exactly.
    private const float EndTolerance = 1e-4f;

    private readonly GameEngine _engine;
    private readonly List<Voice> _voices = [];
    private IAudioOutput _output = SilentAudioOutput.Instance;
    private float _masterVolume = 1f;
    private long _lastHandle;

    internal AudioSystem(GameEngine engine)
    {
        _engine = engine;
        engine.FrameSystems += Step;
    }

    /// <summary>0 to 1, scaling every voice; values outside are clamped.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = Clamp01(value, nameof(value));
    }

    /// <summary>The player of the game's named sounds while one is registered; null otherwise (sounds asked for then are not played).</summary>
    public INamedSounds? NamedSounds { get; set; }

    /// <summary>Plays the named sound through <see cref="NamedSounds"/>, when one is registered.</summary>
    public void PlayNamed(string sound) => NamedSounds?.Play(sound);

    /// <summary>
    /// Where new voices are played; silent until a host sets it, normally before the first frame.
    /// Voices already playing stay on the output they were started on.
    /// </summary>
    public IAudioOutput Output
    {
        get => _output;
        set => _output = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Voices playing or paused right now, over all sources.</summary>
    public int VoiceCount => _voices.Count;

    internal static float Clamp01(float value, string what) =>
        float.IsNaN(value) ? throw new ArgumentOutOfRangeException(what, value, "a volume is a number from 0 to 1") : Math.Clamp(value, 0f, 1f);

    internal Voice Start(AudioSource source, AudioClip clip, float volumeScale, bool loop)
    {
        var voice = new Voice(new VoiceHandle(++_lastHandle), source, clip, volumeScale, loop, _output, _engine.Time.UnscaledTime);
        voice.Volume = EffectiveVolume(voice);
        voice.Pitch = source.Pitch;
        _voices.Add(voice);
        voice.Output.Play(voice.Handle, clip, voice.Volume, voice.Pitch, loop);
        return voice;
    }

    internal void Stop(Voice voice)
    {
        if (voice.Ended)
        {
            return;
        }

        voice.Ended = true;
        _voices.Remove(voice);
        voice.Output.Stop(voice.Handle);
    }

    internal void SetPaused(Voice voice, bool paused)
    {
        if (voice.Ended || voice.Paused == paused)
        {
            return;
        }

        Advance(voice, _engine.Time.UnscaledTime);
        voice.Paused = paused;
        if (paused)
        {
            voice.Output.Pause(voice.Handle);
        }
        else
        {
            voice.Output.Resume(voice.Handle);
        }
    }

    private void Step()
    {
        var now = _engine.Time.UnscaledTime;
        var write = 0;
        for (var read = 0; read < _voices.Count; read++)
        {
            var voice = _voices[read];
            Advance(voice, now);
            if (!voice.Loop && voice.Position >= voice.Clip.Length - EndTolerance)
            {
                voice.Ended = true;
                voice.Source.OnVoiceEnded(voice);
                continue;
            }

            _voices[write++] = voice;
            var volume = EffectiveVolume(voice);
            if (volume != voice.Volume)
            {
                voice.Volume = volume;
                voice.Output.SetVolume(voice.Handle, volume);
            }

            var pitch = voice.Source.Pitch;
            if (pitch != voice.Pitch)
            {
                voice.Pitch = pitch;
                voice.Output.SetPitch(voice.Handle, pitch);
            }
        }

        _voices.RemoveRange(write, _voices.Count - write);
    }

    private static void Advance(Voice voice, double now)
    {
        // The pitch in force since the last advance is the one the output was playing at.
        if (!voice.Paused)
        {
            voice.Position += (float)((now - voice.ReachedAt) * voice.Pitch);
        }

        voice.ReachedAt = now;
    }

    private float EffectiveVolume(Voice voice)
    {
        var source = voice.Source;
        if (source.Mute || _engine.Paused)
        {
            return 0f;
        }

        var group = source.OutputGroup?.EffectiveVolume ?? 1f;
        return Math.Clamp(source.Volume * voice.VolumeScale * group * _masterVolume, 0f, 1f);
    }
}
