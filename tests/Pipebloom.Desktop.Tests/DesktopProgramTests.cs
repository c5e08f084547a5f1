using Pipebloom.Desktop.Tests.Support;
using Pipebloom.Engine.Hosting;
using Pipebloom.Game.Scenes;
using Pipebloom.Game.Scenes.Showcase;

namespace Pipebloom.Desktop.Tests;

/// <summary>The built program as a player or a script starts it.</summary>
[Collection(WindowCollection.Name)]
public class DesktopProgramTests
{
    public static TheoryData<string[]> BadCommandLines =>
    [
        ["--bogus"],
        ["--frames"],
        ["--frames", "soon"],
        ["--frames", "-3", "--screenshot", "shot.png"],
        ["--scene", "--frames", "3"],
        ["demo"],
        ["--data-dir", " ", "--frames", "1"],
        ["--scene", "", "--frames", "1"],
        ["check-levels", "1", "--frames", "1"],
    ];

    [Fact]
    public void It_draws_the_demo_scene_lit_and_in_colour_and_saves_the_last_frame()
    {
        Display.Require();
        using var temp = new TempFolder();
        var shot = Path.Combine(temp.Path, "shots", "nested", "shot.png");

        // Two seconds: long enough for the overlay's panel to have slid in.
        var run = DesktopProgram.Run(["--windowed", "--scene", ShowcaseScenes.Demo, "--frames", "120", "--screenshot", shot, "--data-dir", temp.Path], temp.Path);

        Assert.True(run.ExitCode == ExitCodes.Ok, run.ToString());
        Assert.True(File.Exists(shot), $"no screenshot at {shot}\n{run}");
        Assert.True(File.Exists(Path.Combine(temp.Path, "settings.db")), "the stored settings were not kept in --data-dir");

        // A reader can make out the labels (OCR is tolerant, as a person is, but not of missing text).
        var words = ScreenReader.Read(shot);
        Assert.Contains("Pipebloom", words, StringComparison.Ordinal);
        Assert.Contains("Water flow", words, StringComparison.Ordinal);
        var census = new ColourCensus(PngImage.Load(shot));
        Assert.Equal((DesktopHost.DefaultWidth, DesktopHost.DefaultHeight), (census.Image.Width, census.Image.Height));

        // The background plus four coloured bars and the props, each clearly its own colour.
        var families = census.HueFamilies(minShare: 0.003f);
        Assert.True(families.Count >= 5, $"expected at least 5 distinct colours, saw hue families at {string.Join(", ", families)} degrees");

        // Drawn geometry, not an empty clear: the camera's background shows only around the floor.
        var (r, g, b) = DemoBackground();
        var background = census.ShareNear(r, g, b, tolerance: 4);
        Assert.InRange(background, 0.02f, 0.6f);

        // Lit solids show their faces in different shades; a flat or unlit colour would have one.
        var shaded = families.Count(h => census.ShadeSpread(h) >= 0.1f);
        Assert.True(shaded >= 3, $"only {shaded} of the colours show more than one shade");
    }

    [Fact]
    public void Without_a_scene_it_boots_into_the_menu_with_its_title_and_the_level()
    {
        Display.Require();
        using var temp = new TempFolder();
        var shot = Path.Combine(temp.Path, "menu.png");
        ReturningPlayer.Seed(temp.Path);

        // One second: the boot's frame, then the menu with its play button popped in.
        var run = DesktopProgram.Run(["--windowed", "--frames", "60", "--screenshot", shot, "--data-dir", temp.Path], temp.Path);

        Assert.True(run.ExitCode == ExitCodes.Ok, run.ToString());
        // The label exists only on the menu, so reading it shows that the boot went on to the first page.
        var words = ScreenReader.Read(shot);
        Assert.Contains("Pipebloom", words, StringComparison.Ordinal);
        Assert.Contains("level 1", words, StringComparison.Ordinal);
    }

    [Fact]
    public void A_first_run_greets_the_player_with_the_welcome_gift_and_once_it_is_claimed_the_daily_gift_comes_a_day_later()
    {
        Display.Require();
        using var temp = new TempFolder();
        var first = Path.Combine(temp.Path, "first.png");
        var later = Path.Combine(temp.Path, "later.png");

        var run = DesktopProgram.Run(["--windowed", "--frames", "90", "--screenshot", first, "--data-dir", temp.Path], temp.Path);
        Assert.True(run.ExitCode == ExitCodes.Ok, run.ToString());
        Assert.Contains("Welcome!", ScreenReader.Read(first), StringComparison.Ordinal);

        // The gift claimed (its claim is what marks it given), the player comes back a day later.
        ReturningPlayer.Seed(temp.Path);
        run = DesktopProgram.Run(["--windowed", "--clock-shift", "25", "--frames", "90", "--screenshot", later, "--data-dir", temp.Path], temp.Path);
        Assert.True(run.ExitCode == ExitCodes.Ok, run.ToString());
        Assert.Contains("Daily gift", ScreenReader.Read(later), StringComparison.Ordinal);
    }

    [Fact]
    public void A_run_prints_nothing_from_the_sound_library()
    {
        Display.Require();
        using var temp = new TempFolder();

        var run = DesktopProgram.Run(["--windowed", "--frames", "2", "--data-dir", temp.Path], temp.Path);

        Assert.True(run.ExitCode == ExitCodes.Ok, run.ToString());
        Assert.DoesNotContain(run.Errors.Split('\n'), line => line.StartsWith("ALSA lib", StringComparison.Ordinal));
        // Without a sound card the game says so itself, once.
        if (!HasSoundCard())
        {
            Assert.Single(run.Output.Split('\n'), line => line.Contains("No audio device; playing silently", StringComparison.Ordinal));
        }
    }

    [Theory]
    [MemberData(nameof(BadCommandLines))]
    public void A_bad_command_line_prints_the_usage_and_exits_with_2(string[] args)
    {
        using var temp = new TempFolder();

        var run = DesktopProgram.Run(args, temp.Path);

        Assert.True(run.ExitCode == ExitCodes.Usage, run.ToString());
        // One line of reason, a blank line, then the usage; no stack trace.
        var lines = run.Errors.Split(Environment.NewLine);
        Assert.StartsWith("Pipebloom: ", lines[0], StringComparison.Ordinal);
        Assert.Equal(["", "Usage: Pipebloom [options]"], lines[1..3]);
        Assert.Equal("", run.Output);
        Assert.Empty(Directory.EnumerateFileSystemEntries(temp.Path));
    }

    [Fact]
    public void Help_prints_the_usage_and_exits_0()
    {
        using var temp = new TempFolder();

        var run = DesktopProgram.Run(["--help"], temp.Path);

        Assert.True(run.ExitCode == ExitCodes.Ok, run.ToString());
        Assert.Equal(DesktopOptions.Usage + Environment.NewLine, run.Output);
        Assert.Equal("", run.Errors);
    }

    [Fact]
    public void An_unknown_scene_is_named_and_the_program_exits_non_zero()
    {
        using var temp = new TempFolder();

        var run = DesktopProgram.Run(["--scene", "Atlantis", "--frames", "1"], temp.Path);

        Assert.True(run.ExitCode == ExitCodes.Failure, run.ToString());
        Assert.Contains("'Atlantis'", run.Errors, StringComparison.Ordinal);
        Assert.Contains(ShowcaseScenes.Demo, run.Errors, StringComparison.Ordinal);
    }

    [LinuxTheory]
    [InlineData(null, "DISPLAY is not set")]
    [InlineData(":64999", "':64999' cannot be reached")]
    public void Without_a_reachable_display_it_says_so_in_one_line_and_exits_non_zero(string? display, string reason)
    {
        using var temp = new TempFolder();

        var run = DesktopProgram.Run(["--frames", "1", "--data-dir", temp.Path], temp.Path, new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null });

        Assert.True(run.ExitCode == ExitCodes.Failure, run.ToString());
        var line = Assert.Single(run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(reason, line, StringComparison.Ordinal);
    }

    // The kernel lists its sound cards here; a machine without one has no such file, or says so in it.
    private static bool HasSoundCard() =>
        File.Exists("/proc/asound/cards") && !File.ReadAllText("/proc/asound/cards").Contains("no soundcards", StringComparison.Ordinal);

    private static (byte R, byte G, byte B) DemoBackground()
    {
        var host = new HeadlessHost(GameScenes.AddTo).Boot(ShowcaseScenes.Demo);
        var c = host.Engine.MainCamera!.BackgroundColor;
        return ((byte)MathF.Round(c.R * 255f), (byte)MathF.Round(c.G * 255f), (byte)MathF.Round(c.B * 255f));
    }
}
