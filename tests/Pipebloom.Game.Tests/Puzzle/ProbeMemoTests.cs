/*
 * Checks that Probe.Classify gives the same answer with a ProbeMemo as without one, even after the
 * scene has changed under it. Each Change names a scanner to meet, an edit to the scene, and the
 * kinds expected before and after. The main test fills the memo, uses it once more, applies the
 * edit and asks again. A second test passes one memo from collider to collider. Loose supplies a
 * scanner that belongs to nothing, for the case that starts as Neither.
 */
using Pipebloom.Engine.Core;
using Pipebloom.Engine.Hosting;
using Pipebloom.Engine.Physics;
using Pipebloom.Game.Levels;
using Pipebloom.Game.Puzzle;
using Pipebloom.Game.Tests.Puzzle.Support;

namespace Pipebloom.Game.Tests.Puzzle;

/// <summary>
/// A remembered classification must follow every change to the names, tags, parents and
/// components it was read from; each change here alters the answer, so a stale memo would show.
/// </summary>
public class ProbeMemoTests
{
    /// <summary>
    /// Met picks the scanner in the test's switch, where a word other than source, piece or tunnel
    /// gives a loose one. Before and After differ in each case, because an edit that left the
    /// answer alone could not reveal a stale memo.
    /// </summary>
    public sealed record Change(string Name, string Met, Action<HeadlessHost, GameObject> Apply, ProbeHitKind Before, ProbeHitKind After)
    {
        /// <summary>
        /// A record would otherwise print its members, so this gives the test case a readable name.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// The grandparent's name or tag says which component the scanner's parent should have.
    /// Renaming a piece's root to the source's name therefore gives Neither, as no source component
    /// is there. Cases that destroy something step once afterwards, so that the removal has gone
    /// through before the next question. The last case goes from Neither to Piece: a remembered
    /// miss must give way as well.
    /// </summary>
    public static TheoryData<Change> Changes => new(
        new Change("the met scanner loses its tag", "piece", (_, scanner) => scanner.Tag = GameObject.Untagged, ProbeHitKind.Piece, ProbeHitKind.Neither),
        new Change("a piece root takes the source's name", "piece", (_, scanner) => Grandparent(scanner).Name = PuzzleNames.Source, ProbeHitKind.Piece, ProbeHitKind.Neither),
        new Change("a source assembly is renamed", "source", (_, scanner) => Grandparent(scanner).Name = "spring", ProbeHitKind.Outlet, ProbeHitKind.Neither),
        new Change("a piece root is tagged as a tunnel", "piece", (_, scanner) => Grandparent(scanner).Tag = PuzzleNames.TunnelTag, ProbeHitKind.Piece, ProbeHitKind.Neither),
        new Change("the met scanner moves under a source", "piece", (h, scanner) => scanner.Transform.SetParent(h.SourceAt(0, 0).Transform), ProbeHitKind.Piece, ProbeHitKind.Outlet),
        new Change("the piece component is destroyed", "piece", (h, scanner) =>
        {
            h.Engine.Destroy(scanner.Transform.Parent!.GameObject.GetComponent<headofrays>());
            h.Step();
        }, ProbeHitKind.Piece, ProbeHitKind.Neither),
        new Change("the tunnel component is destroyed", "tunnel", (h, _) =>
        {
            h.Engine.Destroy(h.Tunnel());
            h.Step();
        }, ProbeHitKind.Tunnel, ProbeHitKind.Neither),
        new Change("the piece is destroyed", "piece", (h, scanner) =>
        {
            h.Engine.Destroy(Grandparent(scanner));
            h.Step();
        }, ProbeHitKind.Piece, ProbeHitKind.Neither),
        new Change("a piece component is added to the scanner's parent", "loose", (_, scanner) => scanner.Transform.Parent!.GameObject.AddComponent<headofrays>(), ProbeHitKind.Neither, ProbeHitKind.Piece));

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_remembered_classification_follows_every_change_it_was_read_from(Change change)
    {
        var host = Boards.Load(Boards.Level("""["####"]""", """[{ "id": "b", "at": [0, 0], "color": "blue", "outlets": "E" }]""",
            """[{ "at": [1, 0], "kind": "straight", "turns": 1 }]""",
            """[{ "a": { "at": [2, 0], "faces": "W" }, "b": { "at": [3, 0], "faces": "E" } }]"""));
        host.Step();
        var scanner = change.Met switch
        {
            "source" => host.SourceAt(0, 0).scanner1!,
            "piece" => host.PieceAt(1, 0).scanner1!,
            "tunnel" => host.Tunnel().scanner1!,
            _ => Loose(host.Engine),
        };
        var met = scanner.GetComponent<BoxCollider>()!;
        // The memo starts empty: the first call below fills it, and the second can answer from it.
        var memo = default(ProbeMemo);
        Assert.Equal(change.Before, Probe.Classify(met, ref memo).Kind);
        Assert.Equal(change.Before, Probe.Classify(met, ref memo).Kind);

        change.Apply(host, scanner);

        // The answer with the memo is compared with a fresh one in full, not just by kind. The
        // next check pins the expected kind, so that two equally wrong answers do not pass.
        Assert.Equal(Probe.Classify(met), Probe.Classify(met, ref memo));
        Assert.Equal(change.After, Probe.Classify(met, ref memo).Kind);
    }

    [Fact]
    public void A_memo_classifies_only_the_collider_it_holds()
    {
        var host = Boards.Load(Boards.Level("""["##"]""", """[{ "id": "b", "at": [0, 0], "color": "blue", "outlets": "E" }]""",
            """[{ "at": [1, 0], "kind": "straight", "turns": 1 }]"""));
        host.Step();
        var memo = default(ProbeMemo);
        var outlet = host.SourceAt(0, 0).scanner1!.GetComponent<BoxCollider>();
        var opening = host.PieceAt(1, 0).scanner1!.GetComponent<BoxCollider>();

        Assert.Equal(ProbeHitKind.Outlet, Probe.Classify(outlet, ref memo).Kind);
        // The memo still holds the outlet at this point, so answering from it without comparing
        // colliders would return Outlet. The null call after this must not return the remembered
        // piece either.
        Assert.Equal(ProbeHitKind.Piece, Probe.Classify(opening, ref memo).Kind);
        Assert.Equal(ProbeHitKind.Neither, Probe.Classify(null, ref memo).Kind);
        Assert.Same(host.PieceAt(1, 0), Probe.Classify(opening, ref memo).Piece);
    }

    /// <summary>
    /// Needs a scanner with at least two ancestors and throws otherwise. It reads the tree at the
    /// time of the call, so after a move it gives the new grandparent.
    /// </summary>
    private static GameObject Grandparent(GameObject scanner) => scanner.Transform.Parent!.Parent!.GameObject;

    // A scanner under a parent and grandparent that carry nothing: an opening of no piece yet.
    private static GameObject Loose(GameEngine engine)
    {
        var parent = engine.CreateObject("loose", engine.CreateObject("loose root"));
        var scanner = engine.CreateObject("scanner", parent);
        // With the tag in place, the missing piece component is what keeps this scanner at
        // Neither, and adding that component is enough to change the answer.
        scanner.Tag = PuzzleNames.ScannerTag;
        scanner.AddComponent<BoxCollider>();
        return scanner;
    }
}
