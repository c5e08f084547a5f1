using Pipebloom.Engine.Audio;
using Pipebloom.Engine.Core;

namespace Pipebloom.Game.Ui.Sounds;

/// <summary>
/// The one sound manager of a run: plays its named sounds, each from an audio source of its own, with
/// a little random spread of volume and pitch so repeats do not sound mechanical. The first manager
/// created survives every scene load; one created later (its scene loaded again) destroys itself.
/// Muting is not done here: the level controls set the master volume, so sounds still play, silently.
/// </summary>
public sealed class AudioManager : Component, INamedSounds
{
    static AudioManager() => StaticInstances.ResetOnEngineStart(static () => instance = null);

    public static AudioManager? instance { get; private set; }

    /// <summary>True while a manager is set and its object has not been destroyed.</summary>
    public static bool IsLive => instance is { } manager && Component.Exists(manager);

    public AudioMixerGroup? mixerGroup;

    public Sound[] sounds = [];

    public void Play(string sound)
    {
        if (Prepare(sound) is { } source)
        {
            source.Play();
        }
    }

    /// <summary>Holds the named sound where it is; the game itself never pauses a sound.</summary>
    public void Pause(string sound)
    {
        if (Prepare(sound) is { } source)
        {
            source.Pause();
        }
    }

    protected override void Awake()
    {
        if (IsLive)
        {
            Engine.Destroy(GameObject);
        }
        else
        {
            instance = this;
            Engine.Audio.NamedSounds = this;
            Engine.Scenes.DontDestroyOnLoad(GameObject);
        }

        // A duplicate makes its sources too; they go with its object.
        foreach (var s in sounds)
        {
            var source = GameObject.AddComponent<AudioSource>();
            source.Clip = s.clip;
            source.Loop = s.loop;
            source.OutputGroup = mixerGroup;
            s.source = source;
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Engine.Audio.NamedSounds, this))
        {
            Engine.Audio.NamedSounds = null;
        }
    }

    /// <summary>The first entry named <paramref name="sound"/>, its source given this play's volume and pitch.</summary>
    private AudioSource? Prepare(string sound)
    {
        var s = Array.Find(sounds, s => string.Equals(s.name, sound, StringComparison.Ordinal));
        if (s?.source is not { } source)
        {
            Engine.Log.Warning("Sound: " + sound + " not found!");
            return null;
        }

        source.Volume = s.volume * (1f + Spread(s.volumeVariance));
        source.Pitch = s.pitch * (1f + Spread(s.pitchVariance));
        return source;
    }

    private float Spread(float width) => Engine.Random.Range(-width / 2f, width / 2f);
}
