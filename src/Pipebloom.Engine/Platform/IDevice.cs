namespace Pipebloom.Engine.Platform;

/// <summary>How the internet can be reached, as a phone tells it apart.</summary>
public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}

/// <summary>
/// The device and the app as the platform sees them: the screen's sleep timeout and full-screen
/// flag, the app's names and version, whether the internet is reachable, the wall clock, and quitting. Main
/// thread only. Requests that change the window (full screen, quitting) take effect between frames.
/// </summary>
public interface IDevice
{
    /// <summary>Seconds of no input before the screen may sleep, or <see cref="SleepTimeouts.NeverSleep"/>.</summary>
    int SleepTimeout { get; set; }

    bool FullScreen { get; set; }

    /// <summary>The app's name as the player sees it.</summary>
    string ProductName { get; }

    /// <summary>The app's identifier in its store, such as "com.example.game".</summary>
    string PackageId { get; }

    /// <summary>The app's version as the player sees it, such as "1.0.0".</summary>
    string Version { get; }

    NetworkReachability Reachability { get; }

    /// <summary>The wall clock, in local time.</summary>
    DateTime Now { get; }

    /// <summary>The local time zone's offset from universal time, now.</summary>
    TimeSpan UtcOffset { get; }

    /// <summary>The local time zone's offset from universal time at a universal instant (daylight saving may differ from now).</summary>
    TimeSpan UtcOffsetAt(DateTime universal) => UtcOffset;

    /// <summary>Asks the app to end after the current frame.</summary>
    void Quit();
}

public static class SleepTimeouts
{
    /// <summary>The screen never sleeps while the app runs.</summary>
    public const int NeverSleep = -1;

    /// <summary>The device's own setting.</summary>
    public const int SystemSetting = -2;
}

/// <summary>
/// A device a test scripts: every value can be set, and the requests made of it are kept. The
/// headless host's, and the default of an engine that is given none.
/// </summary>
public sealed class FakeDevice : IDevice
{
    private readonly Func<DateTime> _now;

    /// <param name="now">The wall clock; a fixed moment when not given.</param>
    public FakeDevice(Func<DateTime>? now = null) => _now = now ?? (() => new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local));

    public int SleepTimeout { get; set; } = SleepTimeouts.SystemSetting;

    public bool FullScreen { get; set; }

    public string ProductName { get; set; } = "Test app";

    public string PackageId { get; set; } = "com.example.testapp";

    public string Version { get; set; } = "1.0.0";

    public NetworkReachability Reachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;

    public DateTime Now => _now();

    public TimeSpan UtcOffset { get; set; } = TimeSpan.Zero;

    /// <summary>The offset at a universal instant; by default the offset of now.</summary>
    public Func<DateTime, TimeSpan>? OffsetAt { get; set; }

    public TimeSpan UtcOffsetAt(DateTime universal) => OffsetAt?.Invoke(universal) ?? UtcOffset;

    /// <summary>How many times the app was asked to quit.</summary>
    public int QuitRequests { get; private set; }

    public void Quit() => QuitRequests++;
}
