using System.Numerics;
using Pipebloom.Engine.Core;

namespace Pipebloom.Engine.Physics;

/// <summary>
/// An oriented box on its object: <see cref="Center"/> and <see cref="Size"/> in the object's local
/// space, so the box turns and scales with the object (and with its parents). Rays meet it while it
/// is enabled on an active object.
/// </summary>
public sealed class BoxCollider : Component
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;
    private bool _isTrigger;

    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            Moved();
        }
    }

    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            Moved();
        }
    }

    /// <summary>Switching it needs no re-indexing; the physics world only updates the collider's filter.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            _isTrigger = value;
            GameObject?.Engine.Physics.Refilter(this);
        }
    }

    /// <summary>Where the physics world keeps this collider's entry; -1 while it is not registered.</summary>
    internal int PhysicsSlot { get; set; } = -1;

    /// <summary>Position in the physics world's list of colliders to re-index; -1 when not listed.</summary>
    internal int MovedIndex { get; set; } = -1;

    protected override void OnEnable()
    {
        Engine.Physics.Add(this);
        GameObject.TransformChanged += Moved;
    }

    protected override void OnDisable()
    {
        GameObject.TransformChanged -= Moved;
        Engine.Physics.Remove(this);
    }

    private void Moved()
    {
        if (IsEnabledInWorld)
        {
            Engine.Physics.MarkMoved(this);
        }
    }
}
