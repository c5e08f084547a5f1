namespace Pipebloom.Desktop.Tests;

public class DesktopOptionsTests
{
    public static TheoryData<string[], DesktopOptions> GoodCommandLines => new()
    {
        { [], new DesktopOptions() },
        { ["--frames", "30"], new DesktopOptions { Frames = 30 } },
        { ["--frames=1"], new DesktopOptions { Frames = 1 } },
        { ["--scene", "Demo", "--data-dir", "saves"], new DesktopOptions { Scene = "Demo", DataDirectory = "saves" } },
        { ["--data-dir=my saves/pipe=bloom"], new DesktopOptions { DataDirectory = "my saves/pipe=bloom" } },
        { ["--screenshot", "out/Shot.PNG", "--frames", "2"], new DesktopOptions { ScreenshotPath = "out/Shot.PNG", Frames = 2 } },
        { ["-h"], new DesktopOptions { ShowHelp = true } },
        { ["--scene", "level1", "--help"], new DesktopOptions { Scene = "level1", ShowHelp = true } },
    };

    public static TheoryData<string[], string> BadCommandLines => new()
    {
        { ["--fullscreen"], "unknown option '--fullscreen'" },
        { ["-x"], "unknown option '-x'" },
        { ["Demo"], "unknown option 'Demo'" },
        { ["--frames"], "--frames needs a value" },
        { ["--scene", "--frames", "3"], "--scene needs a value" },
        { ["--data-dir="], "--data-dir needs a value" },
        { ["--screenshot"], "--screenshot needs a value" },
        { ["--frames", "ten"], "--frames needs a whole number of 1 or more, not 'ten'" },
        { ["--frames", "-5"], "not '-5'" },
        { ["--frames", "0"], "not '0'" },
        { ["--frames", "2.5"], "not '2.5'" },
        { ["--frames", " 7"], "not ' 7'" },
        { ["--frames", "99999999999"], "not '99999999999'" },
        { ["--screenshot", "shot.jpg"], "--screenshot needs a file name ending in .png, not 'shot.jpg'" },
        { ["--frames", "3", "--frames=4"], "--frames is given more than once" },
        { ["--help=yes"], "--help takes no value" },
    };

    [Theory]
    [MemberData(nameof(GoodCommandLines))]
    public void Good_command_lines_are_read_in_full(string[] args, DesktopOptions expected) =>
        Assert.Equal(expected, DesktopOptions.Parse(args));

    [Theory]
    [MemberData(nameof(BadCommandLines))]
    public void Bad_command_lines_are_refused_with_a_reason(string[] args, string reason)
    {
        var error = Assert.Throws<DesktopUsageException>(() => DesktopOptions.Parse(args));
        Assert.Contains(reason, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_usage_names_every_option()
    {
        foreach (var option in new[] { "--data-dir DIR", "--scene NAME", "--frames N", "--screenshot FILE", "--help" })
        {
            Assert.Contains(option, DesktopOptions.Usage, StringComparison.Ordinal);
        }
    }
}
