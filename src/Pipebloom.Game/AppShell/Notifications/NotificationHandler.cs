using Pipebloom.Engine;
using Pipebloom.Engine.Core;
using Pipebloom.Engine.Platform;

namespace Pipebloom.Game.AppShell.Notifications;

/// <summary>
/// Brings the player back with local reminders. When it is created (once per launch, on the boot
/// scene's surviving object) it cancels every reminder the app scheduled before and schedules one
/// per text afresh, the k-th at the delay of its position in <see cref="AllTimervalueinhrs"/>, so the
/// reminders always count from the latest launch.
/// </summary>
/// <remarks>
/// The stored position "Notificationtimerindex" says where the run of reminders begins: iteration k
/// takes position (stored position + k) modulo the number of texts, so one launch schedules every
/// text once whatever the position, and a position with no delay in the table schedules nothing.
/// Nothing in the game advances the position; "Stopnotification" holding 1 resets it to 0.
/// </remarks>
public sealed class NotificationHandler : Component
{
    public const string NotificationtimerindexKey = "Notificationtimerindex";
    public const string StopnotificationKey = "Stopnotification";

    /// <summary>The device's own bell, the small icon every reminder shows.</summary>
    public const string BellIcon = "bell";

    public const string TickerText = "Ticker";

    /// <summary>The app's icon among the device's image resources, shown large.</summary>
    public const string LargeIcon = "app_icon";

    /// <summary>How many delays the table holds: every third day for six weeks.</summary>
    public const int DelayCount = 14;

    public const int HoursBetweenReminders = 72;

    /// <summary>The small icon's tint: a leafy green.</summary>
    public static readonly Color SmallIconColor = new(0f, 0.5f, 0f, 1f);

    static NotificationHandler() => StaticInstances.ResetOnEngineStart(static () => Instance = null);

    /// <summary>Text of the reminder being scheduled.</summary>
    public string content = "";

    /// <summary>The reminder texts, set by the scene from the shell's configuration.</summary>
    public List<string> Allnotificaiontexts = [];

    /// <summary>Delays in hours by reminder position: 72 × (k + 1) for k from 0 to 13.</summary>
    public List<int> AllTimervalueinhrs = [.. Enumerable.Range(0, DelayCount).Select(k => HoursBetweenReminders * (k + 1))];

    /// <summary>Delay in hours of the reminder being scheduled.</summary>
    public int Timervalueinhrs = 10;

    /// <summary>The stored position, as the scheduling loop last read it.</summary>
    public int Notificationindexvalue;

    public static NotificationHandler? Instance { get; private set; }

    /// <summary>Schedules one reminder of <see cref="content"/>, due <see cref="Timervalueinhrs"/> hours from now; the kind is not used.</summary>
    public void SetNotifications(NotificationType type)
    {
        var platform = Engine.Platform;
        platform.Notifications.Schedule(new LocalNotification(
            Engine.Random.Range(0, int.MaxValue),
            TimeSpan.FromHours(Timervalueinhrs),
            platform.Device.ProductName,
            " " + content)
        {
            Sound = true,
            Vibration = true,
            Light = true,
            SmallIcon = BellIcon,
            SmallIconColor = SmallIconColor,
            TickerText = TickerText,
            LargeIcon = LargeIcon,
        });
    }

    protected override void Awake()
    {
        Instance = this;
        var settings = Engine.Settings;
        if (settings.GetInt(StopnotificationKey, 0) == 1)
        {
            settings.SetInt(NotificationtimerindexKey, 0);
        }

        Engine.Platform.Notifications.CancelAll();
        for (var k = 0; k < Allnotificaiontexts.Count; k++)
        {
            Notificationindexvalue = settings.GetInt(NotificationtimerindexKey, 0);
            var position = Position(Notificationindexvalue, k, Allnotificaiontexts.Count);
            if (position >= AllTimervalueinhrs.Count)
            {
                continue;
            }

            Timervalueinhrs = AllTimervalueinhrs[position];
            content = Allnotificaiontexts[position];
            SetNotifications(NotificationType.General);
        }
    }

    /// <summary>Iteration <paramref name="k"/>'s position among <paramref name="count"/> texts, counted on from the stored one (which a hand-edited store may make negative).</summary>
    private static int Position(int stored, int k, int count) => (int)((((long)stored + k) % count + count) % count);
}
