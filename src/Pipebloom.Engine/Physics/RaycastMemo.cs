using System.Runtime.CompilerServices;
using Pipebloom.Engine.Core;

namespace Pipebloom.Engine.Physics;

/// <summary>
/// The last answer to one caster's repeated ray query and what it was read from, kept by the caster
/// (a field of its component) and filled in by <see cref="PhysicsWorld.RaycastForward"/>. A default
/// memo holds nothing and makes the next query walk.
/// </summary>
public struct RaycastMemo
{
    internal Transform? From;
    internal int TransformVersion;
    internal float MaxDistance;
    internal int LayerMask;
    internal bool HitTriggers;
    internal int LayoutVersion;
    internal VisitedCells Cells;
    internal CellVersions CellVersions;
    internal RaycastHit Hit;
    internal bool Met;
}

/// <summary>
/// The cell version entries a walk read, in order. A walk that reads more than fits is not
/// remembered (<see cref="Count"/> -1); probes of a cell or two are what memos are for.
/// </summary>
internal struct VisitedCells
{
    public const int Capacity = 4;

    public int Count;
    public CellIndices Indices;

    /// <summary>For queries nobody remembers: the walk records nothing.</summary>
    public static VisitedCells Unrecorded => new() { Count = -1 };

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Add(int index)
    {
        if (Count < 0)
        {
            return;
        }

        if (Count == Capacity)
        {
            Count = -1;
            return;
        }

        Indices[Count++] = index;
    }
}

[InlineArray(VisitedCells.Capacity)]
internal struct CellIndices
{
    private int _index;
}

[InlineArray(VisitedCells.Capacity)]
internal struct CellVersions
{
    private int _version;
}
