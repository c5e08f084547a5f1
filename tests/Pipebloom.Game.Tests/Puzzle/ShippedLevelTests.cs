/*
 * Plays and inspects the levels that ship with the game. LevelNumbers reads the shipped folder, so
 * a new level file gets its own test cases without a change here. The solver's solution, taken
 * from ShippedLevels, is tapped out in a running scene to show that solver and simulation agree,
 * and its length is compared with the par in the file. The last test looks at the titles across
 * the files.
 */
using Pipebloom.Engine.Hosting;
using Pipebloom.Game.Levels;
using Pipebloom.Game.Puzzle;
using Pipebloom.Game.Scenes;
using Pipebloom.Game.Tests.Puzzle.Support;

namespace Pipebloom.Game.Tests.Puzzle;

public class ShippedLevelTests
{
    public static TheoryData<int> LevelNumbers()
    {
        var data = new TheoryData<int>();
        foreach (var (number, _) in LevelScenes.Files(LevelScenes.Folder(HeadlessHost.ShippedContent)))
        {
            data.Add(number);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(LevelNumbers))]
    public void Tapping_the_fewest_taps_solution_on_screen_blooms_every_tree_and_shows_the_panel_two_seconds_later(int number)
    {
        var solution = ShippedLevels.Report(number).Solution;
        Assert.NotNull(solution);

        var host = new HeadlessHost(GameScenes.AddTo).Boot($"level{number}");
        host.Step();
        var checker = host.Get<checker>();
        Assert.True(checker.nooftrees > 0);
        foreach (var move in solution.Moves)
        {
            // Move.Taps counts quarter turns, so an entry of 3 taps the same cell three times.
            host.TapCell(move.Column, move.Row, move.Taps);
        }

        var frames = 0;
        // The loop stops in the frame of completion, which the celebration check below depends on.
        // The limit of 3,600 frames keeps an unsolved level from running forever; the checks after
        // the loop then fail.
        while (checker.Completions == 0 && frames++ < 60 * 60)
        {
            host.Step();
        }

        Assert.Equal(checker.nooftrees, checker.connectingtrees);
        Assert.True(checker.pop!.ActiveSelf, "the celebration shows in the frame of the last bloom");
        Assert.False(checker.gamecomplete!.ActiveSelf);
        // The panel must appear between 1.9 s and 2.1 s after completion, which leaves a tenth of
        // a second on either side of the two.
        host.StepSeconds(1.9f);
        Assert.False(checker.gamecomplete.ActiveSelf);
        host.StepSeconds(0.2f);
        Assert.True(checker.gamecomplete.ActiveSelf);
        // Completion itself logs "---- Over LC" as an error, and messages beginning with "OnStart"
        // are let through too; other errors fail the level.
        Assert.DoesNotContain(host.Errors, e => e != "---- Over LC" && !e.StartsWith("OnStart", StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(LevelNumbers))]
    public void Every_shipped_level_carries_as_its_par_the_fewest_taps_the_checker_proves(int number)
    {
        var level = LevelFile.Load(Path.Combine(LevelScenes.Folder(HeadlessHost.ShippedContent), LevelScenes.Prefix + number + ".json"));
        var report = ShippedLevels.Report(number);
        Assert.True(report.Verified, report.Problem);
        // A level file may leave out its par, so its presence is checked separately and a missing
        // one fails with a clear cause.
        Assert.NotNull(level.Par);
        Assert.Equal(report.FewestTaps, level.Par);
    }

    [Fact]
    public void Every_shipped_level_has_a_title_of_its_own_for_the_level_select()
    {
        var folder = LevelScenes.Folder(HeadlessHost.ShippedContent);
        var titles = LevelScenes.Files(folder)
            .Select(f => (f.Number, Title: LevelFile.Load(f.Path).Title))
            .ToList();

        Assert.All(titles, t => Assert.False(string.IsNullOrWhiteSpace(t.Title), $"level{t.Number} has no title"));
        // Titles that differ only in case count as the same. Each clash becomes a line such as
        // "Spring: levels 3, 7", so a failure names the levels to change.
        var shared = titles.GroupBy(t => t.Title, StringComparer.OrdinalIgnoreCase)
            .Where(g => g.Count() > 1)
            .Select(g => $"{g.Key}: levels {string.Join(", ", g.Select(t => t.Number))}");
        Assert.Empty(shared);
    }
}
