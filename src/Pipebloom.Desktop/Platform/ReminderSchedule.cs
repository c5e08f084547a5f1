using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Pipebloom.Engine.Content;
using Pipebloom.Engine.Platform;
using Pipebloom.Game.Content;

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

    private const string What = "the reminders' schedule";
    private const string ReminderWhat = "a reminder";

    private static readonly string[] ScheduleFields = ["reminders"];

    private static readonly string[] ReminderFields =
        ["id", "due", "title", "message", "sound", "vibration", "light", "smallIcon", "smallIconColor", "tickerText", "largeIcon", "shown"];

    public static string PathIn(string dataDirectory) => Path.Combine(dataDirectory, FileName);

    /// <summary>
    /// The schedule in <paramref name="dataDirectory"/>: none when there is no file; a file that cannot
    /// be read gives none and says why, as a content file's fault is told (the field, and for broken
    /// JSON its line and column), since a person may have edited it. Only a regular file is opened.
    /// </summary>
    public static (IReadOnlyList<ScheduledReminder> Reminders, string? Problem) Read(string dataDirectory)
    {
        var path = PathIn(dataDirectory);
        if (!File.Exists(path) && !Directory.Exists(path))
        {
            return ([], null);
        }

        try
        {
            using var document = ConfigReader.Parse(ConfigReader.ReadFile(path), FileName, ScheduleFields[0]);
            var reader = new ConfigReader(FileName);
            var reminders = reader.Fields(document.RootElement, "", What, ScheduleFields)
                .List(ScheduleFields[0], "a list of reminders", (element, at) => Reminder(reader, element, at));
            return (reminders, null);
        }
        catch (ContentFileException ex)
        {
            return ([], $"{Path.Combine(dataDirectory, ex.Message)}; it was not read");
        }
    }

    private static ScheduledReminder Reminder(ConfigReader reader, JsonElement element, string at)
    {
        var f = reader.Fields(element, at, ReminderWhat, ReminderFields);
        var dueText = f.Text("due", "a date and time in double quotes, such as \"2026-03-04T09:30:00+01:00\"");
        if (!DateTimeOffset.TryParseExact(dueText, "O", CultureInfo.InvariantCulture, DateTimeStyles.None, out var due)
            && !DateTimeOffset.TryParse(dueText, CultureInfo.InvariantCulture, DateTimeStyles.None, out due))
        {
            reader.Fail(f.PathOf("due"), $"\"{dueText}\" is not a date and time, such as \"2026-03-04T09:30:00+01:00\"");
        }

        const string Words = "a text in double quotes";
        return new ScheduledReminder(
            f.WholeNumber("id", "a whole number"),
            due,
            f.Text("title", Words),
            f.Text("message", Words),
            f.Flag("sound"),
            f.Flag("vibration"),
            f.Flag("light"),
            f.Text("smallIcon", Words),
            f.Text("smallIconColor", Words),
            f.Text("tickerText", Words),
            f.Text("largeIcon", Words),
            f.Flag("shown"));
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
