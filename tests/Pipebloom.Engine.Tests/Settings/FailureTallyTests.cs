/*
 * Checks how a flood of store failures is boiled down to a few log lines. The tests feed a
 * FailureTally one failure at a time and compare the whole log, order included. The first failure
 * of a kind is logged with its own message, later ones only raise a count that is reported at
 * powers of ten, and Close gives the totals still untold.
 */
using Pipebloom.Engine.Settings;

namespace Pipebloom.Engine.Tests.Settings;

public sealed class FailureTallyTests
{
    private const string Busy = "SQLite Error 5: 'database is locked'.";
    private const string ReadOnly = "SQLite Error 8: 'attempt to write a readonly database'.";
    /// <summary>
    /// The tally appends this to the first message of each kind, hence the leading space.
    /// </summary>
    private const string Counted = " Further failures like this are counted, not logged one by one.";

    // Runs of failures of one kind: how many, the lines while failing, and the lines added at close.
    public static TheoryData<int, string[], string[]> Runs => new()
    {
        { 1, ["first write" + Counted], [] },
        { 2, ["first write" + Counted], ["Settings: 2 writes in S failed in all (SQLite Error 5: 'database is locked')."] },
        { 9, ["first write" + Counted], ["Settings: 9 writes in S failed in all (SQLite Error 5: 'database is locked')."] },
        { 10, ["first write" + Counted, "Settings: 10 writes in S have failed so far (SQLite Error 5: 'database is locked')."], [] },
        { 11, ["first write" + Counted, "Settings: 10 writes in S have failed so far (SQLite Error 5: 'database is locked')."], ["Settings: 11 writes in S failed in all (SQLite Error 5: 'database is locked')."] },
        {
            28_308,
            [
                "first write" + Counted,
                "Settings: 10 writes in S have failed so far (SQLite Error 5: 'database is locked').",
                "Settings: 100 writes in S have failed so far (SQLite Error 5: 'database is locked').",
                "Settings: 1000 writes in S have failed so far (SQLite Error 5: 'database is locked').",
                "Settings: 10000 writes in S have failed so far (SQLite Error 5: 'database is locked').",
            ],
            ["Settings: 28308 writes in S failed in all (SQLite Error 5: 'database is locked')."]
        },
    };

    /// <summary>
    /// Close speaks only when the final count has not been logged yet: runs of 1 and 10 end in
    /// silence, while 2 and 11 get a total. A run of 28308 passes 10, 100, 1000 and 10000 and then
    /// closes with its full number.
    /// </summary>
    [Theory]
    [MemberData(nameof(Runs))]
    public void A_run_of_one_kind_logs_its_first_failure_then_counts_at_each_power_of_ten_and_at_close(int failures, string[] whileFailing, string[] atClose)
    {
        var log = new List<string>();
        var tally = new FailureTally(log.Add, "S");

        // Later messages differ from the first, so one that slipped into the log would break the
        // comparison.
        for (var i = 0; i < failures; i++)
            tally.Add("write", 5, Busy, i == 0 ? "first write" : "not logged: write " + i);

        Assert.Equal(whileFailing, log);
        tally.Close();
        Assert.Equal([.. whileFailing, .. atClose], log);
        // A second Close must not repeat the totals.
        tally.Close();
        Assert.Equal(whileFailing.Length + atClose.Length, log.Count);
    }

    [Fact]
    public void Each_kind_is_told_once_and_counted_on_its_own()
    {
        var log = new List<string>();
        var tally = new FailureTally(log.Add, "S");

        // Busy writes come at each i and reach 10 at i = 9; read-only ones come at 0, 4 and 8,
        // making 3. Interleaving must not mix the two counts.
        for (var i = 0; i < 12; i++)
        {
            tally.Add("write", 5, Busy, $"write {i} locked");
            if (i % 4 == 0)
                tally.Add("write", 8, ReadOnly, $"write {i} read-only");
        }

        // Operation and error together make the kind: delete and read share error 5 with the
        // writes, yet count apart. The lone delete gets no total at close, the two reads do.
        tally.Add("delete", 5, Busy, "delete locked");
        tally.Add("read", 5, Busy, "read locked");
        tally.Add("read", 5, Busy, "read locked again");
        tally.Close();

        Assert.Equal(
            [
                "write 0 locked" + Counted,
                "write 0 read-only" + Counted,
                "Settings: 10 writes in S have failed so far (SQLite Error 5: 'database is locked').",
                "delete locked" + Counted,
                "read locked" + Counted,
                "Settings: 12 writes in S failed in all (SQLite Error 5: 'database is locked').",
                "Settings: 3 writes in S failed in all (SQLite Error 8: 'attempt to write a readonly database').",
                "Settings: 2 reads in S failed in all (SQLite Error 5: 'database is locked').",
            ],
            log);
    }
}
