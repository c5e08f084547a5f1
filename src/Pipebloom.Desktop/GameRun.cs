namespace Pipebloom.Desktop;

/// <summary>A game run as the command line asked for it, in the data folder it is owed.</summary>
internal static class GameRun
{
    /// <summary>
    /// Runs the game and returns the process exit code. A run with a developer option and no
    /// --data-dir plays in a <see cref="ScratchDataFolder"/>; when none can be made the run stops
    /// there, as going on in the player's own folder is what it must not do.
    /// </summary>
    public static int Run(DesktopOptions options, TextWriter output, TextWriter errors)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(errors);
        ScratchDataFolder? scratch;
        try
        {
            scratch = ScratchDataFolder.ForRun(options, output, errors);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"Pipebloom: no scratch folder could be made for the developer options, so the game does not start: {ex.Message}");
            return ExitCodes.Failure;
        }

        using (scratch)
        {
            var run = scratch is null ? options : options with { DataDirectory = scratch.Path };
            CrashReports.Install(run.DataDirectory, errors, printReport: scratch is not null);
            return new DesktopHost(run, errors, output) { Scratch = scratch }.Run();
        }
    }
}
