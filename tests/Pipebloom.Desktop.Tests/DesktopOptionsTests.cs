/*
 * Checks how the desktop program reads its command line, from single words to the exit code. The
 * tables of good and bad lines go straight to DesktopOptions.Parse, which returns the filled
 * options or throws a DesktopUsageException with the reason. A third table sorts options into
 * developer and ordinary ones, and is held against both the parsed result and the usage text. The
 * remaining tests go through the Run helper, which calls DesktopCommandLine.Run with string
 * writers and a callback in place of the game, so no window opens and output, errors and exit code
 * can be compared exactly.
 */
using Pipebloom.Desktop.Platform;
using Pipebloom.Engine.Platform;
using Pipebloom.Engine.Platform.Ads;

namespace Pipebloom.Desktop.Tests;

/// <summary>
/// When an option of a game run is added, give it a row in OptionsByKind and a line in the matching
/// part of the usage: the heading test compares the two lists both ways and fails if only one of
/// them changes. Its accepted and refused values belong in GoodCommandLines and BadCommandLines.
/// </summary>
public class DesktopOptionsTests
{
    /// <summary>
    /// The line ending of the platform, which a StringWriter also uses by default, so the exact
    /// comparisons of printed text hold on each system. The usage text is split into lines by it
    /// too.
    /// </summary>
    private static readonly string Nl = Environment.NewLine;

    /// <summary>
    /// Each row pairs the words with the whole options object they must give. A value may follow as
    /// the next word or after "=", and only the first "=" separates, so "--data-dir=my
    /// saves/pipe=bloom" keeps its second one. Spaces around a folder name stay. Ad kinds,
    /// statuses, the x in a size and the .png ending ignore case, and a status may be written with
    /// or without "Unavailable". Limits are inclusive: 0 and 1 for fill, 60 for latency, 320x240
    /// and 7680x4320 for size, -87600 for the clock.
    /// </summary>
    public static TheoryData<string[], DesktopOptions> GoodCommandLines => new()
    {
        { [], new DesktopOptions() },
        { ["--frames", "30"], new DesktopOptions { Frames = 30 } },
        { ["--frames=1"], new DesktopOptions { Frames = 1 } },
        { ["--frames", "007"], new DesktopOptions { Frames = 7 } },
        { ["--scene", "Demo", "--data-dir", "saves"], new DesktopOptions { Scene = "Demo", DataDirectory = "saves" } },
        { ["--data-dir=my saves/pipe=bloom"], new DesktopOptions { DataDirectory = "my saves/pipe=bloom" } },
        { ["--data-dir", " saves "], new DesktopOptions { DataDirectory = " saves " } },
        // Words the library would otherwise take as a response file or a directive are plain values here.
        { ["--data-dir", "@saves"], new DesktopOptions { DataDirectory = "@saves" } },
        { ["--scene", "[level1]"], new DesktopOptions { Scene = "[level1]" } },
        { ["--screenshot", "out/Shot.PNG", "--frames", "2"], new DesktopOptions { ScreenshotPath = "out/Shot.PNG", Frames = 2 } },
        { ["--screenshot=out/a-b.png"], new DesktopOptions { ScreenshotPath = "out/a-b.png" } },
        { ["--windowed"], new DesktopOptions { Windowed = true } },
        { ["--offline", "--windowed"], new DesktopOptions { Offline = true, Windowed = true } },
        { ["--ad-fill", "0.25"], new DesktopOptions { AdFill = 0.25 } },
        { ["--ad-fill=1"], new DesktopOptions { AdFill = 1 } },
        { ["--ad-fill", "0"], new DesktopOptions { AdFill = 0 } },
        { ["--ad-fill", ".5"], new DesktopOptions { AdFill = 0.5 } },
        { ["--ad-latency", "2.5"], new DesktopOptions { AdLatency = 2.5 } },
        { ["--ad-latency=0"], new DesktopOptions { AdLatency = 0 } },
        { ["--ad-latency", "60"], new DesktopOptions { AdLatency = 60 } },
        { ["--show-ad", "rewarded"], new DesktopOptions { ShowAd = AdKind.Rewarded } },
        { ["--show-ad=Banner", "--scene", "level1"], new DesktopOptions { ShowAd = AdKind.Banner, Scene = "level1" } },
        { ["--show-ad", "INTERSTITIAL"], new DesktopOptions { ShowAd = AdKind.Interstitial } },
        { ["--analytics-status", "missing"], new DesktopOptions { AnalyticsStatus = DependencyStatus.UnavailableMissing } },
        { ["--analytics-status=UpdateRequired", "--crash"], new DesktopOptions { AnalyticsStatus = DependencyStatus.UnavailableUpdaterequired, Crash = true } },
        { ["--analytics-status", "AVAILABLE"], new DesktopOptions { AnalyticsStatus = DependencyStatus.Available } },
        { ["--analytics-status", "UnavailablePermission"], new DesktopOptions { AnalyticsStatus = DependencyStatus.UnavailablePermission } },
        { ["--size", "1280x720"], new DesktopOptions { Size = new WindowSize(1280, 720) } },
        { ["--size=320X240", "--uncapped"], new DesktopOptions { Size = new WindowSize(320, 240), Uncapped = true } },
        { ["--size", "7680x4320", "--stats"], new DesktopOptions { Size = new WindowSize(7680, 4320), Stats = true } },
        { ["--stats", "--uncapped", "--frames", "600"], new DesktopOptions { Stats = true, Uncapped = true, Frames = 600 } },
        // The clock may run behind: a minus before a number is a value here, not an option.
        { ["--clock-shift", "-5"], new DesktopOptions { ClockShiftHours = -5 } },
        { ["--clock-shift", "-0.5", "--frames", "3"], new DesktopOptions { ClockShiftHours = -0.5, Frames = 3 } },
        { ["--clock-shift=-.25"], new DesktopOptions { ClockShiftHours = -0.25 } },
        { ["--clock-shift", "-87600"], new DesktopOptions { ClockShiftHours = -87600 } },
        { ["--clock-shift", "+2", "--offline"], new DesktopOptions { ClockShiftHours = 2, Offline = true } },
        { ["--clock-shift", "25"], new DesktopOptions { ClockShiftHours = 25 } },
        { ["-h"], new DesktopOptions { ShowHelp = true } },
        { ["--scene", "level1", "--help"], new DesktopOptions { Scene = "level1", ShowHelp = true } },
    };

    /// <summary>
    /// Each row pairs the words with a part of the message that must refuse them. A known option
    /// where a value should be means the value is missing, so "--scene --frames 3" says just "needs
    /// a value", while an unknown "-x" is quoted as looking like an option. Only --clock-shift
    /// takes a minus before a number: there "-5h" is refused as a bad number of hours, but
    /// --ad-fill refuses "-0.5" as option-like. Each side of a size is checked by itself, so
    /// 320x239 fails on its height alone. Repeating an option is refused even when the value is the
    /// same.
    /// </summary>
    public static TheoryData<string[], string> BadCommandLines => new()
    {
        // Unknown words.
        { ["--fullscreen"], "unknown option '--fullscreen'" },
        { ["-x"], "unknown option '-x'" },
        { ["-?"], "unknown option '-?'" },
        { ["Demo"], "unexpected argument 'Demo'" },
        { ["--scene", "Demo", "extra"], "unexpected argument 'extra'" },
        { ["[diagram]", "--frames", "1"], "unexpected argument '[diagram]'" },
        { ["--", "--frames", "1"], "'--frames'" },
        // Missing values.
        { ["--frames"], "--frames needs a value" },
        { ["--scene", "--frames", "3"], "--scene needs a value" },
        { ["--screenshot"], "--screenshot needs a value" },
        { ["--data-dir="], "--data-dir needs a value" },
        { ["--frames=", "3"], "--frames needs a value" },
        // Empty, blank and option-like values.
        { ["--scene", ""], "--scene needs a value, not an empty one" },
        { ["--data-dir", " "], "--data-dir needs a value, not a blank one (' ')" },
        { ["--data-dir=\t "], "--data-dir needs a value, not a blank one ('\t ')" },
        { ["--scene", "-x"], "--scene needs a value, not '-x', which looks like an option" },
        { ["--data-dir=--scene"], "--data-dir needs a value, not '--scene', which looks like an option" },
        { ["--screenshot", "-"], "--screenshot needs a value, not '-', which looks like an option" },
        // Malformed values.
        { ["--frames", "ten"], "--frames needs a whole number of 1 or more, not 'ten'" },
        { ["--frames", "-5"], "not '-5'" },
        { ["--frames", "0"], "--frames needs a whole number of 1 or more, not '0'" },
        { ["--frames", "2.5"], "not '2.5'" },
        { ["--frames", "+3"], "not '+3'" },
        { ["--frames", " 7"], "not ' 7'" },
        { ["--frames", "99999999999"], "not '99999999999'" },
        { ["--screenshot", "shot.jpg"], "--screenshot needs a file name ending in .png, not 'shot.jpg'" },
        { ["--screenshot", "shotpng"], "--screenshot needs a file name ending in .png, not 'shotpng'" },
        { ["--ad-fill", "1.5"], "--ad-fill needs a fill rate from 0 to 1, not '1.5'" },
        { ["--ad-fill", "half"], "--ad-fill needs a fill rate from 0 to 1, not 'half'" },
        { ["--ad-fill", "-0.5"], "--ad-fill needs a value, not '-0.5', which looks like an option" },
        { ["--ad-fill", "1e-1"], "not '1e-1'" },
        { ["--ad-fill", "."], "not '.'" },
        { ["--ad-fill", "0,5"], "not '0,5'" },
        { ["--ad-latency", "61"], "--ad-latency needs a number of seconds from 0 to 60, not '61'" },
        { ["--ad-latency", "2s"], "--ad-latency needs a number of seconds from 0 to 60, not '2s'" },
        { ["--ad-latency", "NaN"], "not 'NaN'" },
        { ["--show-ad", "video"], "--show-ad needs an ad kind: interstitial, rewarded or banner, not 'video'" },
        { ["--show-ad", "1"], "--show-ad needs an ad kind: interstitial, rewarded or banner, not '1'" },
        { ["--show-ad"], "--show-ad needs a value" },
        { ["--analytics-status", "gone"], "--analytics-status needs a dependency status: available, disabled, invalid, missing, permission, updaterequired, updating or other, not 'gone'" },
        { ["--analytics-status", "3"], "--analytics-status needs a dependency status: available, disabled, invalid, missing, permission, updaterequired, updating or other, not '3'" },
        { ["--analytics-status"], "--analytics-status needs a value" },
        { ["--crash=yes"], "--crash takes no value" },
        { ["--clock-shift", "-87600.5"], "--clock-shift needs a number of hours from -87600 to 87600, not '-87600.5'" },
        { ["--clock-shift", "-5h"], "--clock-shift needs a number of hours from -87600 to 87600, not '-5h'" },
        { ["--clock-shift", "-"], "--clock-shift needs a value, not '-', which looks like an option" },
        { ["--clock-shift", "-x"], "--clock-shift needs a value, not '-x', which looks like an option" },
        { ["--clock-shift", "--offline"], "--clock-shift needs a value" },
        { ["--clock-shift", "-5", "--clock-shift=-5"], "--clock-shift is given more than once" },
        { ["--frames", "-3"], "--frames needs a value, not '-3', which looks like an option" },
        { ["--size", "319x240"], "--size needs a window size WxH from 320x240 to 7680x4320, not '319x240'" },
        { ["--size", "320x239"], "not '320x239'" },
        { ["--size", "7681x4320"], "not '7681x4320'" },
        { ["--size", "7680x4321"], "not '7680x4321'" },
        { ["--size", "1280"], "--size needs a window size WxH from 320x240 to 7680x4320, not '1280'" },
        { ["--size", "1280x720x2"], "not '1280x720x2'" },
        { ["--size", "1280,720"], "not '1280,720'" },
        { ["--size"], "--size needs a value" },
        { ["--size="], "--size needs a value" },
        { ["--stats=yes"], "--stats takes no value" },
        { ["--uncapped=1"], "--uncapped takes no value" },
        { ["--size", "800x600", "--size=800x600"], "--size is given more than once" },
        { ["--stats", "--stats"], "--stats is given more than once" },
        // Options that take no value.
        { ["--offline=yes"], "--offline takes no value" },
        { ["--windowed="], "--windowed takes no value" },
        { ["--offline", "yes"], "unexpected argument 'yes'" },
        // Repeats.
        { ["--frames", "3", "--frames=4"], "--frames is given more than once" },
        { ["--scene", "Demo", "--scene", "Demo"], "--scene is given more than once" },
        { ["-h", "--help"], "--help is given more than once" },
        { ["--offline", "--offline"], "--offline is given more than once" },
        { ["--ad-fill", "1", "--ad-fill=0"], "--ad-fill is given more than once" },
        // Help with a value.
        { ["--help=yes"], "--help takes no value" },
        { ["-h=1"], "-h takes no value" },
        // The level check is not a game run, and the game's options do not go with it.
        { ["check-levels"], "check-levels is a command of its own" },
        { ["--frames", "3", "check-levels"], "--frames does not go with check-levels" },
        { ["--scene", "check-levels"], "--scene needs a value" },
        { ["--offline", "check-levels"], "--offline does not go with check-levels" },
        { ["--show-ad", "check-levels"], "--show-ad needs a value" },
        { ["check-levels", "1", "--scene", "Demo"], "check-levels needs level numbers, not '--scene', which looks like an option" },
        { ["check-levels", ""], "check-levels needs level numbers, not an empty one" },
        // The render bench sets up its own run.
        { ["bench-render"], "bench-render is a command of its own" },
        { ["--stats", "bench-render"], "--stats does not go with bench-render" },
        { ["--size", "bench-render"], "--size needs a value" },
        { ["bench-render", "--frames", "0"], "--frames needs a whole number of 1 or more, not '0'" },
        { ["bench-render", "--size", "100x100"], "--size needs a window size WxH from 320x240 to 7680x4320, not '100x100'" },
        { ["bench-render", "--frames", "3", "--frames=4"], "--frames is given more than once" },
        { ["bench-render", "--size", "640x480", "--size", "640x480"], "--size is given more than once" },
        { ["bench-render", "--uncapped"], "bench-render needs level names, not '--uncapped', which looks like an option" },
        { ["bench-render", "level1", "-x"], "bench-render needs level names, not '-x', which looks like an option" },
        { ["bench-render", ""], "bench-render needs level names, not an empty one" },
        { ["--version=1"], "--version takes no value" },
        { ["--version", "--version"], "--version is given more than once" },
        { ["icons"], "icons needs --out DIR" },
        { ["icons", "--out", "a", "--out", "b"], "--out is given more than once" },
        { ["--frames", "3", "icons", "--out", "a"], "--frames does not go with icons" },
        { ["icons", "--out", "-x"], "--out needs a value, not '-x', which looks like an option" },
    };

    /// <summary>
    /// The expected object is built anew in each row, so this rests on DesktopOptions comparing by
    /// value. An option set that the words did not ask for fails the row just as a wrong value
    /// does.
    /// </summary>
    [Theory]
    [MemberData(nameof(GoodCommandLines))]
    public void Good_command_lines_are_read_in_full(string[] args, DesktopOptions expected) =>
        Assert.Equal(expected, DesktopOptions.Parse(args));

    [Theory]
    [MemberData(nameof(BadCommandLines))]
    public void Bad_command_lines_are_refused_with_a_reason(string[] args, string reason)
    {
        // Assert.Throws wants exactly this exception type. A parse or overflow exception that
        // escaped, say for --frames 99999999999, would fail the row.
        var error = Assert.Throws<DesktopUsageException>(() => DesktopOptions.Parse(args));
        // A substring is enough, as some rows hold only the end of the message: "--frames 2.5"
        // asks for no more than "not '2.5'".
        Assert.Contains(reason, error.Message, StringComparison.Ordinal);
        // The reason is printed as a single line above the usage, so it must not bring a line
        // break of its own.
        Assert.DoesNotContain('\n', error.Message);
    }

    [Fact]
    public void The_usage_names_every_option()
    {
        // The placeholder after each name is part of the match, so renaming FILE or SECONDS in the
        // usage fails here too. The list is kept by hand; the commands check-levels, bench-render
        // and icons are in it with their arguments.
        foreach (var option in new[] { "--data-dir DIR", "--scene NAME", "--frames N", "--screenshot FILE", "--windowed", "--ad-fill RATE", "--ad-latency SECONDS", "--offline", "--show-ad KIND", "--analytics-status STATUS", "--crash", "--size WxH", "--stats", "--uncapped", "-h, --help", "--version", "icons --out DIR", "check-levels [N ...]", "bench-render [--size WxH] [--frames N] [levelN ...]" })
        {
            Assert.Contains(option, DesktopOptions.Usage, StringComparison.Ordinal);
        }
    }

    /// <summary>Every option of a game run but --data-dir, and whether it makes the run a developer one.</summary>
    public static TheoryData<string[], bool> OptionsByKind => new()
    {
        { ["--scene", "level1"], true },
        { ["--first-page", "MenuSample"], true },
        { ["--show-popup", "daily"], true },
        { ["--clock-shift", "-5"], true },
        { ["--clock-shift", "0"], true },
        { ["--offline"], true },
        { ["--ad-fill", "0"], true },
        { ["--ad-latency", "0"], true },
        { ["--show-ad", "rewarded"], true },
        { ["--analytics-status", "available"], true },
        { ["--crash"], true },
        { ["--frames", "3"], false },
        { ["--screenshot", "a.png"], false },
        { ["--windowed"], false },
        { ["--size", "800x600"], false },
        { ["--stats"], false },
        { ["--uncapped"], false },
        { ["--edges", "filter"], false },
    };

    /// <summary>
    /// Being given is what counts, not the value: "--clock-shift 0" and "--ad-fill 0" make a
    /// developer run although the number is zero. A test for non-zero values in place of given ones
    /// would break these rows.
    /// </summary>
    [Theory]
    [MemberData(nameof(OptionsByKind))]
    public void The_options_that_look_at_or_provoke_something_make_a_developer_run_and_the_others_do_not(string[] args, bool developer)
    {
        Assert.Equal(developer, DesktopOptions.Parse(args).HasDeveloperOption);
        // Naming a folder keeps a developer run a developer one; it only says where its settings go.
        Assert.Equal(developer, DesktopOptions.Parse([.. args, "--data-dir", "saves"]).HasDeveloperOption);
    }

    /// <summary>
    /// The heading cuts the usage in two. Ordinary options must stand above it and developer ones
    /// below, and the names on each side must match OptionsByKind exactly, so an option under the
    /// wrong half, or missing from either list, fails.
    /// </summary>
    [Fact]
    public void The_usage_lists_the_developer_options_under_a_heading_that_says_where_their_settings_go()
    {
        var lines = DesktopOptions.Usage.Split(Nl);
        var heading = Array.FindIndex(lines, line => line.StartsWith("Developer options (", StringComparison.Ordinal));
        // FindIndex gives -1 when no line matches, and 0 would leave no room for the ordinary
        // options above. The usage is shown on failure so that the changed heading can be seen.
        Assert.True(heading > 0, DesktopOptions.Usage);
        // The heading may run on to a second line, so both are joined before looking for its
        // words.
        var headingText = lines[heading] + " " + lines[heading + 1];
        Assert.Contains("scratch copy", headingText, StringComparison.Ordinal);
        Assert.Contains("unless --data-dir is given", headingText, StringComparison.Ordinal);

        // An option's own line starts two spaces in; the lines that carry on its text start further.
        static string[] Named(IEnumerable<string> section) =>
            [.. section.Where(line => line.StartsWith("  --", StringComparison.Ordinal)).Select(line => line[2..].Split(' ')[0]).Order(StringComparer.Ordinal)];

        // The first word of a row is the option's name. --clock-shift has two rows, hence
        // Distinct: the 18 rows give 17 names, 10 of them developer ones.
        var kinds = OptionsByKind.Select(row => ((string[])row[0])[0]).Distinct().ToArray();
        var developerOnes = OptionsByKind.Where(row => (bool)row[1]).Select(row => ((string[])row[0])[0]).Distinct().Order(StringComparer.Ordinal);
        // Everything from the heading to the end is searched, so a line starting with two spaces
        // and "--" that is put after the developer options counts as one of them.
        Assert.Equal(developerOnes, Named(lines[heading..]));
        // The 7 ordinary names of the table come back with two it leaves out: --data-dir, which
        // the developer test adds to each row itself, and --version, which is no option of a game
        // run. Help needs no adding, because its line starts with "-h" and Named only picks lines
        // that start with "--".
        Assert.Equal(kinds.Except(developerOnes).Append("--data-dir").Append("--version").Order(StringComparer.Ordinal), Named(lines[..heading]));
    }

    /// <summary>
    /// Help wins wherever it stands: alone, before other options, or after a command, whose own
    /// work must then not start.
    /// </summary>
    public static TheoryData<string[]> HelpCommandLines =>
    [
        ["--help"],
        ["-h", "--frames", "3"],
        ["check-levels", "-h"],
        ["bench-render", "--help"],
    ];

    [Theory]
    [MemberData(nameof(HelpCommandLines))]
    public void Help_prints_the_usage_alone_and_runs_nothing(string[] args)
    {
        var run = Run(args);

        // Help that was asked for goes to the output and counts as success, with the error stream
        // left empty. A usage error prints the same text to the error stream instead.
        Assert.Equal((ExitCodes.Ok, DesktopOptions.Usage + Nl, ""), (run.ExitCode, run.Output, run.Errors));
        Assert.Null(run.Game);
    }

    /// <summary>
    /// One row for each sort of refusal: an empty value, a blank one, a missing one with the next
    /// option in its place, and a malformed one. What matters here is how they are printed; the
    /// wording is covered more widely by BadCommandLines.
    /// </summary>
    [Theory]
    [InlineData("--scene", "", "--scene needs a value, not an empty one")]
    [InlineData("--data-dir", " ", "--data-dir needs a value, not a blank one (' ')")]
    [InlineData("--frames", "--screenshot", "--frames needs a value")]
    [InlineData("--screenshot", "x.bmp", "--screenshot needs a file name ending in .png, not 'x.bmp'")]
    public void A_usage_error_prints_one_line_of_reason_then_the_usage_and_runs_nothing(string option, string value, string reason)
    {
        var run = Run([option, value]);

        // The whole error text is compared: the reason after the program's name, an empty line,
        // then the usage and its line end. The output must stay empty, so that a script reading it
        // does not take the usage for a result.
        Assert.Equal((ExitCodes.Usage, "", $"Pipebloom: {reason}{Nl}{Nl}{DesktopOptions.Usage}{Nl}"), (run.ExitCode, run.Output, run.Errors));
        Assert.Null(run.Game);
    }

    [Fact]
    public void A_good_command_line_runs_the_game_with_its_options_and_returns_its_exit_code()
    {
        // Run returns Ok unless told otherwise, so a 7 can show that the callback's own exit code
        // is passed on and not replaced by a fixed success.
        var run = Run(["--scene", "Demo", "--frames=2", "--data-dir", "saves", "--screenshot", "a.png"], gameExitCode: 7);

        Assert.Equal(7, run.ExitCode);
        Assert.Equal(new DesktopOptions { Scene = "Demo", Frames = 2, DataDirectory = "saves", ScreenshotPath = "a.png" }, run.Game);
        // The command line adds nothing of its own to a good run: whatever is printed then comes
        // from the game.
        Assert.Equal(("", ""), (run.Output, run.Errors));
    }

    [Fact]
    public void Check_levels_is_dispatched_with_its_numbers_and_not_as_a_game_run()
    {
        var run = Run(["check-levels", "1", "998", "999"]);

        Assert.Equal(ExitCodes.Failure, run.ExitCode);
        // Level 1 is asked for too but must not be in this list, which shows that each number is
        // looked up by itself and that the missing ones are told together in one message.
        Assert.Contains("no level file for 998, 999", run.Errors, StringComparison.Ordinal);
        // The callback was not called, so the command was handled without starting the game.
        Assert.Null(run.Game);
    }

    /// <summary>
    /// Runs a command line in memory. The callback takes the place of the game: it keeps the
    /// options it was handed and returns gameExitCode, so the tests see what the game would have
    /// been started with.
    /// </summary>
    private static Outcome Run(string[] args, int gameExitCode = ExitCodes.Ok)
    {
        using var output = new StringWriter();
        using var errors = new StringWriter();
        // Stays null unless the callback runs, which is how the tests for help, usage errors and
        // check-levels tell that no game was started.
        DesktopOptions? game = null;
        var exitCode = DesktopCommandLine.Run(args, output, errors, options =>
        {
            game = options;
            return gameExitCode;
        });
        return new Outcome(exitCode, output.ToString(), errors.ToString(), game);
    }

    /// <summary>
    /// What one command line led to. Game holds the options passed to the callback, or null when it
    /// was not called.
    /// </summary>
    private sealed record Outcome(int ExitCode, string Output, string Errors, DesktopOptions? Game);
}
