using System.Collections.Concurrent;

namespace Pipebloom.Engine.Threading;

/// <summary>
/// Callbacks that other threads (simulated SDKs, worker tasks) hand to the main thread. The engine
/// drains the queue at the start of every frame, after input is sampled and before any update, so
/// handlers see game state between frames only.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _pending = new();
    private int _mainThread = Environment.CurrentManagedThreadId;
    private long _checks;
    private long _offThreadCalls;

    public int Count => _pending.Count;

    /// <summary>The caller is on the thread that runs the engine's frames (before the first frame, the one that made the engine).</summary>
    public bool IsMainThread => Environment.CurrentManagedThreadId == Volatile.Read(ref _mainThread);

    /// <summary>How many times <see cref="CheckMainThread"/> has run, on any thread.</summary>
    public long Checks => Interlocked.Read(ref _checks);

    /// <summary>How many of those checks found their caller off the main thread. Zero in a sound run.</summary>
    public long OffThreadCalls => Interlocked.Read(ref _offThreadCalls);

    /// <summary>
    /// Any thread. Code that touches game state calls this first: off the main thread it counts the
    /// fault and throws, so the state is never reached from there and a test can see that it was tried.
    /// </summary>
    public void CheckMainThread(string what)
    {
        Interlocked.Increment(ref _checks);
        if (!IsMainThread)
        {
            Interlocked.Increment(ref _offThreadCalls);
            throw new InvalidOperationException($"{what} ran on thread {Environment.CurrentManagedThreadId}, not on the engine's main thread: post it to the main-thread queue");
        }
    }

    /// <summary>The engine's frame runs on the caller's thread, which is the main thread from now on.</summary>
    internal void BindToCurrentThread() => Volatile.Write(ref _mainThread, Environment.CurrentManagedThreadId);

    /// <summary>Any thread. The callback runs on the main thread at the next frame start.</summary>
    public void Post(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _pending.Enqueue(callback);
    }

    /// <summary>
    /// Main thread. Runs the callbacks that were queued when the drain began; callbacks they post
    /// wait for the next frame, so a callback that re-posts itself cannot stall a frame.
    /// </summary>
    internal void Drain(Action<Exception> onError)
    {
        var count = _pending.Count;
        for (var i = 0; i < count && _pending.TryDequeue(out var callback); i++)
        {
            try
            {
                callback();
            }
            catch (Exception ex)
            {
                onError(ex);
            }
        }
    }
}
