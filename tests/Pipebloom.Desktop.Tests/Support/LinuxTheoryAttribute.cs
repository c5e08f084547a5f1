namespace Pipebloom.Desktop.Tests.Support;

/// <summary>A table of cases about the program on Linux, where its window needs an X display named by DISPLAY.</summary>
[AttributeUsage(AttributeTargets.Method)]
internal sealed class LinuxTheoryAttribute : TheoryAttribute
{
    public LinuxTheoryAttribute() => Skip = LinuxFactAttribute.SkipElsewhere;
}
