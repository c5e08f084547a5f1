using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Pipebloom.Engine.Physics;

// The spatial index: a uniform hash grid of cubic world cells, each listing the colliders whose world
// bounds overlap it. A ray walks the cells it crosses in order (Amanatides and Woo's traversal) and
// stops as soon as its best hit lies before the next cell boundary: every collider the ray enters
// earlier is listed in a cell already visited.
public sealed partial class PhysicsWorld
{
    /// <summary>A collider covering more cells than this is tested by every query instead of being listed in cells.</summary>
    private const int OversizedCellLimit = 512;

    /// <summary>Cell coordinates stay well inside int range so that stepping past the bounds cannot overflow.</summary>
    private const float MaxCellCoordinate = 1 << 29;

    /// <summary>Entries of the cell version table; a power of two.</summary>
    private const int CellVersionCount = 1 << 16;

    private readonly Dictionary<CellKey, Cell> _cells = [];

    // Change counts of the grid cells, for memos of repeated queries (see RaycastMemo). A cell's
    // count moves whenever its list, or the shape or filter of a collider in it, changes. Cells
    // share entries by hash: a change then also retires memos that read a neighbour, which costs a
    // walk and never a stale answer.
    private readonly int[] _cellVersions = new int[CellVersionCount];

    // Moves when anything every query reads changes: the bounds, the cell size, the oversized
    // colliders and their shapes and filters.
    private int _layoutVersion;
    private readonly Stack<int[]> _spareOverflows = [];
    private readonly List<int> _oversized = [];
    private float _cellSize = 1f;
    private float _inverseCellSize = 1f;
    private int _gridCount;

    // Cells of every collider listed in the grid, grown as they are placed and reset when the grid
    // empties. A walk never leaves it, which is what ends an infinite ray.
    private CellBox _bounds;

    /// <summary>
    /// Edge of a grid cell in world units. About the size of the common collider works best: a
    /// short ray then visits a cell or two and each cell lists a handful of colliders. Changing it
    /// re-indexes every collider at the next query.
    /// </summary>
    public float CellSize
    {
        get => _cellSize;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "the cell size is a positive finite length");
            }

            if (value == _cellSize)
            {
                return;
            }

            ClearIndex();
            _cellSize = value;
            _inverseCellSize = 1f / value;
        }
    }

    /// <summary>Computes the collider's world box and lists it where it now belongs.</summary>
    private void Place(int slot)
    {
        var collider = _entries[slot].Collider!;
        var toWorld = collider.Transform.LocalToWorld;
        var half = Vector3.Abs(collider.Size) * 0.5f;
        var center = Vector3.Transform(collider.Center, toWorld);

        // Row-vector convention: a local axis is a row of the matrix, so world extent along X sums
        // the first column weighted by the half size.
        var extent = new Vector3(
            (half.X * MathF.Abs(toWorld.M11)) + (half.Y * MathF.Abs(toWorld.M21)) + (half.Z * MathF.Abs(toWorld.M31)),
            (half.X * MathF.Abs(toWorld.M12)) + (half.Y * MathF.Abs(toWorld.M22)) + (half.Z * MathF.Abs(toWorld.M32)),
            (half.X * MathF.Abs(toWorld.M13)) + (half.Y * MathF.Abs(toWorld.M23)) + (half.Z * MathF.Abs(toWorld.M33)));

        if (!Matrix4x4.Invert(toWorld, out var toLocal) || !IsFinite(center) || !IsFinite(extent))
        {
            Unplace(slot);
            return;
        }

        // Memos that read this collider's old shape go, whether or not it changes cells.
        Touch(slot);
        ref var shape = ref _shapes[slot];
        shape.RowX = new Vector3(toLocal.M11, toLocal.M12, toLocal.M13);
        shape.RowY = new Vector3(toLocal.M21, toLocal.M22, toLocal.M23);
        shape.RowZ = new Vector3(toLocal.M31, toLocal.M32, toLocal.M33);
        shape.Offset = new Vector3(toLocal.M41, toLocal.M42, toLocal.M43) - collider.Center;
        shape.HalfSize = half;

        // The walk and the box test round differently; a margin of a few float steps at this
        // magnitude, plus a sliver of a cell, keeps a box that touches a cell face listed there.
        var far = Vector3.Abs(center) + extent;
        var pad = (_cellSize * 1e-3f) + (MathF.Max(far.X, MathF.Max(far.Y, far.Z)) * 1e-6f);
        var low = Floor((center - extent - new Vector3(pad)) * _inverseCellSize);
        var high = Floor((center + extent + new Vector3(pad)) * _inverseCellSize);
        var span = high - low + Vector3.One;
        if (span.X * span.Y * span.Z > OversizedCellLimit
            || MathF.Min(low.X, MathF.Min(low.Y, low.Z)) < -MaxCellCoordinate
            || MathF.Max(high.X, MathF.Max(high.Y, high.Z)) > MaxCellCoordinate)
        {
            PlaceOversized(slot);
            return;
        }

        PlaceInGrid(slot, new CellBox((int)low.X, (int)low.Y, (int)low.Z, (int)high.X, (int)high.Y, (int)high.Z));
    }

    private static Vector3 Floor(Vector3 v) => new(MathF.Floor(v.X), MathF.Floor(v.Y), MathF.Floor(v.Z));

    private void PlaceInGrid(int slot, CellBox cells)
    {
        ref var entry = ref _entries[slot];
        if (entry.Placement == Placement.Grid && entry.Cells == cells)
        {
            return;
        }

        Unplace(slot);
        for (var z = cells.MinZ; z <= cells.MaxZ; z++)
        {
            for (var y = cells.MinY; y <= cells.MaxY; y++)
            {
                for (var x = cells.MinX; x <= cells.MaxX; x++)
                {
                    AddToCell(new CellKey(x, y, z), slot);
                }
            }
        }

        entry.Placement = Placement.Grid;
        entry.Cells = cells;
        var bounds = _gridCount == 0 ? cells : _bounds.Union(cells);
        if (_gridCount == 0 || bounds != _bounds)
        {
            _bounds = bounds;
            _layoutVersion++;
        }

        _gridCount++;
    }

    private void PlaceOversized(int slot)
    {
        ref var entry = ref _entries[slot];
        if (entry.Placement == Placement.Oversized)
        {
            return;
        }

        Unplace(slot);
        _layoutVersion++;
        entry.Placement = Placement.Oversized;
        entry.OversizedIndex = _oversized.Count;
        _oversized.Add(slot);
    }

    private void Unplace(int slot)
    {
        ref var entry = ref _entries[slot];
        switch (entry.Placement)
        {
            case Placement.Grid:
                var cells = entry.Cells;
                for (var z = cells.MinZ; z <= cells.MaxZ; z++)
                {
                    for (var y = cells.MinY; y <= cells.MaxY; y++)
                    {
                        for (var x = cells.MinX; x <= cells.MaxX; x++)
                        {
                            RemoveFromCell(new CellKey(x, y, z), slot);
                        }
                    }
                }

                if (--_gridCount == 0)
                {
                    _layoutVersion++;
                }

                break;
            case Placement.Oversized:
                _layoutVersion++;
                var last = _oversized[^1];
                _oversized[entry.OversizedIndex] = last;
                _entries[last].OversizedIndex = entry.OversizedIndex;
                _oversized.RemoveAt(_oversized.Count - 1);
                break;
        }

        entry.Placement = Placement.None;
    }

    /// <summary>Retires the memos that read the collider in <paramref name="slot"/> where it is listed now.</summary>
    private void Touch(int slot)
    {
        ref var entry = ref _entries[slot];
        switch (entry.Placement)
        {
            case Placement.Grid:
                var cells = entry.Cells;
                for (var z = cells.MinZ; z <= cells.MaxZ; z++)
                {
                    for (var y = cells.MinY; y <= cells.MaxY; y++)
                    {
                        for (var x = cells.MinX; x <= cells.MaxX; x++)
                        {
                            _cellVersions[VersionIndex(new CellKey(x, y, z))]++;
                        }
                    }
                }

                break;
            case Placement.Oversized:
                _layoutVersion++;
                break;
        }
    }

    private static int VersionIndex(CellKey key) => key.GetHashCode() & (CellVersionCount - 1);

    private void AddToCell(CellKey key, int slot)
    {
        _cellVersions[VersionIndex(key)]++;
        ref var cell = ref CollectionsMarshal.GetValueRefOrAddDefault(_cells, key, out _);
        var at = cell.Count - Cell.NearCount;
        if (at >= 0)
        {
            if (cell.Overflow is null)
            {
                cell.Overflow = _spareOverflows.Count > 0 ? _spareOverflows.Pop() : new int[Cell.NearCount];
            }
            else if (at == cell.Overflow.Length)
            {
                Array.Resize(ref cell.Overflow, at * 2);
            }
        }

        cell[cell.Count++] = slot;
    }

    private void RemoveFromCell(CellKey key, int slot)
    {
        _cellVersions[VersionIndex(key)]++;
        ref var cell = ref CollectionsMarshal.GetValueRefOrNullRef(_cells, key);
        if (Unsafe.IsNullRef(ref cell))
        {
            return;
        }

        for (var i = 0; i < cell.Count; i++)
        {
            if (cell[i] == slot)
            {
                cell[i] = cell[--cell.Count];
                break;
            }
        }

        if (cell.Count == 0)
        {
            // Emptied cells go, and give their overflow lists back to a pool, so objects sweeping
            // across the board leave no trail of dead cells and refill without allocating.
            if (cell.Overflow is { } overflow)
            {
                _spareOverflows.Push(overflow);
            }

            _cells.Remove(key);
        }
    }

    /// <summary>Empties the grid; every registered collider is placed again at the next query.</summary>
    private void ClearIndex()
    {
        foreach (var cell in _cells.Values)
        {
            if (cell.Overflow is { } overflow)
            {
                _spareOverflows.Push(overflow);
            }
        }

        _cells.Clear();
        _oversized.Clear();
        _gridCount = 0;
        _layoutVersion++;
        for (var slot = 0; slot < _usedSlots; slot++)
        {
            ref var entry = ref _entries[slot];
            if (entry.Collider is { } collider)
            {
                entry.Placement = Placement.None;
                MarkMoved(collider);
            }
        }
    }

    /// <summary>Visits the grid cells along the query's ray in order, from where it enters the bounds.</summary>
    private void Walk(ref Query query, ref VisitedCells visited)
    {
        var bounds = _bounds;
        var size = _cellSize;
        var origin = query.Origin;
        var direction = query.Direction;
        var low = new Vector3(bounds.MinX, bounds.MinY, bounds.MinZ) * size;
        var high = new Vector3(bounds.MaxX + 1f, bounds.MaxY + 1f, bounds.MaxZ + 1f) * size;
        if (!Slabs(origin.AsVector128(), direction.AsVector128(), low.AsVector128(), high.AsVector128(), out var enter, out var exit)
            || exit < 0f || enter > exit || enter > query.Best)
        {
            return;
        }

        enter = MathF.Max(enter, 0f);

        var start = origin + (direction * enter);
        var x = CellOf(start.X, bounds.MinX, bounds.MaxX);
        var y = CellOf(start.Y, bounds.MinY, bounds.MaxY);
        var z = CellOf(start.Z, bounds.MinZ, bounds.MaxZ);
        var stepX = Axis(origin.X, direction.X, x, size, out var nextX, out var deltaX);
        var stepY = Axis(origin.Y, direction.Y, y, size, out var nextY, out var deltaY);
        var stepZ = Axis(origin.Z, direction.Z, z, size, out var nextZ, out var deltaZ);

        while (true)
        {
            var key = new CellKey(x, y, z);
            visited.Add(VersionIndex(key));
            ref var cell = ref CollectionsMarshal.GetValueRefOrNullRef(_cells, key);
            if (!Unsafe.IsNullRef(ref cell))
            {
                var count = cell.Count;
                var near = Math.Min(count, Cell.NearCount);
                for (var i = 0; i < near; i++)
                {
                    Test(ref query, cell.Near[i]);
                }

                for (var i = 0; i < count - Cell.NearCount; i++)
                {
                    Test(ref query, cell.Overflow![i]);
                }
            }

            // Step across whichever cell face the ray reaches first.
            var stepped = nextX <= nextY && nextX <= nextZ
                ? Cross(ref x, stepX, ref nextX, deltaX, bounds.MinX, bounds.MaxX, query.Best)
                : nextY <= nextZ
                    ? Cross(ref y, stepY, ref nextY, deltaY, bounds.MinY, bounds.MaxY, query.Best)
                    : Cross(ref z, stepZ, ref nextZ, deltaZ, bounds.MinZ, bounds.MaxZ, query.Best);
            if (!stepped)
            {
                return;
            }
        }
    }

    /// <summary>
    /// Moves the walk across the next cell face on one axis. False when the walk is over: the best hit
    /// (or the ray's end) lies before that face, so no later cell can hold a nearer one, or the next
    /// cell is outside the bounds.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Cross(ref int cell, int step, ref double next, double delta, int min, int max, float best)
    {
        if (best <= next)
        {
            return false;
        }

        cell += step;
        next += delta;
        return cell >= min && cell <= max;
    }

    /// <summary>The cell holding a coordinate, clamped into the bounds to absorb rounding at their faces.</summary>
    private int CellOf(float coordinate, int min, int max)
    {
        var cell = MathF.Floor(coordinate * _inverseCellSize);
        return cell <= min ? min : cell >= max ? max : (int)cell;
    }

    /// <summary>
    /// Per axis: the step direction, the ray distance to the first cell face ahead and between faces.
    /// Doubles keep the running sum of a long walk accurate.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Axis(float origin, float direction, int cell, float size, out double next, out double delta)
    {
        if (direction > 0f)
        {
            next = (((cell + 1d) * size) - origin) / direction;
            delta = size / (double)direction;
            return 1;
        }

        if (direction < 0f)
        {
            next = ((cell * (double)size) - origin) / direction;
            delta = -size / (double)direction;
            return -1;
        }

        next = double.PositiveInfinity;
        delta = double.PositiveInfinity;
        return 0;
    }

    private readonly record struct CellBox(int MinX, int MinY, int MinZ, int MaxX, int MaxY, int MaxZ)
    {
        public CellBox Union(CellBox other) => new(
            Math.Min(MinX, other.MinX),
            Math.Min(MinY, other.MinY),
            Math.Min(MinZ, other.MinZ),
            Math.Max(MaxX, other.MaxX),
            Math.Max(MaxY, other.MaxY),
            Math.Max(MaxZ, other.MaxZ));
    }

    private readonly struct CellKey(int x, int y, int z) : IEquatable<CellKey>
    {
        private readonly int _x = x;
        private readonly int _y = y;
        private readonly int _z = z;

        public bool Equals(CellKey other) => _x == other._x && _y == other._y && _z == other._z;

        public override bool Equals(object? obj) => obj is CellKey other && Equals(other);

        // Large odd multipliers spread neighbouring cells over the table.
        public override int GetHashCode() => unchecked((_x * 73856093) ^ (_y * 19349663) ^ (_z * 83492791));
    }

    /// <summary>
    /// The slots of the colliders listed in one cell, unordered, kept by value in the cell table. The
    /// first few live inline, so a query reads a typical cell without following another reference.
    /// </summary>
    private struct Cell
    {
        public const int NearCount = 6;

        public int Count;
        public NearSlots Near;
        public int[]? Overflow;

        public int this[int index]
        {
            readonly get => index < NearCount ? Near[index] : Overflow![index - NearCount];
            set
            {
                if (index < NearCount)
                {
                    Near[index] = value;
                }
                else
                {
                    Overflow![index - NearCount] = value;
                }
            }
        }
    }

    [InlineArray(Cell.NearCount)]
    private struct NearSlots
    {
        private int _slot;
    }
}
