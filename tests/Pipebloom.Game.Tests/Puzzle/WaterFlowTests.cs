/*
 * Builds tiny boards, steps them headlessly and checks how water behaves: whether a source runs,
 * which feeder sets a piece's colour, and when an end piece's tree blooms or wilts. Boards are
 * written as JSON fragments for rows, sources and pieces, where "at" is column then row and rows
 * count southwards. Tests change state by writing waterinthis, turning a piece or rotating its
 * transform, then step before reading the components, because the outcome is worked out in frames.
 * One test assembles its source by hand inside a HeadlessHost instead of loading a level.
 */
using System.Numerics;
using Pipebloom.Engine;
using Pipebloom.Engine.Core;
using Pipebloom.Engine.Hosting;
using Pipebloom.Engine.Rendering;
using Pipebloom.Game.Levels;
using Pipebloom.Game.Puzzle;
using Pipebloom.Game.Tests.Puzzle.Support;

namespace Pipebloom.Game.Tests.Puzzle;

public class WaterFlowTests
{
    /// <summary>
    /// An unknown colour name gives the default colour here instead of throwing, so the assertions
    /// below would then compare against that default.
    /// </summary>
    private static readonly Color Blue = Palette.TryParse("blue", out var b) ? b : default;
    private static readonly Color Red = Palette.TryParse("red", out var r) ? r : default;

    // A source at [0,0] whose one outlet faces east; what stands east of it decides what its probe meets.
    [Theory]
    [InlineData("""[{ "at": [1, 0], "kind": "straight", "turns": 1 }]""", false, true)]
    [InlineData("""[{ "at": [1, 0], "kind": "straight", "turns": 1 }]""", true, true)]
    [InlineData("""[{ "at": [1, 0], "kind": "straight", "turns": 0 }]""", false, false)]
    [InlineData("""[{ "at": [1, 0], "kind": "straight", "turns": 0 }]""", true, true)]
    [InlineData("[]", true, false)]
    public void A_one_outlet_source_runs_on_an_opening_stops_on_nothing_and_keeps_its_state_on_a_closed_side(string east, bool before, bool after)
    {
        // A straight with one turn lies east-west and opens towards the source; with none it lies
        // north-south and shows its closed side. With no pieces, the cell at [1,0] stays empty and
        // the probe meets nothing.
        var host = Boards.Load(Boards.Level("""["##"]""", """[{ "id": "s", "at": [0, 0], "color": "blue", "outlets": "E" }]""", east));
        // Overwrites whatever loading left, so the single step starts from a known value. The
        // closed side needs both starting values: false stays false and true stays true, which
        // shows the state is kept and not forced.
        host.SourceAt(0, 0).waterinthis = before;
        host.Step();
        Assert.Equal(after, host.SourceAt(0, 0).waterinthis);
    }

    // The source at [0,1] has outlets in the order given; east of it a closed side, north of it an opening.
    [Theory]
    [InlineData("EN", false)]
    [InlineData("NE", true)]
    public void A_two_outlet_source_judges_by_its_first_probe_that_met_anything(string outlets, bool running)
    {
        // Both straights run north-south, so the one at [1,1] is closed to the east outlet while
        // the one at [0,0] opens onto the north outlet. With "EN" the closed side is judged first
        // and the source stays dry; with "NE" the opening comes first and it runs.
        var host = Boards.Load(Boards.Level("""["##", "##"]""", $$"""[{ "id": "s", "at": [0, 1], "color": "blue", "outlets": "{{outlets}}" }]""",
            """[{ "at": [1, 1], "kind": "straight", "turns": 0 }, { "at": [0, 0], "kind": "straight", "turns": 0 }]"""));
        host.Step();
        Assert.Equal(running, host.SourceAt(0, 1).waterinthis);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_three_outlet_source_that_meets_only_closed_sides_keeps_its_state(bool before, bool after)
    {
        // The east neighbour runs north-south and the other two east-west, so all three outlets
        // face a closed side.
        var host = Boards.Load(Boards.Level("""["##", "##", "##"]""", """[{ "id": "s", "at": [0, 1], "color": "blue", "outlets": "ENS" }]""",
            """[{ "at": [1, 1], "kind": "straight", "turns": 0 }, { "at": [0, 0], "kind": "straight", "turns": 1 }, { "at": [0, 2], "kind": "straight", "turns": 1 }]"""));
        host.SourceAt(0, 1).waterinthis = before;
        // Several frames, because the kept state must also survive being judged again.
        host.Step(3);
        Assert.Equal(after, host.SourceAt(0, 1).waterinthis);
    }

    [Fact]
    public void Set_up_paints_the_four_markers_and_water_path_and_names_the_assembly()
    {
        var host = Boards.Load(Boards.Level("""["##"]""", """[{ "id": "s", "at": [0, 0], "color": "red", "outlets": "E" }]""", "[]"));
        host.Step();
        var source = host.SourceAt(0, 0);
        // The source component sits on a child object; the name and the painted parts belong to
        // its parent.
        var assembly = source.Transform.Parent!;
        Assert.Equal("main", assembly.GameObject.Name);
        Assert.Equal(Red, source.waterpath!.GetComponent<MeshRenderer>()!.Material.Color);
        // Markers are reached by position, so index 3 depends on the order in which the assembly's
        // children were created.
        Assert.Equal([Red, Red, Red, Red], MarkerColours(assembly.GetChild(3)));
        Assert.Same(source.Transform.GetChild(0).GameObject, source.scanner1);
    }

    [Fact]
    public void A_hand_built_source_turns_its_four_white_markers_to_its_colour_at_set_up()
    {
        // Assigned inside the scene-building lambda, so it can be read only after Boot has run
        // that lambda.
        Transform markers = null!;
        var host = new HeadlessHost(s => s.Add("hand", ctx =>
        {
            // Creation order sets the child indexes: body 0, water path 1, main 2, markers 3,
            // which is where the board-built assembly also keeps its markers.
            var assembly = ctx.Create("assembly");
            MeshRenderer.AddTo(ctx.Create("body", assembly), MeshKind.Cylinder, Color.White);
            MeshRenderer.AddTo(ctx.Create("water path", assembly), MeshKind.Cylinder, Color.White);
            var source = ctx.Create("main", assembly);
            source.AddComponent<waterstart>().startcolor = Blue;
            ctx.Create("scanner", source).Tag = "scanner";
            markers = ctx.Create("markers", assembly).Transform;
            for (var i = 0; i < 4; i++)
            {
                MeshRenderer.AddTo(ctx.Create($"marker {i}", markers.GameObject), MeshKind.Sphere, Color.White);
            }
        })).Boot("hand");
        // Booting alone leaves the markers white; the painting shows after the first step.
        Assert.Equal([Color.White, Color.White, Color.White, Color.White], MarkerColours(markers));

        host.Step();

        Assert.Equal([Blue, Blue, Blue, Blue], MarkerColours(markers));
        // The parent was created as "assembly", so finding "main" here proves that set-up renamed
        // it.
        Assert.Equal("main", markers.Parent!.GameObject.Name);
    }

    /// <summary>
    /// Colours come back in child order. A child without a MeshRenderer makes this throw instead of
    /// being skipped.
    /// </summary>
    private static Color[] MarkerColours(Transform markers) =>
        [.. Enumerable.Range(0, markers.ChildCount).Select(i => markers.GetChild(i).GameObject.GetComponent<MeshRenderer>()!.Material.Color)];

    [Fact]
    public void A_source_outlet_overrides_a_wet_neighbour_and_a_wet_piece_keeps_its_colour_beside_another()
    {
        // Red runs into the elbow at [1,0]; the straight at [1,1] faces that elbow with its first
        // opening and a blue outlet with its second.
        var host = Boards.Load(Boards.Level("""["##", "##", ".#"]""",
            """[{ "id": "r", "at": [0, 0], "color": "red", "outlets": "E" }, { "id": "b", "at": [1, 2], "color": "blue", "outlets": "N" }]""",
            """[{ "at": [1, 0], "kind": "elbow", "turns": 2 }, { "at": [1, 1], "kind": "straight", "turns": 0 }]"""));
        // Enough frames for red to pass through the elbow and compete with blue at the straight.
        host.Step(5);
        var through = host.PieceAt(1, 1);
        Assert.True(through.waterinthis);
        Assert.Equal(Blue, through.watercolor);
        // The feeder recorded is the source's own object, not the wet elbow that the first opening
        // faces.
        Assert.Same(host.SourceAt(1, 2).GameObject, through.watercameinbecause);
        Assert.Equal(Red, host.PieceAt(1, 0).watercolor);
    }

    /// <summary>
    /// The end piece faces west to the blue source but needs "r"; the red source's only outlet
    /// points north, off the board, so red never reaches it.
    /// </summary>
    [Fact]
    public void A_tree_fed_the_wrong_colour_never_blooms()
    {
        var host = Boards.Load(Boards.Level("""["###"]""",
            """[{ "id": "b", "at": [0, 0], "color": "blue", "outlets": "E" }, { "id": "r", "at": [2, 0], "color": "red", "outlets": "N" }]""",
            """[{ "at": [1, 0], "kind": "end", "turns": 3, "needs": "r" }]"""));
        // Far longer than the second or so a rightly fed tree takes, so a late bloom would be
        // caught.
        host.StepSeconds(340f);
        var end = host.PieceAt(1, 0);
        Assert.True(end.waterinthis);
        Assert.Equal(Blue, end.PathColor);
        // sender turns false when a tree blooms. Here it stays true although the path has turned
        // fully blue, so a finished fill is not enough without the right colour.
        Assert.True(end.sender);
        Assert.Equal(0, host.Get<checker>().connectingtrees);
    }

    // An end piece facing away from the source; turned to face it after a delay, it takes the water at once.
    private static HeadlessHost LateTree() => Boards.Load(Boards.Level("""["##"]""",
        """[{ "id": "b", "at": [0, 0], "color": "blue", "outlets": "E" }]""",
        """[{ "at": [1, 0], "kind": "end", "turns": 0, "needs": "b" }]"""));

    /// <summary>
    /// The different waiting times show that the fill is paced from the water's arrival and not
    /// from the time since the level started.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(10f)]
    [InlineData(334f)]
    [InlineData(600f)]
    public void Water_fills_a_path_at_one_pace_and_its_tree_blooms_within_a_second_whenever_it_arrives(float secondsIn)
    {
        var host = LateTree();
        host.StepSeconds(secondsIn);
        // Three turns point the end piece west, at the source.
        host.SetTurns(1, 0, 3);
        host.Step();
        var end = host.PieceAt(1, 0);
        Assert.True(end.waterinthis);
        // On the frame the water arrives the path still has its dry colour; the fade begins one
        // frame later.
        var dry = end.nowatercolor;
        Assert.Equal(dry, end.PathColor);

        // Each frame takes the same share of what is left, most of the way in a third of a second.
        host.Step();
        // The share of the fade still to go, measured on the blue channel: 1 is dry and 0 is the
        // source's blue.
        var shrink = (end.PathColor.B - Blue.B) / (dry.B - Blue.B);
        Assert.InRange(shrink, 0.80f, 0.85f);
        host.StepSeconds(0.3f);
        // At 60 frames a second, 0.3 s adds 18 frames to the one above. Even at 0.85 left per
        // frame, 0.85 to the 19th is about 0.046, inside the 0.05 limit.
        Assert.InRange((end.PathColor.B - Blue.B) / (dry.B - Blue.B), 0f, 0.05f);

        var frames = 0;
        // The frame cap makes a tree that never blooms fail the assertion below instead of looping
        // for ever.
        while (end.sender && frames++ < 60 * 30)
        {
            Assert.False(Color.Approximately(end.PathColor, Blue), "the tree blooms on the frame its path matches");
            host.Step();
        }

        Assert.False(end.sender);
        Assert.True(Color.Approximately(end.PathColor, Blue));
        // The 20 counts the frames stepped before the loop: the arrival, the one after it and the
        // 18 in 0.3 s. The total must be 40 to 66 frames, about a second.
        Assert.InRange(frames + 20, 40, 66);
        Assert.Equal("scaleup", end.tree!.Transform.GetChild(0).GameObject.GetComponent<Animator>()!.CurrentState);
        Assert.Contains(host.Log.Lines, l => l.Message == "piece 1,0up");
    }

    [Fact]
    public void Turning_a_bloomed_end_piece_to_face_nothing_wilts_its_tree_in_that_frame_and_to_face_a_body_keeps_it()
    {
        // The tree at [1,1] takes water from the source at [1,0] north of it; west of it is a closed side, east open space.
        var host = Boards.Load(Boards.Level("""["##.", "###"]""",
            """[{ "id": "b", "at": [1, 0], "color": "blue", "outlets": "S" }]""",
            """[{ "at": [1, 1], "kind": "end", "turns": 0, "needs": "b" }, { "at": [0, 1], "kind": "straight", "turns": 0 }]"""));
        var end = host.PieceAt(1, 1);
        var checker = host.Get<checker>();
        // The tree must have bloomed first, or there would be nothing to keep or to wilt.
        Assert.True(host.StepUntil(() => !end.sender, 20f));

        host.SetTurns(1, 1, 3);
        host.Step(3);
        Assert.True(end.waterinthis, "a probe that meets a body keeps the water");
        Assert.False(end.sender);

        // Two turns face south, past the last row, so the probe meets nothing at all.
        host.SetTurns(1, 1, 2);
        host.Step();
        Assert.False(end.waterinthis);
        Assert.True(end.sender);
        Assert.Equal(0, checker.connectingtrees);
        Assert.Equal("scaledown", end.tree!.Transform.GetChild(0).GameObject.GetComponent<Animator>()!.CurrentState);
        Assert.Contains(host.Log.Lines, l => l.Message == "piece 1,1down");
        // Drying is immediate: the path is back at its dry colour after one step, with no fade
        // like the one on filling.
        Assert.Equal(end.nowatercolor, end.PathColor);
    }

    [Fact]
    public void A_through_piece_keeps_its_water_while_any_probe_meets_something_and_drops_it_when_none_does()
    {
        // The elbow at [2,0] takes water from the west; below it stands a closed side.
        var host = Boards.Load(Boards.Level("""["###", "###"]""", """[{ "id": "b", "at": [0, 0], "color": "blue", "outlets": "E" }]""",
            """[{ "at": [1, 0], "kind": "straight", "turns": 1 }, { "at": [2, 0], "kind": "elbow", "turns": 2 }, { "at": [2, 1], "kind": "straight", "turns": 1 }]"""));
        host.Step(3);
        var elbow = host.PieceAt(2, 0);
        Assert.True(elbow.waterinthis);

        // One turn opens the elbow east and south, away from the wet straight to its west.
        host.SetTurns(2, 0, 1);
        host.Step(3);
        Assert.True(elbow.waterinthis, "its east opening meets nothing and its south one a closed side, yet water stays while the piece before it is wet");

        // 135 degrees lies halfway between two quarter turns, so the openings point diagonally
        // between the neighbours and no probe meets a body.
        host.Board().At(2, 0)!.Transform.EulerAnglesDegrees = new Vector3(0f, 135f, 0f);
        host.Step();
        Assert.False(elbow.waterinthis);
        // Losing the water also clears the permission flag and the recorded feeder, so nothing of
        // the old supply remains.
        Assert.False(elbow._canChangetoWater);
        Assert.Null(elbow.watercameinbecause);
    }
}
