using Pipebloom.Engine.Core;
using Pipebloom.Engine.Input;

namespace Pipebloom.Engine.Platform.Ads;

/// <summary>
/// What a full-screen ad does to the app behind it, as a phone does: while the network has one on
/// screen the app is paused, a touch it had down ends where it was, and every key is the ad's, the
/// back key closing an ad that can be closed. Each host applies it once a frame, before the frame
/// runs, and hands it the keys the player pressed; closing the ad resumes the app at the next frame.
/// </summary>
public static class AdCover
{
    /// <summary>A full-screen ad has the screen.</summary>
    public static bool Covers(SimulatedAdNetwork network) => network.FullScreenAd is not null;

    /// <summary>
    /// Pauses or resumes <paramref name="engine"/> for the frame about to run, and under an ad lifts
    /// the game's touch at the pointer's latest position; true when the ad covers the game.
    /// </summary>
    public static bool ApplyTo(GameEngine engine, SimulatedAdNetwork network)
    {
        var covered = Covers(network);
        engine.Paused = covered;
        if (covered)
        {
            engine.Input.LiftPointer();
        }

        return covered;
    }

    /// <summary>
    /// A key the player pressed (null for one the game has no use for): true when it is the ad's and
    /// must not reach the game.
    /// </summary>
    public static bool TakeKey(SimulatedAdNetwork network, Key? key)
    {
        if (!Covers(network))
        {
            return false;
        }

        if (key == Key.Back)
        {
            network.Back();
        }

        return true;
    }
}
