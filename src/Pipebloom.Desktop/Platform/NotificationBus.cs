using Tmds.DBus.Protocol;

namespace Pipebloom.Desktop.Platform;

/// <summary>One notification as the desktop's notification service takes it (the freedesktop Notify call's arguments).</summary>
internal sealed record DesktopNotice(string AppName, string AppIcon, string Summary, string Body, IReadOnlyDictionary<string, object> Hints, int ExpireTimeout = -1)
{
    /// <summary>
    /// A reminder as the desktop shows it: the game's name, its large icon, the title and message as
    /// they are, a normal urgency, and the sound on or off as asked. Vibration, the light, the small
    /// icon's tint and the ticker line have no desktop counterpart.
    /// </summary>
    public static DesktopNotice Of(ScheduledReminder reminder, string appName)
    {
        ArgumentNullException.ThrowIfNull(reminder);
        var hints = new Dictionary<string, object>
        {
            ["urgency"] = (byte)1,
            ["suppress-sound"] = !reminder.Sound,
        };
        if (reminder.Sound)
        {
            hints["sound-name"] = "message-new-instant";
        }

        return new DesktopNotice(appName, reminder.LargeIcon, reminder.Title, reminder.Message, hints);
    }
}

/// <summary>The desktop's notification service, or a stand-in a test reads. Each call is bounded in time.</summary>
internal interface INotificationBus : IDisposable
{
    /// <summary>Shows the notice; returns why it could not, or null.</summary>
    string? Notify(DesktopNotice notice);
}

/// <summary>
/// The freedesktop notification service (<c>org.freedesktop.Notifications</c>) on the session bus,
/// reached with Tmds.DBus.Protocol. Connecting and each call give up after <see cref="Timeout"/>, so
/// a machine without a session bus, or a bus without the service, answers at once or soon with why.
/// </summary>
internal sealed class DBusNotificationBus : INotificationBus
{
    public const string Service = "org.freedesktop.Notifications";
    public const string ObjectPath = "/org/freedesktop/Notifications";

    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(3);

    private readonly DBusConnection _connection;

    private DBusNotificationBus(DBusConnection connection) => _connection = connection;

    /// <summary>The session bus at <paramref name="address"/> (by default the session's own, <see cref="SessionAddress"/>), or null and why.</summary>
    public static DBusNotificationBus? Connect(out string? problem, string? address = null)
    {
        address ??= SessionAddress(Environment.GetEnvironmentVariable);
        if (string.IsNullOrEmpty(address))
        {
            problem = "there is no session bus (DBUS_SESSION_BUS_ADDRESS is not set, and there is no bus under XDG_RUNTIME_DIR)";
            return null;
        }

        var connection = new DBusConnection(new DBusConnectionOptions(address) { AutoConnect = false });
        try
        {
            var connect = connection.ConnectAsync().AsTask();
            if (!connect.Wait(Timeout))
            {
                problem = $"the session bus did not answer within {Timeout.TotalSeconds:0} s";
                connection.Dispose();
                return null;
            }

            problem = null;
            return new DBusNotificationBus(connection);
        }
        catch (Exception ex)
        {
            connection.Dispose();
            problem = $"the session bus cannot be reached: {(ex is AggregateException { InnerException: { } inner } ? inner.Message : ex.Message)}";
            return null;
        }
    }

    /// <summary>
    /// DBUS_SESSION_BUS_ADDRESS, or else the bus socket the user's systemd keeps under XDG_RUNTIME_DIR
    /// (a timer's service may start without the variable); null when there is neither.
    /// </summary>
    internal static string? SessionAddress(Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        if (environment("DBUS_SESSION_BUS_ADDRESS") is { Length: > 0 } given)
        {
            return given;
        }

        var runtime = environment("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtime) && Path.IsPathFullyQualified(runtime) && Path.Exists(Path.Combine(runtime, "bus"))
            ? "unix:path=" + Path.Combine(runtime, "bus")
            : null;
    }

    public string? Notify(DesktopNotice notice)
    {
        ArgumentNullException.ThrowIfNull(notice);
        try
        {
            var call = _connection.CallMethodAsync(Message(notice), static (m, _) => m.GetBodyReader().ReadUInt32(), null);
            return call.Wait(Timeout) ? null : $"{Service} did not answer within {Timeout.TotalSeconds:0} s";
        }
        catch (Exception ex)
        {
            return $"{Service} refused the notification: {(ex is AggregateException { InnerException: { } inner } ? inner.Message : ex.Message)}";
        }
    }

    public void Dispose() => _connection.Dispose();

    private MessageBuffer Message(DesktopNotice notice)
    {
        using var writer = _connection.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: Service, path: ObjectPath, @interface: Service, member: "Notify", signature: "susssasa{sv}i");
        writer.WriteString(notice.AppName);
        writer.WriteUInt32(0);
        writer.WriteString(notice.AppIcon);
        writer.WriteString(notice.Summary);
        writer.WriteString(notice.Body);
        writer.WriteArray(Array.Empty<string>());
        writer.WriteDictionary(notice.Hints.Select(h => KeyValuePair.Create(h.Key, Variant(h.Value))));
        writer.WriteInt32(notice.ExpireTimeout);
        return writer.CreateMessage();
    }

    private static VariantValue Variant(object value) => value switch
    {
        byte b => VariantValue.Byte(b),
        bool flag => VariantValue.Bool(flag),
        string text => VariantValue.String(text),
        int number => VariantValue.Int32(number),
        _ => throw new ArgumentException($"a hint of type {value.GetType().Name} is not sent", nameof(value)),
    };
}
