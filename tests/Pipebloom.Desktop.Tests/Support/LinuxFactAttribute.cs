namespace Pipebloom.Desktop.Tests.Support;

/// <summary>A fact about the program on Linux, where windows need an X11 or Wayland display to open on.</summary>
[AttributeUsage(AttributeTargets.Method)]
internal sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip = "only Linux needs a display variable to open a window";
        }
    }
}
