using Pipebloom.Engine.Core;
using Pipebloom.Engine.Ui;
using Pipebloom.Game.Levels;

namespace Pipebloom.Game.LevelFlow;

/// <summary>
/// The level's label, written once at set-up: in a level, "level" and the number of the board being
/// played, with " · replay" past the last level; elsewhere (the menu) the stored level.
/// </summary>
public sealed class levelnumber : Component
{
    public Text? levelnumbertext;

    protected override void Start()
    {
        levelnumbertext = GetComponent<Text>();
        if (levelnumbertext is not null)
        {
            levelnumbertext.Content = "level " + LevelProgress.LevelInPlay(Engine) + (LevelProgress.IsReplay(Engine) ? " · replay" : "");
        }
    }
}
