/*
 * Runs the built program in a window on a new temporary data folder and judges the run by what it
 * leaves behind: exit code, printed lines and files. One test provokes an unhandled exception with
 * --crash and follows it into the crash report, the output and the analytics file. The other
 * forces a failing dependency status and checks that the game still ends normally, with neither
 * file written. The shared collection keeps these runs from overlapping other window tests.
 */
using Pipebloom.Desktop.Tests.Support;
using Pipebloom.Engine.Platform.Analytics;

namespace Pipebloom.Desktop.Tests;

/// <summary>The built program's crash reports and its local analytics service, as a developer tries them.</summary>
[Collection(WindowCollection.Name)]
public class CrashAndAnalyticsTests
{
    [Fact]
    public void An_error_no_code_handles_leaves_a_crash_report_in_the_data_folder_and_says_where()
    {
        Display.Require();
        using var temp = new TempFolder();

        var run = DesktopProgram.Run(["--crash", "--data-dir", temp.Path, "--windowed"], temp.Path);

        Assert.True(run.ExitCode != ExitCodes.Ok, run.ToString());
        var report = Assert.Single(Directory.GetFiles(Path.Combine(temp.Path, "crashes"), "crash-*.txt"));
        // The folder starts empty, so the plain date and time stamp is expected, without the "-2"
        // that a second report in the same second gets.
        Assert.Matches(@"crash-\d{8}-\d{6}\.txt$", report);
        var text = File.ReadAllText(report);
        Assert.Contains("Exception: System.InvalidOperationException", text, StringComparison.Ordinal);
        Assert.Contains("Message: Uncaught exception created from UI.", text, StringComparison.Ordinal);
        Assert.Contains(nameof(Pipebloom.Game.AppShell.Analytics.FirebaseController.ThrowUncaughtException), text, StringComparison.Ordinal);
        Assert.Matches(@"Time: \d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d+Z", text);
        // The printed line must carry the report's full path, and only one line may do so.
        Assert.Single(run.Errors.Split('\n'), line => line.Contains($"the crash report is in {report}", StringComparison.Ordinal));
        Assert.Contains("Causing a platform crash.", run.Output, StringComparison.Ordinal);

        // The service's own hook files it as a fatal report too, as collection was on by then.
        var crash = Assert.Single(AnalyticsFile.Read(Path.Combine(temp.Path, AnalyticsFile.FileName)), r => r.Kind == AnalyticsRecord.ExceptionKind);
        Assert.Equal(("System.InvalidOperationException", "Uncaught exception created from UI.", true), (crash.Name, crash.Message, crash.Fatal));
    }

    /// <summary>
    /// The option ignores case and leaves out "Unavailable", while the output gives the full status
    /// name: "missing" is reported as UnavailableMissing.
    /// </summary>
    [Theory]
    [InlineData("missing", "UnavailableMissing")]
    [InlineData("Disabled", "UnavailableDisabled")]
    public void A_forced_dependency_status_leaves_analytics_off_with_the_error_in_the_output(string option, string status)
    {
        Display.Require();
        using var temp = new TempFolder();

        var run = DesktopProgram.Run(["--frames", "60", "--analytics-status", option, "--data-dir", temp.Path, "--windowed"], temp.Path);

        // Failed analytics must not fail the game: it still plays its 60 frames and exits with Ok.
        Assert.True(run.ExitCode == ExitCodes.Ok, run.ToString());
        Assert.Contains($"[ERROR] Could not resolve all Firebase dependencies: {status}", run.Errors, StringComparison.Ordinal);
        Assert.Contains($"[ERROR] Firebase_Init_Error status={status}", run.Errors, StringComparison.Ordinal);
        Assert.Contains("------ LogFirebaseEvent IsFirebaseInitialized=False", run.Output, StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(temp.Path, AnalyticsFile.FileName)), "a service that never started wrote its file");
        Assert.False(Directory.Exists(Path.Combine(temp.Path, "crashes")), "a clean run left a crash report");
    }
}
