using Pipebloom.Engine.Scenes;
using Pipebloom.Game.Scenes.Demo;

namespace Pipebloom.Game.Scenes;

/// <summary>The build list: every scene the game can load, in build order. Hosts and tests register it the same way.</summary>
public static class GameScenes
{
    public const string Demo = "Demo";
    public const string MeshGallery = "MeshGallery";

    public static void AddTo(SceneManager scenes)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        scenes.Add(Demo, DemoScene.Build);
        scenes.Add(MeshGallery, Scenes.MeshGallery.Build);
    }
}
