using System.ComponentModel;
using System.Diagnostics;
using System.Text;
using Pipebloom.Engine.Logging;
using Pipebloom.Engine.Platform;

namespace Pipebloom.Desktop.Platform;

/// <summary>
/// Opens web addresses in the player's browser through the desktop's own opener (xdg-open on Linux
/// and the BSDs, open on macOS), which knows the browser the player chose. Only what
/// <see cref="WebAddress.Check"/> lets through reaches it, and it gets the address as its one
/// argument, straight from exec with no shell between, so nothing in an address is ever read as a
/// command or an option. <see cref="Open"/> runs on the main thread and does not wait for the
/// opener: the opener's streams are drained and its end is awaited in the background, where an
/// opener that failed is logged as a warning. An opener that is missing or cannot be started is a
/// refusal, never an exception.
/// </summary>
/// <remarks>
/// The BROWSER variable is not followed: it is a list of command lines (with "%s" for the address)
/// that would have to be split and filled in like a shell does, which is what this class avoids.
/// </remarks>
/// <param name="program">The opener's path, or null when this system has none.</param>
internal sealed class DesktopAddressOpener(string? program) : IAddressOpener
{
    // What an opener said on its error stream is kept up to this much, for the log line.
    private const int KeptErrors = 1000;

    // An opener's last words may reach its error stream a moment after it ended.
    private static readonly TimeSpan ErrorsGrace = TimeSpan.FromSeconds(1);

    /// <summary>How an opener ended, told from the background once it has been reaped.</summary>
    internal readonly record struct Ending(int ProcessId, int ExitCode, string Errors);

    /// <summary>The desktop's opener of addresses on this system, by name, or null where the game knows none.</summary>
    public static string? OpenerName =>
        OperatingSystem.IsMacOS() ? "open"
        : OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD() ? "xdg-open"
        : null;

    /// <summary>The program this opener starts, or null when there is none.</summary>
    public string? Program { get; } = program;

    /// <summary>Where an opener that failed is reported; safe from the background thread it is written on.</summary>
    public Logger? Log { get; set; }

    /// <summary>Called on a background thread after each started opener ended and was reaped (tests wait on it).</summary>
    internal Action<Ending>? Ended { get; set; }

    /// <summary>The desktop's opener as <paramref name="searchPath"/> (a PATH value) finds it, or one that refuses every address when it finds none.</summary>
    public static DesktopAddressOpener FromPath(string? searchPath) =>
        new(OpenerName is { } name ? FindOnPath(name, searchPath) : null);

    /// <summary>
    /// The first executable file named <paramref name="name"/> in the folders of
    /// <paramref name="searchPath"/>, or null. Empty and relative entries are skipped: they would
    /// find a program in whatever folder the game was started from.
    /// </summary>
    public static string? FindOnPath(string name, string? searchPath)
    {
        foreach (var folder in (searchPath ?? "").Split(Path.PathSeparator))
        {
            if (folder.Length == 0 || !Path.IsPathFullyQualified(folder))
            {
                continue;
            }

            var candidate = Path.Combine(folder, name);
            if (IsExecutable(candidate))
            {
                return candidate;
            }
        }

        return null;
    }

    public AddressOpening Open(string? address)
    {
        var opening = WebAddress.Check(address);
        if (opening.Opened is not { } web)
        {
            return opening;
        }

        if (Program is null)
        {
            return AddressOpening.Refused(OpenerName is { } name
                ? $"no program was found to open web addresses ({name} is not on PATH)"
                : "this system has no program the game knows to open web addresses");
        }

        if (!File.Exists(Program))
        {
            return AddressOpening.Refused($"the program that opens web addresses, {Program}, does not exist");
        }

        var start = new ProcessStartInfo(Program)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
            // The opener's streams are the game's own pipes, not the console's: the opener and a
            // browser it starts can neither read the player's terminal nor block on a full one.
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(web);

        Process process;
        try
        {
            process = Process.Start(start) ?? throw new InvalidOperationException("no process was started");
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException or IOException or UnauthorizedAccessException or PlatformNotSupportedException)
        {
            return AddressOpening.Refused($"the program that opens web addresses, {Program}, could not be started: {ex.Message}");
        }

        _ = ReapAsync(process);
        return opening;
    }

    private static bool IsExecutable(string path)
    {
        if (!File.Exists(path))
        {
            return false;
        }

        if (OperatingSystem.IsWindows())
        {
            return true;
        }

        const UnixFileMode anyExecute = UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;
        return (File.GetUnixFileMode(path) & anyExecute) != 0;
    }

    /// <summary>
    /// In the background: gives the opener an empty input, drains its output, waits for its end (which
    /// reaps it), reports a failure, and lets the process go once its streams are closed. A browser
    /// the opener started may keep those streams for as long as it runs; they are drained, not closed
    /// under it.
    /// </summary>
    private async Task ReapAsync(Process process)
    {
        var name = Path.GetFileName(Program);
        try
        {
            using (process)
            {
                var id = process.Id;
                process.StandardInput.Close();
                var errors = new StringBuilder();
                var drainedOutput = DrainAsync(process.StandardOutput, null);
                var drainedErrors = DrainAsync(process.StandardError, errors);
                await process.WaitForExitAsync().ConfigureAwait(false);
                var code = process.ExitCode;
                if (code != 0)
                {
                    await Task.WhenAny(drainedErrors, Task.Delay(ErrorsGrace)).ConfigureAwait(false);
                }

                string said;
                lock (errors)
                {
                    said = errors.ToString().Trim();
                }

                if (code != 0)
                {
                    Log?.Warning(said.Length == 0 ? $"Opening an address: {name} exited with {code}" : $"Opening an address: {name} exited with {code}: {said}");
                }

                Ended?.Invoke(new Ending(id, code, said));
                await Task.WhenAll(drainedOutput, drainedErrors).ConfigureAwait(false);
            }
        }
        catch (Exception ex)
        {
            // Nothing awaits this task: whatever goes wrong is told here or nowhere.
            Log?.Warning($"Opening an address: waiting for {name} failed: {ex.Message}");
        }
    }

    /// <summary>Reads <paramref name="reader"/> to its end, keeping the first of it in <paramref name="kept"/> when given.</summary>
    private static async Task DrainAsync(StreamReader reader, StringBuilder? kept)
    {
        var buffer = new char[4096];
        try
        {
            int read;
            while ((read = await reader.ReadAsync(buffer).ConfigureAwait(false)) > 0)
            {
                if (kept is null)
                {
                    continue;
                }

                lock (kept)
                {
                    kept.Append(buffer, 0, Math.Min(read, KeptErrors - kept.Length));
                }
            }
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException)
        {
            // The pipe broke or the process was let go: there is nothing more to read.
        }
    }
}
