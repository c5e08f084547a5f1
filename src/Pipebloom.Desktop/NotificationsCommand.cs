using System.Globalization;
using System.Text;
using Pipebloom.Desktop.Platform;
using Pipebloom.Game.Content;

namespace Pipebloom.Desktop;

/// <summary>
/// <c>notifications [--data-dir DIR]</c>: lists the reminders the game left scheduled in the data
/// folder, one line each, soonest first, with the moment each falls due in local time. With
/// <c>--show-due</c>, which is what the system's timers run, it shows every reminder that has fallen
/// due and not been shown through the desktop's notification service, and marks it shown. No window
/// is opened.
/// </summary>
internal static class NotificationsCommand
{
    public const string Name = "notifications";
    public const string ShowDueName = "--show-due";
    public const string NoneLine = "No reminders are scheduled.";

    /// <summary>The words that run this command's show-due for <paramref name="dataDirectory"/>, this program first.</summary>
    public static IReadOnlyList<string> ShowDueCommand(string dataDirectory)
    {
        var program = Environment.ProcessPath ?? "dotnet";
        // Run as "dotnet Pipebloom.dll", the host needs the program's assembly; the apphost does not.
        IReadOnlyList<string> start = Path.GetFileNameWithoutExtension(program) == "dotnet"
            ? [program, Path.Combine(AppContext.BaseDirectory, "Pipebloom.dll")]
            : [program];
        return [.. start, Name, ShowDueName, "--data-dir", dataDirectory];
    }

    public static int Run(string? dataDirectory, bool showDue, TextWriter output, TextWriter errors) =>
        Run(SettingsLocation.ResolveDataDirectory(dataDirectory), showDue, output, errors, () => DateTimeOffset.Now, Connect);

    internal static int Run(string folder, bool showDue, TextWriter output, TextWriter errors, Func<DateTimeOffset> now, Func<(INotificationBus? Bus, string? Problem)> connect)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(errors);
        ArgumentNullException.ThrowIfNull(now);
        ArgumentNullException.ThrowIfNull(connect);
        var (reminders, problem) = ReminderSchedule.Read(folder);
        if (problem is not null)
        {
            errors.WriteLine($"Pipebloom: {problem}");
            return ExitCodes.Failure;
        }

        return showDue ? ShowDue(folder, reminders, output, errors, now(), connect) : List(reminders, output);
    }

    private static int List(IReadOnlyList<ScheduledReminder> reminders, TextWriter output)
    {
        var pending = reminders.Where(r => !r.Shown).OrderBy(r => r.Due).ToList();
        if (pending.Count == 0)
        {
            output.WriteLine(NoneLine);
        }

        foreach (var reminder in pending)
        {
            output.WriteLine($"{reminder.Due.ToLocalTime().ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)}  {Printable(reminder.Message.TrimStart())}");
        }

        return ExitCodes.Ok;
    }

    private static int ShowDue(string folder, IReadOnlyList<ScheduledReminder> reminders, TextWriter output, TextWriter errors, DateTimeOffset now, Func<(INotificationBus? Bus, string? Problem)> connect)
    {
        var due = reminders.Where(r => !r.Shown && r.Due <= now).OrderBy(r => r.Due).ToList();
        if (due.Count == 0)
        {
            output.WriteLine("No reminder has fallen due.");
            return ExitCodes.Ok;
        }

        var (bus, unreachable) = connect();
        if (bus is null)
        {
            errors.WriteLine($"Pipebloom: the reminders cannot be shown: {unreachable}");
            return ExitCodes.Failure;
        }

        var shown = new HashSet<int>();
        using (bus)
        {
            foreach (var reminder in due)
            {
                if (bus.Notify(DesktopNotice.Of(reminder, AppIdentity.ProductName)) is { } refused)
                {
                    errors.WriteLine($"Pipebloom: a reminder could not be shown: {refused}");
                    continue;
                }

                shown.Add(reminder.Id);
                output.WriteLine($"shown: {Printable(reminder.Message.TrimStart())}");
            }
        }

        if (shown.Count > 0 && ReminderSchedule.Write(folder, [.. reminders.Select(r => shown.Contains(r.Id) ? r with { Shown = true } : r)]) is { } unwritten)
        {
            errors.WriteLine($"Pipebloom: {unwritten}");
        }

        return shown.Count == due.Count ? ExitCodes.Ok : ExitCodes.Failure;
    }

    /// <summary>
    /// A stored text as the terminal is given it: control characters written as escapes (\e, \n,
    /// \x07, \u009b), and the backslash as \\ so that an escape cannot be faked, since the file is
    /// anyone's to edit and an escape sequence in it would otherwise drive the terminal.
    /// </summary>
    internal static string Printable(string text)
    {
        if (!text.Any(c => char.IsControl(c) || c == '\\'))
        {
            return text;
        }

        var shown = new StringBuilder(text.Length + 8);
        foreach (var c in text)
        {
            shown.Append(c switch
            {
                '\\' => @"\\",
                '\n' => @"\n",
                '\r' => @"\r",
                '\t' => @"\t",
                '\u001b' => @"\e",
                < '\u0080' when char.IsControl(c) => string.Create(CultureInfo.InvariantCulture, $@"\x{(int)c:x2}"),
                _ when char.IsControl(c) => string.Create(CultureInfo.InvariantCulture, $@"\u{(int)c:x4}"),
                _ => c.ToString(),
            });
        }

        return shown.ToString();
    }

    private static (INotificationBus?, string?) Connect() => (DBusNotificationBus.Connect(out var problem), problem);
}
