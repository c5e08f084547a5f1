namespace Pipebloom.Engine.Ui;

/// <summary>
/// A list of listeners called in the order they were added. Listeners added or removed while the
/// event runs take effect from its next run.
/// </summary>
public sealed class UiEvent
{
    private Action[] _listeners = [];

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners = [.. _listeners, listener];
    }

    /// <summary>Removes the last added copy of <paramref name="listener"/>, if any.</summary>
    public void RemoveListener(Action listener)
    {
        var index = Array.LastIndexOf(_listeners, listener);
        if (index < 0)
        {
            return;
        }

        var kept = new Action[_listeners.Length - 1];
        Array.Copy(_listeners, kept, index);
        Array.Copy(_listeners, index + 1, kept, index, kept.Length - index);
        _listeners = kept;
    }

    public void RemoveAllListeners() => _listeners = [];

    /// <summary>Calls every listener; an exception from one propagates and skips the rest.</summary>
    public void Invoke()
    {
        foreach (var listener in _listeners)
        {
            listener();
        }
    }

    /// <summary>Calls every listener, reporting a failure and going on with the next.</summary>
    internal void InvokeEach(Action<Exception> onError)
    {
        foreach (var listener in _listeners)
        {
            try
            {
                listener();
            }
            catch (Exception ex)
            {
                onError(ex);
            }
        }
    }
}
