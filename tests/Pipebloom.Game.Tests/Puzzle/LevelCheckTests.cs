/*
 * Tests the solver and the level check that rest on the same level format. LevelSolver is given
 * small parsed boards whose answer can be worked out by hand, while LevelCheck is given files
 * written by Write and must name the reason when it refuses one. The shipped levels are judged
 * through the reports in ShippedLevels, both for being proved and for growing harder. Turns are
 * quarter turns clockwise, and a solution lists the taps for each piece it moves.
 */
using Pipebloom.Game.LevelFlow;
using Pipebloom.Game.Levels;
using Pipebloom.Game.Levels.Solver;
using Pipebloom.Game.Tests.Puzzle.Support;

namespace Pipebloom.Game.Tests.Puzzle;

public class LevelCheckTests
{
    /// <summary>
    /// Puts the JSON in a folder with a fresh GUID in its name, because the file name is fixed and
    /// tests would otherwise overwrite one another's level1.json. Returns the path of the file.
    /// </summary>
    private static string Write(string json)
    {
        var folder = Path.Combine(Path.GetTempPath(), "pipebloom-check-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, "level1.json");
        File.WriteAllText(path, json);
        return path;
    }

    [Fact]
    public void Every_shipped_level_is_proved_in_the_engine()
    {
        var reports = ShippedLevels.Reports;
        // An empty collection would satisfy Assert.All, so the reports must be there first.
        Assert.NotEmpty(reports);
        Assert.All(reports, r => Assert.True(r.Verified, $"level{r.Number}: {r.Problem}"));
    }

    [Fact]
    public void The_fewest_taps_grow_from_band_to_band()
    {
        // Levels without a fewest-taps figure are left out here instead of counting as 0 and
        // pulling a median down.
        var taps = ShippedLevels.Reports.Where(r => r.FewestTaps is not null).ToDictionary(r => r.Number, r => r.FewestTaps!.Value);
        (int From, int To)[] bands = [(1, 5), (6, 12), (13, 20), (21, 30)];
        // The median is the middle value, or the mean of the middle two: 3, 5, 9 gives 5, and 3,
        // 5, 6, 9 gives 5.5. Dividing by 2.0 keeps the half. Both ends of a band belong to it, and
        // a band without levels is dropped, since it has no middle value to index.
        var medians = bands
            .Select(b => taps.Where(t => t.Key >= b.From && t.Key <= b.To).Select(t => t.Value).Order().ToList())
            .Where(band => band.Count > 0)
            .Select(band => band.Count % 2 == 1 ? band[band.Count / 2] : (band[(band.Count / 2) - 1] + band[band.Count / 2]) / 2.0)
            .ToList();
        // Each median must be strictly above the one before it. The band number in the message
        // counts the bands that were kept.
        for (var i = 1; i < medians.Count; i++)
        {
            Assert.True(medians[i] > medians[i - 1], $"band {i + 1}'s median {medians[i]} is not above {medians[i - 1]}");
        }
    }

    // A straight one tap from its place and an elbow three taps from its place, between a source and a tree.
    [Fact]
    public void The_search_finds_the_fewest_taps()
    {
        var level = LevelFile.Parse("""
            { "board": ["####", "...#"],
              "sources": [{ "id": "b", "at": [0, 0], "color": "blue", "outlets": "E" }],
              "pieces": [{ "at": [1, 0], "kind": "straight", "turns": 0 }, { "at": [2, 0], "kind": "straight", "turns": 1 },
                         { "at": [3, 0], "kind": "elbow", "turns": 3 }, { "at": [3, 1], "kind": "end", "turns": 0, "fixed": true, "needs": "b" }] }
            """, "t.json");
        var solution = LevelSolver.Solve(level);
        Assert.NotNull(solution);
        Assert.Equal(4, solution.Taps);
        // The straight at [1,0] needs 1 tap to lie east-west and the elbow 3 to join west and
        // south, which makes 4. The straight at [2,0] already fits and so has no move. Sorting by
        // column keeps the test free of the order in which the solver lists its moves.
        Assert.Equal([new LevelMove(1, 0, 1), new LevelMove(3, 0, 3)], solution.Moves.OrderBy(m => m.Column));
    }

    [Fact]
    public void A_tree_that_only_the_wrong_colour_can_reach_has_no_solution()
    {
        // The red source lets water out to the north, off the board, so the tree at [1,0] can be
        // fed by blue alone, and it needs red.
        var level = LevelFile.Parse("""
            { "board": ["###"],
              "sources": [{ "id": "b", "at": [0, 0], "color": "blue", "outlets": "E" }, { "id": "r", "at": [2, 0], "color": "red", "outlets": "N" }],
              "pieces": [{ "at": [1, 0], "kind": "end", "turns": 0, "needs": "r" }] }
            """, "t.json");
        Assert.Null(LevelSolver.Solve(level));
    }

    [Fact]
    public void Colours_are_kept_apart_even_when_mixing_would_be_cheaper()
    {
        // The tee at [1,0] already joins blue and red: the solution must turn it so they do not meet.
        var level = LevelFile.Parse("""
            { "board": ["###", "###"],
              "sources": [{ "id": "b", "at": [0, 0], "color": "blue", "outlets": "E" }, { "id": "r", "at": [2, 0], "color": "red", "outlets": "W" }],
              "pieces": [{ "at": [1, 0], "kind": "tee", "turns": 0 }, { "at": [1, 1], "kind": "end", "turns": 0, "fixed": true, "needs": "b" }] }
            """, "t.json");
        var solution = LevelSolver.Solve(level);
        Assert.NotNull(solution);
        // The tee's closed side starts south and goes to west, north and east with successive
        // taps. Two taps would reach the tree but leave both colours joined; the third shuts red
        // out and keeps blue and the tree connected.
        Assert.Equal([new LevelMove(1, 0, 3)], solution.Moves);
    }

    /// <summary>
    /// Each entry pairs a level with words its problem must contain: no tree to water, a tree
    /// already fed without a tap, a source whose water leaves the board, an unknown kind of piece,
    /// and a par above or below the real figure. In the par cases one tap on the straight solves
    /// the level.
    /// </summary>
    public static TheoryData<string, string> Failures => new()
    {
        { """{ "board": ["##"], "sources": [{ "id": "b", "at": [0, 0], "color": "blue", "outlets": "E" }], "pieces": [{ "at": [1, 0], "kind": "straight" }] }""", "no tree" },
        { """{ "board": ["##"], "sources": [{ "id": "b", "at": [0, 0], "color": "blue", "outlets": "E" }], "pieces": [{ "at": [1, 0], "kind": "end", "turns": 3, "fixed": true, "needs": "b" }] }""", "left alone" },
        { """{ "board": ["##"], "sources": [{ "id": "b", "at": [0, 0], "color": "blue", "outlets": "N" }], "pieces": [{ "at": [1, 0], "kind": "end", "needs": "b" }] }""", "no turn" },
        { """{ "board": ["##"], "pieces": [{ "at": [1, 0], "kind": "bend" }] }""", "pieces[0].kind" },
        { """{ "par": 2, "board": ["###"], "sources": [{ "id": "b", "at": [0, 0], "color": "blue", "outlets": "E" }], "pieces": [{ "at": [1, 0], "kind": "straight" }, { "at": [2, 0], "kind": "end", "turns": 3, "fixed": true, "needs": "b" }] }""", "its par is 2, but the fewest taps are 1" },
        { """{ "par": 0, "board": ["###"], "sources": [{ "id": "b", "at": [0, 0], "color": "blue", "outlets": "E" }], "pieces": [{ "at": [1, 0], "kind": "straight" }, { "at": [2, 0], "kind": "end", "turns": 3, "fixed": true, "needs": "b" }] }""", "its par is 0, but the fewest taps are 1" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_level_that_cannot_be_proved_says_why(string json, string problem)
    {
        // A file that does not parse also comes back as an unverified report, not as an exception:
        // the unknown kind "bend" is reported by its place, pieces[0].kind.
        var report = LevelCheck.Check(1, Write(json));
        Assert.False(report.Verified);
        Assert.Contains(problem, report.Problem, StringComparison.Ordinal);
    }
}
