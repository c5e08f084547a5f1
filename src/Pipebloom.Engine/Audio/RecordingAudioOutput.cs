using Pipebloom.Engine.Timing;

namespace Pipebloom.Engine.Audio;

public enum AudioEventKind
{
    Play,
    Stop,
    Volume,
    Pitch,
    Pause,
    Resume,
}

/// <summary>One request the output received, with the voice's state right after it and when it came (unscaled time, frame number).</summary>
public readonly record struct AudioEvent(AudioEventKind Kind, VoiceHandle Voice, string ClipName, float Volume, float Pitch, bool Loop, double Time, int Frame);

/// <summary>A voice as the recorder saw it: how it started and where it stands now.</summary>
public sealed class RecordedVoice
{
    internal RecordedVoice(VoiceHandle handle, AudioClip clip, float volume, float pitch, bool loop, double time, int frame)
    {
        Handle = handle;
        Clip = clip;
        StartVolume = Volume = volume;
        StartPitch = Pitch = pitch;
        Loop = loop;
        Time = time;
        Frame = frame;
    }

    public VoiceHandle Handle { get; }

    public AudioClip Clip { get; }

    public string ClipName => Clip.Name;

    public bool Loop { get; }

    /// <summary>Unscaled engine time and frame number of the play.</summary>
    public double Time { get; }

    public int Frame { get; }

    public float StartVolume { get; }

    public float StartPitch { get; }

    /// <summary>The latest volume and pitch the engine asked for.</summary>
    public float Volume { get; internal set; }

    public float Pitch { get; internal set; }

    public bool IsPaused { get; internal set; }

    /// <summary>Cut off by the engine (a voice that simply reached its end is never stopped).</summary>
    public bool IsStopped { get; internal set; }

    public override string ToString() => $"{Handle} '{ClipName}' vol {Volume:0.###} pitch {Pitch:0.###}{(Loop ? " loop" : "")}{(IsStopped ? " stopped" : "")}";
}

/// <summary>
/// An output that plays nothing and writes everything down: the headless host's, so tests can
/// check what would have been heard. Reads times from <paramref name="clock"/> when given.
/// </summary>
public sealed class RecordingAudioOutput(FrameTime? clock = null) : IAudioOutput
{
    private readonly List<AudioEvent> _events = [];
    private readonly List<RecordedVoice> _plays = [];
    private readonly Dictionary<VoiceHandle, RecordedVoice> _byHandle = [];

    /// <summary>Every request, in order.</summary>
    public IReadOnlyList<AudioEvent> Events => _events;

    /// <summary>Every voice started, in order.</summary>
    public IReadOnlyList<RecordedVoice> Plays => _plays;

    public IEnumerable<RecordedVoice> PlaysOf(string clipName) => _plays.Where(p => p.ClipName == clipName);

    public RecordedVoice? Find(VoiceHandle voice) => _byHandle.GetValueOrDefault(voice);

    public void Clear()
    {
        _events.Clear();
        _plays.Clear();
        _byHandle.Clear();
    }

    public void Play(VoiceHandle voice, AudioClip clip, float volume, float pitch, bool loop)
    {
        var played = new RecordedVoice(voice, clip, volume, pitch, loop, clock?.UnscaledTime ?? 0, clock?.FrameCount ?? 0);
        _plays.Add(played);
        _byHandle[voice] = played;
        Note(AudioEventKind.Play, played);
    }

    public void SetVolume(VoiceHandle voice, float volume) => Change(voice, AudioEventKind.Volume, v => v.Volume = volume);

    public void SetPitch(VoiceHandle voice, float pitch) => Change(voice, AudioEventKind.Pitch, v => v.Pitch = pitch);

    public void Pause(VoiceHandle voice) => Change(voice, AudioEventKind.Pause, v => v.IsPaused = true);

    public void Resume(VoiceHandle voice) => Change(voice, AudioEventKind.Resume, v => v.IsPaused = false);

    public void Stop(VoiceHandle voice) => Change(voice, AudioEventKind.Stop, v => v.IsStopped = true);

    private void Change(VoiceHandle voice, AudioEventKind kind, Action<RecordedVoice> apply)
    {
        if (_byHandle.TryGetValue(voice, out var played))
        {
            apply(played);
            Note(kind, played);
        }
    }

    private void Note(AudioEventKind kind, RecordedVoice v) =>
        _events.Add(new AudioEvent(kind, v.Handle, v.ClipName, v.Volume, v.Pitch, v.Loop, clock?.UnscaledTime ?? 0, clock?.FrameCount ?? 0));
}
