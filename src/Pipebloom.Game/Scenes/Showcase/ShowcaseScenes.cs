using Pipebloom.Engine.Scenes;

namespace Pipebloom.Game.Scenes.Showcase;

/// <summary>
/// Scenes that show how parts of the game look and move, for its developers: nothing in the game
/// opens them, and they come after everything the game loads. Start one with --scene NAME.
/// </summary>
public static class ShowcaseScenes
{
    public const string Demo = "Demo";
    public const string BoardVisuals = "BoardVisuals";
    public const string MeshGallery = "MeshGallery";
    public const string Toast = "Toast";

    public static void AddTo(SceneManager scenes)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        scenes.Add(Demo, DemoScene.Build);
        scenes.Add(BoardVisuals, BoardVisualsScene.Build);
        scenes.Add(MeshGallery, Showcase.MeshGallery.Build);
        scenes.Add(Toast, ToastShowcase.Build);
        scenes.Add(WinShowcase.SceneName, WinShowcase.Build);
    }
}
