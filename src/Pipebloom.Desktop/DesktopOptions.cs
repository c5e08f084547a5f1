namespace Pipebloom.Desktop;

/// <summary>What the desktop program was asked to do, read from its command line; every option may also be written as <c>--name=value</c>.</summary>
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

    /// <summary>Reads the options of a game run; <see cref="DesktopCommandLine"/> holds the rules.</summary>
    /// <exception cref="DesktopUsageException">
    /// An unknown option, a missing, empty, blank or malformed value, a value that looks like an
    /// option, an option given twice, or a command line that is not a game run (check-levels).
    /// </exception>
    public static DesktopOptions Parse(IReadOnlyList<string> args) => DesktopCommandLine.ParseGameOptions(args);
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
