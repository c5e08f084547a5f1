using Pipebloom.Engine.Audio;
using Pipebloom.Engine.Scenes;

namespace Pipebloom.Game.Ui.Sounds;

/// <summary>The names the game plays and the sound manager that every scene able to start a run carries.</summary>
public static class GameSounds
{
    public const string Turn = "turn";
    public const string TreeBloom = "treebloom";
    public const string Pop = "pop";
    public const string Win = "win";
    public const string Thud = "thud";

    public const string ManagerName = "AudioManager";

    // Synthesis takes a moment and clips never change, so every manager of the process shares them.
    private static readonly Lazy<AudioClip> TurnClip = new(GameClips.Turn);
    private static readonly Lazy<AudioClip> BloomClip = new(GameClips.Bloom);
    private static readonly Lazy<AudioClip> PopClip = new(GameClips.Pop);
    private static readonly Lazy<AudioClip> WinClip = new(GameClips.Win);
    private static readonly Lazy<AudioClip> ThudClip = new(GameClips.Thud);

    /// <summary>
    /// Puts a sound manager with the game's sounds into the scene being built. Where one from an earlier
    /// scene is still alive this one destroys itself, so every scene may carry it.
    /// </summary>
    public static AudioManager AddManager(SceneBuildContext scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var manager = scene.Create(ManagerName).AddComponent<AudioManager>();
        manager.mixerGroup = new AudioMixerGroup("Sfx");
        manager.sounds =
        [
            new Sound { name = Turn, clip = TurnClip.Value },
            new Sound { name = TreeBloom, clip = BloomClip.Value },
            new Sound { name = Pop, clip = PopClip.Value },
            new Sound { name = Win, clip = WinClip.Value },
            new Sound { name = Thud, clip = ThudClip.Value },
        ];
        return manager;
    }
}
