using Pipebloom.Engine.Platform.Ads;

namespace Pipebloom.Engine.Platform;

/// <summary>
/// The platform's services that the game reaches beyond the engine, travelling together: each host
/// builds its own (the desktop's real ones, the headless host's scriptable fakes) and hands them to
/// the engine in its options.
/// </summary>
public sealed record PlatformServices
{
    public IVibration Vibration { get; init; } = NoVibration.Instance;

    public IDevice Device { get; init; } = new FakeDevice();

    /// <summary>The ad network's SDK. Its events arrive on its own thread, never on the main one.</summary>
    public IAdNetwork Ads { get; init; } = NoAdNetwork.Instance;

    /// <summary>Opens web and store addresses in the player's browser.</summary>
    public IAddressOpener Addresses { get; init; } = new RecordingAddressOpener();

    /// <summary>
    /// The analytics and crash-reporting SDK. Its dependency check completes on a worker thread; the
    /// default's check completes only when someone waits for it, so an engine given none stays quiet.
    /// </summary>
    public IAnalytics Analytics { get; init; } = new Analytics.FakeAnalytics();

    /// <summary>The device's local notifications: reminders shown later, also while the app is not running.</summary>
    public ILocalNotifications Notifications { get; init; } = new RecordingNotifications();

    /// <summary>The player's choice of how the 3D scene's edges are smoothed.</summary>
    public IEdgeSmoothing EdgeSmoothing { get; init; } = new HeldEdgeSmoothing();
}
