using Pipebloom.Engine.Core;

namespace Pipebloom.Game.LevelFlow;

/// <summary>The one sound manager of a run; the game plays named sounds through it.</summary>
public sealed class AudioManager : Component
{
    static AudioManager() => StaticInstances.ResetOnEngineStart(static () => instance = null);

    public static AudioManager? instance { get; private set; }

    /// <summary>True while a manager is set and its object has not been destroyed.</summary>
    public static bool IsLive => instance is { } manager && Component.Exists(manager);

    public void Play(string sound) => _ = sound;

    protected override void Awake() => instance = this;
}
