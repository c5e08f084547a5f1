namespace Pipebloom.Game.LevelFlow;

/// <summary>
/// What the level's controls ask of the app shell around them: a rewarded video for a reward (a
/// skip, a free hint) and the coins a paid hint costs. The level's scene plugs the shell's answer in
/// beside the controls; a level without one goes without (no video, no coins to spend). Main thread.
/// </summary>
public interface ILevelShell
{
    /// <summary>
    /// Asks for a rewarded video; <paramref name="done"/> is called once, with true when it was watched
    /// to its reward and closed. A player who asks while none is ready is told so by the shell.
    /// </summary>
    void WatchForReward(Action<bool> done);

    /// <summary>A video can come now: the internet can be reached. The controls say so before a video is asked for.</summary>
    bool VideosReachable { get; }

    /// <summary>The player's coins now.</summary>
    int Coins { get; }

    /// <summary>Takes <paramref name="coins"/> from the balance.</summary>
    void Spend(int coins);
}
