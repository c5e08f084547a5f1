/*
 * Runs the built program's level check as a separate process and reads its exit code, table and
 * progress lines. Results are expected on the output stream, progress and complaints on the error
 * stream.
 */
using Pipebloom.Desktop.Tests.Support;

namespace Pipebloom.Desktop.Tests;

public class CheckLevelsCommandTests
{
    [Fact]
    public void It_proves_the_named_levels_without_a_window_and_prints_a_row_for_each()
    {
        using var temp = new TempFolder();
        var run = DesktopProgram.Run(["check-levels", "1", "2"], temp.Path, new Dictionary<string, string?> { ["DISPLAY"] = null });
        Assert.True(run.ExitCode == 0, run.ToString());
        var lines = run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith("level  pieces  turnable  trees  colours  tunnels  fewest taps  verified", lines[0], StringComparison.Ordinal);
        // Only level rows end in yes; the heading and the closing summary both end in "verified",
        // so the count is 2.
        Assert.Equal(2, lines.Count(l => l.TrimEnd().EndsWith("yes", StringComparison.Ordinal)));
        Assert.Contains("all 2 levels verified", run.Output, StringComparison.Ordinal);
        Assert.Contains("checking level 2 (2 of 2)", run.Errors, StringComparison.Ordinal);
    }

    /// <summary>
    /// A well-formed number with no level exits 1, while a word that is not a number is a usage
    /// error and exits 2.
    /// </summary>
    [Theory]
    [InlineData("999", 1)]
    [InlineData("two", 2)]
    public void A_missing_or_malformed_level_number_fails(string number, int exitCode)
    {
        using var temp = new TempFolder();
        var run = DesktopProgram.Run(["check-levels", number], temp.Path);
        Assert.True(run.ExitCode == exitCode, run.ToString());
        Assert.Contains(number, run.Errors, StringComparison.Ordinal);
    }
}
