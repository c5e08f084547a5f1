namespace Pipebloom.Engine.Platform;

/// <summary>The ways a host may smooth the stair-stepped edges of the 3D scene, from none to the finest.</summary>
public enum EdgeSmoothing
{
    /// <summary>The host measures what this machine can afford and picks the finest that fits.</summary>
    Auto,

    /// <summary>Edges as drawn.</summary>
    Off,

    /// <summary>A pass over the finished scene that softens its edges.</summary>
    Filter,

    /// <summary>Four samples a pixel.</summary>
    Multisample,
}

/// <summary>
/// The player's choice of edge smoothing, as the settings card offers it: kept by the host, which
/// draws by it from the next frame on. Main thread only.
/// </summary>
public interface IEdgeSmoothing
{
    /// <summary>What the player chose; <see cref="EdgeSmoothing.Auto"/> until they choose.</summary>
    EdgeSmoothing Choice { get; set; }

    /// <summary>The way the host smooths edges now: what <see cref="Choice"/> is, or what Auto found.</summary>
    EdgeSmoothing InEffect { get; }
}

/// <summary>The headless host's: a choice held in memory, taken as it is made; Auto draws without smoothing.</summary>
public sealed class HeldEdgeSmoothing : IEdgeSmoothing
{
    public EdgeSmoothing Choice { get; set; }

    public EdgeSmoothing InEffect => Choice == EdgeSmoothing.Auto ? EdgeSmoothing.Off : Choice;
}
