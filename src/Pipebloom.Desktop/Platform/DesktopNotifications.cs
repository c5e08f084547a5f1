using Pipebloom.Engine.Logging;
using Pipebloom.Engine.Platform;

namespace Pipebloom.Desktop.Platform;

/// <summary>
/// The desktop's local notifications. The schedule is kept in the data folder
/// (<see cref="ReminderSchedule"/>), and where the desktop offers the means
/// (<see cref="ForThisDesktop"/>) it is handed on to the user's systemd timers, which show each
/// reminder through the desktop's notification service when it falls due, also while the game is
/// closed. The main thread only records the change; writing the file and the hand-off run on a
/// background thread, latest schedule first, so the changes of one launch (a cancel and a dozen
/// reminders) come to one write or two and the game never waits on the disk or an outside program.
/// Where there is no such means the file alone stands, which is told once in the log as information.
/// </summary>
internal sealed class DesktopNotifications : ILocalNotifications, IDisposable
{
    /// <summary>How long <see cref="Dispose"/> lets a write and hand-off in progress finish when the program ends.</summary>
    public static readonly TimeSpan FinishTimeout = TimeSpan.FromSeconds(20);

    private readonly string _dataDirectory;
    private readonly IReminderHandOff? _handOff;
    private readonly string? _noHandOff;
    private readonly Func<DateTimeOffset> _now;
    private readonly List<ScheduledReminder> _reminders = [];
    private readonly Lock _gate = new();
    private IReadOnlyList<ScheduledReminder>? _waiting;
    private Task _saving = Task.CompletedTask;
    private bool _told;

    /// <param name="handOff">Where reminders are handed on, or null when this desktop has nowhere.</param>
    /// <param name="noHandOff">Why there is nowhere, for the log, when <paramref name="handOff"/> is null.</param>
    public DesktopNotifications(string dataDirectory, IReminderHandOff? handOff, string? noHandOff, Func<DateTimeOffset>? now = null)
    {
        _dataDirectory = dataDirectory;
        _handOff = handOff;
        _noHandOff = noHandOff;
        _now = now ?? (() => DateTimeOffset.Now);
        _reminders.AddRange(ReminderSchedule.Read(dataDirectory).Reminders);
    }

    /// <summary>Where the hand-off's and the file's problems, and the one line about a desktop without a hand-off, are told; safe from any thread.</summary>
    public Logger? Log { get; set; }

    /// <summary>The reminders as last written, shown ones included.</summary>
    public IReadOnlyList<ScheduledReminder> Reminders => _reminders;

    /// <summary>
    /// This desktop's means, found once at start without waiting on anything: the user's systemd
    /// instance (its socket under XDG_RUNTIME_DIR and systemctl on PATH) and a session bus for the
    /// notification service. Both are needed; without them the schedule file alone stands.
    /// </summary>
    public static DesktopNotifications ForThisDesktop(string dataDirectory)
    {
        var (handOff, why) = FindHandOff(dataDirectory, Environment.GetEnvironmentVariable);
        return new DesktopNotifications(dataDirectory, handOff, why);
    }

    internal static (IReminderHandOff? HandOff, string? Why) FindHandOff(string dataDirectory, Func<string, string?> environment)
    {
        if (!OperatingSystem.IsLinux())
        {
            return (null, "this system has no user-level systemd");
        }

        var runtime = environment("XDG_RUNTIME_DIR");
        var systemctl = DesktopAddressOpener.FindOnPath("systemctl", environment("PATH"));
        if (systemctl is null || string.IsNullOrEmpty(runtime) || !Path.IsPathFullyQualified(runtime) || !Path.Exists(Path.Combine(runtime, "systemd", "private")))
        {
            return (null, "there is no user-level systemd instance to hand them to");
        }

        if (DBusNotificationBus.SessionAddress(environment) is null)
        {
            return (null, "there is no session bus to show them on");
        }

        return (new SystemdUserTimers(ProgramRunner.Instance, UnitFolder(environment), systemctl, NotificationsCommand.ShowDueCommand(dataDirectory), () => DateTimeOffset.Now), null);
    }

    /// <summary>The user's own systemd unit folder: <c>$XDG_CONFIG_HOME/systemd/user</c>, or under <c>~/.config</c>.</summary>
    internal static string UnitFolder(Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        var config = environment("XDG_CONFIG_HOME");
        var home = environment("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var root = !string.IsNullOrEmpty(config) && Path.IsPathFullyQualified(config) ? config : Path.Combine(home, ".config");
        return Path.Combine(root, "systemd", "user");
    }

    public void CancelAll()
    {
        _reminders.Clear();
        Changed();
    }

    public void Schedule(LocalNotification notification)
    {
        ArgumentNullException.ThrowIfNull(notification);
        _reminders.RemoveAll(r => r.Id == notification.Id);
        _reminders.Add(ScheduledReminder.From(notification, _now()));
        Changed();
    }

    /// <summary>Waits for the file and the hand-off to catch up with the last change; false when they did not within <paramref name="timeout"/>.</summary>
    public bool Flush(TimeSpan timeout)
    {
        Task current;
        lock (_gate)
        {
            current = _saving;
        }

        return current.Wait(timeout);
    }

    /// <summary>When the program ends: lets the last write and hand-off finish, for a bounded time.</summary>
    public void Dispose()
    {
        if (!Flush(FinishTimeout))
        {
            Log?.Warning($"Reminders: keeping and handing on the schedule did not finish within {FinishTimeout.TotalSeconds:0} s");
        }
    }

    private void Changed()
    {
        if (_handOff is null && !_told)
        {
            _told = true;
            Log?.Info($"Reminders are kept in {ReminderSchedule.PathIn(_dataDirectory)} only: {_noHandOff}");
        }

        lock (_gate)
        {
            var idle = _waiting is null;
            _waiting = [.. _reminders];
            if (idle)
            {
                _saving = _saving.ContinueWith(_ => SaveLatest(), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
            }
        }
    }

    /// <summary>On the background thread: writes and hands on the newest schedule, again while a newer one came meanwhile.</summary>
    private void SaveLatest()
    {
        while (true)
        {
            IReadOnlyList<ScheduledReminder> latest;
            lock (_gate)
            {
                if (_waiting is null)
                {
                    return;
                }

                latest = _waiting;
            }

            try
            {
                if (ReminderSchedule.Write(_dataDirectory, latest) is { } unwritten)
                {
                    Log?.Warning($"Reminders: {unwritten}");
                }

                if (_handOff?.Replace(latest) is { } problem)
                {
                    Log?.Warning($"Reminders: they could not be handed to the system's timers: {problem}");
                }
            }
            catch (Exception ex)
            {
                // Nothing awaits this thread: whatever goes wrong is told here or nowhere.
                Log?.Warning($"Reminders: keeping the schedule failed: {ex.Message}");
            }

            lock (_gate)
            {
                if (ReferenceEquals(_waiting, latest))
                {
                    _waiting = null;
                    return;
                }
            }
        }
    }
}
