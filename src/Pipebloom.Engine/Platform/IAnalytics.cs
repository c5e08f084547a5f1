namespace Pipebloom.Engine.Platform;

/// <summary>What the analytics service's dependency check found on the device; only <see cref="Available"/> means the service can be used.</summary>
public enum DependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailablePermission,
    UnavailableUpdaterequired,
    UnavailableUpdating,
    UnavailableOther,
}

/// <summary>The outcome of starting the analytics service, as its SDK reports it.</summary>
public enum InitResult
{
    Success,
    FailedMissingDependency,
}

/// <summary>The service's default app: the registration that events and reports are filed under.</summary>
public sealed record AnalyticsApp(string Name);

/// <summary>
/// The analytics and crash-reporting service's SDK. Every call may come from any thread; the
/// dependency check completes on a worker thread, never on the main one, and whatever its
/// continuation does runs there too. Events and non-fatal reports are collected only once their
/// collection has been switched on; a malformed event is refused with a warning in the engine's log.
/// </summary>
public interface IAnalytics
{
    /// <summary>The app that events are filed under.</summary>
    AnalyticsApp DefaultInstance { get; }

    /// <summary>Checks (and on a phone would repair) what the SDK needs on the device; the task completes on a worker thread.</summary>
    Task<DependencyStatus> CheckAndFixDependenciesAsync();

    void SetAnalyticsCollectionEnabled(bool enabled);

    void SetCrashCollectionEnabled(bool enabled);

    /// <summary>
    /// An event with string parameters, checked by <see cref="Analytics.AnalyticsRules"/>: one that
    /// breaks a rule is not collected.
    /// </summary>
    void LogEvent(string name, params (string Name, string Value)[] parameters);

    /// <summary>A caught error, reported as non-fatal.</summary>
    void LogException(Exception exception);
}
