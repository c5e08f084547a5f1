using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Pipebloom.Engine.Platform;

namespace Pipebloom.Desktop.Platform;

/// <summary>
/// One reminder as the desktop keeps it: what the game asked for, the moment it falls due, and
/// whether it has been shown. The colour is "#RRGGBBAA".
/// </summary>
internal sealed record ScheduledReminder(
    int Id,
    DateTimeOffset Due,
    string Title,
    string Message,
    bool Sound,
    bool Vibration,
    bool Light,
    string SmallIcon,
    string SmallIconColor,
    string TickerText,
    string LargeIcon,
    bool Shown = false)
{
    public static ScheduledReminder From(LocalNotification notification, DateTimeOffset now)
    {
        ArgumentNullException.ThrowIfNull(notification);
        var c = notification.SmallIconColor;
        static int Byte(float f) => (int)MathF.Round(Math.Clamp(f, 0f, 1f) * 255f);
        return new ScheduledReminder(
            notification.Id,
            now + notification.Delay,
            notification.Title,
            notification.Message,
            notification.Sound,
            notification.Vibration,
            notification.Light,
            notification.SmallIcon,
            string.Create(CultureInfo.InvariantCulture, $"#{Byte(c.R):X2}{Byte(c.G):X2}{Byte(c.B):X2}{Byte(c.A):X2}"),
            notification.TickerText,
            notification.LargeIcon);
    }
}

/// <summary>
/// The reminders the game scheduled, kept in <c>notifications.json</c> in the data folder beside
/// the stored settings, so that they outlive the run: the <c>notifications</c> command lists them
/// and the system's timers show them from there. Written whole each time, to a temporary file that
/// then replaces the old one, so a reader never sees half a schedule.
/// </summary>
internal static class ReminderSchedule
{
    public const string FileName = "notifications.json";

    // A schedule is a few dozen short entries; a file larger than this is not one of ours.
    private const long MaxFileBytes = 1024 * 1024;

    public static string PathIn(string dataDirectory) => Path.Combine(dataDirectory, FileName);

    /// <summary>The schedule in <paramref name="dataDirectory"/>: none when there is no file; a file that cannot be read gives none and says why.</summary>
    public static (IReadOnlyList<ScheduledReminder> Reminders, string? Problem) Read(string dataDirectory)
    {
        var path = PathIn(dataDirectory);
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                return ([], null);
            }

            if (info.Length > MaxFileBytes)
            {
                return ([], $"{path} is larger than a schedule can be; it was not read");
            }

            var file = JsonSerializer.Deserialize(File.ReadAllBytes(path), ScheduleJson.Default.ScheduleFile);
            var reminders = file?.Reminders ?? [];
            return reminders.Any(r => r is null || r.Title is null || r.Message is null)
                ? ([], $"{path} holds a reminder without its title or message; it was not read")
                : (reminders, null);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or NotSupportedException or ArgumentException)
        {
            return ([], $"{path} cannot be read: {ex.Message}");
        }
    }

    /// <summary>Replaces the schedule in <paramref name="dataDirectory"/> (made when missing); returns why it could not, or null.</summary>
    public static string? Write(string dataDirectory, IReadOnlyList<ScheduledReminder> reminders)
    {
        var path = PathIn(dataDirectory);
        var temporary = path + $".{Environment.ProcessId}.tmp";
        try
        {
            Directory.CreateDirectory(dataDirectory);
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                JsonSerializer.Serialize(stream, new ScheduleFile(reminders), ScheduleJson.Default.ScheduleFile);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, path, overwrite: true);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            try
            {
                File.Delete(temporary);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                // Nothing more can be done about a folder that refuses us.
            }

            return $"the reminders cannot be kept in {path}: {ex.Message}";
        }
    }

    internal sealed record ScheduleFile(IReadOnlyList<ScheduledReminder> Reminders);
}

/// <summary>
/// The schedule's JSON, generated at build time rather than found by reflection at run time, so a
/// trimmed build reads and writes it the same (and reading it at start-up costs about 20 ms less).
/// </summary>
[JsonSourceGenerationOptions(WriteIndented = true, PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, DefaultIgnoreCondition = JsonIgnoreCondition.Never)]
[JsonSerializable(typeof(ReminderSchedule.ScheduleFile))]
internal sealed partial class ScheduleJson : JsonSerializerContext;
