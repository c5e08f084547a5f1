using System.Numerics;
using Pipebloom.Engine.Audio;
using Pipebloom.Engine.Core;
using Pipebloom.Engine.Input;
using Pipebloom.Engine.Logging;
using Pipebloom.Engine.Platform;
using Pipebloom.Engine.Platform.Ads;
using Pipebloom.Engine.Platform.Analytics;
using Pipebloom.Engine.Scenes;
using Pipebloom.Engine.Settings;
using Pipebloom.Engine.Timing;
using Pipebloom.Engine.Ui;

namespace Pipebloom.Engine.Hosting;

/// <summary>
/// Runs the engine without a window at a fixed 1/60 s step, with fake platform services: the host of
/// tests, tools and benchmarks. Acts as a player would: taps at screen points, presses buttons and
/// keys, waits; tests use these verbs rather than their own.
/// </summary>
/// <remarks>
/// The fakes keep time by one <see cref="ManualClock"/>, which each frame step advances by the step
/// before the frame runs; the simulated ad network then raises, on its own thread, everything that
/// fell due, and the step waits for it, so the handlers' posts are in the main-thread queue when the
/// frame drains it. While a full-screen ad is up the game is paused as a phone pauses an app: game
/// time stands still, sound is silent and the player's taps and keys do not reach it (the back key
/// goes to the ad). Tests act for the player on the ad through <see cref="Ads"/>.
/// </remarks>
public sealed class HeadlessHost
{
    public const float FrameSeconds = 1f / 60f;

    private Vector2 _pointer;
    private bool _pointerHeld;
    private readonly List<Key> _keys = [];

    /// <param name="contentRoot">The game's content; by default the shipped content beside the program.</param>
    /// <param name="adSettings">The simulated ad network's settings; by default quick, always filling ones (not the shipped file's).</param>
    /// <param name="ads">An ad network a test scripts itself, in place of the simulated one the game then sees.</param>
    /// <param name="notifications">The device's notifications, kept from an earlier host to stand for a relaunch on the same device; a new one by default. Either way it keeps this host's wall clock.</param>
    public HeadlessHost(Action<SceneManager>? addScenes = null, int randomSeed = 1234, Vector2? screenSize = null, ISettingsStore? settings = null, string? contentRoot = null, SimulatedAdNetworkSettings? adSettings = null, IAdNetwork? ads = null, RecordingNotifications? notifications = null)
    {
        Log = new RecordingLogSink();
        Vibration = new RecordingVibration();
        Clock = new ManualClock();
        Device = new FakeDevice(() => StartOfRun.AddSeconds(Clock.Seconds));
        Addresses = new RecordingAddressOpener();
        Notifications = notifications ?? new RecordingNotifications();
        Notifications.Clock = () => Device.Now;
        Ads = new SimulatedAdNetwork(adSettings ?? new SimulatedAdNetworkSettings(), Clock, randomSeed, () => Device.Reachability != NetworkReachability.NotReachable, holdDeliveries: true);
        Analytics = new FakeAnalytics();
        Engine = new GameEngine(new EngineOptions
        {
            LogSink = Log,
            RandomSeed = randomSeed,
            ScreenSize = screenSize ?? new Vector2(640, 960),
            Settings = settings ?? new MemorySettingsStore(),
            Platform = new PlatformServices { Vibration = Vibration, Device = Device, Ads = ads ?? Ads, Addresses = Addresses, Analytics = Analytics, Notifications = Notifications },
            ContentRoot = contentRoot ?? ShippedContent,
        });
        Ads.Log = Engine.Log;
        Analytics.Log = Engine.Log;
        Audio = new RecordingAudioOutput(Engine.Time);
        Engine.Audio.Output = Audio;
        addScenes?.Invoke(Engine.Scenes);
    }

    /// <summary>The wall clock's reading when the host was made; it runs on with <see cref="Clock"/>.</summary>
    public static DateTime StartOfRun { get; } = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Local);

    /// <summary>The content folder that the build copies beside the program (and beside the tests).</summary>
    public static string ShippedContent => Path.Combine(AppContext.BaseDirectory, "content");

    public GameEngine Engine { get; }

    public RecordingLogSink Log { get; }

    /// <summary>What the game played, in place of speakers.</summary>
    public RecordingAudioOutput Audio { get; }

    /// <summary>The haptic pulses the game asked for, in place of a vibrator.</summary>
    public RecordingVibration Vibration { get; }

    /// <summary>The device, scripted by the test: reachability (which the ad network's loads heed), full screen, quit requests; its wall clock runs with <see cref="Clock"/>.</summary>
    public FakeDevice Device { get; }

    /// <summary>Every address the game asked to open, as it would have been opened, and every refusal; nothing is opened.</summary>
    public RecordingAddressOpener Addresses { get; }

    /// <summary>The reminders the game scheduled on the device, pending and shown by the wall clock; nothing is shown.</summary>
    public RecordingNotifications Notifications { get; }

    /// <summary>The fakes' one clock of real seconds; each frame step advances it by the step, and a test may jump it on.</summary>
    public ManualClock Clock { get; }

    /// <summary>
    /// The simulated ad network the game's SDK calls reach. Tests script it (<c>Settings</c> for fill
    /// and latency, <c>ScriptLoads</c>, <c>Habit</c>), read what is on screen and its history, and
    /// act for the player on an ad (<c>Close</c>, <c>Skip</c>, <c>TapBanner</c>).
    /// </summary>
    public SimulatedAdNetwork Ads { get; }

    /// <summary>
    /// The analytics service the game's SDK calls reach. Tests script the status its dependency check
    /// reports and whether the check waits for their <c>Release</c>, and read the events and reports it
    /// collected or refused. An unheld check completes, on a worker thread, at the next frame step.
    /// </summary>
    public FakeAnalytics Analytics { get; }

    public Vector2 ScreenSize
    {
        get => Engine.ScreenSize;
        set => Engine.ScreenSize = value;
    }

    /// <summary>Loads the first scene before any frame, as the desktop host does at start.</summary>
    public HeadlessHost Boot(string sceneName)
    {
        Engine.Scenes.LoadImmediately(sceneName);
        return this;
    }

    public HeadlessHost Boot(int buildIndex = 0)
    {
        Engine.Scenes.LoadImmediately(buildIndex);
        return this;
    }

    /// <summary>Runs <paramref name="frames"/> frames of 1/60 s each.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Clock.Advance(FrameSeconds);
            Ads.WaitForDeliveries();
            Analytics.WaitForChecks();
            // As the window does: the keys first, where the back key may close the ad, then the cover for the frame.
            Engine.Input.MovePointer(_pointer);
            foreach (var key in _keys)
            {
                if (!AdCover.TakeKey(Ads, key))
                {
                    Engine.Input.PressKey(key);
                }
            }

            if (!AdCover.ApplyTo(Engine, Ads))
            {
                Engine.Input.SetPointer(_pointer, _pointerHeld);
            }

            _keys.Clear();
            Engine.RunFrame(FrameSeconds);
        }
    }

    /// <summary>Runs whole frames until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameSeconds - 1e-4f));

    /// <summary>The pointer goes down at <paramref name="point"/> in the next frame and stays down.</summary>
    public void PointerDown(Vector2 point)
    {
        _pointer = point;
        _pointerHeld = true;
    }

    /// <summary>The pointer is released at <paramref name="point"/> in the next frame.</summary>
    public void PointerUp(Vector2 point)
    {
        _pointer = point;
        _pointerHeld = false;
    }

    public void MovePointer(Vector2 point) => _pointer = point;

    /// <summary>A tap: one frame with the pointer going down at the point, one with it released there.</summary>
    public void Tap(Vector2 point)
    {
        PointerDown(point);
        Step();
        PointerUp(point);
        Step();
    }

    public void Tap(float x, float y) => Tap(new Vector2(x, y));

    /// <summary>
    /// A press and a release at the point, both reported before the next frame, as a touchpad tap or
    /// a click quicker than a frame reaches the window. Steps no frame.
    /// </summary>
    public void QuickTap(Vector2 point)
    {
        Engine.Input.ChangePointer(point, held: true);
        Engine.Input.ChangePointer(point, held: false);
        _pointer = point;
        _pointerHeld = false;
    }

    /// <summary>The key goes down in the next frame.</summary>
    public void PressKey(Key key) => _keys.Add(key);

    /// <summary>Presses the button on the named active object as a player would: a tap on its middle (two frames).</summary>
    public void Press(string objectName)
    {
        var button = Get(objectName).GetComponent<Button>() ?? throw new InvalidOperationException($"'{objectName}' has no button");
        Tap(UiSystem.ScreenCenterOf(button));
    }

    /// <summary>The device's back key (Escape on the desktop), in one frame.</summary>
    public void Back()
    {
        PressKey(Key.Back);
        Step();
    }

    /// <summary>Steps at least once, then until <paramref name="done"/> holds or <paramref name="seconds"/> have passed; returns whether it held.</summary>
    public bool StepUntil(Func<bool> done, float seconds)
    {
        ArgumentNullException.ThrowIfNull(done);
        var frames = (int)(seconds / FrameSeconds);
        do
        {
            Step();
        }
        while (--frames > 0 && !done());

        return done();
    }

    /// <summary>Runs the frames a requested scene load needs to be applied and the new scene to have run its first frame.</summary>
    public void Settle() => Step(2);

    public GameObject? Find(string name) => Engine.Find(name);

    public GameObject Get(string name) => Engine.Find(name) ?? throw new InvalidOperationException($"no active object named '{name}'");

    public T Get<T>()
        where T : class => Engine.FindObjectOfType<T>() ?? throw new InvalidOperationException($"no active {typeof(T).Name}");

    public IEnumerable<string> Errors => Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);
}
