/*
 * Checks the pictures drawn by ShellPictures: their sizes, coverage, transparent corners,
 * repeatable drawing and cached copies, and the colours and order of the promo cards. Most
 * theories run over the values of ShellPictureId, so a new id is covered without editing them.
 * Pixels are read as four bytes each with alpha last, and the two helpers count a pixel as opaque
 * from alpha 128 up.
 */
using Pipebloom.Engine.Ui;
using Pipebloom.Game.Ui;

namespace Pipebloom.Game.Tests.Ui;

public sealed class ShellPicturesTests
{
    public static TheoryData<ShellPictureId> All => [.. Enum.GetValues<ShellPictureId>()];

    [Theory]
    [InlineData(ShellPictureId.Coin, 128, 128)]
    [InlineData(ShellPictureId.Gift, 128, 128)]
    [InlineData(ShellPictureId.PromoCardOcean, 256, 384)]
    [InlineData(ShellPictureId.PromoCardMeadow, 256, 384)]
    public void Pictures_have_their_sizes(ShellPictureId id, int width, int height)
    {
        var picture = ShellPictures.Get(id);

        Assert.Equal((width, height), (picture.Width, picture.Height));
        Assert.Equal(width * height * 4, picture.Pixels.Length);
    }

    [Theory]
    [MemberData(nameof(All))]
    public void Every_picture_has_a_real_amount_of_opaque_pixels(ShellPictureId id)
    {
        var picture = ShellPictures.Get(id);

        Assert.True(OpaquePixels(picture) > 0.08 * picture.Width * picture.Height, $"{id} is almost blank");
        Assert.False(string.IsNullOrEmpty(picture.Name));
    }

    [Theory]
    [MemberData(nameof(All))]
    public void Every_picture_leaves_its_corners_transparent(ShellPictureId id)
    {
        var picture = ShellPictures.Get(id);

        Assert.Equal(0, picture.AlphaAt(0, 0));
        Assert.Equal(0, picture.AlphaAt(picture.Width - 1, picture.Height - 1));
    }

    [Theory]
    [MemberData(nameof(All))]
    public void Drawing_is_deterministic_and_the_shared_copy_is_made_once(ShellPictureId id)
    {
        var first = ShellPictures.Render(id);
        var second = ShellPictures.Render(id);

        // Render must build a new picture on each call, while Get must hand back one shared
        // instance; equal bytes show that the shared copy matches a fresh drawing.
        Assert.NotSame(first, second);
        Assert.Equal(first.Pixels, second.Pixels);
        Assert.Equal(first.Pixels, ShellPictures.Get(id).Pixels);
        Assert.Same(ShellPictures.Get(id), ShellPictures.Get(id));
    }

    [Fact]
    public void Promo_cards_each_have_their_own_hue()
    {
        var hues = ShellPictures.PromoCards.Select(id => MeanHue(ShellPictures.Get(id))).ToArray();

        // Compares each pair once, since j starts after i.
        for (var i = 0; i < hues.Length; i++)
        {
            for (var j = i + 1; j < hues.Length; j++)
            {
                var apart = Math.Abs(hues[i] - hues[j]);
                // Hue is a circle, so the shorter way round counts: 350 and 20 differ by 330
                // directly but are only 30 degrees apart.
                apart = Math.Min(apart, 360.0 - apart);
                Assert.True(apart > 60.0, $"cards {i} and {j} are only {apart:0}° apart in hue");
            }
        }
    }

    /// <summary>
    /// The rows fit a cycle of three cards: 4 wraps to position 1, and -1 wraps back to position 2,
    /// the same card as index 2. A plain % would leave -1 negative in C#.
    /// </summary>
    [Theory]
    [InlineData(0, ShellPictureId.PromoCardOcean)]
    [InlineData(2, ShellPictureId.PromoCardMeadow)]
    [InlineData(4, ShellPictureId.PromoCardSunset)]
    [InlineData(-1, ShellPictureId.PromoCardMeadow)]
    public void Promo_cards_by_position_wrap_round(int index, ShellPictureId expected) =>
        Assert.Same(ShellPictures.Get(expected), ShellPictures.PromoCard(index));

    private static int OpaquePixels(Picture picture)
    {
        var count = 0;
        // Starts at 3 and steps by 4 to visit only the alpha bytes.
        for (var i = 3; i < picture.Pixels.Length; i += 4)
        {
            if (picture.Pixels[i] >= 128)
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>The hue, in degrees, of the average colour of the opaque pixels.</summary>
    private static double MeanHue(Picture picture)
    {
        double r = 0, g = 0, b = 0;
        var n = 0;
        var px = picture.Pixels;
        for (var i = 0; i < px.Length; i += 4)
        {
            if (px[i + 3] < 128)
            {
                continue;
            }

            r += px[i];
            g += px[i + 1];
            b += px[i + 2];
            n++;
        }

        r /= n;
        g /= n;
        b /= n;
        var max = Math.Max(r, Math.Max(g, b));
        var min = Math.Min(r, Math.Min(g, b));
        // Also guards the division below, as a grey average would make it zero. A picture without
        // opaque pixels gives NaN averages, which fail this comparison too.
        Assert.True(max - min > 20, "a card should be colourful, not grey");
        // Picks the sector by the strongest channel, in units of 60 degrees. An average of (40,
        // 80, 200) gives 4 + (40 - 80) / 160 = 3.75, so 225 degrees.
        var hue = max == r ? (g - b) / (max - min) : max == g ? 2 + (b - r) / (max - min) : 4 + (r - g) / (max - min);
        // Adding 360 before the remainder lifts negative hues: (200, 40, 80) gives -0.25, or -15
        // degrees, which becomes 345.
        return (hue * 60 + 360) % 360;
    }
}
