using Pipebloom.Desktop.Tests.Support;

namespace Pipebloom.Desktop.Tests;

/// <summary>
/// The menu's sky is a tall gradient stretched over the window. Its rows must run smoothly into one
/// another on screen: no row along the top or the bottom of the window darker than its neighbours,
/// as a picture that wraps round under filtering draws its dark foot across its top.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class MenuSkyTests
{
    [LinuxTheory]
    [InlineData(1280, 720)]
    [InlineData(640, 960)]
    public void The_sky_has_no_dark_row_along_the_top_of_the_window(int width, int height)
    {
        Display.Require();
        using var temp = new TempFolder();
        ReturningPlayer.Seed(temp.Path);
        var shot = Path.Combine(temp.Path, "menu.png");

        var run = DesktopProgram.Run(["--windowed", "--size", $"{width}x{height}", "--frames", "90", "--screenshot", shot, "--data-dir", temp.Path], temp.Path);

        Assert.True(run.ExitCode == ExitCodes.Ok, run.ToString());
        var image = PngImage.Load(shot);
        var rows = Enumerable.Range(0, 6).Select(y => RowBrightness(image, y)).ToArray();

        // The sky darkens downwards by a fraction of a level per row; a seam is several levels.
        for (var y = 0; y + 1 < rows.Length; y++)
        {
            Assert.True(rows[y] >= rows[y + 1] - 1.5, $"row {y} of the window is darker ({rows[y]:0.0}) than row {y + 1} ({rows[y + 1]:0.0}): {string.Join(", ", rows.Select(r => r.ToString("0.0")))}");
        }
    }

    /// <summary>The mean of R + G + B over the middle half of a row, clear of the corner buttons.</summary>
    private static double RowBrightness(PngImage image, int y)
    {
        var from = image.Width / 4;
        var to = image.Width * 3 / 4;
        return Enumerable.Range(from, to - from).Average(x =>
        {
            var (r, g, b, _) = image[x, y];
            return (double)(r + g + b);
        });
    }
}
