using Pipebloom.Engine.Platform;
using Pipebloom.Game.Content;

namespace Pipebloom.Desktop.Platform;

/// <summary>
/// The computer as the game's device: the window's full-screen flag, applied between frames; the
/// screen's sleep timeout, kept; the app's names and version; the internet, as the system answers
/// (<see cref="SystemReachability"/>), or never when the program runs offline; the system's clock and
/// time zone; quitting, which ends the loop after the frame. Main thread only, but for
/// <see cref="Reachability"/>, which the ad network asks from its own thread.
/// </summary>
/// <param name="window">The window's full-screen state: whether it is full screen, and a switch of it.</param>
/// <param name="windowed">The window stays a window whatever the game asks (tests and screenshots); the player's key still switches it.</param>
/// <param name="reachability">The system's answer, asked only when not offline; without one, not reachable.</param>
internal sealed class DesktopDevice(DesktopDevice.IWindow window, bool offline, bool windowed, Func<NetworkReachability>? reachability = null) : IDevice
{
    /// <summary>The window's full-screen state, as raylib has it; a fake in tests.</summary>
    internal interface IWindow
    {
        bool IsFullScreen { get; }

        void ToggleFullScreen();
    }

    /// <summary>
    /// Kept for the game to read back. A computer's screen saver follows its own settings; the game
    /// asks it nothing.
    /// </summary>
    public int SleepTimeout { get; set; } = SleepTimeouts.SystemSetting;

    /// <summary>The full screen the game asks for; the window follows it between frames, unless kept windowed.</summary>
    public bool FullScreen { get; set; }

    public string ProductName => AppIdentity.ProductName;

    public string PackageId => AppIdentity.PackageId;

    public string Version => AppIdentity.Version;

    public NetworkReachability Reachability => offline || reachability is null ? NetworkReachability.NotReachable : reachability();

    /// <summary>How far the game's wall clock runs ahead of the computer's; a developer's option, to see what a day away brings.</summary>
    public TimeSpan ClockShift { get; init; }

    public DateTime Now => DateTime.Now + ClockShift;

    public TimeSpan UtcOffset => TimeZoneInfo.Local.GetUtcOffset(DateTime.Now);

    public TimeSpan UtcOffsetAt(DateTime universal) => TimeZoneInfo.Local.GetUtcOffset(DateTime.SpecifyKind(universal, DateTimeKind.Utc));

    /// <summary>The game asked to end; the host ends its loop once the frame is drawn.</summary>
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;

    /// <summary>
    /// Between frames: the player's full-screen key (F11) switches the window, and the game's flag
    /// follows what the player chose; otherwise the window is brought to the game's flag, unless it is
    /// kept windowed.
    /// </summary>
    public void ApplyWindowRequests(bool fullScreenKey)
    {
        if (fullScreenKey)
        {
            window.ToggleFullScreen();
            FullScreen = window.IsFullScreen;
            return;
        }

        if (!windowed && FullScreen != window.IsFullScreen)
        {
            window.ToggleFullScreen();
        }
    }
}
