using System.Diagnostics;

namespace Pipebloom.Desktop.Tests.Support;

/// <summary>Reads the words in a picture with tesseract, as a check that labels are legible.</summary>
internal static class ScreenReader
{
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
