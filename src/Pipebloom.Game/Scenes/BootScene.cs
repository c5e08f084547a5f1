using Pipebloom.Engine.Scenes;
using Pipebloom.Engine.Ui;
using Pipebloom.Game.LevelFlow;
using Pipebloom.Game.Ui;

namespace Pipebloom.Game.Scenes;

/// <summary>Position 0 of the build list: it shows the menu's sky for its one frame and opens the first page.</summary>
public static class BootScene
{
    public static void Build(SceneBuildContext scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var canvas = scene.Create("Boot");
        canvas.AddComponent<Canvas>();
        RectTransform.Of(FlowUi.Decal(scene, canvas, "Sky", FlowPictures.Sky, FlowUi.Sky).GameObject).Stretch();
        canvas.AddComponent<OpenFirstPage>();
    }
}
