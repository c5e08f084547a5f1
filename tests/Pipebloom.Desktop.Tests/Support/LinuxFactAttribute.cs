namespace Pipebloom.Desktop.Tests.Support;

/// <summary>A check of the program's window on Linux, where it is driven through the X display.</summary>
[AttributeUsage(AttributeTargets.Method)]
internal sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip = "the window is driven through the X display, which only Linux has here";
        }
    }
}
