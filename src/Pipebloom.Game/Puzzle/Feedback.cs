using Pipebloom.Engine.Core;
using Pipebloom.Game.LevelFlow;
using Pipebloom.Game.Ui.Sounds;

namespace Pipebloom.Game.Puzzle;

/// <summary>The board's pulses and sounds; each is skipped while its partner is absent from the run.</summary>
internal static class Feedback
{
    public static void Pulse()
    {
        if (ui.instance is { } controller && Component.Exists(controller))
        {
            controller.Vibrations();
        }
    }

    public static void Play(string sound)
    {
        if (AudioManager.IsLive)
        {
            AudioManager.instance!.Play(sound);
        }
    }
}
