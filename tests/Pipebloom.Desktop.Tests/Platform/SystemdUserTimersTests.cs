/*
 * Tests SystemdUserTimers, which turns a schedule into a timer and a service file per reminder and
 * tells systemd through systemctl. A recording runner stands in for the program, so the tests read
 * the unit files from a temporary folder and compare the order and arguments of the calls. Replace
 * is given the full list each time and works out from the files already there what to add and what
 * to remove.
 */
using Pipebloom.Desktop.Platform;
using Pipebloom.Desktop.Tests.Support;

namespace Pipebloom.Desktop.Tests.Platform;

/// <summary>The hand-off to the user's systemd: the unit files written and the systemctl calls made, with no systemd needed.</summary>
public class SystemdUserTimersTests
{
    private const string Systemctl = "/opt/sys/bin/systemctl";
    /// <summary>
    /// The same instant as the clock in ReminderScheduleTests, whose helper makes the reminders
    /// here; the two must agree for the due times to count as ahead or past.
    /// </summary>
    private static readonly DateTimeOffset Now = new(2026, 3, 1, 9, 30, 0, TimeSpan.FromHours(1));
    /// <summary>
    /// The words hold spaces, a percent sign, quotes and a dollar sign, each of which systemd would
    /// otherwise treat specially.
    /// </summary>
    private static readonly string[] ShowDue = ["/opt/pipe bloom/Pipebloom", "notifications", "--show-due", "--data-dir", "/home/p/100% \"fun\" $HOME"];

    /// <summary>
    /// Returns the runner as well, so that a test can read its calls or set its exit code.
    /// </summary>
    private static (SystemdUserTimers Timers, RecordingRunner Runner) Timers(string folder)
    {
        var runner = new RecordingRunner();
        return (new SystemdUserTimers(runner, folder, Systemctl, ShowDue, () => Now), runner);
    }

    [Fact]
    public void Each_reminder_gets_a_timer_and_a_service_which_are_enabled_together()
    {
        using var temp = new TempFolder();
        var (timers, runner) = Timers(Path.Combine(temp.Path, "user"));
        var first = ReminderScheduleTests.Reminder(11, 72);
        var second = ReminderScheduleTests.Reminder(22, 144);

        // The third reminder is due an hour ahead but already shown, so it must get no units.
        Assert.Null(timers.Replace([first, second, ReminderScheduleTests.Reminder(33, 1) with { Shown = true }]));

        Assert.All(runner.Calls, c => Assert.Equal(Systemctl, c.Program));
        // The reload comes first because systemd has to read the new files before it can enable
        // them. One enable call then takes both timers.
        Assert.Equal(
            [
                ["--user", "--no-ask-password", "--quiet", "daemon-reload"],
                ["--user", "--no-ask-password", "--quiet", "enable", "--now", "pipebloom-reminder-11.timer", "pipebloom-reminder-22.timer"],
            ],
            runner.Calls.Select(c => c.Arguments));
        var timer = File.ReadAllText(Path.Combine(timers.UnitFolder, "pipebloom-reminder-11.timer"));
        // The due time is written in UTC: 72 hours after 09:30 at an offset of one hour is 4
        // March, 09:30 local or 08:30 UTC.
        Assert.Contains("OnCalendar=2026-03-04 08:30:00 UTC\n", timer, StringComparison.Ordinal);
        Assert.Contains("Persistent=true\n", timer, StringComparison.Ordinal);
        Assert.Contains("WantedBy=timers.target\n", timer, StringComparison.Ordinal);
        var service = File.ReadAllText(Path.Combine(timers.UnitFolder, "pipebloom-reminder-22.service"));
        // The percent sign and the dollar sign are doubled, since systemd expands both, and the
        // inner quotes are escaped with a backslash.
        Assert.Contains("ExecStart=\"/opt/pipe bloom/Pipebloom\" \"notifications\" \"--show-due\" \"--data-dir\" \"/home/p/100%% \\\"fun\\\" $$HOME\"\n", service, StringComparison.Ordinal);
        // The reminder's words stay in the schedule file: no command line carries them.
        Assert.DoesNotContain("thirsty", service, StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(timers.UnitFolder, "pipebloom-reminder-33.timer")));
    }

    [Fact]
    public void A_new_schedule_disables_and_removes_the_timers_it_no_longer_holds_and_keeps_the_rest()
    {
        using var temp = new TempFolder();
        var (timers, runner) = Timers(temp.Path);
        timers.Replace([ReminderScheduleTests.Reminder(1, 72), ReminderScheduleTests.Reminder(2, 144)]);
        // Shares the folder and the ending but not the name pattern, so it must survive each
        // clean-up below.
        File.WriteAllText(Path.Combine(temp.Path, "someone-else.timer"), "");
        // Drops the calls of the first schedule, leaving those caused by the change.
        runner.Calls.Clear();

        Assert.Null(timers.Replace([ReminderScheduleTests.Reminder(2, 144), ReminderScheduleTests.Reminder(3, 216)]));

        // The range skips the three options common to each call. Reminder 2 is in both schedules,
        // so it appears in no call: its timer keeps running undisturbed.
        Assert.Equal(
            [
                ["disable", "--now", "pipebloom-reminder-1.timer"],
                ["daemon-reload"],
                ["enable", "--now", "pipebloom-reminder-3.timer"],
            ],
            runner.Calls.Select(c => c.Arguments[3..]));
        Assert.Equal(
            ["pipebloom-reminder-2.service", "pipebloom-reminder-2.timer", "pipebloom-reminder-3.service", "pipebloom-reminder-3.timer", "someone-else.timer"],
            Directory.GetFiles(temp.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));

        runner.Calls.Clear();
        Assert.Null(timers.Replace([]));
        // With nothing left to enable, the calls end at the reload that makes systemd forget the
        // removed files.
        Assert.Equal([["disable", "--now", "pipebloom-reminder-2.timer", "pipebloom-reminder-3.timer"], ["daemon-reload"]], runner.Calls.Select(c => c.Arguments[3..]));
        Assert.Equal(["someone-else.timer"], Directory.GetFiles(temp.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void Nothing_to_change_calls_nothing()
    {
        using var temp = new TempFolder();
        var (timers, runner) = Timers(temp.Path);

        Assert.Null(timers.Replace([]));
        // A delay of minus one hour puts the due time before the clock, so no timer is made and
        // systemd need not be told.
        Assert.Null(timers.Replace([ReminderScheduleTests.Reminder(1, -1)]));

        Assert.Empty(runner.Calls);
    }

    [Fact]
    public void A_systemctl_that_fails_is_told_with_what_it_said()
    {
        using var temp = new TempFolder();
        var (timers, runner) = Timers(temp.Path);
        runner.ExitCode = 1;

        var problem = timers.Replace([ReminderScheduleTests.Reminder(1, 72)]);

        // The message joins the step that failed, its exit code and the error text supplied by the
        // runner.
        Assert.Equal("systemctl --user daemon-reload exited with 1: Failed to connect to bus", problem);
        // The first failure ends the work: after the failed reload no enable is tried.
        Assert.Single(runner.Calls);
    }

    /// <summary>
    /// Each word is put in double quotes, whether it needs them or not. Inside, backslashes and
    /// quotes get a backslash, while percent and dollar signs are doubled, so 50% becomes "50%%".
    /// </summary>
    [Theory]
    [InlineData("plain", "\"plain\"")]
    [InlineData("two words", "\"two words\"")]
    [InlineData("50%", "\"50%%\"")]
    [InlineData("$HOME and ${HOME}", "\"$$HOME and $${HOME}\"")]
    [InlineData("back\\slash \"quote\"", "\"back\\\\slash \\\"quote\\\"\"")]
    [InlineData("", "\"\"")]
    public void A_word_of_a_unit_s_command_line_is_quoted_so_systemd_reads_it_as_it_is(string word, string quoted) =>
        Assert.Equal(quoted, SystemdUserTimers.Quoted(word));
}
