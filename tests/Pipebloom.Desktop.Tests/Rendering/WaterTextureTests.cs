using Pipebloom.Desktop.Rendering;

namespace Pipebloom.Desktop.Tests.Rendering;

/// <summary>
/// The water texture repeats across a surface without a visible seam, stays light so the material
/// colour tints it rather than being swallowed, and shows a soft pattern rather than a flat fill.
/// </summary>
public class WaterTextureTests
{
    private static readonly int Size = WaterTexture.Size;
    private static readonly float[] Texels = WaterTexture.Brightness();

    [Fact]
    public void It_wraps_round_both_ways_as_smoothly_as_it_runs_inside()
    {
        var inside = 0f;
        var acrossSeams = 0f;
        for (var i = 0; i < Size; i++)
        {
            for (var j = 0; j + 1 < Size; j++)
            {
                inside = MathF.Max(inside, MathF.Abs(At(j, i) - At(j + 1, i)));
                inside = MathF.Max(inside, MathF.Abs(At(i, j) - At(i, j + 1)));
            }

            acrossSeams = MathF.Max(acrossSeams, MathF.Abs(At(Size - 1, i) - At(0, i)));
            acrossSeams = MathF.Max(acrossSeams, MathF.Abs(At(i, Size - 1) - At(i, 0)));
        }

        Assert.True(acrossSeams <= inside, $"neighbours across the seams differ by up to {acrossSeams}, inside by up to {inside}");
    }

    [Fact]
    public void It_is_light_so_that_the_material_colour_shows_through()
    {
        Assert.Equal(Size * Size, Texels.Length);
        Assert.True(Texels.Min() >= 0.6f, $"the darkest texel is {Texels.Min()}");
        Assert.True(Texels.Max() <= 1f, $"the lightest texel is {Texels.Max()}");
        Assert.InRange(Texels.Average(), 0.78f, 0.95f);
    }

    [Fact]
    public void It_shows_a_soft_pattern_and_not_a_flat_fill_or_noise()
    {
        var mean = Texels.Average();
        var spread = MathF.Sqrt(Texels.Select(t => (t - mean) * (t - mean)).Average());
        Assert.True(spread >= 0.03f, $"brightness varies by only {spread}: the texture would look flat");

        // Soft: a step to the next texel changes the brightness a little, never in a hard edge.
        var steepest = 0f;
        for (var row = 0; row < Size; row++)
        {
            for (var column = 0; column < Size; column++)
            {
                steepest = MathF.Max(steepest, MathF.Abs(At(column, row) - At((column + 1) % Size, row)));
                steepest = MathF.Max(steepest, MathF.Abs(At(column, row) - At(column, (row + 1) % Size)));
            }
        }

        Assert.True(steepest <= 0.12f, $"neighbouring texels differ by up to {steepest}");
    }

    private static float At(int column, int row) => Texels[row * Size + column];
}
