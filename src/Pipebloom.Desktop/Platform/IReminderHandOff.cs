namespace Pipebloom.Desktop.Platform;

/// <summary>
/// Where the desktop hands reminders on so they show while the game is closed (the user's systemd
/// timers). Called on a background thread, one call at a time; a call may wait on outside programs,
/// each within a bounded time, and never throws.
/// </summary>
internal interface IReminderHandOff
{
    /// <summary>Makes the system hold exactly <paramref name="reminders"/>; returns what went wrong, or null.</summary>
    string? Replace(IReadOnlyList<ScheduledReminder> reminders);
}

/// <summary>
/// Runs an outside program with its arguments as a list, never through a shell, and waits for it
/// within <paramref name="timeout"/>. Tests put a fake in its place to read what would be run.
/// </summary>
internal interface IProgramRunner
{
    /// <summary>The program's exit code and what it said on its error stream; null with why when it could not be started or did not end in time (then it is killed).</summary>
    (int ExitCode, string Errors)? Run(string program, IReadOnlyList<string> arguments, TimeSpan timeout, out string? problem);
}
