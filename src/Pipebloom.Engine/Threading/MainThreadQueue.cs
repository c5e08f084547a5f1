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

    public int Count => _pending.Count;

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
