using Pipebloom.Engine.Core;

namespace Pipebloom.Engine.Audio;

/// <summary>
/// Plays clips from an object. <see cref="Play"/> sounds the main clip from its start (cutting off
/// the previous sounding); <see cref="PlayOneShot"/> lays extra clips over it. Everything the source
/// plays stops when it is disabled, its object deactivated, or either destroyed.
/// </summary>
/// <remarks>
/// Volume, pitch, group and mute apply to what is already playing, at the engine's next audio
/// step (same frame when changed in an update). <see cref="Loop"/> and <see cref="Clip"/> apply
/// from the next <see cref="Play"/>. A muted source still plays, silently: it keeps time, and
/// unmuting makes a sound that is still running heard again.
/// </remarks>
public sealed class AudioSource : Component
{
    private float _volume = 1f;
    private float _pitch = 1f;
    private Voice? _main;
    private List<Voice>? _oneShots;

    public AudioClip? Clip { get; set; }

    public bool Loop { get; set; }

    /// <summary>0 to 1; values outside are clamped.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = AudioSystem.Clamp01(value, nameof(value));
    }

    /// <summary>Playback speed and pitch together: 2 plays an octave up in half the time.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = value > 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "pitch is a finite number above 0");
    }

    public AudioMixerGroup? OutputGroup { get; set; }

    /// <summary>Play the clip each time the source becomes enabled on an active object, first when its scene comes alive.</summary>
    public bool PlayOnAwake { get; set; }

    public bool Mute { get; set; }

    /// <summary>The main clip is sounding: started, not paused, not stopped and, unless looping, not yet at its end.</summary>
    public bool IsPlaying => _main is { Paused: false };

    public bool IsPaused => _main is { Paused: true };

    /// <summary>Plays <see cref="Clip"/> from its beginning; a clip that is already playing begins again.</summary>
    public void Play()
    {
        if (_main is { } previous)
        {
            _main = null;
            Engine.Audio.Stop(previous);
        }

        if (Startable(Clip) is { } clip)
        {
            _main = Engine.Audio.Start(this, clip, 1f, Loop);
        }
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever the source is playing, at this source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!(volumeScale >= 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(volumeScale), volumeScale, "a volume scale is 0 or more");
        }

        if (Startable(clip) is not null)
        {
            (_oneShots ??= []).Add(Engine.Audio.Start(this, clip, volumeScale, loop: false));
        }
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop()
    {
        if (_main is { } main)
        {
            _main = null;
            Engine.Audio.Stop(main);
        }

        if (_oneShots is { Count: > 0 } shots)
        {
            _oneShots = null;
            foreach (var shot in shots)
            {
                Engine.Audio.Stop(shot);
            }
        }
    }

    /// <summary>Holds everything this source plays where it is, until <see cref="UnPause"/>; time scale has no say in this.</summary>
    public void Pause() => SetPaused(true);

    public void UnPause() => SetPaused(false);

    internal void OnVoiceEnded(Voice voice)
    {
        if (_main == voice)
        {
            _main = null;
        }
        else
        {
            _oneShots?.Remove(voice);
        }
    }

    protected override void OnEnable()
    {
        if (PlayOnAwake)
        {
            Play();
        }
    }

    protected override void OnDisable() => Stop();

    private AudioClip? Startable(AudioClip? clip)
    {
        if (clip is null)
        {
            Engine.Log.Warning($"{this} has no clip to play");
            return null;
        }

        if (!IsActiveAndEnabled)
        {
            Engine.Log.Warning($"{this} cannot play '{clip.Name}' while it is disabled or its object inactive");
            return null;
        }

        return clip;
    }

    private void SetPaused(bool paused)
    {
        if (_main is { } main)
        {
            Engine.Audio.SetPaused(main, paused);
        }

        if (_oneShots is { } shots)
        {
            foreach (var shot in shots)
            {
                Engine.Audio.SetPaused(shot, paused);
            }
        }
    }
}
