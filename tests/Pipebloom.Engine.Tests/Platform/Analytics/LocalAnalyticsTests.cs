/*
 * Checks an analytics service that queues events and exception reports and writes them to a file
 * as one JSON object a line. Most tests work at one of two levels: through LocalAnalytics, which
 * applies the collection switches and the naming rules, or directly on AnalyticsFile, where the
 * queue capacity and the size limit can be made small. Writing goes on behind the caller, so a
 * test has to dispose the service, or flush the file, before it reads the records back. Every test
 * works in its own temporary folder, and those that compare times pass in a fixed one.
 */
using Pipebloom.Engine.Logging;
using Pipebloom.Engine.Platform;
using Pipebloom.Engine.Platform.Analytics;
using Pipebloom.Engine.Tests.Settings;

namespace Pipebloom.Engine.Tests.Platform.Analytics;

/// <summary>The desktop's local service and the JSON-lines file it keeps.</summary>
public class LocalAnalyticsTests
{
    /// <summary>
    /// The milliseconds are not zero and the kind is UTC, so a round trip that lost either would
    /// show.
    /// </summary>
    private static readonly DateTime Moment = new(2026, 3, 4, 5, 6, 7, 890, DateTimeKind.Utc);

    /// <summary>
    /// Each row has one offending argument beside plain ones, so a refusal can only come from that
    /// argument.
    /// </summary>
    public static TheoryData<string, string, string> Refusals => new()
    {
        { new string('e', 41), "p", "v" },
        { "2nd", "p", "v" },
        { "google_thing", "p", "v" },
        { "with space", "p", "v" },
        { "fine", "firebase_p", "v" },
        { "fine", "p-q", "v" },
        { "fine", "p", new string('v', 101) },
    };

    [Fact]
    public void Events_and_reports_come_back_from_the_file_as_they_went_in()
    {
        using var temp = new TempFolder();
        // The "nested" folder does not exist yet, so the service has to create it before the first
        // write.
        var path = Path.Combine(temp.Root, "nested", AnalyticsFile.FileName);
        var analytics = new LocalAnalytics(path, utcNow: () => Moment);
        analytics.SetAnalyticsCollectionEnabled(true);
        analytics.SetCrashCollectionEnabled(true);

        // A line break written raw would split this record over two lines and spoil the count of
        // three below.
        analytics.LogEvent("level_start", ("level", "7"), ("mode", "quote \" and line\nbreak é"));
        analytics.LogEvent("menu_open");
        analytics.LogException(Caught());
        // Dispose has to write out what is still queued, since nothing else waits before the file
        // is read.
        analytics.Dispose();

        var records = AnalyticsFile.Read(path);
        Assert.Equal(3, records.Count);
        // Record equality compares the parameter lists as objects, not item by item, so the
        // expected record borrows the list that was read and the next assertion checks its
        // contents.
        Assert.Equal(AnalyticsRecord.Event(Moment, "level_start", [("level", "7"), ("mode", "quote \" and line\nbreak é")]) with { Parameters = records[0].Parameters }, records[0]);
        Assert.Equal([("level", "7"), ("mode", "quote \" and line\nbreak é")], records[0].Parameters);
        Assert.Equal(("menu_open", 0), (records[1].Name, records[1].Parameters.Count));
        var report = records[2];
        Assert.Equal((AnalyticsRecord.ExceptionKind, "System.InvalidOperationException", "gone wrong", false), (report.Kind, report.Name, report.Message, report.Fatal));
        Assert.Contains(nameof(Caught), report.Stack, StringComparison.Ordinal);
        // DateTime equality ignores the kind, so the kind is compared separately.
        Assert.All(records, r => Assert.Equal((Moment, DateTimeKind.Utc), (r.Time, r.Time.Kind)));

        // One object a line, with the time in ISO 8601 universal time.
        var lines = File.ReadAllLines(path);
        Assert.Equal(3, lines.Length);
        Assert.StartsWith("{\"time\":\"2026-03-04T05:06:07.8900000Z\",\"kind\":\"event\",\"name\":\"level_start\",\"parameters\":{\"level\":\"7\"", lines[0], StringComparison.Ordinal);
    }

    [Fact]
    public void A_second_run_adds_to_the_file_and_keeps_the_first_run_s_lines()
    {
        using var temp = new TempFolder();
        var path = Path.Combine(temp.Root, AnalyticsFile.FileName);
        foreach (var level in new[] { "1", "2" })
        {
            // Disposed at the end of each pass, so the first run has closed the file before the
            // second opens it.
            using var analytics = new LocalAnalytics(path, utcNow: () => Moment);
            analytics.SetAnalyticsCollectionEnabled(true);
            analytics.LogEvent("level_start", ("level", level));
        }

        Assert.Equal(["1", "2"], AnalyticsFile.Read(path).Select(r => r.Parameters[0].Value));
    }

    [Theory]
    [MemberData(nameof(Refusals))]
    public void An_event_that_breaks_a_rule_is_refused_with_a_warning_and_not_written(string name, string parameter, string value)
    {
        using var temp = new TempFolder();
        var path = Path.Combine(temp.Root, AnalyticsFile.FileName);
        var log = new RecordingLogSink();
        var analytics = new LocalAnalytics(path) { Log = new Logger(log) };
        analytics.SetAnalyticsCollectionEnabled(true);

        analytics.LogEvent(name, (parameter, value));
        // A good event after the refused one shows that a refusal leaves the service working.
        analytics.LogEvent("after", ("p", "v"));
        analytics.Dispose();

        var warning = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.StartsWith("Analytics: ", warning.Message, StringComparison.Ordinal);
        Assert.EndsWith("; the event is not logged", warning.Message, StringComparison.Ordinal);
        Assert.Equal(["after"], AnalyticsFile.Read(path).Select(r => r.Name));
    }

    [Fact]
    public void Nothing_is_written_before_collection_is_switched_on()
    {
        using var temp = new TempFolder();
        var path = Path.Combine(temp.Root, AnalyticsFile.FileName);
        var analytics = new LocalAnalytics(path);

        // Events from before the switch are dropped, not held back: "early" must still be missing
        // once collection is on.
        analytics.LogEvent("early");
        analytics.LogException(Caught());
        analytics.SetAnalyticsCollectionEnabled(true);
        analytics.LogEvent("late");
        analytics.Dispose();

        Assert.Equal(["late"], AnalyticsFile.Read(path).Select(r => r.Name));
    }

    [Theory]
    [InlineData(DependencyStatus.Available)]
    [InlineData(DependencyStatus.UnavailableMissing)]
    [InlineData(DependencyStatus.UnavailableUpdaterequired)]
    public async Task The_check_completes_with_the_status_the_service_was_given(DependencyStatus status)
    {
        using var temp = new TempFolder();
        using var analytics = new LocalAnalytics(Path.Combine(temp.Root, AnalyticsFile.FileName), status);

        // The time limit turns a check that never completes into a failure instead of a hung run.
        Assert.Equal(status, await analytics.CheckAndFixDependenciesAsync().WaitAsync(TimeSpan.FromSeconds(10)));
    }

    [Fact]
    public void A_full_queue_refuses_at_once_instead_of_making_the_caller_wait()
    {
        using var temp = new TempFolder();

        // The folder is a file, so the writer fails at its first record, and is told once.
        var blocked = Path.Combine(temp.Root, "blocked");
        File.WriteAllText(blocked, "");
        var warnings = new List<string>();
        using var file = new AnalyticsFile(Path.Combine(blocked, AnalyticsFile.FileName), 2, warnings.Add);

        var accepted = Enumerable.Range(0, 1000).Count(i => file.TryAppend(AnalyticsRecord.Event(Moment, "e" + i, [])));

        // The queue holds two, so at least the first two are accepted even if the writer has not
        // started. How many more get in depends on how fast the writer empties it, so the upper
        // end is left open.
        Assert.InRange(accepted, 2, 1000);
        // True here means the queue was worked through, not that anything reached the disk: every
        // write fails in this test.
        Assert.True(file.Flush(TimeSpan.FromSeconds(10)));
        Assert.Contains("cannot be written", Assert.Single(warnings), StringComparison.Ordinal);
    }

    [Fact]
    public void A_full_file_is_set_aside_keeping_the_two_before_it_and_dropping_the_oldest()
    {
        using var temp = new TempFolder();
        var path = Path.Combine(temp.Root, AnalyticsFile.FileName);
        // The added one is the line break. Names from e100 to e118 have the same length and share
        // one time, so every line is equally long.
        var line = AnalyticsFile.Format(AnalyticsRecord.Event(Moment, "e100", [])).Length + 1;
        const int PerFile = 4;

        // Two runs, as a player's sessions would: the second goes on from the first's file.
        var warnings = new List<string>();
        foreach (var run in new[] { Enumerable.Range(100, 10), Enumerable.Range(110, 9) })
        {
            // Four lines fit with one byte to spare and a fifth does not. The capacity of 64
            // exceeds either run, so no append is refused.
            using var file = new AnalyticsFile(path, 64, warnings.Add, maxBytes: (PerFile * line) + 1);
            foreach (var i in run)
            {
                Assert.True(file.TryAppend(AnalyticsRecord.Event(Moment, "e" + i, [])));
            }

            Assert.True(file.Flush(TimeSpan.FromSeconds(10)));
        }

        // 19 records fill four files of four and start a fifth: the two oldest files are gone, the rest in order from .2 to the current file.
        var names = new[] { 2, 1, 0 }.Select(age => AnalyticsFile.Read(AnalyticsFile.Rotated(path, age)).Select(r => r.Name).ToList()).ToList();
        // The first run ends with e108 and e109 in the current file. The second adds e110 and e111
        // to it before moving on, so the size already on disk counts towards the limit.
        Assert.Equal([["e108", "e109", "e110", "e111"], ["e112", "e113", "e114", "e115"], ["e116", "e117", "e118"]], names);
        Assert.All(new[] { 2, 1, 0 }, age => Assert.InRange(new FileInfo(AnalyticsFile.Rotated(path, age)).Length, 1, (PerFile * line) + 1));
        Assert.False(File.Exists(AnalyticsFile.Rotated(path, 3)));
        Assert.Equal([path + ".1", path + ".2"], [AnalyticsFile.Rotated(path, 1), AnalyticsFile.Rotated(path, 2)]);
        Assert.Empty(warnings);
    }

    [Fact]
    public void A_record_longer_than_a_whole_file_goes_alone_into_a_new_one()
    {
        using var temp = new TempFolder();
        var path = Path.Combine(temp.Root, AnalyticsFile.FileName);
        using (var file = new AnalyticsFile(path, 8, _ => { }, maxBytes: 200))
        {
            file.TryAppend(AnalyticsRecord.Event(Moment, "small", []));
            // The value alone exceeds the 200 bytes allowed. "small" is set aside to make room,
            // "big" is written whole, and "after" pushes both back one place, to .2 and .1.
            file.TryAppend(AnalyticsRecord.Event(Moment, "big", [("p", new string('v', 300))]));
            file.TryAppend(AnalyticsRecord.Event(Moment, "after", []));
            Assert.True(file.Flush(TimeSpan.FromSeconds(10)));
        }

        Assert.Equal(["small"], AnalyticsFile.Read(path + ".2").Select(r => r.Name));
        Assert.Equal(300, Assert.Single(AnalyticsFile.Read(path + ".1")).Parameters[0].Value.Length);
        Assert.Equal(["after"], AnalyticsFile.Read(path).Select(r => r.Name));
    }

    /// <summary>
    /// The exception is really thrown because one that is only constructed has no stack trace, and
    /// the report's stack is searched for this method's name.
    /// </summary>
    private static InvalidOperationException Caught()
    {
        try
        {
            throw new InvalidOperationException("gone wrong");
        }
        catch (InvalidOperationException ex)
        {
            return ex;
        }
    }
}
