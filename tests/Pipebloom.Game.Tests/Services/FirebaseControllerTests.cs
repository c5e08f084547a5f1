/*
 * Checks how the analytics controller starts up, and what becomes of the events and exceptions
 * handed to it afterwards. A test sets the scripted service's status or failure, boots the real
 * scene, steps frames until the dependency check completes, then logs through the controller. The
 * results are read from the service's own records and from the host's log. The order matters:
 * whatever should affect the check has to be set before the boot, and an event logged before the
 * controller is initialised is lost.
 */
using Pipebloom.Engine.Hosting;
using Pipebloom.Engine.Logging;
using Pipebloom.Engine.Platform;
using Pipebloom.Game.AppShell.Analytics;
using Pipebloom.Game.Scenes;
using Pipebloom.Game.Tests.LevelFlow;
using Pipebloom.Game.Tests.Shell.Support;

namespace Pipebloom.Game.Tests.Services;

/// <summary>The analytics controller on the real boot scene, against the headless host's scripted service.</summary>
public class FirebaseControllerTests
{
    /// <summary>
    /// The line the controller logs when it drops an event. Tests compare it whole and count it, so
    /// it must match the controller's text to the character.
    /// </summary>
    private const string DroppedLine = "------ LogFirebaseEvent IsFirebaseInitialized=False";

    /// <summary>
    /// Taken from the enum itself, so a status added later is tested as unavailable without a
    /// change here.
    /// </summary>
    public static TheoryData<DependencyStatus> Unavailable => [.. Enum.GetValues<DependencyStatus>().Where(s => s != DependencyStatus.Available)];

    /// <summary>An event that breaks one of the service's rules, and words of the warning that refuses it.</summary>
    public static TheoryData<string, string, string, string> BrokenEvents => new()
    {
        { new string('a', 41), "level", "1", "41 characters long; it may be at most 40" },
        { "", "level", "1", "the event name is empty" },
        { "1st_level", "level", "1", "does not start with a letter" },
        { "_level", "level", "1", "does not start with a letter" },
        { "level-start", "level", "1", "other than letters, digits and underscores" },
        { "level start", "level", "1", "other than letters, digits and underscores" },
        { "niveau_é", "level", "1", "other than letters, digits and underscores" },
        { "firebase_level", "level", "1", "starts with 'firebase_'" },
        { "google_level", "level", "1", "starts with 'google_'" },
        { "ga_level", "level", "1", "starts with 'ga_'" },
        { "level_start", new string('p', 41), "1", "parameter name of the event 'level_start'" },
        { "level_start", "9level", "1", "parameter name of the event 'level_start' '9level' does not start with a letter" },
        { "level_start", "ga_level", "1", "starts with 'ga_'" },
        { "level_start", "", "1", "parameter name of the event 'level_start' is empty" },
        { "level_start", "level", new string('v', 101), "101 characters long; it may be at most 100" },
    };

    /// <summary>Events at the edges of the rules, which the service takes.</summary>
    public static TheoryData<string, string, string> FineEvents => new()
    {
        { new string('a', 40), new string('p', 40), new string('v', 100) },
        { "Firebase_Init_Error", "level", "" },
        { "L9_", "x", "any text at all, even with spaces: é" },
    };

    /// <summary>
    /// Two frames are enough for the check to finish: the first starts it and the second completes
    /// it. The failure path then tries to log an event of its own, which is dropped like any other
    /// because the controller is not initialised.
    /// </summary>
    [Theory]
    [MemberData(nameof(Unavailable))]
    public void A_device_whose_check_reports_anything_but_available_never_initialises_and_drops_every_event(DependencyStatus status)
    {
        var host = ShellHost.Create();
        host.Analytics.Status = status;
        host.Boot().Step(2);
        var controller = Controller();

        Assert.False(controller.IsFirebaseInitialized);
        Assert.Null(controller.app);
        Assert.Equal(InitResult.FailedMissingDependency, controller.isFirebaseInit);
        Assert.False(host.Analytics.AnalyticsCollectionEnabled);
        Assert.False(host.Analytics.CrashCollectionEnabled);
        // The order shows the path: start, the status, the unavailable branch, the error, then the
        // drop of the failure path's own event. Only the first five lines are compared, so later
        // lines about Firebase do not matter.
        Assert.Equal(
            ["FirebaseController Start", $"Firebase dependency status={status}", "firebase dependency not available", $"Could not resolve all Firebase dependencies: {status}", DroppedLine],
            ControllerLines(host).Take(5));
        Assert.Contains($"Could not resolve all Firebase dependencies: {status}", host.Errors);

        // The failure path's own event never reaches the service, so the game's log names it at error level.
        var initError = Assert.Single(host.Errors, e => e.StartsWith(FirebaseController.InitErrorEvent, StringComparison.Ordinal));
        Assert.Contains($"status={status}", initError, StringComparison.Ordinal);

        // Later attempts are dropped too, each saying the flag is false; there is no second check.
        controller.LogFirebaseEvent("level_start", "level", "1");
        host.UntilMenu();
        controller.LogFirebaseEvent("level_win", "level", "1");
        // Three drops: the failure path's own event, level_start before the menu and level_win
        // after it.
        Assert.Equal(3, host.Log.Lines.Count(l => l.Message == DroppedLine));
        Assert.DoesNotContain(host.Log.Lines, l => l.Message.StartsWith("------ LogFirebaseEvent IsFirebaseInitialized=True", StringComparison.Ordinal));
        Assert.Empty(host.Analytics.Events);
        Assert.Empty(host.Analytics.Uncollected);
        // Still one check after the menu has loaded, so nothing retries it.
        Assert.Equal(1, host.Analytics.Checks);
    }

    /// <summary>
    /// Stepping one frame at a time separates the two states: after the first frame the check has
    /// not completed, after the second it has and collection is on.
    /// </summary>
    [Fact]
    public void On_a_device_with_the_dependencies_available_it_switches_collection_on_from_the_worker_and_events_reach_the_service()
    {
        var host = ShellHost.Create();
        host.Boot().Step();
        var controller = Controller();
        Assert.False(controller.IsFirebaseInitialized);

        // The check completes at the next frame step, on a worker thread.
        host.Step();
        Assert.True(controller.IsFirebaseInitialized);
        Assert.Same(host.Analytics.DefaultInstance, controller.app);
        Assert.Equal(InitResult.Success, controller.isFirebaseInit);
        Assert.True(host.Analytics.AnalyticsCollectionEnabled);
        Assert.True(host.Analytics.CrashCollectionEnabled);
        // A managed thread id is never zero, so this shows that a thread was recorded at all; the
        // next assertion shows that it was not the one running the test.
        Assert.NotEqual(0, host.Analytics.EnabledOnThread);
        Assert.NotEqual(Environment.CurrentManagedThreadId, host.Analytics.EnabledOnThread);
        Assert.Equal(
            ["FirebaseController Start", "Firebase dependency status=Available", "firebase dependency available", "------ InitializeFirebase"],
            ControllerLines(host));

        controller.LogFirebaseEvent("menu_open", "page", "menu");
        var collected = Assert.Single(host.Analytics.Events);
        Assert.Equal("menu_open", collected.Name);
        Assert.Equal([("page", "menu")], collected.Parameters);
        Assert.Contains(host.Log.Lines, l => l.Message == "------ LogFirebaseEvent IsFirebaseInitialized=True");
        Assert.Empty(host.UnexpectedErrors());
    }

    /// <summary>
    /// Holding the check keeps the controller waiting for as long as the test likes, here 30
    /// frames, which makes room to log an event in between.
    /// </summary>
    [Fact]
    public void An_event_logged_while_the_check_is_pending_is_dropped_not_queued()
    {
        var host = ShellHost.Create();
        // Must be set before the boot, since the check is asked for during the first frames.
        host.Analytics.HoldChecks = true;
        host.Boot().Step(30);
        var controller = Controller();
        Assert.Equal(1, host.Analytics.PendingChecks);
        Assert.False(controller.IsFirebaseInitialized);

        controller.LogFirebaseEvent("level_start", "level", "1");
        Assert.Contains(host.Log.Lines, l => l.Message == DroppedLine);

        // The release completes the check at once, with no frame step between it and the flag
        // turning true.
        host.Analytics.Release();
        Assert.True(controller.IsFirebaseInitialized);
        // Ten more frames give a queued event time to turn up; none does, so the first event was
        // dropped for good.
        host.Step(10);
        Assert.Empty(host.Analytics.Events);
        Assert.Empty(host.Analytics.Uncollected);
        Assert.Equal(1, host.Analytics.Checks);

        controller.LogFirebaseEvent("level_start", "level", "2");
        // Only the event with value 2, logged after initialisation, arrives.
        Assert.Equal("2", Assert.Single(host.Analytics.Events)["level"]);
    }

    /// <summary>
    /// The two flags part ways here. isFirebaseInit records that the dependency check succeeded,
    /// while IsFirebaseInitialized turns true only once collection has been switched on, and it is
    /// the latter that decides whether events are sent.
    /// </summary>
    [Fact]
    public void An_error_while_switching_collection_on_is_logged_and_events_stay_dropped()
    {
        var host = ShellHost.Create();
        host.Analytics.EnableFailure = new InvalidOperationException("the service refused the switch");
        host.Boot().Step(2);
        var controller = Controller();

        Assert.False(controller.IsFirebaseInitialized);
        Assert.Equal(InitResult.Success, controller.isFirebaseInit);
        // The failure is logged at info level, so looking for it in the host's errors would find
        // nothing.
        Assert.Contains(host.Log.Lines, l => l == (LogLevel.Info, "Firebase Init Exception=the service refused the switch"));
        controller.LogFirebaseEvent("level_start", "level", "1");
        Assert.Contains(host.Log.Lines, l => l.Message == DroppedLine);
        Assert.Empty(host.Analytics.Events);
    }

    [Fact]
    public void An_error_the_service_raises_for_an_event_is_logged_and_the_event_lost()
    {
        var host = ShellHost.Started();
        host.Step();
        // Set once the controller is up, so that the failure strikes the event and not the
        // initialisation.
        host.Analytics.EventFailure = new InvalidOperationException("no room");

        Controller().LogFirebaseEvent("level_start", "level", "1");

        Assert.Contains(host.Log.Lines, l => l == (LogLevel.Info, "----- FireBaseException___no room"));
        Assert.Empty(host.Analytics.Events);
    }

    /// <summary>
    /// Each row breaks one rule, and its words must appear both in the service's refusal and in the
    /// logged warning. A name of 41 letters, for example, is refused as "41 characters long; it may
    /// be at most 40".
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenEvents))]
    public void An_event_that_breaks_a_rule_of_the_service_is_refused_with_a_warning(string name, string parameter, string value, string why)
    {
        var host = ShellHost.Started();
        host.Step();
        // Without this, an event dropped for want of initialisation could be mistaken for one the
        // service refused.
        Assert.True(Controller().IsFirebaseInitialized);

        Controller().LogFirebaseEvent(name, parameter, value);

        Assert.Empty(host.Analytics.Events);
        var refused = Assert.Single(host.Analytics.Refused);
        Assert.Equal(name, refused.Event.Name);
        Assert.Contains(why, refused.Problem, StringComparison.Ordinal);
        var warning = Assert.Single(host.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith("Analytics:", StringComparison.Ordinal));
        Assert.Contains(why, warning.Message, StringComparison.Ordinal);
        Assert.EndsWith("the event is not logged", warning.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The rows sit just inside the limits: 40 characters for a name or parameter, 100 for a value.
    /// They also show that the reserved prefix is matched by case, since "Firebase_Init_Error"
    /// passes where "firebase_level" does not, that a value may be empty, and that é is allowed in
    /// a value though not in a name.
    /// </summary>
    [Theory]
    [MemberData(nameof(FineEvents))]
    public void An_event_at_the_edges_of_the_rules_is_taken(string name, string parameter, string value)
    {
        var host = ShellHost.Started();
        host.Step();

        Controller().LogFirebaseEvent(name, parameter, value);

        Assert.Equal(value, Assert.Single(host.Analytics.Events)[parameter]);
        Assert.Empty(host.Analytics.Refused);
    }

    [Fact]
    public void A_caught_exception_makes_one_non_fatal_report_and_the_game_goes_on()
    {
        var host = ShellHost.Started();
        host.Step();

        Controller().LogCaughtException();

        var report = Assert.Single(host.Analytics.Exceptions);
        Assert.IsType<InvalidOperationException>(report);
        Assert.Equal("This exception should be caught", report.Message);
        // An exception gets a stack trace only when it is thrown, so this shows that the report
        // was really thrown and caught, not just constructed.
        Assert.NotNull(report.StackTrace);
        Assert.Contains(host.Log.Lines, l => l == (LogLevel.Info, "Catching an logging an exception."));

        host.UntilMenu();
        Assert.Equal(GameScenes.Menu, host.SceneName());
        // Counted again after the menu has loaded: playing on adds no second report.
        Assert.Single(host.Analytics.Exceptions);
        Assert.Empty(host.UnexpectedErrors());
    }

    /// <summary>
    /// The exception has to come out of the call itself. The log line shows that the method
    /// announced it first, and the empty list that it was not also reported as a caught one.
    /// </summary>
    [Fact]
    public void The_uncaught_exception_test_raises_an_error_for_no_code_of_the_game_to_handle()
    {
        var host = ShellHost.Started();

        var error = Assert.Throws<InvalidOperationException>(() => Controller().ThrowUncaughtException());

        Assert.Equal("Uncaught exception created from UI.", error.Message);
        Assert.Contains(host.Log.Lines, l => l == (LogLevel.Info, "Causing a platform crash."));
        Assert.Empty(host.Analytics.Exceptions);
    }

    [Fact]
    public void The_controller_belongs_to_the_boot_scene_shell_and_survives_the_menu_load()
    {
        var host = ShellHost.Started().UntilMenu();
        var controller = Controller();

        // The controller sits on the same object as the manager, so the two live or go together
        // when the scene changes.
        Assert.Same(host.Manager().GameObject, controller.GameObject);
        Assert.True(controller.IsFirebaseInitialized);
        // A second controller starting up with the menu would have raised this to two.
        Assert.Equal(1, host.Analytics.Checks);
    }

    /// <summary>
    /// Reads the static instance, so call it only after the host has booted. IsType fails on null
    /// and on a derived type, which spares the callers a null check.
    /// </summary>
    private static FirebaseController Controller() => Assert.IsType<FirebaseController>(FirebaseController.Instance);

    /// <summary>
    /// The messages that mention Firebase in any case, in the order they were logged. Ignoring case
    /// matters because the controller writes both "Firebase dependency status=" and "firebase
    /// dependency available".
    /// </summary>
    private static List<string> ControllerLines(HeadlessHost host) =>
        [.. host.Log.Lines.Select(l => l.Message).Where(m => m.Contains("Firebase", StringComparison.OrdinalIgnoreCase) || m.StartsWith("firebase", StringComparison.Ordinal))];
}
