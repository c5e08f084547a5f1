using Pipebloom.Engine.Core;
using Pipebloom.Engine.Input;
using Pipebloom.Engine.Ui;
using Pipebloom.Game.Levels;

namespace Pipebloom.Game.LevelFlow;

/// <summary>
/// The level's own keys, on the level controls beside <see cref="ui"/>. Back steps back one page: on
/// the level it opens the settings card (the pause page), on the card it closes it, and on the
/// level-complete panel it leaves for the menu. Enter or Space on the panel is its next button, and R
/// is the restart button; a key presses a button only when a tap on it would. The board's own keys
/// (arrows, Space, undo) are the <see cref="Puzzle.KeyboardCursor"/>'s.
/// </summary>
public sealed class LevelKeys : Component
{
    /// <summary>The level-complete panel, shown once every tree is in bloom.</summary>
    public GameObject? complete;

    public Button? next;

    public Button? restart;

    private bool Won => complete is { ActiveSelf: true };

    protected override void Update()
    {
        var input = Engine.Input;
        if (GetComponent<ui>() is not { } controls)
        {
            return;
        }

        if (Won && (input.KeyDown(Key.Enter) || input.KeyDown(Key.Space)))
        {
            KeyButtons.Click(next);
        }
        else if (input.KeyDown(Key.R))
        {
            KeyButtons.Click(restart);
        }
    }

    /// <summary>Back is the level's own, under any pop-up open over it.</summary>
    protected override void Awake() => BackLayer.AddTo(GameObject, Back, isBase: true);

    private void Back()
    {
        if (GetComponent<ui>() is not { } controls)
        {
            return;
        }

        if (Won)
        {
            // The win has already stored the level it unlocked, so the play button goes on to the next one.
            controls.LeaveFor(LevelProgress.MenuScene);
        }
        else if (controls._gSettings is { ActiveSelf: true })
        {
            controls.OnSettings(false);
        }
        else
        {
            controls.OnSettings(true);
        }
    }
}
