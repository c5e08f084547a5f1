using System.Globalization;

namespace Pipebloom.Desktop;

/// <summary>The desktop program's command line, parsed; every option may also be written as <c>--name=value</c>.</summary>
public sealed record DesktopOptions
{
    public const string Usage =
        """
        Usage: Pipebloom [options]
               Pipebloom check-levels [N ...]   prove the shipped levels (or levels N ...) headless

          --data-dir DIR      keep stored settings in DIR instead of the user's data folder
          --scene NAME        start in the scene NAME instead of the first one
          --frames N          quit after N frames (N is 1 or more)
          --screenshot FILE   save the last frame drawn to FILE (a .png) before quitting
          -h, --help          show this help and quit
        """;

    /// <summary>Where stored settings live, when given; otherwise the user's data folder.</summary>
    public string? DataDirectory { get; init; }

    public string? Scene { get; init; }

    public int? Frames { get; init; }

    public string? ScreenshotPath { get; init; }

    public bool ShowHelp { get; init; }

    /// <exception cref="DesktopUsageException">An unknown option, a missing or malformed value, or an option given twice.</exception>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var options = new DesktopOptions();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            var (name, inlineValue) = Split(args[i]);
            if (name is not ("-h" or "--help" or "--data-dir" or "--scene" or "--frames" or "--screenshot"))
            {
                throw new DesktopUsageException($"unknown option '{args[i]}'");
            }

            if (!seen.Add(name == "-h" ? "--help" : name))
            {
                throw new DesktopUsageException($"{name} is given more than once");
            }

            if (name is "-h" or "--help")
            {
                options = inlineValue is null ? options with { ShowHelp = true } : throw new DesktopUsageException($"{name} takes no value");
                continue;
            }

            var value = inlineValue ?? (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : null);
            if (string.IsNullOrEmpty(value))
            {
                throw new DesktopUsageException($"{name} needs a value");
            }

            options = name switch
            {
                "--data-dir" => options with { DataDirectory = value },
                "--scene" => options with { Scene = value },
                "--frames" => options with { Frames = ParseFrames(value) },
                _ => options with { ScreenshotPath = ParseScreenshot(value) },
            };
        }

        return options;
    }

    private static (string Name, string? Value) Split(string arg)
    {
        var equals = arg.IndexOf('=', StringComparison.Ordinal);
        return arg.StartsWith("--", StringComparison.Ordinal) && equals > 2 ? (arg[..equals], arg[(equals + 1)..]) : (arg, null);
    }

    private static int ParseFrames(string value) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) && frames >= 1
            ? frames
            : throw new DesktopUsageException($"--frames needs a whole number of 1 or more, not '{value}'");

    // The file format follows the extension, and PNG is the one the tools and tests read.
    private static string ParseScreenshot(string value) =>
        value.EndsWith(".png", StringComparison.OrdinalIgnoreCase)
            ? value
            : throw new DesktopUsageException($"--screenshot needs a file name ending in .png, not '{value}'");
}

/// <summary>The command line could not be understood; the message says what was wrong with it.</summary>
public sealed class DesktopUsageException : Exception
{
    public DesktopUsageException()
    {
    }

    public DesktopUsageException(string message)
        : base(message)
    {
    }

    public DesktopUsageException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
