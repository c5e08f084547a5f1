/*
 * Tests ReminderSchedule by writing lists of reminders into temporary folders and reading them
 * back. Write returns null or a problem, and Read returns the reminders together with a problem,
 * so failures are checked as values and not as exceptions. The Reminder helper builds entries from
 * a fixed clock and is shared with the other reminder tests.
 */
using Pipebloom.Desktop.Platform;
using Pipebloom.Desktop.Tests.Support;
using Pipebloom.Engine;
using Pipebloom.Engine.Platform;

namespace Pipebloom.Desktop.Tests.Platform;

/// <summary>The schedule file in the data folder: what is written is what is read, whole or not at all.</summary>
public class ReminderScheduleTests
{
    /// <summary>
    /// Has an offset of one hour, so a due time that lost its offset on the way through the file
    /// would be noticed.
    /// </summary>
    private static readonly DateTimeOffset Now = new(2026, 3, 1, 9, 30, 0, TimeSpan.FromHours(1));

    /// <summary>
    /// Sets the optional fields to values that can be recognised after a round trip. The text gets
    /// a leading space, so the message in the result is one character longer than the argument. A
    /// negative number of hours gives a reminder already overdue by Now.
    /// </summary>
    internal static ScheduledReminder Reminder(int id, double hours, string text = "Your trees are thirsty!") =>
        ScheduledReminder.From(new LocalNotification(id, TimeSpan.FromHours(hours), "Pipebloom", " " + text)
        {
            SmallIcon = "bell",
            SmallIconColor = new Color(0f, 0.5f, 0f, 1f),
            TickerText = "Ticker",
            LargeIcon = "app_icon",
            Vibration = false,
        }, Now);

    [Fact]
    public void A_schedule_reads_back_as_it_was_written_with_no_temporary_file_left()
    {
        using var temp = new TempFolder();
        // Three levels that do not exist, so Write has to create the whole path.
        var folder = Path.Combine(temp.Path, "not", "made", "yet");
        // The second entry carries the awkward cases: an id one below the largest int, characters
        // that JSON must escape, letters and an emoji outside ASCII, and the shown mark.
        IReadOnlyList<ScheduledReminder> written = [Reminder(1, 72), Reminder(2_147_483_646, 144, "Quotes \" and \\ and ünïcödé 🌸") with { Shown = true }];

        Assert.Null(ReminderSchedule.Write(folder, written));
        var (read, problem) = ReminderSchedule.Read(folder);

        Assert.Null(problem);
        Assert.Equal(written, read);
        Assert.Equal(Now + TimeSpan.FromHours(72), read[0].Due);
        // Each channel becomes two hex digits: 0.5 times 255 is 127.5, rounded to 128 or 80 in
        // hex, and full alpha is FF.
        Assert.Equal("#008000FF", read[0].SmallIconColor);
        Assert.False(read[0].Vibration);
        Assert.Equal([ReminderSchedule.FileName], Directory.GetFiles(folder).Select(Path.GetFileName));
    }

    [Fact]
    public void A_new_schedule_replaces_the_old_one_whole()
    {
        using var temp = new TempFolder();
        ReminderSchedule.Write(temp.Path, [Reminder(1, 72), Reminder(2, 144), Reminder(3, 216)]);

        ReminderSchedule.Write(temp.Path, [Reminder(4, 10)]);

        Assert.Equal([4], ReminderSchedule.Read(temp.Path).Reminders.Select(r => r.Id));
    }

    /// <summary>What the file holds, and whether reading it tells of a problem.</summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("", true)]
    [InlineData("{ \"reminders\": [ { \"id\": 1 ", true)]
    [InlineData("{ \"reminders\": [ { \"id\": 1, \"due\": \"2026-01-01T00:00:00+00:00\" } ] }", true)]
    [InlineData("[1, 2]", true)]
    [InlineData("{ \"reminders\": [] }", false)]
    public void A_missing_or_broken_file_reads_as_no_reminders(string? text, bool problem)
    {
        using var temp = new TempFolder();
        if (text is not null)
        {
            File.WriteAllText(ReminderSchedule.PathIn(temp.Path), text);
        }

        var read = ReminderSchedule.Read(temp.Path);

        Assert.Empty(read.Reminders);
        // No file is the normal state before a first run and is no problem. Valid JSON of the
        // wrong shape is one, and so is an entry that has just an id and a due time: it makes the
        // read come back empty, not partly filled.
        Assert.Equal(problem, read.Problem is not null);
    }

    [Fact]
    public void A_data_folder_that_cannot_hold_the_file_is_told_not_thrown()
    {
        using var temp = new TempFolder();
        // An ordinary file stands where the folder should be, so no folder can be made there
        // whoever runs the test.
        var blocked = Path.Combine(temp.Path, "a-file");
        File.WriteAllText(blocked, "not a folder");

        var problem = ReminderSchedule.Write(blocked, [Reminder(1, 72)]);

        Assert.NotNull(problem);
        Assert.Contains(ReminderSchedule.FileName, problem, StringComparison.Ordinal);
    }
}
