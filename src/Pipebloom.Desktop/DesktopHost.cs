using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Pipebloom.Desktop.Ads;
using Pipebloom.Desktop.Audio;
using Pipebloom.Desktop.Input;
using Pipebloom.Desktop.Platform;
using Pipebloom.Desktop.Rendering;
using Pipebloom.Desktop.Timing;
using Pipebloom.Desktop.Ui;
using Pipebloom.Engine.Content;
using Pipebloom.Engine.Core;
using Pipebloom.Engine.Hosting;
using Pipebloom.Engine.Logging;
using Pipebloom.Engine.Platform;
using Pipebloom.Engine.Platform.Ads;
using Pipebloom.Engine.Platform.Analytics;
using Pipebloom.Engine.Scenes;
using Pipebloom.Engine.Settings;
using Pipebloom.Engine.Timing;
using Pipebloom.Game.AppShell.Ads;
using Pipebloom.Game.AppShell.Analytics;
using Pipebloom.Game.AppShell.Boot;
using Pipebloom.Game.Content;
using Pipebloom.Game.Levels;
using Pipebloom.Game.Scenes;
using Raylib_cs;

namespace Pipebloom.Desktop;

/// <summary>
/// Runs the game in a raylib window: each frame feeds the window's input to the engine (what falls on
/// a test ad goes to the ad instead), applies the game's window requests, pauses the game while a
/// full-screen ad covers it, keeps the engine's screen size current, runs the engine's frame, sets
/// the mouse cursor for what lies under it, then draws the passes in order; it ends when the window
/// closes, the frames asked for are done, or the game quits. The window opens at the size asked
/// for, or the one the player left it at, and the loop holds 60 frames a second unless uncapped.
/// </summary>
/// <param name="output">Where <c>--stats</c> prints its line; the standard output unless told.</param>
public sealed class DesktopHost(DesktopOptions options, TextWriter errors, TextWriter? output = null)
{
    public const int DefaultWidth = 640;
    public const int DefaultHeight = 960;
    public const string Title = AppIdentity.ProductName;
    public const int TargetFps = 60;

    /// <summary>The frame in which <c>--crash</c> raises its error: the boot has run and the analytics check has had time.</summary>
    public const int CrashFrame = 30;

    // A stall (a dragged window, a debugger break) must not throw the game seconds ahead in one step.
    private const float MaxFrameSeconds = 0.1f;

    /// <summary>The game's content, which the build copies beside the program.</summary>
    public static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "content");

    public DesktopOptions Options { get; } = options ?? throw new ArgumentNullException(nameof(options));

    /// <summary>Set for <c>bench-render</c>: it picks the levels and runs the frames in place of the game's loop.</summary>
    internal RenderBench? Bench { get; init; }

    /// <summary>Set when the data folder is a developer run's scratch copy: nothing of the run may reach past it.</summary>
    internal ScratchDataFolder? Scratch { get; init; }

    private readonly TextWriter _output = output ?? Console.Out;

    /// <summary>The test ad network's settings: the content's, as the options override them.</summary>
    public static SimulatedAdNetworkSettings AdSettings(DesktopOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var shipped = AdNetworkFile.Load(ContentRoot);
        return shipped with
        {
            FillRate = options.AdFill ?? shipped.FillRate,
            InitLatency = options.AdLatency ?? shipped.InitLatency,
            LoadLatency = options.AdLatency ?? shipped.LoadLatency,
        };
    }

    /// <summary>An environment variable naming a file for the start-up trace of the run, written when it ends; see <see cref="StartupTrace"/>.</summary>
    public const string TraceVariable = "PIPEBLOOM_STARTUP_TRACE";

    /// <summary>The trace's step for the end of the first frame's drawing, when <c>--stats</c> takes the first frame's time.</summary>
    public const string FirstFrameStep = "first frame drawn";

    /// <summary>Runs until the window closes, the requested frames are done or the game quits; returns the process exit code.</summary>
    public int Run()
    {
        // The program began the trace before it read its command line.
        StartupTrace.Mark("command line read");
        try
        {
            return RunTraced();
        }
        finally
        {
            WriteTrace();
        }
    }

    /// <summary>
    /// Start-up in the order that lets the slow parts overlap: the level files are read on a worker
    /// thread from the first moment while the window opens; the configuration, which is small, is read
    /// before the window so that a mistake in it stops the run before any window. The stored settings,
    /// the reminders' schedule, the configuration (the host's and the shell's, whose reading also
    /// starts the boot's pictures painting) and the system's fonts are each opened on a worker from
    /// the first moment too, and taken where they are first needed. The boot's first frame waits
    /// for none of the level files; the boot hands over to the menu once they are checked.
    /// </summary>
    private int RunTraced()
    {
        var sink = new ConsoleLogSink();
        var dataFolder = SettingsLocation.ResolveDataDirectory(Options.DataDirectory);
        using var instance = InstanceLock.Take(dataFolder, out var heldElsewhere);
        if (heldElsewhere)
        {
            errors.WriteLine($"Pipebloom: the game is already running with the data folder {dataFolder}; close it first, or give this one another with --data-dir.");
            return ExitCodes.Failure;
        }

        using var settingsOpening = new Prepared<SqliteSettingsStore>(() => OpenSettings(sink, dataFolder));
        using var notificationsOpening = new Prepared<DesktopNotifications>(() => ReadReminders(dataFolder, Scratch is not null));
        using var configurationReading = new Prepared<Configuration>(ReadConfiguration);
        using var fontsFinding = new Prepared<FontFiles>(FontFiles.Find);
        using var shellReading = new Prepared<ShellContent>(ReadShellConfiguration);
        var levels = new LevelCatalog(LevelScenes.Folder(ContentRoot));
        levels.StartChecking();
        var icons = WindowIcon.PaintAhead();
        SimulatedAdNetworkSettings adSettings;
        AnalyticsSettings analyticsSettings;
        try
        {
            (adSettings, analyticsSettings) = configurationReading.Take();
        }
        catch (ContentFileException ex)
        {
            errors.WriteLine($"Pipebloom: {ex.Message}");
            return ExitCodes.Failure;
        }

        // What needs no stored setting is made while the settings store is still opening.
        using var reachability = Options.Offline ? null : new SystemReachability();
        var device = new DesktopDevice(new RaylibWindow(), Options.Offline, Options.Windowed, reachability is null ? null : () => reachability.Current)
        {
            ClockShift = TimeSpan.FromHours(Options.ClockShiftHours ?? 0),
        };
        var addresses = DesktopAddressOpener.FromPath(Environment.GetEnvironmentVariable("PATH"));
        using var notifications = notificationsOpening.Take();
        using var ads = new SimulatedAdNetwork(adSettings, new RealClock(), Environment.TickCount, () => device.Reachability != NetworkReachability.NotReachable);
        using var analytics = OpenAnalytics(analyticsSettings);
        // After the crash report's and the analytics service's own hooks, so both have written first.
        Scratch?.DeleteAfterACrash();
        using var settings = settingsOpening.Take();

        // A game ended by a signal (a logout, a shutdown, kill) runs no using block: what the store
        // still holds gets its moment on the way out, as a closed window's would.
        using var flushOnExit = new ExitFlush(settings);
        StartupTrace.Mark("settings taken");
        var smoothing = new SmoothingChoice(settings, SmoothingChoice.FromContent(ContentRoot, errors), Options.Edges);
        var windowSize = new WindowSizeMemory(settings);
        var opening = windowSize.Opening(Options.Size, new WindowSize(DefaultWidth, DefaultHeight));
        var engine = new GameEngine(new EngineOptions
        {
            LogSink = sink,
            Settings = settings,
            Platform = new PlatformServices { Vibration = NoVibration.Instance, Device = device, Ads = ads, Addresses = addresses, Analytics = analytics, Notifications = notifications, EdgeSmoothing = smoothing },
            ContentRoot = ContentRoot,
            ScreenSize = new Vector2(opening.Width, opening.Height),
        });
        ads.Log = engine.Log;
        addresses.Log = engine.Log;
        analytics.Log = engine.Log;
        notifications.Log = engine.Log;
        StartupTrace.Mark("engine made");
        try
        {
            GameScenes.AddTo(engine.Scenes, Options.FirstPage, levels, shellReading.Take(), Options.ShowPopUp);
            StartupTrace.Mark("scenes added");
        }
        catch (ContentFileException ex)
        {
            // A configuration file a designer broke: one line naming the file and the field, no stack trace.
            errors.WriteLine($"Pipebloom: {ex.Message}");
            return ExitCodes.Failure;
        }

        engine.Scenes.SceneLoaded += scene => StartupTrace.Mark("scene loaded " + scene.Name);
        var firstScene = Bench is { } bench ? bench.FirstScene(engine.Scenes) : FirstScene(engine.Scenes);
        if (firstScene < 0)
        {
            return ExitCodes.Failure;
        }

        if (OpenWindow(windowSize) is { } why)
        {
            // A broken level file is told before a missing display, as it was when the files were read first.
            if (LevelsAreGood(levels))
            {
                errors.WriteLine($"Pipebloom: {why}");
            }

            return ExitCodes.Failure;
        }

        // From here on the window is open, and whatever happens it is closed again.
        try
        {
            StartupTrace.Mark("window opened");
            WindowIcon.Set(icons);
            var openGl = OpenGl.Load();
            smoothing.Renderer = openGl?.Renderer;
            StartupTrace.Mark($"edges smoothed by {SmoothingChoice.Word(smoothing.InEffect)}{(smoothing.WantsMeasuring ? " until measured" : "")} on {openGl?.Renderer ?? "an unknown renderer"}");

            // Escape is the game's back key, not a way out of the program.
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetWindowMinSize(WindowSize.Smallest.Width, WindowSize.Smallest.Height);
            // The loop holds the frame rate itself (see Loop): a frame with nothing new is not drawn, and raylib's own wait comes only with a drawn one.
            Raylib.SetTargetFPS(0);
            engine.ScreenSize = new Vector2(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            if (!ButtonEvents.Install() && OperatingSystem.IsLinux())
            {
                engine.Log.Warning("Mouse buttons are read once a frame; a click quicker than a frame may be missed");
            }

            StartupTrace.Mark("window set up");

            // The sound device is opened once the first frame is drawn.
            using var audio = new LateAudioOutput();
            engine.Audio.Output = audio;
            var passes = CreateDrawPasses(engine.Log, ads, fontsFinding.Take());
            using var painter = new FramePainter(openGl, passes, smoothing, engine.Log);
            StartupTrace.Mark("draw passes made");
            try
            {
                if (Bench is not null)
                {
                    var sound = OpenSoundDevice(engine.Log);
                    audio.Open(sound);
                    return LevelsAreGood(levels) ? Bench.Measure(new BenchWindow(this, engine, painter, passes, sound)) : ExitCodes.Failure;
                }

                // The boot waits for the level files only when it hands over; a scene opened straight
                // away (a level, say) waits here, and does not start on a bad file.
                if (firstScene != 0 && !LevelsAreGood(levels))
                {
                    return ExitCodes.Failure;
                }

                engine.Scenes.LoadImmediately(firstScene);

                if (Options.ShowAd is { } kind)
                {
                    ShowTestAd.Start(engine, kind);
                }

                var overlay = new AdOverlay(ads, () => engine.ScreenSize);
                var code = Loop(engine, device, overlay, painter, passes, audio, new TurnCursor(Raylib.SetMouseCursor), windowSize);

                // A bad level file ends the boot before the menu (see GameScenes), or the run ended sooner.
                return LevelsAreGood(levels) ? code : ExitCodes.Failure;
            }
            finally
            {
                foreach (var pass in passes)
                {
                    (pass as IDisposable)?.Dispose();
                }
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>The level files' check, waited for; false, having said which file and why, when one is bad.</summary>
    private bool LevelsAreGood(LevelCatalog levels)
    {
        if (levels.WaitForCheck() is not { } fault)
        {
            return true;
        }

        errors.WriteLine($"Pipebloom: {fault.Message}");
        return false;
    }

    /// <summary>
    /// Opens the game window at the size asked for or remembered (fitted to the monitor, which is
    /// known only once a window is open); null when it is open, else one line saying why it cannot be.
    /// </summary>
    private string? OpenWindow(WindowSizeMemory windowSize)
    {
        using var display = DisplayCheck.Connect(out var why);
        if (display is null)
        {
            return why;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Edges are smoothed in the frame's own picture (see FramePainter), never by the window.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        var fallback = new WindowSize(DefaultWidth, DefaultHeight);
        var opening = windowSize.Opening(Options.Size, fallback);
        using (ComposeTable.EmptyWhileOpening())
        {
            Raylib.InitWindow(opening.Width, opening.Height, Title);
        }

        if (!Raylib.IsWindowReady())
        {
            return "the window could not be opened (does the display offer OpenGL 3.3?)";
        }

        var monitor = Raylib.GetCurrentMonitor();
        var fitted = windowSize.Fitted(Options.Size, fallback, new WindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor)));
        if (fitted != opening)
        {
            Raylib.SetWindowSize(fitted.Width, fitted.Height);
        }

        windowSize.Opened(fitted);
        return null;
    }

    /// <summary>
    /// The layers of every frame, bottom first: the 3D scene (which also clears the screen), then the
    /// 2D layers that cover it — UI canvases, then the test ads over everything. Called once the
    /// window is open, as passes own GPU resources.
    /// </summary>
    private static List<IDrawPass> CreateDrawPasses(Logger log, SimulatedAdNetwork ads, FontFiles fontFiles)
    {
        // The UI's renderer owns the fonts; the ads draw after it with the same ones.
        var fonts = new FontLibrary(log, fontFiles);
        return [new ScenePass(), new UiRenderer(fonts), new AdOverlayRenderer(ads, fonts), new FirstFrameMark()];
    }

    /// <summary>
    /// Writes the run's start-up trace where <see cref="TraceVariable"/> says, one step a line: the
    /// thread, the milliseconds since the process started (the clock <c>--stats</c> times the first
    /// frame by), how long a main-thread step took since the one before, and the step. A trace that
    /// cannot be written is only reported.
    /// </summary>
    private void WriteTrace()
    {
        if (Environment.GetEnvironmentVariable(TraceVariable) is not { Length: > 0 } path)
        {
            return;
        }

        try
        {
            File.WriteAllLines(path, StartupTrace.Lines(StartupTrace.Snapshot(ProcessStartUtc())));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            errors.WriteLine($"Pipebloom: the start-up trace '{path}' cannot be written: {ex.Message}");
        }
    }

    /// <summary>The stored settings in the data folder (or the one --data-dir names); any thread.</summary>
    private static SqliteSettingsStore OpenSettings(ILogSink sink, string dataFolder)
    {
        var settings = SqliteSettingsStore.Open(SettingsLocation.SettingsFilePath(dataFolder), message => sink.Write(LogLevel.Error, message));
        StartupTrace.Mark("settings opened");
        return settings;
    }

    /// <summary>The shell's configuration, with the boot's pictures set painting; any thread.</summary>
    private static ShellContent ReadShellConfiguration()
    {
        var content = BootScene.Prepare(ContentRoot);
        StartupTrace.Mark("shell configuration read");
        return content;
    }

    /// <summary>
    /// The reminders the game scheduled, and where this desktop hands them on; any thread. A scratch
    /// run keeps them in its own folder only: the user's timers are the player's, and ones it left
    /// would replace the player's and then run against a folder that is gone.
    /// </summary>
    private static DesktopNotifications ReadReminders(string dataFolder, bool scratch)
    {
        var notifications = scratch
            ? new DesktopNotifications(dataFolder, handOff: null, noHandOff: "this run keeps its settings in a scratch copy, which leaves the system's timers alone")
            : DesktopNotifications.ForThisDesktop(dataFolder);
        StartupTrace.Mark("reminders read");
        return notifications;
    }

    /// <summary>The configuration the host reads before its window; read on a worker.</summary>
    private sealed record Configuration(SimulatedAdNetworkSettings Ads, AnalyticsSettings Analytics);

    /// <summary>The configuration as the content and the options set it; any thread.</summary>
    private Configuration ReadConfiguration()
    {
        var configuration = new Configuration(AdSettings(Options), AnalyticsSettings.Load(ContentRoot));
        StartupTrace.Mark("configuration read");
        return configuration;
    }

    /// <summary>The local analytics service, writing into the data folder, with the status the options or the configuration give its check.</summary>
    private LocalAnalytics OpenAnalytics(AnalyticsSettings settings)
    {
        var folder = SettingsLocation.ResolveDataDirectory(Options.DataDirectory);
        var analytics = new LocalAnalytics(Path.Combine(folder, AnalyticsFile.FileName), Options.AnalyticsStatus ?? settings.DependencyStatus, settings.QueueCapacity);
        analytics.InstallCrashHook();
        return analytics;
    }

    /// <summary>The trace's step for the end of the first frame's passes, before the frame is shown.</summary>
    private const string FirstPassesStep = "first frame's passes drawn";

    /// <summary>The last pass, which draws nothing: it marks the end of the first frame's passes in the start-up trace.</summary>
    private sealed class FirstFrameMark : IDrawPass
    {
        private bool _marked;

        public void Note(GameEngine engine, FrameDamage damage)
        {
        }

        public void Draw(GameEngine engine)
        {
            if (!_marked)
            {
                _marked = true;
                StartupTrace.Mark(FirstPassesStep);
            }
        }
    }

    private int FirstScene(SceneManager scenes)
    {
        if (Options.FirstPage is { } page && scenes.IndexOf(page) < 0)
        {
            errors.WriteLine($"Pipebloom: there is no scene named '{page}' (scenes: {string.Join(", ", scenes.BuildList.Select(s => s.Name))})");
            return -1;
        }

        if (Options.Scene is not { } name)
        {
            return 0;
        }

        var index = scenes.IndexOf(name);
        if (index < 0)
        {
            var known = string.Join(", ", scenes.BuildList.Select(s => s.Name));
            errors.WriteLine($"Pipebloom: there is no scene named '{name}' (scenes: {known})");
        }

        return index;
    }

    /// <summary>The sound device, for <see cref="RaylibAudioOutput"/>; a machine without a sound card is told about once, by the engine's log, not by raylib too.</summary>
    private static RaylibAudioOutput OpenSoundDevice(Logger log)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        var sound = new RaylibAudioOutput(log);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        StartupTrace.Mark("audio opened");
        return sound;
    }

    private int Loop(GameEngine engine, DesktopDevice device, AdOverlay overlay, FramePainter painter, List<IDrawPass> passes, LateAudioOutput audio, TurnCursor cursor, WindowSizeMemory windowSize)
    {
        RaylibAudioOutput? sound = null;
        var stats = Options.Stats ? new FrameStats() : null;
        var scene = passes.OfType<ScenePass>().First();
        DateTime? firstFrameDrawn = null;
        var drawnFrames = 0L;
        var actedAt = Stopwatch.GetTimestamp();
        var period = Options.Uncapped ? 0L : Stopwatch.Frequency / TargetFps;
        var frameStarted = Stopwatch.GetTimestamp();
        var deadline = frameStarted + period;
        stats?.Start(frameStarted);
        try
        {
            return LoopFrames();
        }
        finally
        {
            windowSize.Closing();
            if (stats is not null)
            {
                _output.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{stats.Summarize().ToLine(firstFrameDrawn - ProcessStartUtc())}, edges {SmoothingChoice.Word(painter.LastWay)}, {drawnFrames} frames drawn"));
            }
        }

        // The time since the last frame began, for the engine's step.
        float Step()
        {
            var now = Stopwatch.GetTimestamp();
            var seconds = (float)Stopwatch.GetElapsedTime(frameStarted, now).TotalSeconds;
            frameStarted = now;
            return seconds;
        }

        // Capped, the rest of the frame's 60th of a second is waited out, drawn or not.
        void WaitForTheFrameEnd()
        {
            if (period == 0)
            {
                return;
            }

            var now = Stopwatch.GetTimestamp();
            if (deadline > now)
            {
                Raylib.WaitTime((deadline - now) / (double)Stopwatch.Frequency);
                deadline += period;
            }
            else
            {
                // Behind (a slow frame, a stall): the next frame has its whole 60th from now.
                deadline = now + period;
            }
        }

        int LoopFrames()
        {
            for (var frame = 1; ; frame++)
            {
                if (Raylib.WindowShouldClose())
                {
                    // Closed by the player: the last frame is drawn once more for the screenshot.
                    return Options.ScreenshotPath is { } path && !DrawFrame(engine, painter, path) ? ExitCodes.Failure : ExitCodes.Ok;
                }

                if (Options.Crash && frame == CrashFrame)
                {
                    // Outside the engine's frame, whose guards would catch it: nothing handles this one.
                    (FirebaseController.Instance ?? throw new InvalidOperationException("--crash found no analytics controller: the boot scene was not loaded")).ThrowUncaughtException();
                }

                var fullScreenKey = InputFeeder.Feed(engine.Input, overlay);
                if (InputFeeder.PlayerActed)
                {
                    actedAt = Stopwatch.GetTimestamp();
                }

                device.ApplyWindowRequests(fullScreenKey);
                engine.ScreenSize = new Vector2(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());

                // As a phone pauses an app under a full-screen ad; a close in the input above resumes it at once.
                AdCover.ApplyTo(engine, overlay.Network);
                engine.RunFrame(Math.Min(Step(), MaxFrameSeconds));
                if (frame == 1)
                {
                    StartupTrace.Mark("first frame run");
                }

                sound?.Update();
                var mouse = InputFeeder.MousePosition();
                cursor.Update(engine, mouse, overlay.CursorAt(mouse));

                var last = (Options.Frames is { } frames && frame >= frames) || device.QuitRequested;
                if (!painter.Paint(engine, last && Options.ScreenshotPath is { } shot ? () => SaveScreenshot(shot) : null, mayRest: !Options.Uncapped, Stopwatch.GetElapsedTime(actedAt)))
                {
                    return ExitCodes.Failure;
                }

                if (painter.LastDrawn)
                {
                    drawnFrames++;
                }
                else
                {
                    // EndDrawing reads the window's events; a frame not drawn reads them here.
                    Raylib.PollInputEvents();
                }

                WaitForTheFrameEnd();
                stats?.FrameEnded(Stopwatch.GetTimestamp(), painter.LastDrawn ? scene.DrawCalls : 0, painter.LastDrawn ? scene.Triangles : 0);
                if (firstFrameDrawn is null)
                {
                    firstFrameDrawn = DateTime.UtcNow;
                    StartupTrace.Mark(FirstFrameStep);
                    sound = OpenSoundDevice(engine.Log);
                    audio.Open(sound);
                }

                var ordinaryWindow = !Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) && !Raylib.IsWindowFullscreen() && !Raylib.IsWindowMinimized();
                windowSize.Observe(new WindowSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), ordinaryWindow, Environment.TickCount64);
                if (last)
                {
                    return ExitCodes.Ok;
                }
            }
        }
    }

    /// <summary>When this process started, as the system tells it (to a hundredth of a second on Linux).</summary>
    private static DateTime ProcessStartUtc()
    {
        using var process = Process.GetCurrentProcess();
        return process.StartTime.ToUniversalTime();
    }

    /// <summary>
    /// The open window as <c>bench-render</c> drives it: no input, no window requests, and the engine
    /// stepped a fixed 60th of a second a frame, so every machine runs the same game frames.
    /// </summary>
    private sealed class BenchWindow(DesktopHost host, GameEngine engine, FramePainter painter, List<IDrawPass> passes, RaylibAudioOutput sound) : RenderBench.IWindow
    {
        private const float Step = 1f / TargetFps;
        private readonly ScenePass _scene = passes.OfType<ScenePass>().First();

        public bool Closed => Raylib.WindowShouldClose();

        public int DrawCalls => _scene.DrawCalls;

        public int Triangles => _scene.Triangles;

        public void Load(int scene) => engine.Scenes.LoadImmediately(scene);

        public bool Frame()
        {
            engine.ScreenSize = new Vector2(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            engine.RunFrame(Step);
            sound.Update();
            return host.DrawFrame(engine, painter, null);
        }

        public string Edges => painter.Measurement is { } measured
            ? $"{SmoothingChoice.Word(painter.LastWay)} (measured here: {SmoothingChoice.Describe(measured)} a frame)"
            : SmoothingChoice.Word(painter.LastWay);
    }

    private bool DrawFrame(GameEngine engine, FramePainter painter, string? screenshotPath) =>
        painter.Paint(engine, screenshotPath is null ? null : () => SaveScreenshot(screenshotPath));

    /// <summary>Between the last pass and EndDrawing, when the back buffer holds the finished frame.</summary>
    private bool SaveScreenshot(string path)
    {
        string fullPath;
        try
        {
            fullPath = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(fullPath)!);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            errors.WriteLine($"Pipebloom: the screenshot '{path}' cannot be written: {ex.Message}");
            return false;
        }

        // 2D drawing is batched until EndDrawing; the capture must see all of it.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, fullPath))
            {
                errors.WriteLine($"Pipebloom: the screenshot '{fullPath}' could not be written");
                return false;
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }

        return true;
    }

    /// <summary>
    /// For the life of a run: when the process is ended from outside (SIGTERM at a logout or shutdown,
    /// SIGINT, SIGHUP), the settings' writes still queued are given a second to reach the disk before
    /// the signal ends the process as it would have. Any thread.
    /// </summary>
    private sealed class ExitFlush : IDisposable
    {
        private readonly List<PosixSignalRegistration> _signals = [];

        public ExitFlush(SqliteSettingsStore settings)
        {
            foreach (var signal in (ReadOnlySpan<PosixSignal>)[PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP])
            {
                try
                {
                    _signals.Add(PosixSignalRegistration.Create(signal, _ => settings.Flush(TimeSpan.FromSeconds(1))));
                }
                catch (PlatformNotSupportedException)
                {
                    // Where the system has no such signal, nothing sends it.
                }
            }
        }

        public void Dispose()
        {
            foreach (var signal in _signals)
            {
                signal.Dispose();
            }
        }
    }
}
