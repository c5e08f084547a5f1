using System.Diagnostics;
using System.Globalization;

namespace Pipebloom.Desktop.Timing;

/// <summary>
/// The frame times and draw counts of a run, recorded once per frame. A frame's time runs from the
/// end of the frame before (or from <see cref="Start"/>, for the first) to the end of its own, so it
/// holds the engine's frame, the drawing and any wait for the frame cap. Recording allocates
/// nothing: the times go into a ring made up front, and the counts into running sums.
/// Main thread only.
/// </summary>
/// <remarks>
/// The percentiles are taken over the last <see cref="Capacity"/> frames (18 minutes at 60 fps);
/// the frame count, the mean rate and the draw counts cover the whole run.
/// </remarks>
internal sealed class FrameStats
{
    public const int Capacity = 1 << 16;

    private readonly float[] _milliseconds;
    private long _last;
    private long _frames;
    private double _totalMilliseconds;
    private long _drawCallSum;
    private long _triangleSum;
    private int _maxDrawCalls;
    private int _maxTriangles;

    public FrameStats(int capacity = Capacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        _milliseconds = new float[capacity];
    }

    /// <summary>Frames recorded since the start.</summary>
    public long Frames => _frames;

    /// <summary>Forgets what was recorded and starts timing the next frame at <paramref name="timestamp"/> (a <see cref="Stopwatch"/> timestamp).</summary>
    public void Start(long timestamp)
    {
        _last = timestamp;
        _frames = 0;
        _totalMilliseconds = 0;
        _drawCallSum = 0;
        _triangleSum = 0;
        _maxDrawCalls = 0;
        _maxTriangles = 0;
    }

    /// <summary>A frame ended at <paramref name="timestamp"/> (a <see cref="Stopwatch"/> timestamp), having drawn what the counts say.</summary>
    public void FrameEnded(long timestamp, int drawCalls, int triangles)
    {
        var milliseconds = (timestamp - _last) * 1000.0 / Stopwatch.Frequency;
        _last = timestamp;
        _milliseconds[_frames % _milliseconds.Length] = (float)milliseconds;
        _frames++;
        _totalMilliseconds += milliseconds;
        _drawCallSum += drawCalls;
        _triangleSum += triangles;
        _maxDrawCalls = Math.Max(_maxDrawCalls, drawCalls);
        _maxTriangles = Math.Max(_maxTriangles, triangles);
    }

    /// <summary>What was recorded so far; called at the end, as it sorts a copy of the times.</summary>
    public FrameSummary Summarize()
    {
        if (_frames == 0)
        {
            return default;
        }

        var kept = (int)Math.Min(_frames, _milliseconds.Length);
        var sorted = _milliseconds[..kept];
        Array.Sort(sorted);
        return new FrameSummary(
            _frames,
            _totalMilliseconds > 0 ? _frames * 1000.0 / _totalMilliseconds : 0,
            Percentile(sorted, 0.50),
            Percentile(sorted, 0.95),
            Percentile(sorted, 0.99),
            (double)_drawCallSum / _frames,
            _maxDrawCalls,
            (double)_triangleSum / _frames,
            _maxTriangles);
    }

    /// <summary>The nearest-rank percentile: the smallest time that at least that share of the frames do not exceed.</summary>
    private static double Percentile(float[] sorted, double share) =>
        sorted[Math.Clamp((int)Math.Ceiling(share * sorted.Length) - 1, 0, sorted.Length - 1)];
}

/// <summary>A run's frames in figures: times in milliseconds, counts per frame.</summary>
internal readonly record struct FrameSummary(
    long Frames,
    double MeanFps,
    double P50Milliseconds,
    double P95Milliseconds,
    double P99Milliseconds,
    double MeanDrawCalls,
    int MaxDrawCalls,
    double MeanTriangles,
    int MaxTriangles)
{
    /// <summary>The one line <c>--stats</c> prints at exit; <paramref name="firstFrame"/> is how long after the process started the first frame was drawn.</summary>
    public string ToLine(TimeSpan? firstFrame) => string.Create(CultureInfo.InvariantCulture,
        $"Pipebloom stats: {Frames} frames, {MeanFps:0.0} fps, frame ms p50 {P50Milliseconds:0.00} p95 {P95Milliseconds:0.00} p99 {P99Milliseconds:0.00}, draw calls mean {MeanDrawCalls:0.0} max {MaxDrawCalls}, triangles mean {MeanTriangles:0} max {MaxTriangles}, first frame {(firstFrame is { } t ? t.TotalMilliseconds.ToString("0", CultureInfo.InvariantCulture) + " ms" : "-")} after process start");
}
