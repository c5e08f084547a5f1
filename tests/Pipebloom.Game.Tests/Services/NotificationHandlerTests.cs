/*
 * Checks which reminders a launch schedules, with what delays and contents, and how a later launch
 * replaces them. Launch boots a fresh host, and a test imitates a relaunch by passing the same
 * settings store and notification device to a second call with the clock moved on. The device
 * keeps what is pending, what was shown and a history of every request, so the tests can tell a
 * cancelled reminder from one never asked for. Tests that need particular texts write them to a
 * temporary configuration folder.
 */
using System.Text.Json.Nodes;
using Pipebloom.Engine;
using Pipebloom.Engine.Core;
using Pipebloom.Engine.Hosting;
using Pipebloom.Engine.Platform;
using Pipebloom.Engine.Settings;
using Pipebloom.Game.AppShell.Notifications;
using Pipebloom.Game.Tests.LevelFlow;
using Pipebloom.Game.Tests.Shell.Support;

namespace Pipebloom.Game.Tests.Services;

/// <summary>The reminders that each launch leaves on the device, as the real boot schedules them.</summary>
public class NotificationHandlerTests
{
    private static readonly TimeSpan Hour = TimeSpan.FromHours(1);

    /// <summary>The real boot over the shipped configuration (or the given texts), its first frame run.</summary>
    private static HeadlessHost Launch(ISettingsStore? settings = null, RecordingNotifications? device = null, string? contentRoot = null, TimeSpan? after = null, Action<HeadlessHost>? before = null)
    {
        var host = new HeadlessHost(FlowHost.AddScenes, settings: settings, contentRoot: contentRoot, notifications: device);
        if (after is { } wait)
        {
            // Each host's clock begins at the same start of run, so the wait counts from there and
            // not from the previous launch. It has to pass before the boot, as the new delays run
            // from the moment of scheduling.
            host.Clock.Advance(wait);
        }

        // Runs ahead of the boot so that changes to the host, such as its product name, are there
        // when the handler schedules.
        before?.Invoke(host);
        host.Boot();
        host.Step();
        return host;
    }

    /// <summary>
    /// Replaces the list of texts in the shell configuration. The caller owns the folder and
    /// disposes of it after the test.
    /// </summary>
    private static ConfigFolder WithTexts(IEnumerable<string> texts) =>
        new ConfigFolder().Edit(ConfigFolder.Shell, s => s["NotificationHandler"]!["Allnotificaiontexts"] = new JsonArray([.. texts.Select(t => JsonValue.Create(t))]));

    private static string[] Texts(int count) => [.. Enumerable.Range(0, count).Select(k => $"Reminder {k}")];

    private static NotificationHandler Handler() => Assert.IsType<NotificationHandler>(NotificationHandler.Instance);

    [Fact]
    public void With_no_texts_a_launch_cancels_what_was_pending_and_schedules_nothing()
    {
        using var config = WithTexts([]);
        var device = new RecordingNotifications();
        device.Schedule(new LocalNotification(7, TimeSpan.FromDays(2), "Pipebloom", " from an older launch"));

        var host = Launch(device: device, contentRoot: config.Root);

        Assert.Equal(1, device.Cancellations);
        Assert.Empty(device.Pending);
        Assert.Empty(device.Shown);
        // The history keeps cancelled reminders, so the single entry is the one placed by the test
        // and the launch added none.
        Assert.Single(device.History);
        Assert.DoesNotContain(host.Errors, e => e.Contains("otif", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void The_shipped_texts_are_each_scheduled_once_at_the_delay_of_their_position()
    {
        var host = Launch();

        var texts = Handler().Allnotificaiontexts;
        Assert.InRange(texts.Count, 6, 8);
        var pending = host.Notifications.Pending;
        Assert.Equal(texts.Select(t => " " + t).Order(StringComparer.Ordinal), pending.Select(p => p.Notification.Message).Order(StringComparer.Ordinal));
        // The message is the text with a space in front, which [1..] removes to find its position.
        // Position 0 is due after 72 hours, position 1 after 144, and so on.
        Assert.All(pending, p => Assert.Equal(HeadlessHost.StartOfRun + (72 * (texts.IndexOf(p.Notification.Message[1..]) + 1) * Hour), p.Due));
    }

    /// <summary>
    /// The relaunch comes at 50 hours, before the first reminder at 72, so nothing has been shown.
    /// Every due time moves by those 50 hours, which puts the first at 122 hours from the start.
    /// </summary>
    [Fact]
    public void A_relaunch_before_a_reminder_is_due_replaces_the_schedule_counting_from_the_relaunch()
    {
        var store = new MemorySettingsStore();
        var device = new RecordingNotifications();
        Launch(store, device);
        var first = device.Pending.Select(p => p.Due).ToList();

        var later = TimeSpan.FromHours(50);
        var host = Launch(store, device, after: later);

        Assert.Equal(2, device.Cancellations);
        Assert.Empty(device.Shown);
        var pending = device.Pending;
        Assert.Equal(first.Count, pending.Count);
        Assert.Equal(first.Select(due => due + later), pending.Select(p => p.Due));
        Assert.Equal(HeadlessHost.StartOfRun + later + (72 * Hour), pending[0].Due);
        Assert.Equal(2 * first.Count, device.History.Count);
        Assert.Same(device, host.Notifications);
    }

    /// <summary>
    /// At 100 hours only the reminder due at 72 has been shown; the next was due at 144. The
    /// relaunch schedules the full set again, the shown text included, with the earliest at 100 +
    /// 72 = 172 hours.
    /// </summary>
    [Fact]
    public void A_reminder_that_fell_due_before_the_relaunch_was_shown_and_the_rest_are_renewed()
    {
        var store = new MemorySettingsStore();
        var device = new RecordingNotifications();
        Launch(store, device);
        var count = device.Pending.Count;

        Launch(store, device, after: TimeSpan.FromHours(100));

        var shown = Assert.Single(device.Shown);
        Assert.Equal(HeadlessHost.StartOfRun + (72 * Hour), shown.Due);
        Assert.Equal(count, device.Pending.Count);
        Assert.All(device.Pending, p => Assert.True(p.Due >= HeadlessHost.StartOfRun + TimeSpan.FromHours(172)));
    }

    /// <summary>The stored switch and position, the position left stored, and the position of the first text scheduled.</summary>
    [Theory]
    [InlineData(1, 5, 0, 0)]
    [InlineData(0, 5, 5, 5)]
    [InlineData(2, 5, 5, 5)]
    [InlineData(1, 0, 0, 0)]
    public void Stopnotification_1_resets_the_stored_position_before_scheduling(int stop, int stored, int storedAfter, int first)
    {
        using var config = WithTexts(Texts(8));
        var store = new MemorySettingsStore();
        store.SetInt(NotificationHandler.StopnotificationKey, stop);
        store.SetInt(NotificationHandler.NotificationtimerindexKey, stored);

        var host = Launch(store, contentRoot: config.Root);

        // The fallback of -1 tells a missing key from a stored 0.
        Assert.Equal(storedAfter, store.GetInt(NotificationHandler.NotificationtimerindexKey, -1));
        // The switch itself is left as it was, so a stored 1 resets the position at the next
        // launch as well.
        Assert.Equal(stop, store.GetInt(NotificationHandler.StopnotificationKey, -1));
        Assert.Equal(storedAfter, Handler().Notificationindexvalue);
        Assert.Equal($" Reminder {first}", host.Notifications.History[0].Notification.Message);
        Assert.Equal(8, host.Notifications.Pending.Count);
    }

    /// <summary>
    /// The stored position decides only the order of the requests. The delay belongs to the text:
    /// text 3 is asked for first with 72 × 4 = 288 hours, and text 0 comes sixth with 72.
    /// </summary>
    [Fact]
    public void From_a_stored_position_of_3_the_eight_texts_are_scheduled_from_3_round_to_2_each_once_at_its_own_delay()
    {
        using var config = WithTexts(Texts(8));
        var store = new MemorySettingsStore();
        store.SetInt(NotificationHandler.NotificationtimerindexKey, 3);

        var host = Launch(store, contentRoot: config.Root);

        var asked = host.Notifications.History;
        Assert.Equal([3, 4, 5, 6, 7, 0, 1, 2], asked.Select(p => int.Parse(p.Notification.Message[" Reminder ".Length..], System.Globalization.CultureInfo.InvariantCulture)));
        Assert.All(asked, p => Assert.Equal(72 * (int.Parse(p.Notification.Message[" Reminder ".Length..], System.Globalization.CultureInfo.InvariantCulture) + 1) * Hour, p.Notification.Delay));
        var handler = Handler();
        // The handler's fields keep the values of the last text handled, number 2 with 72 × 3 =
        // 216 hours, while the position stays at 3.
        Assert.Equal("Reminder 2", handler.content);
        Assert.Equal(216, handler.Timervalueinhrs);
        Assert.Equal(3, handler.Notificationindexvalue);
    }

    /// <summary>Texts beyond the fourteen delays: the stored position, and the texts that get no reminder.</summary>
    [Theory]
    [InlineData(0, new[] { 14, 15 })]
    [InlineData(10, new[] { 14, 15 })]
    [InlineData(15, new[] { 14, 15 })]
    public void A_position_beyond_the_delays_schedules_nothing(int stored, int[] left)
    {
        using var config = WithTexts(Texts(16));
        var store = new MemorySettingsStore();
        store.SetInt(NotificationHandler.NotificationtimerindexKey, stored);

        var host = Launch(store, contentRoot: config.Root);

        var scheduled = host.Notifications.Pending.Select(p => p.Notification.Message).ToHashSet();
        // Sixteen texts meet fourteen delays, so numbers 14 and 15 are passed over wherever the
        // round begins. From 15, for example, the first text is skipped, 0 to 13 are scheduled and
        // 14 is skipped.
        Assert.Equal(14, scheduled.Count);
        Assert.All(left, k => Assert.DoesNotContain($" Reminder {k}", scheduled));
        Assert.Equal(TimeSpan.FromHours(1008), host.Notifications.Pending.Max(p => p.Notification.Delay));
    }

    [Fact]
    public void The_delays_are_every_third_day_for_six_weeks_whatever_the_texts()
    {
        using var config = WithTexts(Texts(2));
        Launch(contentRoot: config.Root);

        // Multiples of 72 hours from 1 to 14, the last being 1008 hours or 42 days. Two texts
        // still leave the table at its full length.
        Assert.Equal([72, 144, 216, 288, 360, 432, 504, 576, 648, 720, 792, 864, 936, 1008], Handler().AllTimervalueinhrs);
    }

    [Fact]
    public void Each_reminder_carries_the_product_name_a_spaced_message_and_the_facility_parameters()
    {
        using var config = WithTexts(["Water the roses", "  two spaces already"]);
        var host = Launch(contentRoot: config.Root, before: h => h.Device.ProductName = "Pipebloom Garden");

        var asked = host.Notifications.History.Select(p => p.Notification).ToList();
        // One space goes in front whatever the text begins with, so the text with two spaces ends
        // up with three.
        Assert.Equal([" Water the roses", "   two spaces already"], asked.Select(n => n.Message));
        Assert.All(asked, n =>
        {
            Assert.Equal("Pipebloom Garden", n.Title);
            Assert.True(n.Sound && n.Vibration && n.Light);
            Assert.Equal(NotificationHandler.BellIcon, n.SmallIcon);
            Assert.Equal(new Color(0f, 0.5f, 0f, 1f), n.SmallIconColor);
            Assert.Equal("Ticker", n.TickerText);
            Assert.Equal("app_icon", n.LargeIcon);
            Assert.InRange(n.Id, 0, int.MaxValue - 1);
        });
        Assert.NotEqual(asked[0].Id, asked[1].Id);
    }

    [Fact]
    public void The_identifiers_come_from_the_engine_s_random_source()
    {
        // Boots a new host for each call, so that equal seeds start from the same random state and
        // the lists can be compared in order.
        int[] Ids(int seed)
        {
            var host = new HeadlessHost(FlowHost.AddScenes, seed).Boot();
            host.Step();
            return [.. host.Notifications.History.Select(p => p.Notification.Id)];
        }

        Assert.Equal(Ids(99), Ids(99));
        Assert.NotEqual(Ids(99), Ids(100));
    }

    [Fact]
    public void The_handler_is_the_one_instance_and_lives_on_past_the_boot()
    {
        var host = Launch().UntilMenu();

        var handler = Handler();
        Assert.True(Component.Exists(handler));
        Assert.Same(handler, host.Get<NotificationHandler>());
        // One cancellation in the whole run shows that loading the menu did not make the handler
        // schedule a second time.
        Assert.Equal(1, host.Notifications.Cancellations);
    }
}
