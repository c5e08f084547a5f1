namespace Pipebloom.Desktop.Tests.Support;

internal static class Display
{
    /// <summary>Fails with how to get one when the tests run where the real game window cannot open.</summary>
    public static void Require()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Assert.Fail("This test opens the real game window and needs a display: run it in a desktop session or under Xvfb (xvfb-run -a dotnet test, or Xvfb :99 & DISPLAY=:99 dotnet test).");
        }
    }
}
