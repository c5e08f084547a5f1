using System.Globalization;
using System.Text;

namespace Pipebloom.Desktop.Platform;

/// <summary>
/// Hands reminders on to the user's systemd instance: one timer unit per reminder, with the service
/// it starts, written to the user's unit folder and enabled, so it fires at the reminder's moment
/// whether the game runs or not, and after a restart too (a timer missed while the computer was off
/// fires when it is on again). The service runs this program's <c>notifications --show-due</c>,
/// which shows whatever has fallen due through the desktop's notification service: the reminder's
/// words stay in the schedule file and never appear on a command line.
/// </summary>
/// <param name="unitFolder">The user's systemd unit folder, such as <c>~/.config/systemd/user</c>.</param>
/// <param name="systemctl">The systemctl program's path.</param>
/// <param name="showDue">The command the service runs, program first, each word as it is to be passed.</param>
internal sealed class SystemdUserTimers(IProgramRunner runner, string unitFolder, string systemctl, IReadOnlyList<string> showDue, Func<DateTimeOffset> now) : IReminderHandOff
{
    public const string UnitPrefix = "pipebloom-reminder-";

    public static readonly TimeSpan CallTimeout = TimeSpan.FromSeconds(10);

    public string UnitFolder { get; } = unitFolder;

    public static string TimerName(int id) => string.Create(CultureInfo.InvariantCulture, $"{UnitPrefix}{id}.timer");

    public static string ServiceName(int id) => string.Create(CultureInfo.InvariantCulture, $"{UnitPrefix}{id}.service");

    public string? Replace(IReadOnlyList<ScheduledReminder> reminders)
    {
        ArgumentNullException.ThrowIfNull(reminders);
        if (showDue.Any(word => word.Any(char.IsControl)))
        {
            return "the program's path holds a control character, which a unit file cannot hold";
        }

        var time = now();
        var wanted = reminders.Where(r => !r.Shown && r.Due > time).ToDictionary(r => TimerName(r.Id));
        List<string> present;
        try
        {
            present = Directory.Exists(UnitFolder)
                ? [.. Directory.EnumerateFiles(UnitFolder, UnitPrefix + "*.timer").Select(Path.GetFileName).OfType<string>().Order(StringComparer.Ordinal)]
                : [];
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"the unit folder {UnitFolder} cannot be read: {ex.Message}";
        }

        // A reminder already handed on keeps its unit; a changed schedule always comes with new identifiers.
        var gone = present.Where(name => !wanted.ContainsKey(name)).ToList();
        var added = wanted.Where(w => !present.Contains(w.Key)).Select(w => w.Value).OrderBy(r => r.Due).ToList();
        if (gone.Count > 0)
        {
            if (Systemctl(["disable", "--now", .. gone]) is { } problem)
            {
                return problem;
            }

            foreach (var timer in gone)
            {
                Delete(timer);
                Delete(timer[..^".timer".Length] + ".service");
            }
        }

        if (added.Count > 0)
        {
            try
            {
                Directory.CreateDirectory(UnitFolder);
                foreach (var reminder in added)
                {
                    File.WriteAllText(Path.Combine(UnitFolder, ServiceName(reminder.Id)), ServiceUnit(showDue));
                    File.WriteAllText(Path.Combine(UnitFolder, TimerName(reminder.Id)), TimerUnit(reminder));
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                return $"the reminders' units cannot be written to {UnitFolder}: {ex.Message}";
            }
        }

        if (gone.Count > 0 || added.Count > 0)
        {
            if (Systemctl(["daemon-reload"]) is { } problem)
            {
                return problem;
            }
        }

        return added.Count > 0 ? Systemctl(["enable", "--now", .. added.Select(r => TimerName(r.Id))]) : null;
    }

    /// <summary>The service a reminder's timer starts: the show-due command, once.</summary>
    public static string ServiceUnit(IReadOnlyList<string> command) =>
        $"""
        [Unit]
        Description=Pipebloom reminder

        [Service]
        Type=oneshot
        ExecStart={string.Join(' ', command.Select(Quoted))}

        """;

    /// <summary>The timer of one reminder, at its moment in universal time.</summary>
    public static string TimerUnit(ScheduledReminder reminder)
    {
        ArgumentNullException.ThrowIfNull(reminder);
        return $"""
            [Unit]
            Description=Pipebloom reminder {reminder.Id.ToString(CultureInfo.InvariantCulture)}

            [Timer]
            OnCalendar={reminder.Due.UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)} UTC
            Persistent=true
            AccuracySec=1min

            [Install]
            WantedBy=timers.target

            """;
    }

    /// <summary>
    /// One word of a unit file's command line, in double quotes, with the characters systemd would
    /// otherwise read differently escaped: backslash and quote, "%" (a specifier) and "$" (a variable).
    /// </summary>
    public static string Quoted(string word)
    {
        ArgumentNullException.ThrowIfNull(word);
        var quoted = new StringBuilder("\"");
        foreach (var c in word)
        {
            quoted.Append(c switch
            {
                '\\' => @"\\",
                '"' => "\\\"",
                '%' => "%%",
                '$' => "$$",
                _ => c.ToString(),
            });
        }

        return quoted.Append('"').ToString();
    }

    private string? Systemctl(IReadOnlyList<string> command)
    {
        IReadOnlyList<string> arguments = ["--user", "--no-ask-password", "--quiet", .. command];
        var result = runner.Run(systemctl, arguments, CallTimeout, out var problem);
        if (result is not { } ended)
        {
            return problem;
        }

        return ended.ExitCode == 0 ? null : $"systemctl --user {command[0]} exited with {ended.ExitCode}{(ended.Errors.Length > 0 ? ": " + ended.Errors : "")}";
    }

    private void Delete(string unit)
    {
        try
        {
            File.Delete(Path.Combine(UnitFolder, unit));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A unit file left behind is disabled already; the next replace tries again.
        }
    }
}
