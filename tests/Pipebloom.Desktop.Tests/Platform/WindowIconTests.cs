using System.Globalization;
using Pipebloom.Desktop.Platform;
using Pipebloom.Desktop.Tests.Support;
using Pipebloom.Game.Ui;

namespace Pipebloom.Desktop.Tests.Platform;

/// <summary>The icon the game's window carries, as the window manager reads it.</summary>
[Collection(WindowCollection.Name)]
public class WindowIconTests
{
    private const string IconProperty = "_NET_WM_ICON";

    [LinuxFact]
    public void The_window_offers_the_game_icon_at_each_of_its_sizes()
    {
        Display.Require();
        Tool.Require("xdotool", "xdotool");
        Tool.Require("xprop", "x11-utils", "-version");
        using var temp = new TempFolder();

        using var game = DesktopProgram.Start(["--windowed", "--data-dir", temp.Path], temp.Path);
        var id = GameWindow.Of(game.Id).Id;
        // _NET_WM_ICON as numbers: for each image its width, its height, then a pixel a number (0xAARRGGBB), row by row.
        var property = Tool.Run("xprop", "-id", id, "-notype", "-f", IconProperty, "32c", "$0+", IconProperty);
        WindowClose.Request(id);
        var run = game.WaitForExit();
        Assert.True(run.ExitCode == ExitCodes.Ok, run.ToString());

        Assert.StartsWith(IconProperty, property, StringComparison.Ordinal);
        var numbers = property[IconProperty.Length..]
            .Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)
            .Select(n => uint.Parse(n, CultureInfo.InvariantCulture))
            .ToArray();
        var sizes = new List<int>();
        for (var at = 0; at < numbers.Length; at += 2 + (int)(numbers[at] * numbers[at + 1]))
        {
            var (width, height) = ((int)numbers[at], (int)numbers[at + 1]);
            Assert.Equal(width, height);
            sizes.Add(width);

            // The window's image is the painted icon, pixel for pixel (a middle row, across the trunk and the pipe's collars).
            var painted = AppIcon.Paint(width);
            var y = width * 3 / 4;
            for (var x = 0; x < width; x++)
            {
                var c = painted.GetPixel(x, y);
                var expected = ((uint)Math.Round(c.A * 255) << 24) | ((uint)Math.Round(c.R * 255) << 16) | ((uint)Math.Round(c.G * 255) << 8) | (uint)Math.Round(c.B * 255);
                Assert.True(expected == numbers[at + 2 + y * width + x], $"the {width} px icon at ({x}, {y}) is {numbers[at + 2 + y * width + x]:X8}, painted {expected:X8}");
            }
        }

        Assert.Equal(WindowIcon.Sizes, sizes);
    }
}
