using System.Diagnostics;

namespace Pipebloom.Desktop.Tests.Support;

/// <summary>A command-line tool that a test drives the window with (xdotool, xprop), run to its end.</summary>
internal static class Tool
{
    /// <param name="probe">An argument the program answers at once and with success (xprop knows only "-version").</param>
    public static void Require(string program, string package, string probe = "--version")
    {
        try
        {
            Run(program, probe);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            Assert.Fail($"this test drives the window with {program} (apt-get install {package}), which .ci/run installs");
        }
    }

    public static string Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{program} did not start");
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(30_000))
        {
            process.Kill();
            Assert.Fail($"{program} {string.Join(' ', args)} did not finish within 30 s");
        }

        Assert.True(process.ExitCode == 0, $"{program} {string.Join(' ', args)} exited with {process.ExitCode}: {errors.Result}");
        return output.Result.Trim();
    }
}
