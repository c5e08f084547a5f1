/*
 * Runs the bench-render command as a separate program and checks its exit code and printed text.
 * One test needs a display and matches the table's rows against the Row pattern, with bounds loose
 * enough for machines of differing speed. The other gives a bad level name and no display, and
 * expects the name to be what fails.
 */
using System.Text.RegularExpressions;
using Pipebloom.Desktop.Tests.Support;

namespace Pipebloom.Desktop.Tests;

/// <summary>bench-render in the real window: the table's shape, not the speed.</summary>
[Collection(WindowCollection.Name)]
public partial class RenderBenchTests
{
    [Fact]
    public void It_draws_the_named_levels_and_prints_a_row_of_figures_for_each()
    {
        Display.Require();
        using var temp = new TempFolder();

        // The levels are named in two ways, "level1" and "2"; both must come out as bare numbers
        // in the table.
        var run = DesktopProgram.Run(["bench-render", "--size", "320x240", "--frames", "5", "level1", "2"], temp.Path);

        Assert.True(run.ExitCode == ExitCodes.Ok, run.ToString());
        // Lines that open with a bracket are dropped. Five must remain: the settings, the header,
        // two rows and the edge smoothing.
        var lines = run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Where(l => !l.StartsWith('[')).ToList();
        Assert.True(lines.Count == 5, run.ToString());
        Assert.Equal("320x240, 5 frames a level after 60 to warm up, uncapped", lines[0]);
        Assert.Equal(RenderBench.Header, lines[1]);
        var rows = lines.Skip(2).Take(2).Select(l => Row().Match(l)).ToList();
        Assert.All(rows, r => Assert.True(r.Success, run.ToString()));
        Assert.Equal(["1", "2"], rows.Select(r => r.Groups["level"].Value));

        // A level's board is drawn: some draw calls, many triangles, a rate and a time above zero.
        Assert.All(rows, r =>
        {
            Assert.InRange(int.Parse(r.Groups["draws"].Value), 1, 10_000);
            Assert.InRange(int.Parse(r.Groups["triangles"].Value), 100, 10_000_000);
            Assert.True(double.Parse(r.Groups["fps"].Value) > 0, r.Value);
            Assert.True(double.Parse(r.Groups["p99"].Value) > 0, r.Value);
        });
        Assert.Contains("drawing level2 (2 of 2)", run.Errors, StringComparison.Ordinal);

        // Its own settings measured the edge smoothing, as a player's first run does, and it says what it drew by.
        Assert.Matches(@"^edges: (off|filter|msaa4) \(measured here: off [0-9.]+ ms, filter [0-9.]+ ms(, msaa4 [0-9.]+ ms)? a frame\)$", lines[4]);
    }

    [Theory]
    [InlineData("level999")]
    [InlineData("Menu")]
    public void A_name_that_is_no_level_fails_before_a_window_opens(string name)
    {
        using var temp = new TempFolder();

        // The good name comes first, so a bad one later in the list must still stop the run.
        // DISPLAY is null, so an error that names it would mean the window was tried before the
        // names were checked.
        var run = DesktopProgram.Run(["bench-render", "level1", name], temp.Path, new Dictionary<string, string?> { ["DISPLAY"] = null });

        Assert.True(run.ExitCode == ExitCodes.Failure, run.ToString());
        Assert.Contains($"Pipebloom: no level named {name}", run.Errors, StringComparison.Ordinal);
        Assert.DoesNotContain("DISPLAY", run.Errors, StringComparison.Ordinal);
    }

    /// <summary>
    /// Anchored at both ends, so an extra column or a different number of decimals fails the match.
    /// </summary>
    [GeneratedRegex(@"^(?<level>\d+)\s+(?<draws>\d+)\s+(?<triangles>\d+)\s+(?<fps>\d+\.\d)\s+(?<p99>\d+\.\d\d)$")]
    private static partial Regex Row();
}
