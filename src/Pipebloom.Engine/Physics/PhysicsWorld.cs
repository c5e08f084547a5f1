using System.Numerics;
using System.Runtime.Intrinsics;
using Pipebloom.Engine.Core;

namespace Pipebloom.Engine.Physics;

public readonly record struct Ray(Vector3 Origin, Vector3 Direction);

/// <summary>The first collider a ray met, where, and how far along the ray.</summary>
public readonly record struct RaycastHit(BoxCollider Collider, Vector3 Point, float Distance)
{
    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;
}

/// <summary>
/// Ray queries against the enabled box colliders of active objects. Colliders are indexed by their
/// world bounds in a uniform hash grid (see PhysicsWorld.Grid.cs), so a short ray does the same work
/// in a scene of a thousand colliders as in one of a hundred thousand. Colliders report their own
/// moves; they are re-indexed at the next query, so an object that moves many times between two
/// queries is indexed once. Main thread only; a query allocates nothing once the index has settled.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly Stack<int> _freeSlots = [];
    private readonly List<BoxCollider> _moved = [];
    private Entry[] _entries = new Entry[64];
    private Shape[] _shapes = new Shape[64];

    // Per slot: the collider's layer bit, and the trigger flag in the sign bit. Kept beside the shapes
    // so that a query filters a met box without reaching into the collider and its object, which on a
    // large board are rarely in cache; colliders and objects report changes to either.
    private int[] _filters = new int[64];
    private int _usedSlots;
    private int _count;
    private int _stamp;

    /// <summary>Whether rays meet trigger colliders (a global setting, on by default).</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    public int ColliderCount => _count;

    private const int TriggerBit = int.MinValue;

    /// <summary>
    /// The first collider met within <paramref name="maxDistance"/> of <paramref name="origin"/> along
    /// <paramref name="direction"/>, on a layer of <paramref name="layerMask"/>. A collider that holds
    /// the origin is not reported; colliders beyond it are.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastMask)
    {
        ReindexMoved();
        var visited = VisitedCells.Unrecorded;
        return Cast(origin, direction, maxDistance, layerMask, ref visited, out hit);
    }

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastMask) =>
        Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask);

    /// <summary>
    /// The same as <see cref="Raycast(Vector3, Vector3, out RaycastHit, float, int)"/> from
    /// <paramref name="from"/>'s position along its forward axis, for a caster that asks the same
    /// question every frame. While the transform, the query and every grid cell the last walk read
    /// are unchanged, the answer in <paramref name="memo"/> is returned without a walk.
    /// </summary>
    public bool RaycastForward(Transform from, float maxDistance, ref RaycastMemo memo, out RaycastHit hit, int layerMask = Layers.DefaultRaycastMask)
    {
        ArgumentNullException.ThrowIfNull(from);
        ReindexMoved();
        if (memo.From == from && memo.TransformVersion == from.Version && memo.MaxDistance == maxDistance
            && memo.LayerMask == layerMask && memo.HitTriggers == QueriesHitTriggers && StillHolds(ref memo))
        {
            hit = memo.Hit;
            return memo.Met;
        }

        var transformVersion = from.Version;
        var visited = default(VisitedCells);
        var met = Cast(from.Position, from.Forward, maxDistance, layerMask, ref visited, out hit);
        memo = new RaycastMemo
        {
            From = from,
            TransformVersion = transformVersion,
            MaxDistance = maxDistance,
            LayerMask = layerMask,
            HitTriggers = QueriesHitTriggers,
            LayoutVersion = _layoutVersion,
            Cells = visited,
            Hit = hit,
            Met = met,
        };
        for (var i = 0; i < visited.Count; i++)
        {
            memo.CellVersions[i] = _cellVersions[visited.Indices[i]];
        }

        return met;
    }

    /// <summary>Whether the index still holds everything the memo's walk read.</summary>
    private bool StillHolds(ref RaycastMemo memo)
    {
        if (memo.LayoutVersion != _layoutVersion || memo.Cells.Count < 0)
        {
            return false;
        }

        for (var i = 0; i < memo.Cells.Count; i++)
        {
            if (_cellVersions[memo.Cells.Indices[i]] != memo.CellVersions[i])
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>A query on an index with no moves pending; the walk notes the cells it reads in <paramref name="visited"/>.</summary>
    private bool Cast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, ref VisitedCells visited, out RaycastHit hit)
    {
        hit = default;
        var length = direction.Length();
        if (!(maxDistance > 0f) || !(length > 0f) || !float.IsFinite(length) || !IsFinite(origin))
        {
            return false;
        }

        var query = new Query(origin, direction / length, maxDistance, layerMask, QueriesHitTriggers, NextStamp());
        foreach (var slot in _oversized)
        {
            Test(ref query, slot);
        }

        if (_gridCount > 0)
        {
            Walk(ref query, ref visited);
        }

        if (query.BestSlot < 0)
        {
            return false;
        }

        hit = new RaycastHit(_entries[query.BestSlot].Collider!, origin + query.Direction * query.Best, query.Best);
        return true;
    }

    /// <summary>From the collider's OnEnable. It is placed in the index at the next query.</summary>
    internal void Add(BoxCollider collider)
    {
        if (collider.PhysicsSlot >= 0)
        {
            return;
        }

        var slot = _freeSlots.Count > 0 ? _freeSlots.Pop() : _usedSlots++;
        if (slot == _entries.Length)
        {
            Array.Resize(ref _entries, _entries.Length * 2);
            Array.Resize(ref _shapes, _entries.Length);
            Array.Resize(ref _filters, _entries.Length);
        }

        _entries[slot] = new Entry { Collider = collider };
        _shapes[slot] = default;
        collider.PhysicsSlot = slot;
        Refilter(collider);
        _count++;
        MarkMoved(collider);
    }

    /// <summary>From the collider's OnDisable, which also runs when its object is deactivated or destroyed.</summary>
    internal void Remove(BoxCollider collider)
    {
        var slot = collider.PhysicsSlot;
        if (slot < 0)
        {
            return;
        }

        Unplace(slot);
        _entries[slot] = default;
        _shapes[slot] = default;
        _freeSlots.Push(slot);
        collider.PhysicsSlot = -1;
        _count--;

        var index = collider.MovedIndex;
        if (index >= 0)
        {
            var last = _moved[^1];
            _moved[index] = last;
            last.MovedIndex = index;
            _moved.RemoveAt(_moved.Count - 1);
            collider.MovedIndex = -1;
        }
    }

    /// <summary>The collider's layer or trigger flag may have changed.</summary>
    internal void Refilter(BoxCollider collider)
    {
        var slot = collider.PhysicsSlot;
        if (slot >= 0)
        {
            _filters[slot] = (1 << collider.GameObject.Layer) | (collider.IsTrigger ? TriggerBit : 0);
            Touch(slot);
        }
    }

    /// <summary>The collider's world placement, centre or size may have changed since it was indexed.</summary>
    internal void MarkMoved(BoxCollider collider)
    {
        if (collider.PhysicsSlot < 0 || collider.MovedIndex >= 0)
        {
            return;
        }

        collider.MovedIndex = _moved.Count;
        _moved.Add(collider);
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>
    /// Ray against a box in the box's own space, where it is axis-aligned. The transform is affine, so
    /// the ray parameter (the distance along the unit world ray) is the same in both spaces. An origin
    /// inside the box gives an entry behind it, which is no hit.
    /// </summary>
    private static bool IntersectBox(in Shape box, Vector3 origin, Vector3 direction, float maxDistance, out float distance)
    {
        var o = (box.RowX * origin.X) + (box.RowY * origin.Y) + (box.RowZ * origin.Z) + box.Offset;
        var d = (box.RowX * direction.X) + (box.RowY * direction.Y) + (box.RowZ * direction.Z);
        var half = box.HalfSize.AsVector128();
        return Slabs(o.AsVector128(), d.AsVector128(), -half, half, out distance, out var exit)
            && distance >= 0f && distance <= maxDistance && distance <= exit;
    }

    /// <summary>
    /// The ray parameters at which a ray enters and leaves the region between <paramref name="low"/>
    /// and <paramref name="high"/> (x, y and z lanes), all three axes at once. False when the ray runs
    /// parallel to a pair of faces outside them; such an axis otherwise puts no bound on the range.
    /// </summary>
    private static bool Slabs(Vector128<float> origin, Vector128<float> direction, Vector128<float> low, Vector128<float> high, out float enter, out float exit)
    {
        var parallel = Vector128.LessThan(Vector128.Abs(direction), Vector128.Create(1e-12f));
        var outside = parallel & (Vector128.LessThan(origin, low) | Vector128.GreaterThan(origin, high));
        var inverse = Vector128<float>.One / direction;
        var t1 = (low - origin) * inverse;
        var t2 = (high - origin) * inverse;

        // No lane is NaN here (parallel lanes are replaced), so the plain machine min and max do;
        // the IEEE forms cost several times as much in this, the innermost loop of every query.
        var near = Vector128.ConditionalSelect(parallel, Vector128.Create(float.NegativeInfinity), Vector128.MinNative(t1, t2));
        var far = Vector128.ConditionalSelect(parallel, Vector128.Create(float.PositiveInfinity), Vector128.MaxNative(t1, t2));
        enter = float.MaxNative(float.MaxNative(near.GetElement(0), near.GetElement(1)), near.GetElement(2));
        exit = float.MinNative(float.MinNative(far.GetElement(0), far.GetElement(1)), far.GetElement(2));
        return (Vector128.ExtractMostSignificantBits(outside) & 0b111) == 0;
    }

    private void ReindexMoved()
    {
        for (var i = 0; i < _moved.Count; i++)
        {
            var collider = _moved[i];
            collider.MovedIndex = -1;
            Place(collider.PhysicsSlot);
        }

        _moved.Clear();
    }

    private int NextStamp()
    {
        if (++_stamp == int.MaxValue)
        {
            for (var i = 0; i < _usedSlots; i++)
            {
                _shapes[i].Stamp = 0;
            }

            _stamp = 1;
        }

        return _stamp;
    }

    /// <summary>Each collider is tested at most once per query, however many cells hold it.</summary>
    private void Test(ref Query query, int slot)
    {
        ref var shape = ref _shapes[slot];
        if (shape.Stamp == query.Stamp)
        {
            return;
        }

        shape.Stamp = query.Stamp;
        if (!IntersectBox(in shape, query.Origin, query.Direction, query.Best, out var distance) || (distance >= query.Best && query.BestSlot >= 0))
        {
            return;
        }

        var filter = _filters[slot];
        if ((query.LayerMask & filter & ~TriggerBit) != 0 && (query.HitTriggers || (filter & TriggerBit) == 0))
        {
            query.Best = distance;
            query.BestSlot = slot;
        }
    }

    /// <summary>Where one registered collider is listed, as of its last re-indexing.</summary>
    private struct Entry
    {
        public BoxCollider? Collider;
        public CellBox Cells;
        public Placement Placement;
        public int OversizedIndex;
    }

    /// <summary>
    /// What a query reads of a candidate, in one cache line: the world-to-box matrix as three rows and
    /// a translation (with the box centre folded in), the half size, and the query stamp.
    /// </summary>
    private struct Shape
    {
        public Vector3 RowX;
        public Vector3 RowY;
        public Vector3 RowZ;
        public Vector3 Offset;
        public Vector3 HalfSize;
        public int Stamp;
    }

    private enum Placement : byte
    {
        /// <summary>Not yet indexed, or its box cannot be met (a zero scale, a non-finite placement).</summary>
        None,
        Grid,
        Oversized,
    }

    private ref struct Query(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool hitTriggers, int stamp)
    {
        public readonly Vector3 Origin = origin;
        public readonly Vector3 Direction = direction;
        public readonly int LayerMask = layerMask;
        public readonly bool HitTriggers = hitTriggers;
        public readonly int Stamp = stamp;
        public float Best = maxDistance;
        public int BestSlot = -1;
    }
}
