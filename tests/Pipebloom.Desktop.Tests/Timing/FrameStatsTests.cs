/*
 * Checks the figures FrameStats works out from recorded timestamps, and the text line FrameSummary
 * makes of them. Tests turn milliseconds into Stopwatch ticks with Ticks, call Start and then
 * FrameEnded for each frame, and compare what Summarize returns. Recorded does this for a list of
 * frame times when the draw counts don't matter. No test waits for real time to pass, so the
 * expected numbers can be worked out by hand.
 */
using System.Diagnostics;
using Pipebloom.Desktop.Timing;

namespace Pipebloom.Desktop.Tests.Timing;

public class FrameStatsTests
{
    /// <summary>Frame times in milliseconds, and the p50, p95 and p99 (nearest rank) and mean rate they give.</summary>
    public static TheoryData<double[], double, double, double, double> Runs => new()
    {
        { [16], 16, 16, 16, 62.5 },
        { Enumerable.Range(1, 100).Select(i => (double)i).ToArray(), 50, 95, 99, 100 * 1000.0 / 5050 },
        // One long frame in a hundred is the 100th rank, beyond the 99th; two reach it.
        { [.. Enumerable.Repeat(10.0, 99), 50], 10, 10, 10, 100 * 1000.0 / 1040 },
        { [.. Enumerable.Repeat(10.0, 98), 50, 50], 10, 10, 50, 100 * 1000.0 / 1080 },
        // Order does not matter.
        { [40, 10, 30, 20], 20, 40, 40, 4 * 1000.0 / 100 },
        { [0.5, 0.25], 0.25, 0.5, 0.5, 2 * 1000.0 / 0.75 },
    };

    /// <summary>
    /// Nearest rank picks a recorded time and never interpolates. For 40, 10, 30, 20 the sorted p50
    /// is rank 2 of 4, which is 20, and p95 is rank 3.8 rounded up to 4, which is 40.
    /// </summary>
    [Theory]
    [MemberData(nameof(Runs))]
    public void Percentiles_and_the_mean_rate_come_from_the_frame_times(double[] milliseconds, double p50, double p95, double p99, double fps)
    {
        var stats = Recorded(new FrameStats(), milliseconds);

        var summary = stats.Summarize();
        Assert.Equal(milliseconds.Length, summary.Frames);
        Assert.Equal((p50, p95, p99), (summary.P50Milliseconds, summary.P95Milliseconds, summary.P99Milliseconds), Tolerance);
        Assert.Equal(fps, summary.MeanFps, 6);
    }

    [Fact]
    public void Once_the_ring_is_full_the_percentiles_follow_the_latest_frames_and_the_count_and_rate_the_whole_run()
    {
        // Nine frames go into four slots, so only the four 9 ms frames remain for the percentiles.
        // The rate still covers 5 * 1 + 4 * 9 = 41 ms.
        var stats = Recorded(new FrameStats(capacity: 4), [1, 1, 1, 1, 1, 9, 9, 9, 9]);

        var summary = stats.Summarize();
        Assert.Equal((9, 9, 9), (summary.P50Milliseconds, summary.P95Milliseconds, summary.P99Milliseconds), Tolerance);
        Assert.Equal(9, summary.Frames);
        Assert.Equal(9 * 1000.0 / 41, summary.MeanFps, 6);
    }

    [Fact]
    public void Draw_calls_and_triangles_are_given_per_frame_as_a_mean_and_a_maximum()
    {
        var stats = new FrameStats();
        stats.Start(0);
        var counts = new[] { (10, 1000), (30, 900), (20, 3000) };
        for (var i = 0; i < counts.Length; i++)
        {
            stats.FrameEnded(Ticks(i + 1), counts[i].Item1, counts[i].Item2);
        }

        var summary = stats.Summarize();
        // The means are 60 / 3 = 20 and 4900 / 3 = 1633.33. The two maxima come from different
        // frames, the second and the third, so each has to be tracked by itself.
        Assert.Equal((20.0, 30, 1633.33, 3000), (summary.MeanDrawCalls, summary.MaxDrawCalls, Math.Round(summary.MeanTriangles, 2), summary.MaxTriangles));
    }

    [Fact]
    public void Starting_again_forgets_the_frames_before()
    {
        var stats = Recorded(new FrameStats(), [100, 100, 100]);
        stats.FrameEnded(Ticks(400), 99, 99999);

        var timestamp = Ticks(1000);
        stats.Start(timestamp);
        // The frame is 5 ms long only if it is measured from the new start; measured from the last
        // frame, at 400 ms, it would be 605 ms.
        stats.FrameEnded(timestamp + Ticks(5), 2, 20);

        Assert.Equal(new FrameSummary(1, 200, 5, 5, 5, 2, 2, 20, 20), stats.Summarize());
    }

    [Fact]
    public void Nothing_recorded_gives_an_empty_summary()
    {
        var stats = new FrameStats();
        stats.Start(Ticks(3));

        // Start alone counts as no frame, and each figure must come out as 0, not as the result of
        // dividing by no frames.
        Assert.Equal(default, stats.Summarize());
    }

    [Fact]
    public void Recording_a_frame_allocates_nothing()
    {
        var stats = new FrameStats();
        stats.Start(0);
        // One frame is recorded before measuring, so that any cost of the first call stays out of
        // the count.
        stats.FrameEnded(Ticks(1), 1, 1);

        // The counter belongs to this thread, so tests running on other threads don't disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 2; i < 100_000; i++)
        {
            stats.FrameEnded(Ticks(i), i % 50, i);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    public static TheoryData<TimeSpan?, string> Lines => new()
    {
        { TimeSpan.FromMilliseconds(812.4), "first frame 812 ms after process start" },
        { null, "first frame - after process start" },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void The_line_gives_every_figure_once(TimeSpan? firstFrame, string start)
    {
        // The inputs carry more digits than the line shows, so rounding is checked too: 59.94
        // becomes 59.9 and 16.666 becomes 16.67.
        var line = new FrameSummary(600, 59.94, 16.666, 16.9, 17.25, 34, 36, 12345.4, 12400).ToLine(firstFrame);

        Assert.Equal(
            $"Pipebloom stats: 600 frames, 59.9 fps, frame ms p50 16.67 p95 16.90 p99 17.25, draw calls mean 34.0 max 36, triangles mean 12345 max 12400, {start}",
            line);
    }

    /// <summary>
    /// Allows for times being rounded to whole ticks. The constant hash keeps the comparer
    /// consistent, as two tuples that count as equal may differ slightly.
    /// </summary>
    private static readonly IEqualityComparer<(double, double, double)> Tolerance = EqualityComparer<(double, double, double)>.Create(
        (a, b) => Math.Abs(a.Item1 - b.Item1) < 1e-4 && Math.Abs(a.Item2 - b.Item2) < 1e-4 && Math.Abs(a.Item3 - b.Item3) < 1e-4,
        _ => 0);

    private static long Ticks(double milliseconds) => (long)Math.Round(milliseconds * Stopwatch.Frequency / 1000);

    private static FrameStats Recorded(FrameStats stats, double[] milliseconds)
    {
        stats.Start(0);
        var at = 0.0;
        foreach (var ms in milliseconds)
        {
            // Rounding the running total, not each frame time, keeps rounding errors from adding
            // up over a long list.
            at += ms;
            stats.FrameEnded(Ticks(at), 0, 0);
        }

        return stats;
    }
}
