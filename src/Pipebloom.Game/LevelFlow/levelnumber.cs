using Pipebloom.Engine.Core;
using Pipebloom.Engine.Ui;

namespace Pipebloom.Game.LevelFlow;

/// <summary>The level's label: "level" and the stored level number, written once at set-up.</summary>
public sealed class levelnumber : Component
{
    public Text? levelnumbertext;

    protected override void Start()
    {
        levelnumbertext = GetComponent<Text>();
        if (levelnumbertext is not null)
        {
            levelnumbertext.Content = "level " + Engine.Settings.GetInt(LevelProgress.LevelKey, 1);
        }
    }
}
