/*
 * Runs the real program in a window and checks its size from outside, by the screenshot it saves
 * and the settings it leaves behind. Store and Stored write and read the remembered size directly
 * in the settings database of a temporary data folder, the same folder that the program gets
 * through --data-dir. One test resizes a live window and starts the program again to see the size
 * return. Another runs the program with --stats and takes its printed line apart with the
 * StatsLine pattern.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Pipebloom.Desktop.Platform;
using Pipebloom.Desktop.Tests.Support;
using Pipebloom.Engine.Settings;

namespace Pipebloom.Desktop.Tests.Platform;

/// <summary>The window's size as the program opens it and remembers it, and the line --stats prints.</summary>
[Collection(WindowCollection.Name)]
public partial class WindowSizeWindowTests
{
    /// <summary>--size given or not, the size stored from the last run (0 by 0: none), and the frame's size (0 by 0: the monitor's).</summary>
    public static TheoryData<string?, int, int, int, int> Sizes => new()
    {
        { null, 0, 0, DesktopHost.DefaultWidth, DesktopHost.DefaultHeight },
        { "800x600", 0, 0, 800, 600 },
        { null, 700, 500, 700, 500 },
        { "800x600", 700, 500, 800, 600 },
        { null, 7680, 4320, 0, 0 },
    };

    [LinuxTheory]
    [MemberData(nameof(Sizes))]
    public void The_window_opens_at_the_size_asked_for_else_the_remembered_one_fitted_to_the_monitor(string? size, int storedWidth, int storedHeight, int width, int height)
    {
        Display.Require();
        using var temp = new TempFolder();
        var shot = Path.Combine(temp.Path, "shot.png");
        // With no stored width the settings stay untouched, as on a first start, instead of
        // holding a size of 0 by 0.
        if (storedWidth > 0)
        {
            Store(temp.Path, new WindowSize(storedWidth, storedHeight));
        }

        // The row with 7680 by 4320 stored expects the monitor's size, known just at run time. The
        // tool prints it as two numbers, so "1920 1080" becomes width 1920 and height 1080.
        if (width == 0)
        {
            Tool.Require("xdotool", "xdotool");
            var monitor = Tool.Run("xdotool", "getdisplaygeometry").Split(' ');
            (width, height) = (int.Parse(monitor[0], CultureInfo.InvariantCulture), int.Parse(monitor[1], CultureInfo.InvariantCulture));
        }

        string[] sizeArgs = size is null ? [] : ["--size", size];
        // Three frames and a screenshot make the program end by itself, so no window has to be
        // closed here.
        var run = DesktopProgram.Run([.. sizeArgs, "--scene", "level1", "--windowed", "--frames", "3", "--screenshot", shot, "--data-dir", temp.Path], temp.Path);

        Assert.True(run.ExitCode == ExitCodes.Ok, run.ToString());
        var image = PngImage.Load(shot);
        // The picture has the size of the drawn frame, which makes it the measure of the window.
        Assert.Equal((width, height), (image.Width, image.Height));

        // Nobody resized the window, so what was stored before is what is stored now.
        Assert.Equal(storedWidth > 0 ? new WindowSize(storedWidth, storedHeight) : (WindowSize?)null, Stored(temp.Path));
    }

    [LinuxFact]
    public void A_size_the_player_gives_the_window_is_the_one_it_opens_at_next_time()
    {
        Display.Require();
        Tool.Require("xdotool", "xdotool");
        using var temp = new TempFolder();
        var shot = Path.Combine(temp.Path, "next.png");

        using (var game = DesktopProgram.Start(["--scene", "level1", "--windowed", "--data-dir", temp.Path], temp.Path))
        {
            var window = GameWindow.Of(game.Id);
            window.Resize(720, 540);

            // Longer than the size takes to settle, so it is written while the window is open.
            Thread.Sleep(1500);
            // Read while the game still runs, which shows that the size is saved once it settles
            // and does not wait for a proper exit.
            Assert.Equal(new WindowSize(720, 540), Stored(temp.Path));
            WindowClose.Request(window.Id);
            var first = game.WaitForExit();
            Assert.True(first.ExitCode == ExitCodes.Ok, first.ToString());
        }

        // No --size is given, so 720 by 540 can come from nowhere but the stored settings.
        var run = DesktopProgram.Run(["--scene", "level1", "--windowed", "--frames", "3", "--screenshot", shot, "--data-dir", temp.Path], temp.Path);

        Assert.True(run.ExitCode == ExitCodes.Ok, run.ToString());
        var image = PngImage.Load(shot);
        Assert.Equal((720, 540), (image.Width, image.Height));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Stats_print_one_line_of_figures_at_exit_capped_or_not(bool uncapped)
    {
        Display.Require();
        using var temp = new TempFolder();
        string[] cap = uncapped ? ["--uncapped"] : [];

        var run = DesktopProgram.Run([.. cap, "--stats", "--scene", "level1", "--windowed", "--frames", "20", "--data-dir", temp.Path], temp.Path);

        Assert.True(run.ExitCode == ExitCodes.Ok, run.ToString());
        var lines = run.Output.Split('\n').Where(l => l.StartsWith("Pipebloom stats:", StringComparison.Ordinal)).ToList();
        // Fails on no stats line as well as on two.
        var line = Assert.Single(lines);
        var match = StatsLine().Match(line);
        Assert.True(match.Success, line);
        // Must equal the number given to --frames, so each frame was counted once.
        Assert.Equal("20", match.Groups["frames"].Value);
        Assert.True(int.Parse(match.Groups["draws"].Value, CultureInfo.InvariantCulture) > 0, line);
        Assert.True(int.Parse(match.Groups["start"].Value, CultureInfo.InvariantCulture) > 0, line);

        // The cap holds frames back to a 60th of a second (how slow a busy machine makes them is no test's business).
        var p50 = double.Parse(match.Groups["p50"].Value, CultureInfo.InvariantCulture);
        // A 60th of a second is about 16.7 ms, and the limit of 15.0 leaves some room below it.
        // The median is used because a few odd frames hardly move it. Uncapped frames may take any
        // time, so they are not checked.
        if (!uncapped)
        {
            Assert.True(p50 >= 15.0, line);
        }
    }

    /// <summary>
    /// Anchored at both ends, so a figure added, dropped or printed with other decimals fails the
    /// match. The named groups are the figures the test goes on to check; the rest need just the
    /// right form.
    /// </summary>
    [GeneratedRegex(@"^Pipebloom stats: (?<frames>\d+) frames, \d+\.\d fps, frame ms p50 (?<p50>\d+\.\d\d) p95 \d+\.\d\d p99 \d+\.\d\d, draw calls mean \d+\.\d max (?<draws>\d+), triangles mean \d+ max \d+, first frame (?<start>\d+) ms after process start, edges (off|filter|msaa4), \d+ frames drawn$")]
    private static partial Regex StatsLine();

    /// <summary>
    /// Any line the store logs fails the test at once, so trouble with the database is not mistaken
    /// for a wrong size. The settings are disposed on return, before the program starts.
    /// </summary>
    private static void Store(string folder, WindowSize size)
    {
        using var settings = SqliteSettingsStore.Open(SettingsLocation.SettingsFilePath(folder), line => Assert.Fail(line));
        settings.SetInt(WindowSizeMemory.WidthKey, size.Width);
        settings.SetInt(WindowSizeMemory.HeightKey, size.Height);
    }

    /// <summary>
    /// Gives null when no width is stored, which tells "never remembered" apart from a real size.
    /// The width key alone decides, as Store writes both.
    /// </summary>
    private static WindowSize? Stored(string folder)
    {
        using var settings = SqliteSettingsStore.Open(SettingsLocation.SettingsFilePath(folder), line => Assert.Fail(line));
        return settings.HasKey(WindowSizeMemory.WidthKey) ? new WindowSize(settings.GetInt(WindowSizeMemory.WidthKey), settings.GetInt(WindowSizeMemory.HeightKey)) : null;
    }
}
