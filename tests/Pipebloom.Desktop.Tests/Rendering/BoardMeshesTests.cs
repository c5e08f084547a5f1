using System.Numerics;
using Pipebloom.Desktop.Rendering;
using Pipebloom.Engine.Rendering;
using Pipebloom.Game.Puzzle.Visuals;

namespace Pipebloom.Desktop.Tests.Rendering;

/// <summary>
/// The board's shapes are solids the level builder can place by the board's geometry: each fills the
/// box it should, is closed and wound outward (so culling never shows an inside), is smoothly lit,
/// and its openings are tube ends centred on the cell's edges, where a neighbour's pipe meets them.
/// </summary>
public class BoardMeshesTests
{
    /// <summary>
    /// The tube's outer radius, written as a number here and not read from BoardMeshes, so a change
    /// of the pipes' thickness there fails the bounds, opening and elbow tests.
    /// </summary>
    private const float Radius = 0.14f;

    public static TheoryData<MeshKind> Kinds => [.. BoardMeshes.Kinds];

    public static TheoryData<MeshKind, Vector3, Vector3> Bounds => new()
    {
        { BoardMesh.Tile, new Vector3(-0.46f, -0.06f, -0.46f), new Vector3(0.46f, 0.06f, 0.46f) },
        { BoardMesh.PipeEnd, new Vector3(-Radius, -Radius, -Radius), new Vector3(Radius, Radius, 0.5f) },
        { BoardMesh.PipeStraight, new Vector3(-Radius, -Radius, -0.5f), new Vector3(Radius, Radius, 0.5f) },
        { BoardMesh.PipeElbow, new Vector3(-Radius, -Radius, -Radius), new Vector3(0.5f, Radius, 0.5f) },
        { BoardMesh.PipeTee, new Vector3(-0.5f, -Radius, -Radius), new Vector3(0.5f, Radius, 0.5f) },
        { BoardMesh.PipeCollar, new Vector3(-0.18f, -0.18f, 0.42f), new Vector3(0.18f, 0.18f, 0.50f) },
        { BoardMesh.TunnelMouth, new Vector3(-0.25f, 0f, -0.18f), new Vector3(0.25f, 0.55f, 0.18f) },
    };

    /// <summary>The cell edges each pipe run opens on, in the piece's order of openings.</summary>
    public static TheoryData<MeshKind, string> Openings => new()
    {
        { BoardMesh.PipeEnd, "N" },
        { BoardMesh.PipeStraight, "N S" },
        { BoardMesh.PipeElbow, "N E" },
        { BoardMesh.PipeTee, "W N E" },
    };

    /// <summary>
    /// North is +Z and east is +X. The keys must match the letters in Openings, and since each
    /// midpoint lies 0.5 from the origin, normalising it gives the edge's outward direction.
    /// </summary>
    private static readonly Dictionary<string, Vector3> EdgeMidpoints = new()
    {
        ["N"] = new Vector3(0f, 0f, 0.5f),
        ["S"] = new Vector3(0f, 0f, -0.5f),
        ["E"] = new Vector3(0.5f, 0f, 0f),
        ["W"] = new Vector3(-0.5f, 0f, 0f),
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void The_arrays_describe_whole_triangles_over_existing_vertices(MeshKind kind)
    {
        var mesh = BoardMeshes.Build(kind);

        // At most 65536 vertices, so the highest index is 65535 and still fits in 16 bits.
        Assert.InRange(mesh.VertexCount, 3, ushort.MaxValue + 1);
        Assert.Equal(mesh.VertexCount, mesh.Normals.Length);
        Assert.Equal(mesh.VertexCount, mesh.TexCoords.Length);
        Assert.Equal(mesh.VertexCount, mesh.Shades.Length);
        Assert.True(mesh.Indices.Length > 0 && mesh.Indices.Length % 3 == 0, $"{mesh.Indices.Length} indices do not make whole triangles");
        Assert.All(mesh.Indices, i => Assert.InRange(i, 0, mesh.VertexCount - 1));
        Assert.All(mesh.TexCoords, uv => Assert.True(float.IsFinite(uv.X) && float.IsFinite(uv.Y), $"texture coordinate {uv}"));

        // A sliver of no area draws nothing and breaks the closedness check below.
        for (var t = 0; t < mesh.TriangleCount; t++)
        {
            var (a, b, c) = Corners(mesh, t);
            // The cross product's length is twice the triangle's area, so the limit stands for an
            // area of 5e-8.
            Assert.True(Vector3.Cross(b - a, c - a).Length() > 1e-7f, $"triangle {t} of {kind} has no area: {a} {b} {c}");
        }
    }

    [Theory]
    [MemberData(nameof(Bounds))]
    public void Each_shape_fills_the_box_the_board_expects(MeshKind kind, Vector3 min, Vector3 max)
    {
        var mesh = BoardMeshes.Build(kind);
        // Vector3.Min works on each component by itself, so the result is the box's corner and
        // need not be a vertex of the mesh.
        var low = mesh.Positions.Aggregate(Vector3.Min);
        var high = mesh.Positions.Aggregate(Vector3.Max);

        AssertClose(min, low, 1e-3f, $"{kind} lowest corner");
        AssertClose(max, high, 1e-3f, $"{kind} highest corner");
    }

    /// <summary>
    /// Every edge is shared by exactly two triangles that run along it in opposite directions, so the
    /// surface has no cracks and one consistent winding; each closed piece then encloses a positive
    /// volume, which means the winding faces outward.
    /// </summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_shape_is_closed_and_wound_outward(MeshKind kind) => AssertClosedAndOutward(BoardMeshes.Build(kind), $"{kind}");

    /// <summary>Every mesh the desktop draws, plain solids too, in each form its size on screen may call for.</summary>
    public static TheoryData<MeshKind, int> Forms()
    {
        var data = new TheoryData<MeshKind, int>();
        foreach (var kind in MeshDetail.Kinds)
        {
            for (var form = 0; form < MeshDetail.Steps(kind).Count; form++)
            {
                data.Add(kind, form);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Forms))]
    public void Every_form_of_every_mesh_is_closed_wound_outward_and_smoothly_lit(MeshKind kind, int form)
    {
        var mesh = new MeshDetail().Forms(kind)[form];
        var steps = MeshDetail.Steps(kind)[form];
        var label = $"{kind} in {steps} steps";

        // A least form, for a shape a few pixels across, may stay open where the camera never looks
        // (a box's bottom, a bend's ends inside its neighbours' collars); its faces still face outward.
        if (kind != MeshKind.Plane && steps != MeshDetail.Plain)
        {
            AssertClosedAndOutward(mesh, label);
        }

        // Smooth shading bends a normal from its face by half a step round and half a step along at
        // most; a least form is as coarse as four steps round.
        var round = steps == MeshDetail.Plain ? 4 : steps;
        var half = round > 0 ? MathF.Cos(MathF.PI / round) : 1f;
        var lean = MathF.Min(0.9f, half * half - 0.05f);
        AssertNormalsFollowFaces(mesh, label, lean);
    }

    [Theory]
    [MemberData(nameof(Forms))]
    public void Every_form_fills_the_same_box_as_the_finest(MeshKind kind, int form)
    {
        var detail = new MeshDetail();
        var finest = detail.Forms(kind)[0];
        var mesh = detail.Forms(kind)[form];
        var steps = MeshDetail.Steps(kind)[form];

        // Only the plain sphere's steps need not be a multiple of four, which would put a vertex on each
        // extreme; then its widest points fall short by up to half a step round and half a step along.
        var half = MathF.Cos(MathF.PI / Math.Max(steps, 4));
        var slack = kind == MeshKind.Sphere ? 0.5f * (1f - half * half) + 1e-3f : 1e-3f;
        var low = Vector3.Abs(finest.Positions.Aggregate(Vector3.Min) - mesh.Positions.Aggregate(Vector3.Min));
        var high = Vector3.Abs(finest.Positions.Aggregate(Vector3.Max) - mesh.Positions.Aggregate(Vector3.Max));
        var most = MathF.Max(MathF.Max(low.X, low.Y), MathF.Max(MathF.Max(low.Z, high.X), MathF.Max(high.Y, high.Z)));
        Assert.True(most <= slack, $"{kind} in {steps} steps: its box differs from the finest form's by {most}");
    }

    private static void AssertClosedAndOutward(MeshData mesh, string kind)
    {
        // Rounded copies stay parallel to Positions, so the mesh's indices work on both. Without
        // the rounding, two vertices on a seam could differ in the last digit and their edge would
        // look like a crack.
        var points = mesh.Positions.Select(Quantise).ToArray();
        var directed = new Dictionary<(Vector3, Vector3), int>();
        for (var t = 0; t < mesh.TriangleCount; t++)
        {
            foreach (var edge in Edges(mesh, t, points))
            {
                // Counts by direction: A to B and B to A are separate keys. Two neighbours wound
                // alike run along their common edge in opposite directions, so each key should end
                // at one.
                directed[edge] = directed.GetValueOrDefault(edge) + 1;
            }
        }

        foreach (var ((from, to), count) in directed)
        {
            // A count of two means that neighbouring triangles are wound against each other or
            // that surfaces meet along one edge; a missing reverse edge means a hole.
            Assert.True(count == 1, $"{kind}: {count} triangles run from {from} to {to}");
            Assert.True(directed.GetValueOrDefault((to, from)) == 1, $"{kind}: the edge from {from} to {to} has no triangle running back along it");
        }

        // Volumes are judged piece by piece, because in a single total a large outward piece would
        // hide a small one wound inward.
        foreach (var (triangles, volume) in Pieces(mesh, points))
        {
            Assert.True(volume > 1e-4f, $"{kind}: a closed piece of {triangles} triangles encloses {volume}, so it is wound inward");
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Normals_are_unit_length_and_lean_the_way_their_triangles_face(MeshKind kind) => AssertNormalsFollowFaces(BoardMeshes.Build(kind), $"{kind}", 0.9f);

    /// <summary>
    /// Takes the least cosine between a corner's normal and its triangle's face; 0.9 allows about
    /// 26 degrees. The unit length is checked first because only then is the dot product a cosine.
    /// </summary>
    private static void AssertNormalsFollowFaces(MeshData mesh, string kind, float leastDot)
    {
        Assert.All(mesh.Normals, n => Assert.Equal(1f, n.Length(), 1e-4f));
        for (var t = 0; t < mesh.TriangleCount; t++)
        {
            var (a, b, c) = Corners(mesh, t);
            var face = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            for (var corner = 0; corner < 3; corner++)
            {
                var normal = mesh.Normals[mesh.Indices[t * 3 + corner]];

                // Smooth shading bends a normal from its face by half a step round a tube at most.
                Assert.True(Vector3.Dot(face, normal) > leastDot, $"{kind}: triangle {t} faces {face} but its corner's normal is {normal}");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Openings))]
    public void Openings_are_tube_ends_centred_on_their_cell_edges_and_the_other_edges_are_clear(MeshKind kind, string openings)
    {
        var mesh = BoardMeshes.Build(kind);
        var open = openings.Split(' ');

        foreach (var (edge, midpoint) in EdgeMidpoints)
        {
            // The edge's plane: the vertices whose coordinate across the edge reaches 0.5 that way.
            var outward = Vector3.Normalize(midpoint);
            // The farthest the mesh extends towards this edge, measured from the cell's centre
            // along the outward direction.
            var reach = mesh.Positions.Select(p => Vector3.Dot(p, outward)).Max();
            // A closed edge must keep clear of the neighbour. The elbow, open to N and E, reaches
            // only 0.14 towards S and W, well under 0.45.
            if (!open.Contains(edge))
            {
                Assert.True(reach < 0.45f, $"{kind} reaches {reach} towards the closed {edge} edge");
                continue;
            }

            Assert.Equal(0.5f, reach, 1e-4f);
            var onEdge = mesh.Positions.Where(p => MathF.Abs(Vector3.Dot(p, outward) - 0.5f) < 1e-4f).ToList();
            Assert.All(onEdge, p => Assert.True(Vector3.Distance(p, midpoint) <= Radius + 1e-4f, $"{kind}: {p} on the {edge} edge lies outside the tube's end"));
            // The rim is the part of the end that lies a full Radius from the midpoint. Wall and
            // end disc may each have a vertex at the same place, so duplicates are removed;
            // otherwise they would inflate the count and pull the average off centre.
            var rim = onEdge.Where(p => MathF.Abs(Vector3.Distance(p, midpoint) - Radius) < 1e-4f).Select(Quantise).Distinct().ToList();
            Assert.True(rim.Count >= BoardMeshes.TubeSegments, $"{kind}: only {rim.Count} vertices round the {edge} opening");
            AssertClose(midpoint, rim.Aggregate(Vector3.Zero, (sum, p) => sum + p) / rim.Count, 1e-3f, $"{kind}: centre of the {edge} opening");
        }
    }

    [Fact]
    public void The_elbow_bends_round_a_quarter_circle_of_radius_one_half_about_the_north_east_corner()
    {
        var mesh = BoardMeshes.Build(BoardMesh.PipeElbow);
        var corner = new Vector3(0.5f, 0f, 0.5f);
        var onWall = 0;

        foreach (var p in mesh.Positions)
        {
            var flat = new Vector2(p.X - corner.X, p.Z - corner.Z);
            Assert.True(flat.X <= 1e-4f && flat.Y <= 1e-4f, $"{p} lies outside the quarter towards the cell centre");
            var fromArc = MathF.Sqrt(MathF.Pow(flat.Length() - 0.5f, 2f) + p.Y * p.Y);
            Assert.True(fromArc <= Radius + 1e-4f, $"{p} lies {fromArc} from the bend's centre line");

            // Off the two end discs, every vertex lies on the tube's wall.
            var onEndDisc = MathF.Abs(p.Z - 0.5f) < 1e-4f || MathF.Abs(p.X - 0.5f) < 1e-4f;
            if (!onEndDisc)
            {
                Assert.Equal(Radius, fromArc, 1e-4f);
                onWall++;
            }
        }

        Assert.True(onWall > 10 * BoardMeshes.TubeSegments, $"only {onWall} vertices on the bend's wall: it would not look round");
    }

    [Theory]
    [InlineData(0f, 0.30f)]
    [InlineData(0f, 0.08f)]
    [InlineData(0.15f, 0.2f)]
    [InlineData(-0.15f, 0.3f)]
    [InlineData(0f, 0.44f)]
    public void A_look_into_the_tunnel_mouth_from_the_north_meets_a_dark_wall_deep_inside(float x, float y)
    {
        var mesh = BoardMeshes.Build(BoardMesh.TunnelMouth);

        var hit = FirstHit(mesh, new Vector3(x, y, 3f), -Vector3.UnitZ);

        Assert.NotNull(hit);
        Assert.True(hit.Value.Point.Z < 0f, $"the look stopped at {hit.Value.Point}, not inside the opening");
        Assert.True(hit.Value.Shade <= 0.15f, $"the inside is lit at {hit.Value.Shade} where the look ends");
    }

    [Theory]
    [InlineData(0.22f, 0.2f)]
    [InlineData(-0.2f, 0.42f)]
    [InlineData(0f, 0.52f)]
    [InlineData(0f, 0.02f)]
    public void Around_its_opening_the_tunnel_mouth_shows_its_front_in_full_light(float x, float y)
    {
        var mesh = BoardMeshes.Build(BoardMesh.TunnelMouth);

        var hit = FirstHit(mesh, new Vector3(x, y, 3f), -Vector3.UnitZ);

        Assert.NotNull(hit);
        Assert.Equal(BoardMeshes.MouthDepth / 2f, hit.Value.Point.Z, 1e-4f);
        Assert.Equal(1f, hit.Value.Shade, 1e-4f);
    }

    [Fact]
    public void Only_the_tunnel_mouth_is_shaded_darker_than_its_colour()
    {
        foreach (var kind in BoardMeshes.Kinds.Where(k => k != BoardMesh.TunnelMouth))
        {
            Assert.All(BoardMeshes.Build(kind).Shades, shade => Assert.Equal(1f, shade));
        }
    }

    /// <summary>
    /// Keeps the index order, which is the winding: callers take Cross(b - a, c - a) as the outward
    /// face direction, and swapping two corners would reverse it.
    /// </summary>
    private static (Vector3 A, Vector3 B, Vector3 C) Corners(MeshData mesh, int triangle) =>
        (mesh.Positions[mesh.Indices[triangle * 3]], mesh.Positions[mesh.Indices[triangle * 3 + 1]], mesh.Positions[mesh.Indices[triangle * 3 + 2]]);

    /// <summary>
    /// Directed edges in winding order, with the last closing back to the first corner. The points
    /// are passed in so that callers can supply rounded places, which let edges match across seams.
    /// </summary>
    private static IEnumerable<(Vector3 From, Vector3 To)> Edges(MeshData mesh, int triangle, Vector3[] points)
    {
        var a = points[mesh.Indices[triangle * 3]];
        var b = points[mesh.Indices[triangle * 3 + 1]];
        var c = points[mesh.Indices[triangle * 3 + 2]];
        return [(a, b), (b, c), (c, a)];
    }

    // Vertices that meet at a hard edge or a seam are separate but share a place, up to rounding.
    private static Vector3 Quantise(Vector3 p) => new(MathF.Round(p.X, 4), MathF.Round(p.Y, 4), MathF.Round(p.Z, 4));

    /// <summary>Triangles joined through shared places, each group with the volume it encloses (signed by winding).</summary>
    private static List<(int Triangles, float Volume)> Pieces(MeshData mesh, Vector3[] points)
    {
        // A disjoint-set forest: each place points to a parent, and a place that points to itself
        // stands for its group. Root climbs the links until it finds that one.
        var group = new Dictionary<Vector3, Vector3>();
        Vector3 Root(Vector3 p)
        {
            while (group.TryGetValue(p, out var up) && up != p)
            {
                p = up;
            }

            return p;
        }

        for (var t = 0; t < mesh.TriangleCount; t++)
        {
            foreach (var (from, to) in Edges(mesh, t, points))
            {
                group.TryAdd(from, from);
                group.TryAdd(to, to);
                // Links one group's representative to the other's. When both are already the same
                // the entry just points to itself again, so Root still ends.
                group[Root(from)] = Root(to);
            }
        }

        var pieces = new Dictionary<Vector3, (int Triangles, float Volume)>();
        for (var t = 0; t < mesh.TriangleCount; t++)
        {
            var (a, b, c) = Corners(mesh, t);
            // Any corner would do, since the loop above has joined all three. The key must come
            // from the rounded points, as those are what the groups hold.
            var key = Root(points[mesh.Indices[t * 3]]);
            var (count, volume) = pieces.GetValueOrDefault(key);
            // Adds the signed volume of the tetrahedron between the triangle and the origin; over
            // a closed surface the parts outside cancel. Corners (1,0,0), (0,1,0), (0,0,1) give
            // 1/6, and the reverse order gives -1/6. A new key starts from zero triangles and zero
            // volume.
            pieces[key] = (count + 1, volume + Vector3.Dot(a, Vector3.Cross(b, c)) / 6f);
        }

        return [.. pieces.Values];
    }

    /// <summary>The nearest triangle a ray meets, where, and the shade there (from its corners, by area).</summary>
    private static (Vector3 Point, float Shade)? FirstHit(MeshData mesh, Vector3 origin, Vector3 direction)
    {
        (Vector3 Point, float Shade)? best = null;
        // Starting at infinity lets the first valid hit win; with no hit at all the method returns
        // null.
        var bestDistance = float.PositiveInfinity;
        for (var t = 0; t < mesh.TriangleCount; t++)
        {
            var (a, b, c) = Corners(mesh, t);
            var ab = b - a;
            var ac = c - a;
            var p = Vector3.Cross(direction, ac);
            var determinant = Vector3.Dot(ab, p);
            // Near zero the ray runs parallel to the triangle and the divisions below would blow
            // up. The absolute value keeps triangles facing either way, so a ray also stops at a
            // back face.
            if (MathF.Abs(determinant) < 1e-9f)
            {
                continue;
            }

            var s = origin - a;
            var u = Vector3.Dot(s, p) / determinant;
            var q = Vector3.Cross(s, ab);
            var v = Vector3.Dot(direction, q) / determinant;
            var distance = Vector3.Dot(ac, q) / determinant;
            // u and v are the weights of the second and third corner; a negative one, or a sum
            // above 1, puts the point outside the triangle. Hits behind the origin or no nearer
            // than the best so far are dropped too, so on a tie the earlier triangle stays.
            if (u < 0f || v < 0f || u + v > 1f || distance <= 0f || distance >= bestDistance)
            {
                continue;
            }

            bestDistance = distance;
            var shades = (mesh.Shades[mesh.Indices[t * 3]], mesh.Shades[mesh.Indices[t * 3 + 1]], mesh.Shades[mesh.Indices[t * 3 + 2]]);
            // Distance counts in lengths of direction, which are plain units for the unit vectors
            // the tests pass. The first corner gets the remaining weight: with u and v at 0.25 the
            // shade is half the first corner's and a quarter of each other's.
            best = (origin + direction * distance, (1f - u - v) * shades.Item1 + u * shades.Item2 + v * shades.Item3);
        }

        return best;
    }

    /// <summary>
    /// Compares by straight-line distance, so small errors on several axes add up against the one
    /// tolerance.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance, string what) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"{what}: expected {expected}, got {actual}");
}
