/*
 * Tests how a level-of-detail choice picks among the forms of each round mesh, where form 0 is the
 * finest and higher numbers are coarser. The level tests boot a scene headlessly, step it and add
 * up triangles, either in the chosen forms or all in form 0. The others need no level: they take a
 * lens from a one-camera scene and pass hand-made world matrices to the static chooser. Because
 * the number grows with coarseness, "finer" is always asserted as a smaller number.
 */
using System.Numerics;
using Pipebloom.Desktop.Rendering;
using Pipebloom.Engine.Hosting;
using Pipebloom.Engine.Rendering;
using Pipebloom.Game.Levels;
using Pipebloom.Game.Puzzle.Visuals;
using Pipebloom.Game.Scenes;

namespace Pipebloom.Desktop.Tests.Rendering;

/// <summary>
/// The forms of the round meshes and the choice between them: a mesh seen large is drawn finely, one
/// seen small coarsely, and every shipped level, built by the real level builder, stays within the
/// triangle budget that keeps software GL at frame rate.
/// </summary>
public class MeshDetailTests
{
    /// <summary>What a frame of the largest level may hand to software GL and still make 60 fps at 1280×720.</summary>
    private const int TriangleBudget = 80_000;

    private static readonly MeshDetail Detail = new();

    /// <summary>
    /// Two rows for each level file found in the shipped content, so a new level is covered without
    /// an edit here. The windows are one wide and one tall, since the same board fills them
    /// differently and so takes different forms.
    /// </summary>
    public static TheoryData<string, int, int> LevelsAndWindows()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var (number, _) in LevelScenes.Files(LevelScenes.Folder(HeadlessHost.ShippedContent)))
        {
            data.Add(LevelScenes.Prefix + number, 1280, 720);
            data.Add(LevelScenes.Prefix + number, 640, 960);
        }

        return data;
    }

    /// <summary>
    /// Each kind listed here must offer at least three forms and reach its coarsest within the
    /// distances walked below; a kind with a single form would fail both theories.
    /// </summary>
    public static TheoryData<MeshKind> RoundKinds =>
        [MeshKind.Sphere, MeshKind.Cylinder, BoardMesh.PipeEnd, BoardMesh.PipeStraight, BoardMesh.PipeElbow, BoardMesh.PipeTee, BoardMesh.PipeCollar, BoardMesh.Tile];

    [Theory]
    [MemberData(nameof(LevelsAndWindows))]
    public void Every_shipped_level_stays_within_the_triangle_budget(string level, int width, int height)
    {
        var size = new Vector2(width, height);
        var host = new HeadlessHost(GameScenes.AddTo, screenSize: size).Boot(level);
        host.Step(2);
        var camera = host.Engine.MainCamera ?? throw new InvalidOperationException($"{level} has no main camera");

        var triangles = Detail.TrianglesDrawn(host.Engine.Renderers, DetailLens.For(camera, size));

        // The lower bound matters too: a level that came up empty would draw 0 triangles and
        // otherwise pass.
        Assert.InRange(triangles, 1, TriangleBudget);
    }

    [Fact]
    public void The_largest_levels_would_break_the_budget_in_their_finest_forms()
    {
        // Keeps the budget test honest: it is the choice of forms that holds it, not small levels.
        var size = new Vector2(1280, 720);
        var host = new HeadlessHost(GameScenes.AddTo, screenSize: size).Boot("level30");
        host.Step(2);

        // Renderers with zero alpha are left out of the sum. The rest count in form 0 whatever
        // their distance, and must come to more than 160,000.
        var finest = host.Engine.Renderers.Where(r => r.Material.Color.A > 0f).Sum(r => Detail.Forms(r.Mesh)[0].TriangleCount);

        Assert.True(finest > 2 * TriangleBudget, $"level30 draws only {finest} triangles in the finest forms");
    }

    [Theory]
    [MemberData(nameof(RoundKinds))]
    public void Forms_run_from_fine_to_coarse_and_the_finest_is_the_shape_as_it_always_was(MeshKind kind)
    {
        var forms = Detail.Forms(kind);

        Assert.True(forms.Count >= 3, $"{kind} has only {forms.Count} forms");
        for (var i = 1; i < forms.Count; i++)
        {
            // The comparison is strict, so two neighbouring forms with equal counts fail as well.
            Assert.True(forms[i].TriangleCount < forms[i - 1].TriangleCount, $"{kind} form {i} has {forms[i].TriangleCount} triangles, form {i - 1} {forms[i - 1].TriangleCount}");
        }

        if (BoardMeshes.Kinds.Contains(kind))
        {
            // Kinds that the board's builder does not list have no reference shape here and get
            // only the count and order checks. The arrays are compared element by element, so the
            // same corners in another order would fail.
            var board = BoardMeshes.Build(kind);
            Assert.Equal(board.Positions, forms[0].Positions);
            Assert.Equal(board.Indices, forms[0].Indices);
        }
    }

    [Theory]
    [MemberData(nameof(RoundKinds))]
    public void A_mesh_is_drawn_coarser_the_farther_it_is_and_finest_close_up(MeshKind kind)
    {
        var lens = Lens(new Vector2(1280, 720));
        var forms = Detail.Forms(kind).Count;
        var last = 0;
        // Walks 35 distances, from 0.5 to about 986, each a quarter farther than the last.
        // Starting from form 0, the form may stay or rise but not fall back, and the one left in
        // last is that of the farthest step.
        for (var distance = 0.5f; distance < 1000f; distance *= 1.25f)
        {
            var form = MeshDetail.Choose(kind, Matrix4x4.CreateTranslation(0f, 0f, distance), lens);
            Assert.True(form >= last, $"{kind} at {distance} is drawn finer (form {form}) than nearer (form {last})");
            last = form;
        }

        // Scale comes first and translation second, so the mesh is four times as large yet still
        // two units away; the other order would push it out to eight.
        Assert.Equal(0, MeshDetail.Choose(kind, Matrix4x4.CreateScale(4f) * Matrix4x4.CreateTranslation(0f, 0f, 2f), lens));
        Assert.Equal(forms - 1, last);
    }

    [Fact]
    public void A_coarser_form_is_chosen_only_where_its_flat_steps_stay_within_the_pixel_tolerance()
    {
        var lens = Lens(new Vector2(1280, 720));
        var steps = MeshDetail.Steps(MeshKind.Sphere);
        // Steps of a tenth give 49 distances up to about 97, close enough together to sample both
        // sides of the changes of form.
        for (var distance = 1f; distance < 100f; distance *= 1.1f)
        {
            var at = Matrix4x4.CreateTranslation(0f, 0f, distance);
            var form = MeshDetail.Choose(MeshKind.Sphere, at, lens);

            // The sphere's radius on screen, measured from the projection of a point on its rim.
            var centre = ViewMath.ToScreen(new Vector3(0f, 0f, distance), lens.View, Projection(1280f / 720f), new Vector2(1280, 720));
            var rim = ViewMath.ToScreen(new Vector3(0f, 0.5f, distance), lens.View, Projection(1280f / 720f), new Vector2(1280, 720));
            var pixels = Vector2.Distance(centre, rim);
            // A circle drawn with n flat steps strays most at the middle of a step, by radius × (1
            // − cos(π/n)). A radius of 100 px strays about 1.9 px with 16 steps and about 0.5 px
            // with 32. Form 0 is excused below because nothing finer exists, and the one per cent
            // of slack absorbs rounding between the two calculations.
            var error = pixels * (1f - MathF.Cos(MathF.PI / steps[form]));
            Assert.True(form == 0 || error <= MeshDetail.PixelTolerance * 1.01f, $"at {distance} form {form} strays {error} px from a sphere {pixels} px across");
            if (form > 0)
            {
                // And it is the coarsest that would do: the next coarser one would stray too far.
                var coarser = form + 1 < steps.Count ? pixels * (1f - MathF.Cos(MathF.PI / steps[form + 1])) : 0f;
                Assert.True(coarser == 0f || coarser > MeshDetail.PixelTolerance * 0.99f, $"at {distance} form {form + 1} would have done ({coarser} px)");
            }
        }
    }

    /// <summary>
    /// Only the width of a cylinder bears on how round it looks. A choice made from the largest
    /// scale would treat the post 3 high like the one 3 wide and draw it needlessly fine.
    /// </summary>
    [Fact]
    public void A_tall_post_is_as_coarse_as_a_short_one_of_the_same_width()
    {
        var lens = Lens(new Vector2(1280, 720));
        var at = Matrix4x4.CreateTranslation(0f, 0f, 12f);

        var thin = MeshDetail.Choose(MeshKind.Cylinder, Matrix4x4.CreateScale(0.17f, 0.2f, 0.17f) * at, lens);
        var tall = MeshDetail.Choose(MeshKind.Cylinder, Matrix4x4.CreateScale(0.17f, 3f, 0.17f) * at, lens);
        var wide = MeshDetail.Choose(MeshKind.Cylinder, Matrix4x4.CreateScale(3f, 0.2f, 3f) * at, lens);

        Assert.Equal(thin, tall);
        Assert.True(wide < thin, $"a post 3 wide takes form {wide}, one 0.17 wide form {thin}");
    }

    [Fact]
    public void A_mesh_behind_the_eye_gets_its_finest_form()
    {
        var lens = Lens(new Vector2(1280, 720));

        // The lens looks along +z, so a depth of −50 gives no meaningful size on screen, and the
        // expected answer is form 0 rather than a coarse one.
        Assert.Equal(0, MeshDetail.Choose(MeshKind.Sphere, Matrix4x4.CreateTranslation(0f, 0f, -50f), lens));
    }

    [Fact]
    public void A_bigger_window_draws_the_same_board_no_coarser()
    {
        var small = Lens(new Vector2(640, 360));
        var large = Lens(new Vector2(2560, 1440));
        var at = Matrix4x4.CreateScale(0.6f) * Matrix4x4.CreateTranslation(0f, 0f, 10f);

        // The comparison is strict, so the scale and distance must be ones where a window four
        // times as large really lands on another form.
        Assert.True(MeshDetail.Choose(MeshKind.Sphere, at, large) < MeshDetail.Choose(MeshKind.Sphere, at, small));
    }

    /// <summary>A camera at the origin looking along +z with the level's usual field of view.</summary>
    private static DetailLens Lens(Vector2 size)
    {
        var host = new HeadlessHost(scenes => scenes.Add("eye", scene => Camera.AddMain(scene.Create("eye"), 40f, 200f, Pipebloom.Engine.Color.Black)), screenSize: size).Boot("eye");
        return DetailLens.For(host.Engine.MainCamera!, size);
    }

    /// <summary>
    /// The 40 and 200 repeat what Lens gives its camera. Change them together, or the radius
    /// measured on screen no longer matches what the chooser saw.
    /// </summary>
    private static Matrix4x4 Projection(float aspect) => ViewMath.Projection(40f, aspect, 0.3f, 200f);
}
