using System.Diagnostics;
using System.Globalization;

namespace Pipebloom.Engine.Hosting;

/// <summary>
/// One step of the start-up trace: what was done, whether the main thread did it, and when it ended,
/// measured from the origin the trace was read against (the process's start, for a host).
/// </summary>
public readonly record struct StartupStep(string Name, bool OnMainThread, TimeSpan At)
{
    /// <summary>The step as the trace file shows it: the thread, the milliseconds, the name.</summary>
    public override string ToString() => Line(null);

    /// <summary>
    /// The step's line, with the milliseconds since <paramref name="previousOnMain"/> (the main
    /// thread's step before it) in brackets when it is the main thread's: how long that step took.
    /// </summary>
    public string Line(StartupStep? previousOnMain)
    {
        var took = OnMainThread && previousOnMain is { } previous
            ? string.Create(CultureInfo.InvariantCulture, $"(+{(At - previous.At).TotalMilliseconds:0.0})")
            : "";
        return string.Create(CultureInfo.InvariantCulture, $"{(OnMainThread ? "main   " : "worker ")}{At.TotalMilliseconds,8:0.0} ms {took,8}  {Name}");
    }
}

/// <summary>
/// The named steps of a run's start-up in the order they ended, each with the time it ended: the
/// host marks its own (the command line read, the window open, a scene loaded, the first frame
/// drawn), and the work a first frame could wait for marks each piece it does (a level file read, a
/// clip synthesised, a shared picture painted), with the thread it ran on. Process-wide, as the work
/// it watches is: shared pictures and clips are made once for every engine of the process. Any
/// thread; it keeps the first <see cref="Capacity"/> steps after <see cref="Begin"/>.
/// </summary>
public static class StartupTrace
{
    public const int Capacity = 1024;

    private static readonly Lock Gate = new();
    private static readonly List<(string Name, bool OnMainThread, long Stamp)> Steps = [];
    private static int _mainThread = -1;
    private static long _begunStamp = Stopwatch.GetTimestamp();
    private static DateTime _begunUtc = DateTime.UtcNow;

    /// <summary>Forgets the steps so far; the caller's thread is the main thread from now on. A host calls it first thing.</summary>
    public static void Begin()
    {
        lock (Gate)
        {
            Steps.Clear();
            _mainThread = Environment.CurrentManagedThreadId;
            _begunStamp = Stopwatch.GetTimestamp();
            _begunUtc = DateTime.UtcNow;
        }
    }

    /// <summary>Any thread: <paramref name="step"/> has just been done.</summary>
    public static void Mark(string step)
    {
        ArgumentNullException.ThrowIfNull(step);
        lock (Gate)
        {
            // Timed inside the lock, so that the steps' times keep their order.
            if (Steps.Count < Capacity)
            {
                Steps.Add((step, Environment.CurrentManagedThreadId == _mainThread, Stopwatch.GetTimestamp()));
            }
        }
    }

    /// <summary>
    /// The steps so far, oldest first, each timed from <paramref name="originUtc"/> (the process's
    /// start, say): the system's clock once, at <see cref="Begin"/>, and the monotonic clock since.
    /// </summary>
    public static IReadOnlyList<StartupStep> Snapshot(DateTime originUtc)
    {
        lock (Gate)
        {
            var begun = _begunUtc - originUtc;
            return [.. Steps.Select(s => new StartupStep(s.Name, s.OnMainThread, begun + Stopwatch.GetElapsedTime(_begunStamp, s.Stamp)))];
        }
    }

    /// <summary>The trace file's lines for <paramref name="steps"/>: each main-thread step also says how long it took since the one before.</summary>
    public static IEnumerable<string> Lines(IReadOnlyList<StartupStep> steps)
    {
        ArgumentNullException.ThrowIfNull(steps);
        StartupStep? previousOnMain = null;
        foreach (var step in steps)
        {
            yield return step.Line(previousOnMain);
            if (step.OnMainThread)
            {
                previousOnMain = step;
            }
        }
    }
}
