using System.Numerics;
using Pipebloom.Engine;
using Pipebloom.Engine.Ui;
using Pipebloom.Game.Ui;

namespace Pipebloom.Game.Tests.Ui;

public class AppIconTests
{
    public static TheoryData<int> Sizes => [.. AppIcon.Sizes];

    /// <summary>
    /// At every size a desktop asks for, the icon is that size, the crown is mostly leaf green with
    /// blossoms in it and the pipe solid blue where the layout puts them, and the tile's rounded corner leaves the outside clear.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sizes))]
    public void Each_size_shows_a_tree_in_bloom_over_a_blue_pipe_on_a_rounded_tile(int size)
    {
        var icon = AppIcon.Paint(size);

        Assert.Equal((size, size), (icon.Width, icon.Height));
        var r = AppIcon.CrownReach;
        var crownBox = new Rect(AppIcon.CrownCentre.X - r, AppIcon.CrownCentre.Y - r, 2f * r, 2f * r);
        var leaves = Share(icon, crownBox, c => c.G > c.R + 0.2f && c.G > c.B + 0.2f);
        var blossoms = Share(icon, crownBox, c => c.R > c.G + 0.2f);
        Assert.True(leaves > 0.35f && blossoms > 0.05f, $"the crown at {size} px is {leaves:P0} leaf green and {blossoms:P0} blossom pink");
        var pipe = Share(icon, AppIcon.PipeStretch, c => c.B > c.R + 0.3f && c.B > c.G);
        Assert.True(pipe > 0.9f, $"only {pipe:P0} of the pipe at {size} px is blue");
        Assert.Equal(0f, icon.GetPixel(0, 0).A);
        Assert.Equal(0f, icon.GetPixel(size - 1, size - 1).A);
        Assert.Equal(1f, icon.GetPixel(size / 2, size / 2).A);
    }

    [Theory]
    [InlineData(7)]
    [InlineData(1025)]
    public void A_size_no_desktop_uses_is_refused(int size) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => AppIcon.Paint(size));

    /// <summary>The share of the opaque pixels whose centres fall in a rectangle of the 512-unit layout that pass <paramref name="test"/>.</summary>
    private static float Share(Picture icon, Rect layout, Func<Color, bool> test)
    {
        var scale = icon.Width / 512f;
        int all = 0, passed = 0;
        for (var y = 0; y < icon.Height; y++)
        {
            for (var x = 0; x < icon.Width; x++)
            {
                var c = icon.GetPixel(x, y);
                if (!layout.Contains(new Vector2(x + 0.5f, y + 0.5f) / scale))
                {
                    continue;
                }

                Assert.True(c.A > 0.99f, $"a pixel of the tile at ({x}, {y}) is see-through");
                all++;
                passed += test(c) ? 1 : 0;
            }
        }

        Assert.True(all > 0);
        return (float)passed / all;
    }
}
