using Pipebloom.Engine.Core;
using Pipebloom.Engine.Logging;
using Pipebloom.Engine.Platform;
using Pipebloom.Engine.Threading;

namespace Pipebloom.Game.AppShell.Analytics;

/// <summary>
/// Connects the app to the analytics and crash-reporting service, for the whole run on the boot
/// scene's surviving object. At start it asks the SDK to check its dependencies; once the check
/// reports them available it switches analytics and crash collection on, after which
/// <see cref="LogFirebaseEvent"/> reaches the service. Any other status leaves it uninitialised for
/// the run, with no retry. Two test operations exercise crash reporting.
/// </summary>
/// <remarks>
/// The check's continuation runs on the SDK's worker thread and stays there: it touches only this
/// controller's own flags, the SDK and the log (which any thread may write). Anything that would touch
/// game state must be posted to the main-thread queue. <see cref="IsFirebaseInitialized"/> is written
/// by the worker and read by the main thread, so it is kept in a volatile field.
/// </remarks>
public sealed class FirebaseController : Component
{
    /// <summary>The event the failure path asks to log; it is always dropped, as the service never started.</summary>
    public const string InitErrorEvent = "Firebase_Init_Error";

    public const string UncaughtMessage = "Uncaught exception created from UI.";
    public const string CaughtMessage = "This exception should be caught";

    private volatile bool _isFirebaseInitialized;
    private Logger _logger = null!;
    private IAnalytics _sdk = null!;
    private MainThreadQueue _mainThread = null!;

    static FirebaseController() => StaticInstances.ResetOnEngineStart(static () => Instance = null);

    /// <summary>The SDK's default app, taken (on the worker) once the dependencies are available.</summary>
    public volatile AnalyticsApp? app;

    /// <summary>True once analytics and crash collection are on; gates event logging. Any thread.</summary>
    public bool IsFirebaseInitialized
    {
        get => _isFirebaseInitialized;
        private set => _isFirebaseInitialized = value;
    }

    /// <summary>The one controller, set when it is created.</summary>
    public static FirebaseController? Instance { get; private set; }

    /// <summary>Success once initialisation has begun; read only on the failure path.</summary>
    public InitResult isFirebaseInit = InitResult.FailedMissingDependency;

    /// <summary>
    /// Logs the event <paramref name="_log"/> with one parameter, if the service is initialised;
    /// otherwise the event is dropped, not queued. An error the SDK raises is logged and the event
    /// lost. Any thread.
    /// </summary>
    public void LogFirebaseEvent(string _log, string paramname, string value)
    {
        _logger.Info("------ LogFirebaseEvent IsFirebaseInitialized=" + IsFirebaseInitialized);
        if (!IsFirebaseInitialized)
        {
            return;
        }

        try
        {
            _sdk.LogEvent(_log, (paramname, value));
        }
        catch (Exception ex)
        {
            _logger.Info("----- FireBaseException___" + ex.Message);
        }
    }

    /// <summary>Crash-reporting test: raises an error that no code of the game handles.</summary>
    /// <exception cref="InvalidOperationException">Always.</exception>
    public void ThrowUncaughtException()
    {
        _logger.Info("Causing a platform crash.");
        throw new InvalidOperationException(UncaughtMessage);
    }

    /// <summary>Crash-reporting test: raises an error, catches it at once and reports it as non-fatal. The game goes on.</summary>
    public void LogCaughtException()
    {
        _logger.Info("Catching an logging an exception.");
        try
        {
            throw new InvalidOperationException(CaughtMessage);
        }
        catch (InvalidOperationException ex)
        {
            _sdk.LogException(ex);
        }
    }

    protected override void Awake()
    {
        _logger = Engine.Log;
        _sdk = Engine.Platform.Analytics;
        _mainThread = Engine.MainThread;
        Instance = this;
    }

    /// <summary>Main thread: asks for the dependency check and attaches the continuation that finishes start-up on the SDK's worker.</summary>
    protected override void Start()
    {
        _logger.Info("FirebaseController Start");
        var check = _sdk.CheckAndFixDependenciesAsync();
        _ = check.ContinueWith(
            completed =>
            {
                // A check that had completed before this was attached would run the continuation
                // here, on the main thread; start-up belongs on a worker.
                if (_mainThread.IsMainThread)
                {
                    _ = Task.Run(() => OnDependenciesChecked(completed));
                }
                else
                {
                    OnDependenciesChecked(completed);
                }
            },
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }

    /// <summary>Worker thread: the check's outcome, and initialisation when the dependencies are available.</summary>
    private void OnDependenciesChecked(Task<DependencyStatus> check)
    {
        DependencyStatus status;
        if (check.IsCompletedSuccessfully)
        {
            status = check.Result;
        }
        else
        {
            // A check that itself failed tells no status; it is taken as the SDK's catch-all.
            _logger.Error("Firebase dependency check failed: " + (check.Exception?.GetBaseException().Message ?? "it was cancelled"));
            status = DependencyStatus.UnavailableOther;
        }

        _logger.Info("Firebase dependency status=" + status);
        if (status != DependencyStatus.Available)
        {
            _logger.Info("firebase dependency not available");
            _logger.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Could not resolve all Firebase dependencies: {0}", status));
            LogFirebaseEvent(InitErrorEvent, "", "");

            // The event above never reaches the service, which is off; the game's own log keeps it.
            _logger.Error($"{InitErrorEvent} status={status}: analytics and crash reporting stay off for this run, and the event was dropped");
            return;
        }

        _logger.Info("firebase dependency available");
        app = _sdk.DefaultInstance;
        InitializeFirebase();
    }

    private void InitializeFirebase()
    {
        _logger.Info("------ InitializeFirebase");
        isFirebaseInit = InitResult.Success;
        try
        {
            _sdk.SetAnalyticsCollectionEnabled(true);
            _sdk.SetCrashCollectionEnabled(true);
            IsFirebaseInitialized = true;
        }
        catch (Exception ex)
        {
            _logger.Info("Firebase Init Exception=" + ex.Message);
        }
    }
}
