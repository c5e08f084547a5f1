using System.Numerics;
using Pipebloom.Desktop.Ads;
using Pipebloom.Desktop.Audio;
using Pipebloom.Desktop.Input;
using Pipebloom.Desktop.Platform;
using Pipebloom.Desktop.Rendering;
using Pipebloom.Desktop.Ui;
using Pipebloom.Engine.Content;
using Pipebloom.Engine.Core;
using Pipebloom.Engine.Logging;
using Pipebloom.Engine.Platform;
using Pipebloom.Engine.Platform.Ads;
using Pipebloom.Engine.Platform.Analytics;
using Pipebloom.Engine.Scenes;
using Pipebloom.Engine.Settings;
using Pipebloom.Engine.Timing;
using Pipebloom.Game.Content;
using Pipebloom.Game.Scenes;
using Pipebloom.Game.Services;
using Raylib_cs;

namespace Pipebloom.Desktop;

/// <summary>
/// Runs the game in a raylib window: each frame feeds the window's input to the engine (what falls on
/// a test ad goes to the ad instead), applies the game's window requests, pauses the game while a
/// full-screen ad covers it, keeps the engine's screen size current, runs the engine's frame, sets
/// the mouse cursor for what lies under it, then draws the passes in order; it ends when the window
/// closes, the frames asked for are done, or the game quits.
/// </summary>
public sealed class DesktopHost(DesktopOptions options, TextWriter errors)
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

    /// <summary>The test ad network's settings: the content's, as the options override them.</summary>
    public static SimulatedAdNetworkSettings AdSettings(DesktopOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var shipped = SimulatedAdNetworkSettings.Load(Path.Combine(ContentRoot, "config", SimulatedAdNetworkSettings.FileName));
        return shipped with
        {
            FillRate = options.AdFill ?? shipped.FillRate,
            InitLatency = options.AdLatency ?? shipped.InitLatency,
            LoadLatency = options.AdLatency ?? shipped.LoadLatency,
        };
    }

    /// <summary>Runs until the window closes, the requested frames are done or the game quits; returns the process exit code.</summary>
    public int Run()
    {
        SimulatedAdNetworkSettings adSettings;
        AnalyticsSettings analyticsSettings;
        try
        {
            adSettings = AdSettings(Options);
            analyticsSettings = AnalyticsSettings.Load(ContentRoot);
        }
        catch (ContentFileException ex)
        {
            errors.WriteLine($"Pipebloom: {ex.Message}");
            return ExitCodes.Failure;
        }

        var sink = new ConsoleLogSink();
        using var settings = OpenSettings(sink);
        var device = new DesktopDevice(new RaylibWindow(), Options.Offline, Options.Windowed) { ClockShift = TimeSpan.FromHours(Options.ClockShiftHours ?? 0) };
        var addresses = DesktopAddressOpener.FromPath(Environment.GetEnvironmentVariable("PATH"));
        using var notifications = DesktopNotifications.ForThisDesktop(SettingsLocation.ResolveDataDirectory(Options.DataDirectory));
        using var ads = new SimulatedAdNetwork(adSettings, new RealClock(), Environment.TickCount, () => device.Reachability != NetworkReachability.NotReachable);
        using var analytics = OpenAnalytics(analyticsSettings);
        var engine = new GameEngine(new EngineOptions
        {
            LogSink = sink,
            Settings = settings,
            Platform = new PlatformServices { Vibration = NoVibration.Instance, Device = device, Ads = ads, Addresses = addresses, Analytics = analytics, Notifications = notifications },
            ContentRoot = ContentRoot,
            ScreenSize = new Vector2(DefaultWidth, DefaultHeight),
        });
        ads.Log = engine.Log;
        addresses.Log = engine.Log;
        analytics.Log = engine.Log;
        notifications.Log = engine.Log;
        try
        {
            GameScenes.AddTo(engine.Scenes, Options.FirstPage);
        }
        catch (ContentFileException ex)
        {
            // A level or configuration file a designer broke: one line naming the file and the field, no stack trace.
            errors.WriteLine($"Pipebloom: {ex.Message}");
            return ExitCodes.Failure;
        }

        var firstScene = FirstScene(engine.Scenes);
        if (firstScene < 0)
        {
            return ExitCodes.Failure;
        }

        if (!OpenWindow())
        {
            return ExitCodes.Failure;
        }

        try
        {
            // Escape is the game's back key, not a way out of the program.
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetWindowMinSize(DefaultWidth / 4, DefaultHeight / 4);
            Raylib.SetTargetFPS(TargetFps);
            if (!ButtonEvents.Install() && OperatingSystem.IsLinux())
            {
                engine.Log.Warning("Mouse buttons are read once a frame; a click quicker than a frame may be missed");
            }

            // A machine without a sound card is told about once, by the engine's log, not by raylib too.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            using var audio = new RaylibAudioOutput(engine.Log);
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            engine.Audio.Output = audio;
            var passes = CreateDrawPasses(engine.Log, ads);
            try
            {
                engine.Scenes.LoadImmediately(firstScene);
                if (Options.ShowAd is { } kind)
                {
                    ShowTestAd.Start(engine, kind);
                }

                var overlay = new AdOverlay(ads, () => engine.ScreenSize);
                return Loop(engine, device, overlay, passes, audio, new TurnCursor(Raylib.SetMouseCursor));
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

    /// <summary>Opens the game window, or says in one line why it cannot be opened.</summary>
    private bool OpenWindow()
    {
        using var display = DisplayCheck.Connect(out var why);
        if (display is null)
        {
            errors.WriteLine($"Pipebloom: {why}");
            return false;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | EdgeFilter.WindowFlags(ContentRoot));
        Raylib.InitWindow(DefaultWidth, DefaultHeight, Title);
        if (!Raylib.IsWindowReady())
        {
            errors.WriteLine("Pipebloom: the window could not be opened (does the display offer OpenGL 3.3?)");
            return false;
        }

        return true;
    }

    /// <summary>
    /// The layers of every frame, bottom first: the 3D scene (which also clears the screen), then the
    /// 2D layers that cover it — UI canvases, then the test ads over everything. Called once the
    /// window is open, as passes own GPU resources.
    /// </summary>
    private static List<IDrawPass> CreateDrawPasses(Logger log, SimulatedAdNetwork ads)
    {
        // The UI's renderer owns the fonts; the ads draw after it with the same ones.
        var fonts = new FontLibrary(log);
        return [new SceneRenderer(), new UiRenderer(fonts), new AdOverlayRenderer(ads, fonts)];
    }

    /// <summary>The stored settings in the data folder (or the one --data-dir names).</summary>
    private SqliteSettingsStore OpenSettings(ILogSink sink)
    {
        var folder = SettingsLocation.ResolveDataDirectory(Options.DataDirectory);
        return SqliteSettingsStore.Open(SettingsLocation.SettingsFilePath(folder), message => sink.Write(LogLevel.Error, message));
    }

    /// <summary>The local analytics service, writing into the data folder, with the status the options or the configuration give its check.</summary>
    private LocalAnalytics OpenAnalytics(AnalyticsSettings settings)
    {
        var folder = SettingsLocation.ResolveDataDirectory(Options.DataDirectory);
        var analytics = new LocalAnalytics(Path.Combine(folder, AnalyticsFile.FileName), Options.AnalyticsStatus ?? settings.DependencyStatus, settings.QueueCapacity);
        analytics.InstallCrashHook();
        return analytics;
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

    private int Loop(GameEngine engine, DesktopDevice device, AdOverlay overlay, List<IDrawPass> passes, RaylibAudioOutput audio, TurnCursor cursor)
    {
        for (var frame = 1; ; frame++)
        {
            if (Raylib.WindowShouldClose())
            {
                // Closed by the player: the last frame is drawn once more for the screenshot.
                return Options.ScreenshotPath is { } path && !DrawFrame(engine, passes, path) ? ExitCodes.Failure : ExitCodes.Ok;
            }

            if (Options.Crash && frame == CrashFrame)
            {
                // Outside the engine's frame, whose guards would catch it: nothing handles this one.
                (FirebaseController.Instance ?? throw new InvalidOperationException("--crash found no analytics controller: the boot scene was not loaded")).ThrowUncaughtException();
            }

            var fullScreenKey = InputFeeder.Feed(engine.Input, overlay);
            device.ApplyWindowRequests(fullScreenKey);
            engine.ScreenSize = new Vector2(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());

            // As a phone pauses an app under a full-screen ad; the close above resumes it at once.
            engine.Paused = overlay.CoversGame;
            engine.RunFrame(Math.Min(Raylib.GetFrameTime(), MaxFrameSeconds));
            audio.Update();
            var mouse = InputFeeder.MousePosition();
            cursor.Update(engine, mouse, overlay.CursorAt(mouse));

            var last = (Options.Frames is { } frames && frame >= frames) || device.QuitRequested;
            if (!DrawFrame(engine, passes, last ? Options.ScreenshotPath : null))
            {
                return ExitCodes.Failure;
            }

            if (last)
            {
                return ExitCodes.Ok;
            }
        }
    }

    private bool DrawFrame(GameEngine engine, List<IDrawPass> passes, string? screenshotPath)
    {
        Raylib.BeginDrawing();
        foreach (var pass in passes)
        {
            pass.Draw(engine);
        }

        var saved = screenshotPath is null || SaveScreenshot(screenshotPath);
        Raylib.EndDrawing();
        return saved;
    }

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
}
