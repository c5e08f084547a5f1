namespace Pipebloom.Engine.Audio;

/// <summary>
/// Whoever plays the game's sounds by name (its sound manager), registered on the engine's audio so
/// that a component that makes a sound asks the engine, not the game's manager by its type. Main thread.
/// </summary>
public interface INamedSounds
{
    void Play(string sound);
}
