using System.Globalization;
using System.Text.Json;
using Pipebloom.Desktop.Platform;
using Pipebloom.Desktop.Tests.Support;

namespace Pipebloom.Desktop.Tests.Platform;

/// <summary>The notifications command: the listing a player reads, and the show-due that the system's timers run.</summary>
public class NotificationsCommandTests
{
    /// <summary>
    /// The clock handed to Run. It is fixed once for the class, so due times set an hour either
    /// side of it stay on their side however long a test takes.
    /// </summary>
    private static readonly DateTimeOffset Later = DateTimeOffset.Now + TimeSpan.FromHours(100);

    /// <summary>
    /// The expected texts come from the shipped configuration, so a change of wording there needs
    /// no change here. The property names must match the file letter for letter, or GetProperty
    /// throws.
    /// </summary>
    private static IReadOnlyList<string> ShippedTexts()
    {
        using var shell = JsonDocument.Parse(File.ReadAllText(Path.Combine(DesktopHost.ContentRoot, "config", "shell.json")));
        // The collection expression copies the strings out at once; a lazy query would be read
        // after the document is disposed and throw.
        return [.. shell.RootElement.GetProperty("NotificationHandler").GetProperty("Allnotificaiontexts").EnumerateArray().Select(t => t.GetString()!)];
    }

    [LinuxFact]
    public void After_a_run_the_command_lists_each_shipped_reminder_with_its_local_due_time()
    {
        Display.Require();
        using var temp = new TempFolder();
        var data = Path.Combine(temp.Path, "data");
        // The game sets its reminders at some moment during its run, so the clock is read before
        // and after to enclose that moment.
        var before = DateTimeOffset.Now;

        var game = DesktopProgram.Run(["--windowed", "--frames", "30", "--data-dir", data], temp.Path);
        // DISPLAY is passed as null because the listing has to work without a screen, unlike the
        // game run before it.
        var listed = DesktopProgram.Run([NotificationsCommand.Name, "--data-dir", data], temp.Path, new Dictionary<string, string?> { ["DISPLAY"] = null });
        var after = DateTimeOffset.Now;

        Assert.True(game.ExitCode == ExitCodes.Ok, game.ToString());
        Assert.True(listed.ExitCode == ExitCodes.Ok, listed.ToString());
        Assert.Equal("", listed.Errors);
        var texts = ShippedTexts();
        var lines = listed.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(texts.Count, lines.Length);
        for (var k = 0; k < texts.Count; k++)
        {
            // "yyyy-MM-dd HH:mm:ss", two spaces, the text; the reminders three days apart.
            Assert.Equal(texts[k], lines[k][21..]);
            var due = DateTime.ParseExact(lines[k][..19], "yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
            // The listing shows whole seconds, so a time can appear up to a second early: a
            // reminder due at 10:00:00.7 is listed as 10:00:00. The second line, with k = 1, is
            // expected 144 hours after the run.
            Assert.InRange(due, before.LocalDateTime.AddHours(72 * (k + 1)).AddSeconds(-1), after.LocalDateTime.AddHours(72 * (k + 1)));
        }

        // Where the desktop offers no timers the game says so once, as information, and nothing goes wrong.
        if (!File.Exists(Path.Combine(Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR") ?? "/nonexistent", "systemd", "private")))
        {
            // The file looked for above is the same marker by which a user's systemd is
            // recognised. With one present this line is not demanded, as the reminders may then be
            // handed on.
            Assert.Single(game.Output.Split('\n'), l => l.StartsWith("[INFO] Reminders are kept in", StringComparison.Ordinal));
        }

        // The information line reads "Reminders are", without a colon, so it does not trip this
        // check.
        Assert.DoesNotContain("Reminders:", game.Output + game.Errors, StringComparison.Ordinal);
    }

    /// <summary>The command lines that name the data folder, either side of the command.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_empty_data_folder_has_none_scheduled(bool after)
    {
        using var temp = new TempFolder();
        // The option is accepted on either side of the command's name and has to mean the same in
        // both places.
        string[] args = after ? [NotificationsCommand.Name, "--data-dir", temp.Path] : ["--data-dir", temp.Path, NotificationsCommand.Name];

        var run = DesktopProgram.Run(args, temp.Path);

        Assert.Equal((ExitCodes.Ok, NotificationsCommand.NoneLine + Environment.NewLine, ""), (run.ExitCode, run.Output, run.Errors));
    }

    /// <summary>
    /// The side of the command matters for the reason given: before it, --frames is recognised but
    /// refused as not belonging; after it, the option is unknown. The data folder may stand on
    /// either side, but once in all.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frames", "3", "notifications" }, "--frames does not go with notifications")]
    [InlineData(new[] { "notifications", "--frames", "3" }, "unknown option '--frames'")]
    [InlineData(new[] { "--data-dir", "a", "notifications", "--data-dir", "b" }, "--data-dir is given more than once")]
    [InlineData(new[] { "notifications", "--show-due=yes" }, "--show-due takes no value")]
    [InlineData(new[] { "notifications", "--data-dir" }, "--data-dir needs a value")]
    public void A_wrong_command_line_is_refused_with_the_usage(string[] args, string reason)
    {
        using var temp = new TempFolder();

        var run = DesktopProgram.Run(args, temp.Path);

        Assert.True(run.ExitCode == ExitCodes.Usage, run.ToString());
        Assert.StartsWith($"Pipebloom: {reason}", run.Errors, StringComparison.Ordinal);
        Assert.Contains("Pipebloom notifications [--data-dir DIR]", run.Errors, StringComparison.Ordinal);
    }

    [Fact]
    public void Show_due_shows_what_fell_due_through_the_bus_and_marks_it_shown()
    {
        using var temp = new TempFolder();
        // The with expression replaces the due time worked out from the 72 hours, leaving this
        // reminder an hour overdue by the Later clock.
        var due = ReminderScheduleTests.Reminder(1, 72, "Your trees are thirsty!") with { Due = Later - TimeSpan.FromHours(1) };
        var ahead = ReminderScheduleTests.Reminder(2, 144, "Come back soon") with { Due = Later + TimeSpan.FromHours(1) };
        ReminderSchedule.Write(temp.Path, [due, ahead]);
        var bus = new RecordingBus();
        var output = new StringWriter();

        // The factory returns a bus and no problem. Run opens the bus through it and also disposes
        // of it, as checked below.
        var code = NotificationsCommand.Run(temp.Path, showDue: true, output, TextWriter.Null, () => Later, () => (bus, null));

        Assert.Equal(ExitCodes.Ok, code);
        var notice = Assert.Single(bus.Shown);
        Assert.Equal(("Pipebloom", "app_icon", "Pipebloom", " Your trees are thirsty!", -1), (notice.AppName, notice.AppIcon, notice.Summary, notice.Body, notice.ExpireTimeout));
        Assert.Equal((byte)1, notice.Hints["urgency"]);
        Assert.Equal(false, notice.Hints["suppress-sound"]);
        Assert.True(bus.Disposed);
        // Only the overdue reminder is marked. The other stays in the file untouched, so its own
        // timer can still show it.
        Assert.Equal([true, false], ReminderSchedule.Read(temp.Path).Reminders.Select(r => r.Shown));

        // Shown once: the next timer finds nothing new, and the listing holds only what is still ahead.
        bus.Shown.Clear();
        // The same fake can be handed over again after its disposal, because it merely records;
        // its list was emptied so that a repeat would be noticed.
        Assert.Equal(ExitCodes.Ok, NotificationsCommand.Run(temp.Path, showDue: true, TextWriter.Null, TextWriter.Null, () => Later, () => (bus, null)));
        Assert.Empty(bus.Shown);
        var listing = new StringWriter();
        // The factory throws if called, which turns an unneeded connection into a failed test.
        NotificationsCommand.Run(temp.Path, showDue: false, listing, TextWriter.Null, () => Later, () => throw new InvalidOperationException("a listing needs no bus"));
        Assert.EndsWith("  Come back soon" + Environment.NewLine, listing.ToString(), StringComparison.Ordinal);
        Assert.Single(listing.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    /// <summary>A stored message, and how the listing prints it: what could drive the terminal comes out escaped.</summary>
    [Theory]
    [InlineData("Plain text, ünïcödé 🌸", "Plain text, ünïcödé 🌸")]
    [InlineData("\u001b[2J\u001b]0;owned\u0007", @"\e[2J\e]0;owned\x07")]
    [InlineData("two\nlines\r\tand a tab", @"two\nlines\r\tand a tab")]
    [InlineData("C1 \u009b31m and DEL \u007f", @"C1 \u009b31m and DEL \x7f")]
    [InlineData(@"a real \e stays apart", @"a real \\e stays apart")]
    public void The_listing_and_show_due_print_control_characters_escaped(string message, string printed)
    {
        using var temp = new TempFolder();
        ReminderSchedule.Write(temp.Path, [ReminderScheduleTests.Reminder(1, 72, message) with { Due = Later - TimeSpan.FromHours(1) }]);
        var listing = new StringWriter();
        var shown = new StringWriter();

        NotificationsCommand.Run(temp.Path, showDue: false, listing, TextWriter.Null, () => Later, () => throw new InvalidOperationException("a listing needs no bus"));
        NotificationsCommand.Run(temp.Path, showDue: true, shown, TextWriter.Null, () => Later, () => (new RecordingBus(), null));

        Assert.EndsWith("  " + printed + Environment.NewLine, listing.ToString(), StringComparison.Ordinal);
        Assert.Equal("shown: " + printed + Environment.NewLine, shown.ToString());
        Assert.DoesNotContain(listing.ToString() + shown.ToString(), c => char.IsControl(c) && c != '\n' && c != '\r');
    }

    [Fact]
    public void Show_due_without_a_bus_fails_with_why_and_keeps_the_reminder_for_the_next_try()
    {
        using var temp = new TempFolder();
        ReminderSchedule.Write(temp.Path, [ReminderScheduleTests.Reminder(1, 72) with { Due = Later - TimeSpan.FromHours(1) }]);
        var errors = new StringWriter();

        // The factory gives no bus but a reason, which has to reach the error output after the
        // command's own prefix.
        var code = NotificationsCommand.Run(temp.Path, showDue: true, TextWriter.Null, errors, () => Later, () => (null, "there is no session bus (DBUS_SESSION_BUS_ADDRESS is not set)"));

        Assert.Equal(ExitCodes.Failure, code);
        Assert.Equal("Pipebloom: the reminders cannot be shown: there is no session bus (DBUS_SESSION_BUS_ADDRESS is not set)" + Environment.NewLine, errors.ToString());
        // Marking it shown before the notice got through would lose the reminder, since a shown
        // one is passed over from then on.
        Assert.False(Assert.Single(ReminderSchedule.Read(temp.Path).Reminders).Shown);
    }

    [Fact]
    public void The_service_runs_this_program_s_show_due_on_the_same_data_folder()
    {
        var words = NotificationsCommand.ShowDueCommand("/data/pipe bloom");

        // Just the tail is compared, because the words before it depend on how the tests
        // themselves are started. The folder's space stays inside one word; quoting is left to
        // whoever writes the command into a unit.
        Assert.Equal([NotificationsCommand.Name, "--show-due", "--data-dir", "/data/pipe bloom"], words.TakeLast(4));
        // A relative path would depend on the folder in which the service is started.
        Assert.True(Path.IsPathFullyQualified(words[0]), words[0]);
        Assert.True(File.Exists(words[0]), words[0]);
    }
}
