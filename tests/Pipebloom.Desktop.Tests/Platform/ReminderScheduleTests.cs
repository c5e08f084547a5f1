/*
 * Tests the file that carries reminders from one run to the next, through ReminderSchedule's Write
 * and Read on a temporary folder made for each case. Read gives back a pair, the reminders and a
 * problem text, and a broken file yields an empty list plus one line of explanation instead of an
 * exception. Write answers null when it worked and a text when it did not. Most cases write a good
 * schedule first and then spoil or replace the file by hand, so they depend on the exact JSON that
 * Write produces.
 */
using Pipebloom.Desktop.Platform;
using Pipebloom.Desktop.Tests.Support;
using Pipebloom.Engine;
using Pipebloom.Engine.Platform;
using Pipebloom.Game.Tests.Content.Support;

namespace Pipebloom.Desktop.Tests.Platform;

/// <summary>The schedule file in the data folder: what is written is what is read, whole or not at all.</summary>
public class ReminderScheduleTests
{
    /// <summary>
    /// A fixed moment keeps due times the same on each run, and its offset of one hour shows
    /// whether the offset survives being written.
    /// </summary>
    private static readonly DateTimeOffset Now = new(2026, 3, 1, 9, 30, 0, TimeSpan.FromHours(1));

    /// <summary>
    /// Builds a reminder due the given hours after Now, so 72 gives 2026-03-04 09:30 +01:00. The
    /// green of 0.5 is there to be rounded: 0.5 * 255 is 127.5, which the round-trip test expects
    /// as 80 in "#008000FF".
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
        // None of these three nested folders exists, so Write has to create the whole chain
        // itself.
        var folder = Path.Combine(temp.Path, "not", "made", "yet");
        // The second reminder holds the awkward values: an id one below the largest int, text that
        // JSON must escape or encode, and Shown set to true.
        IReadOnlyList<ScheduledReminder> written = [Reminder(1, 72), Reminder(2_147_483_646, 144, "Quotes \" and \\ and ünïcödé 🌸") with { Shown = true }];

        Assert.Null(ReminderSchedule.Write(folder, written));
        var (read, problem) = ReminderSchedule.Read(folder);

        Assert.Null(problem);
        // Compares the lists item by item, so a field lost on the way makes the items unequal; the
        // asserts after it pin single values in case both sides were wrong alike.
        Assert.Equal(written, read);
        Assert.Equal(Now + TimeSpan.FromHours(72), read[0].Due);
        Assert.Equal("#008000FF", read[0].SmallIconColor);
        Assert.False(read[0].Vibration);
        // An exact list of names, so any leftover beside the schedule fails the test.
        Assert.Equal([ReminderSchedule.FileName], Directory.GetFiles(folder).Select(Path.GetFileName));
    }

    [Fact]
    public void A_new_schedule_replaces_the_old_one_whole()
    {
        using var temp = new TempFolder();
        ReminderSchedule.Write(temp.Path, [Reminder(1, 72), Reminder(2, 144), Reminder(3, 216)]);

        // Shares no id with the first schedule, so a Write that merged or appended would leave 1,
        // 2 or 3 behind.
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
        // Null stands for no file at all, which is a normal first start and no problem; an empty
        // string makes a file of zero length, which is one.
        if (text is not null)
        {
            File.WriteAllText(ReminderSchedule.PathIn(temp.Path), text);
        }

        var read = ReminderSchedule.Read(temp.Path);

        Assert.Empty(read.Reminders);
        Assert.Equal(problem, read.Problem is not null);
    }

    /// <summary>A change to a good schedule's JSON, and the problem told after the file's path; never the JSON library's words.</summary>
    public static TheoryData<string, string, string> Faults => new()
    {
        { "\"id\": 1", "\"id\": \"one\"", "notifications.json: reminders[0].id: \"one\" is not a whole number" },
        { "\"sound\": true", "\"sound\": 1", "notifications.json: reminders[0].sound: 1 is not true or false" },
        { "\"due\": \"", "\"due\": \"soon", "notifications.json: reminders[0].due: \"soon2026-03-04T09:30:00+01:00\" is not a date and time, such as \"2026-03-04T09:30:00+01:00\"" },
        { "\"title\": \"Pipebloom\",", "", "notifications.json: reminders[0].title: a reminder needs 'title'" },
        { "\"title\": \"Pipebloom\",", "\"title\": \"Pipebloom\", \"title\": \"x\",", "notifications.json: reminders[0].title: the field 'title' is given twice" },
        { "\"id\": 1,", "\"id\": 1 ", "notifications.json: line 5, column 7: reminders[0]: '\"' follows a value, where a ',' belongs (or the closing '}' or ']')" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_broken_schedule_is_told_in_the_words_of_the_game_s_files_with_the_field_or_the_line_and_column(string find, string replace, string problem)
    {
        using var temp = new TempFolder();
        // Due is set outright because the expected messages quote it: putting "soon" in front of
        // the value must give "soon2026-03-04T09:30:00+01:00".
        ReminderSchedule.Write(temp.Path, [Reminder(1, 72) with { Due = new DateTimeOffset(2026, 3, 4, 9, 30, 0, TimeSpan.FromHours(1)) }]);
        var path = ReminderSchedule.PathIn(temp.Path);
        var json = File.ReadAllText(path);
        // Replace changes nothing when the text is absent, so without this check a change in the
        // written JSON would leave the file whole and the later failure hard to understand.
        Assert.Contains(find, json, StringComparison.Ordinal);
        File.WriteAllText(path, json.Replace(find, replace, StringComparison.Ordinal));

        var read = ReminderSchedule.Read(temp.Path);

        Assert.Empty(read.Reminders);
        // Each expected problem starts with the file's name, so joining it to the folder gives the
        // full path followed by the message.
        Assert.Equal($"{Path.Combine(temp.Path, problem)}; it was not read", read.Problem);
    }

    [Fact]
    public void A_byte_order_mark_is_allowed()
    {
        using var temp = new TempFolder();
        ReminderSchedule.Write(temp.Path, [Reminder(1, 72)]);
        var path = ReminderSchedule.PathIn(temp.Path);
        // Puts the three bytes of the UTF-8 mark before the file's own. The array is built in
        // full, old bytes included, before WriteAllBytes empties the file.
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. File.ReadAllBytes(path)]);

        Assert.Equal((1, null), (ReminderSchedule.Read(temp.Path).Reminders.Count, ReminderSchedule.Read(temp.Path).Problem));
    }

    [LinuxFact]
    public async Task A_named_pipe_in_the_file_s_place_is_told_and_never_opened()
    {
        using var temp = new TempFolder();
        OddFiles.Make("named pipe", ReminderSchedule.PathIn(temp.Path));

        // Opening a named pipe to read blocks until somebody writes to it. Reading on another
        // thread with a limit of 20 seconds turns such a hang into a failed test.
        var read = await Task.Run(() => ReminderSchedule.Read(temp.Path)).WaitAsync(TimeSpan.FromSeconds(20));

        Assert.Empty(read.Reminders);
        Assert.Equal($"{ReminderSchedule.PathIn(temp.Path)}: the file cannot be read: it is a named pipe (FIFO), not a file; it was not read", read.Problem);
    }

    [Fact]
    public void A_data_folder_that_cannot_hold_the_file_is_told_not_thrown()
    {
        using var temp = new TempFolder();
        var blocked = Path.Combine(temp.Path, "a-file");
        // A plain file stands where the data folder should be, so no folder can be made there and
        // nothing can be written below it.
        File.WriteAllText(blocked, "not a folder");

        var problem = ReminderSchedule.Write(blocked, [Reminder(1, 72)]);

        Assert.NotNull(problem);
        Assert.Contains(ReminderSchedule.FileName, problem, StringComparison.Ordinal);
    }
}
