using System.Numerics;
using Pipebloom.Engine.Input;
using Pipebloom.Engine.Logging;
using Pipebloom.Engine.Physics;
using Pipebloom.Engine.Platform;
using Pipebloom.Engine.Rendering;
using Pipebloom.Engine.Scenes;
using Pipebloom.Engine.Settings;
using Pipebloom.Engine.Threading;
using Pipebloom.Engine.Timing;

namespace Pipebloom.Engine.Core;

/// <summary>
/// One running engine: its objects, clocks, scenes, physics, input, logger and services. Nothing in
/// the engine is global; components reach all of it through <see cref="Component.Engine"/>.
/// Hosts call <see cref="RunFrame"/> once per frame on the main thread.
/// </summary>
public sealed partial class GameEngine
{
    private readonly List<Transform> _roots = [];
    private readonly List<Component?> _updating = [];
    private readonly List<Component> _pendingStarts = [];
    private readonly List<object> _pendingDestroys = [];
    private readonly List<Camera> _cameras = [];
    private readonly List<MeshRenderer> _renderers = [];
    private readonly Action<Exception> _logCallbackFailure;
    private int _updateHoles;
    private int _lastMark;

    public GameEngine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        StaticInstances.ResetAll();
        Log = new Logger(options.LogSink ?? new ConsoleLogSink());
        Random = new GameRandom(options.RandomSeed);
        Time = new FrameTime();
        Input = new InputState();
        MainThread = new MainThreadQueue();
        Routines = new RoutineScheduler(this);
        Timers = new TimerService(this);
        Scenes = new SceneManager(this);
        Physics = new PhysicsWorld();
        ScreenSize = options.ScreenSize;
        Settings = options.Settings ?? new MemorySettingsStore();
        Platform = options.Platform ?? new PlatformServices();
        ContentRoot = options.ContentRoot;
        _logCallbackFailure = ex => Log.Error($"Main-thread callback failed: {ex}");
    }

    public Logger Log { get; }

    /// <summary>
    /// The folder of the game's authored content, handed over by the host (which knows where the
    /// program and its files are); null for an engine that loads no content.
    /// </summary>
    public string? ContentRoot { get; }

    public GameRandom Random { get; }

    public FrameTime Time { get; }

    public InputState Input { get; }

    public MainThreadQueue MainThread { get; }

    public RoutineScheduler Routines { get; }

    public TimerService Timers { get; }

    public SceneManager Scenes { get; }

    public PhysicsWorld Physics { get; }

    /// <summary>The stored settings; every write is durable when the call returns.</summary>
    public ISettingsStore Settings { get; }

    /// <summary>The platform's services, as the host built them.</summary>
    public PlatformServices Platform { get; }

    /// <summary>The device's vibrator; does nothing where there is none.</summary>
    public IVibration Vibration => Platform.Vibration;

    /// <summary>
    /// The app is paused behind something that covers it, as a phone pauses an app under a full-screen
    /// ad: game time stands still (routines waiting on it, timers, tweens), whatever the time scale,
    /// which is left as the game set it; every voice is silent, while the master volume and the sources'
    /// volumes keep their values. The host sets it between frames and passes the game no input while
    /// it holds. Frames still run, so the main-thread queue is drained and real-time waits go on.
    /// </summary>
    public bool Paused
    {
        get => Time.IsPaused;
        set => Time.IsPaused = value;
    }

    /// <summary>Size of the drawing surface in pixels; the host keeps it current.</summary>
    public Vector2 ScreenSize { get; set; }

    /// <summary>
    /// Changes whenever an object is created or destroyed, or any object's name, tag, parent, child
    /// order or list of live components changes. A cache of what objects are and hold, kept by a component
    /// that reads them every frame, is good while this is unchanged.
    /// </summary>
    public int StructureVersion { get; private set; }

    /// <summary>True between the start and the end of <see cref="RunFrame"/>.</summary>
    public bool InFrame { get; private set; }

    /// <summary>
    /// A number this engine has not handed out before, for a walk over objects to mark those it has
    /// visited. Main thread only; each engine counts on its own, so engines side by side (tests) never
    /// share marks.
    /// </summary>
    public int NewMark() => ++_lastMark;

    /// <summary>The first enabled camera on an active object tagged "MainCamera".</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var c in _cameras)
            {
                if (c.GameObject.CompareTag(Camera.MainCameraTag))
                {
                    return c;
                }
            }

            return null;
        }
    }

    /// <summary>Enabled renderers on active objects, in the order they were enabled.</summary>
    public IReadOnlyList<MeshRenderer> Renderers => _renderers;

    public IReadOnlyList<Transform> Roots => _roots;

    internal int RootCount => _roots.Count;

    /// <summary>
    /// Creates an object. While a scene is being built the object belongs to that scene and comes
    /// alive with it; otherwise it belongs to the active scene and is alive at once.
    /// </summary>
    public GameObject CreateObject(string name, GameObject? parent = null)
    {
        var building = Scenes.Building;
        var scene = parent?.SceneHandle ?? building ?? Scenes.ActiveScene;
        var live = building is null && (parent is null || parent.IsLive);
        var go = new GameObject(this, name, scene, live);
        if (parent is null)
        {
            _roots.Add(go.Transform);
            StructureChanged();
        }
        else
        {
            go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        }

        return go;
    }

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public void Destroy(GameObject? gameObject)
    {
        if (gameObject is null || gameObject.IsDestroyed || gameObject.IsDestroyPending)
        {
            return;
        }

        gameObject.IsDestroyPending = true;
        _pendingDestroys.Add(gameObject);
    }

    /// <summary>Removes the component at the end of the frame.</summary>
    public void Destroy(Component? component)
    {
        if (component is null || component.IsDestroyed)
        {
            return;
        }

        _pendingDestroys.Add(component);
    }

    /// <summary>The first object with this name that is active in the hierarchy, in scene order.</summary>
    public GameObject? Find(string name)
    {
        foreach (var root in _roots)
        {
            if (FindIn(root, name) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>The first component of this type on an object active in the hierarchy.</summary>
    public T? FindObjectOfType<T>()
        where T : class
    {
        foreach (var root in _roots)
        {
            if (root.GameObject.GetComponentInChildren<T>() is { } found)
            {
                return found;
            }
        }

        return null;
    }

    public List<T> FindObjectsOfType<T>()
        where T : class
    {
        var found = new List<T>();
        foreach (var root in _roots)
        {
            Collect(root, found);
        }

        return found;
    }

    /// <summary>
    /// One frame: the host has already reported the input since the last frame. Takes this frame's
    /// share of it, drains the main-thread queue, runs pending starts, updates, routines and timers, applies destroys and a requested load.
    /// </summary>
    public void RunFrame(float deltaSeconds)
    {
        if (InFrame)
        {
            throw new InvalidOperationException("RunFrame is not re-entrant");
        }

        InFrame = true;
        MainThread.BindToCurrentThread();
        try
        {
            Time.Advance(deltaSeconds);
            Input.BeginFrame();
            MainThread.Drain(_logCallbackFailure);
            InputSystems?.Invoke();
            RunPendingStarts();
            RunUpdates();
            FrameSystems?.Invoke();
            Routines.ResumeAll();
            Timers.FireDue();
            ApplyDestroys();
            Scenes.ApplyPending();
        }
        finally
        {
            Input.EndFrame();
            InFrame = false;
        }
    }

    internal void StructureChanged() => StructureVersion++;

    /// <summary>Facilities that turn this frame's input into events (UI clicks), before starts and updates.</summary>
    internal event Action? InputSystems;

    /// <summary>Per-frame facilities that run after updates and before routines (tweens).</summary>
    internal event Action? FrameSystems;

    private static GameObject? FindIn(Transform t, string name)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf || go.IsDestroyed)
        {
            return null;
        }

        if (go.Name == name)
        {
            return go;
        }

        foreach (var child in t.Children)
        {
            if (FindIn(child, name) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    private static void Collect<T>(Transform t, List<T> into)
        where T : class
    {
        var go = t.GameObject;
        if (!go.ActiveSelf || go.IsDestroyed)
        {
            return;
        }

        foreach (var c in go.Components)
        {
            if (c is T match && !c.IsDestroyed)
            {
                into.Add(match);
            }
        }

        foreach (var child in t.Children)
        {
            Collect(child, into);
        }
    }

    private void RunPendingStarts()
    {
        // Starts requested by other starts run in this same pass, before any update.
        for (var i = 0; i < _pendingStarts.Count; i++)
        {
            var c = _pendingStarts[i];
            c.StartQueued = false;
            if (c.Started || c.IsDestroyed || !c.IsActiveAndEnabled)
            {
                continue;
            }

            c.Started = true;
            Guard(c, static c => c.InvokeStart(), "Start");
        }

        _pendingStarts.Clear();
    }

    private void RunUpdates()
    {
        for (var i = 0; i < _updating.Count; i++)
        {
            var c = _updating[i];
            if (c is null || !c.Started)
            {
                continue;
            }

            Guard(c, static c => c.InvokeUpdate(), "Update");
        }

        if (_updateHoles > 0)
        {
            CompactUpdates();
        }
    }

    private void CompactUpdates()
    {
        var write = 0;
        for (var read = 0; read < _updating.Count; read++)
        {
            var c = _updating[read];
            if (c is null)
            {
                continue;
            }

            c.UpdateSlot = write;
            _updating[write++] = c;
        }

        _updating.RemoveRange(write, _updating.Count - write);
        _updateHoles = 0;
    }

    private void Guard(Component c, Action<Component> entry, string what)
    {
        try
        {
            entry(c);
        }
        catch (Exception ex)
        {
            // One faulty component must not stop the frame for every other one.
            Log.Error($"{what} of {c} failed: {ex}");
        }
    }
}

/// <summary>How an engine instance is put together; hosts and tests fill it in.</summary>
public sealed class EngineOptions
{
    public ILogSink? LogSink { get; init; }

    public int? RandomSeed { get; init; }

    /// <summary>The stored settings; an in-memory store when none is given.</summary>
    public ISettingsStore? Settings { get; init; }

    /// <summary>The platform's services (vibrator, device, ad network); defaults that do nothing when not given.</summary>
    public PlatformServices? Platform { get; init; }

    /// <summary>The folder of the game's authored content (levels, configuration), as the host found it.</summary>
    public string? ContentRoot { get; init; }

    public Vector2 ScreenSize { get; init; } = new(640, 960);
}
