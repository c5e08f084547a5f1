using System.Numerics;
using Pipebloom.Engine.Core;

namespace Pipebloom.Engine.Physics;

public readonly record struct Ray(Vector3 Origin, Vector3 Direction);

/// <summary>The first collider a ray met, where, and how far along the ray.</summary>
public readonly record struct RaycastHit(BoxCollider Collider, Vector3 Point, float Distance)
{
    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;
}

/// <summary>Ray queries against the enabled box colliders of active objects.</summary>
public sealed class PhysicsWorld
{
    private readonly List<BoxCollider> _colliders = [];

    /// <summary>Whether rays meet trigger colliders (a global setting, on by default).</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    public int ColliderCount => _colliders.Count;

    /// <summary>
    /// The first collider met within <paramref name="maxDistance"/> of <paramref name="origin"/> along
    /// <paramref name="direction"/>, on a layer of <paramref name="layerMask"/>. A collider that holds
    /// the origin is not reported.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastMask)
    {
        hit = default;
        if (direction.LengthSquared() == 0f || !(maxDistance > 0f))
        {
            return false;
        }

        direction = Vector3.Normalize(direction);
        var best = maxDistance;
        BoxCollider? bestCollider = null;
        foreach (var c in _colliders)
        {
            if (!Accepts(c, layerMask))
            {
                continue;
            }

            if (c.IntersectRay(origin, direction, best, out var distance))
            {
                best = distance;
                bestCollider = c;
            }
        }

        if (bestCollider is null)
        {
            return false;
        }

        hit = new RaycastHit(bestCollider, origin + direction * best, best);
        return true;
    }

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastMask) =>
        Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask);

    internal void Add(BoxCollider collider) => _colliders.Add(collider);

    internal void Remove(BoxCollider collider) => _colliders.Remove(collider);

    internal void MarkMoved(BoxCollider collider)
    {
        _ = collider;
    }

    private bool Accepts(BoxCollider c, int layerMask) =>
        (layerMask & (1 << c.GameObject.Layer)) != 0 && (QueriesHitTriggers || !c.IsTrigger);
}
