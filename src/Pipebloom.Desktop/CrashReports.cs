using System.Globalization;
using System.Reflection;
using System.Text;
using Pipebloom.Desktop.Platform;

namespace Pipebloom.Desktop;

/// <summary>
/// An error that no code handles, on the main thread or any other, leaves a report in the data
/// folder's <c>crashes/</c> before the process ends, and one line on the error stream saying where.
/// A report is plain text: the time, the program's version, the thread, the error's type, message
/// and stack, and any inner errors. The folder keeps the latest <see cref="KeptReports"/>; older
/// ones go as a new one is written, so a game that crashes at every start cannot fill the disk.
/// </summary>
internal static class CrashReports
{
    public const string FolderName = "crashes";

    public const int KeptReports = 20;

    private const string Prefix = "crash-";
    private const string StampFormat = "yyyyMMdd-HHmmss";

    private static readonly Lock Gate = new();
    private static string? _folder;
    private static TextWriter _errors = TextWriter.Null;
    private static bool _printReport;
    private static bool _installed;

    /// <summary>Reports go to the data folder (or the one --data-dir names) from now on.</summary>
    /// <param name="printReport">
    /// The report is also written in full on <paramref name="errors"/>: the data folder is a scratch
    /// copy that goes with the run, so the file alone would be gone before anyone read it.
    /// </param>
    public static void Install(string? dataDirectory, TextWriter errors, bool printReport = false)
    {
        ArgumentNullException.ThrowIfNull(errors);
        lock (Gate)
        {
            _folder = Path.Combine(SettingsLocation.ResolveDataDirectory(dataDirectory), FolderName);
            _errors = errors;
            _printReport = printReport;
            if (!_installed)
            {
                _installed = true;
                AppDomain.CurrentDomain.UnhandledException += OnUnhandledException;
            }
        }
    }

    /// <summary>Writes a report of <paramref name="error"/> into <paramref name="folder"/>, made if need be, and deletes the reports older than the latest <see cref="KeptReports"/>; returns its path.</summary>
    /// <exception cref="IOException">The report cannot be written (also <see cref="UnauthorizedAccessException"/>, <see cref="ArgumentException"/>).</exception>
    public static string Write(string folder, Exception error, DateTime utcNow, string thread)
    {
        ArgumentNullException.ThrowIfNull(error);
        Directory.CreateDirectory(folder);
        var text = Describe(error, utcNow, thread);
        var stem = Prefix + utcNow.ToString(StampFormat, CultureInfo.InvariantCulture);
        for (var n = 1; ; n++)
        {
            var path = Path.Combine(folder, (n == 1 ? stem : $"{stem}-{n}") + ".txt");
            try
            {
                // Never over another report: two crashes in one second keep both.
                using var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write);
                file.Write(Encoding.UTF8.GetBytes(text));
                file.Dispose();
                Prune(folder, path);
                return path;
            }
            catch (IOException) when (File.Exists(path) && n < 100)
            {
            }
        }
    }

    // The reports by when they were made, as their names tell it (the clock's time, then the count
    // within one second); files of other names are not ours and are left alone. A report that cannot
    // be deleted stays: the one just written is what matters.
    private static void Prune(string folder, string written)
    {
        try
        {
            var old = Directory.EnumerateFiles(folder, Prefix + "*.txt")
                .Select(path => (Path: path, Order: Order(Path.GetFileNameWithoutExtension(path))))
                .Where(report => report.Order is not null && report.Path != written)
                .OrderByDescending(report => report.Order)
                .Skip(KeptReports - 1)
                .ToList();
            foreach (var report in old)
            {
                File.Delete(report.Path);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
    }

    private static (DateTime Time, int Count)? Order(string name)
    {
        var rest = name.AsSpan(Prefix.Length);
        if (rest.Length < StampFormat.Length
            || !DateTime.TryParseExact(rest[..StampFormat.Length], StampFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var time))
        {
            return null;
        }

        rest = rest[StampFormat.Length..];
        if (rest.IsEmpty)
        {
            return (time, 1);
        }

        return rest[0] == '-' && int.TryParse(rest[1..], NumberStyles.None, CultureInfo.InvariantCulture, out var count) ? (time, count) : null;
    }

    public static string Describe(Exception error, DateTime utcNow, string thread)
    {
        ArgumentNullException.ThrowIfNull(error);
        var text = new StringBuilder();
        text.AppendLine(CultureInfo.InvariantCulture, $"{DesktopHost.Title} crash report");
        text.AppendLine(CultureInfo.InvariantCulture, $"Time: {utcNow.ToUniversalTime().ToString("O", CultureInfo.InvariantCulture)}");
        text.AppendLine(CultureInfo.InvariantCulture, $"Version: {Version()}");
        text.AppendLine(CultureInfo.InvariantCulture, $"Thread: {thread}");
        text.AppendLine(CultureInfo.InvariantCulture, $"Exception: {error.GetType().FullName}");
        text.AppendLine(CultureInfo.InvariantCulture, $"Message: {error.Message}");
        text.AppendLine("Stack:");
        text.AppendLine(error.StackTrace ?? "(none)");
        text.AppendLine();
        text.AppendLine("In full:");
        text.AppendLine(error.ToString());
        return text.ToString();
    }

    private static string Version()
    {
        var assembly = typeof(CrashReports).Assembly;
        return assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? assembly.GetName().Version?.ToString()
            ?? "unknown";
    }

    private static void OnUnhandledException(object? sender, UnhandledExceptionEventArgs args)
    {
        string? folder;
        TextWriter errors;
        bool printReport;
        lock (Gate)
        {
            folder = _folder;
            errors = _errors;
            printReport = _printReport;
        }

        var error = args.ExceptionObject as Exception ?? new InvalidOperationException($"a non-exception object was thrown: {args.ExceptionObject}");
        var thread = Thread.CurrentThread.Name is { Length: > 0 } name ? $"{name} ({Environment.CurrentManagedThreadId})" : Environment.CurrentManagedThreadId.ToString(CultureInfo.InvariantCulture);
        try
        {
            var now = DateTime.UtcNow;
            var path = Write(folder ?? FolderName, error, now, thread);
            if (printReport)
            {
                errors.WriteLine($"Pipebloom: the game crashed ({error.GetType().Name}: {error.Message}); the crash report, in this run's scratch folder, goes with it at exit, so here it is:");
                errors.Write(Describe(error, now, thread));
            }
            else
            {
                errors.WriteLine($"Pipebloom: the game crashed ({error.GetType().Name}: {error.Message}); the crash report is in {path}");
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            errors.WriteLine($"Pipebloom: the game crashed ({error.GetType().Name}: {error.Message}); no crash report could be written: {ex.Message}");
        }

        errors.Flush();
    }
}
