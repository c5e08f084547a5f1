using Pipebloom.Engine.Core;

namespace Pipebloom.Engine.Scenes;

/// <summary>
/// The build list and scene loading. A load, by name or position, takes effect after the current
/// frame (after destroys); every object not marked to survive loads is destroyed, the new scene is
/// built, its objects come alive in scene order, and <see cref="SceneLoaded"/> fires.
/// </summary>
public sealed class SceneManager
{
    private readonly GameEngine _engine;
    private readonly List<SceneDefinition> _buildList = [];
    private PendingLoad? _pending;

    internal SceneManager(GameEngine engine)
    {
        _engine = engine;
        ActiveScene = new Scene("", -1);
    }

    /// <summary>The engine whose scenes these are; scene lists read its content root.</summary>
    public GameEngine Engine => _engine;

    /// <summary>The scene that holds the objects marked to survive loads.</summary>
    public Scene SurvivorScene { get; } = new("DontDestroyOnLoad", -1);

    public Scene ActiveScene { get; private set; }

    public IReadOnlyList<SceneDefinition> BuildList => _buildList;

    /// <summary>How many frames an asynchronous load takes to reach its scene.</summary>
    public int AsyncLoadFrames { get; set; } = 12;

    /// <summary>
    /// How far an asynchronous load reports itself after a number of its frames (from 1), 0 to 1.
    /// Unset, the progress climbs evenly and reaches 1 at <see cref="AsyncLoadFrames"/>; tests set it
    /// to stand for a loader that leaps ahead or lingers. The load still completes at
    /// <see cref="AsyncLoadFrames"/>, whatever it reports before.
    /// </summary>
    public Func<int, float>? AsyncLoadProgress { get; set; }

    /// <summary>
    /// Asked on the main thread, with the scene's build position, just before a requested load (by
    /// <see cref="LoadScene(string)"/> or an asynchronous one, never <see cref="LoadImmediately(string)"/>)
    /// replaces the current scene. It may wait for work the scene needs; false drops the load and
    /// leaves the current scene up, and an asynchronous load then ends without success. The game's
    /// boot uses it to hand over to the menu only once the level files are checked.
    /// </summary>
    public Func<int, bool>? OpenGate { get; set; }

    /// <summary>Fired after the new scene's objects are created and enabled, before their first start.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>A scene is being built and its objects are not yet alive.</summary>
    internal Scene? Building { get; private set; }

    public void Add(SceneDefinition definition)
    {
        if (IndexOf(definition.Name) >= 0)
        {
            throw new ArgumentException($"scene '{definition.Name}' is already in the build list", nameof(definition));
        }

        _buildList.Add(definition);
    }

    public void Add(string name, Action<SceneBuildContext> build) => Add(new SceneDefinition(name, build));

    public int IndexOf(string name) => _buildList.FindIndex(d => d.Name == name);

    public void LoadScene(string name) => Request(Resolve(name), null);

    public void LoadScene(int buildIndex) => Request(Resolve(buildIndex), null);

    public AsyncLoad LoadSceneAsync(string name) => RequestAsync(Resolve(name), name);

    public AsyncLoad LoadSceneAsync(int buildIndex) => RequestAsync(Resolve(buildIndex), buildIndex.ToString());

    /// <summary>Loads a scene at once; for hosts before the first frame and for tests, never mid-frame.</summary>
    public bool LoadImmediately(string name) => LoadNow(Resolve(name));

    public bool LoadImmediately(int buildIndex) => LoadNow(Resolve(buildIndex));

    /// <summary>Marks a root object (the object's root, if it has a parent) to survive scene loads.</summary>
    public void DontDestroyOnLoad(GameObject gameObject)
    {
        var root = gameObject.Transform.Root.GameObject;
        SetScene(root.Transform, SurvivorScene);
    }

    /// <summary>Frame step: advance an asynchronous load and apply a requested one.</summary>
    internal void ApplyPending()
    {
        if (_pending is not { } pending)
        {
            return;
        }

        if (pending.Async is { } op)
        {
            op.FramesElapsed++;
            op.Progress = ReportedProgress(op.FramesElapsed);
            if (op.FramesElapsed < AsyncLoadFrames)
            {
                return;
            }
        }

        _pending = null;
        if (OpenGate is { } gate && !gate(pending.Index))
        {
            if (pending.Async is { } refused)
            {
                refused.IsDone = true;
            }

            return;
        }

        Apply(pending.Index);
        if (pending.Async is { } done)
        {
            done.Progress = 1f;
            done.IsDone = true;
            done.Succeeded = true;
        }
    }

    private float ReportedProgress(int framesElapsed)
    {
        var progress = AsyncLoadProgress?.Invoke(framesElapsed) ?? framesElapsed / (float)Math.Max(1, AsyncLoadFrames);
        return float.IsNaN(progress) ? 0f : Math.Clamp(progress, 0f, 1f);
    }

    private static void SetScene(Transform t, Scene scene)
    {
        t.GameObject.SceneHandle = scene;
        foreach (var child in t.Children)
        {
            SetScene(child, scene);
        }
    }

    private int Resolve(string name)
    {
        var index = IndexOf(name);
        if (index < 0)
        {
            _engine.Log.Error($"Scene '{name}' couldn't be loaded because it is not in the build list; staying in '{ActiveScene.Name}'");
        }

        return index;
    }

    private int Resolve(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= _buildList.Count)
        {
            _engine.Log.Error($"Scene with build index {buildIndex} couldn't be loaded because the build list has {_buildList.Count} scenes; staying in '{ActiveScene.Name}'");
            return -1;
        }

        return buildIndex;
    }

    private void Request(int index, AsyncLoad? op)
    {
        if (index < 0)
        {
            return;
        }

        if (_pending?.Async is { } replaced)
        {
            _engine.Log.Warning($"Loading '{replaced.SceneName}' was replaced by a request for '{_buildList[index].Name}'");
            replaced.IsDone = true;
        }

        _pending = new PendingLoad(index, op);
    }

    private AsyncLoad RequestAsync(int index, string label)
    {
        var op = new AsyncLoad(index >= 0 ? _buildList[index].Name : label);
        if (index < 0)
        {
            op.IsDone = true;
            return op;
        }

        Request(index, op);
        return op;
    }

    private bool LoadNow(int index)
    {
        if (index < 0)
        {
            return false;
        }

        if (_engine.InFrame)
        {
            throw new InvalidOperationException("LoadImmediately cannot run during a frame; use LoadScene");
        }

        Apply(index);
        return true;
    }

    private void Apply(int index)
    {
        var definition = _buildList[index];
        _engine.DestroyAllExcept(SurvivorScene);

        var scene = new Scene(definition.Name, index);
        ActiveScene = scene;
        Building = scene;
        var firstNewRoot = _engine.RootCount;
        try
        {
            definition.Build(new SceneBuildContext(_engine, scene));
        }
        catch (Exception ex)
        {
            _engine.Log.Error($"Building scene '{definition.Name}' failed: {ex}");
        }
        finally
        {
            Building = null;
        }

        _engine.BringToLife(firstNewRoot);
        SceneLoaded?.Invoke(scene);
    }

    private sealed record PendingLoad(int Index, AsyncLoad? Async);
}
