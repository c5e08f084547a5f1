namespace Pipebloom.Game.Content;

/// <summary>How a host smooths the edges of the 3D scene.</summary>
public enum AntiAliasing
{
    /// <summary>The host measures what the machine can afford, and the player may choose otherwise.</summary>
    Auto,

    Off,

    /// <summary>A cheap pass over the finished picture that softens its stair-stepped edges.</summary>
    Fxaa,

    /// <summary>Four samples a pixel.</summary>
    Msaa4,
}

/// <summary>
/// The desktop's drawing as the content's <c>config/rendering.json</c> sets it up. Read and checked
/// like the other configuration files, so a mistake is told with its field.
/// </summary>
public sealed record RenderingSettings
{
    public const string FileName = "rendering.json";

    private static readonly string[] Fields = ["AntiAliasing"];

    public AntiAliasing AntiAliasing { get; init; } = AntiAliasing.Auto;

    /// <summary>The settings of a content root; a fault throws <see cref="ConfigFileException"/> naming the file and the field.</summary>
    public static RenderingSettings Load(string contentRoot) =>
        ConfigReader.ReadSettings(contentRoot, FileName, "the rendering settings", Fields, f => new RenderingSettings
        {
            AntiAliasing = f.Name<AntiAliasing>("AntiAliasing", "a way to smooth edges"),
        });
}
