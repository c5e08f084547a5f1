using System.Diagnostics;

namespace Pipebloom.Desktop.Tests.Support;

/// <summary>Reads the words in a picture with tesseract, as a check that labels are legible.</summary>
internal static class ScreenReader
{
    /// <summary>
    /// Reads the words inside one rectangle of a screenshot (screen pixels, from the top left), as
    /// dark on light: tesseract takes a page's light words on a dark panel for a picture, but reads
    /// the panel alone, turned negative, as a person reads the panel.
    /// </summary>
    public static string ReadPanel(string pngPath, int x, int y, int width, int height)
    {
        var image = PngImage.Load(pngPath);
        x = Math.Clamp(x, 0, image.Width - 1);
        y = Math.Clamp(y, 0, image.Height - 1);
        width = Math.Clamp(width, 1, image.Width - x);
        height = Math.Clamp(height, 1, image.Height - y);
        var grey = new byte[width * height];
        for (var row = 0; row < height; row++)
        {
            for (var column = 0; column < width; column++)
            {
                var (r, g, b, _) = image[x + column, y + row];
                grey[row * width + column] = (byte)(255 - ((r * 299) + (g * 587) + (b * 114)) / 1000);
            }
        }

        // Tesseract reads the plain grey-map format as well as PNG, and it takes a few lines to write.
        var panel = Path.ChangeExtension(pngPath, ".panel.pgm");
        using (var file = File.Create(panel))
        {
            file.Write(System.Text.Encoding.ASCII.GetBytes($"P5 {width} {height} 255\n"));
            file.Write(grey);
        }

        return Read(panel);
    }

    public static string Read(string pngPath)
    {
        var start = new ProcessStartInfo("tesseract")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(pngPath);
        start.ArgumentList.Add("-");
        try
        {
            using var process = Process.Start(start) ?? throw new InvalidOperationException("tesseract did not start");
            var text = process.StandardOutput.ReadToEnd();
            process.StandardError.ReadToEnd();
            Assert.True(process.WaitForExit(60_000), "tesseract did not finish within a minute");
            Assert.True(process.ExitCode == 0, $"tesseract exited with {process.ExitCode}");
            return text;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            Assert.Fail("reading the screenshot needs tesseract (apt-get install tesseract-ocr), which .ci/run installs");
            throw;
        }
    }
}
