using Pipebloom.Engine.Ui;

namespace Pipebloom.Engine.Core;

// The UI facility: made on first use, which is at the latest when a canvas or a button is enabled.
public sealed partial class GameEngine
{
    private UiSystem? _ui;

    public UiSystem Ui => _ui ??= CreateUi();

    private UiSystem CreateUi()
    {
        var ui = new UiSystem(this);
        InputSystems += ui.ProcessInput;
        FrameSystems += ui.AdvanceFades;
        return ui;
    }
}
