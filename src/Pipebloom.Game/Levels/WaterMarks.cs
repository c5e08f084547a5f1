using Pipebloom.Engine;
using Pipebloom.Engine.Rendering;
using Pipebloom.Game.Puzzle.Visuals;

namespace Pipebloom.Game.Levels;

/// <summary>
/// A shape for each water colour, drawn on its sources and on the trees that want it, so that a
/// player who cannot tell the colours apart tells the shapes apart. Each palette colour has its
/// own; a colour given as "#rrggbb" takes the first shape no other colour of its level has.
/// </summary>
public static class WaterMarks
{
    /// <summary>Every mark, in the order a level's other colours take them.</summary>
    public static readonly IReadOnlyList<MeshKind> All =
    [
        BoardMesh.MarkCircle,
        BoardMesh.MarkTriangle,
        BoardMesh.MarkSquare,
        BoardMesh.MarkDiamond,
        BoardMesh.MarkStar,
        BoardMesh.MarkCross,
        BoardMesh.MarkHeart,
        BoardMesh.MarkHourglass,
    ];

    private static readonly Dictionary<string, MeshKind> Named = new(StringComparer.Ordinal)
    {
        ["blue"] = BoardMesh.MarkCircle,
        ["red"] = BoardMesh.MarkTriangle,
        ["yellow"] = BoardMesh.MarkSquare,
        ["green"] = BoardMesh.MarkDiamond,
        ["purple"] = BoardMesh.MarkStar,
        ["orange"] = BoardMesh.MarkCross,
        ["pink"] = BoardMesh.MarkHeart,
        ["cyan"] = BoardMesh.MarkHourglass,
    };

    /// <summary>The mark of a palette colour by its name.</summary>
    public static bool TryGet(string name, out MeshKind mark) => Named.TryGetValue(name, out mark);

    /// <summary>
    /// The mark of each water colour of <paramref name="level"/>: a palette colour's own, and for the
    /// others, in the order their sources come, the first mark left over. Two sources of one colour
    /// share its mark; a level of more than eight colours starts the marks again.
    /// </summary>
    public static IReadOnlyDictionary<Color, MeshKind> ForLevel(LevelFile level)
    {
        ArgumentNullException.ThrowIfNull(level);
        var marks = new Dictionary<Color, MeshKind>();
        var others = new List<Color>();
        foreach (var source in level.Sources)
        {
            if (!Palette.TryParse(source.Color, out var color) || marks.ContainsKey(color))
            {
                continue;
            }

            // A palette colour named by any of its sources takes its own mark, also where an earlier
            // source gave the same colour as "#rrggbb"; a "#rrggbb" alone takes the first mark left.
            if (source.Color is { } name && Named.TryGetValue(name, out var mark))
            {
                marks[color] = mark;
                others.Remove(color);
            }
            else if (!others.Contains(color))
            {
                others.Add(color);
            }
        }

        var free = new Queue<MeshKind>(All.Where(m => !marks.ContainsValue(m)));
        for (var i = 0; i < others.Count; i++)
        {
            marks[others[i]] = free.Count > 0 ? free.Dequeue() : All[i % All.Count];
        }

        return marks;
    }
}
