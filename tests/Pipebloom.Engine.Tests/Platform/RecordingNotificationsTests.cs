using Pipebloom.Engine.Hosting;
using Pipebloom.Engine.Platform;

namespace Pipebloom.Engine.Tests.Platform;

/// <summary>The headless device's reminders: pending until their moment by the host's wall clock, shown from then on, unless cancelled first.</summary>
public class RecordingNotificationsTests
{
    private static LocalNotification Reminder(int id, double hours) => new(id, TimeSpan.FromHours(hours), "Pipebloom", $" Reminder {id}");

    [Fact]
    public void A_reminder_is_pending_until_its_moment_on_the_host_s_clock_and_shown_from_then_on()
    {
        var host = new HeadlessHost();
        host.Notifications.Schedule(Reminder(2, 5));
        host.Notifications.Schedule(Reminder(1, 2));

        Assert.Equal([1, 2], host.Notifications.Pending.Select(p => p.Notification.Id));
        Assert.Equal(HeadlessHost.StartOfRun.AddHours(2), host.Notifications.Pending[0].Due);

        host.Clock.Advance(TimeSpan.FromHours(3));

        Assert.Equal([2], host.Notifications.Pending.Select(p => p.Notification.Id));
        Assert.Equal([1], host.Notifications.Shown.Select(p => p.Notification.Id));
    }

    [Fact]
    public void A_cancel_removes_what_is_pending_and_leaves_what_was_shown()
    {
        var host = new HeadlessHost();
        host.Notifications.Schedule(Reminder(1, 2));
        host.Notifications.Schedule(Reminder(2, 5));
        host.Clock.Advance(TimeSpan.FromHours(3));

        host.Notifications.CancelAll();
        host.Clock.Advance(TimeSpan.FromHours(10));

        Assert.Empty(host.Notifications.Pending);
        Assert.Equal([1], host.Notifications.Shown.Select(p => p.Notification.Id));
        Assert.Equal(1, host.Notifications.Cancellations);
        Assert.Equal(2, host.Notifications.History.Count);
    }

    [Fact]
    public void A_device_handed_to_a_new_host_keeps_its_reminders_and_takes_that_host_s_clock()
    {
        var first = new HeadlessHost();
        first.Notifications.Schedule(Reminder(1, 48));

        var second = new HeadlessHost(notifications: first.Notifications);
        second.Clock.Advance(TimeSpan.FromHours(50));

        Assert.Same(first.Notifications, second.Notifications);
        Assert.Same(second.Notifications, second.Engine.Platform.Notifications);
        Assert.Equal([1], second.Notifications.Shown.Select(p => p.Notification.Id));
    }

    [Fact]
    public void A_negative_delay_is_refused() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new RecordingNotifications().Schedule(Reminder(1, -1)));
}
