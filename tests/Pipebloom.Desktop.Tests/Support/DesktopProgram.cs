using System.Diagnostics;
using System.Text;

namespace Pipebloom.Desktop.Tests.Support;

/// <summary>
/// Starts the real desktop program: the Pipebloom.dll that the project reference copies next to this
/// test assembly, run by the same dotnet that runs the tests.
/// </summary>
internal static class DesktopProgram
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    public static string AssemblyPath => Path.Combine(AppContext.BaseDirectory, "Pipebloom.dll");

    /// <param name="environment">Variables to set for the program; a null value removes the variable.</param>
    /// <param name="assemblyPath">The program to run, when not the one built next to the tests (a <see cref="ProgramCopy"/>).</param>
    public static Outcome Run(IEnumerable<string> args, string workingDirectory, IReadOnlyDictionary<string, string?>? environment = null, string? assemblyPath = null)
    {
        using var running = Start(args, workingDirectory, environment, assemblyPath);
        return running.WaitForExit();
    }

    /// <summary>Starts the program and returns at once, for a test that acts on its window while it runs.</summary>
    public static Running Start(IEnumerable<string> args, string workingDirectory, IReadOnlyDictionary<string, string?>? environment = null, string? assemblyPath = null)
    {
        assemblyPath ??= AssemblyPath;
        Assert.True(File.Exists(assemblyPath), $"the desktop program was not built next to the tests: {assemblyPath} is missing");

        var start = new ProcessStartInfo(DotnetHost())
        {
            WorkingDirectory = workingDirectory,
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(assemblyPath);
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null)
            {
                start.Environment.Remove(name);
            }
            else
            {
                start.Environment[name] = value;
            }
        }

        var process = Process.Start(start) ?? throw new InvalidOperationException("the desktop program did not start");
        process.StandardInput.Close();
        return new Running(process);
    }

    private static string DotnetHost()
    {
        var current = Environment.ProcessPath;
        if (current is not null && Path.GetFileNameWithoutExtension(current) == "dotnet")
        {
            return current;
        }

        return Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
    }

    /// <summary>The program while it runs; disposing it kills a program that has not exited.</summary>
    internal sealed class Running : IDisposable
    {
        private readonly Process _process;
        // Both streams as they come: the game logs its errors on the one and the rest on the other.
        private readonly StringBuilder _outputSoFar = new();
        private readonly StringBuilder _errorsSoFar = new();
        private readonly Task<string> _output;
        private readonly Task<string> _errors;

        public Running(Process process)
        {
            _process = process;
            _output = Read(process.StandardOutput, _outputSoFar);
            _errors = Read(process.StandardError, _errorsSoFar);
        }

        public int Id => _process.Id;

        public bool HasExited => _process.HasExited;

        /// <summary>What the program has written to its standard output and error up to now.</summary>
        public string LogSoFar => $"--- stdout\n{SoFar(_outputSoFar)}\n--- stderr\n{SoFar(_errorsSoFar)}";

        /// <summary>
        /// Waits until the program's standard output or error holds <paramref name="text"/> at least
        /// <paramref name="times"/> times in all; false when it did not within <paramref name="timeout"/>
        /// or the program ended first.
        /// </summary>
        public bool WaitForLog(string text, TimeSpan timeout, int times = 1)
        {
            var clock = Stopwatch.StartNew();
            while (true)
            {
                if (Occurrences(text) >= times)
                {
                    return true;
                }

                if ((_output.IsCompleted && _errors.IsCompleted) || clock.Elapsed > timeout)
                {
                    return Occurrences(text) >= times;
                }

                Thread.Sleep(50);
            }
        }

        /// <summary>Waits for the program to end by itself; false when it still runs after <paramref name="timeout"/>.</summary>
        public bool WaitForExit(TimeSpan timeout) => _process.WaitForExit(timeout);

        public Outcome WaitForExit()
        {
            if (!_process.WaitForExit(Timeout))
            {
                _process.Kill(entireProcessTree: true);
                _process.WaitForExit();
                Assert.Fail($"the desktop program did not exit within {Timeout.TotalSeconds} s\n{_output.Result}\n{_errors.Result}");
            }

            _process.WaitForExit();
            return new Outcome(_process.ExitCode, _output.Result, _errors.Result);
        }

        private static string SoFar(StringBuilder stream)
        {
            lock (stream)
            {
                return stream.ToString();
            }
        }

        private static int Occurrences(string output, string text)
        {
            var count = 0;
            for (var at = output.IndexOf(text, StringComparison.Ordinal); at >= 0; at = output.IndexOf(text, at + text.Length, StringComparison.Ordinal))
            {
                count++;
            }

            return count;
        }

        private int Occurrences(string text) => Occurrences(SoFar(_outputSoFar), text) + Occurrences(SoFar(_errorsSoFar), text);

        /// <summary>Reads a stream as it comes, exactly as written, so that a test can wait for a line while the program runs.</summary>
        private static async Task<string> Read(StreamReader reader, StringBuilder soFar)
        {
            var buffer = new char[4096];
            int read;
            while ((read = await reader.ReadAsync(buffer).ConfigureAwait(false)) > 0)
            {
                lock (soFar)
                {
                    soFar.Append(buffer, 0, read);
                }
            }

            return SoFar(soFar);
        }

        /// <summary>Ends the program at once, as the system ends a process it kills (SIGKILL): nothing of its own runs.</summary>
        public void Kill()
        {
            if (!_process.HasExited)
            {
                _process.Kill(entireProcessTree: true);
                _process.WaitForExit();
            }
        }

        public void Dispose()
        {
            if (!_process.HasExited)
            {
                _process.Kill(entireProcessTree: true);
                _process.WaitForExit();
            }

            _process.Dispose();
        }
    }

    internal sealed record Outcome(int ExitCode, string Output, string Errors)
    {
        public override string ToString() => $"exit code {ExitCode}\n--- stdout\n{Output}\n--- stderr\n{Errors}";
    }
}
