using Pipebloom.Engine.Settings;

namespace Pipebloom.Desktop.Platform;

/// <summary>
/// The window's size between runs, kept in the stored settings as the player left it. The host shows
/// it every frame what size the window has; a new size is written once it has held for a moment (a
/// drag resizes the window every frame, and every write is a commit), or at the latest when the
/// window closes. The size the window opened at is not written again, so a size given for one run
/// (<c>--size</c>) is kept only if the player then resizes the window. Full screen and a minimized
/// window are not sizes to come back to and are passed over. Main thread only.
/// </summary>
internal sealed class WindowSizeMemory
{
    public const string WidthKey = "WindowWidth";
    public const string HeightKey = "WindowHeight";

    /// <summary>How long a new size must hold before it is written.</summary>
    public const long SettleMilliseconds = 500;

    private readonly ISettingsStore _store;
    private WindowSize _seen;
    private WindowSize? _pending;
    private long _pendingSince;

    public WindowSizeMemory(ISettingsStore store)
    {
        _store = store ?? throw new ArgumentNullException(nameof(store));
        var remembered = new WindowSize(store.GetInt(WidthKey), store.GetInt(HeightKey));
        Remembered = remembered.IsAllowed ? remembered : null;
    }

    /// <summary>The size the player last left the window at, when one is stored and within the allowed bounds.</summary>
    public WindowSize? Remembered { get; private set; }

    /// <summary>The size to open the window at before the monitor is known: the one asked for, else the remembered one, else <paramref name="fallback"/>.</summary>
    public WindowSize Opening(WindowSize? asked, WindowSize fallback) => asked ?? Remembered ?? fallback;

    /// <summary>
    /// The size the open window should have on a monitor of <paramref name="monitor"/> (empty when
    /// unknown): a size asked for stands as it is, a remembered one is made to fit the monitor.
    /// </summary>
    public WindowSize Fitted(WindowSize? asked, WindowSize fallback, WindowSize monitor)
    {
        var opening = Opening(asked, fallback);
        return asked is null && Remembered is not null && monitor.Width > 0 && monitor.Height > 0 ? opening.FitWithin(monitor) : opening;
    }

    /// <summary>The window opened (or was fitted) at <paramref name="size"/>; later sizes are the player's.</summary>
    public void Opened(WindowSize size)
    {
        _seen = size;
        _pending = null;
    }

    /// <summary>Once a frame: the window's size now, whether it is an ordinary window (not full screen or minimized), and the time in milliseconds.</summary>
    public void Observe(WindowSize size, bool ordinaryWindow, long nowMilliseconds)
    {
        if (!ordinaryWindow)
        {
            return;
        }

        if (size != _seen)
        {
            _seen = size;
            _pending = size.IsAllowed && size != Remembered ? size : null;
            _pendingSince = nowMilliseconds;
        }
        else if (_pending is { } pending && nowMilliseconds - _pendingSince >= SettleMilliseconds)
        {
            Write(pending);
        }
    }

    /// <summary>The window is closing: a size that has not settled yet is written now.</summary>
    public void Closing()
    {
        if (_pending is { } pending)
        {
            Write(pending);
        }
    }

    private void Write(WindowSize size)
    {
        _store.SetInt(WidthKey, size.Width);
        _store.SetInt(HeightKey, size.Height);
        Remembered = size;
        _pending = null;
    }
}
