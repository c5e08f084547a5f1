/*
 * Checks the marks at three depths: the fixed table for palette names, the choice
 * WaterMarks.ForLevel makes for a parsed level, and the meshes drawn in each shipped level. The
 * first two tests call the lookup directly and need no engine. The third boots a level in a
 * headless host, builds a colour-to-mark map from its sources, then holds the trees to that map,
 * with MarkOf reading each drawn part.
 */
using Pipebloom.Engine;
using Pipebloom.Engine.Core;
using Pipebloom.Engine.Hosting;
using Pipebloom.Engine.Rendering;
using Pipebloom.Game.Levels;
using Pipebloom.Game.Puzzle;
using Pipebloom.Game.Puzzle.Visuals;
using Pipebloom.Game.Scenes;
using Pipebloom.Game.Tests.Puzzle.Support;

namespace Pipebloom.Game.Tests.Content;

/// <summary>
/// Every water colour has a shape of its own, shown on its sources and on the trees that want it,
/// so that a level can be played by shape alone.
/// </summary>
public class WaterMarksTests
{
    public static TheoryData<int> Levels => [.. ShippedLevels.Numbers];

    [Fact]
    public void Every_palette_colour_has_a_mark_and_no_two_share_one()
    {
        // Tuple items are evaluated left to right, so TryGet has filled mark by the time the last
        // item reads it.
        var marks = Palette.Names.Select(name => (Name: name, Found: WaterMarks.TryGet(name, out var mark), Mark: mark)).ToList();

        Assert.All(marks, m => Assert.True(m.Found, $"{m.Name} has no mark"));
        Assert.Equal(marks.Count, marks.Select(m => m.Mark).Distinct().Count());
        Assert.All(marks, m => Assert.Contains(m.Mark, WaterMarks.All));
    }

    /// <summary>
    /// Palette colours keep their own mark wherever they stand: in the second row #102030 comes
    /// first but gets the circle, because red already owns the triangle, and #405060 then gets the
    /// square. In the last row #2480ff and blue share the circle, so they count as one colour.
    /// </summary>
    [Theory]
    [InlineData("""[{"id":"a","at":[0,0],"color":"blue","outlets":"E"},{"id":"b","at":[0,1],"color":"#102030","outlets":"E"}]""", "MarkCircle MarkTriangle")]
    [InlineData("""[{"id":"a","at":[0,0],"color":"#102030","outlets":"E"},{"id":"b","at":[0,1],"color":"red","outlets":"E"},{"id":"c","at":[0,2],"color":"#405060","outlets":"E"}]""", "MarkCircle MarkTriangle MarkSquare")]
    [InlineData("""[{"id":"a","at":[0,0],"color":"red","outlets":"E"},{"id":"b","at":[0,1],"color":"red","outlets":"E"}]""", "MarkTriangle MarkTriangle")]
    [InlineData("""[{"id":"a","at":[0,0],"color":"#2480ff","outlets":"E"},{"id":"b","at":[0,1],"color":"blue","outlets":"E"}]""", "MarkCircle MarkCircle")]
    public void A_colour_off_the_palette_takes_the_first_mark_no_other_colour_of_its_level_has(string sources, string expected)
    {
        var level = LevelFile.ParseBoard(Boards.Level("""["##", "##", "##"]""", sources, """[{ "at": [1, 0], "kind": "end", "fixed": true, "needs": "a" }]"""), "marks.json");

        var marks = WaterMarks.ForLevel(level);

        // Marks are keyed by parsed colour, not by the text in the level. A colour that does not
        // parse becomes "?", which fails the comparison below with a readable string.
        var actual = level.Sources.Select(s => Palette.TryParse(s.Color, out var c) ? BoardMesh.Name(marks[c]) : "?");
        Assert.Equal(expected, string.Join(' ', actual));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Each_tree_shows_the_mark_of_its_source_and_each_colour_of_a_level_its_own(int level)
    {
        var host = new HeadlessHost(GameScenes.AddTo).Boot($"level{level}");
        host.Step();

        var sources = host.Engine.FindObjectsOfType<waterstart>();
        Assert.NotEmpty(sources);
        var byColour = new Dictionary<Color, MeshKind>();
        foreach (var source in sources)
        {
            // The mark is found by position, as child 4 of the source's parent, so reordering
            // those children breaks this test.
            var mark = MarkOf(source.Transform.Parent!.GetChild(4).GameObject, source.startcolor);
            // The first source of a colour is compared with itself and passes; a later one of the
            // same colour must match the mark stored before it.
            Assert.Equal(byColour.GetValueOrDefault(source.startcolor, mark), mark);
            byColour[source.startcolor] = mark;
        }

        Assert.Equal(byColour.Count, byColour.Values.Distinct().Count());

        // Pieces with no source to want water from are left out. The check for an empty list keeps
        // the loop below from passing without testing a tree.
        var trees = host.Engine.FindObjectsOfType<headofrays>().Where(p => p.sourceofwaterforcolor is not null).ToList();
        Assert.NotEmpty(trees);
        foreach (var piece in trees)
        {
            var needs = piece.sourceofwaterforcolor!.GetComponent<waterstart>()!.startcolor;
            var sign = piece.Transform.Parent!.GetChild(3).GetChild(3);
            Assert.Equal("need mark", sign.GameObject.Name);
            // The mark is the last child of the sign. Looking up a colour that none of the level's
            // sources has would throw here.
            Assert.Equal(byColour[needs], MarkOf(sign.GetChild(sign.ChildCount - 1).GameObject, needs));
        }
    }

    /// <summary>The mark a part shows, checking it is one and is painted in its water's colour.</summary>
    private static MeshKind MarkOf(GameObject part, Color water)
    {
        var renderer = part.GetComponent<MeshRenderer>() ?? throw new InvalidOperationException($"{part.Name} draws nothing");
        Assert.Contains(renderer.Mesh, WaterMarks.All);
        Assert.Equal(water, renderer.Material.Color);
        return renderer.Mesh;
    }
}
