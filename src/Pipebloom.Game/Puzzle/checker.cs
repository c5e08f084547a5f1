using System.Collections;
using Pipebloom.Engine.Core;
using Pipebloom.Engine.Timing;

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

    /// <summary>Raised when the level-complete panel has come up, two seconds after the win.</summary>
    public event Action? Completed;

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
        StartRoutine(Complete());
        if (Engine.Find(PuzzleNames.MainCamera)?.GetComponent<rotater>() is { } taps)
        {
            taps.over = false;
        }

        pop?.SetActive(true);
        Feedback.Pulse(this);
        Feedback.Play(this, Feedback.PopSound);
    }

    private IEnumerator Complete()
    {
        yield return PanelDelay;
        gamecomplete?.SetActive(true);
        Feedback.Pulse(this);
        Feedback.Play(this, Feedback.WinSound);
        Completed?.Invoke();
    }
}
