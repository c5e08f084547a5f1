using Pipebloom.Engine.Audio;

namespace Pipebloom.Game.Ui.Sounds;

/// <summary>One named sound of the <see cref="AudioManager"/>; the scene sets every field but <see cref="source"/>.</summary>
public sealed class Sound
{
    /// <summary>What the game plays it by, compared exactly and case-sensitively.</summary>
    public string name = "";

    public AudioClip? clip;

    public float volume = 0.75f;

    /// <summary>Total width of the random spread of the volume, as a fraction of <see cref="volume"/>.</summary>
    public float volumeVariance = 0.1f;

    public float pitch = 1f;

    /// <summary>Total width of the random spread of the pitch, as a fraction of <see cref="pitch"/>.</summary>
    public float pitchVariance = 0.1f;

    public bool loop;

    /// <summary>Made by the manager when it is created, on the manager's own object.</summary>
    public AudioSource? source;
}
