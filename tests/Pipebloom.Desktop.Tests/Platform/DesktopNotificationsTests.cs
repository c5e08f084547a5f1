/*
 * Exercises DesktopNotifications from the game's side: CancelAll and Schedule change the list,
 * Flush waits for the background work, and the tests then compare the schedule file with what the
 * recording hand-off received. The file has to be right with a working hand-off, a failing one or
 * none, and the log tells these cases apart. The last two tests cover FindHandOff, which chooses
 * the hand-off from environment variables and files, here supplied through a dictionary and a
 * temporary folder.
 */
using Pipebloom.Desktop.Platform;
using Pipebloom.Desktop.Tests.Support;
using Pipebloom.Engine.Logging;
using Pipebloom.Engine.Platform;

namespace Pipebloom.Desktop.Tests.Platform;

/// <summary>The desktop's notification service: the schedule kept in the data folder and handed on in the background.</summary>
public class DesktopNotificationsTests
{
    /// <summary>
    /// The longest a Flush may take before a test fails; it returns as soon as the work is done, so
    /// a generous value does not slow a passing run.
    /// </summary>
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(10);
    /// <summary>
    /// A fixed clock, so that due times can be compared exactly.
    /// </summary>
    private static readonly DateTimeOffset Now = new(2026, 5, 1, 18, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// The message starts with a space on purpose: the first test checks that it reaches the file
    /// untrimmed.
    /// </summary>
    private static LocalNotification Reminder(int id, int hours) => new(id, TimeSpan.FromHours(hours), "Pipebloom", $" Reminder {id}");

    [Fact]
    public void A_launch_s_cancel_and_schedules_end_in_the_file_and_in_the_last_hand_off()
    {
        using var temp = new TempFolder();
        // The delay makes each hand-off slower than the loop below, so changes pile up while one
        // is running.
        var handOff = new RecordingHandOff { Delay = TimeSpan.FromMilliseconds(50) };
        var log = new RecordingLogSink();
        using var service = new DesktopNotifications(temp.Path, handOff, null, () => Now) { Log = new Logger(log) };

        service.CancelAll();
        for (var id = 1; id <= 8; id++)
        {
            service.Schedule(Reminder(id, 72 * id));
        }

        // Both the file and the recorded hand-offs are examined only after this, since the work
        // goes on in the background until then.
        Assert.True(service.Flush(Wait), "the hand-off did not finish");
        var kept = ReminderSchedule.Read(temp.Path).Reminders;
        Assert.Equal(Enumerable.Range(1, 8), kept.Select(r => r.Id));
        // The delay counts from the service's clock: index 2 is reminder 3, 216 hours or nine days
        // on, at 18:00 UTC on 10 May.
        Assert.Equal(Now + TimeSpan.FromHours(72 * 3), kept[2].Due);
        Assert.Equal(" Reminder 3", kept[2].Message);
        // Only the last hand-off has to match the file; an earlier one may hold part of the list,
        // as it can start while the loop is still adding.
        Assert.Equal(kept, handOff.Given[^1]);
        // The game's changes come faster than a hand-off; they are not handed on one by one.
        Assert.InRange(handOff.Given.Count, 1, 8);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_relaunch_reads_the_schedule_left_behind_and_its_cancel_removes_it()
    {
        using var temp = new TempFolder();
        // The block disposes the first service before the second one opens the same folder. No
        // Flush is called, so the schedule has to be in the file once Dispose returns.
        using (var first = new DesktopNotifications(temp.Path, null, "none here", () => Now))
        {
            first.Schedule(Reminder(1, 72));
            first.Schedule(Reminder(2, 144));
        }

        var handOff = new RecordingHandOff();
        // The second launch runs five hours later by its own clock, which shows up in the due time
        // checked below.
        using var second = new DesktopNotifications(temp.Path, handOff, null, () => Now + TimeSpan.FromHours(5));
        Assert.Equal([1, 2], second.Reminders.Select(r => r.Id));

        second.CancelAll();
        second.Schedule(Reminder(3, 72));
        Assert.True(second.Flush(Wait));

        var kept = Assert.Single(ReminderSchedule.Read(temp.Path).Reminders);
        // Reminder 3 was scheduled at five hours past Now with a delay of 72, hence 77. Single
        // also proves that the cancel removed the two reminders read from the file.
        Assert.Equal((3, Now + TimeSpan.FromHours(77)), (kept.Id, kept.Due));
        Assert.Equal([3], handOff.Given[^1].Select(r => r.Id));
    }

    [Fact]
    public void Without_a_hand_off_the_file_alone_stands_and_one_info_line_says_so()
    {
        using var temp = new TempFolder();
        var log = new RecordingLogSink();
        using var service = new DesktopNotifications(temp.Path, null, "there is no user-level systemd instance to hand them to") { Log = new Logger(log) };

        service.CancelAll();
        service.Schedule(Reminder(1, 72));
        service.Schedule(Reminder(2, 144));
        Assert.True(service.Flush(Wait));

        // Three changes were made, yet the reason is logged once, not once per change.
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Info, line.Level);
        Assert.Contains(ReminderSchedule.PathIn(temp.Path), line.Message, StringComparison.Ordinal);
        Assert.Contains("no user-level systemd", line.Message, StringComparison.Ordinal);
        Assert.Equal(2, ReminderSchedule.Read(temp.Path).Reminders.Count);
    }

    [Fact]
    public void A_failed_hand_off_is_a_warning_and_the_file_is_kept_all_the_same()
    {
        using var temp = new TempFolder();
        var log = new RecordingLogSink();
        using var service = new DesktopNotifications(temp.Path, new RecordingHandOff { Problem = "systemctl --user enable exited with 1" }, null) { Log = new Logger(log) };

        service.Schedule(Reminder(1, 72));
        // Flush tells that the work has finished, not that it went well: it returns true although
        // the hand-off reported a problem.
        Assert.True(service.Flush(Wait));

        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains("systemctl --user enable exited with 1", line.Message, StringComparison.Ordinal);
        Assert.Single(ReminderSchedule.Read(temp.Path).Reminders);
    }

    [Fact]
    public void The_game_does_not_wait_for_a_slow_hand_off()
    {
        using var temp = new TempFolder();
        var handOff = new RecordingHandOff { Delay = TimeSpan.FromSeconds(1) };
        using var service = new DesktopNotifications(temp.Path, handOff, null);

        var started = System.Diagnostics.Stopwatch.StartNew();
        service.CancelAll();
        service.Schedule(Reminder(1, 72));
        // Taken before any Flush, so it measures just what the game's own thread waits. A call
        // that waited for one hand-off would take at least the full second of the fake's delay.
        var took = started.Elapsed;

        Assert.True(took < TimeSpan.FromMilliseconds(500), $"scheduling waited {took.TotalMilliseconds} ms");
        // A zero wait merely asks whether the work is done. The fake is still sleeping, so the
        // answer has to be no; the longer wait then sees it finish.
        Assert.False(service.Flush(TimeSpan.Zero));
        Assert.True(service.Flush(Wait));
        Assert.Equal([1], handOff.Given[^1].Select(r => r.Id));
    }

    [Fact]
    public void This_machine_without_a_user_systemd_keeps_the_file_alone()
    {
        using var temp = new TempFolder();
        // PATH is the machine's own, but the runtime folder named here is never created, so the
        // outcome does not depend on whether the machine has a systemctl.
        var environment = new Dictionary<string, string?> { ["PATH"] = Environment.GetEnvironmentVariable("PATH"), ["XDG_RUNTIME_DIR"] = Path.Combine(temp.Path, "run") };

        var (handOff, why) = DesktopNotifications.FindHandOff(temp.Path, name => environment.GetValueOrDefault(name));

        Assert.Null(handOff);
        Assert.NotNull(why);
    }

    [LinuxFact]
    public void A_user_systemd_and_a_session_bus_are_where_reminders_are_handed_on()
    {
        using var temp = new TempFolder();
        var runtime = Directory.CreateDirectory(Path.Combine(temp.Path, "run", "systemd")).Parent!.FullName;
        // An empty file is enough to stand for a running user instance, because the lookup goes by
        // its presence and nothing connects to it here.
        File.WriteAllText(Path.Combine(runtime, "systemd", "private"), "");
        var bin = Directory.CreateDirectory(Path.Combine(temp.Path, "bin")).FullName;
        var systemctl = Path.Combine(bin, "systemctl");
        File.WriteAllText(systemctl, "");
        // File.SetUnixFileMode is not supported on Windows, and the guard also satisfies the
        // platform analyser. Elsewhere the execute bit makes the empty file count as a program.
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(systemctl, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        }

        var environment = new Dictionary<string, string?>
        {
            ["PATH"] = bin,
            ["XDG_RUNTIME_DIR"] = runtime,
            ["XDG_CONFIG_HOME"] = Path.Combine(temp.Path, "config"),
        };
        // Reads the dictionary at each call, so the bus address added below is seen by the second
        // lookup.
        string? Variable(string name) => environment.GetValueOrDefault(name);

        // Everything but the bus is in place by now, so this reason shows that the systemd and
        // systemctl checks passed.
        Assert.Equal("there is no session bus to show them on", DesktopNotifications.FindHandOff(temp.Path, Variable).Why);

        environment["DBUS_SESSION_BUS_ADDRESS"] = "unix:path=" + Path.Combine(runtime, "bus");
        // No socket exists at the address: finding a hand-off takes the variable's word for it and
        // does not connect.
        var timers = Assert.IsType<SystemdUserTimers>(DesktopNotifications.FindHandOff(temp.Path, Variable).HandOff);
        Assert.Equal(Path.Combine(temp.Path, "config", "systemd", "user"), timers.UnitFolder);
    }
}
