namespace Pipebloom.Desktop.Tests.Support;

/// <summary>A check of the program's window on Linux, where it is driven through the X display that DISPLAY names.</summary>
[AttributeUsage(AttributeTargets.Method)]
internal sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute() => Skip = SkipElsewhere;

    /// <summary>Why a Linux-only test does not run here, or null on Linux.</summary>
    public static string? SkipElsewhere => OperatingSystem.IsLinux() ? null : "only Linux finds its display through DISPLAY";
}
