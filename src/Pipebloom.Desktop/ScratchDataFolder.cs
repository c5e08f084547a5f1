using Pipebloom.Desktop.Platform;

namespace Pipebloom.Desktop;

/// <summary>
/// The data folder of a run with a developer option and no --data-dir: a fresh temporary folder
/// holding a copy of the player's store, so the run starts from the player's latest values and
/// whatever it provokes (a gift claimed, a stamp rewritten, a crash report) stays out of the
/// player's own folder, which is only read. Everything that follows the data folder (analytics,
/// crash reports, reminders, the remembered window size) lands here, and the folder is deleted
/// when the run ends: on return, when the process is asked to end, and after a crash has been
/// reported (see <see cref="DeleteAfterACrash"/>), whichever comes first, and again at the next.
/// </summary>
internal sealed class ScratchDataFolder : IDisposable
{
    public const string Notice = "Developer options: this run keeps its settings in a scratch copy; the player's own are untouched.";

    /// <summary>What the temporary folder's name begins with, so a left-over one (a killed run) tells what it was.</summary>
    public const string Prefix = "pipebloom-scratch-";

    // The store and its write-ahead log, which holds the latest writes until SQLite checkpoints them.
    // The shared-memory index is rebuilt from the log when the copy opens, so it is not needed. The
    // store first: a log copied before a checkpoint it missed could lay older pages over newer ones.
    private static readonly string[] StoreSuffixes = ["", "-wal"];

    private readonly TextWriter _errors;
    private readonly Lock _gate = new();

    private ScratchDataFolder(string path, TextWriter errors)
    {
        Path = path;
        _errors = errors;
        AppDomain.CurrentDomain.ProcessExit += OnProcessExit;
    }

    /// <summary>The scratch folder's full path.</summary>
    public string Path { get; }

    /// <summary>
    /// The scratch folder for a run of <paramref name="options"/>, with the store of the player's
    /// data folder copied in and <see cref="Notice"/> told on <paramref name="output"/>; null when
    /// the run is not a developer one or names its own folder. A file that cannot be copied is told
    /// on <paramref name="errors"/>, and the run goes on without it, as on a store that is missing.
    /// </summary>
    /// <exception cref="IOException">No temporary folder can be made (also <see cref="UnauthorizedAccessException"/>).</exception>
    public static ScratchDataFolder? ForRun(DesktopOptions options, TextWriter output, TextWriter errors)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(output);
        if (!options.HasDeveloperOption || options.DataDirectory is not null)
        {
            return null;
        }

        var scratch = CopyOf(SettingsLocation.ResolveDataDirectory(null), errors);
        output.WriteLine(Notice);
        return scratch;
    }

    /// <summary>A new scratch folder holding a copy of the store in <paramref name="playerFolder"/>, which is only read.</summary>
    /// <exception cref="IOException">No temporary folder can be made (also <see cref="UnauthorizedAccessException"/>).</exception>
    public static ScratchDataFolder CopyOf(string playerFolder, TextWriter errors)
    {
        ArgumentNullException.ThrowIfNull(errors);
        var scratch = new ScratchDataFolder(Directory.CreateTempSubdirectory(Prefix).FullName, errors);
        var store = SettingsLocation.SettingsFilePath(playerFolder);
        foreach (var suffix in StoreSuffixes)
        {
            var from = store + suffix;
            try
            {
                if (File.Exists(from))
                {
                    File.Copy(from, SettingsLocation.SettingsFilePath(scratch.Path) + suffix);
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                errors.WriteLine($"Pipebloom: {from} could not be copied into this run's scratch folder, so the run does without it: {ex.Message}");
            }
        }

        return scratch;
    }

    /// <summary>
    /// From now on an error that no code handles deletes the folder once the handlers installed
    /// before this call have run, so the crash report and the analytics service's fatal record are
    /// written first and nothing writes the folder back afterwards. The host calls it once its own
    /// handlers are in place.
    /// </summary>
    public void DeleteAfterACrash() => AppDomain.CurrentDomain.UnhandledException += OnUnhandledException;

    /// <summary>Deletes the folder and all in it, again if something wrote it back after a crash had deleted it.</summary>
    public void Dispose()
    {
        AppDomain.CurrentDomain.ProcessExit -= OnProcessExit;
        AppDomain.CurrentDomain.UnhandledException -= OnUnhandledException;
        Delete();
    }

    private void OnProcessExit(object? sender, EventArgs args) => Delete();

    private void OnUnhandledException(object? sender, UnhandledExceptionEventArgs args) => Delete();

    // Under a lock, as the ends may come on two threads at once (a crash on a worker while the main thread returns).
    private void Delete()
    {
        lock (_gate)
        {
            try
            {
                Directory.Delete(Path, recursive: true);
            }
            catch (DirectoryNotFoundException)
            {
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                _errors.WriteLine($"Pipebloom: this run's scratch folder {Path} could not be deleted: {ex.Message}");
            }
        }
    }
}
