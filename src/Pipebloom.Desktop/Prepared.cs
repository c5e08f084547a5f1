namespace Pipebloom.Desktop;

/// <summary>
/// Something the start-up makes on a worker thread from the moment this is made, for the main
/// thread to take where it is first needed (waiting there if the worker is not done, and meeting
/// any error the making threw). The maker must touch nothing but what it makes, so no game state is
/// reached off the main thread. What is made but never taken, as when a run ends early, is disposed
/// with this when it is disposable; what is taken is the taker's.
/// </summary>
internal sealed class Prepared<T> : IDisposable
{
    private readonly Task<T> _making;
    private bool _taken;

    public Prepared(Func<T> make) => _making = Task.Run(make);

    /// <summary>Main thread, once: what was made, waited for.</summary>
    public T Take()
    {
        ObjectDisposedException.ThrowIf(_taken, this);
        _taken = true;
        return _making.GetAwaiter().GetResult();
    }

    public void Dispose()
    {
        if (_taken)
        {
            return;
        }

        _taken = true;
        try
        {
            _making.Wait();
        }
        catch (AggregateException)
        {
            // Never taken, so no one is waiting to hear why it could not be made.
        }

        if (_making.IsCompletedSuccessfully)
        {
            (_making.Result as IDisposable)?.Dispose();
        }
    }
}
