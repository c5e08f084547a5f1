using System.Collections;
using Pipebloom.Engine.Timing;

namespace Pipebloom.Engine.Core;

/// <summary>
/// Base of every behaviour on a <see cref="GameObject"/>. The engine calls the entry points on the
/// main thread, in this order:
/// <list type="number">
/// <item><see cref="Awake"/> once, when the object is first active in a live scene (an object that is
/// inactive when its scene loads is created at its first activation);</item>
/// <item><see cref="OnEnable"/> each time the component becomes enabled on an active object;</item>
/// <item><see cref="Start"/> once, in the frame's start phase before the component's first
/// <see cref="Update"/>;</item>
/// <item><see cref="Update"/> every frame while enabled on an active object;</item>
/// <item><see cref="OnDisable"/> when the component or its object stops being active;</item>
/// <item><see cref="OnDestroy"/> at the end of the frame in which destruction was requested (or when
/// its scene is unloaded), for components that were created.</item>
/// </list>
/// A frame runs: input sampled, main-thread queue drained, UI clicks delivered, pending starts,
/// updates, tweens and UI fades stepped, routines and timers resumed, destroys applied, a requested
/// scene load applied, then the host draws. Every entry point runs on the main thread; other threads
/// reach game state only through <see cref="GameEngine.MainThread"/>.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    private List<Routine>? _routines;

    public GameObject GameObject { get; internal set; } = null!;

    public Transform Transform => GameObject.Transform;

    public GameEngine Engine => GameObject.Engine;

    public string Name => GameObject.Name;

    /// <summary>Switching this off disables the component without ending its routines.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            if (GameObject is not null)
            {
                Engine.OnComponentEnabledChanged(this);
            }
        }
    }

    public bool IsActiveAndEnabled => _enabled && IsEnabledInWorld;

    public bool IsDestroyed { get; internal set; }

    internal bool Awoken { get; set; }

    internal bool Started { get; set; }

    internal bool StartQueued { get; set; }

    /// <summary>OnEnable has run and OnDisable has not since.</summary>
    internal bool IsEnabledInWorld { get; set; }

    internal int UpdateSlot { get; set; } = -1;

    /// <summary>"Exists": set and not destroyed.</summary>
    public static bool Exists(Component? component) => component is not null && !component.IsDestroyed;

    public T? GetComponent<T>()
        where T : class => GameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>
    /// Starts <paramref name="routine"/> on this component and runs it to its first yield at once.
    /// Yield <c>null</c> to wait a frame, <see cref="WaitForSeconds"/> for game time,
    /// <see cref="WaitForSecondsRealtime"/> for real time, another routine or iterator to wait for it,
    /// or any <see cref="IYieldCondition"/>. The routine ends when the object is deactivated or
    /// destroyed; it cannot start while the object is inactive.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var handle = new Routine(this, routine);
        if (IsDestroyed || !GameObject.ActiveInHierarchy)
        {
            Engine.Log.Error($"Routine could not be started because '{Name}' is inactive");
            handle.Finish();
            return handle;
        }

        (_routines ??= []).Add(handle);
        Engine.Routines.Start(handle);
        return handle;
    }

    public void StopRoutine(Routine? routine) => routine?.Finish();

    public void StopAllRoutines()
    {
        if (_routines is null)
        {
            return;
        }

        var running = _routines;
        _routines = null;
        foreach (var r in running)
        {
            r.Finish();
        }
    }

    /// <summary>
    /// Calls the parameterless operation <paramref name="methodName"/> of this component after
    /// <paramref name="delaySeconds"/> of game time. The timer keeps running while the object is
    /// inactive and ends with the object.
    /// </summary>
    public void Invoke(string methodName, float delaySeconds) => Engine.Timers.Schedule(this, methodName, delaySeconds);

    public void CancelInvoke(string methodName) => Engine.Timers.Cancel(this, methodName);

    public void CancelInvoke() => Engine.Timers.Cancel(this, null);

    public bool IsInvoking(string methodName) => Engine.Timers.IsPending(this, methodName);

    public override string ToString() => $"{GameObject?.Name} ({GetType().Name})";

    internal void ForgetRoutine(Routine routine) => _routines?.Remove(routine);

    // The engine calls the entry points through these, so that derived components override them as
    // plain protected members whichever assembly they live in.
    internal void InvokeAwake() => Awake();

    internal void InvokeOnEnable() => OnEnable();

    internal void InvokeStart() => Start();

    internal void InvokeUpdate() => Update();

    internal void InvokeOnDisable() => OnDisable();

    internal void InvokeOnDestroy() => OnDestroy();

    /// <summary>Once, when the object is first active in a live scene.</summary>
    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    /// <summary>Once, before the first <see cref="Update"/>.</summary>
    protected virtual void Start()
    {
    }

    /// <summary>Every frame while enabled on an active object. Only components that override it are visited.</summary>
    protected virtual void Update()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }
}
