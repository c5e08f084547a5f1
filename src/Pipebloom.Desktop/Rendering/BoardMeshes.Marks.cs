using System.Numerics;
using Pipebloom.Engine.Rendering;
using Pipebloom.Game.Puzzle.Visuals;

namespace Pipebloom.Desktop.Rendering;

// The marks that give each water colour a shape: flat tokens in x–z, one unit across and one thick.
internal static partial class BoardMeshes
{
    // A mark is a couple of dozen pixels across at most: 20 steps keep the circle and the heart round.
    private const int MarkRoundSteps = 20;

    /// <summary>
    /// The mark as one or more prisms, each over an outline that every point of it can see from
    /// the outline's centre, so a fan from the centre fills its top and bottom. Each face of a side
    /// has its own corners, so the token's edges stay sharp.
    /// </summary>
    private static MeshData Mark(MeshKind kind)
    {
        var builder = new MeshBuilder();
        foreach (var (centre, outline) in MarkOutlines(kind))
        {
            Prism(builder, centre, outline);
        }

        return builder.ToMeshData();
    }

    /// <summary>The outlines of a mark in (x, z), each in order round the point it is filled from.</summary>
    private static IEnumerable<(Vector2 Centre, Vector2[] Outline)> MarkOutlines(MeshKind kind)
    {
        switch (kind)
        {
            case BoardMesh.MarkCircle:
                yield return (Vector2.Zero, Regular(MarkRoundSteps, 0.5f, 0f));
                break;
            case BoardMesh.MarkTriangle:
                // Its centroid at the middle, so it sits as centred as the others; its corners touch the circle.
                yield return (Vector2.Zero, Regular(3, 0.5f, 0f));
                break;
            case BoardMesh.MarkSquare:
                yield return (Vector2.Zero, Regular(4, 0.5f, MathF.PI / 4f));
                break;
            case BoardMesh.MarkDiamond:
                // Narrower than it is tall, so it never reads as the square turned.
                yield return (Vector2.Zero, [new(0f, 0.5f), new(-0.34f, 0f), new(0f, -0.5f), new(0.34f, 0f)]);
                break;
            case BoardMesh.MarkStar:
                yield return (Vector2.Zero, Star(5, 0.5f, 0.22f));
                break;
            case BoardMesh.MarkCross:
                yield return (Vector2.Zero, Cross(0.47f, 0.17f));
                break;
            case BoardMesh.MarkHeart:
                yield return (new Vector2(0f, -0.05f), Heart());
                break;
            case BoardMesh.MarkHourglass:
                // Two triangles, their tips a little apart so each is a solid of its own.
                Vector2[] upper = [new(0f, 0.03f), new(0.3f, 0.4f), new(-0.3f, 0.4f)];
                yield return (new Vector2(0f, 0.28f), upper);
                yield return (new Vector2(0f, -0.28f), [.. upper.Select(p => -p)]);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, "not a mark");
        }
    }

    /// <summary>A regular polygon of <paramref name="corners"/> within a circle of <paramref name="radius"/>, its first corner north, turned by <paramref name="turn"/>.</summary>
    private static Vector2[] Regular(int corners, float radius, float turn) =>
        [.. Enumerable.Range(0, corners).Select(i => Bearing(turn - (MathF.Tau * i / corners), radius))];

    private static Vector2[] Star(int points, float outer, float inner) =>
        [.. Enumerable.Range(0, points * 2).Select(i => Bearing(-MathF.PI * i / points, i % 2 == 0 ? outer : inner))];

    /// <summary>A plus sign with arms of half-width <paramref name="arm"/> reaching <paramref name="reach"/>, their corners within the circle.</summary>
    private static Vector2[] Cross(float reach, float arm) =>
    [
        new(arm, reach), new(-arm, reach), new(-arm, arm), new(-reach, arm),
        new(-reach, -arm), new(-arm, -arm), new(-arm, -reach), new(arm, -reach),
        new(arm, -arm), new(reach, -arm), new(reach, arm), new(arm, arm),
    ];

    /// <summary>The classic heart curve, point to the south, centred a little high so its lobes and point sit evenly in the circle.</summary>
    private static Vector2[] Heart()
    {
        var points = new Vector2[MarkRoundSteps * 2];
        for (var i = 0; i < points.Length; i++)
        {
            var t = -MathF.Tau * i / points.Length;
            var sin = MathF.Sin(t);
            var x = 16f * sin * sin * sin;
            var y = (13f * MathF.Cos(t)) - (5f * MathF.Cos(2f * t)) - (2f * MathF.Cos(3f * t)) - MathF.Cos(4f * t);
            points[i] = new Vector2(x, y + 2.5f);
        }

        // Scaled so that its widest points, the tops of its lobes, touch the circle.
        var reach = points.Max(p => p.Length());
        return [.. points.Select(p => p * (0.5f / reach))];
    }

    /// <summary>The point <paramref name="radius"/> from the centre at <paramref name="angle"/> radians from north.</summary>
    private static Vector2 Bearing(float angle, float radius) => radius * new Vector2(-MathF.Sin(angle), MathF.Cos(angle));

    private static void Prism(MeshBuilder builder, Vector2 centre, Vector2[] outline)
    {
        const float half = 0.5f;
        var top = outline.Select(p => new Vector3(p.X, half, p.Y)).ToList();
        var bottom = outline.Select(p => new Vector3(p.X, -half, p.Y)).ToList();
        builder.Fan(new Vector3(centre.X, half, centre.Y), top, Up, PlanarTexCoord);
        builder.Fan(new Vector3(centre.X, -half, centre.Y), bottom, -Up, PlanarTexCoord);
        for (var i = 0; i < outline.Length; i++)
        {
            var from = outline[i];
            var to = outline[(i + 1) % outline.Length];
            var along = new Vector3(to.X - from.X, 0f, to.Y - from.Y);

            // A grid faces along its column direction crossed with its row direction (up here):
            // the columns run whichever way along the edge makes that point away from the centre.
            var facing = Vector3.Cross(along, Up);
            var mid = ((from + to) / 2f) - centre;
            if (Vector3.Dot(facing, new Vector3(mid.X, 0f, mid.Y)) < 0f)
            {
                (from, to) = (to, from);
                facing = -facing;
            }

            builder.Grid(2, 2, (row, column) =>
            {
                var p = column == 0 ? from : to;
                var position = new Vector3(p.X, row == 0 ? -half : half, p.Y);
                return (position, facing, PlanarTexCoord(position), 1f);
            });
        }
    }
}
