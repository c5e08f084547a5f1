using Pipebloom.Desktop.Platform;
using Pipebloom.Engine.Platform;
using Pipebloom.Engine.Platform.Ads;

namespace Pipebloom.Desktop;

/// <summary>What the desktop program was asked to do, read from its command line; every option may also be written as <c>--name=value</c>.</summary>
public sealed record DesktopOptions
{
    public const string Usage =
        """
        Usage: Pipebloom [options]
               Pipebloom check-levels [N ...]   prove the shipped levels (or levels N ...) headless
               Pipebloom notifications [--data-dir DIR] [--show-due]
                                        list the reminders the game left scheduled; --show-due shows
                                        those that have fallen due (what the system's timers run)
               Pipebloom bench-render [--size WxH] [--frames N] [levelN ...]
                                        draw the shipped levels (or those named) uncapped, N frames
                                        each (300 unless told), and print their draw calls,
                                        triangles, mean fps and p99 frame time
               Pipebloom icons --out DIR
                                        paint the game's icon at 16 to 512 px into DIR as
                                        pipebloom-N.png, and pipebloom.ico for Windows

          --data-dir DIR          keep stored settings in DIR instead of the user's data folder
          --frames N              quit after N frames (N is 1 or more)
          --screenshot FILE       save the last frame drawn to FILE (a .png) before quitting
          --windowed              keep a window whatever the game asks (F11 still toggles full screen)
          --size WxH              open the window W by H (320x240 to 7680x4320) instead of the size it was left at
          --stats                 print the frame times, draw calls, triangles and start-up time in one line at exit
          --uncapped              draw every frame as fast as the computer can instead of at 60 frames a second
          --edges WAY             smooth the board's edges this run by WAY: off, filter, msaa4, or auto (as measured
                                  here); the settings card keeps the player's own choice
          --version               show the game's name and version and quit
          -h, --help              show this help and quit

        Developer options (each run with one of these keeps its settings in a scratch copy of the
        player's, deleted at exit, unless --data-dir is given):
          --scene NAME            start in the scene NAME instead of the first one
          --first-page NAME       let the boot open the scene NAME in place of the menu (MenuSample: the template pages)
          --show-popup NAME       open a pop-up over the menu to look at it: rate, share, gift, unlock, coins,
                                  welcome, daily, offline or menuad
          --clock-shift HOURS     run the game's clock HOURS ahead (or behind, when negative) of the computer's
          --offline               run as if the internet cannot be reached: every test-ad load fails
          --ad-fill RATE          fill this share of test-ad loads, 0 to 1, instead of the configured one
          --ad-latency SECONDS    start the test-ad network and answer each load after SECONDS (0 to 60)
          --show-ad KIND          show a test ad of KIND (interstitial, rewarded or banner) once it loads
          --analytics-status STATUS
                                  have the local analytics service's dependency check report STATUS:
                                  available, disabled, invalid, missing, permission, updaterequired,
                                  updating or other
          --crash                 raise an error that no code handles a few frames in (a crash report test)
        """;

    /// <summary>Where stored settings live, when given; otherwise the user's data folder.</summary>
    public string? DataDirectory { get; init; }

    public string? Scene { get; init; }

    public int? Frames { get; init; }

    public string? ScreenshotPath { get; init; }

    /// <summary>The window stays a window whatever the game asks; the player's F11 still toggles it.</summary>
    public bool Windowed { get; init; }

    /// <summary>The test-ad network's fill rate, 0 to 1, in place of the configured one.</summary>
    public double? AdFill { get; init; }

    /// <summary>The way <c>--edges</c> smooths edges this run, over the player's choice; null when not given.</summary>
    public EdgeSmoothing? Edges { get; init; }

    /// <summary>The test-ad network's start-up and load latency in seconds, in place of the configured ones.</summary>
    public double? AdLatency { get; init; }

    /// <summary>The internet cannot be reached: the device says so and every test-ad load fails.</summary>
    public bool Offline { get; init; }

    /// <summary>A test ad the program shows by itself once it has loaded, to look at the overlay.</summary>
    public AdKind? ShowAd { get; init; }

    /// <summary>The scene the boot opens in place of the menu, by name.</summary>
    public string? FirstPage { get; init; }

    /// <summary>A pop-up to open over the menu when it first opens, to look at it.</summary>
    public string? ShowPopUp { get; init; }

    /// <summary>Hours the game's wall clock runs ahead of the computer's (behind when negative).</summary>
    public double? ClockShiftHours { get; init; }

    /// <summary>What the local analytics service's dependency check reports, in place of the configured status.</summary>
    public DependencyStatus? AnalyticsStatus { get; init; }

    /// <summary>The game raises an error that no code handles a few frames in, to try the crash report.</summary>
    public bool Crash { get; init; }

    /// <summary>The window's size for this run, in place of the size the player left it at.</summary>
    public WindowSize? Size { get; init; }

    /// <summary>One line of frame statistics at exit: frame times, draw calls, triangles and the time to the first frame.</summary>
    public bool Stats { get; init; }

    /// <summary>No frame cap: the loop draws as fast as it can, to measure.</summary>
    public bool Uncapped { get; init; }

    public bool ShowHelp { get; init; }

    /// <summary>
    /// An option is given that exists to look at or provoke something (a scene or pop-up opened by
    /// hand, a shifted clock, a forced network, ad or analytics condition, a crash) rather than to
    /// play, so what the run leaves behind is not what the player earned: unless --data-dir names a
    /// folder, such a run keeps its settings in a scratch copy (<see cref="ScratchDataFolder"/>).
    /// The options that only watch or frame a run (frames, screenshot, size, stats, uncapped,
    /// windowed) change nothing the game does, so a player's own session may use them.
    /// </summary>
    public bool HasDeveloperOption =>
        Scene is not null || FirstPage is not null || ShowPopUp is not null || ClockShiftHours is not null || Offline
        || AdFill is not null || AdLatency is not null || ShowAd is not null || AnalyticsStatus is not null || Crash;

    /// <summary>Reads the options of a game run; <see cref="DesktopCommandLine"/> holds the rules.</summary>
    /// <exception cref="DesktopUsageException">
    /// An unknown option, a missing, empty, blank or malformed value, a value that looks like an
    /// option, an option given twice, or a command line that is not a game run (check-levels, notifications, bench-render).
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
