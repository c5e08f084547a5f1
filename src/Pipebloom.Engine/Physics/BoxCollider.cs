using System.Numerics;
using Pipebloom.Engine.Core;

namespace Pipebloom.Engine.Physics;

/// <summary>
/// An oriented box on its object: <see cref="Center"/> and <see cref="Size"/> in the object's local
/// space, so the box turns and scales with the object.
/// </summary>
public sealed class BoxCollider : Component
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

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

    public bool IsTrigger { get; set; }

    /// <summary>
    /// Distance along the (unit) ray at which it enters the box, when below <paramref name="maxDistance"/>.
    /// A ray whose origin lies inside the box does not meet it.
    /// </summary>
    internal bool IntersectRay(Vector3 origin, Vector3 direction, float maxDistance, out float distance)
    {
        distance = 0f;
        var toLocal = Transform.WorldToLocal;
        var o = Vector3.Transform(origin, toLocal) - _center;
        var d = Vector3.TransformNormal(direction, toLocal);
        var half = _size * 0.5f;

        var tMin = float.NegativeInfinity;
        var tMax = float.PositiveInfinity;
        for (var axis = 0; axis < 3; axis++)
        {
            var oa = o[axis];
            var da = d[axis];
            var ha = MathF.Abs(half[axis]);
            if (MathF.Abs(da) < 1e-12f)
            {
                if (oa < -ha || oa > ha)
                {
                    return false;
                }

                continue;
            }

            var t1 = (-ha - oa) / da;
            var t2 = (ha - oa) / da;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
            }

            tMin = MathF.Max(tMin, t1);
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax)
            {
                return false;
            }
        }

        // tMin < 0 means the origin is inside (or the box is behind): either way, no hit.
        if (tMin < 0f || tMin > maxDistance)
        {
            return false;
        }

        distance = tMin;
        return true;
    }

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
