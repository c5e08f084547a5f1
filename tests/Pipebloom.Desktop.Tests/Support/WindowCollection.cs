namespace Pipebloom.Desktop.Tests.Support;

/// <summary>
/// Tests that open the real game window take turns: two software-rendered windows starting at
/// once on one virtual display, beside the other test assemblies, made the display refuse one.
/// </summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection
{
    public const string Name = "real game window";
}
