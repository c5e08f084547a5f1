/*
 * Checks the batch that bakes static renderers into shared chunks of world-space vertices. Each
 * test builds a small scene through Boot and Place, hands the engine's renderers to Update, and
 * then reads the chunks and asks which renderers were taken in. Update returns true when it
 * rebuilt and false when the chunks still stand, and several tests rely on that answer. Changes to
 * a scene are made between two updates, with a host step before the next one. The last test covers
 * the welding of duplicate corners, which needs no scene.
 */
using System.Numerics;
using Pipebloom.Desktop.Rendering;
using Pipebloom.Engine;
using Pipebloom.Engine.Core;
using Pipebloom.Engine.Hosting;
using Pipebloom.Engine.Rendering;
using Pipebloom.Engine.Scenes;
using Pipebloom.Game.Puzzle.Visuals;

namespace Pipebloom.Desktop.Tests.Rendering;

/// <summary>
/// The merge of static renderers, on a real engine stepped by the headless host: what goes in, where
/// its corners land, which colours they carry, and that nothing changed after merging is drawn stale.
/// </summary>
public class StaticBatchTests
{
    private const string SceneName = "batch";

    /// <summary>
    /// Two different colours, so that a part baked with its neighbour's tint would show.
    /// </summary>
    private static readonly Color Moss = Color.FromRgba(132, 190, 110);
    private static readonly Color Clay = Color.FromRgba(112, 84, 60);

    /// <summary>Board shapes as the desktop builds them; the cylinder stands in for raylib's with its offset.</summary>
    private static ShapeData Shapes(MeshKind kind) => kind switch
    {
        MeshKind.Cylinder => new ShapeData(BoardMeshes.Build(BoardMesh.Tile), Matrix4x4.CreateTranslation(0f, -0.5f, 0f)),
        _ => new ShapeData(BoardMeshes.Build(kind), Matrix4x4.Identity),
    };

    /// <summary>
    /// Each refused row breaks one condition and keeps the others. The names are matched as text in
    /// the test, so a misspelt one would build the plain static part.
    /// </summary>
    public static TheoryData<string, bool> Eligibility => new()
    {
        { "static opaque", true },
        { "not static", false },
        { "see-through", false },
        { "textured", false },
    };

    [Theory]
    [MemberData(nameof(Eligibility))]
    public void Only_static_opaque_untextured_renderers_are_merged(string kind, bool merged)
    {
        // Filled in by the scene's build callback, which has run by the time Boot returns.
        MeshRenderer? renderer = null;
        var host = Boot(scene =>
        {
            renderer = Place(scene.Create("part"), BoardMesh.Tile, Vector3.Zero, Moss);
            renderer.IsStatic = kind != "not static";
            if (kind == "see-through")
            {
                renderer.Material.Color = Moss.WithAlpha(0.5f);
            }

            if (kind == "textured")
            {
                renderer.Material.MainTexture = BoardMesh.WaterTexture;
            }
        });
        var batch = new StaticBatch(Shapes);

        batch.Update(host.Engine.Renderers);

        Assert.Equal(merged, batch.Contains(renderer!));
        // A refused renderer must not leave an empty chunk behind.
        Assert.Equal(merged ? 1 : 0, batch.Chunks.Count);
    }

    [Fact]
    public void A_chunk_holds_every_vertex_and_triangle_of_its_renderers_in_world_space_with_their_colours()
    {
        var parts = new List<MeshRenderer>();
        var host = Boot(scene =>
        {
            var parent = scene.Create("piece");
            parent.Transform.LocalPosition = new Vector3(2f, 0f, -1f);
            // The parent is both shifted and turned, so baking from a part's local transform alone
            // would put every corner in the wrong place.
            parent.Transform.LocalEulerAngles = new Vector3(0f, 90f, 0f);
            parts.Add(Place(scene.Create("elbow", parent), BoardMesh.PipeElbow, new Vector3(0f, 0.2f, 0f), Moss));
            var tall = Place(scene.Create("tank", parent), MeshKind.Cylinder, new Vector3(0.5f, 0f, 0f), Clay);
            // The uneven scale makes the normal check bite. A normal along (1, 1, 0) scaled
            // directly leans to (0.6, 2, 0), while the inverse transpose gives (1.67, 0.5, 0).
            tall.Transform.LocalScale = new Vector3(0.6f, 2f, 0.6f);
            parts.Add(tall);
        });
        var batch = new StaticBatch(Shapes);

        Assert.True(batch.Update(host.Engine.Renderers));

        var chunk = Assert.Single(batch.Chunks);
        // Where the current part's corners begin in the chunk. This holds because the parts are
        // expected one after another in the order they were created.
        var offset = 0;
        foreach (var part in parts)
        {
            var shape = Shapes(part.Mesh);
            // The matrix on the left applies first, so the mesh's own offset is scaled and turned
            // with the object. The tank's offset of −0.5 becomes −1 under its height scale of 2.
            var toWorld = shape.MeshToObject * part.Transform.LocalToWorld;
            var tint = RaylibColors.From(part.Material.Color);
            for (var i = 0; i < shape.Data.VertexCount; i++)
            {
                var at = offset + i;
                AssertClose(Vector3.Transform(shape.Data.Positions[i], toWorld), chunk.Positions[at]);

                // Lit as the shader lights a single draw: the normal through the inverse transpose.
                var expectedNormal = Vector3.Normalize(Vector3.TransformNormal(shape.Data.Normals[i], Matrix4x4.Transpose(Invert(toWorld))));
                // Both sides are brought to unit length, so only the direction is checked and a
                // chunk may store normals of any length.
                AssertClose(expectedNormal, Vector3.Normalize(chunk.Normals[at]));
                Assert.Equal((tint.R, tint.G, tint.B), (chunk.Colors[at].R, chunk.Colors[at].G, chunk.Colors[at].B));
                // The alpha byte carries the corner's shade instead of opacity, which is possible
                // because see-through renderers are not merged.
                Assert.Equal(StaticBatch.ShadeByte(shape.Data.Shades[i]), chunk.Colors[at].A);
            }

            offset += shape.Data.VertexCount;
        }

        // After the loop the offset is the sum of the parts' corners, so equality rules out extra
        // corners at the end of the chunk.
        Assert.Equal(offset, chunk.VertexCount);
        Assert.Equal(parts.Sum(p => Shapes(p.Mesh).Data.Indices.Length), chunk.Indices.Length);

        // The second part's triangles point at its own corners, after the first part's.
        var firstIndices = Shapes(parts[0].Mesh).Data.Indices.Length;
        var firstVertices = Shapes(parts[0].Mesh).Data.VertexCount;
        Assert.All(chunk.Indices.Take(firstIndices), i => Assert.InRange(i, 0, firstVertices - 1));
        Assert.All(chunk.Indices.Skip(firstIndices), i => Assert.InRange(i, firstVertices, chunk.VertexCount - 1));
    }

    [Fact]
    public void Renderers_beyond_sixteen_bit_indices_spill_into_further_chunks()
    {
        var collar = BoardMeshes.Build(BoardMesh.PipeCollar).VertexCount;
        // Five more collars than fit in one chunk. If a chunk held ten whole collars this would
        // place 15, ten in the first and five in the second.
        var count = (StaticBatch.MaxChunkVertices / collar) + 5;
        var host = Boot(scene =>
        {
            for (var i = 0; i < count; i++)
            {
                Place(scene.Create($"collar {i}"), BoardMesh.PipeCollar, new Vector3(i, 0f, 0f), Moss);
            }
        });
        var batch = new StaticBatch(Shapes);

        batch.Update(host.Engine.Renderers);

        Assert.Equal(2, batch.Chunks.Count);
        // The sum shows that no collar is lost or baked twice where one chunk ends and the next
        // begins.
        Assert.Equal(count * collar, batch.Chunks.Sum(c => c.VertexCount));
        Assert.All(batch.Chunks, c => Assert.InRange(c.VertexCount, 1, StaticBatch.MaxChunkVertices));
        // Indices count from the start of their own chunk, not from the start of the batch.
        Assert.All(batch.Chunks, c => Assert.All(c.Indices, i => Assert.InRange(i, 0, c.VertexCount - 1)));
    }

    [Fact]
    public void A_member_whose_form_changes_is_rebaked_in_its_new_form_and_stays_merged()
    {
        MeshRenderer? collar = null;
        var host = Boot(scene => collar = Place(scene.Create("collar"), BoardMesh.PipeCollar, Vector3.Zero, Moss));
        var forms = new MeshDetail().Forms(BoardMesh.PipeCollar);
        var form = 0;
        // The typed parameter selects the constructor that asks for a shape per renderer instead
        // of per mesh kind. The lambda captures the variable form, so assigning it later changes
        // what the next update receives.
        var batch = new StaticBatch((MeshRenderer _) => new ShapeData(forms[form], Matrix4x4.Identity));
        batch.Update(host.Engine.Renderers);

        var unchanged = batch.Update(host.Engine.Renderers);
        form = forms.Count - 1;
        var rebuilt = batch.Update(host.Engine.Renderers);

        Assert.False(unchanged);
        Assert.True(rebuilt);
        Assert.True(batch.Contains(collar!));
        Assert.Equal(forms[form].VertexCount, Assert.Single(batch.Chunks).VertexCount);
        // The new form is now the remembered one, so a further update has nothing to do.
        Assert.False(batch.Update(host.Engine.Renderers));
    }

    [Fact]
    public void The_batch_is_rebuilt_only_when_its_set_of_renderers_changes()
    {
        GameObject? extra = null;
        var host = Boot(scene =>
        {
            Place(scene.Create("tile"), BoardMesh.Tile, Vector3.Zero, Moss);
            extra = scene.Create("collar");
            Place(extra, BoardMesh.PipeCollar, Vector3.UnitX, Clay);
        });
        var batch = new StaticBatch(Shapes);
        var both = Shapes(BoardMesh.Tile).Data.VertexCount + Shapes(BoardMesh.PipeCollar).Data.VertexCount;

        Assert.True(batch.Update(host.Engine.Renderers));
        // Frames pass with nothing altered, so time alone must not cause a rebuild.
        host.Step(3);
        Assert.False(batch.Update(host.Engine.Renderers));
        Assert.Equal(both, batch.Chunks.Sum(c => c.VertexCount));

        extra!.SetActive(false);
        host.Step();
        Assert.True(batch.Update(host.Engine.Renderers));
        Assert.Equal(Shapes(BoardMesh.Tile).Data.VertexCount, Assert.Single(batch.Chunks).VertexCount);

        extra.SetActive(true);
        host.Step();
        // Being switched off and on again does not bar a renderer: it returns to the batch, unlike
        // one that changed while merged, as the next test shows.
        Assert.True(batch.Update(host.Engine.Renderers));
        Assert.Equal(both, batch.Chunks.Sum(c => c.VertexCount));
    }

    /// <summary>
    /// Each name selects a case of the switch in the test; "reshaped" has none of its own and falls
    /// to the default, as any unknown name would.
    /// </summary>
    public static TheoryData<string> Changes => ["moved", "turned by its parent", "recoloured", "given a new material", "reshaped"];

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_static_renderer_that_changes_leaves_the_batch_and_is_drawn_on_its_own(string change)
    {
        MeshRenderer? still = null;
        MeshRenderer? breaker = null;
        GameObject? parent = null;
        var host = Boot(scene =>
        {
            // Stands outside the parent that gets turned, so it must stay merged in every case.
            still = Place(scene.Create("still"), BoardMesh.Tile, Vector3.Zero, Moss);
            parent = scene.Create("root");
            breaker = Place(scene.Create("breaker", parent), BoardMesh.PipeCollar, Vector3.UnitZ, Clay);
        });
        var batch = new StaticBatch(Shapes);
        batch.Update(host.Engine.Renderers);
        Assert.True(batch.Contains(breaker!));

        switch (change)
        {
            case "moved":
                breaker!.Transform.LocalPosition += new Vector3(0f, 0.01f, 0f);
                break;
            case "turned by its parent":
                // The breaker's own transform is untouched, yet its place one unit along z swings
                // round to the x axis. Only a comparison in world space notices this.
                parent!.Transform.LocalEulerAngles = new Vector3(0f, 90f, 0f);
                break;
            case "recoloured":
                // Alters the material object the renderer already holds, so comparing material
                // references would miss it; the next case swaps the object itself.
                breaker!.Material.Color = Moss;
                break;
            case "given a new material":
                breaker!.Material = new Material { Color = Color.White };
                break;
            default:
                breaker!.Mesh = BoardMesh.PipeEnd;
                break;
        }

        host.Step();

        Assert.True(batch.Update(host.Engine.Renderers));
        Assert.False(batch.Contains(breaker!));
        Assert.True(batch.Contains(still!));
        // The rebuilt chunk holds the still tile alone, so the breaker's old corners are gone and
        // it cannot be drawn twice.
        Assert.Equal(Shapes(BoardMesh.Tile).Data.VertexCount, Assert.Single(batch.Chunks).VertexCount);

        // Once it broke the promise it is not trusted again, even standing still.
        host.Step();
        Assert.False(batch.Update(host.Engine.Renderers));
        Assert.False(batch.Contains(breaker!));
    }

    [Fact]
    public void Welding_joins_exact_copies_only_and_keeps_every_triangle_in_order()
    {
        // Corners 3 and 4 repeat 1 and 2 in position and normal. Seven corners therefore weld to
        // five: 0, 1, 2, 5 and 6.
        Vector3[] positions = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.UnitX, Vector3.UnitY, Vector3.One, Vector3.UnitX];
        Vector3[] normals = [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ, -Vector3.UnitZ];
        // All zero, so texture coordinates never keep two corners apart here.
        var texCoords = new Vector2[positions.Length];
        int[] corners = [0, 1, 2, 3, 4, 5, 6, 4, 5];

        var welded = MeshLibrary.Weld(positions, normals, texCoords, corners);

        // Corner 6 shares a position with corner 1 but faces the other way, so it stays apart.
        Assert.Equal(5, welded.VertexCount);
        Assert.Equal(corners.Length, welded.Indices.Length);
        // Looks each corner up through the new indices, so the welded numbering is free while the
        // order and facing of the triangles are not.
        for (var i = 0; i < corners.Length; i++)
        {
            Assert.Equal(positions[corners[i]], welded.Positions[welded.Indices[i]]);
            Assert.Equal(normals[corners[i]], welded.Normals[welded.Indices[i]]);
        }

        // Weld is given no shades, and every welded corner must come out at full shade.
        Assert.All(welded.Shades, s => Assert.Equal(1f, s));
    }

    /// <summary>
    /// Runs the build callback as the only scene and steps once, so whatever the callback captured
    /// is ready for use on return.
    /// </summary>
    private static HeadlessHost Boot(Action<SceneBuildContext> build)
    {
        var host = new HeadlessHost(scenes => scenes.Add(SceneName, build)).Boot(SceneName);
        host.Step();
        return host;
    }

    /// <summary>
    /// Marks the renderer static straight away. Callers may still alter it until the first update,
    /// which is when the batch takes its picture of it.
    /// </summary>
    private static MeshRenderer Place(GameObject target, MeshKind mesh, Vector3 position, Color color)
    {
        target.Transform.LocalPosition = position;
        var renderer = MeshRenderer.AddTo(target, mesh, color);
        renderer.IsStatic = true;
        return renderer;
    }

    private static Matrix4x4 Invert(Matrix4x4 m)
    {
        // A matrix without an inverse fails here, instead of spreading NaN into the expected
        // normals.
        Assert.True(Matrix4x4.Invert(m, out var inverse));
        return inverse;
    }

    /// <summary>
    /// An absolute tolerance, suited to coordinates of a few units. Near 100 a float's own spacing
    /// is already about 8e-6, so larger scenes would need a wider one.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");
}
