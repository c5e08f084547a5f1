using System.Collections;
using Pipebloom.Engine.Core;
using Pipebloom.Engine.Timing;
using Pipebloom.Game.AppShell.Ads;
using Pipebloom.Game.AppShell.Analytics;
using Pipebloom.Game.Levels;

namespace Pipebloom.Game.Puzzle;

/// <summary>
/// The level's completion test, on the object named "checker". End pieces count their trees into
/// <see cref="nooftrees"/> at set-up and bloomed trees into <see cref="connectingtrees"/>; each bloom
/// asks <see cref="match"/> whether every tree is in bloom at once.
/// </summary>
public sealed class checker : Component
{
    private static readonly WaitForSeconds PanelDelay = new(2f);

    public int nooftrees;
    public int connectingtrees;

    /// <summary>The level-complete panel, hidden at set-up.</summary>
    public GameObject? gamecomplete;

    /// <summary>The celebration object, found by name at set-up while it is still active.</summary>
    public GameObject? pop;

    /// <summary>How many completion routines have begun; a level that completes again begins another.</summary>
    public int Completions { get; private set; }

    /// <summary>Raised in the frame the last tree blooms, before the celebration: the level is won.</summary>
    public event Action? Won;

    protected override void Start()
    {
        pop = Engine.Find(PuzzleNames.Celebration);
        gamecomplete?.SetActive(false);
        pop?.SetActive(false);
    }

    public void match()
    {
        if (nooftrees != connectingtrees)
        {
            return;
        }

        Engine.Log.Error("---- Over LC");
        Completions++;
        Won?.Invoke();
        GameEvents.Level(GameEvents.LevelWin, LevelProgress.LevelInPlay(Engine));
        StartRoutine(Complete());
        if (Engine.Find(PuzzleNames.MainCamera)?.GetComponent<rotater>() is { } taps)
        {
            taps.over = false;
        }

        pop?.SetActive(true);
        Feedback.Pulse();
        Feedback.Play("pop");
    }

    private IEnumerator Complete()
    {
        yield return PanelDelay;
        gamecomplete?.SetActive(true);
        Feedback.Pulse();
        Feedback.Play("win");
        if (LevelProgress.Ads() is { } ads)
        {
            // The level just won, whose result and unlocked successor were stored at the win.
            var level = LevelProgress.LevelInPlay(Engine);
            ads.RunActions(AdManager.Actiontype.Lvl_Win, level, 0);
            ads.RunActions(AdManager.PageType.LCPage, level, 0);
        }
    }
}
