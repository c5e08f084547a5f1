namespace Pipebloom.Engine.Platform;

/// <summary>
/// A device's notifications as a test scripts and reads them: it keeps what the app scheduled, each
/// with the moment it falls due on the wall clock it is given, and shows nothing. A reminder is
/// pending until its moment comes, and shown from then on, unless a cancel removed it first. The
/// headless host's (on the host's wall clock), and the default of an engine that is given none.
/// </summary>
/// <remarks>
/// One instance may serve several hosts in turn, as one phone serves several launches of the app:
/// each host that is given it sets <see cref="Clock"/> to its own wall clock.
/// </remarks>
public sealed class RecordingNotifications : ILocalNotifications
{
    private readonly List<PendingNotification> _scheduled = [];
    private readonly List<PendingNotification> _shown = [];
    private readonly List<PendingNotification> _history = [];

    /// <param name="now">The wall clock; a fixed moment when not given.</param>
    public RecordingNotifications(Func<DateTime>? now = null) => Clock = now ?? (() => HeadlessStart);

    /// <summary>The wall clock the delays count from and the due moments are read against.</summary>
    public Func<DateTime> Clock { get; set; }

    /// <summary>Reminders scheduled and not cancelled whose moment has not come, soonest first.</summary>
    public IReadOnlyList<PendingNotification> Pending
    {
        get
        {
            var now = Clock();
            return [.. _scheduled.Where(p => p.Due > now).OrderBy(p => p.Due)];
        }
    }

    /// <summary>Reminders whose moment came before a cancel could remove them: the ones the player saw.</summary>
    public IReadOnlyList<PendingNotification> Shown
    {
        get
        {
            var now = Clock();
            return [.. _shown, .. _scheduled.Where(p => p.Due <= now)];
        }
    }

    /// <summary>Every reminder asked for, cancelled or not, in the order asked.</summary>
    public IReadOnlyList<PendingNotification> History => _history;

    /// <summary>How many times the app cancelled its reminders.</summary>
    public int Cancellations { get; private set; }

    private static DateTime HeadlessStart => new(2026, 1, 1, 12, 0, 0, DateTimeKind.Local);

    public void CancelAll()
    {
        var now = Clock();
        _shown.AddRange(_scheduled.Where(p => p.Due <= now));
        _scheduled.Clear();
        Cancellations++;
    }

    public void Schedule(LocalNotification notification)
    {
        ArgumentNullException.ThrowIfNull(notification);
        ArgumentOutOfRangeException.ThrowIfLessThan(notification.Delay, TimeSpan.Zero);
        var pending = new PendingNotification(notification, Clock() + notification.Delay);
        _scheduled.Add(pending);
        _history.Add(pending);
    }
}
