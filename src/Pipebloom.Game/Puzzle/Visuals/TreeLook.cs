using Pipebloom.Engine;

namespace Pipebloom.Game.Puzzle.Visuals;

/// <summary>
/// How a tree blooms: its canopy's colours, and a shade its blossoms take on over the colour of the
/// water they want, which stays the stronger so every tree still tells its colour.
/// </summary>
/// <param name="Leaves">The crown's colour; null keeps the meadow green.</param>
/// <param name="DeepLeaves">The lower lumps' colour; null keeps the meadow green.</param>
/// <param name="Shade">What the blossoms are mixed with; null leaves them the water's tint.</param>
/// <param name="ShadeShare">How much of <paramref name="Shade"/> goes in, 0 to 1.</param>
public sealed record TreeLook(Color? Leaves, Color? DeepLeaves, Color? Shade, float ShadeShare)
{
    /// <summary>The trees as they grow without a chosen kind.</summary>
    public static TreeLook Meadow { get; } = new(null, null, null, 0f);

    /// <summary>The blossom colour for a tree whose plain blossom is <paramref name="plain"/>.</summary>
    public Color Blossom(Color plain) => Shade is { } shade ? Color.Lerp(plain, shade, Math.Clamp(ShadeShare, 0f, 1f)).WithAlpha(1f) : plain;
}
