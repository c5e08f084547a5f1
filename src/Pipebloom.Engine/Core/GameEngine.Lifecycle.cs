/*
 * Carries objects and components through creation, enabling, disabling and destruction, calling
 * each component's entry points through Guard so that an exception is logged and the walk goes on.
 * Activation runs down the tree from ActivateTree through CreateAndEnable to EnableInWorld;
 * DeactivateTree and DisableInWorld undo the enabling. The flags Awoken, IsEnabledInWorld and
 * StartQueued make repeated calls harmless, which matters because handlers can re-enter these
 * methods. Enabling fills the update and start lists that RunFrame works through, and
 * ApplyDestroys empties the destroy queue near the frame's end.
 */
using System.Reflection;
using Pipebloom.Engine.Rendering;
using Pipebloom.Engine.Scenes;

namespace Pipebloom.Engine.Core;

// Creation, activation and destruction of objects and components.
public sealed partial class GameEngine
{
    /// <summary>
    /// Static, so engines side by side share the reflection results; hence the lock around each
    /// access.
    /// </summary>
    private static readonly Dictionary<Type, bool> UpdatesByType = [];
    private static readonly Lock UpdatesGate = new();

    internal void AddRoot(Transform t) => _roots.Add(t);

    internal void RemoveRoot(Transform t) => _roots.Remove(t);

    internal int RootIndexOf(Transform t) => _roots.IndexOf(t);

    /// <summary>
    /// The index counts places after the removal: with three roots, index 5 is clamped to 2, which
    /// is the end.
    /// </summary>
    internal void MoveRoot(Transform t, int index)
    {
        _roots.Remove(t);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), t);
    }

    internal void RegisterCamera(Camera camera) => _cameras.Add(camera);

    internal void UnregisterCamera(Camera camera) => _cameras.Remove(camera);

    internal void RegisterRenderer(MeshRenderer renderer) => _renderers.Add(renderer);

    internal void UnregisterRenderer(MeshRenderer renderer) => _renderers.Remove(renderer);

    /// <summary>
    /// On an object that is not live or not active nothing happens yet; ActivateTree creates the
    /// component later.
    /// </summary>
    internal void OnComponentAdded(Component c)
    {
        var go = c.GameObject;
        if (go.IsLive && go.ActiveInHierarchy)
        {
            CreateAndEnable(c);
        }
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        var go = c.GameObject;
        // A component that has not awoken needs no action, because CreateAndEnable reads Enabled
        // itself when its turn comes.
        if (c.IsDestroyed || !go.IsLive || !c.Awoken || !go.ActiveInHierarchy)
        {
            return;
        }

        if (c.Enabled)
        {
            EnableInWorld(c);
        }
        else
        {
            DisableInWorld(c);
        }
    }

    /// <summary>
    /// The caller passes the state from before its change. A child switched on under an inactive
    /// parent goes from false to false, so nothing runs.
    /// </summary>
    internal void OnHierarchyActivationMaybeChanged(GameObject go, bool wasActive)
    {
        if (!go.IsLive)
        {
            return;
        }

        var isActive = go.ActiveInHierarchy;
        if (isActive && !wasActive)
        {
            ActivateTree(go);
        }
        else if (!isActive && wasActive)
        {
            DeactivateTree(go);
        }
    }

    /// <summary>The objects of a freshly built scene (roots from <paramref name="firstRoot"/> on) come alive in scene order.</summary>
    internal void BringToLife(int firstRoot)
    {
        // A copy, since an Awake may add, move or remove roots during the walk.
        var roots = _roots.GetRange(firstRoot, _roots.Count - firstRoot);
        // All roots are marked live before the first Awake, so a handler that switches on an
        // object in a later root activates it at once.
        foreach (var root in roots)
        {
            MarkLive(root);
        }

        foreach (var root in roots)
        {
            if (!root.GameObject.IsDestroyed && root.GameObject.ActiveInHierarchy)
            {
                ActivateTree(root.GameObject);
            }
        }
    }

    /// <summary>Scene unload: every object outside <paramref name="keep"/> is destroyed at once.</summary>
    internal void DestroyAllExcept(Scene keep)
    {
        var doomed = _roots.FindAll(r => r.GameObject.SceneHandle != keep);
        foreach (var root in doomed)
        {
            DestroyNow(root.GameObject);
        }
    }

    private static bool OverridesUpdate(Type type)
    {
        lock (UpdatesGate)
        {
            if (!UpdatesByType.TryGetValue(type, out var overrides))
            {
                var method = type.GetMethod("Update", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
                // An Update inherited from an intermediate class counts too, as its declaring type
                // is then that class and not Component.
                overrides = method is not null && method.DeclaringType != typeof(Component);
                UpdatesByType[type] = overrides;
            }

            return overrides;
        }
    }

    private static void MarkLive(Transform t)
    {
        t.GameObject.IsLive = true;
        foreach (var child in t.Children)
        {
            MarkLive(child);
        }
    }

    private void ActivateTree(GameObject go)
    {
        var components = go.Components;
        // Count is read afresh each turn because handlers can add components; one already enabled
        // passes through CreateAndEnable without effect.
        for (var i = 0; i < components.Count; i++)
        {
            if (!go.ActiveInHierarchy || go.IsDestroyed)
            {
                // An Awake or OnEnable switched the object off again; the rest waits for the next activation.
                return;
            }

            CreateAndEnable(components[i]);
        }

        for (var i = 0; i < go.Transform.ChildCount; i++)
        {
            var child = go.Transform.GetChild(i).GameObject;
            if (!go.ActiveInHierarchy)
            {
                return;
            }

            // The parent is known to be active here, so the child's own switch decides.
            if (child.ActiveSelf)
            {
                ActivateTree(child);
            }
        }
    }

    private void CreateAndEnable(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        if (!c.Awoken)
        {
            // Set before the call, so re-entry cannot run Awake twice and an Awake that throws is
            // not retried.
            c.Awoken = true;
            Guard(c, static c => c.InvokeAwake(), "Awake");
        }

        // Tested after Awake, which may have disabled the component or deactivated its object.
        // Awake itself runs even on a disabled component.
        if (c.Enabled && !c.IsDestroyed && c.GameObject.ActiveInHierarchy)
        {
            EnableInWorld(c);
        }
    }

    private void EnableInWorld(Component c)
    {
        if (c.IsEnabledInWorld)
        {
            return;
        }

        // Set before OnEnable, so a handler that toggles Enabled meets the true state.
        c.IsEnabledInWorld = true;
        if (OverridesUpdate(c.GetType()))
        {
            // Added during the update pass, a component is still reached in that pass, but
            // RunUpdates skips it until Start has run.
            c.UpdateSlot = _updating.Count;
            _updating.Add(c);
        }

        // Disabling and re-enabling before the start phase must not queue a second entry. If the
        // component is disabled when its entry is reached, Started stays false and the next
        // enabling queues it again.
        if (!c.Started && !c.StartQueued)
        {
            c.StartQueued = true;
            _pendingStarts.Add(c);
        }

        Guard(c, static c => c.InvokeOnEnable(), "OnEnable");
    }

    private void DisableInWorld(Component c)
    {
        if (!c.IsEnabledInWorld)
        {
            return;
        }

        c.IsEnabledInWorld = false;
        if (c.UpdateSlot >= 0)
        {
            // A hole keeps the other slots and a running update loop valid. Disabling slot 1 of
            // [a, b, c] leaves [a, null, c]; CompactUpdates later moves c to slot 1.
            _updating[c.UpdateSlot] = null;
            c.UpdateSlot = -1;
            _updateHoles++;
        }

        Guard(c, static c => c.InvokeOnDisable(), "OnDisable");
    }

    private void DeactivateTree(GameObject go)
    {
        // Called once the object has stopped being active in the hierarchy; visits the part of the
        // subtree that was active until now.
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            DisableInWorld(c);
            // Deactivation ends routines, unlike clearing Enabled, which goes through
            // DisableInWorld alone.
            c.StopAllRoutines();
        }

        for (var i = 0; i < go.Transform.ChildCount; i++)
        {
            var child = go.Transform.GetChild(i).GameObject;
            if (child.ActiveSelf)
            {
                DeactivateTree(child);
            }
        }
    }

    private void ApplyDestroys()
    {
        // Destroys requested by OnDestroy handlers are applied in the same pass.
        for (var i = 0; i < _pendingDestroys.Count; i++)
        {
            // An entry may already be destroyed, through its parent or a duplicate request; both
            // methods then return at once.
            switch (_pendingDestroys[i])
            {
                case GameObject go:
                    DestroyNow(go);
                    break;
                case Component c:
                    DestroyComponentNow(c);
                    break;
            }
        }

        _pendingDestroys.Clear();
    }

    private void DestroyNow(GameObject go)
    {
        if (go.IsDestroyed)
        {
            return;
        }

        // The whole active subtree gets its OnDisable before the first OnDestroy.
        if (go.IsLive && go.ActiveInHierarchy)
        {
            DeactivateTree(go);
        }

        MarkDestroyed(go);
        var t = go.Transform;
        if (t.Parent is null)
        {
            _roots.Remove(t);
        }
        else
        {
            t.Parent.DetachChildForDestroy(t);
        }
    }

    /// <summary>
    /// Works from the parent down, and unlinking waits until it returns, so the handlers still find
    /// the destroyed root in its place.
    /// </summary>
    private void MarkDestroyed(GameObject go)
    {
        go.IsDestroyed = true;
        Timers.CancelAll(go);
        foreach (var c in go.Components)
        {
            // Catches routines that another component's OnDisable started here after
            // DeactivateTree had passed.
            c.StopAllRoutines();
            // OnDestroy pairs with Awake: a component that was never created is marked without a
            // call.
            if (c.Awoken && !c.IsDestroyed)
            {
                Guard(c, static c => c.InvokeOnDestroy(), "OnDestroy");
            }

            c.IsDestroyed = true;
        }

        // After the components are marked, so that nothing an OnDestroy above cached outlives them.
        StructureChanged();
        foreach (var child in go.Transform.Children)
        {
            MarkDestroyed(child.GameObject);
        }
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        // Frees the update slot and runs OnDisable ahead of OnDestroy, while the component is
        // still on its object.
        DisableInWorld(c);
        c.StopAllRoutines();
        Timers.Cancel(c, null);
        if (c.Awoken)
        {
            Guard(c, static c => c.InvokeOnDestroy(), "OnDestroy");
        }

        c.IsDestroyed = true;
        c.GameObject.RemoveDestroyedComponent(c);
    }
}
