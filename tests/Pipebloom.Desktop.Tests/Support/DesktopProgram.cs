using System.Diagnostics;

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
        private readonly Task<string> _output;
        private readonly Task<string> _errors;

        public Running(Process process)
        {
            _process = process;
            _output = process.StandardOutput.ReadToEndAsync();
            _errors = process.StandardError.ReadToEndAsync();
        }

        public int Id => _process.Id;

        public bool HasExited => _process.HasExited;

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
