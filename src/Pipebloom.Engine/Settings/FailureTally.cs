using System.Globalization;

namespace Pipebloom.Engine.Settings;

/// <summary>
/// Keeps a store's failing calls from flooding the log. The first failure of each kind (an action
/// such as "write" and the storage's error code) is logged in full; the ones after it are counted,
/// and the count is logged when it reaches 10, 100, 1000 and so on, then once more at
/// <see cref="Close"/> if it has grown since. A game that writes in a loop against a store that
/// has gone read-only thus logs a handful of lines an hour, not thousands a second, and still says
/// how often it failed and whether it went on failing. Safe on any thread: each line is logged
/// under one lock, so the log is called one line at a time.
/// </summary>
internal sealed class FailureTally(Action<string> log, string location)
{
    private readonly Lock _gate = new();

    // In the order the kinds first failed, which is the order their counts are logged at close.
    private readonly OrderedDictionary<(string Action, int Code), Tally> _tallies = [];

    /// <summary>Counts one failure; <paramref name="firstLine"/> is what is logged when it is the first of its kind.</summary>
    public void Add(string action, int code, string reason, string firstLine)
    {
        lock (_gate)
            Count(action, code, reason, firstLine);
    }

    /// <summary>Logs one line of the store's own, in turn with the tally's.</summary>
    public void Log(string line)
    {
        lock (_gate)
            log(line);
    }

    private void Count(string action, int code, string reason, string firstLine)
    {
        if (!_tallies.TryGetValue((action, code), out var tally))
        {
            _tallies[(action, code)] = new Tally(reason);
            log(firstLine + " Further failures like this are counted, not logged one by one.");
            return;
        }

        tally.Count++;
        if (tally.Count == tally.NextMilestone)
        {
            tally.NextMilestone *= 10;
            tally.Reported = tally.Count;
            log(Line(action, tally, "have failed so far"));
        }
    }

    /// <summary>Logs each count that has grown since it was last logged; called when the store closes.</summary>
    public void Close()
    {
        lock (_gate)
            CloseCounts();
    }

    private void CloseCounts()
    {
        foreach (var ((action, _), tally) in _tallies)
        {
            if (tally.Count > tally.Reported)
            {
                tally.Reported = tally.Count;
                log(Line(action, tally, "failed in all"));
            }
        }
    }

    private string Line(string action, Tally tally, string what) =>
        string.Create(CultureInfo.InvariantCulture, $"Settings: {tally.Count} {action}s in {location} {what} ({tally.Reason}).");

    private sealed class Tally(string reason)
    {
        public string Reason { get; } = reason.TrimEnd('.');

        public long Count { get; set; } = 1;

        // The count last logged; the first failure was logged in full, which counts as telling it.
        public long Reported { get; set; } = 1;

        public long NextMilestone { get; set; } = 10;
    }
}
