using Pipebloom.Engine.Core;

namespace Pipebloom.Engine.Scenes;

/// <summary>A loaded scene: its name and its position in the build list (-1 for the survivors' scene).</summary>
public sealed class Scene(string name, int buildIndex)
{
    public string Name { get; } = name;

    public int BuildIndex { get; } = buildIndex;

    public override string ToString() => $"{Name} ({BuildIndex})";
}

/// <summary>
/// One entry of the build list: a name and the builder that makes the scene's objects. The builder
/// runs when the scene loads; the objects it creates come alive together once it returns.
/// </summary>
public sealed class SceneDefinition(string name, Action<SceneBuildContext> build)
{
    public string Name { get; } = name;

    public Action<SceneBuildContext> Build { get; } = build;
}

/// <summary>What a scene builder gets: the engine, and the scene whose objects it is making.</summary>
public sealed class SceneBuildContext(GameEngine engine, Scene scene)
{
    public GameEngine Engine { get; } = engine;

    public Scene Scene { get; } = scene;

    public GameObject Create(string name, GameObject? parent = null) => Engine.CreateObject(name, parent);
}

/// <summary>
/// Progress of an asynchronous load. <see cref="Progress"/> climbs from 0 to 1 over several frames;
/// <see cref="IsDone"/> turns true in the frame the new scene is in place. A request for an unknown
/// scene, or one replaced by a later request, is done without <see cref="Succeeded"/>.
/// </summary>
public sealed class AsyncLoad : Timing.IYieldCondition
{
    internal AsyncLoad(string sceneName)
    {
        SceneName = sceneName;
    }

    public string SceneName { get; }

    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    public bool Succeeded { get; internal set; }

    bool Timing.IYieldCondition.KeepWaiting => !IsDone;

    internal int FramesElapsed { get; set; }
}
