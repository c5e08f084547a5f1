using System.Numerics;

namespace Pipebloom.Desktop.Rendering;

// The shapes that are not plain pipe runs: the cell's slab, the collar at an opening, the tunnel mouth.
internal static partial class BoardMeshes
{
    public const float TileWidth = 0.92f;
    public const float TileHeight = 0.12f;

    public const float CollarOuterRadius = 0.18f;
    public const float CollarInnerRadius = 0.13f;
    public const float CollarLength = 0.08f;
    public const float CollarCentreZ = 0.46f;

    // A low culvert just round the pipe that enters it: low and narrow enough that, seen from the
    // camera, it stays over its own cell and hides nothing of the cells beyond it.
    public const float MouthWidth = 0.5f;
    public const float MouthHeight = 0.55f;
    public const float MouthDepth = 0.36f;

    /// <summary>Half-width of the opening, where the tube of the pipe that enters it must pass.</summary>
    public const float MouthOpeningHalfWidth = 0.18f;
    public const float MouthOpeningSpring = 0.30f;

    /// <summary>The floor of the opening: a low sill, so that the mouth stays solid under its opening.</summary>
    public const float MouthSill = 0.04f;

    /// <summary>How far back from its front face the opening ends in a wall.</summary>
    public const float MouthOpeningDepth = 0.3f;

    /// <summary>Radius of the tile's corners seen from above, the roundest part of it on screen.</summary>
    public const float TileCornerRadius = 0.1f;

    private const float TileEdgeRadius = 0.03f;
    // Collars are small on screen and many on a board: two steps per rounded corner read as round.
    private const int CollarCornerSteps = 2;
    private const int ArchSteps = 24;

    /// <summary>
    /// A slab rounded all round: a rectangle with round corners seen from above, its edges rounded
    /// too. It is the rounded outline swept along a quarter circle below and above a straight band.
    /// Each corner takes a quarter of <paramref name="steps"/>; the much smaller edges take about two
    /// thirds of that, and never fewer than two, so their light still rolls round them.
    /// </summary>
    private static MeshData Tile(int steps)
    {
        var cornerSteps = steps / 4;
        var edgeSteps = Math.Max(2, (int)MathF.Round(cornerSteps * 2f / 3f));
        var half = TileWidth / 2f;
        var core = half - TileEdgeRadius;
        var outline = RoundedSquare(core, TileCornerRadius - TileEdgeRadius, cornerSteps);
        var columns = outline.Count + 1;
        var halfBand = TileHeight / 2f - TileEdgeRadius;

        // From the bottom face's rim round the lower edge, up the side, round the upper edge to the top's rim.
        var profile = new List<(float Lean, float Height)>();
        for (var step = 0; step <= edgeSteps; step++)
        {
            profile.Add((-MathF.PI / 2f * (1f - (float)step / edgeSteps), -halfBand));
        }

        for (var step = 0; step <= edgeSteps; step++)
        {
            profile.Add((MathF.PI / 2f * step / edgeSteps, halfBand));
        }

        var builder = new MeshBuilder();
        builder.Grid(profile.Count, columns, (row, column) =>
        {
            var (point, outward) = outline[column % outline.Count];
            var (lean, height) = profile[row];
            var normal = MathF.Cos(lean) * new Vector3(outward.X, 0f, outward.Y) + MathF.Sin(lean) * Up;
            var position = new Vector3(point.X, height, point.Y) + TileEdgeRadius * normal;
            return (position, normal, PlanarTexCoord(position), 1f);
        });

        var top = outline.Select(p => new Vector3(p.Point.X, TileHeight / 2f, p.Point.Y)).ToList();
        var bottom = outline.Select(p => new Vector3(p.Point.X, -TileHeight / 2f, p.Point.Y)).ToList();
        builder.Fan(new Vector3(0f, TileHeight / 2f, 0f), top, Up, PlanarTexCoord);
        builder.Fan(new Vector3(0f, -TileHeight / 2f, 0f), bottom, -Up, PlanarTexCoord);
        return builder.ToMeshData();
    }

    /// <summary>
    /// A short ring about the north opening, turned from a rounded oblong. Its inner front edge is
    /// rounded more, so that where the ring overlaps the tube's end disc it lies behind it.
    /// </summary>
    private static MeshData PipeCollar(int tubeSteps)
    {
        const float back = CollarCentreZ - CollarLength / 2f;
        const float front = CollarCentreZ + CollarLength / 2f;

        // Counter-clockwise with the radius to the right and the axis up: outer side, front, inner side, back.
        (Vector2 Centre, float Radius, float FromAngle)[] corners =
        [
            (new Vector2(CollarOuterRadius - 0.012f, back + 0.012f), 0.012f, -MathF.PI / 2f),
            (new Vector2(CollarOuterRadius - 0.012f, front - 0.012f), 0.012f, 0f),
            (new Vector2(CollarInnerRadius + 0.02f, front - 0.02f), 0.02f, MathF.PI / 2f),
            (new Vector2(CollarInnerRadius + 0.01f, back + 0.01f), 0.01f, MathF.PI),
        ];

        var rings = new List<Ring>();
        foreach (var (centre, radius, fromAngle) in corners)
        {
            for (var step = 0; step <= CollarCornerSteps; step++)
            {
                var angle = fromAngle + MathF.PI / 2f * step / CollarCornerSteps;
                var normal = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                var point = centre + radius * normal;
                rings.Add(new Ring(point.Y * North, North, Up, point.X, normal, point.Y));
            }
        }

        rings.Add(rings[0]);
        var builder = new MeshBuilder();
        builder.Sweep(rings, tubeSteps);
        return builder.ToMeshData();
    }

    /// <summary>
    /// A round-topped portal on the ground with a blind arched opening to the north. The opening's
    /// walls darken with depth, so that it reads as a hole going in whatever colour the mouth has.
    /// </summary>
    private static MeshData TunnelMouth()
    {
        const float halfDepth = MouthDepth / 2f;
        const float wallZ = halfDepth - MouthOpeningDepth;
        var outerHalf = MouthWidth / 2f;
        var outer = Arch(outerHalf, MouthHeight - outerHalf, 0f);
        var inner = Arch(MouthOpeningHalfWidth, MouthOpeningSpring, MouthSill);

        // Depths of the opening's walls, back to front, and how much light reaches each.
        (float Z, float Shade)[] depths = [(wallZ, 0.08f), (0.05f, 0.14f), (0.17f, 0.4f), (halfDepth, 0.9f)];

        var builder = new MeshBuilder();

        // Outer shell, front to back.
        builder.Grid(2, outer.Count, (row, column) =>
        {
            var (point, outward) = outer[column];
            var position = new Vector3(point, row == 0 ? halfDepth : -halfDepth);
            return (position, new Vector3(outward, 0f), MouthTexCoord(position), 1f);
        });

        // Front face: the band between the opening and the outline, then the strip below the sill.
        builder.Grid(2, outer.Count, (row, column) =>
        {
            var position = new Vector3(row == 0 ? inner[column].Point : outer[column].Point, halfDepth);
            return (position, North, MouthTexCoord(position), 1f);
        });
        var sillFront = new List<Vector3>
        {
            new(-outerHalf, 0f, halfDepth),
            new(outerHalf, 0f, halfDepth),
            new(MouthOpeningHalfWidth, MouthSill, halfDepth),
            new(-MouthOpeningHalfWidth, MouthSill, halfDepth),
        };
        builder.Fan(Centroid(sillFront), sillFront, North, MouthTexCoord);

        // The back and the underside.
        var back = outer.Select(p => new Vector3(p.Point, -halfDepth)).ToList();
        builder.Fan(new Vector3(0f, MouthHeight / 2f, -halfDepth), back, -North, MouthTexCoord);
        var underside = new List<Vector3>
        {
            new(-outerHalf, 0f, -halfDepth),
            new(outerHalf, 0f, -halfDepth),
            new(outerHalf, 0f, halfDepth),
            new(-outerHalf, 0f, halfDepth),
        };
        builder.Fan(Vector3.Zero, underside, -Up, MouthTexCoord);

        // Inside the opening: its arched walls facing inward, its floor, the wall at its end.
        builder.Grid(depths.Length, inner.Count, (row, column) =>
        {
            var (point, outward) = inner[column];
            var position = new Vector3(point, depths[row].Z);
            return (position, new Vector3(-outward, 0f), MouthTexCoord(position), depths[row].Shade);
        });
        builder.Grid(depths.Length, 2, (row, column) =>
        {
            var position = new Vector3(column == 0 ? MouthOpeningHalfWidth : -MouthOpeningHalfWidth, MouthSill, depths[row].Z);
            return (position, Up, MouthTexCoord(position), depths[row].Shade);
        });
        var endWall = inner.Select(p => new Vector3(p.Point, wallZ)).ToList();
        builder.Fan(new Vector3(0f, (MouthSill + MouthOpeningSpring) / 2f, wallZ), endWall, North, MouthTexCoord, depths[0].Shade * 0.8f);
        return builder.ToMeshData();
    }

    /// <summary>
    /// The outline of an arch seen from the front, from its left foot up, over the half circle and
    /// down to its right foot, with the outward normal at each point.
    /// </summary>
    private static List<(Vector2 Point, Vector2 Outward)> Arch(float halfWidth, float spring, float foot)
    {
        var points = new List<(Vector2, Vector2)> { (new Vector2(-halfWidth, foot), -Vector2.UnitX) };
        for (var step = 0; step <= ArchSteps; step++)
        {
            var angle = MathF.PI * (1f - (float)step / ArchSteps);
            var outward = new Vector2(MathF.Cos(angle), MathF.Sin(angle));

            // The ends of the half circle are exact, so the straight legs stay upright.
            if (step == 0 || step == ArchSteps)
            {
                outward = new Vector2(MathF.Round(outward.X), 0f);
            }

            points.Add((new Vector2(0f, spring) + halfWidth * outward, outward));
        }

        points.Add((new Vector2(halfWidth, foot), Vector2.UnitX));
        return points;
    }

    /// <summary>
    /// A square of half-size <paramref name="half"/> with round corners, in the x–z plane as (x, z):
    /// from the north edge clockwise seen from above (north, east, south, west), each point with its
    /// outward direction.
    /// </summary>
    private static List<(Vector2 Point, Vector2 Outward)> RoundedSquare(float half, float cornerRadius, int cornerSteps)
    {
        var reach = half - cornerRadius;
        Vector2[] cornerCentres = [new(reach, reach), new(reach, -reach), new(-reach, -reach), new(-reach, reach)];
        var points = new List<(Vector2, Vector2)>();
        for (var corner = 0; corner < 4; corner++)
        {
            for (var step = 0; step <= cornerSteps; step++)
            {
                // Measured from north towards east, so that (sin, cos) is (x, z).
                var bearing = MathF.PI / 2f * (corner + (float)step / cornerSteps);
                var outward = new Vector2(MathF.Sin(bearing), MathF.Cos(bearing));
                outward = new Vector2(Snap(outward.X), Snap(outward.Y));
                points.Add((cornerCentres[corner] + cornerRadius * outward, outward));
            }
        }

        return points;
    }

    // Whole quarter bearings come out of sin and cos a hair off 0 and 1; the square's sides must stay straight.
    private static float Snap(float value) => MathF.Abs(value) < 1e-6f ? 0f : MathF.Abs(MathF.Abs(value) - 1f) < 1e-6f ? MathF.Sign(value) : value;

    private static Vector3 Centroid(List<Vector3> points) => points.Aggregate(Vector3.Zero, (sum, p) => sum + p) / points.Count;

    private static Vector2 PlanarTexCoord(Vector3 position) => new(position.X + 0.5f, position.Z + 0.5f);

    private static Vector2 MouthTexCoord(Vector3 position) => new(position.X + 0.5f, position.Y + position.Z);
}
