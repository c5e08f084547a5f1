/*
 * Covers the basics that the water simulation builds on: comparing and blending colours, telling
 * what a probe has met, and the object tree made for a board. The colour tests call Color
 * directly. The other two load a small level and look at real scanners and pieces, adding
 * hand-made objects where a malformed case is needed. ProbeMemoTests checks the remembered form of
 * the same classification.
 */
using Pipebloom.Engine;
using Pipebloom.Engine.Physics;
using Pipebloom.Game.Levels;
using Pipebloom.Game.Puzzle;
using Pipebloom.Game.Tests.Puzzle.Support;

namespace Pipebloom.Game.Tests.Puzzle;

public class ProbeAndFileTests
{
    /// <summary>
    /// The squares of the differences are added before comparing. Two differences of 0.000004 sum
    /// to 3.2e-11 and pass; two of 0.000008 sum to 1.28e-10 and fail, so the limit lies between
    /// these sums.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(0.000001f, 0f, true)]
    [InlineData(0.001f, 0f, false)]
    [InlineData(0.000004f, 0.000004f, true)]
    [InlineData(0.000008f, 0.000008f, false)]
    public void Colours_are_equal_within_the_summed_squared_tolerance(float dr, float dg, bool equal)
    {
        var a = new Color(0.2f, 0.5f, 0.7f, 1f);
        Assert.Equal(equal, Color.Approximately(a, a with { R = a.R + dr, G = a.G + dg }));
    }

    /// <summary>
    /// Without clamping, a factor of -1 would give a red of -0.4 and a factor of 3 would give 2.0;
    /// instead they give the two ends, 0.2 and 0.8.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0.2f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(3f, 0.8f)]
    public void Interpolation_clamps_its_factor(float t, float red)
    {
        Assert.Equal(red, Color.Lerp(new Color(0.2f, 0f, 0f), new Color(0.8f, 0f, 0f), t).R, 5);
    }

    [Fact]
    public void Probe_hits_are_classified_by_the_met_object_its_parent_and_grandparent()
    {
        var host = Boards.Load(Boards.Level("""["####"]""", """[{ "id": "b", "at": [0, 0], "color": "blue", "outlets": "E" }]""",
            """[{ "at": [1, 0], "kind": "straight", "turns": 1 }]""",
            """[{ "a": { "at": [2, 0], "faces": "W" }, "b": { "at": [3, 0], "faces": "E" } }]"""));
        host.Step();
        var source = host.SourceAt(0, 0);
        var piece = host.PieceAt(1, 0);
        var tunnel = host.Tunnel();

        var outlet = Probe.Classify(Collider(source.scanner1));
        Assert.Equal(ProbeHitKind.Outlet, outlet.Kind);
        Assert.Same(source, outlet.Source);
        Assert.Same(source.GameObject, outlet.Owner);

        var neighbour = Probe.Classify(Collider(piece.scanner1));
        Assert.Equal(ProbeHitKind.Piece, neighbour.Kind);
        Assert.Same(piece, neighbour.Piece);

        var mouth = Probe.Classify(Collider(tunnel.scanner1));
        Assert.Equal(ProbeHitKind.Tunnel, mouth.Kind);
        Assert.Same(tunnel, mouth.Tunnel);

        // A body, a scanner with no grandparent, and one whose parent lacks the component its grandparent promises.
        Assert.Equal(ProbeHitKind.Neither, Probe.Classify(host.Board().At(1, 0)!.Transform.GetChild(2).GameObject.GetComponent<BoxCollider>()).Kind);
        // The scanner carries the right tag, so the missing grandparent is what makes this one
        // Neither.
        var orphanParent = host.Engine.CreateObject("loose");
        var orphan = host.Engine.CreateObject("scanner", orphanParent);
        orphan.Tag = PuzzleNames.ScannerTag;
        Assert.Equal(ProbeHitKind.Neither, Probe.Classify(orphan.AddComponent<BoxCollider>()).Kind);
        // The grandparent has the source's name, but the scanner's parent has no source component.
        // The name chooses which component to look for and is not enough by itself.
        var fakeSource = host.Engine.CreateObject(PuzzleNames.Source);
        var fake = host.Engine.CreateObject("scanner", host.Engine.CreateObject("no source here", fakeSource));
        fake.Tag = PuzzleNames.ScannerTag;
        Assert.Equal(ProbeHitKind.Neither, Probe.Classify(fake.AddComponent<BoxCollider>()).Kind);
        Assert.Equal(ProbeHitKind.Neither, Probe.Classify(null).Kind);
    }

    [Fact]
    public void The_builder_lays_out_the_hierarchy_the_components_rely_on()
    {
        var host = Boards.Load(Boards.Level("""["###"]""", """[{ "id": "b", "at": [0, 0], "color": "blue", "outlets": "E" }]""",
            """[{ "at": [1, 0], "kind": "tee", "turns": 1 }, { "at": [2, 0], "kind": "end", "turns": 3, "fixed": true, "needs": "b" }]"""));
        host.Step();
        var tee = host.Board().At(1, 0)!;
        Assert.Equal(PuzzleNames.TurnTag, tee.Tag);
        Assert.NotNull(tee.GetComponent<cuderotation>());
        // Child 0 holds one scanner per opening, and a tee has three. The positions of the
        // children are a contract: child 1 is the water path, and an end piece has its tree as
        // child 3.
        Assert.Equal(3, tee.Transform.GetChild(0).ChildCount);
        Assert.All(tee.Transform.GetChild(0).Children, s => Assert.Equal(PuzzleNames.ScannerTag, s.GameObject.Tag));
        Assert.Same(tee.Transform.GetChild(1).GameObject, host.PieceAt(1, 0).waterpath);

        var end = host.Board().At(2, 0)!;
        // The tag tells a turnable piece from a fixed one, so a fixed piece must not carry it.
        Assert.NotEqual(PuzzleNames.TurnTag, end.Tag);
        Assert.Same(end.Transform.GetChild(3).GameObject, host.PieceAt(2, 0).tree);
        // The level names the source by its id, "b"; the built piece holds that source's colour
        // instead.
        Assert.Equal(host.SourceAt(0, 0).startcolor, host.PieceAt(2, 0).watercolorthisneeds);
        Assert.NotNull(host.Find(PuzzleNames.MainCamera)?.GetComponent<rotater>());
    }

    /// <summary>
    /// A missing scanner throws here and fails the test; a missing collider passes on as null,
    /// which classifies as Neither and fails the check of the kind.
    /// </summary>
    private static BoxCollider Collider(Pipebloom.Engine.Core.GameObject? scanner) => scanner!.GetComponent<BoxCollider>()!;
}
