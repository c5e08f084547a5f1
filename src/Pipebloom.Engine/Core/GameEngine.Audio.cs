using Pipebloom.Engine.Audio;

namespace Pipebloom.Engine.Core;

// The audio facility, made the first time anything asks for it.
public sealed partial class GameEngine
{
    private AudioSystem? _audio;

    public AudioSystem Audio => _audio ??= new AudioSystem(this);
}
