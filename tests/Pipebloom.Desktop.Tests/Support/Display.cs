using System.Diagnostics;

namespace Pipebloom.Desktop.Tests.Support;

/// <summary>
/// The X display that tests which open the real game window use. Without one (no DISPLAY), a private
/// Xvfb is started for the whole test run when it is installed, so the tests run as they are on any
/// machine that has it; otherwise the test fails with what to install.
/// </summary>
internal static class Display
{
    public const string Packages = "xvfb libgl1-mesa-dri libglx-mesa0";

    private static readonly Lazy<string?> Private = new(StartPrivate, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Makes sure DISPLAY names a display for the programs the test starts, or fails saying what is missing.</summary>
    public static void Require()
    {
        var ours = !Private.IsValueCreated && !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        if (!OperatingSystem.IsLinux() || ours)
        {
            return;
        }

        if (Private.Value is { } problem)
        {
            Assert.Fail(problem);
        }
    }

    /// <summary>Starts Xvfb and points DISPLAY at it; returns why that failed, or null.</summary>
    private static string? StartPrivate()
    {
        var start = new ProcessStartInfo("Xvfb")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };

        // Xvfb picks a free display itself and writes its number to standard output once it accepts connections.
        foreach (var arg in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" })
        {
            start.ArgumentList.Add(arg);
        }

        Process xvfb;
        try
        {
            xvfb = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start");
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return $"This test opens the real game window and needs a display: DISPLAY is not set and Xvfb is not installed (apt-get install {Packages}), or run it in a desktop session.";
        }

        var log = xvfb.StandardError.ReadToEndAsync();
        var number = xvfb.StandardOutput.ReadLineAsync();
        if (!number.Wait(TimeSpan.FromSeconds(20)) || string.IsNullOrWhiteSpace(number.Result))
        {
            if (!xvfb.HasExited)
            {
                xvfb.Kill();
            }

            xvfb.WaitForExit();
            return $"DISPLAY is not set and a private Xvfb did not start: {log.Result.Trim()}";
        }

        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            if (!xvfb.HasExited)
            {
                xvfb.Kill();
                xvfb.WaitForExit();
            }
        };

        // Programs the tests start inherit it; the test process itself draws nothing.
        Environment.SetEnvironmentVariable("DISPLAY", $":{number.Result.Trim()}");
        return null;
    }
}
