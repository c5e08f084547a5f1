namespace Pipebloom.Engine.Hosting;

/// <summary>One step of the start-up trace: what was done, and whether the main thread did it.</summary>
public readonly record struct StartupStep(string Name, bool OnMainThread)
{
    public override string ToString() => (OnMainThread ? "main   " : "worker ") + Name;
}

/// <summary>
/// The named steps of a run's start-up in the order they ended: the host marks its own (the window
/// open, the first frame drawn, a scene loaded), and the work a first frame could wait for marks each
/// piece it does (a level file read, a clip synthesised, a shared picture painted), with the thread
/// it ran on. It shows what the first frame waited for without timing anything. Process-wide, as the
/// work it watches is: shared pictures and clips are made once for every engine of the process. Any
/// thread; it keeps the first <see cref="Capacity"/> steps after <see cref="Begin"/>.
/// </summary>
public static class StartupTrace
{
    public const int Capacity = 1024;

    private static readonly Lock Gate = new();
    private static readonly List<StartupStep> Steps = [];
    private static int _mainThread = -1;

    /// <summary>Forgets the steps so far; the caller's thread is the main thread from now on. A host calls it first thing.</summary>
    public static void Begin()
    {
        lock (Gate)
        {
            Steps.Clear();
            _mainThread = Environment.CurrentManagedThreadId;
        }
    }

    /// <summary>Any thread: <paramref name="step"/> has just been done.</summary>
    public static void Mark(string step)
    {
        ArgumentNullException.ThrowIfNull(step);
        lock (Gate)
        {
            if (Steps.Count < Capacity)
            {
                Steps.Add(new StartupStep(step, Environment.CurrentManagedThreadId == _mainThread));
            }
        }
    }

    /// <summary>The steps so far, oldest first.</summary>
    public static IReadOnlyList<StartupStep> Snapshot()
    {
        lock (Gate)
        {
            return [.. Steps];
        }
    }
}
