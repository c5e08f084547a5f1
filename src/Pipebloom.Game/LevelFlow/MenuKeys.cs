using Pipebloom.Engine.Core;
using Pipebloom.Engine.Input;
using Pipebloom.Engine.Ui;

namespace Pipebloom.Game.LevelFlow;

/// <summary>The menu's keys: Enter or Space presses the play button, when a tap on it would. Back stays the exit pop-up's.</summary>
public sealed class MenuKeys : Component
{
    public Button? play;

    protected override void Update()
    {
        var input = Engine.Input;
        if (input.KeyDown(Key.Enter) || input.KeyDown(Key.Space))
        {
            KeyButtons.Click(play);
        }
    }
}
