namespace Pipebloom.Engine.Platform;

/// <summary>
/// The device's local notifications: reminders the app schedules for later, which the device shows
/// when they fall due, also while the app is not running. Main thread only; neither call waits for
/// anything slow (a platform that hands reminders on to the system does so in the background).
/// </summary>
public interface ILocalNotifications
{
    /// <summary>Removes every reminder this app scheduled that has not been shown yet.</summary>
    void CancelAll();

    /// <summary>Schedules one reminder, due <see cref="LocalNotification.Delay"/> from now by the device's wall clock.</summary>
    void Schedule(LocalNotification notification);
}

/// <summary>
/// One reminder as the app asks for it: how it is known, when it falls due (a delay from the moment
/// it is scheduled), what it says, and how it presents itself where the device can do so (a sound,
/// a vibration, the notification light, a small icon with its colour, a ticker line, a large icon).
/// Icons are named, not drawn: each platform finds the picture of that name among its own.
/// </summary>
public sealed record LocalNotification(int Id, TimeSpan Delay, string Title, string Message)
{
    public bool Sound { get; init; } = true;

    public bool Vibration { get; init; } = true;

    public bool Light { get; init; } = true;

    public string SmallIcon { get; init; } = "";

    public Color SmallIconColor { get; init; } = Color.White;

    public string TickerText { get; init; } = "";

    public string LargeIcon { get; init; } = "";
}

/// <summary>A reminder the device holds, with the moment it falls due on the device's wall clock (local time).</summary>
public sealed record PendingNotification(LocalNotification Notification, DateTime Due);
