/*
 * Checks how DBusNotificationBus finds and opens the session bus, and how a reminder is turned
 * into a DesktopNotice. Connect has to return null with a reason, within a time limit, both for an
 * address that leads nowhere and for a listener that stays silent. SessionAddress and
 * DesktopNotice.Of are tested without any bus.
 */
using System.Diagnostics;
using System.Net.Sockets;
using Pipebloom.Desktop.Platform;
using Pipebloom.Desktop.Tests.Support;

namespace Pipebloom.Desktop.Tests.Platform;

/// <summary>The session bus where there is none, or one that never answers: told at once or soon, never a hang or an exception.</summary>
public class NotificationBusTests
{
    /// <summary>
    /// Two seconds above the bus's own timeout, so that a loaded machine does not fail the test
    /// while a real hang still does.
    /// </summary>
    private static readonly TimeSpan Bound = DBusNotificationBus.Timeout + TimeSpan.FromSeconds(2);

    [Theory]
    [InlineData("")]
    [InlineData("unix:path=/nonexistent/pipebloom/bus")]
    [InlineData("nonsense")]
    public void No_bus_is_a_reason_not_an_error(string address)
    {
        var clock = Stopwatch.StartNew();

        using var bus = DBusNotificationBus.Connect(out var problem, address);

        Assert.Null(bus);
        Assert.False(string.IsNullOrWhiteSpace(problem));
        Assert.True(clock.Elapsed < Bound, $"connecting took {clock.Elapsed.TotalSeconds:0.0} s");
    }

    [LinuxFact]
    public void A_bus_that_never_answers_is_given_up_within_the_bound()
    {
        using var temp = new TempFolder();
        var path = Path.Combine(temp.Path, "bus");
        using var silent = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        silent.Bind(new UnixDomainSocketEndPoint(path));
        // The socket listens but nothing accepts. The system completes the connection from the
        // backlog, so the client gets through and then waits for a reply that does not come,
        // unlike the addresses above, which fail at the start.
        silent.Listen(1);
        var clock = Stopwatch.StartNew();

        using var bus = DBusNotificationBus.Connect(out var problem, "unix:path=" + path);

        Assert.Null(bus);
        Assert.Contains("did not answer", problem, StringComparison.Ordinal);
        Assert.True(clock.Elapsed < Bound, $"connecting took {clock.Elapsed.TotalSeconds:0.0} s");
    }

    [Fact]
    public void The_session_bus_is_the_variable_s_or_else_the_one_under_the_runtime_folder()
    {
        using var temp = new TempFolder();
        var environment = new Dictionary<string, string?> { ["XDG_RUNTIME_DIR"] = temp.Path };
        string? Variable(string name) => environment.GetValueOrDefault(name);

        Assert.Null(DBusNotificationBus.SessionAddress(Variable));
        // A plain file will do, as the fallback looks for something at that path without opening
        // it.
        File.WriteAllText(Path.Combine(temp.Path, "bus"), "");
        Assert.Equal("unix:path=" + Path.Combine(temp.Path, "bus"), DBusNotificationBus.SessionAddress(Variable));
        // The file under the runtime folder is still there, so this shows that the variable wins
        // when both are present.
        environment["DBUS_SESSION_BUS_ADDRESS"] = "unix:path=/run/user/1000/bus";
        Assert.Equal("unix:path=/run/user/1000/bus", DBusNotificationBus.SessionAddress(Variable));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_reminder_becomes_a_notice_of_the_game_with_its_words_as_they_are(bool sound)
    {
        var reminder = ReminderScheduleTests.Reminder(5, 72, "Water the roses") with { Sound = sound };

        var notice = DesktopNotice.Of(reminder, "Pipebloom");

        // The leading space comes from the Reminder helper, which puts one before its text; the
        // notice has to carry it unchanged.
        Assert.Equal(("Pipebloom", "app_icon", "Pipebloom", " Water the roses"), (notice.AppName, notice.AppIcon, notice.Summary, notice.Body));
        Assert.Equal(!sound, notice.Hints["suppress-sound"]);
        // The two hints exclude each other: a reminder with sound names one, a silent one asks for
        // suppression and names none.
        Assert.Equal(sound, notice.Hints.ContainsKey("sound-name"));
    }
}
