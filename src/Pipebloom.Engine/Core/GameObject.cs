using Pipebloom.Engine.Physics;
using Pipebloom.Engine.Scenes;

namespace Pipebloom.Engine.Core;

/// <summary>
/// A scene object: name, tag, layer, active flag, a transform and an ordered list of components.
/// Created through <see cref="GameEngine.CreateObject"/>; main thread only.
/// </summary>
public sealed class GameObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = [];
    private int _layer;
    private string _name;
    private string _tag = Untagged;

    internal GameObject(GameEngine engine, string name, Scene scene, bool isLive)
    {
        Engine = engine;
        _name = name;
        SceneHandle = scene;
        IsLive = isLive;
        Transform = new Transform(this);
    }

    public GameEngine Engine { get; }

    public string Name
    {
        get => _name;
        set
        {
            _name = value;
            Engine.StructureChanged();
        }
    }

    public string Tag
    {
        get => _tag;
        set
        {
            _tag = value;
            Engine.StructureChanged();
        }
    }

    /// <summary>0 to 31. <see cref="Layers.IgnoreRaycast"/> hides the object's colliders from rays.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            _layer = value is >= 0 and < 32 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "layers are 0 to 31");

            // Rays filter on a copy of the layer kept by the physics world.
            foreach (var c in _components)
            {
                if (c is BoxCollider collider)
                {
                    Engine.Physics.Refilter(collider);
                }
            }
        }
    }

    public Transform Transform { get; }

    public bool ActiveSelf { get; private set; } = true;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
            {
                if (!t.GameObject.ActiveSelf)
                {
                    return false;
                }
            }

            return true;
        }
    }

    public bool IsDestroyed { get; internal set; }

    /// <summary>Destroy was requested; it is applied at the end of the frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    public Scene Scene => SceneHandle;

    public IReadOnlyList<Component> Components => _components;

    /// <summary>Raised when the world placement of this object may have changed.</summary>
    internal event Action? TransformChanged;

    /// <summary>False while the object's scene is still being built: its components wait to be created.</summary>
    internal bool IsLive { get; set; }

    internal Scene SceneHandle { get; set; }

    /// <summary>"Exists": set and not destroyed.</summary>
    public static bool Exists(GameObject? gameObject) => gameObject is not null && !gameObject.IsDestroyed;

    public bool CompareTag(string tag) => Tag == tag;

    public T AddComponent<T>()
        where T : Component, new()
    {
        var component = new T();
        Attach(component);
        return component;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.Name} is not a concrete component type", nameof(type));
        }

        var component = (Component)Activator.CreateInstance(type)!;
        Attach(component);
        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in _components)
        {
            if (c is T match && !c.IsDestroyed)
            {
                return match;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        if (GetComponent<T>() is { } own)
        {
            return own;
        }

        foreach (var child in Transform.Children)
        {
            if (child.GameObject.GetComponentInChildren<T>(includeInactive) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<T>() is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>
    /// Activates or deactivates this object. Components of objects that become active in the
    /// hierarchy are created (first time) and enabled; those that become inactive are disabled and
    /// their routines end.
    /// </summary>
    public void SetActive(bool value)
    {
        if (value == ActiveSelf || IsDestroyed)
        {
            return;
        }

        var wasActive = ActiveInHierarchy;
        ActiveSelf = value;
        Engine.OnHierarchyActivationMaybeChanged(this, wasActive);
    }

    public override string ToString() => Name;

    internal void OnTransformChanged() => TransformChanged?.Invoke();

    internal void RemoveDestroyedComponent(Component component)
    {
        _components.Remove(component);
        Engine.StructureChanged();
    }

    private void Attach(Component component)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"cannot add a component to destroyed object '{Name}'");
        }

        component.GameObject = this;
        _components.Add(component);
        Engine.StructureChanged();
        Engine.OnComponentAdded(component);
    }
}

/// <summary>Layer numbers with a meaning to the engine.</summary>
public static class Layers
{
    public const int Default = 0;

    /// <summary>Objects on this layer are never met by rays cast with the default layer mask.</summary>
    public const int IgnoreRaycast = 2;

    /// <summary>Every layer but <see cref="IgnoreRaycast"/>.</summary>
    public const int DefaultRaycastMask = ~(1 << IgnoreRaycast);
}
