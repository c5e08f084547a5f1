namespace Pipebloom.Engine.Audio;

/// <summary>
/// A named output bus ("Music", "Sfx") with its own volume; a group inside another is as loud as
/// its own volume times its parent's. Sources that name a group are scaled by it; a change reaches
/// playing voices at the engine's next audio step.
/// </summary>
public sealed class AudioMixerGroup(string name, AudioMixerGroup? parent = null)
{
    private float _volume = 1f;

    public string Name { get; } = name;

    public AudioMixerGroup? Parent { get; } = parent;

    /// <summary>0 to 1; values outside are clamped.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = AudioSystem.Clamp01(value, nameof(value));
    }

    public float EffectiveVolume
    {
        get
        {
            var volume = 1f;
            for (var g = this; g is not null; g = g.Parent)
            {
                volume *= g._volume;
            }

            return volume;
        }
    }

    public override string ToString() => Parent is null ? Name : $"{Parent}/{Name}";
}
