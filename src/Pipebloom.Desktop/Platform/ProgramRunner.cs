/*
 * Runs one program to its end, or kills it at the timeout. The start and pipe failures it catches
 * become null with a reason, while a non-zero exit code is an ordinary result for the caller to
 * judge.
 */
using System.ComponentModel;
using System.Diagnostics;

namespace Pipebloom.Desktop.Platform;

/// <summary>The real <see cref="IProgramRunner"/>: exec with an argument list, the streams the runner's own pipes.</summary>
internal sealed class ProgramRunner : IProgramRunner
{
    public static ProgramRunner Instance { get; } = new();

    public (int ExitCode, string Errors)? Run(string program, IReadOnlyList<string> arguments, TimeSpan timeout, out string? problem)
    {
        var start = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        try
        {
            using var process = Process.Start(start) ?? throw new InvalidOperationException("no process was started");
            // Closed at once, so a program that reads its input meets end-of-file instead of
            // waiting until the timeout.
            process.StandardInput.Close();
            // Both reads start before the wait: a program that fills a pipe nobody drains would
            // block and never exit.
            var output = process.StandardOutput.ReadToEndAsync();
            var errors = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(timeout))
            {
                // Kill only asks for the end, hence the wait after it.
                process.Kill(entireProcessTree: true);
                process.WaitForExit();
                problem = $"{Path.GetFileName(program)} did not finish within {timeout.TotalSeconds:0} s";
                return null;
            }

            process.WaitForExit();
            // Standard output is drained but its text is dropped; only the error text is returned,
            // trimmed.
            _ = output.Result;
            problem = null;
            return (process.ExitCode, errors.Result.Trim());
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException or IOException or UnauthorizedAccessException or PlatformNotSupportedException)
        {
            problem = $"{program} could not be started: {ex.Message}";
            return null;
        }
    }
}
